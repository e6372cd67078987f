/*
 * Checks how a Rigidbody2D and its colliders follow the state of their game objects: removal,
 * hiding, freezing, parenting, scaling, teleports and kinematic moves. Tests build their scene
 * with Box, Block and Floor from PhysicsFixture, step a HeadlessHost, then read positions and the
 * touches kept by the recorder. The boxes are 1×1 and the blocks 2×2, so a box resting on a block
 * at the origin has its centre at 1.5. Changes to an object are followed by at least one step
 * before their effect is checked.
 */
using System.Numerics;
using Tofu.Engine;
using static Tofu.Engine.Tests.Physics.PhysicsFixture;

namespace Tofu.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Each entry takes the block's collider out of play by a different route: through the
    /// collider, its child object or the whole block. The text names the case in failure messages.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject>> Removals => new()
    {
        { "collider destroyed", (block, child) => EngineObject.Destroy(child.GetComponent<BoxCollider2D>()) },
        { "collider disabled", (block, child) => child.GetComponent<BoxCollider2D>()!.Enabled = false },
        { "collider object hidden", (block, child) => child.SetActive(false) },
        { "block destroyed", (block, child) => EngineObject.Destroy(block) },
        { "block hidden", (block, child) => block.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ARemovedColliderIsNoLongerThere(string how, Action<GameObject, GameObject> remove)
    {
        using var host = new HeadlessHost();
        var (block, _, child) = Block(Vector2.Zero, Vector2.Zero);
        block.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.FreezeAll;
        // Lets the block live in the world first, so the removal has to undo a collider that is
        // already in place rather than one never added.
        host.Step(5);
        remove(block, child);
        host.Step();
        // Created only after the removal, directly above where the collider was, so any touch it
        // records must come from something left behind.
        var (girl, _, recorder) = Box("Girl", new Vector2(0, 2));

        host.StepSeconds(1);

        Assert.True(recorder.Touches.Count == 0, how);
        // A box stopped by the block would rest at 1.5. Being below -1, the level of the block's
        // underside, means it fell right through.
        Assert.True(girl.Transform.Position.Y < -1f, $"{how}: fell to {girl.Transform.Position.Y}");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFrozenBlockIsNotPushedAndItsCollidersStayWhenItsBodyIsDestroyed()
    {
        using var host = new HeadlessHost();
        var (block, blockBody, child) = Block(Vector2.Zero, Vector2.Zero);
        // Gravity is turned on for the block so that FreezeAll, and not a lack of gravity, is what
        // has to hold it still under the heavy box.
        blockBody.GravityScale = 1;
        blockBody.Constraints = RigidbodyConstraints2D.FreezeAll;
        var (girl, _, recorder) = Box("Girl", new Vector2(0.3f, 3));
        girl.GetComponent<Rigidbody2D>()!.Mass = 50;

        host.StepSeconds(2);
        // Resting for the remainder of the two seconds must not add touches; a contact is reported
        // when it begins.
        Assert.Single(recorder.Touches);
        Assert.Equal(Vector3.Zero, block.Transform.Position);
        Assert.Equal(Vector2.Zero, blockBody.Velocity);
        Assert.InRange(girl.Transform.Position.Y, 1.45f, 1.55f);

        // Without its body the block's collider is static: still there, still the "Ground".
        EngineObject.Destroy(blockBody);
        host.Step();
        Assert.Null(child.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // Lifts the box clear so that landing again begins a new contact. That gives a second
        // touch, whose body is null because the collider no longer has one.
        girl.Transform.Position = new Vector3(0, 4, 0);
        host.StepSeconds(2);
        Assert.Equal(2, recorder.Touches.Count);
        Assert.Null(recorder.Touches[1].TouchedBody);
        Assert.Equal("Ground", recorder.Touches[1].ColliderName);
        Assert.InRange(girl.Transform.Position.Y, 1.45f, 1.55f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AChildColliderFollowsItsLocalPlaceAndScale()
    {
        using var host = new HeadlessHost();
        var (block, blockBody, child) = Block(Vector2.Zero, Vector2.Zero);
        blockBody.Constraints = RigidbodyConstraints2D.FreezeAll;
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Transform.LocalScale = new Vector3(1, 1.5f, 1); // top at 1 + 1.5
        var (girl, _, recorder) = Box("Girl", new Vector2(0, 5));

        host.StepSeconds(2);

        Assert.Single(recorder.Touches);
        // The scaled collider reaches from -0.5 to 2.5, so the box centre settles at 2.5 + 0.5 =
        // 3.
        Assert.InRange(girl.Transform.Position.Y, 2.95f, 3.05f);
        Assert.Same(blockBody, child.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void MovingTheObjectTeleportsTheBodyAndStepsWriteTheBodyBack()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Group");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var (girl, body, _) = Box("Girl", Vector2.Zero, gravityScale: 0);
        // Passing false keeps the local values instead of the world place; the next line then puts
        // the box at (8, 1, 5) in the world.
        girl.Transform.SetParent(parent.Transform, false);
        girl.Transform.LocalPosition = new Vector3(-2, 1, 5);
        body.Velocity = new Vector2(3, 0);

        host.StepSeconds(1);
        var p = girl.Transform.Position;
        // One second at speed 3 from x = 8 ends near 11. Writing the body back must go through the
        // parent's offset of 10, and must leave Z alone.
        Assert.InRange(p.X, 8 + 2.9f, 8 + 3.1f);
        Assert.Equal(1f, p.Y, 3);
        Assert.Equal(5f, p.Z);

        // Setting the transform moves the body too. With no velocity or gravity left, it must
        // still be there after half a second, not pulled back to its earlier place.
        girl.Transform.Position = new Vector3(0, 7, 5);
        body.Velocity = Vector2.Zero;
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(0, 7), body.Position);
        Assert.Equal(0f, girl.Transform.Position.X, 4);
        Assert.Equal(7f, girl.Transform.Position.Y, 4);
    }

    [Fact]
    public void FrozenAxesHoldAndAKinematicMoveCarriesTheBodyToItsTarget()
    {
        using var host = new HeadlessHost();
        var (girl, body, _) = Box("Girl", new Vector2(0, 0));
        body.Constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        body.Velocity = new Vector2(2, 5);
        // The frozen component is dropped as soon as the velocity is set, before any step has run.
        Assert.Equal(new Vector2(2, 0), body.Velocity);
        host.StepSeconds(1);
        Assert.Equal(0f, girl.Transform.Position.Y);
        Assert.InRange(girl.Transform.Position.X, 1.9f, 2.1f);

        var (mover, kinematic, _) = Box("Mover", new Vector2(-5, 0));
        kinematic.BodyType = RigidbodyType2D.Kinematic;
        host.Step(3);
        kinematic.MovePosition(new Vector2(-4, 2));
        // Two frames are enough for a physics step to run. The body lands on the target and its
        // velocity then reads zero, so the move does not carry on.
        host.Step(2);
        Assert.Equal(-4f, mover.Transform.Position.X, 4);
        Assert.Equal(2f, mover.Transform.Position.Y, 4);
        Assert.Equal(Vector2.Zero, kinematic.Velocity);
    }

    [Fact]
    public void BadValuesAreRefusedWithClearErrors()
    {
        using var host = new HeadlessHost();
        var (_, body, _) = Box("Girl", Vector2.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector2(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.Gravity = new Vector2(0, float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.GetComponent<BoxCollider2D>()!.Size = new Vector2(float.NaN, 1));
    }

    [Fact]
    public void AColliderScaledToNothingCollidesOnlyOnceItHasGrown()
    {
        using var host = new HeadlessHost();
        var floor = Floor(0);
        // A height of zero leaves the collider without area. It must be left out quietly, with no
        // touch and no logged error.
        floor.Transform.LocalScale = new Vector3(1, 0, 1);
        var (girl, _, recorder) = Box("Girl", new Vector2(0, 1));
        host.StepSeconds(0.3f);
        Assert.Empty(recorder.Touches);
        Assert.Empty(host.Errors);

        floor.Transform.LocalScale = Vector3.One;
        // The box has been falling meanwhile, so the floor is placed relative to it. The floor's
        // top is 2.5 below the box's centre, leaving a gap of 2 to fall through.
        floor.Transform.Position = new Vector3(0, girl.Transform.Position.Y - 3, 0);
        host.StepSeconds(2);
        Assert.Single(recorder.Touches);
    }
}
