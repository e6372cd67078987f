/*
 * Drives the campaign feature through a headless game by tapping, stepping and waiting, then
 * compares what the screen shows with what the player's record holds. The schedule hour is set by
 * moving the record's start time back from the host's clock, and the title is then loaded again to
 * act on it. A typical test sets the play count and the hour, reloads the title, closes the
 * announcement and goes on from there. The bundle test starts hosts of its own on a private
 * directory, because it has to restart the game on the same save.
 */
using System.Text.RegularExpressions;
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;

namespace Tofu.Game.Tests.Campaign;

/// <summary>Campaigns as a player meets them: the title's button and announcement, the round's counters, the campaign screen and its bundle.</summary>
public sealed class CampaignPlayTests
{
    /// <summary>
    /// Gives null when no object of the type is found, which the tests read as the dialog or screen
    /// not being there. Look it up again after a scene change, since a reference found earlier
    /// belongs to the scene that was left.
    /// </summary>
    static T? Find<T>() where T : Component => SceneManager.FindFirstObjectByType<T>();

    /// <summary>
    /// Goes through the pointer at the centre of the button's screen rectangle instead of calling
    /// its handler, so the tap has to reach the button as a player's would. A null or hidden button
    /// fails here with a message, and the three steps let the tap take effect before the caller
    /// checks anything.
    /// </summary>
    static void Press(HeadlessHost host, Button? button)
    {
        Assert.True(button is not null && button.GameObject.ActiveInHierarchy, "the button is not on screen");
        host.Tap(button!.GameObject.GetRectTransform().ScreenRect.Center);
        host.Step(3);
    }

    /// <summary>The player's schedule stands at <paramref name="hours"/> hours from the campaign start.</summary>
    static void SetHours(HeadlessHost host, double hours) =>
        GameDataManager.GameData.beginPlayTimeForCampaign = TimeStamp.FromUtc(host.Clock.UtcNow.AddHours(-hours));

