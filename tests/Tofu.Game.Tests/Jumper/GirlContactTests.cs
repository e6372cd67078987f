/*
 * Checks how the character's physical contacts are sorted into landings, ground touches and hits,
 * with and without a shield, against thorns and hazards, and after a continue. The tests place
 * block bodies on the JumperFixture stage, step the headless host, and read the counters that the
 * fixture's callbacks raise. A hit raises two of them, first failed and then continued, and
 * freezes her body. Blocks from the fixture are 2.4 wide and 2 high, so one with its base at 0 has
 * its top at 2, just below the peak of her jump.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Jumper;

public sealed class GirlContactTests
{
    /// <summary>
    /// Nothing means that no callback fired during the measured part of the test.
    /// </summary>
    public enum Outcome { Landed, Ground, Hit, Nothing }

    public enum Situation
    {
        ComesDownOnArrivingBlock,
        RetouchesBlockStoodOn,
        SideHitFromRight,
        SideHitFromLeft,
        LandsOnGroundAfterBegin,
        LandsOnGroundBeforeBegin,
        ComesDownWhileNextBlockIsFarAbove,
        HazardTouched,
    }

    [Theory]
    [InlineData(Situation.ComesDownOnArrivingBlock, Outcome.Landed, "LandCenter")]
    [InlineData(Situation.RetouchesBlockStoodOn, Outcome.Nothing, null)]
    [InlineData(Situation.SideHitFromRight, Outcome.Hit, "HitRight")]
    [InlineData(Situation.SideHitFromLeft, Outcome.Hit, "HitLeft")]
    [InlineData(Situation.LandsOnGroundAfterBegin, Outcome.Ground, "LandCenter")]
    [InlineData(Situation.LandsOnGroundBeforeBegin, Outcome.Nothing, null)]
    [InlineData(Situation.ComesDownWhileNextBlockIsFarAbove, Outcome.Hit, "HitLeft")]
    [InlineData(Situation.HazardTouched, Outcome.Hit, "HitRight")]
    public void ContactsAreSortedInOrder(Situation situation, Outcome expected, string? state)
    {
        // Without Begin the callbacks are not registered, and a touch of the ground must then pass
        // silently.
        using var f = new JumperFixture(begin: situation != Situation.LandsOnGroundBeforeBegin);
        // Stays 0 unless the setup itself causes a callback, which is then subtracted from the
        // final count.
        int before = 0;
        switch (situation)
        {
            case Situation.ComesDownOnArrivingBlock:
                // At the peak her feet are above 2, so the block can appear beneath her without
                // overlapping and she comes down on its top.
                f.JumpToApex();
                f.Block(0, 0);
                break;
            case Situation.RetouchesBlockStoodOn:
                f.JumpToApex();
                f.Block(0, 0);
                // The first landing belongs to the setup. The extra steps let her settle before
                // the callbacks are counted.
                f.host.StepUntil(() => f.landed == 1, 120);
                f.host.Step(20);
                before = f.Callbacks;
                // Lifted a little without a jump: she drops back onto the same block.
                f.girl.Transform.Position += new Vector3(0, 0.2f, 0);
                break;
            case Situation.SideHitFromRight:
                // The block's near edge starts at 3 - 1.2 = 1.8, and at 6 units per second it
                // would reach the middle of the stage after 0.3 s, while she stands still.
                f.Block(3, 0, velocityX: -6);
                break;
            case Situation.SideHitFromLeft:
                f.Block(-3, 0, velocityX: 6);
                break;
            case Situation.LandsOnGroundAfterBegin:
            case Situation.LandsOnGroundBeforeBegin:
                // Dropped from a small height with the jump flag set by hand, so the contact is
                // judged as the end of a jump without a real one.
                f.girl.Transform.Position = new Vector3(0, 0.6f, 0);
                f.girl.isJumping = true;
                break;
            case Situation.ComesDownWhileNextBlockIsFarAbove:
                f.JumpToApex();
                // Puts the tower height at 4.9, far above this block's top at 2. Coming down on
                // the block then counts as a hit, although the contact is from above.
                TofuManager.heightPositionY = 2 + 2.9f;
                f.Block(0.5f, 0);
                break;
            case Situation.HazardTouched:
                // The hazard spans heights 2.5 to 4.5 over her head, so it is her own jump that
                // carries her into it.
                var hazard = f.Block(0.6f, 2.5f, name: "Hazard");
                hazard.AddComponent<FailObject>();
                f.girl.Jump();
                break;
        }
        f.host.Step(90);

        // Comparing the total as well as the expected counter rules out a second callback of
        // another kind.
        int delta = f.Callbacks - before;
        switch (expected)
        {
            case Outcome.Landed: Assert.Equal((1, 1), (f.landed, delta)); break;
            case Outcome.Ground: Assert.Equal((1, 1), (f.grounded, delta)); break;
            // A hit goes on to the continue check at the hit animation's event.
            case Outcome.Hit: Assert.Equal((1, 1, 2), (f.failed, f.continued, delta)); break;
            case Outcome.Nothing: Assert.Equal(0, delta); break;
        }
        // Her body leaves the simulation after a hit and in no other outcome.
        Assert.Equal(expected == Outcome.Hit, !f.girl._rigidbody!.Simulated);
        if (state is not null) Assert.True(StateSeen(f, state), $"expected the model to pass through {state}, it is in {f.girl.animator!.CurrentStateName}");
        // Touching the hazard must also stop its movement.
        if (situation == Situation.HazardTouched)
            Assert.False(SceneManager.FindFirstObjectByType<FailObject>()!.isMoving);
        Assert.Empty(f.host.Errors);
    }

    // States named after the moment (a hit goes on to "Down", a landing back to "Idle").
    static bool StateSeen(JumperFixture f, string state)
    {
        var now = f.girl.animator!.CurrentStateName;
        return now == state || (state.StartsWith("Hit") && now == "Down") || (state.StartsWith("Land") && now is "Idle" or "FeverIdle");
    }

    [Fact]
    public void AHitReachesTheContinueCheckOnceAndContactsAfterItAreIgnored()
    {
        using var f = new JumperFixture();
        f.Block(3, 0, velocityX: -6);
        // Long enough for the block to arrive and for the hit animation to reach the event that
        // triggers the continue check.
        f.host.Step(120);
        Assert.Equal(1, f.failed);
        Assert.Equal(1, f.continued);
        Assert.Equal("Down", f.girl.animator!.CurrentStateName);
        // A second block running into the frozen body reports nothing.
        f.Block(-3, 0, velocityX: 6);
        f.host.Step(60);
        Assert.Equal((1, 1), (f.failed, f.continued));
        Assert.Empty(f.host.Errors);
    }

    [Theory]
    [InlineData(false, 1, 0)]   // fail part in the same frame as the safe top: the fail part wins
    [InlineData(true, 0, 1)]    // fail part only in the next frame: ignored, the landing stands
    public void ThornFailPartAgainstSafeTop(bool failPartNextFrame, int hits, int landings)
    {
        using var f = new JumperFixture();
        f.JumpToApex();
        // The safe top sits on a child named "Thorn" here, not on the block itself as with plain
        // tofu.
        var thorn = f.Block(0, 0, name: "ThornTofu", colliderName: "Thorn");
        GameObject? failPart = null;
        if (!failPartNextFrame)
            JumperFixture.Part(thorn, "FailCollider", new Vector2(0.2f, 2.05f), new Vector2(0.4f, 0.1f));
        // Stops at the first sign of either contact. In the same-frame case the fail part covers
        // heights 2.0 to 2.1, directly on the safe top, so both are touched together.
        f.host.StepUntil(() => f.girl.succeededThornFrameCount > 0 || f.failed > 0, 120);
        if (failPartNextFrame)
        {
            // Touching the safe top does not count at once: the landing is held back, which gives
            // a fail part touched in the same frame the chance to win.
            Assert.Equal(0, f.landed);
            // Slides into her side during the very next step.
            failPart = JumperFixture.Part(thorn, "FailCollider", new Vector2(0.34f, 2.5f), new Vector2(0.1f, 0.6f));
        }
        f.host.Step(30);
        Assert.Equal((hits, landings), (f.failed, f.landed));
        Assert.Empty(f.host.Errors);
    }

    [Theory]
    [InlineData(false, true, false)]  // reflects left: bubble stays, flash shows, she keeps moving
    [InlineData(true, false, true)]   // the last reflect breaks the bubble
    public void AShieldedHitAsksThePredicateAndReflects(bool usedUp, bool shieldAfter, bool breakEffect)
    {
        using var f = new JumperFixture();
        // The predicate's answer tells whether the shield is now used up: true breaks the bubble,
        // false keeps it.
        f.shieldAnswer = () => usedUp;
        f.girl.ShieldGo();
        f.Block(3, 0, velocityX: -6);
        f.host.Step(40);
        Assert.Equal(1, f.shieldAsked);
        Assert.Equal(0, f.failed);
        // Unlike a real hit, a reflected one leaves her body in the simulation.
        Assert.True(f.girl._rigidbody!.Simulated);
        Assert.Equal(shieldAfter, f.girl.shieldEffect!.ActiveSelf);
        // False when there is no particle effect as well as when the one found has another name.
        Assert.Equal(breakEffect, SceneManager.FindFirstObjectByType<ParticleEffect>() is { } e && e.GameObject.Name.StartsWith("ShieldBreak"));
        Assert.Empty(f.host.Errors);
    }

    [Fact]
    public void SpikesTakenByTheShieldThrowThatBlockAwayAndDoNotSpoilLaterThornLandings()
    {
        using var f = new JumperFixture();
        // Captured by the shield's answer below and filled in later. That works because the lambda
        // first runs when the block is touched, after the assignment.
        GameObject? arriving = null;
        // As the round's shield does: the block on its way is thrown off, its colliders gone.
        f.shieldAnswer = () =>
        {
            foreach (var c in arriving!.GetComponentsInChildren<Collider2D>()) c.Enabled = false;
            return false; // a shield with blows to spare
        };
        f.girl.ShieldGo();
        f.JumpToApex();
        arriving = f.Block(0, 0, name: "ThornTofu", colliderName: "Thorn");
        // Two spike boxes touched in the same moment as the safe top: one blow for the shield.
        JumperFixture.Part(arriving, "FailCollider", new Vector2(0.2f, 2.05f), new Vector2(0.4f, 0.1f));
        JumperFixture.Part(arriving, "FailCollider2", new Vector2(-0.2f, 2.05f), new Vector2(0.4f, 0.1f));
        f.host.StepUntil(() => f.grounded > 0 || f.landed > 0 || f.failed > 0, 180);
        f.host.Step(10);
        // No landing on the thrown block: she comes back down onto what she stood on.
        Assert.Equal((0, 1, 0, 1), (f.landed, f.grounded, f.failed, f.shieldAsked));
        Assert.False(f.girl.IsJumping);

        f.JumpToApex();
        // A fresh thorn without spikes has to land normally. Anything remembered from the blocked
        // one would spoil this landing.
        f.Block(0, 0, name: "ThornTofu", colliderName: "Thorn");
        f.host.StepUntil(() => f.landed > 0 || f.failed > 0, 120);
        f.host.Step(10);
        Assert.Equal((1, 0), (f.landed, f.failed));
        Assert.Empty(f.host.Errors);
    }

    [Fact]
    public void AHazardTakenByTheShieldStopsButDoesNotHoldHerUp()
    {
        using var f = new JumperFixture();
        f.shieldAnswer = () => false;
        f.girl.ShieldGo();
        var hazard = f.Block(0.6f, 2.5f, name: "Hazard");
        hazard.AddComponent<FailObject>();
        f.girl.Jump();
        f.host.Step(120);
        Assert.Equal((1, 0), (f.shieldAsked, f.failed));
        // The shield saves her, yet the hazard is stopped just as in an unshielded hit.
        Assert.False(SceneManager.FindFirstObjectByType<FailObject>()!.isMoving);
        // She comes back down past the stopped hazard onto the ground, and taps work again.
        Assert.Equal(1, f.grounded);
        Assert.False(f.girl.IsJumping);
        Assert.InRange(f.Y, -0.1f, 0.3f);
        // Jump does nothing while she is in the air, so a jump that starts here proves that the
        // landing was completed.
        f.girl.Jump();
        Assert.True(f.girl.IsJumping);
        Assert.Empty(f.host.Errors);
    }

    [Fact]
    public void TheFirstTouchAfterAContinueLandsHerAsACentreLandingWithoutScoring()
    {
        using var f = new JumperFixture();
        f.Block(3, 0, velocityX: -6);
        f.host.Step(60);
        Assert.Equal(1, f.failed);
        // The block that hit her is removed, so that the first touch after the continue is not
        // with it.
        foreach (var b in f.host.Runtime.Scenes.ActiveScene!.GetRootGameObjects())
            if (b.Name == "Tofu") EngineObject.Destroy(b);
        TofuManager.heightPositionY = 0.5f;
        f.girl.PreContinue();
        Assert.True(f.girl.isJumping && f.girl.isContinue);
        f.host.Step(60);
        Assert.False(f.girl.isContinue);
        Assert.False(f.girl.isJumping);
        // The one failure is from before the continue. The touch that ends it raises neither the
        // landing nor the ground counter.
        Assert.Equal((1, 0, 0), (f.failed, f.landed, f.grounded));
        // The landing still shows on the model, although no callback reported it.
        Assert.Equal((int)LandingType.Center, f.girl.animator!.GetInteger("LandingType"));
        Assert.Empty(f.host.Errors);
    }
}
