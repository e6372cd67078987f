using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Benchmarks;

/// <summary>
/// One headless frame of a round in steady play — a block sliding in, the character standing on
/// the top of the stack — with 50, 500 and 2000 blocks landed. The cost must not grow with the stack.
/// </summary>
[MemoryDiagnoser]
public class RoundBenchmark
{
    HeadlessHost host = null!;

    [Params(50, 500, 2000)]
    public int LandedBlocks;

    [GlobalSetup]
    public void Setup()
    {
        Debug.Echo = null;
        host = RoundStack.SteadyPlay(LandedBlocks);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// Frames of real play: the bot's first round of a seed, spawns, landings, combos, items and
/// hazards as they come. Each iteration starts a fresh game and measures <see cref="Frames"/>
/// frames of its first round.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class AutoplayRoundBenchmark
{
    /// <summary>Frames measured per iteration; the seed's first round lasts well over this many.</summary>
    public const int Frames = 3000;
    const int Seed = 7;

    HeadlessHost host = null!;
    IDisposable session = null!;

    [IterationSetup]
    public void StartRound()
    {
        Debug.Echo = null;
        host = new HeadlessHost(750, 1334, null, Seed);
        session = AutoplayRunner.Attach(host.Runtime, Seed);
        GameBootstrap.Start(host.Runtime);
        if (!host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Jumping, 3000))
            throw new InvalidOperationException("the bot never started a round");
        // Past the round's first frame (the start itself builds what the title has not).
        host.Step(30);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }

    [IterationCleanup]
    public void EndRound()
    {
        var state = GameManager.ExistsInstance ? GameManager.Instance!.state : GameState.None;
        session.Dispose();
        host.Dispose();
        // Frames after the hit would be the result view, not play.
        if (state is not (GameState.Jumping or GameState.Rocket or GameState.EndRocket))
            throw new InvalidOperationException($"the round ended within the measured frames (state {state})");
    }
}

/// <summary>Builds a round's stack through real landings: each block comes to rest under her and she comes down on it.</summary>
public static class RoundStack
{
    /// <summary>Speed of the blocks sent: one passes under her rising jump and rests on the centre line before she comes down.</summary>
    const float BlockSpeed = 20f;

    public static GameManager Game => SceneManager.FindFirstObjectByType<GameManager>() ?? throw new InvalidOperationException("no round controller");

    /// <summary>
    /// A fresh game in steady play: <paramref name="blocks"/> blocks landed for real, she stands on
    /// the top and a block slides in that takes minutes to arrive.
    /// </summary>
    public static HeadlessHost SteadyPlay(int blocks)
    {
        var host = new HeadlessHost();
        GameBootstrap.Start(host.Runtime);
        Begin(host);
        WarmUpSteadyPlay(host);
        Land(host, blocks);
        SendSlowBlock(host);
        // Let the climb, the effects and the landing animations end, so the measured frames are steady play.
        host.Step(600);
        AssertStandingOnTop(blocks);
        return host;
    }

    /// <summary>Plays to the title and presses start; the spawner then sends nothing of its own.</summary>
    public static void Begin(HeadlessHost host)
    {
        if (!host.StepUntil(() => GameManager.ExistsInstance && Game.state == GameState.Waiting && Game.canvas!.GameObject.ActiveSelf, 2000))
            throw new InvalidOperationException("the title never came");
        host.Tap(AutoplayBot.StartPoint());
        if (!host.StepUntil(() => Game.state == GameState.Jumping, 60)) throw new InvalidOperationException("the round did not start");
        var spawner = Game.tofuManager!;
        spawner.ResetTofuQueue(true);
        // Plain blocks only: no reward or item block turns up among the ones sent.
        spawner.isSpawnedRewardTofu = true;
        spawner.last_item_over = false;
        host.Step();
    }

