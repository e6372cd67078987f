/*
 * Compares runs of the same scene, one with a new block and one with a block that has already been
 * in the physics world, and demands the same trace. Fall builds the scene, lets a callback give
 * the block its past, then records 150 physics steps through StepTracer. Live supplies an earlier
 * life and PutBack restores the starting state while the block is out of the world. A second test
 * moves prepared blocks in and out of the world and checks that this allocates nothing on the
 * current thread.
 */
using System.Numerics;
using Tofu.Engine;
using static Tofu.Engine.Tests.Physics.PhysicsFixture;

namespace Tofu.Engine.Tests.Physics;

/// <summary>
/// A body or collider that left the world keeps its library objects for its next stay. Coming back
/// it must behave exactly as a new one, whatever it did before and however it left.
/// </summary>
public class ReuseTests
{
    /// <summary>What a box falling onto a sliding block does, step by step: its place, its speed and what it was told.</summary>
    static List<string> Fall(Action<HeadlessHost, GameObject, Rigidbody2D, GameObject> before)
    {
        using var host = new HeadlessHost();
        var (block, body, child) = Block(new Vector2(-3, 0), new Vector2(2, 0));
        // Runs before the box, the floor and the tracer exist, so the earlier life can neither
        // disturb them nor show up in the trace.
        before(host, block, body, child);
        var (_, boxBody, recorder) = Box("Box", new Vector2(0, 3));
        Floor(-1);
        var tracer = new GameObject("Tracer").AddComponent<StepTracer>();
        tracer.box = boxBody;
        tracer.block = block.Transform;
        tracer.recorder = recorder;
        var world = host.Runtime.Physics;
        // Counted in physics steps, not frames. A frame need not hold exactly one step, and the
        // earlier life may leave the two clocks at a different offset.
        int end = world.StepCount + 150;
        while (world.StepCount < end) host.Step();
        Assert.Empty(host.Errors);
        return tracer.trace;
    }

    // Before each step, what the steps before it left: the trace of a run counted in steps from its start.
    sealed class StepTracer : Behaviour
    {
        public Rigidbody2D? box;
        public Transform? block;
        public ContactRecorder? recorder;
        public readonly List<string> trace = new();
        /// <summary>
        /// The recorder's list is never emptied here, so touches remembers how far it has been
        /// copied and each touch enters the trace once.
        /// </summary>
        int steps, touches;

        protected internal override void FixedUpdate()
        {
            var p = box!.Transform.Position;
            var v = box.Velocity;
            var q = block!.Position;
            // The R format writes floats so that they read back exactly. Even a difference in the
            // last bit makes the traces unequal.
            trace.Add($"{steps++}: box {p.X:R},{p.Y:R} v {v.X:R},{v.Y:R} turned {box.Transform.RotationZ:R} block {q.X:R},{q.Y:R} turned {block.RotationZ:R}");
            for (; touches < recorder!.Touches.Count; touches++)
            {
                var t = recorder.Touches[touches];
                trace.Add($"touch {t.ColliderName} {t.Normal} {t.Point} {t.ReceiverVelocity}");
            }
        }
    }

    // A life before the measured one: the block is pushed about, touched, turned and left at rest elsewhere.
    static void Live(HeadlessHost host, GameObject block, Rigidbody2D body)
    {
        // Starts above the block with a gap of 1 between them, so that it falls onto the block
        // while that is moving and turned.
        var (pusher, _, _) = Box("Pusher", new Vector2(-3, 2.5f));
        block.GetComponent<SlidingBlock>()!.velocity = new Vector2(-5, 1);
        block.Transform.RotationZ = 30;
        host.Step(40);
        // Removed at once rather than later, so the pusher is gone before the block is taken out
        // and measured again.
        EngineObject.DestroyImmediate(pusher);
        // Gives back the velocity Fall started with; SlidingBlock applies it on every step, so a
        // leftover value would change the measured run.
        block.GetComponent<SlidingBlock>()!.velocity = new Vector2(2, 0);
    }

    /// <summary>
    /// Restores place, rotation and both velocities to those of a new block. It is called while the
    /// block is away, so coming back has to pick up the values set in the meantime.
    /// </summary>
    static void PutBack(GameObject block, Rigidbody2D body)
    {
        block.Transform.Position = new Vector3(-3, 0, 0);
        block.Transform.RotationZ = 0;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0;
    }

