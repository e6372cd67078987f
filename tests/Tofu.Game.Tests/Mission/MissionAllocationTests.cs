using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Mission;

/// <summary>
/// Stages played by the bot allocate nothing while they are played: every frame from the chosen
/// stage's start to its clear or its miss, spawns, landings, hazards and the goal count included.
/// </summary>
public class MissionAllocationTests
{
    [Fact]
    public void Autoplayed_stages_allocate_nothing_while_they_are_played()
    {
        using var f = new MissionFixture(seed: 11);
        var host = f.host;
        f.EnterMissions();
        // The bot's own planning, log lines and the network's answers are left out.
        using var probe = new FrameAllocationProbe(host);
        // The first stages are played unmeasured: what a process makes once (first calls, caches,
        // the physics world's buffers growing to a stage's size) is not a stage's.
        f.PlayAttempts(3);
        int warm = f.attempts.Count;
        const int stages = 8;
        int frames = 0, landings = 0, spawns = 0;
        var allocating = new List<(int frame, string what)>();
        for (int i = 0; i < 400_000 && f.attempts.Count < warm + stages; i++)
        {
            var m = f.Manager;
            bool before = m is { state: GameState.Jumping };
            int landed = m?.LandedCount ?? 0, spawned = m?.tofuManager?.spawnCounter ?? 0;
            long allocated = probe.Step();
            var after = f.Manager;
            if (!before || after is not { state: GameState.Jumping } || !ReferenceEquals(m, after)) continue;
            frames++;
            landings += after.LandedCount - landed;
            spawns += Math.Max(0, after.tofuManager!.spawnCounter - spawned);
            if (!probe.Logged && allocated > 0)
                allocating.Add((host.Frame, $"frame {host.Frame}: {allocated} B (stage {after.stage}, landed {landed}->{after.LandedCount})"));
        }
        allocating.RemoveAll(a => probe.PostedAnAnswer(a.frame));
        Assert.Equal(warm + stages, f.attempts.Count);
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {frames} in-stage frames allocated:\n" + string.Join("\n", allocating.Take(20).Select(a => a.what)));
        // Real play was measured: stages with their blocks and hazards, and their landings.
        Assert.True(landings >= 50 && spawns > landings, $"{frames} frames, {spawns} spawns, {landings} landings");
        f.AssertNoErrors();
    }
}