    /// <summary>The title again, as after a round or another screen.</summary>
    static GameManager Title(HeadlessHost host)
    {
        GameHost.Transitions.LoadScene(GameScenes.Main);
        // Gives the load time to begin. The helper is often called while a title is already up,
        // and that old title would meet the condition below at once.
        host.Step(2);
        // The state and the scene name are both asked for: a waiting GameManager alone does not
        // show that Main is the active scene. The wait gives up after 900 steps.
        Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting
            && SceneManager.GetActiveScene()?.Name == "Main", 900), "the title did not come");
        host.Step(5);
        return GameManager.Instance!;
    }

    /// <summary>
    /// Looks at the whole hierarchy, not the button's own flag: under the announcement the button
    /// is already switched on while its parent still hides it.
    /// </summary>
    static bool ButtonShown(GameManager game) => game.campaignButton!.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Needs a title on which the announcement is due, and fails if none appears within 120 steps.
    /// It returns once the dialog object is gone, so a later Find that gives null is not thrown off
    /// by a dialog still closing.
    /// </summary>
    static void CloseInfo(HeadlessHost host)
    {
        // The pattern rejects null as well as a dialog that is on its way out.
        Assert.True(host.StepUntil(() => Find<CampaignInfoDialogManager>() is { IsHiding: false }, 120), "no announcement");
        host.StepSeconds(0.5f);
        // Held in a local because the wait below asks whether this very dialog has died, which a
        // fresh Find could not tell.
        var info = Find<CampaignInfoDialogManager>()!;
        Press(host, info.closeButton);
        Assert.True(host.StepUntil(() => !info.IsAlive, 120));
        host.Step(3);
    }

    /// <summary>
    /// Walks one record through five titles: two rounds played at hour 30, three rounds at hour 30,
    /// the same opening again, the gap at hour 200, and finally winter at hour 420 after a return
    /// to hour 30. The order matters, since each title depends on the current campaign id that the
    /// one before left in the record.
    /// </summary>
    [Fact]
    public void The_title_shows_the_campaign_from_the_third_round_announces_it_once_and_follows_the_schedule()
    {
        using var f = RoundFixture.AtTitle();
        var host = f.host;
        var record = GameDataManager.GameData;
        // One round short of the three that bring the campaign out, while hour 30 already lies
        // inside summer's opening. The play count alone therefore keeps the button away.
        record.playCount = 2;
        SetHours(host, 30);
        var game = Title(host);
        Assert.False(ButtonShown(game));
        Assert.Null(Find<CampaignInfoDialogManager>());
        // An id of -1 stands for no current campaign, so a title that shows no campaign must not
        // have made one current either.
        Assert.Equal(-1, GameDataManager.GameData.lastPlayCampaignId);

        GameDataManager.GameData.playCount = 3;
        game = Title(host);
        Assert.True(host.StepUntil(() => Find<CampaignInfoDialogManager>() is { IsHiding: false }, 120), "no announcement");
        var info = Find<CampaignInfoDialogManager>()!;
        Assert.Equal(1, info.campaignData!.id);
        // The prefix covers both 138 and 137 hours, as the clock moves on a little between setting
        // the hour and reading the text.
        Assert.StartsWith("Ends in 13", info.limitedText!.text);
        Assert.Equal(1, GameDataManager.GameData.lastPlayCampaignId);
        // The title's controls are hidden while the announcement is up, though the title object
        // itself stays. Line by line below, closing the dialog brings the controls back.
        Assert.False(game.uiObjectArray[0]!.ActiveSelf);
        Assert.True(game.titleObject!.ActiveSelf);
        // Set up under the announcement, shown with the title's controls when it closes.
        Assert.True(game.campaignButton!.GameObject.ActiveSelf);
        // Summer opens at hour 24 and runs 144 hours: 138 hours are left.
        Assert.Matches(new Regex(@"^13[78]:\d\d:\d\d $"), game.campaignRemainingText!.text);
        // Kept to show after three seconds that the text is a running countdown and not written
        // once at setup.
        string before = game.campaignRemainingText.text;
        CloseInfo(host);
        Assert.True(game.uiObjectArray[0]!.ActiveSelf);
        Assert.True(ButtonShown(game));
        host.StepSeconds(3f);
        Assert.NotEqual(before, game.campaignRemainingText.text);

        // Once per opening: the next title shows the button only. The badge lights when a reward is earned.
        GameDataManager.GameData.AddCampaignData(AcquisitionCondition.CampaignAdCount, 3);
        game = Title(host);
        host.StepSeconds(1f);
        Assert.Null(Find<CampaignInfoDialogManager>());
        Assert.True(ButtonShown(game));
        // Three videos are what this campaign's video reward asks for, so the count added above is
        // enough to earn it while it is still not owned. The message prints the values the badge
        // could depend on.
        Assert.True(game.campaignBadgeObject!.ActiveSelf, $"ads {GameDataManager.GameData.GetCampaignData(AcquisitionCondition.CampaignAdCount)} current {GameDataManager.GameData.lastPlayCampaignId} shown {game.shownCampaign?.id} owned {GameDataManager.GameData.HasAvatar(3011)}");

        // A gap: no campaign, nothing counted.
        SetHours(host, 200);
        // Hour 200 falls between summer's end at 168 and Halloween's start at 216.
        game = Title(host);
        Assert.False(ButtonShown(game));
        Assert.Equal(-1, GameDataManager.GameData.lastPlayCampaignId);
        // The three videos counted in summer are gone too: entering the gap clears the counters
        // together with the current id.
        Assert.Equal(0, GameDataManager.GameData.GetCampaignData(AcquisitionCondition.CampaignAdCount));

        // Winter, with every reward already owned: no announcement, no button, the campaign before stays.
        SetHours(host, 30);
        game = Title(host);
        // The announcement comes a second time for the same summer because the gap reset the
        // current campaign to -1, which makes this a new opening for the record.
        CloseInfo(host);
        // The three rewards of winter, given before the title of hour 420 is built. Winter runs
        // from 408 to 552, so it is open then and only the ownership can hold it back.
        foreach (int id in new[] { 27, 3009, 1012 }) GameDataManager.GameData.AddAvatar(id);
        SetHours(host, 420);
        game = Title(host);
        host.StepSeconds(1f);
        Assert.Null(Find<CampaignInfoDialogManager>());
        Assert.False(ButtonShown(game));
        // Still summer's id, not 3 and not -1: a campaign with nothing left to earn does not
        // replace the current one.
        Assert.Equal(1, GameDataManager.GameData.lastPlayCampaignId);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Plays one real round in summer and compares the campaign counters with what the round itself
    /// scored, then moves the schedule to Halloween and expects the counters at zero.
    /// </summary>
    [Fact]
    public void A_round_counts_for_the_current_campaign_only_and_the_next_campaign_starts_from_nothing()
    {
        using var f = RoundFixture.AtTitle();
        var host = f.host;
        AdMediation.StandIn!.Fill = AdFill.NoFill;
        GameDataManager.GameData.playCount = 3;
        SetHours(host, 30);
        Title(host);
        CloseInfo(host);
        var record = GameDataManager.GameData;
        // The record's own count of just landings is not tied to the campaign, so the round's
        // share is taken as the difference from this value.
        int justBefore = record.justJumpCount;

        f.BeginRound();
        f.LandJust();
        f.LandJust();
        f.Send(speed: 8f, side: SpawnPositionType.Right);
        int score = f.Score;
        int just = record.justJumpCount - justBefore;
        // Guards the comparisons below: with a score or a just count of zero they would also pass
        // if nothing had been counted.
        Assert.True(score >= 2 && just >= 1, $"score {score}, just {just}");
        // The step from 3 to 4 is the sign that the finished round has been written to the record.
        // The campaign counters are read after it.
        Assert.True(host.StepUntil(() => record.playCount == 4, 60 * 20), "the round did not end");
        Assert.Equal(1, record.GetCampaignData(AcquisitionCondition.CampaignPlayCount));
        Assert.Equal(just, record.GetCampaignData(AcquisitionCondition.CampaignJustJumpCount));
        Assert.Equal(score, record.GetCampaignData(AcquisitionCondition.CampaignTotalScore));
        // Total and best score both equal this round's score because it is the first round counted
        // for the campaign.
        Assert.Equal(score, record.GetCampaignData(AcquisitionCondition.CampaignHighScore));
        // The game has to be back at its title before the hour is changed and the scene loaded
        // again.
        Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting, 900));

        // Halloween: a new current campaign, every counter from zero (its best score too).
        SetHours(host, 220);
        Title(host);
        CloseInfo(host);
        // Read again through the manager, so the checks do not rest on the reference taken before
        // the title was reloaded.
        record = GameDataManager.GameData;
        Assert.Equal(2, record.lastPlayCampaignId);
        Assert.Equal(0, record.GetCampaignData(AcquisitionCondition.CampaignPlayCount));
        Assert.Equal(0, record.GetCampaignData(AcquisitionCondition.CampaignHighScore));
        Assert.Equal(0, record.GetCampaignData(AcquisitionCondition.CampaignTotalScore));
        f.AssertNoErrors();
    }

    /// <summary>
    /// Follows the announcement's other button to the campaign screen, then opens that screen again
    /// from itself with a campaign that is not open yet.
    /// </summary>
    [Fact]
    public void The_announcement_leads_to_the_campaign_screen_and_a_campaign_still_to_come_is_starting_soon()
    {
        using var f = RoundFixture.AtTitle();
        var host = f.host;
        GameDataManager.GameData.playCount = 3;
        SetHours(host, 30);
        Title(host);
        // CloseInfo is not used here because the dialog must stay up for its transition button to
        // be pressed.
        Assert.True(host.StepUntil(() => Find<CampaignInfoDialogManager>() is { IsHiding: false }, 120), "no announcement");
        host.StepSeconds(0.5f);
        Press(host, Find<CampaignInfoDialogManager>()!.transitionButton);
        Assert.True(host.StepUntil(() => Find<CampaignManager>() is not null && SceneManager.GetActiveScene()?.Name == "Campaign", 600), "the campaign screen did not come");
        host.Step(5);
        var screen = Find<CampaignManager>()!;
        Assert.Equal((1, true), (screen.campaignData!.id, screen.isShowable));
        // The announcement was left by a scene change and not by its close button, so this checks
        // that neither the showing flag nor the dialog itself was left behind.
        Assert.False(OverwrapDialogManager.isShowing);
        Assert.False(OverwrapDialogManager.ExistsDialog);

        // Handed a campaign whose opening is still to come (as the collection screen does): it says so, without rows or time.
        var halloween = CampaignData.SortedRows().Single(c => c.id == 2);
        // The schedule stands at hour 30 and Halloween opens at 216, about 186 hours later.
        GameManager.TransitionCampaign(halloween);
        // Both screens live in a scene of the same name, so the name cannot tell when the second
        // has come. A different CampaignManager with its data already set can.
        Assert.True(host.StepUntil(() => Find<CampaignManager>() is { } s && s != screen && s.campaignData is not null, 600));
        host.Step(5);
        screen = Find<CampaignManager>()!;
        Assert.Equal((2, false), (screen.campaignData!.id, screen.isShowable));
        Assert.True(screen.notOpenObject!.ActiveSelf);
        Assert.All(screen.campaignNodes, n => Assert.False(n!.GameObject.ActiveSelf));
        Assert.All(screen.titleObjectArray, o => Assert.False(o!.ActiveSelf));
        GameHost.PressBack(host);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 600));
        f.AssertNoErrors();
    }

    /// <summary>
    /// Needs a title with the campaign button in view and no announcement over it, so callers run
    /// CloseInfo first. The ten steps let the screen settle before its manager is handed back.
    /// </summary>
    static CampaignManager OpenScreen(HeadlessHost host)
    {
        GameHost.TapOn(host, "CampaignButton");
        Assert.True(host.StepUntil(() => Find<CampaignManager>() is not null && SceneManager.GetActiveScene()?.Name == "Campaign", 600), "the campaign screen did not come");
        host.Step(10);
        return Find<CampaignManager>()!;
    }

    /// <summary>
    /// Finds a row by the id of its reward, not by its place. Single throws if the reward is
    /// missing or listed twice.
    /// </summary>
    static CampaignNode Row(CampaignManager screen, int id) => screen.campaignNodes.Single(n => n!.avatarData!.id == id)!;

    static void WatchVideo(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => AdMediation.StandIn?.ShowingAd is { CanClose: true, RewardGranted: true }, 60 * 60), "no video was shown to its end");
        host.Tap(AdMediation.StandIn!.ShowingAd!.CloseTapPoint);
        host.Step(10);
    }

    /// <summary>
    /// Follows the video reward of summer from 0 to 3 videos and on to its collection, checking how
    /// the row's action goes from Ad to Get to None and what owning one reward does to the bundle
    /// offer.
    /// </summary>
    [Fact]
    public void The_campaign_screen_shows_each_reward_s_way_and_videos_count_toward_the_video_reward()
    {
        using var f = RoundFixture.AtTitle();
        var host = f.host;
        GameDataManager.GameData.playCount = 3;
        SetHours(host, 30);
        Title(host);
        CloseInfo(host);
        var screen = OpenScreen(host);
        Assert.Equal(1, screen.campaignData!.id);
        Assert.True(screen.isShowable);
        Assert.StartsWith("Ends in 13", screen.limitedText!.text);
        Assert.Equal(CampaignRowAction.Play, Row(screen, 25).Action);
        Assert.Equal("0/10", Row(screen, 25).progressText!.text);
        Assert.Equal(CampaignRowAction.Play, Row(screen, 1007).Action);
        var melon = Row(screen, 3011);
        Assert.Equal(CampaignRowAction.Ad, melon.Action);
        // The stage wears the rewards: the scenery of the background reward.
        Assert.Equal(1007, screen.backgroundManager!.backGroundAvatarData!.id);
        Assert.True(screen.purchaseButton!.GameObject.ActiveSelf);

        // Stops at two of the three videos needed, so the row must still ask for another at the
        // end of the loop.
        for (int i = 1; i <= 2; i++)
        {
            // Waited for in each turn, because a video that has been shown has to be followed by a
            // newly loaded one.
            Assert.True(host.StepUntil(() => AdManager.Instance!.IsLoadedRewardVideo(), 60 * 10), "no video ready");
            Press(host, melon.adButton);
            WatchVideo(host);
            Assert.Equal(i, GameDataManager.GameData.GetCampaignData(AcquisitionCondition.CampaignAdCount));
            Assert.Equal(CampaignRowAction.Ad, melon.Action);
            Assert.Equal($"{i}/3", melon.progressText!.text);
        }
        // The third video watched elsewhere (any rewarded video counts): the row offers the reward.
        GameDataManager.GameData.ShowedAdReward(AdRewardType.GachaCoin);
        // The video was counted in the record without passing through this screen, so the row has
        // to be told to read its count again.
        screen.Refresh();
        Assert.Equal(CampaignRowAction.Get, melon.Action);
        Assert.True(melon.getButton!.GameObject.ActiveSelf);
        Press(host, melon.getButton);
        Assert.True(GameDataManager.GameData.HasAvatar(3011));
        Assert.True(melon.checkMark!.ActiveSelf);
        Assert.Equal(CampaignRowAction.None, melon.Action);
        // One reward owned: the bundle is no longer sold.
        Assert.False(screen.purchaseButton.GameObject.ActiveSelf);
        Assert.False(screen.saleInfoObject!.ActiveSelf);
        // One of three rewards is owned: enough to withdraw the bundle, not enough to complete the
        // campaign.
        Assert.False(screen.completedObject!.ActiveSelf);

        // A row's play button, like the back key, leads to the title.
        Press(host, Row(screen, 25).transitionButton);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main" && GameManager.ExistsInstance, 600));
        f.AssertNoErrors();
    }

    /// <summary>
    /// Takes the Halloween bundle through a cancel, a failure, two bad answers and a purchase, in
    /// that order so that each attempt starts with nothing owned. A second host on the same
    /// directory then reads the save.
    /// </summary>
    [Fact]
    public void The_bundle_is_bought_through_the_store_once_a_cancel_or_failure_changes_nothing_and_it_survives_a_restart()
    {
        // The random part keeps this save apart from other runs, and a fixed path is needed within
        // the run because the restarted host must find what the first one wrote.
        string dir = Path.Combine(Path.GetTempPath(), "tofu-campaign-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var events = new List<string>();
            void OnEvent(string e) => events.Add(e);
            // Subscribed before the game starts, so the events of the first screens are collected
            // as well.
            GameEvents.Logged += OnEvent;
            try
            {
                // The block ends before the second host is made, so the two never hold the
                // directory at the same time.
                using (var host = new HeadlessHost(dataDir: dir))
                {
                    GameBootstrap.Start(host.Runtime);
                    Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting
                        && GameManager.Instance.canvas!.GameObject.ActiveSelf, 900));
                    GameDataManager.GameData.playCount = 3;
                    // Fourteen hours into Halloween's opening, which begins at 216.
                    SetHours(host, 230);
                    Title(host);
                    CloseInfo(host);
                    var screen = OpenScreen(host);
                    Assert.Equal(2, screen.campaignData!.id);
                    // The price is filled in after the screen is up, so it is waited for and not
                    // read at once.
                    Assert.True(host.StepUntil(() => screen.purchaseButtonText!.text == "$2.99", 60), "the store's price did not come");
                    Assert.Contains(CampaignManager.BundleShowEvent, events);
                    var stand = AndroidPlayer.StandIn!;

                    // Cancel: the button works again, nothing is granted.
                    Press(host, screen.purchaseButton);
                    host.Step(3);
                    Assert.True(stand.StorePromptOpen);
                    Assert.False(screen.purchaseButton!.Interactable);
                    // A second press while the store asks does not start a second payment.
                    screen.OnPurchase();
                    // This call goes past the disabled button on purpose. It must be stopped by
                    // the payment already under way.
                    host.Step(3);
                    Assert.True(stand.AnswerStorePrompt(StorePromptAnswer.Cancel));
                    host.Step(3);
                    Assert.True(screen.purchaseButton.Interactable);
                    Assert.False(screen.isPaying);
                    Assert.False(GameDataManager.GameData.HasAvatar(26));

                    // Fail: the same, and the player is told.
                    Press(host, screen.purchaseButton);
                    host.Step(3);
                    Assert.True(stand.AnswerStorePrompt(StorePromptAnswer.Fail));
                    host.Step(3);
                    Assert.True(screen.purchaseButton.Interactable);
                    Assert.True(screen.noticeText!.GameObject.ActiveInHierarchy);
                    Assert.Equal("The purchase did not go through. You have not been charged.", screen.noticeText.text);
                    Assert.False(GameDataManager.GameData.HasAvatar(26));

                    // An answer for another product, then one that cannot be read: each a failure, nothing granted.
                    foreach (var answer in new[] { "{\"orderId\":\"x\",\"goodsId\":\"com.korvu.tofutower.no_ads\"}", "not json" })
                    {
                        Press(host, screen.purchaseButton);
                        host.Step(3);
                        // Puts the answer straight into the SDK while the store's sheet is still
                        // open, which is how a success for the wrong product and unreadable text
                        // can be delivered at all.
                        Publisher.TalvekSDK.Instance!.ReceiveNativeMessage("onPaySuccess", answer);
                        host.Step(2);
                        Assert.True(screen.purchaseButton.Interactable);
                        Assert.False(GameDataManager.GameData.HasAvatar(26));
                        // The sheet still open answers into nothing.
                        Assert.True(stand.AnswerStorePrompt(StorePromptAnswer.Buy));
                        host.Step(3);
                        // The payment was already closed as failed, so a late success from the
                        // sheet finds nothing waiting for it.
                        Assert.False(GameDataManager.GameData.HasAvatar(26));
                    }

                    // Buy: every reward, saved, and the offer gone.
                    Press(host, screen.purchaseButton);
                    host.Step(3);
                    Assert.True(stand.AnswerStorePrompt(StorePromptAnswer.Buy));
                    host.Step(3);
                    var record = GameDataManager.GameData;
                    Assert.True(new[] { 26, 3006, 32 }.All(record.HasAvatar));
                    Assert.False(screen.purchaseButton.GameObject.ActiveSelf);
                    Assert.All(screen.campaignNodes, n => Assert.True(n!.checkMark!.ActiveSelf));
                    Assert.True(screen.completedObject!.ActiveSelf);
                    // A second answer of success for the same payment grants nothing more.
                    Publisher.TalvekSDK.Instance!.ReceiveNativeMessage("onPaySuccess", "{\"orderId\":\"y\",\"goodsId\":\"com.korvu.tofutower.bundle_halloween\"}");
                    host.Step(2);
                    // One click each for the cancel, the failure, the two bad answers and the
                    // purchase makes five. The extra OnPurchase call made while the store was
                    // asking adds none.
                    Assert.Equal(5, events.Count(e => e == CampaignManager.BundleClickEvent));
                    Assert.Single(events, e => e == CampaignManager.BundleBuyEvent);
                    Assert.Empty(host.Errors);
                }
                // After a restart: the rewards and the current campaign are still the player's.
                using (var again = new HeadlessHost(dataDir: dir))
                {
                    GameBootstrap.Start(again.Runtime);
                    Assert.True(again.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting, 900));
                    var record = GameDataManager.GameData;
                    // These rewards were granted in the first host, so here they must come from
                    // the saved data.
                    Assert.True(new[] { 26, 3006, 32 }.All(record.HasAvatar));
                    Assert.Equal(2, record.lastPlayCampaignId);
                    Assert.Empty(again.Errors);
                }
            }
            finally
            {
                // The event is static and would otherwise go on calling this test's list after it
                // ends. The local function gives an equal delegate, so the removal finds it.
                GameEvents.Logged -= OnEvent;
            }
        }
        finally
        {
            // Runs after both hosts are disposed, also when a check fails, and removes the save
            // with everything in it.
            Directory.Delete(dir, true);
        }
    }
}
