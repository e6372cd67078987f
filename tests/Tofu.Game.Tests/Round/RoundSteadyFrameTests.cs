using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game.Tests.Round;

public class RoundSteadyFrameTests
{
    [Fact]
    public void Steady_play_on_a_tall_stack_allocates_nothing_per_frame()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var spawner = f.Spawner;
        var body = f.Girl._rigidbody!;
        body.Simulated = false;
        // Blocks join the stack through the spawner's own stacking, one per frame.
        for (int i = 0; i < 60; i++)
        {
            f.Send(speed: 5000f);
            f.host.Step();
            spawner.LandingTofu();
        }
        f.Girl.Transform.Position = new Vector3(0f, spawner.TotalTofuSize, 0f);
        body.Simulated = true;
        f.Game.lastLandedHeight = spawner.TotalTofuSize;
        f.Game.cameraPivot!.Climb(spawner.TotalTofuSize, 0.2f);
        f.Send(speed: 0.001f, side: SpawnPositionType.Right);
        f.host.Step(600);
        Assert.Equal(GameState.Jumping, f.Game.state);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        f.AssertNoErrors();
    }
}