    /// <summary>
    /// Lands <paramref name="count"/> blocks as a player does: she jumps, the block slides in under
    /// her, rests on the centre line, and she comes down on it — a counted landing, with its score,
    /// its effects and the camera's climb.
    /// </summary>
    public static void Land(HeadlessHost host, int count)
    {
        var game = Game;
        var spawner = game.tofuManager!;
        var girl = game.girl!;
        var row = new SpawnData { intervalMin = 1, intervalMax = 1, speedMin = BlockSpeed, speedMax = BlockSpeed, spawnPositionType = SpawnPositionType.Left, tofuType = TofuType.Default };
        for (int i = 0; i < count; i++)
        {
            int landed = game.LandedCount;
            Await(host, () => !girl.IsJumping && girl._rigidbody is { } b && MathF.Abs(b.Velocity.Y) < 1e-3f, 240, "she never stood still");
            host.Tap(AutoplayBot.FreePoint());
            Await(host, () => girl.IsJumping, 10, "the tap did not make her jump");
            spawner.spawnData = row;
            spawner.SpawnTofu();
            Await(host, () => game.LandedCount > landed || game.state != GameState.Jumping, 240, "she never came down");
            if (game.state != GameState.Jumping || game.LandedCount != landed + 1)
                throw new InvalidOperationException($"landing {i + 1} failed: state {game.state}, landed {game.LandedCount}");
        }
        Await(host, () => !girl.IsJumping, 240, "she never stood still");
        host.Step(30);
    }

    /// <summary>She stands on the top of a stack of <paramref name="blocks"/> blocks, each resting on the centre line.</summary>
    public static void AssertStandingOnTop(int blocks)
    {
        var game = Game;
        var spawner = game.tofuManager!;
        var girl = game.girl!;
        var body = girl._rigidbody!;
        if (game.state != GameState.Jumping) throw new InvalidOperationException($"the round is over (state {game.state})");
        if (spawner.LandedTofuCount != blocks) throw new InvalidOperationException($"{spawner.LandedTofuCount} blocks landed, not {blocks}");
        var top = spawner.landedTofuList[^1];
        float topY = top.Transform.Position.Y + spawner.TofuSize;
        float feet = girl.Transform.Position.Y;
        if (girl.IsJumping || MathF.Abs(body.Velocity.Y) > 1e-3f || MathF.Abs(feet - topY) > 0.05f)
            throw new InvalidOperationException($"she is not standing on the top: feet at {feet}, top at {topY}, velocity {body.Velocity.Y}");
        foreach (var t in spawner.landedTofuList)
            if (t.Transform.LocalPosition.X != 0f) throw new InvalidOperationException($"a block rests off the centre line, at x {t.Transform.LocalPosition.X}");
    }

    /// <summary>
    /// Plays steady frames for a second of real time, then clears the way. The JIT tunes a method by
    /// the calls it sees soon after the method gets hot; without this, the landings of the set-up are
    /// what it sees, and the steady frames measured afterwards run code tuned for landings: slower
    /// the more blocks were stacked, though they do the same work.
    /// </summary>
    public static void WarmUpSteadyPlay(HeadlessHost host)
    {
        SendSlowBlock(host);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1000) host.Step(10);
        Game.tofuManager!.ResetTofuQueue(true);
        host.Step();
    }

    /// <summary>A block that takes minutes to arrive: the frames after it are steady play.</summary>
    public static void SendSlowBlock(HeadlessHost host)
    {
        var spawner = Game.tofuManager!;
        spawner.spawnData = new SpawnData { intervalMin = 1, intervalMax = 1, speedMin = 0.001f, speedMax = 0.001f, spawnPositionType = SpawnPositionType.Right, tofuType = TofuType.Default };
        spawner.SpawnTofu();
        host.Step();
    }

    static void Await(HeadlessHost host, Func<bool> condition, int maxFrames, string failure)
    {
        if (!host.StepUntil(condition, maxFrames)) throw new InvalidOperationException(failure);
    }
}
