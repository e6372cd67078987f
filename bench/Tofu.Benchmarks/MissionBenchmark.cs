using BenchmarkDotNet.Attributes;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Benchmarks;

/// <summary>
/// Frames of a mission stage in real play: the bot enters the first mission from the title,
/// chooses its first stage and plays it, blocks, landings and the goal count as they come. Each
/// iteration starts a fresh game and measures <see cref="Frames"/> frames of that stage.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class MissionStageBenchmark
{
    /// <summary>Frames measured per iteration; the seed's first stage lasts longer than this.</summary>
    public const int Frames = 500;
    const int Seed = 7;
    const int Mission = 1;

    HeadlessHost host = null!;
    IDisposable session = null!;

    [IterationSetup]
    public void StartStage()
    {
        Debug.Echo = null;
        host = new HeadlessHost(750, 1334, null, Seed);
        GameBootstrap.Start(host.Runtime);
        session = AutoplayRunner.Attach(host.Runtime, Seed, Mission);
        if (!host.StepUntil(() => MissionManager.ExistsInstance && MissionManager.Instance!.state == GameState.Jumping, 6000))
            throw new InvalidOperationException("the bot never started a stage");
        // Past the stage's first frames (its start makes ready what the selection has not).
        host.Step(30);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) host.Step();
    }

    [IterationCleanup]
    public void EndStage()
    {
        var state = MissionManager.ExistsInstance ? MissionManager.Instance!.state : GameState.None;
        session.Dispose();
        host.Dispose();
        // Frames after the clear or the miss would be the clear screen or the result view, not play.
        if (state != GameState.Jumping)
            throw new InvalidOperationException($"the stage ended within the measured frames (state {state})");
    }
}
