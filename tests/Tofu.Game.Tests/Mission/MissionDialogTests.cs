/*
 * Checks the mission dialogs by driving a headless game, and the mission rules by calling them on
 * records built in the test. The dialog tests reach a scene by tapping the title's buttons or by
 * opening it directly, step the host until the dialog is loaded or ready, and then read its
 * objects. A fixture holds the running game and is disposed when the test ends, after a last look
 * at the host's errors. The rule tests open no scene: they fill a GameData and a MissionData by
 * hand and compare what MissionProgress and MissionTables make of them.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Mission;

/// <summary>The mission dialogs and the rules they show, over the real tables.</summary>
public class MissionDialogTests
{
    static bool Loaded(GameScenes scene) => SceneManager.IsLoaded(scene.SceneName());

    [Fact]
    public void The_selection_shows_open_locked_and_cleared_stages_the_next_reward_and_a_page_per_mission_and_one_more()
    {
        // The fixture runs this on the record once the title has settled and before the selection
        // opens, so the selection is built with stages 1 to 5 already cleared.
        using var f = new MissionFixture(prepare: r => { for (int s = 1; s <= 5; s++) r.MissionClear(1, s); });
        // With the bot detached nothing chooses a stage, so the selection stays up while it is
        // examined.
        f.BotTaps(false);
        f.EnterMissions();
        var selection = f.Selection!;
        var mission = selection.PageMission!;
        Assert.Equal(1, mission.id);
        // Nodes with a stage above maxStage are dropped first, because the list may hold more
        // nodes than the mission has stages. The next assert then also fixes the order.
        var nodes = selection.nodeList.Where(n => n.stage <= mission.maxStage).Take(mission.maxStage).ToList();
        Assert.Equal(Enumerable.Range(1, mission.maxStage), nodes.Select(n => n.stage));
        // Five clears open six stages: indices 0 to 5 are stages 1 to 6, and index 5 is open
        // without being cleared.
        Assert.All(nodes.Take(6), n => Assert.False(n.isLock));
        Assert.All(nodes.Skip(6), n => Assert.True(n.isLock));
        Assert.All(nodes.Take(5), n => Assert.True(n.clearedObject!.ActiveSelf));
        Assert.False(nodes[5].clearedObject!.ActiveSelf);
        // Reward stages carry their reward's kind until cleared: stage 4's is gone, stage 8's shows.
        static bool ShowsReward(MissionNode n) => n.rewardAvatarIcon!.ActiveSelf || n.rewardStackObjectIcon!.ActiveSelf || n.rewardBackgroundIcon!.ActiveSelf;
        Assert.False(ShowsReward(nodes[3]));
        Assert.True(ShowsReward(nodes[7]));
        // Index 6 is stage 7, which is no reward stage and so shows no icon although it is not
        // cleared either.
        Assert.False(ShowsReward(nodes[6]));
        // Five cleared: the second reward, a quarter of the way there.
        f.host.StepSeconds(1f);
        // Rewards stand at every fourth stage. Five clears are one past stage 4, so the gauge
        // towards stage 8 reads 1 / 4 = 0.25.
        Assert.Equal(0.25f, selection.progressGauge!.Percentage, 3);
        var icon = selection.rewardIconPivot!.GetChild(0).GameObject.GetComponent<Image>()!;
        // RewardIds counts from 0, so index 1 is the reward of stage 8. The icon expected is the
        // one for an owned collectible.
        Assert.Equal(CollectibleArt.IconFor(Collectibles.Find(mission.RewardIds[1])!, owned: true), icon.sprite);
        // A page per mission and the last page, each with its mark.
        int missions = MissionTables.Playable().Count;
        Assert.Equal(missions + 1, selection.pageIconContent!.ChildCount);
        Assert.False(selection.curtainObject!.ActiveSelf);
        // Pages count from 0 and the fixture opened page 0, so as many steps as there are missions
        // end on the extra page, whose index equals the mission count.
        for (int i = 0; i < missions; i++) selection.OnNext();
        f.host.StepSeconds(0.5f);
        Assert.Equal(missions, selection.page);
        Assert.True(selection.curtainObject.ActiveSelf);
        Assert.False(selection.rewardObject!.ActiveSelf);
        Assert.False(selection.missionNameObject!.ActiveSelf);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_mission_with_every_stage_cleared_shows_neither_gauge_nor_reward()
    {
        // Clearing 1 to 20 covers the whole of mission 1 as long as its maxStage is no higher than
        // 20. A longer mission would leave stages open and this test would need a larger bound.
        using var f = new MissionFixture(prepare: r => { for (int s = 1; s <= 20; s++) r.MissionClear(1, s); });
        f.BotTaps(false);
        f.EnterMissions();
        Assert.False(f.Selection!.progressGauge!.GameObject.ActiveSelf);
        Assert.False(f.Selection.rewardObject!.ActiveSelf);
        f.AssertNoErrors();
    }

    [Fact]
    public void Returning_from_a_stage_of_the_second_mission_opens_the_selection_on_its_page()
    {
        using var f = new MissionFixture();
        // The argument is a page index, not a mission id: index 1 is the page of mission 2, as the
        // asserts below show.
        f.EnterMissions(1);
        f.PlayAttempts(1);
        // The bot has to stop before the selection is back, or it could choose the next stage and
        // take the selection away before its page is read.
        f.BotTaps(false);
        Assert.True(f.host.StepUntil(() => f.Selection is { IsReady: true }, 300));
        Assert.Equal(1, f.Selection!.page);
        Assert.Equal(2, f.Selection.PageMission!.id);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_skip_dialogs_close_control_shows_after_two_and_a_half_real_seconds_and_runs_exactly_one_action()
    {
        using var f = RoundFixture.AtTitle();
        int yes = 0, no = 0;
        MissionSkipDialogManager.ShowDialog(() => yes++, () => no++);
        Assert.True(f.host.StepUntil(() => Loaded(GameScenes.MissionSkipDialog), 30));
        var dialog = SceneManager.FindFirstObjectByType<MissionSkipDialogManager>()!;
        // The game clock stands while it is up; the close control comes on real time anyway.
        Time.TimeScale = 0f;
        // 2.3 seconds lies just short of the two and a half, and 0.4 more makes 2.7, just past it.
        // A change of the delay has to move both steps.
        f.host.StepSeconds(2.3f);
        Assert.False(dialog.closeButton!.GameObject.ActiveSelf);
        f.host.StepSeconds(0.4f);
        Assert.True(dialog.closeButton.GameObject.ActiveSelf);
        // Both controls are tapped without a step in between, while the dialog may still be
        // closing. The close control counts as a no, and the later yes must add nothing, hence (0,
        // 1) for (yes, no).
        GameHost.TapOn(f.host, "CloseButton");
        GameHost.TapOn(f.host, "YesButton");
        f.host.StepSeconds(0.6f);
        // TimeScale is static, so it is put back before the last asserts rather than after them.
        Time.TimeScale = 1f;
        Assert.Equal((0, 1), (yes, no));
        Assert.False(Loaded(GameScenes.MissionSkipDialog));
        Assert.False(DialogManager.isShowing);
        f.AssertNoErrors();
    }

    [Fact]
    public void Below_the_unlock_score_the_mission_button_shows_the_lock_which_the_back_key_closes()
    {
        using var f = RoundFixture.AtTitle();
        Assert.True(GameDataManager.GameData.highScore < Const.MissionUnlockScore);
        Assert.True(f.Game.missionLockObject!.ActiveSelf);
        GameHost.TapOn(f.host, "MissionButton");
        Assert.True(f.host.StepUntil(() => Loaded(GameScenes.MissionLockDialog), 30), "the lock notice did not open");
        // The notice is loaded on top of the title: Main stays the active scene throughout.
        Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        GameHost.PressBack(f.host);
        Assert.False(Loaded(GameScenes.MissionLockDialog));
        Assert.Equal(0, GameHost.Back.Count);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_round_that_reaches_the_unlock_score_announces_missions_once_on_the_next_title_and_its_button_opens_them()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        // A round that ends at exactly the unlock score from a best below it.
        f.Game.scoreManager!.score = Const.MissionUnlockScore;
        f.Send(speed: 8f, side: SpawnPositionType.Right);
        // The round ends without further help from the test. Both conditions must hold in the same
        // frame, a title that is waiting again and the announcement over it, within 1200 frames.
        Assert.True(f.host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting } g && g != null
            && Loaded(GameScenes.MissionReleaseDialog), 60 * 20), "the release was not announced");
        Assert.Equal(Const.MissionUnlockScore, GameDataManager.GameData.highScore);
        // The tag is already gone while the announcement is up, so a later title finds no tag to
        // announce from.
        Assert.False(LocalCacheManager.Exists(GameManager.MissionReleaseTag));
        Assert.False(f.Game.missionLockObject!.ActiveSelf);
        GameHost.TapOn(f.host, "PlayButton");
        Assert.True(f.host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Mission", 60), "the button did not open mission mode");
        Assert.True(f.host.StepUntil(() => MissionSelectDialogManager.Current is { IsReady: true }, 120));
        Assert.False(OverwrapDialogManager.isShowing);
        // Back on the title, nothing is announced again.
        GameHost.TapOn(f.host, "CloseButton");
        Assert.True(f.host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting }, 120));
        // An absence cannot be waited for, so a further second gives a repeated announcement time
        // to appear before the check.
        f.host.StepSeconds(1f);
        Assert.False(Loaded(GameScenes.MissionReleaseDialog));
        f.AssertNoErrors();
    }
}

/// <summary>The mission rules of the record and the tables.</summary>
public class MissionRuleTests
{
    [Fact]
    public void The_record_keeps_each_clear_once_and_counts_failures_per_stage()
    {
        var record = new GameData();
        // The key is consistent with mission * 1000 + stage: 2 * 1000 + 5 = 2005. Swapping the two
        // gives a different key, which is why (5, 2) below is not cleared.
        Assert.Equal(2005, GameData.MissionToKey(2, 5));
        record.MissionClear(2, 5);
        record.MissionClear(2, 5);
        Assert.Equal(new[] { 2005 }, record.missionClearedList);
        Assert.True(record.CheckMissionCleared(2, 5));
        Assert.False(record.CheckMissionCleared(5, 2));
        Assert.Equal(0, record.GetMissionFailedCount(1, 3));
        // Adding returns the new count, so three calls give 1, 2, 3. Stage 4 of the same mission
        // stays at 0.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { record.AddMissionFailedCount(1, 3), record.AddMissionFailedCount(1, 3), record.AddMissionFailedCount(1, 3) });
        Assert.Equal(0, record.GetMissionFailedCount(1, 4));
    }

    [Fact]
    public void Progress_is_the_run_of_clears_from_stage_one()
    {
        var m = new MissionData { id = 3, maxStage = 8, rewardIds = "12,1005" };
        var record = new GameData();
        Assert.Equal((0, 1, 0), (MissionProgress.ClearedInARow(record, m), MissionProgress.FirstOpenStage(record, m), MissionProgress.RewardProgress(record, m)));
        // Stage 6 is left out on purpose: the run stops at 5 although stage 7 is cleared.
        foreach (int s in new[] { 1, 2, 3, 4, 5, 7 }) record.MissionClear(3, s);
        Assert.Equal(5, MissionProgress.ClearedInARow(record, m));
        Assert.Equal(6, MissionProgress.FirstOpenStage(record, m));
        // A stage is open through the clear of the stage before it, not through its own. Stage 7
        // is cleared but closed because 6 is not, and stage 8 is open because 7 is cleared.
        Assert.Equal(new[] { true, true, true, true, true, true, false, true }, Enumerable.Range(1, 8).Select(s => MissionProgress.IsOpen(record, m, s)));
        Assert.False(MissionProgress.IsOpen(record, m, 9));
        for (int s = 1; s <= 8; s++) record.MissionClear(3, s);
        // With everything cleared the first open stage stays at maxStage, 8, instead of running on
        // to 9. Reward progress is one less, 7, just as it was 0 when the first open stage was 1.
        Assert.Equal(8, MissionProgress.FirstOpenStage(record, m));
        Assert.Equal(7, MissionProgress.RewardProgress(record, m));
    }

    /// <summary>
    /// A case is a label, the stages that get a spawn row (an h marks a hazard row) and the fault
    /// expected. Null stands for two things: a sound mission, and the four-stage case whose message
    /// the test checks itself.
    /// </summary>
    public static TheoryData<string, string, string?> BrokenMissions => new()
    {
        { "a stage without rows", "1,2", "stage 3 has no rows" },
        { "a stage of hazards only", "1,2,3h", "stage 3 has no block to land on" },
        { "a short reward list", "1,2,3,4", null },
        { "sound", "1,2,3", null },
    };

    [Theory]
    [MemberData(nameof(BrokenMissions))]
    public void A_mission_the_game_cannot_play_is_named_with_its_fault(string name, string stages, string? problem)
    {
        _ = name;
        using var host = GameHost.Start();
        var rows = new List<MissionSpawnData>();
        foreach (var s in stages.Split(','))
        {
            bool hazard = s.EndsWith('h');
            rows.Add(new MissionSpawnData { missionId = 9, stage = int.Parse(s.TrimEnd('h')), tofuType = hazard ? TofuType.FailObject : TofuType.Default });
        }
        // Four listed stages make a mission of four, anything else a mission of three, so "1,2"
        // leaves stage 3 without a row.
        int maxStage = stages.Split(',').Length == 4 ? 4 : 3;
        var reward = Collectibles.OfCondition(AcquisitionCondition.Mission)[0].id;
        // The four-stage mission gets an empty reward list, one short of what it needs. The others
        // get one real mission reward, so that only their rows can be at fault.
        var mission = new MissionData { id = 9, maxStage = maxStage, rewardIds = maxStage == 4 ? "" : reward.ToString() };
        var found = MissionTables.Problem(mission, rows);
        if (maxStage == 4) Assert.Contains("rewardIds lists 0 rewards for 1 reward stages", found);
        else if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void Stages_the_record_names_beyond_the_tables_are_kept_and_named_once()
    {
        using var host = GameHost.Start();
        var record = new GameData();
        record.MissionClear(1, 1);
        record.MissionClear(1, 25);
        record.MissionClear(7, 1);
        var missions = MissionTables.Playable();
        // Starting the host may already have logged warnings, so only those after this count are
        // examined.
        int before = host.Warnings.Count;
        MissionProgress.WarnAboutUnknownStages(record, missions);
        MissionProgress.WarnAboutUnknownStages(record, missions);
        var warnings = host.Warnings.Skip(before).ToList();
        // Two calls yield two warnings in total, one per unknown stage. The second call repeats
        // neither, and stage 1 of mission 1 is known and draws none.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("stage 25 of mission 1"));
        Assert.Contains(warnings, w => w.Contains("stage 1 of mission 7"));
        Assert.Equal(3, record.missionClearedList.Count);
        Assert.Equal(1, MissionProgress.ClearedInARow(record, missions[0]));
    }
}
