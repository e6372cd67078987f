using BenchmarkDotNet.Attributes;
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;

namespace Tofu.Benchmarks;

/// <summary>
/// One headless frame of steady round play with the music on and a busy share of effects started
/// in it (combo chimes, jumps, landings, a limited score-line sound). Playing sounds must add no
/// allocation to the frame.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmark
{
    HeadlessHost host = null!;
    SoundManager sound = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Debug.Echo = null;
        host = RoundStack.SteadyPlay(50);
        sound = SoundManager.Instance ?? throw new InvalidOperationException("no sound manager");
        if (sound.bgmSource?.IsPlaying != true) throw new InvalidOperationException("the title's music is not playing");
        // Every pool reaches its size before the measured frames.
        for (int i = 0; i < 1200; i++) FrameWithSounds();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutSounds() => host.Step();

    [Benchmark]
    public void FrameWithSounds()
    {
        if (frame % 6 == 0) sound.PlaySE(GameManager.ComboSoundName(frame / 6 % 12));
        if (frame % 20 == 0) sound.PlaySE(GameSounds.Jump);
        if (frame % 20 == 10) sound.PlaySE(GameSounds.Landing);
        if (frame % 4 == 0) sound.PlaySE(GameSounds.ScoreLine, 2);
        frame++;
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
