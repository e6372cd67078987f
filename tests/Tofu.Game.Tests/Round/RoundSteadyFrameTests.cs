/*
 * Guards the cost of a frame on a tall stack: the walked objects must not grow in number, and
 * steady play must not allocate. Both tests stop the girl's body, build the stack with Stack, and
 * step until the scene has settled before they measure.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game.Tests.Round;

public class RoundSteadyFrameTests
{
    // Blocks join the stack through the spawner's own stacking, one per frame.
    static void Stack(RoundFixture f, int count)
    {
        var spawner = f.Spawner;
        for (int i = 0; i < count; i++)
        {
            f.Send(speed: 5000f);
            f.host.Step();
            // Lands the block directly, so no jump is needed and the height depends only on count.
            spawner.LandingTofu();
        }
    }

    [Fact]
    public void What_a_frame_walks_stays_the_same_as_the_stack_grows()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        f.Girl._rigidbody!.Simulated = false;
        var runtime = f.host.Runtime;
        Stack(f, 30);
        f.host.Step(120);
        // Measured at 30 blocks and again at 90, so a single collider kept per block would show up
        // as 60 more.
        var low = (runtime.Physics.ColliderCount, runtime.Physics.BodyCount, runtime.BehaviourCount);

        Stack(f, 60);
        f.host.Step(120);

        // Deep blocks keep no collider or body, and their pictures rest out of the per-frame walk.
        Assert.Equal(low, (runtime.Physics.ColliderCount, runtime.Physics.BodyCount, runtime.BehaviourCount));
        var landed = f.Spawner.landedTofuList;
        var pictures = new List<SpriteRenderer>();
        // Only blocks deeper than animatorDestroyDistance from the top must rest; the newest ones
        // are left out.
        for (int i = 0; i < landed.Count - f.Spawner.animatorDestroyDistance; i++)
        {
            pictures.Clear();
            landed[i].GameObject.GetComponentsInChildren(pictures);
            Assert.NotEmpty(pictures);
            Assert.All(pictures, p => Assert.True(p.Resting));
        }
        Assert.True(RenderRegistry.RestingCount >= 3 * (landed.Count - f.Spawner.animatorDestroyDistance));
        Assert.True(RenderRegistry.Sprites.Count < 120);
        f.AssertNoErrors();
    }

    [Fact]
    public void Steady_play_on_a_tall_stack_allocates_nothing_per_frame()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var spawner = f.Spawner;
        var body = f.Girl._rigidbody!;
        body.Simulated = false;
        Stack(f, 60);
        // She is moved to the top before her body is simulated again; otherwise physics would
        // start with her at the foot of the stack.
        f.Girl.Transform.Position = new Vector3(0f, spawner.TotalTofuSize, 0f);
        body.Simulated = true;
        f.Game.lastLandedHeight = spawner.TotalTofuSize;
        f.Game.cameraPivot!.Climb(spawner.TotalTofuSize, 0.2f);
        f.Send(speed: 0.001f, side: SpawnPositionType.Right);
        // One-time allocations and the camera's climb are over before counting starts, and the
        // very slow block keeps the round waiting.
        f.host.Step(600);
        Assert.Equal(GameState.Jumping, f.Game.state);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        f.AssertNoErrors();
    }
}
