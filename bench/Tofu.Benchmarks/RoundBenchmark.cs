using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Benchmarks;

/// <summary>
/// One headless frame of a round in steady play — a block sliding in, the character standing on
/// the stack — with 50, 500 and 2000 blocks landed. The cost must not grow with the stack.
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
        host = new HeadlessHost();
        GameBootstrap.Start(host.Runtime);
        RoundStack.Begin(host);
        RoundStack.WarmUpSteadyPlay(host);
        RoundStack.Land(host, LandedBlocks);
        RoundStack.SendSlowBlock(host);
        // Let the climb, the effects and the landing animations end, so the measured frames are steady play.
        host.Step(600);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>Builds a round's stack through the game's own stacking code, as quickly as it can be done.</summary>
public static class RoundStack
{
    public static GameManager Game => SceneManager.FindFirstObjectByType<GameManager>() ?? throw new InvalidOperationException("no round controller");

    /// <summary>Plays to the title and presses start.</summary>
    public static void Begin(HeadlessHost host)
    {
        if (!host.StepUntil(() => GameManager.ExistsInstance && Game.state == GameState.Waiting && Game.canvas!.GameObject.ActiveSelf, 2000))
            throw new InvalidOperationException("the title never came");
        host.Tap(AutoplayBot.StartPoint());
        if (!host.StepUntil(() => Game.state == GameState.Jumping, 60)) throw new InvalidOperationException("the round did not start");
        Game.tofuManager!.ResetTofuQueue(true);
        host.Step();
    }

    /// <summary>Lands <paramref name="count"/> blocks: each is sent, reaches the centre and joins the stack; she and the camera follow.</summary>
    public static void Land(HeadlessHost host, int count)
    {
        var game = Game;
        var spawner = game.tofuManager!;
        spawner.spawnData = new SpawnData { intervalMin = 1, intervalMax = 1, speedMin = 5000, speedMax = 5000, spawnPositionType = SpawnPositionType.Left, tofuType = TofuType.Default };
        var body = game.girl!._rigidbody!;
        body.Simulated = false;
        for (int i = 0; i < count; i++)
        {
            spawner.SpawnTofu();
            host.Step();
            spawner.LandingTofu();
        }
        var girl = game.girl!;
        girl.Transform.Position = new Vector3(0f, spawner.TotalTofuSize, 0f);
        body.Simulated = true;
        game.lastLandedHeight = spawner.TotalTofuSize;
        game.cameraPivot!.Climb(spawner.TotalTofuSize, 0.2f);
        host.Step(30);
    }

    /// <summary>
    /// Plays steady frames for a second of real time, then clears the way. The JIT tunes a method by
    /// the calls it sees soon after the method gets hot; without this, stacking thousands of blocks
    /// one per frame is what it sees, and the steady frames measured afterwards run code tuned for
    /// landings: slower the more blocks were stacked, though they do the same work.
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
}
