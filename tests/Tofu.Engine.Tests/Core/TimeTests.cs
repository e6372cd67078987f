/*
 * Checks how frame time, the time scale and the fixed step relate. Frames are driven by hand
 * through the host, and a default step lasts 1/60 of a second.
 */
using Tofu.Engine;

namespace Tofu.Engine.Tests.Core;

public sealed class TimeTests
{
    sealed class StepCounter : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(1.0f, 50)]
    [InlineData(1.8f, 50)]
    [InlineData(0.5f, 50)]
    [InlineData(0f, 0)]
    public void PhysicsStepsPerRealSecondStayConstantWhenTheStepScalesWithTheClock(float scale, int expected)
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Step();
        counter.steps = 0;
        Time.TimeScale = scale;
        // Scaling the step with the clock keeps the count level: 60 frames at 1.8 give 1.8 scaled
        // seconds, and 1.8 / 0.036 is 50 steps.
        if (scale > 0) Time.FixedDeltaTime = 0.02f * scale;
        host.Step(60);
        Assert.InRange(counter.steps, expected - 1, expected + 1);
    }

    [Fact]
    public void LongFramesAreCutAndScaledTimeFollowsTheScale()
    {
        using var host = new HeadlessHost();
        host.Runtime.Frame(2f);
        // Delta time is capped at a third of a second, while the real-time clock still advances
        // the full two.
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(2f, Time.RealtimeSinceStartup, 4);
        Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(1f / 120f, Time.DeltaTime, 5);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
    }
}
