/*
 * Pins down the numbers of the round's rules and the components that act on the clock, gravity and
 * application pauses. The theories call GameLogic's pure calculations with values on both sides of
 * each threshold. The later tests start a headless host, add one component to a new object and
 * step a frame before using it, then check the engine's state or log.
 */
using Tofu.Engine;

namespace Tofu.Game.Tests.Round;

public class GameLogicTests
{
    /// <summary>
    /// The additional value is not simply added to the bonus: combo 12 gives 5, and with 5
    /// additional it gives 7, not 10. Combo 15 with 5 reaches 10, which 40 with 9 does not pass.
    /// Negative input still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 2)]
    [InlineData(9, 0, 4)]
    [InlineData(10, 0, 5)]
    [InlineData(12, 0, 5)]
    [InlineData(12, 5, 7)]
    [InlineData(15, 5, 10)]
    [InlineData(40, 5, 10)]
    [InlineData(40, 9, 10)]
    [InlineData(-3, 0, 1)]
    [InlineData(3, -20, 1)]
    public void Combo_bonus_follows_the_table_up_to_its_cap(int combo, int additional, int bonus) =>
        Assert.Equal(bonus, GameLogic.ComboBonusScore(combo, additional));

    [Fact]
    public void Without_power_up_the_just_landings_in_a_row_score_the_known_bonus_run()
    {
        // The k-th just landing in a row reads combo k − 2; the first earns nothing extra.
        var bonuses = new List<int>();
        for (int k = 2; k <= 13; k++) bonuses.Add(GameLogic.ComboBonusScore(k - 2, 0));
        // Each bonus n below 5 lasts for n landings: 1 once, 2 twice, 3 three times, 4 four times.
        // Combo 10 is the first to give 5.
        Assert.Equal(new[] { 1, 2, 2, 3, 3, 3, 4, 4, 4, 4, 5, 5 }, bonuses);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(25, true)]
    public void Fever_begins_at_ten(int combo, bool fever) => Assert.Equal(fever, GameLogic.CheckFever(combo));

    /// <summary>
    /// Each full five points add 0.004: score 99 has 19 steps, giving 1.076. Score 1000 has 200
    /// steps and reaches the cap of 1.8; negative scores stay at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 1.004f)]
    [InlineData(99, 1.076f)]
    [InlineData(1000, 1.8f)]
    [InlineData(5000, 1.8f)]
    [InlineData(-10, 1f)]
    public void Speed_grows_every_five_points_up_to_one_point_eight(int score, float speed) =>
        Assert.Equal(speed, GameLogic.TimeScaleOf(score), 4);

    /// <summary>
    /// The next line lies strictly above the score, so standing on a line gives the following one:
    /// 50 leads to 100, and 30 leads to 50 under gravity.
    /// </summary>
    [Theory]
    [InlineData(0, false, 50)]
    [InlineData(49, false, 50)]
    [InlineData(50, false, 100)]
    [InlineData(0, true, 10)]
    [InlineData(29, true, 30)]
    [InlineData(30, true, 50)]
    [InlineData(120, true, 150)]
    public void Next_score_line(int score, bool gravity, int line) =>
        Assert.Equal(line, GameLogic.NextScoreLineScore(score, 999, gravity));

    /// <summary>
    /// Without gravity a line pays a tenth of its score, up to 30 coins. With gravity it pays 5 at
    /// 20 and 10 from 30 on.
    /// </summary>
    [Theory]
    [InlineData(50, false, 5)]
    [InlineData(100, false, 10)]
    [InlineData(300, false, 30)]
    [InlineData(1000, false, 30)]
    [InlineData(20, true, 5)]
    [InlineData(30, true, 10)]
    [InlineData(50, true, 10)]
    [InlineData(100, true, 10)]
    public void Score_line_coins(int line, bool gravity, int coins) =>
        Assert.Equal(coins, GameLogic.ScoreLineBonus(line, gravity));

    [Fact]
    public void The_clock_changes_speed_with_the_physics_step_and_resets_to_the_speed_at_start()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Clock");
        var clock = go.AddComponent<TimeManager>();
        host.Step();
        // Score 500 is 100 steps of 0.004, so the scale is 1.4 and the physics step grows with it
        // to 0.028. Stop changes only the scale; Reset restores both.
        GameLogic.ChangeTimeScale(500);
        Assert.Equal(1.4f, Time.TimeScale, 4);
        Assert.Equal(0.02f * 1.4f, Time.FixedDeltaTime, 5);
        clock.Stop();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0.02f * 1.4f, Time.FixedDeltaTime, 5);
        clock.Reset();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        Assert.Contains("Time:stop", Debug.Messages(LogLevel.Info));
        Assert.Contains("Time:Reset to 0.02", Debug.Messages(LogLevel.Info));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Gravity_changes_only_its_height_component_and_comes_back()
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        // Set before the component exists, so that this is the gravity it comes back to. The
        // sideways 0.5 would expose a change that overwrote the whole vector.
        physics.Gravity = new System.Numerics.Vector2(0.5f, -9.81f);
        var gravity = new GameObject("Gravity").AddComponent<GravityManager>();
        host.Step();
        gravity.ChangeGravity(-20f);
        Assert.Equal(new System.Numerics.Vector2(0.5f, -20f), physics.Gravity);
        Assert.Equal(-20f, physics.Gravity3D.Y);
        gravity.Reset();
        Assert.Equal(new System.Numerics.Vector2(0.5f, -9.81f), physics.Gravity);
        Assert.Equal(-9.81f, gravity.DefaultGravity, 4);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Returning_to_the_foreground_logs_login_and_going_away_does_not()
    {
        using var host = new HeadlessHost();
        new GameObject("Checker").AddComponent<GamePlayChecker>();
        host.Step();
        host.Runtime.SetApplicationPaused(true);
        // Checked before the return, because the log keeps its messages and a later check could
        // not tell which call wrote the line.
        Assert.DoesNotContain("Event: Login", Debug.Messages(LogLevel.Info));
        host.Runtime.SetApplicationPaused(false);
        Assert.Contains("Event: Login", Debug.Messages(LogLevel.Info));
        Assert.Empty(host.Errors);
    }
}
