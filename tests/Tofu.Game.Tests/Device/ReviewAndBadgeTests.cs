using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;

namespace Tofu.Game.Tests.Device;

/// <summary>The store's review card and the special button's daily badge.</summary>
public sealed class ReviewAndBadgeTests
{
    [Fact]
    public void ARequestedReviewShowsTheStoresCardWhichThePlayerRatesAndCloses()
    {
        using var host = GameHost.StartAtMain();
        InAppReviewManager.Instance!.RequestReview();
        host.Step(20);
        Assert.True(AndroidPlayer.StandIn!.ReviewPromptOpen);
        GameHost.TapOn(host, "Star4");
        GameHost.TapOn(host, "SubmitButton");
        host.Step(2);
        Assert.False(AndroidPlayer.StandIn!.ReviewPromptOpen);
        var journal = File.ReadAllText(AndroidPlayer.StandIn!.Journal.FilePath);
        Assert.Contains("\"method\":\"requestReviewFlow\"", journal);
        // The rating is journalled as text, and the 4 comes from the star tapped above.
        Assert.Contains("\"method\":\"reviewPrompt\",\"argument\":\"4\"", journal);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AReviewServiceErrorIsLoggedAndNoCardShows()
    {
        using var host = GameHost.StartAtMain();
        AndroidPlayer.StandIn!.Faults = StandInFaults.Review;
        InAppReviewManager.Instance!.RequestReview();
        host.Step(5);
        Assert.False(AndroidPlayer.StandIn!.ReviewPromptOpen);
        // Comparing the whole list shows that the failure is logged exactly once and nothing else
        // goes wrong.
        Assert.Equal(new[] { "InAppReviewManager: " + DesktopActivity.ReviewError }, host.Errors);
    }

    [Theory]
    // last pressed (UTC), now (UTC), shows
    [InlineData(null, "2024-01-01T09:00:00", true)]
    [InlineData("2024-01-01T00:00:01", "2024-01-01T23:59:59", false)]
    [InlineData("2024-01-01T23:59:59", "2024-01-02T00:00:00", true)]
    [InlineData("2024-01-01T20:00:00", "2024-01-01T23:00:00", false)] // past midnight at +9 h, still the same UTC day
    [InlineData("2024-01-03T10:00:00", "2024-01-02T10:00:00", false)] // a clock set back hides it too
    public void TheSpecialButtonsBadgeComesBackWithEachNewUtcDate(string? pressed, string now, bool shows)
    {
        var clock = new ManualClock(DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal), TimeSpan.FromHours(9));
        // Clock.Current is shared by the whole process, so it is put back in the finally block
        // even when the assertion fails.
        var previous = Clock.Current;
        Clock.Current = clock;
        try
        {
            var record = new GameData();
            if (pressed is not null)
            {
                // The press is stamped with the clock's time, so the clock is moved to the moment
                // of pressing and then back to now. With no press, the untouched record must show
                // the badge.
                var at = clock.UtcNow;
                clock.UtcNow = DateTime.SpecifyKind(DateTime.Parse(pressed, null, System.Globalization.DateTimeStyles.AdjustToUniversal), DateTimeKind.Utc);
                record.updateTalvekBadge();
                clock.UtcNow = at;
            }
            Assert.Equal(shows, record.CheckTalvekBadge());
        }
        finally
        {
            Clock.Current = previous;
        }
    }
}
