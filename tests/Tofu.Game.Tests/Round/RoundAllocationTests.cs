using System.Reflection;
using Tofu.Engine;
using Tofu.Platform;
using Tofu.Game.Tests.Autoplay;

namespace Tofu.Game.Tests.Round;

/// <summary>
/// Whole rounds played by the bot allocate nothing from the start tap to the hit: every frame of
/// them, spawns, landings, items, hazards and effects included. Measured per thread, so the test
/// project runs without background collections (one running during a frame shows up in its count).
/// </summary>
public class RoundAllocationTests
{
    static bool InRound(out GameManager? game)
    {
        game = GameManager.ExistsInstance ? GameManager.Instance : null;
        return game?.state is GameState.Jumping or GameState.Rocket or GameState.EndRocket;
    }

    [Fact]
    public void Autoplayed_rounds_allocate_nothing_from_the_start_tap_to_the_hit()
    {
        using var run = new AutoplayedRun(seed: 7);
        var host = run.host;
        // The bot stands in for the player: what its own planning makes is not the game's.
        var injectorField = typeof(Runtime).GetField("injectedInput", BindingFlags.Instance | BindingFlags.NonPublic);
        var bot = Assert.IsType<Runtime.InputInjector>(injectorField?.GetValue(host.Runtime));
        long botBytes = 0;
        host.Runtime.SetInputInjector((ref InputFrame pointer, Span<bool> keys) =>
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            bot(ref pointer, keys);
            botBytes += GC.GetAllocatedBytesForCurrentThread() - start;
        });
        // A frame that writes to the log may make its line (an event reported, a warning); those are left out.
        int lines = 0;
        Action<LogEntry> onLine = _ => lines++;
        Debug.MessageLogged += onLine;
        // The advertising network's answers (the next video loaded while a continued round plays) are
        // the phone's work: the frame that posts one, the one before its delivery, is left out too.
        var answerFrames = new HashSet<int>(1024);
        var network = AdMediation.StandIn!;
        Action<string, AdInfo> onLoaded = (_, _) => answerFrames.Add(host.Frame);
        Action<string, AdError> onLoadFailed = (_, _) => answerFrames.Add(host.Frame);
        network.Rewarded.Loaded += onLoaded;
        network.Interstitial.Loaded += onLoaded;
        network.Rewarded.LoadFailed += onLoadFailed;
        network.Interstitial.LoadFailed += onLoadFailed;
        try
        {
            // The first round is played unmeasured: what a process makes once (first calls, caches) is not the round's.
            run.Play(1, _ => { });

            const int rounds = 4;
            int frames = 0, logged = 0, spawns = 0, landings = 0, hazards = 0;
            var allocating = new List<(int frame, string what)>();
            for (int i = 0; i < 400_000 && run.RoundsEnded < 1 + rounds; i++)
            {
                bool before = InRound(out var game);
                int spawned = game?.tofuManager?.spawnCounter ?? 0, landed = game?.LandedCount ?? 0;
                lines = 0;
                botBytes = 0;
                long start = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - start - botBytes;
                if (!before || !InRound(out var after) || !ReferenceEquals(game, after)) continue;
                frames++;
                var spawner = after!.tofuManager!;
                spawns += Math.Max(0, spawner.spawnCounter - spawned);
                landings += after.LandedCount - landed;
                if (spawner.failObjectsQueue.Count > 0) hazards++;
                if (lines > 0) logged++;
                else if (allocated > 0)
                    allocating.Add((host.Frame, $"frame {host.Frame}: {allocated} B ({after.state}, spawns {spawned}->{spawner.spawnCounter}, landed {landed}->{after.LandedCount})"));
            }

            allocating.RemoveAll(a => answerFrames.Contains(a.frame + 1));
            Assert.Equal(1 + rounds, run.RoundsEnded);
            Assert.True(allocating.Count == 0, $"{allocating.Count} of {frames} in-round frames allocated:\n" + string.Join("\n", allocating.Take(20).Select(a => a.what)));
            // The rounds measured were real play, and nearly all of it was looked at.
            Assert.True(landings >= 40 && spawns > landings && hazards > 0, $"{frames} frames, {spawns} spawns, {landings} landings, {hazards} frames with hazards");
            Assert.True(logged < frames / 100, $"{logged} of {frames} frames wrote to the log");
        }
        finally
        {
            Debug.MessageLogged -= onLine;
            network.Rewarded.Loaded -= onLoaded;
            network.Interstitial.Loaded -= onLoaded;
            network.Rewarded.LoadFailed -= onLoadFailed;
            network.Interstitial.LoadFailed -= onLoadFailed;
        }
        Assert.Empty(host.Errors);
    }
}
