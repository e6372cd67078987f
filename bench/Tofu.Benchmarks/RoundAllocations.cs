using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Benchmarks;

public static class RoundAllocations
{
    public static void Run(int rounds, int seed, bool detail)
    {
        Debug.Echo = null;
        using var host = new HeadlessHost(750, 1334, null, seed);
        using var session = AutoplayRunner.Attach(host.Runtime, seed);
        int ended = 0;
        Action<GameManager> onEnd = _ => ended++;
        GameManager.RoundEnded += onEnd;
        GameBootstrap.Start(host.Runtime);
        long total = 0; int frames = 0, allocFrames = 0;
        double inMs = 0, outMs = 0; var clock = System.Diagnostics.Stopwatch.StartNew();
        while (ended < rounds && host.Frame < 2_000_000)
        {
            var before0 = Playing(out var g0);
            int spawn0 = g0?.tofuManager?.spawnCounter ?? 0; int landed0 = g0?.LandedCount ?? 0; var st0 = g0?.state;
            int gc0 = GC.CollectionCount(0);
            double t0 = clock.Elapsed.TotalMilliseconds;
            long a = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long b = GC.GetAllocatedBytesForCurrentThread() - a;
            double dt = clock.Elapsed.TotalMilliseconds - t0;
            var after = Playing(out var g1);
            if (before0 && after && ReferenceEquals(g0, g1)) inMs += dt; else outMs += dt;
            if (before0 && after && ReferenceEquals(g0, g1))
            {
                frames++;
                total += b;
                if (b > 0)
                {
                    allocFrames++;
                    if (detail) Console.WriteLine($"f{host.Frame} gc{GC.CollectionCount(0) - gc0} {b} B state {st0}->{g1!.state} spawns {spawn0}->{g1.tofuManager!.spawnCounter} landed {landed0}->{g1.LandedCount}");
                }
            }
        }
        GameManager.RoundEnded -= onEnd;

        Console.WriteLine($"time in rounds {inMs:F0} ms, outside {outMs:F0} ms; gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} pause {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms");
        Console.WriteLine($"rounds {ended}, in-round frames {frames}, allocated {total} B, {(double)total / Math.Max(1, frames):F1} B/frame, allocating frames {allocFrames} ({100.0 * allocFrames / Math.Max(1, frames):F2} %)");
    }

    static bool Playing(out GameManager? game)
    {
        game = GameManager.ExistsInstance ? GameManager.Instance : null;
        if (game is null) return false;
        var s = game.state;
        return s is GameState.Jumping or GameState.Rocket or GameState.EndRocket or GameState.Continue;
    }
}
