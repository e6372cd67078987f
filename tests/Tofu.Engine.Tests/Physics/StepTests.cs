/*
 * Checks 2D physics stepping through a headless host: how many fixed steps fit into a second,
 * which gravity applies, and whether stepping allocates. The tests create the host first, build a
 * scene with the PhysicsFixture helpers, advance frames and then read counters, positions or
 * velocities back. Hopper keeps landings coming, so that the allocation test measures steps in
 * which collision callbacks run.
 */
using System.Numerics;
using Tofu.Engine;
using static Tofu.Engine.Tests.Physics.PhysicsFixture;

namespace Tofu.Engine.Tests.Physics;

public sealed class StepTests
{
    [Theory]
    [InlineData(1.0f, 50)]
    [InlineData(1.8f, 50)]
    [InlineData(0f, 0)]
    public void StepsPerRealSecondStayTheSameWhenTheStepScalesWithTheClock(float scale, int expected)
    {
        using var host = new HeadlessHost();
        var (girl, _, _) = Box("Girl", new Vector2(0, 10));
        host.Step();
        var world = host.Runtime.Physics;
        int before = world.StepCount;
        float y = girl.Transform.Position.Y;
        Time.TimeScale = scale;
        // At scale 1.8 the step becomes 0.036 s, and 1.8 game seconds / 0.036 is again 50 steps.
        // Scale 0 leaves the step alone, since it would otherwise become zero.
        if (scale > 0) Time.FixedDeltaTime = 0.02f * scale;

        host.Step(60);

        Assert.InRange(world.StepCount - before, expected - 1, expected + 1);
        if (scale == 0) Assert.Equal(y, girl.Transform.Position.Y);
        else
        {
            // One real second is `scale` game seconds of falling: ½·g·t² plus the head start.
            float fallen = y - girl.Transform.Position.Y;
            // Distance grows with the square of time, so dividing by scale² brings both running
            // cases near ½·9.81 ≈ 4.9.
            Assert.InRange(fallen / (scale * scale), 4.2f, 5.6f);
        }
    }

    [Fact]
    public void GravitySettingsAreThoseOfTheRunningEngine()
    {
        using (var host = new HeadlessHost())
        {
            Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
            Assert.Equal(new Vector3(0, -9.81f, 0), Physics2D.Physics3DGravity);
            Physics2D.Physics3DGravity = new Vector3(0, -20, 0);
            Physics2D.Gravity = new Vector2(0, -20);
            var (girl, body, _) = Box("Girl", Vector2.Zero, gravityScale: 0.5f);
            host.StepSeconds(1);
            // Gravity of -20 at half scale gives about -10 after one second.
            Assert.InRange(body.Velocity.Y, -10.5f, -9.5f);
        }
        // Gravity set under the first host must not carry over: a second host starts from the
        // defaults again.
        using (new HeadlessHost())
        {
            Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
            Assert.Equal(new Vector3(0, -9.81f, 0), Physics2D.Physics3DGravity);
        }
    }

    [Fact]
    public void ThreeHundredStepsWithFiftyBodiesAllocateNothing()
    {
        using var host = new HeadlessHost();
        Floor(0, width: 200);
        var jumpers = new List<Hopper>();
        for (int i = 0; i < 25; i++)
        {
            var (go, _, _) = Box("Box" + i, new Vector2(i * 2f - 25, 1 + i % 4));
            EngineObject.DestroyImmediate(go.GetComponent<ContactRecorder>());
            jumpers.Add(go.AddComponent<Hopper>());
        }
        for (int i = 0; i < 25; i++)
        {
            var (_, _, child) = Block(new Vector2(i * 3f - 36, 12), new Vector2(i % 2 == 0 ? 2 : -2, 0), "Thorn");
            child.AddComponent<BoxCollider2D>().Offset = new Vector2(0, 1.5f);
        }
        var world = host.Runtime.Physics;
        Assert.Equal(50, world.BodyCount);
        // Warm-up, so that one-time allocations such as compiling methods happen before the count
        // begins.
        host.Step(180);

        int target = world.StepCount + 300;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (world.StepCount < target) host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without landings, zero allocation would prove little. The total includes those of the
        // warm-up.
        int hops = 0;
        foreach (var j in jumpers) hops += j.hops;
        Assert.True(hops > 50, $"only {hops} landings reported");
        Assert.Empty(host.Errors);
    }

    sealed class Hopper : Behaviour
    {
        public int hops;
        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            if (collision.GetContact(0).Normal.Y <= 0.5f) return;
            hops++;
            // The upward speed ends the contact, so the next landing counts as a new enter.
            collision.OtherRigidbody!.Velocity = new Vector2(0, 5);
        }
    }
}
