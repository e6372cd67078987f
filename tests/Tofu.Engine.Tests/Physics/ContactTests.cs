/*
 * Checks what OnCollisionEnter2D reports: who was touched, which way the normal points, the
 * velocities, how often a report comes and in what order. Scenes are built with Box, Block and
 * Floor from PhysicsFixture, and a ContactRecorder on the receiver copies each report into its
 * Touches list. Tests step a HeadlessHost until a touch appears or for a fixed time, then compare
 * the list with what the geometry demands. The normal is always judged from the receiver's side,
 * pointing from the touched object toward it.
 */
using System.Numerics;
using Tofu.Engine;
using static Tofu.Engine.Tests.Physics.PhysicsFixture;

namespace Tofu.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// The side of the receiver from which the block arrives. FromLeft therefore expects a normal
    /// pointing right, with positive X.
    /// </summary>
    public enum Expect { Top, FromLeft, FromRight }

    public static TheoryData<string, Vector2, Vector2, Vector2, float, bool, Expect> Arrivals => new()
    {
        // case, block start, block velocity, box start, box gravity scale, kinematic block, expected side
        { "box falls onto a block sliding under it", new(-1.5f, 0), new(2, 0), new(0, 3), 1f, false, Expect.Top },
        { "box falls onto a resting block", new(0, 0), Vector2.Zero, new(0.4f, 4), 1f, false, Expect.Top },
        { "box falls onto a kinematic block", new(-1.5f, 0), new(2, 0), new(0, 3), 1f, true, Expect.Top },
        { "block arrives from the left at the box's height", new(-6, 0), new(6, 0), new(0, 0), 0f, false, Expect.FromLeft },
        { "block arrives from the right at the box's height", new(6, 0), new(-6, 0), new(0, 0), 0f, false, Expect.FromRight },
        { "kinematic block arrives from the right", new(6, 0), new(-6, 0), new(0, 0), 0f, true, Expect.FromRight },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void ContactNormalPointsFromTheTouchedBlockTowardTheReceiver(
        string situation, Vector2 blockAt, Vector2 blockVelocity, Vector2 boxAt, float gravity, bool kinematic, Expect expect)
    {
        using var host = new HeadlessHost();
        var (_, _, recorder) = Box("Girl", boxAt, gravity);
        var (block, blockBody, child) = Block(blockAt, blockVelocity);
        // Changed after the block is built but before the first step, so the body is kinematic for
        // the whole run.
        if (kinematic) blockBody.BodyType = RigidbodyType2D.Kinematic;

        // At 1/60 of a second per frame, 240 frames allow four seconds for the contact; running
        // out fails the case under its own name.
        Assert.True(host.StepUntil(() => recorder.Touches.Count > 0, 240), situation);

        var touch = recorder.Touches[0];
        Assert.Single(recorder.Touches);
        Assert.Equal("Ground", touch.ColliderName);
        // The collider sits on the child while the body sits on the parent, so the report has to
        // name both: the child as contact object, the block as the thing touched.
        Assert.Same(child, touch.ContactObject);
        Assert.Same(block, touch.Touched);
        Assert.InRange(touch.ContactCount, 1, 2);
        Assert.Equal(1f, touch.Normal.Length(), 3);
        switch (expect)
        {
            case Expect.Top:
                Assert.True(touch.Normal.Y > 0.5f, $"{situation}: normal {touch.Normal}");
                // The velocity must be the one from before the collision was resolved; afterwards
                // the box would no longer be moving down.
                Assert.True(touch.ReceiverVelocity.Y < 0, $"{situation}: velocity {touch.ReceiverVelocity}");
                Assert.InRange(touch.Point.Y, 0.9f, 1.1f); // on the block's top face
                break;
            case Expect.FromLeft:
                Assert.True(touch.Normal.X > 0.5f, $"{situation}: normal {touch.Normal}");
                // The box is at rest and the block moves right at 6, so a positive X shows that
                // the relative velocity is the touched body's minus the receiver's.
                Assert.True(touch.RelativeVelocity.X > 0);
                break;
            case Expect.FromRight:
                Assert.True(touch.Normal.X < -0.5f, $"{situation}: normal {touch.Normal}");
                Assert.True(touch.RelativeVelocity.X < 0);
                break;
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BothSidesHearOfTheContactAndTheChildColliderObjectToo()
    {
        using var host = new HeadlessHost();
        var (girl, _, girlRecorder) = Box("Girl", new Vector2(0, 3));
        var (block, _, child) = Block(Vector2.Zero, Vector2.Zero);
        var onBlock = block.AddComponent<ContactRecorder>();
        // The child has no body of its own, yet a behaviour on it must hear of the contact because
        // its collider took part.
        var onChild = child.AddComponent<ContactRecorder>();

        Assert.True(host.StepUntil(() => girlRecorder.Touches.Count > 0, 240));

        Assert.Single(onBlock.Touches);
        Assert.Single(onChild.Touches);
        var seenByBlock = onBlock.Touches[0];
        Assert.Same(girl, seenByBlock.Touched);
        Assert.Equal("Girl", seenByBlock.ColliderName);
        Assert.True(seenByBlock.Normal.Y < -0.5f, $"normal {seenByBlock.Normal}"); // from the girl down toward the block
        Assert.Equal(girlRecorder.Touches[0].Frame, seenByBlock.Frame);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ABoxRestingOnTheFloorIsReportedOnceAndStaysOnTop()
    {
        using var host = new HeadlessHost();
        Floor(0);
        var (girl, body, recorder) = Box("Girl", new Vector2(0, 2));

        host.StepSeconds(3);

        Assert.Single(recorder.Touches);
        // The floor is a collider without a body, so there is no Rigidbody2D to report and only
        // the object identifies it.
        Assert.Null(recorder.Touches[0].TouchedBody);
        Assert.Equal("Floor", recorder.Touches[0].Touched.Name);
        // The floor's top is at 0 and the box is 1 high, so its centre rests at 0.5, give or take
        // a little contact slack.
        Assert.InRange(girl.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(body.Velocity.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void ASwitchedOffBodyTouchesNothingAndOnAgainFallsWithTheVelocityItIsGiven()
    {
        using var host = new HeadlessHost();
        Floor(0);
        var (girl, body, recorder) = Box("Girl", new Vector2(0, 3));
        body.Simulated = false;

        host.StepSeconds(1);
        Assert.Empty(recorder.Touches);
        // An exact comparison: a body that is switched off must not move at all, not even by
        // rounding.
        Assert.Equal(3f, girl.Transform.Position.Y);

        // Placed elsewhere while off (as a continue does), then switched on with a velocity.
        girl.Transform.Position = new Vector3(2, 1.5f, 0);
        Assert.Empty(recorder.Touches);
        body.Velocity = new Vector2(0, 4);
        body.Simulated = true;
        // Only a few frames, so that the box is caught while still rising from 1.5. The later
        // touch must then come on the way down.
        host.Step(6);
        Assert.True(girl.Transform.Position.Y > 1.6f, "moves up with the velocity given while off");
        Assert.Equal(2f, girl.Transform.Position.X, 3);
        Assert.True(host.StepUntil(() => recorder.Touches.Count > 0, 240));
        Assert.True(recorder.Touches[0].ReceiverVelocity.Y < 0);
        Assert.Empty(host.Errors);
    }

    sealed class StopOnTouch : Behaviour
    {
        public int calls;
        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            calls++;
            // Here OtherRigidbody is the receiver's own body, since the floors have none.
            // Switching it off in the middle of the step must hold back the second floor's report.
            collision.OtherRigidbody!.Simulated = false;
        }
    }

    [Fact]
    public void ABodySwitchedOffByItsHandlerHearsNoMoreContactsOfThatStep()
    {
        using var host = new HeadlessHost();
        var (girl, body, _) = Box("Girl", new Vector2(0, 1.2f));
        body.GravityScale = 0;
        body.Velocity = new Vector2(0, -3);
        var stopper = girl.AddComponent<StopOnTouch>();
        // Two floors side by side, touched in the same step.
        var left = Floor(0, "Left", 1);
        // The floors span -1 to 0 and 0 to 1 with their tops at 0. The box spans -0.5 to 0.5, so
        // it lands on both at once.
        left.Transform.Position = new Vector3(-0.5f, -0.5f, 0);
        var right = Floor(0, "Right", 1);
        right.Transform.Position = new Vector3(0.5f, -0.5f, 0);

        host.StepSeconds(1);

        Assert.Equal(1, stopper.calls);
        var y = girl.Transform.Position.Y;
        host.StepSeconds(1);
        // Exactly equal heights show that the body stayed off after the handler returned, with no
        // late movement from the step in which it was stopped.
        Assert.Equal(y, girl.Transform.Position.Y);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughWithoutReports()
    {
        using var host = new HeadlessHost();
        var floor = Floor(0);
        floor.Layer = 8;
        var (girl, _, recorder) = Box("Girl", new Vector2(0, 2));
        girl.Layer = 9;
        Physics2D.IgnoreLayerCollision(8, 9, true);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));

        host.StepSeconds(1);
        Assert.Empty(recorder.Touches);
        Assert.True(girl.Transform.Position.Y < -1f);

        // Layers run from 0 to 31, so 32 is the first number refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(32, 0, true));
    }

    [Fact]
    public void ContactReportsComeInTheSameOrderOnEveryRun()
    {
        // Builds the whole scene in a new host each time, so nothing from the first run can
        // influence the order in the second.
        static List<string> Run()
        {
            using var host = new HeadlessHost();
            Floor(0);
            var log = new List<string>();
            var recorders = new List<(string, ContactRecorder)>();
            for (int i = 0; i < 12; i++)
            {
                // Boxes 1 wide stand 1.5 apart and so never meet. Their three starting heights, 1,
                // 1.7 and 2.4, make groups of four land together, which is where the order could
                // vary.
                var (go, _, rec) = Box("Box" + i, new Vector2(i * 1.5f - 8, 1 + (i % 3) * 0.7f));
                recorders.Add((go.Name, rec));
            }
            for (int f = 0; f < 120; f++)
            {
                host.Step();
                foreach (var (name, rec) in recorders)
                    foreach (var t in rec.Touches) log.Add($"{t.Frame}:{name}:{t.ColliderName}:{t.Normal.X:F4},{t.Normal.Y:F4}:{t.Point.X:F4}");
                // Emptied after each frame, or the same touch would be logged again on the next
                // one.
                foreach (var (_, rec) in recorders) rec.Touches.Clear();
            }
            return log;
        }

        var first = Run();
        // One landing per box. Without this count, two empty logs would also compare as equal.
        Assert.Equal(12, first.Count);
        Assert.Equal(first, Run());
    }
}
