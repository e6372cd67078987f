using Tofu.Engine;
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
        // The bot's own planning, log lines and the network's answers are left out.
        using var probe = new FrameAllocationProbe(host);
        // The first round is played unmeasured: what a process makes once (first calls, caches) is not the round's.
        run.Play(1, _ => { });

        const int rounds = 4;
        int frames = 0, logged = 0, spawns = 0, landings = 0, hazards = 0;
        var allocating = new List<(int frame, string what)>();
        for (int i = 0; i < 400_000 && run.RoundsEnded < 1 + rounds; i++)
        {
            bool before = InRound(out var game);
            int spawned = game?.tofuManager?.spawnCounter ?? 0, landed = game?.LandedCount ?? 0;
            long allocated = probe.Step();
            if (!before || !InRound(out var after) || !ReferenceEquals(game, after)) continue;
            frames++;
            var spawner = after!.tofuManager!;
            spawns += Math.Max(0, spawner.spawnCounter - spawned);
            landings += after.LandedCount - landed;
            if (spawner.failObjectsQueue.Count > 0) hazards++;
            if (probe.Logged) logged++;
            else if (allocated > 0)
                allocating.Add((host.Frame, $"frame {host.Frame}: {allocated} B ({after.state}, spawns {spawned}->{spawner.spawnCounter}, landed {landed}->{after.LandedCount})"));
        }

        allocating.RemoveAll(a => probe.PostedAnAnswer(a.frame));
        Assert.Equal(1 + rounds, run.RoundsEnded);
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {frames} in-round frames allocated:\n" + string.Join("\n", allocating.Take(20).Select(a => a.what)));
        // The rounds measured were real play, and nearly all of it was looked at.
        Assert.True(landings >= 40 && spawns > landings && hazards > 0, $"{frames} frames, {spawns} spawns, {landings} landings, {hazards} frames with hazards");
        Assert.True(logged < frames / 100, $"{logged} of {frames} frames wrote to the log");
        Assert.Empty(host.Errors);
    }
}
