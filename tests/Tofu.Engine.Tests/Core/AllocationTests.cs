/*
 * Holds the frame loop to zero managed allocations once it is warm, with 500 behaviours that write
 * their transforms in the update callbacks.
 */
using Tofu.Engine;

namespace Tofu.Engine.Tests.Core;

public sealed class AllocationTests
{
    sealed class Mover : Behaviour
    {
        protected internal override void Update() => Transform.LocalRotationZ += Time.DeltaTime;
        protected internal override void LateUpdate() => Transform.LocalScale = Transform.LocalScale;
        protected internal override void FixedUpdate() => Transform.LocalPosition += System.Numerics.Vector3.UnitX * Time.DeltaTime;
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 500; i++) new GameObject("o").AddComponent<Mover>();
        // Warm-up frames take the first-time costs, such as Start and JIT compilation, out of the
        // measurement.
        host.Step(120);
        // Counts this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
