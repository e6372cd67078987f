using System.Text.Json;
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Device;

/// <summary>The round and the title screen report through the publisher's SDK, as a player's session shows in events.jsonl.</summary>
public sealed class BridgeInGameTests
{
    /// <summary>
    /// A null argument leaves the bare name, such as "initSDK", while an empty string would give
    /// "name()". Each call reads the file again, so the result covers everything journalled up to
    /// that moment.
    /// </summary>
    static List<string> Journal()
    {
        var path = AndroidPlayer.StandIn!.Journal.FilePath;
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(r => r.GetProperty("method").GetString() + (r.GetProperty("argument").ValueKind == JsonValueKind.Null ? "" : "(" + r.GetProperty("argument").GetString() + ")"))
            .ToList();
    }

    /// <summary>
    /// The whole journal is compared, so an extra, missing or reordered call fails, not only a
    /// wrong token.
    /// </summary>
    [Fact]
    public void TheTitleAndTheStartOfARoundAreReportedOnAllThreeChannels()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.host.Step(2);
        // The advertising manager starts the bridge and logs in once the mediation SDK is ready.
        Assert.Equal(new[]
        {
            "initSDK", "doSilentLogin",
            "doFirebaseStartGameEvent(game_main_interface)", "doAdjustStartGameEvent(60uq4p)", "doFbStartGameEvent(fb_game_main_interface)",
            "doFirebaseStartGameEvent(game_startgame)", "doAdjustStartGameEvent(cu8jr2)", "doFbStartGameEvent(fb_game_startgame)",
        }, Journal());
        f.AssertNoErrors();
        Assert.Empty(f.host.Warnings);
    }

    /// <summary>
    /// The badge goes by UTC date: opening the page hides it for the current day, and moving the
    /// clock on by one full day always reaches the next date.
    /// </summary>
    [Fact]
    public void TheSpecialButtonOpensThePublishersPageAndItsBadgeWaitsForTheNextUtcDay()
    {
        using var f = RoundFixture.AtTitle();
        var badge = GameObject.Find("TalvekBadge");
        Assert.NotNull(badge);
        GameHost.TapOn(f.host, "TalvekButton");
        Assert.False(badge!.ActiveSelf);
        // The tap must be taken by the button alone; were it also read as a tap on the title, the
        // round would start and the state would leave Waiting.
        Assert.Equal(GameState.Waiting, f.Game.state);
        // The page opens at once; the click's report follows at the end of the frame.
        Assert.Equal(new[]
        {
            "doOpenSpecialButton({\"accountID\":\"\",\"serverID\":\"\"})",
            "doFirebaseStartGameEvent(button_click_talvek)", "doAdjustStartGameEvent(hx9mno)", "doFbStartGameEvent(fb_button_click_talvek)",
        }, Journal().TakeLast(4));
        Assert.False(GameDataManager.GameData.CheckTalvekBadge());

        f.host.Clock.Advance(TimeSpan.FromDays(1));
        GameHost.Transitions.LoadScene(GameScenes.Main);
        Assert.True(f.host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting }, 600));
        f.host.Step(2);
        Assert.True(GameObject.Find("TalvekBadge") is { ActiveSelf: true });
        f.AssertNoErrors();
    }

    /// <summary>
    /// The draw itself is not played: the saved flag stands for it. The title uses the flag up when
    /// it asks, which is why a second visit stays quiet.
    /// </summary>
    [Fact]
    public void BackFromTheFirstGachaDrawTheTitleAsksForAReviewOnce()
    {
        using var f = RoundFixture.AtTitle();
        Assert.False(AndroidPlayer.StandIn!.ReviewPromptOpen);
        LocalCacheManager.Save(Const.FirstGachaTag, true);
        GameHost.Transitions.LoadScene(GameScenes.Main);
        Assert.True(f.host.StepUntil(() => AndroidPlayer.StandIn!.ReviewPromptOpen, 600), "no review card");
        // The flag must be gone as soon as the card is open, before the player answers, so leaving
        // the card unanswered would not bring it back.
        Assert.False(LocalCacheManager.Exists(Const.FirstGachaTag));
        GameHost.TapOn(f.host, "NotNowButton");
        Assert.False(AndroidPlayer.StandIn!.ReviewPromptOpen);

        GameHost.Transitions.LoadScene(GameScenes.Main);
        // There is no event to wait for when nothing should happen, so the second visit gets a
        // fixed 120 frames in which a card could appear.
        f.host.Step(120);
        Assert.False(AndroidPlayer.StandIn!.ReviewPromptOpen);
        // Counts requests over the whole session, which also catches a second request that showed
        // no card.
        Assert.Single(Journal(), c => c == "requestReviewFlow");
        f.AssertNoErrors();
    }
}
