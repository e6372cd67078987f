/*
 * Plays rounds through the headless host and checks state, score, coins, speed and the saved
 * record after each event. Each test makes its own fixture at the title, and all but the
 * title-button test then call BeginRound. From there a test sends blocks with Send and makes her
 * meet them with JumpOntoNext, while LandJust plays a centred landing in one call. Values such as
 * the score are read before an event and compared after it, so the order of reads and steps
 * matters. AssertNoErrors closes each test.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Game.UI;

namespace Tofu.Game.Tests.Round;

/// <summary>Rounds played through the headless host with taps, as a player plays them.</summary>
public class RoundPlayTests
{
    [Fact]
    public void A_tap_on_a_title_button_opens_it_and_never_starts_or_jumps()
    {
        using var f = RoundFixture.AtTitle();
        GameHost.TapOn(f.host, "SettingsButton");
        f.host.Step(5);
        Assert.Equal(GameState.Waiting, f.Game.state);
        Assert.False(f.Girl.IsJumping);
        Assert.Contains("SettingsDialog", GameHost.LoadedSceneNames());
        f.AssertNoErrors();
    }

    [Fact]
    public void During_the_round_a_tap_on_a_button_never_jumps_and_a_tap_on_free_screen_does()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        // An in-round button at the free point: the tap belongs to it.
        var canvas = f.Game.canvas!;
        int clicks = 0;
        var button = GameUI.Button(canvas.Transform, "PauseProbe", "II", new Vector2(200f, 200f), Vector2.Zero, ButtonStyle.Plain, () => clicks++);
        // The new button goes through one frame before its screen rectangle is read for the tap.
        f.host.Step();
        f.Tap(button.RectTransform.ScreenRect.Center);
        Assert.False(f.Girl.IsJumping);
        Assert.Equal(1, clicks);
        // The same kind of tap on free screen must jump. Without this check, the first half would
        // also pass if taps did nothing at all during the round.
        f.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.15f));
        Assert.True(f.Girl.IsJumping);
        f.AssertNoErrors();
    }

    [Fact]
    public void Just_landings_build_the_combo_and_fever_and_an_off_centre_landing_ends_them()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var gained = new List<int>();
        for (int k = 1; k <= 13; k++)
        {
            int before = f.Score;
            f.LandJust();
            Assert.Equal(GameState.Jumping, f.Game.state);
            gained.Add(f.Score - before);
            // Fever must be off for the first ten just landings and on from the eleventh, so
            // turning on early fails as well as turning on late.
            Assert.Equal(k >= 11, f.Game.isFever);
        }
        // 1 each, plus the bonus from the second just landing in a row, capped at 5.
        Assert.Equal(new[] { 1, 2, 3, 3, 4, 4, 4, 5, 5, 5, 5, 6, 6 }, gained);
        Assert.Equal(13, f.Game.JustCount);
        // A coin per just landing, and 5 for crossing the score line at 50.
        int coins = PointManager.ownPoint;
        // The gains add up to 47 after twelve landings and 53 after the thirteenth, so the line at
        // 50 is crossed once, by the last landing. The total only fits if the wallet was empty
        // when the round began.
        Assert.Equal(13 + 5, coins);

        // She meets the next block well before the centre line.
        int score = f.Score;
        f.Send();
        f.JumpOntoNext(lead: -0.1f);
        // An off-centre landing still counts, but for the bare point: the bonus of 5 that the last
        // just landing had is gone at once, along with fever and the combo. The coins stay equal
        // because neither a just landing nor a score line adds to them here.
        Assert.Equal(score + 1, f.Score);
        Assert.False(f.Game.isFever);
        Assert.Equal(0, f.Game.comboCounter);
        Assert.Equal(coins, PointManager.ownPoint);
        f.AssertNoErrors();
    }

    [Fact]
    public void Each_counted_landing_sets_the_speed_for_the_score_and_a_miss_restores_it()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        // Starting from 98, an off-centre landing adds exactly 1, which makes 99 the score whose
        // speed is checked below.
        f.Game.scoreManager!.score = 98;
        f.Send();
        f.JumpOntoNext(lead: -0.1f);
        Assert.Equal(99, f.Score);
        Assert.Equal(GameLogic.TimeScaleOf(99), Time.TimeScale, 4);
        // The fixed step is scaled by the same factor as time, so the number of physics steps in a
        // frame stays the same at any speed.
        Assert.Equal(0.02f * GameLogic.TimeScaleOf(99), Time.FixedDeltaTime, 5);
        // The next block arrives and she stays put.
        f.Send(speed: 9f);
        Assert.True(f.host.StepUntil(() => f.Game.state == GameState.Result, 600));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        f.AssertNoErrors();
    }

    [Fact]
    public void Coming_down_on_the_block_she_stands_on_scores_nothing_and_does_not_climb()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.LandJust();
        // The half second lets the camera finish its climb from the landing. Its height is
        // compared to three decimals below, so a reading taken in mid-climb would fail.
        f.host.StepSeconds(0.5f);
        float camera = f.Game.cameraPivot!.Transform.Position.Y;
        int score = f.Score, landed = f.Spawner.LandedTofuCount;
        f.Tap(AutoplayBot.FreePoint());
        Assert.True(f.Girl.IsJumping);
        // Waits for the end of the jump, at most 120 frames. No block was sent, so the only thing
        // under her is the block she left.
        Assert.True(f.host.StepUntil(() => !f.Girl.IsJumping, 120));
        f.host.StepSeconds(0.5f);
        Assert.Equal(score, f.Score);
        Assert.Equal(landed, f.Spawner.LandedTofuCount);
        Assert.Equal(camera, f.Game.cameraPivot.Transform.Position.Y, 3);
        Assert.Equal(GameState.Jumping, f.Game.state);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_miss_shows_the_stack_then_reloads_the_main_scene_with_a_fresh_controller_and_updates_the_record()
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        int plays = record.playCount;
        f.BeginRound();
        f.LandJust();
        f.LandJust();
        // Keeps the controller of this round, because f.Game gives the new one after the reload
        // and could not show that the old one is gone.
        var first = f.Game;
        // A block from the side at her feet.
        f.Send(speed: 8f, side: SpawnPositionType.Right);
        Assert.True(f.host.StepUntil(() => first.state == GameState.Result, 600));
        Assert.Contains("Event: Game_FinishGame", Debug.Messages(LogLevel.Info));
        // A video is ready, so a continue is offered first; she declines it.
        Assert.True(f.host.StepUntil(() => SceneManager.IsLoaded(GameScenes.ContinueDialog.SceneName()), 120), "no continue was offered");
        f.host.StepSeconds(0.4f);
        GameHost.TapOn(f.host, "NoButton");
        Assert.True(f.host.StepUntil(() => !first.IsAlive, 60 * 8), "the main scene did not reload");
        // ExistsInstance comes first so that f.Game is not asked for its state while no controller
        // exists between the two scenes.
        Assert.True(f.host.StepUntil(() => GameManager.ExistsInstance && f.Game.state == GameState.Waiting, 600));
        Assert.NotSame(first, f.Game);
        Assert.Equal(0, f.Game.scoreManager!.score);
        Assert.Equal(plays + 1, record.playCount);
        // Two just landings in a row give 1 + 2 = 3 points. The total equals the high score
        // because this is the first round the record has counted.
        Assert.Equal(3, record.highScore);
        Assert.Equal(3, record.totalScore);
        Assert.Equal(2, record.justJumpCount);
        Assert.Equal(PointManager.ownPoint, record.point);
        Assert.True(record.lastPlayTime != TimeStamp.Never);
        // The saved copy holds the round too.
        GameDataManager.Reset();
        Assert.Equal(plays + 1, GameDataManager.GameData.playCount);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_block_that_would_rest_more_than_two_point_eight_above_her_is_a_hit()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        // Three blocks on their way: the newest will rest two blocks above the first.
        f.Send(speed: 4f);
        // The later blocks are slower than the first, so she meets the first while both of them
        // are still on their way.
        f.Send(speed: 2f);
        f.Send(speed: 2f);
        f.JumpOntoNext();
        Assert.Equal(GameState.Result, f.Game.state);
        // The hit takes the place of the landing: the block she came down on gives no point.
        Assert.Equal(0, f.Score);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_shield_block_reflects_the_queued_blocks_on_the_next_hit_and_the_counters_shrink()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.Send(TofuType.Shield);
        f.JumpOntoNext();
        Assert.True(f.Girl.IsShielded);
        Assert.Equal(1, f.Game.shieldRefrectableCount);
        // Read after the shield block has landed and before the next two are sent, so these are
        // the values the counters must come back to.
        int spawned = f.Spawner.spawnCounter, stacked = f.Spawner.stackCounter;
        f.Send(speed: 8f);
        f.Send(speed: 3f, side: SpawnPositionType.Right);
        // She does not jump, so the faster block reaches her first and uses up the shield while
        // the slower one is still queued. The empty queue below shows that the hit clears both
        // blocks, not just the one that touched her.
        Assert.True(f.host.StepUntil(() => !f.Girl.IsShielded, 600), "the shield never took the hit");
        Assert.Equal(GameState.Jumping, f.Game.state);
        Assert.Equal(0, f.Game.shieldRefrectableCount);
        Assert.Equal(spawned, f.Spawner.spawnCounter);
        Assert.Equal(stacked, f.Spawner.stackCounter);
        Assert.Empty(f.Spawner.tofuQueue);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_rocket_block_carries_her_up_twelve_blocks_adding_a_point_for_each_and_she_lands_on_the_last()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.LandJust();
        f.Send(TofuType.Rocket);
        f.JumpOntoNext();
        Assert.Equal(GameState.Rocket, f.Game.state);
        int score = f.Score, landed = f.Spawner.LandedTofuCount;
        Assert.True(f.host.StepUntil(() => f.Game.state == GameState.Jumping, 60 * 10), "the rocket never ended");
        Assert.Equal(landed + Const.RocketJumpCount, f.Spawner.LandedTofuCount);
        // Eleven points on the way, then the landing on the twelfth: 1 plus the running combo's bonus.
        int landing = f.Score - score - (Const.RocketJumpCount - 1);
        Assert.InRange(landing, 1, 1 + GameLogic.ComboBonusScore(1, 0));
        // More than one point is allowed only when the last landing was a just one.
        Assert.True(f.Game.isPrevPerfect || landing == 1);
        f.host.StepSeconds(1f);
        // The test sends nothing after the rocket, so a queued block shows that the game has gone
        // back to spawning by itself.
        Assert.NotEmpty(f.Spawner.tofuQueue);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(12, 20)]
    [InlineData(20, 23)]
    public void The_twentieth_spawn_is_an_item_block_unless_the_reward_slot_takes_it(int rewardSlot, int itemSpawn)
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.Spawner.waitingRewardTofuSpawnCount = rewardSlot;
        var kinds = new List<TofuType>();
        // At this speed the blocks hardly move, so all 24 can be sent without one reaching her and
        // ending the round.
        for (int i = 0; i < 24; i++) kinds.Add(f.Send(speed: 0.01f)!.TofuType);
        for (int i = 0; i < kinds.Count; i++)
        {
            // Spawns count from 1 and the list from 0. With a reward slot of 20 the item moves to
            // spawn 23, and spawn 20 itself must be a Default block, as must spawn 12 in the other
            // case.
            if (i + 1 == itemSpawn) Assert.Contains(kinds[i], new[] { TofuType.Rocket, TofuType.Shield });
            else Assert.Equal(TofuType.Default, kinds[i]);
        }
        f.AssertNoErrors();
    }
}
