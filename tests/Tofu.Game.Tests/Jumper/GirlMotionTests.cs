/*
 * Checks the character's own movement on the JumperFixture stage: the height of a normal jump, the
 * alternating fever jumps, and the rocket flight after a continue. The tests call her methods
 * directly, step the host frame by frame, and compare her position, flags and animator parameters.
 * With the ground's top at 0, her Y is her height above it.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Jumper;

public sealed class GirlMotionTests
{
    [Fact]
    public void AJumpClearsTheArrivingBlockWithASmallMarginAndOnlyStartsFromStanding()
    {
        using var f = new JumperFixture();
        Assert.InRange(f.Y, -0.005f, 0.005f);
        f.girl.Jump();
        f.host.Step(1);
        float vy = f.girl._rigidbody!.Velocity.Y;
        f.host.Step(10);
        f.girl.Jump(); // in the air: nothing
        // Gravity has slowed her since the first step. A second impulse in the air would have
        // pushed the speed back up.
        Assert.True(f.girl._rigidbody.Velocity.Y < vy);
        float apex = 0;
        // The peak is gathered inside the condition, which is evaluated as the steps go by. A
        // block is 2 high, so 2.15 leaves at least 0.15 to spare.
        f.host.StepUntil(() => { apex = MathF.Max(apex, f.Y); return f.girl._rigidbody.Velocity.Y < 0; }, 120);
        Assert.InRange(apex, 2.15f, 2.8f);
        f.host.Step(90);
        Assert.False(f.girl.isJumping);
        Assert.Equal(1, f.grounded);
        Assert.InRange(f.Y, -0.005f, 0.005f);
        Assert.Empty(f.host.Errors);
    }

    [Fact]
    public void FeverJumpsAlternateSidesAndTheEndOfFeverShowsTheNormalJump()
    {
        using var f = new JumperFixture();
        f.girl.BeginFever();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            f.girl.Jump();
            seen.Add(f.girl.animator!.GetInteger("JumpType"));
            // She must be down again first, since a jump in the air is ignored.
            f.host.StepUntil(() => !f.girl.isJumping, 200);
        }
        // The types are 2 and 3, and 5 - x swaps them: starting with 2 gives 2, 3, 2, 3. Either
        // side may come first.
        Assert.Equal(new[] { seen[0], 5 - seen[0], seen[0], 5 - seen[0] }, seen);
        Assert.Contains(seen[0], new[] { 2, 3 });
        f.girl.EndFever();
        Assert.Equal(1, f.girl.animator!.GetInteger("JumpType"));
        Assert.All(f.girl.feverEffectArray, o => Assert.False(o.ActiveSelf));
        Assert.Empty(f.host.Errors);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void TheRocketFlightReachesItsHeightOnScaledTime(float timeScale)
    {
        using var f = new JumperFixture();
        Time.TimeScale = timeScale;
        try
        {
            f.girl.StandbyRocket();
            f.host.Step(2);
            const float height = 30f, flight = 1f;
            f.girl.RocketContinue(height, flight);
            Assert.True(f.girl.rocketEffect!.ActiveSelf);
            // At time scale 2 the same flight takes half as many frames. The checks sit two frames
            // before this end and one after it.
            int frames = (int)MathF.Ceiling(flight / timeScale / HeadlessHost.FrameSeconds);
            f.host.Step(frames - 2);
            Assert.InRange(f.Y, 1f, height - 0.1f);
            Assert.True(f.girl.animator!.GetBool("IsRocket"));
            f.host.Step(3);
            // At the end she is thrown upward from the top of the flight and falls back to the air state.
            Assert.InRange(f.Y, height - 0.5f, height + 1.5f);
            Assert.False(f.girl.rocketEffect.ActiveSelf);
            Assert.False(f.girl.animator.GetBool("IsRocket"));
            Assert.True(f.girl.isJumping && f.girl._rigidbody!.Simulated);
            Assert.Equal(JumpType.Normal, f.girl.jumpType);
        }
        finally
        {
            // The time scale is static and would otherwise carry over into later tests.
            Time.TimeScale = 1f;
        }
        Assert.Empty(f.host.Errors);
    }
}
