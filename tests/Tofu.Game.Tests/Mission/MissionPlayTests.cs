/*
 * Plays mission mode in a headless host from the title's button to the end of an attempt, and
 * checks what the player is offered and what the record keeps. MissionFixture starts the game,
 * attaches the bot and notes the result of an attempt when it ends; the tests switch the bot off
 * to have the player struck, or on to let it play and answer dialogs. Waits are counted in frames
 * and end on a state, a loaded scene or a new entry in the attempts list. The last test goes
 * through AutoplayRunner instead and compares its printed lines.
 */
using System.Text.RegularExpressions;
using Tofu.Engine;
using Tofu.Game.Tests.Scenes;

namespace Tofu.Game.Tests.Mission;

/// <summary>Mission mode played through the headless host as a player plays it: from the title's button, with the bot's thumb.</summary>
public class MissionPlayTests
{
    static bool Loaded(GameScenes scene) => SceneManager.IsLoaded(scene.SceneName());

    /// <summary>
    /// The Guid gives each call a directory of its own, so no run finds another's save. The caller
    /// has to delete it.
    /// </summary>
    static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tofu-mission-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_cleared_stage_is_recorded_at_once_opens_the_next_and_is_kept_across_a_restart()
    {
        var dir = TempDir();
        try
        {
            // The first fixture is disposed before the second starts on the same directory, so
            // what the second sees of the clears must have come from the save.
            using (var f = new MissionFixture(dir))
            {
                f.EnterMissions();
                Assert.True(f.host.StepUntil(() => f.Manager is { state: GameState.Jumping }, 300), "the bot chose no stage");
                var m = f.Manager!;
                var mission = m.missionData!;
                // The expected height is taken from the spawn table instead of being written down.
                // Hazard rows are left out because they add no block to the stack.
                int rows = SpreadsheetDataManager.GetBaseDataList<MissionSpawnData>(Const.MissionSpawnDataSheet)
                    .Count(r => r.missionId == mission.id && r.stage == 1 && r.tofuType.IsStackable());
                Assert.Equal(rows, m.tofuCount);
                Assert.True(m.goalLine!.ActiveSelf);
                // The goal line stands at the top of the finished stack: block size times the
                // number of stackable rows.
                Assert.Equal(m.tofuManager!.TofuSize * rows, m.goalLine.Transform.Position.Y, 3);
                f.PlayAttempts(1);
                // The landed count equals the stackable rows, so the stage ended as cleared with
                // the last block it needed.
                Assert.Equal((1, 1, true, rows), f.attempts[0]);
                Assert.True(GameDataManager.GameData.CheckMissionCleared(1, 1));
                Assert.Equal(1, f.Logged("Challenge_Space_Start_1"));
                Assert.Equal(1, f.Logged("Challenge_Space_Finish_1"));
                Assert.Equal(0, f.Logged("Challenge_Space_Failed_1"));
                // Back on the selection, on the same page, with the next stage open.
                Assert.True(f.host.StepUntil(() => f.Selection is { IsReady: true }, 300));
                Assert.Equal(0, f.Selection!.page);
                Assert.False(f.Selection.nodeList[1].isLock);
                Assert.True(f.Selection.nodeList[2].isLock);
                f.AssertNoErrors();
            }
            using (var again = new MissionFixture(dir))
            {
                Assert.True(GameDataManager.GameData.CheckMissionCleared(1, 1));
                Assert.False(GameDataManager.GameData.CheckMissionCleared(1, 2));
                again.BotTaps(false);
                again.EnterMissions();
                Assert.False(again.Selection!.nodeList[1].isLock);
                again.AssertNoErrors();
            }
        }
        finally
        {
            // The fixtures live inside the try, so they are disposed before the directory goes,
            // even when an assert fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_miss_after_a_landing_offers_one_continue_and_the_stage_plays_on_from_where_it_stood()
    {
        using var f = new MissionFixture();
        f.EnterMissions();
        // Waiting for a landing matters: a player struck before the first one is offered no
        // continue, as the skip test shows.
        Assert.True(f.host.StepUntil(() => f.Manager is { LandedCount: 2 }, 60 * 30), "no landing came");
        var m = f.Manager!;
        // The player stops tapping: the next block strikes her.
        f.BotTaps(false);
        Assert.True(f.host.StepUntil(() => m.state == GameState.Result, 60 * 20), "she was never struck");
        Assert.Equal(1, f.Logged("Challenge_Space_Failed_1"));
        Assert.True(f.host.StepUntil(() => Loaded(GameScenes.ContinueDialog), 120), "no continue was offered");
        Assert.Equal(1, f.Logged(MissionManager.ShowReviveEvent));
        Assert.Equal(0f, Time.TimeScale);
        // She takes it (the bot accepts and watches the video), and the stage goes on with the blocks that were on their way.
        f.BotTaps(true);
        // The same manager is watched across the continue. It returns to Jumping with the
        // countdown showing, and the count of 2 below proves the stack was kept and not started
        // over.
        Assert.True(f.host.StepUntil(() => m.state == GameState.Jumping && m.continueCountDownObject!.ActiveSelf, 60 * 60), "the continue was not granted");
        Assert.Equal(1, f.Logged(MissionManager.BuyReviveEvent));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, m.LandedCount);
        f.PlayAttempts(1);
        // Whether the bot clears the stage or fails again is left open. Either way the offer must
        // not have come a second time, so the count stays at 1.
        Assert.Equal(1, f.Logged(MissionManager.ShowReviveEvent));
        Assert.True(f.attempts[0].landed >= 2);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_skip_is_offered_at_the_third_and_sixth_failure_of_a_stage_and_taking_it_clears_the_stage()
    {
        using var f = new MissionFixture();
        f.BotTaps(false);
        f.EnterMissions();
        var offeredAt = new List<int>();
        for (int failure = 1; failure <= 6; failure++)
        {
            int before = f.attempts.Count;
            f.Choose(1);
            // The manager is fetched anew for each attempt, because its end of life is what tells
            // the wait below that the stage was left.
            var m = f.Manager!;
            Assert.True(f.host.StepUntil(() => m.state == GameState.Result, 60 * 20), "she was never struck");
            // Struck before a first landing: no continue.
            bool skip = f.host.StepUntil(() => Loaded(GameScenes.MissionSkipDialog) || !m.IsAlive, 60 * 8);
            Assert.False(Loaded(GameScenes.ContinueDialog));
            if (skip && m.IsAlive)
            {
                offeredAt.Add(failure);
                Assert.Equal(0f, Time.TimeScale);
                // The failure is counted before the dialog opens, so the record already reads 3 or
                // 6 here.
                Assert.Equal(failure, GameDataManager.GameData.GetMissionFailedCount(1, 1));
                if (failure == 3)
                {
                    f.host.StepSeconds(0.5f);
                    // Declining keeps the stage uncleared and its count running, which is what
                    // lets the sixth failure bring the offer again.
                    GameHost.TapOn(f.host, "NoButton");
                }
                else
                {
                    // Taking it: the bot skips and watches the video.
                    f.BotTaps(true);
                }
            }
            Assert.True(f.host.StepUntil(() => f.attempts.Count > before, 60 * 60), "the attempt never ended");
            // The bot may have been switched on for the skip. It must be off before the selection
            // returns, or it would choose a stage itself.
            f.BotTaps(false);
            Assert.True(f.host.StepUntil(() => f.Selection is { IsReady: true }, 300), "the selection did not come back");
        }
        Assert.Equal(new[] { 3, 6 }, offeredAt);
        Assert.Equal(0, f.Logged(MissionManager.ShowReviveEvent));
        Assert.Equal(2, f.Logged(MissionManager.ShowSkipEvent));
        Assert.Equal(1, f.Logged(MissionManager.BuySkipEvent));
        // The sixth attempt counts as cleared although the player was struck in it: the skip
        // turned the failure into a clear.
        Assert.Equal(new[] { false, false, false, false, false, true }, f.attempts.Select(a => a.cleared).ToArray());
        Assert.True(GameDataManager.GameData.CheckMissionCleared(1, 1));
        Assert.False(f.Selection!.nodeList[1].isLock);
        f.AssertNoErrors();
    }

    [Fact]
    public void Failures_of_a_cleared_stage_are_not_counted_and_offer_no_skip()
    {
        using var f = new MissionFixture(prepare: r => r.MissionClear(1, 1));
        f.BotTaps(false);
        f.EnterMissions();
        for (int failure = 1; failure <= 3; failure++)
        {
            int before = f.attempts.Count;
            f.Choose(1);
            // Nobody answers dialogs here, since the bot is off. A skip offer would hold the
            // attempt open and this wait would run out.
            Assert.True(f.host.StepUntil(() => f.attempts.Count > before, 60 * 60), "the attempt never ended");
            Assert.True(f.host.StepUntil(() => f.Selection is { IsReady: true }, 300), "the selection did not come back");
        }
        Assert.Equal(0, GameDataManager.GameData.GetMissionFailedCount(1, 1));
        Assert.Equal(0, f.Logged(MissionManager.ShowSkipEvent));
        // These are the results of the attempts. The stage's clear in the record is a separate
        // thing and survives the failures.
        Assert.All(f.attempts, a => Assert.False(a.cleared));
        Assert.True(GameDataManager.GameData.CheckMissionCleared(1, 1));
        f.AssertNoErrors();
    }

    /// <summary>
    /// Stages 4, 8 and 12 carry a reward; 5 is the counter-case that must offer none.
    /// </summary>
    public static TheoryData<int> RewardStages => new() { 4, 8, 12, 5 };

    [Theory]
    [MemberData(nameof(RewardStages))]
    public void Every_fourth_stage_offers_its_reward_which_is_owned_after_the_video(int stage)
    {
        // Clearing the stages below leaves this one as the first not cleared, which is the one the
        // bot goes for.
        using var f = new MissionFixture(prepare: r => { for (int s = 1; s < stage; s++) r.MissionClear(1, s); });
        var mission = MissionTables.Playable()[0];
        // Integer division maps stages 4, 8 and 12 to rewards 0, 1 and 2. Stage 5 maps to 1, the
        // reward of stage 8, which must still not be owned at the end.
        int rewardId = mission.RewardIds[(stage - 1) / 4];
        bool offered = false;
        f.EnterMissions();
        // The bot goes on with the first stage not cleared, until it clears it.
        for (int tries = 0; tries < 4 && !GameDataManager.GameData.CheckMissionCleared(1, stage); tries++)
        {
            // One attempt is added per try, so the count equals tries until the current attempt
            // ends. Stepping frame by frame catches the reward dialog, which the bot may close
            // soon after it opens.
            for (int i = 0; i < 60 * 60 * 3 && f.attempts.Count == tries; i++)
            {
                f.host.Step();
                if (SceneManager.FindFirstObjectByType<GetRewardDialogManager>() is { avatarData: { } shown })
                {
                    offered = true;
                    Assert.Equal(rewardId, shown.id);
                }
            }
        }
        Assert.Contains(f.attempts, a => a.stage == stage && a.cleared);
        Assert.Equal(stage % 4 == 0, offered);
        Assert.Equal(stage % 4 == 0, GameDataManager.GameData.HasAvatar(rewardId));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_gravity_mission_plays_with_its_own_gravity_and_jump_and_leaving_restores_them()
    {
        using var f = new MissionFixture();
        // Read before mission mode is entered, as the selection already applies the mission's
        // gravity.
        float normal = Runtime.Current.Physics.Gravity.Y;
        f.EnterMissions(1);
        var mission = f.Selection!.PageMission!;
        Assert.True(mission.gravity < 0f);
        Assert.Equal(mission.gravity, Runtime.Current.Physics.Gravity.Y);
        Assert.True(f.host.StepUntil(() => f.Manager is { state: GameState.Jumping }, 300));
        Assert.Equal(mission.jumpPower, f.Manager!.girl!.jumpPower);
        f.PlayAttempts(1);
        // The bot has to clear on its first attempt with the fixture's default seed of 3. A change
        // to the spawn rows or the bot's play can break this line without any fault in the
        // gravity.
        Assert.True(f.attempts[0].cleared);
        // The selection's close control leads to the title, under the normal gravity again.
        f.BotTaps(false);
        Assert.True(f.host.StepUntil(() => f.Selection is { IsReady: true }, 300));
        GameHost.TapOn(f.host, "CloseButton");
        Assert.True(f.host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 120));
        Assert.Equal(normal, Runtime.Current.Physics.Gravity.Y);
        Assert.False(Toolkit.LocalCacheManager.Exists(MissionSelectDialogManager.MissionPageTag));
        f.AssertNoErrors();
    }

    [Fact]
    public void The_autoplayed_mission_lines_repeat_under_the_same_seed()
    {
        // The second run follows the first in the same process, so state left behind by the first
        // would show up as a difference in the text.
        string Run()
        {
            var output = new StringWriter();
            int rc = AutoplayRunner.Run(new AutoplayOptions { mission = 2, rounds = 3, seed = 5, output = output });
            Assert.Equal(AutoplayRunner.Succeeded, rc);
            return output.ToString();
        }
        var first = Run();
        var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        foreach (var line in lines) Assert.Matches(new Regex(@"^stage 2-\d+: (cleared|failed), landed \d+, frames \d+$"), line);
        Assert.StartsWith("stage 2-1: ", lines[0]);
        Assert.Equal(first, Run());

        var unknown = new StringWriter();
        // An unknown mission is reported through the return code and a message instead of an
        // exception. The message lists the missions of the tables, so adding one changes the
        // expected text.
        Assert.Equal(AutoplayRunner.Failed, AutoplayRunner.Run(new AutoplayOptions { mission = 77, rounds = 1, output = unknown }));
        Assert.Contains("mission 77: there is no such mission (missions: 1 2)", unknown.ToString());
    }
}
