using System.Reflection;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Benchmarks;

/// <summary>
/// Bytes allocated in the frames of real rounds (the bot playing a seed's run, from the start tap
/// to the hit), counted per frame on the game's thread: `--allocations ROUNDS SEED [--detail]`.
/// The bot's own planning and the frames that write to the log are counted apart as well, since
/// neither is the round's play. The code warm-up the splash starts is let finish before the first
/// round, as it does on screen. Run with DOTNET_gcConcurrent=0 for exact figures: a background
/// collection running during a frame shows up in that frame's count.
/// </summary>
public static class RoundAllocations
{
    public static void Run(int rounds, int seed, bool detail)
    {
        Debug.Echo = null;
        using var host = new HeadlessHost(750, 1334, null, seed);
        using var session = AutoplayRunner.Attach(host.Runtime, seed);
        WrapBot(host.Runtime);
        int ended = 0, lines = 0;
        Action<GameManager> onEnd = g => { ended++; if (detail) Console.WriteLine($"end: landed {g.LandedCount} children {g.tofuManager!.tofuGroup?.ChildCount} spawns {g.tofuManager!.spawnCounter}" + AllPools(g.tofuManager!)); };
        Action<LogEntry> onLine = _ => lines++;
        GameManager.RoundEnded += onEnd;
        Debug.MessageLogged += onLine;
        GameBootstrap.Start(host.Runtime);
        long total = 0, bot = 0, logged = 0;
        int frames = 0, allocating = 0, playAllocating = 0;
        double inMs = 0, outMs = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (ended < rounds && host.Frame < 2_000_000)
        {
            bool before = Playing(out var game);
            // Frames run here far faster than the screen's: the compile the splash starts would run
            // on into the first round, where at 60 frames a second it ends during the splash.
            if (!before) WaitForWarmUp();
            int spawned = game?.tofuManager?.spawnCounter ?? 0, landed = game?.LandedCount ?? 0;
            lines = 0;
            long botBefore = botTotal;
            double t0 = clock.Elapsed.TotalMilliseconds;
            int gcBefore = GC.CollectionCount(0);
            long a = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            double dt = clock.Elapsed.TotalMilliseconds - t0;
            bool inRound = before && Playing(out var after) && ReferenceEquals(game, after);
            if (!inRound)
            {
                outMs += dt;
                continue;
            }
            inMs += dt;
            frames++;
            total += bytes;
            long botNow = botTotal - botBefore;
            bot += botNow;
            if (bytes > 0) allocating++;
            if (lines > 0) logged += bytes - botNow;
            else if (bytes - botNow > 0)
            {
                playAllocating++;
                if (detail) Console.WriteLine($"frame {host.Frame}: gc {GC.CollectionCount(0) - gcBefore} {bytes - botNow} B ({game!.state}, spawns {spawned}->{game.tofuManager!.spawnCounter}, landed {landed}->{game.LandedCount}){OnDemand(game.tofuManager)}");
            }
        }
        GameManager.RoundEnded -= onEnd;
        Debug.MessageLogged -= onLine;

        long play = total - bot - logged;
        Console.WriteLine($"time in rounds {inMs:F0} ms, outside {outMs:F0} ms; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms");
        Console.WriteLine($"rounds {ended}, in-round frames {frames}: allocated {total} B, {(double)total / Math.Max(1, frames):F2} B/frame, allocating frames {allocating} ({100.0 * allocating / Math.Max(1, frames):F3} %)");
        Console.WriteLine($"  the bot's planning {bot} B; frames that wrote to the log {logged} B; the rest of play {play} B in {playAllocating} frames ({(double)play / Math.Max(1, frames):F2} B/frame)");
    }

    static long botTotal;

    static void WaitForWarmUp()
    {
        while (CodeWarmUp.Started && !CodeWarmUp.Finished) Thread.Sleep(5);
    }
    static string AllPools(TofuManager manager)
    {
        var field = typeof(TofuManager).GetField("pools", BindingFlags.Instance | BindingFlags.NonPublic);
        if (field?.GetValue(manager) is not Dictionary<Prefab, TemplatePool> pools) return "";
        var text = "";
        foreach (var pool in pools.Values)
            text += $" {pool.Template.Path} made {pool.Created} most {pool.MostInUse};";
        return text;
    }

    // The pools that had to build a copy during play so far, with how many.
    static string OnDemand(TofuManager manager)
    {
        var field = typeof(TofuManager).GetField("pools", BindingFlags.Instance | BindingFlags.NonPublic);
        if (field?.GetValue(manager) is not Dictionary<Prefab, TemplatePool> pools) return "";
        var text = "";
        foreach (var pool in pools.Values)
            if (pool.BuiltOnDemand > 0) text += $" {pool.Template.Path} built {pool.BuiltOnDemand} (made {pool.Created}, most in use {pool.MostInUse})";
        return text;
    }

    // Counts what the bot's input step allocates, by wrapping the injector it set.
    static void WrapBot(Runtime runtime)
    {
        var field = typeof(Runtime).GetField("injectedInput", BindingFlags.Instance | BindingFlags.NonPublic);
        if (field?.GetValue(runtime) is not Runtime.InputInjector bot) return;
        runtime.SetInputInjector((ref InputFrame pointer, Span<bool> keys) =>
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            bot(ref pointer, keys);
            botTotal += GC.GetAllocatedBytesForCurrentThread() - start;
        });
    }

    static bool Playing(out GameManager? game)
    {
        game = GameManager.ExistsInstance ? GameManager.Instance : null;
        return game?.state is GameState.Jumping or GameState.Rocket or GameState.EndRocket;
    }
}