    public static TheoryData<string> Ways() => new()
    {
        "body and collider switched off and on",
        "object hidden and shown",
        "collider resized while away and sized back",
        "collider resized while away",
        "made ahead, hidden",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_body_back_from_an_earlier_stay_behaves_as_a_new_one(string way)
    {
        var fresh = Fall((_, _, _, child) =>
        {
            // A block that returns with another size must match a new block of that size, so the
            // fresh run is widened in this one case.
            if (way == "collider resized while away") child.GetComponent<BoxCollider2D>()!.Size = new Vector2(2.5f, 2);
        });
        var reused = Fall((host, block, body, child) =>
        {
            var collider = child.GetComponent<BoxCollider2D>()!;
            if (way == "made ahead, hidden")
            {
                block.SetActive(false);
                // This case skips Live: the block has had no earlier stay, only objects prepared
                // while it was hidden, and the return leaves the switch below unused.
                Physics2D.Prepare(block);
                host.Step(3);
                block.SetActive(true);
                return;
            }
            Live(host, block, body);
            switch (way)
            {
                case "body and collider switched off and on":
                    collider.Enabled = false;
                    body.Enabled = false;
                    host.Step(2);
                    PutBack(block, body);
                    body.Enabled = true;
                    collider.Enabled = true;
                    break;
                case "object hidden and shown":
                    block.SetActive(false);
                    host.Step(2);
                    PutBack(block, body);
                    block.SetActive(true);
                    break;
                case "collider resized while away and sized back":
                case "collider resized while away":
                    block.SetActive(false);
                    collider.Size = new Vector2(2.5f, 2);
                    host.Step(2);
                    // Sized back before returning, the collider must match the plain 2×2 block and
                    // keep no trace of the 2.5 width.
                    if (way == "collider resized while away and sized back") collider.Size = new Vector2(2, 2);
                    PutBack(block, body);
                    block.SetActive(true);
                    break;
            }
        });
        Assert.Equal(fresh, reused);
        // Guards against an empty success: equal traces prove little if the box never met
        // anything.
        Assert.Contains(fresh, line => line.StartsWith("touch", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_made_ahead_joins_and_leaves_the_world_without_allocating()
    {
        using var host = new HeadlessHost();
        Floor(-1);
        var holder = new GameObject("Holder");
        // Being inactive, the holder hides whatever is parented to it. Moving a block under it or
        // out again is what makes the block leave or join the world.
        holder.SetActive(false);
        List<GameObject> MadeAhead()
        {
            var blocks = new List<GameObject>();
            for (int i = 0; i < 8; i++)
            {
                // Blocks 2 wide stand 3 apart and all slide at the same speed, so they keep a gap
                // of 1 and do not touch each other.
                var (block, _, _) = Block(new Vector2(i * 3 - 12, 0), new Vector2(1, 0));
                block.Transform.SetParent(holder.Transform, true);
                Physics2D.Prepare(block);
                blocks.Add(block);
            }
            return blocks;
        }
        var world = host.Runtime.Physics;
        // Taken before any block is made, so that later differences count the blocks alone.
        int bodies = world.BodyCount;
        // Moves all the blocks into the world and out again the given number of times and returns
        // the bytes allocated meanwhile. The counts are summed and checked only after the
        // measurement, so the assertion's own allocations are left out. Two stays of 8 blocks must
        // sum to 16 in the world and 0 away.
        long Stays(List<GameObject> blocks, int stays)
        {
            int inWorld = 0, away = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < stays; i++)
            {
                foreach (var b in blocks) b.Transform.SetParent(null, true);
                host.Step(5);
                inWorld += world.BodyCount - bodies;
                foreach (var b in blocks) b.Transform.SetParent(holder.Transform, true);
                host.Step(5);
                away += world.BodyCount - bodies;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((stays * blocks.Count, 0), (inWorld, away));
            return allocated;
        }
        // The engine's own lists grow to the number of objects once; these make them long enough and go.
        var first = MadeAhead();
        // The result is ignored on purpose, since this round is allowed to allocate.
        Stays(first, 1);
        foreach (var b in first) EngineObject.DestroyImmediate(b);
        var blocks = MadeAhead();
        host.Step(2);

        // The first stay uses what was made ahead; later ones what the stay before left.
        Assert.Equal(0, Stays(blocks, 1));
        Assert.Equal(0, Stays(blocks, 2));
        Assert.Empty(host.Errors);
    }
}
