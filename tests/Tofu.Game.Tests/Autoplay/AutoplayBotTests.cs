using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Autoplay;

/// <summary>
/// The bot as a player stand-in: with a steady finger (no timing error) it must read everything
/// the round shows it and come through; with its normal finger it must aim where its slips do
/// least harm.
/// </summary>
public class AutoplayBotTests
{
    /// <summary>One object sent into an empty round, <c>frame</c> frames after the first.</summary>
    public readonly record struct Send(int frame, TofuType type, float speed, SpawnPositionType side);

    static Send L(int frame, TofuType type, float speed) => new(frame, type, speed, SpawnPositionType.Left);
    static Send R(int frame, TofuType type, float speed) => new(frame, type, speed, SpawnPositionType.Right);

    public static TheoryData<string, Send[]> Waves => new()
    {
        // Thorns whose spikes come first: she must be high as they pass and come down after.
        { "spikes first from the right", new[] { R(0, TofuType.ThornLeft, 7f) } },
        { "spikes first from the left", new[] { L(0, TofuType.ThornRight, 7f) } },
        { "short spikes first, fast", new[] { R(0, TofuType.ThornLeftEnd, 8.5f) } },
        { "spikes at both ends, slow", new[] { L(0, TofuType.ThornCenter, 4.5f) } },
        { "spikes last", new[] { L(0, TofuType.ThornLeft, 6f), R(90, TofuType.ThornRight, 6f) } },
        // A hazard at her feet with nothing else coming: jumped over.
        { "hazard at her feet", new[] { L(0, TofuType.FailObject, 6f) } },
        // A high hazard (sent before the block, so at its height) crossing at the top of the jump
        // that would land just: she has to land earlier, off the centre.
        { "high hazard across the just jump", new[] { R(0, TofuType.OverFailObject, 6f), L(10, TofuType.Default, 7f) } },
        { "fading high hazard across the just jump", new[] { R(0, TofuType.OverDisappearFailGhost, 6f), L(10, TofuType.Default, 7f) } },
        // A hazard sent while a block is on its way crosses where she will stand after landing.
        { "hazard behind the block", new[] { L(0, TofuType.Default, 5f), R(60, TofuType.FailObject, 6f) } },
        { "two blocks close together", new[] { L(0, TofuType.Default, 6f), R(70, TofuType.ThornLeft, 7f) } },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void A_steady_bot_comes_through_what_it_sees(string wave, Send[] sends)
    {
        _ = wave;
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var bot = new AutoplayBot(1) { timingSigma = 0f, lapseChance = 0f };
        bot.Attach(f.host.Runtime);
        int blocks = 0, start = f.host.Frame;
        foreach (var s in sends)
        {
            Assert.True(f.host.StepUntil(() => f.host.Frame >= start + s.frame, 600));
            if (s.type.IsStackable()) blocks++;
            f.Send(s.type, s.speed, s.side);
        }
        // Until everything has been landed on or has flown past her.
        Assert.True(f.host.StepUntil(() => f.Game.state == GameState.Result
            || f.Spawner.tofuQueue.Count == 0 && f.Spawner.failObjectsQueue.All(Passed), 900));
        f.host.Step(60);

        Assert.Equal(GameState.Jumping, f.Game.state);
        Assert.Equal(blocks, f.Game.LandedCount);
        Assert.False(f.Girl.IsJumping);
        bot.Detach();
        f.AssertNoErrors();
    }

    static bool Passed(FailObject hazard) =>
        !EngineObject.Exists(hazard) || hazard.Transform.LocalPosition.X * (hazard.isMoveRight ? 1f : -1f) > 3f;

    [Fact]
    public void A_block_coming_spikes_first_leaves_a_narrow_moment_and_the_bot_aims_at_its_middle()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.Send(TofuType.ThornLeft, 7f, SpawnPositionType.Right);
        f.host.Step();
        var planner = new JumpPlanner();
        Assert.True(planner.Look(f.Girl, f.Spawner));

        var (first, last) = SafeLandings(planner);
        // Early enough to be over the spikes as they pass, late enough to come down after them.
        Assert.InRange(last - first + 1, 3, 10);
        for (int k = 0; k < first - 1; k++)
            Assert.NotEqual(JumpPlanner.Kind.Land, planner.TapAt(k).kind);
        Assert.Equal(JumpPlanner.Kind.Hit, planner.TapAt(first - 1).kind);
        Assert.Equal(JumpPlanner.Kind.Hit, planner.TapAt(last + 1).kind);
        int aim = planner.Plan(1.5f);
        Assert.InRange(aim, first + (last - first) / 2 - 1, first + (last - first + 1) / 2 + 1);
        f.AssertNoErrors();
    }

    [Fact]
    public void With_a_plain_block_the_bot_aims_well_clear_of_the_late_moment_that_would_be_struck()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.Send(TofuType.Default, 4.5f, SpawnPositionType.Left);
        f.host.Step();
        var planner = new JumpPlanner();
        Assert.True(planner.Look(f.Girl, f.Spawner));
        var (first, last) = SafeLandings(planner);
        Assert.Equal(JumpPlanner.Kind.Hit, planner.TapAt(last + 1).kind);

        // The bot's own finger: its spread in steps, and its lapses.
        var finger = new AutoplayBot(1);
        float sigma = finger.timingSigma / Time.FixedUnscaledDeltaTime;
        int aim = planner.Plan(sigma, finger.lapseChance, finger.lapseScale);
        Assert.Equal(JumpPlanner.Kind.Land, planner.TapAt(aim).kind);
        // A late slip of three spreads still lands; an early one of the same still lands or comes back down.
        Assert.True(last - aim >= 3 * sigma, $"aim {aim}, last safe {last}, spread {sigma}");
        Assert.NotEqual(JumpPlanner.Kind.Hit, planner.TapAt(aim - (int)(3 * sigma)).kind);
        // A steady finger goes for the just landing.
        Assert.Equal(LandingType.Just, planner.TapAt(planner.Plan(0f)).landing);
        Assert.True(first < aim);
        f.AssertNoErrors();
    }

    [Fact]
    public void Planning_allocates_nothing()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.Send(TofuType.ThornCenter, 6f, SpawnPositionType.Left);
        f.Send(TofuType.FailObject, 6f, SpawnPositionType.Right);
        f.Send(TofuType.OverFailObject, 7f, SpawnPositionType.Left);
        f.host.Step(20);
        var planner = new JumpPlanner();
        planner.Look(f.Girl, f.Spawner);
        planner.Plan(1.5f);
        planner.Plan(2.4f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            planner.Look(f.Girl, f.Spawner);
            planner.Plan(i % 2 == 0 ? 1.5f : 2.4f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The run of waits (in steps) whose tap lands on the first block.
    static (int first, int last) SafeLandings(JumpPlanner planner)
    {
        int first = -1, last = -1;
        for (int k = 0; k < JumpPlanner.MaxSteps; k++)
        {
            if (planner.TapAt(k).kind != JumpPlanner.Kind.Land)
            {
                if (first >= 0) break;
                continue;
            }
            if (first < 0) first = k;
            last = k;
        }
        Assert.True(first > 0, "no tap lands on the block");
        return (first, last);
    }
}
