/*
 * Checks how the coin total, the number on screen and the listeners follow one another in the main
 * scene. PointManager changes the total at once, while the text may take the length of duration to
 * count up or down to it. The tests compare both during and after that time, then check that coins
 * earned in a round reach the saved data and that unusable number formats are replaced.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Score;

/// <summary>The coin counter of the main scene: changes, their animation, their listeners, and saving.</summary>
public class CoinCounterTests
{
    public enum Change { Set, AddMany, AddOne, Sub }

    /// <summary>
    /// The start is 100 coins, so adding 25 gives 125. A visible counter counts to the result of
    /// AddMany and Sub; a hidden one, a plain set and a single coin show it at once.
    /// </summary>
    public static TheoryData<Change, bool, int, int, bool> Changes => new()
    {
        // change, counter visible, amount, count after, counts over time
        { Change.Set, true, 40, 40, false },
        { Change.AddMany, true, 25, 125, true },
        { Change.AddMany, false, 25, 125, false },
        { Change.AddOne, true, 1, 101, false },
        { Change.Sub, true, 30, 70, true },
        { Change.Sub, false, 30, 70, false },
        // Callers check before they spend: the count itself may go below zero.
        { Change.Sub, true, 130, -30, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_counter_shows_each_change_at_once_or_counts_to_it(Change change, bool visible, int amount, int after, bool animated)
    {
        using var f = RoundFixture.AtTitle();
        var points = PointManager.Instance!;
        var text = points.pointText!;
        // Done before the listeners are added, so this change is not among those heard.
        points.ChangePoint(100);
        Assert.Equal("100", text.text);
        if (!visible) points.Hide();
        var heard = new List<string>();
        points.onUpdatePoint.AddListener(v => heard.Add("update " + v));
        points.onAddPoint.AddListener(v => heard.Add("add " + v));
        points.onSubPoint.AddListener(v => heard.Add("sub " + v));

        switch (change)
        {
            case Change.Set: points.ChangePoint(amount); break;
            case Change.AddMany: points.AddPoint(amount); break;
            case Change.AddOne: points.AddPoint(); break;
            case Change.Sub: points.SubPoint(amount); break;
        }
        Assert.Equal(after, PointManager.ownPoint);
        Assert.Equal(animated, text.IsCounting);
        // The general update comes first, then the add or sub event. Both carry the new total, not
        // the difference: adding 25 gives "update 125", then "add 125".
        var expected = new List<string> { "update " + after };
        if (change is Change.AddMany or Change.AddOne) expected.Add("add " + after);
        if (change is Change.Sub) expected.Add("sub " + after);
        Assert.Equal(expected, heard);
        if (animated)
        {
            f.host.StepSeconds(0.25f);
            Assert.NotEqual(after, text.value);
        }
        f.host.StepSeconds(points.duration + 0.1f);
        // The text is formatted in the current culture, which matters for the minus sign of -30.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.CurrentCulture), text.text);
        Assert.Equal(after, text.value);

        // A later count starts from the number shown, also after a change while hidden.
        points.Show();
        f.host.Step();
        points.AddPoint(10);
        f.host.Step();
        // After a hidden Sub of 30 the range is 70 to 80; a count that still started from the old
        // 100 would fall outside it.
        Assert.InRange(text.value, after, after + 10);
        f.host.StepSeconds(points.duration + 0.1f);
        Assert.Equal(after + 10, text.value);
        f.AssertNoErrors();
    }

    [Fact]
    public void Coins_from_a_round_are_saved_with_the_record()
    {
        using var f = RoundFixture.AtTitle();
        int start = GameDataManager.GameData.point;
        f.BeginRound();
        // One point short of the line at 50, so a single landing crosses it.
        f.Game.scoreManager!.score = 49;
        f.LandJust();
        // One coin for the just landing, five for the line at 50.
        Assert.Equal(start + 6, PointManager.ownPoint);
        f.Game.SaveData();
        // SaveData carries the total over to the game data, and the same value must still be read
        // after Reset.
        Assert.Equal(start + 6, GameDataManager.GameData.point);
        GameDataManager.Reset();
        Assert.Equal(start + 6, GameDataManager.GameData.point);
        f.AssertNoErrors();
    }

    /// <summary>
    /// A format is kept if it shows the number through {0} and needs no other argument. Plain words
    /// would hide the number, {1} asks for a value that is not given, and "{0" is malformed; these,
    /// like null and empty, give the bare {0}.
    /// </summary>
    [Theory]
    [InlineData(null, "{0}")]
    [InlineData("", "{0}")]
    [InlineData("UI_2001", "{0}")]
    [InlineData("{0}", "{0}")]
    [InlineData("{0:N0}", "{0:N0}")]
    [InlineData("{0} coins", "{0} coins")]
    [InlineData("coins", "{0}")]
    [InlineData("{1}", "{0}")]
    [InlineData("{0", "{0}")]
    [InlineData("{0} / {1}", "{0}")]
    public void The_coin_format_of_the_word_table_falls_back_to_the_bare_number(string? word, string format)
    {
        Assert.Equal(format, PointManager.CoinFormat(word, PointManager.PointTextFormatId));
    }
}
