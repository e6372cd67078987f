using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Tofu.Engine;

/// <summary>
/// The 2D physics world of one runtime, behind the engine's own body, collider and contact types.
/// Each physics step: bodies whose objects were moved are teleported, colliders follow their objects,
/// the simulation runs, positions are written back to the objects, and the contacts that began are
/// reported afterwards in a fixed order (<see cref="DispatchContacts"/>).
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>The physics library's code, for a warm-up of its methods.</summary>
    internal static Assembly LibraryAssembly => typeof(World).Assembly;

    const float DegToRad = MathF.PI / 180f;
    const float RadToDeg = 180f / MathF.PI;

    // Bodies frozen in place stay dynamic (so they keep touching static colliders and keep their
    // contacts) but carry so much mass that nothing they meet can push them.
    const float FrozenMass = 1e6f;

    // Smaller boxes would be degenerate for the solver (e.g. a collider scaled to 0 while it pops in).
    const float MinimumExtent = 0.005f;

    readonly World world;
    readonly List<Rigidbody2D> bodies = new(64);
    readonly List<Collider2D> colliders = new(128);
    readonly uint[] layerMasks = new uint[32];
    readonly List<Collision2D> reports = new(32);
    ContactRecord[] records = new ContactRecord[32];
    int recordCount;
    int reportsUsed;
    int nextSequence = 1;
    int matrixVersion;

    internal PhysicsWorld(Runtime runtime)
    {
        _ = runtime; // one world per runtime; it needs nothing else from it
        // Gravity is applied per body (it has its own scale), so the library's own is off.
        world = new World(AVector2.Zero);
        world.ContactManager.BeginContact = OnBeginContact;
        Array.Fill(layerMasks, uint.MaxValue);
        ReserveContacts(world, ReservedContacts);
        ReservePairs(world, ReservedPairs);
        ReserveTree(world, ReservedTreeNodes);
        // A body's fixture list finds the one it drops with the type's default comparer, made at
        // the first drop (the first block to go deep in a round) unless made now.
        _ = EqualityComparer<Fixture>.Default;
        // The reports of a step's contacts are kept and reused; the first touches of play make none.
        for (int i = 0; i < reports.Capacity; i++) reports.Add(new Collision2D());
    }

    // Boxes in the broad phase's tree at once (two nodes a box): more than a tall round keeps awake.
    const int ReservedTreeNodes = 512;

    /// <summary>
    /// The library's tree of boxes doubles its nodes when all are taken, early in the first round.
    /// They are made that many now, chained as a doubling would chain them (the unused ones in
    /// order after those handed back), so every box gets the node it would have got.
    /// </summary>
    static void ReserveTree(World world, int count)
    {
        const BindingFlags Hidden = BindingFlags.Instance | BindingFlags.NonPublic;
        var broadPhase = world.ContactManager.BroadPhase;
        var type = broadPhase.GetType();
        while (type.BaseType is { } parent && type.GetField("_tree", Hidden) is null) type = parent;
        var tree = type.GetField("_tree", Hidden)?.GetValue(broadPhase);
        var treeType = tree?.GetType();
        var nodesField = treeType?.GetField("_nodes", Hidden);
        var capacityField = treeType?.GetField("_nodeCapacity", Hidden);
        var countField = treeType?.GetField("_nodeCount", Hidden);
        var freeField = treeType?.GetField("_freeList", Hidden);
        var nodeType = nodesField?.FieldType.GetElementType();
        var nextField = nodeType?.GetField("Parent", Hidden | BindingFlags.Public);
        var heightField = nodeType?.GetField("Height", Hidden | BindingFlags.Public);
        if (tree is null || nodesField?.GetValue(tree) is not Array nodes || nodeType is null || nextField is null || heightField is null
            || capacityField?.GetValue(tree) is not int capacity || countField?.GetValue(tree) is not int used || freeField is null)
        {
            Debug.LogWarning("Physics: the physics library keeps its tree differently; its nodes grow as they go.");
            return;
        }
        // Only a tree nothing has been put in yet: its free nodes are then simply the unused ones in order.
        if (used != 0 || capacity >= count) return;
        var longer = Array.CreateInstance(nodeType, count);
        for (int i = 0; i < count; i++)
        {
            object node = longer.GetValue(i)!;
            nextField.SetValue(node, i + 1 < count ? i + 1 : -1);
            heightField.SetValue(node, -1);
            longer.SetValue(node, i);
        }
        nodesField.SetValue(tree, longer);
        capacityField.SetValue(tree, count);
        freeField.SetValue(tree, 0);
    }

    // More than the characters ever have at once: the first touches of play make no contacts.
    const int ReservedContacts = 64;
    // Pairs of overlapping boxes found in one step (and boxes moved in it): a tall round's most.
    const int ReservedPairs = 256;

    /// <summary>
    /// The library's broad phase doubles its pair and move lists when a step finds more than ever
    /// before, well into a round; they are made that long now instead.
    /// </summary>
    static void ReservePairs(World world, int count)
    {
        var broadPhase = world.ContactManager.BroadPhase;
        if (!Lengthen(broadPhase, "_pairBuffer", "_pairCapacity", count) | !Lengthen(broadPhase, "_moveBuffer", "_moveCapacity", count))
            Debug.LogWarning("Physics: the physics library keeps its broad phase differently; its lists grow as they go.");
    }

    static bool Lengthen(object owner, string bufferName, string capacityName, int count)
    {
        const BindingFlags Hidden = BindingFlags.Instance | BindingFlags.NonPublic;
        // The lists are kept by a base class of the broad phase.
        var type = owner.GetType();
        while (type.BaseType is { } parent && type.GetField(bufferName, Hidden) is null) type = parent;
        var bufferField = type.GetField(bufferName, Hidden);
        var capacityField = type.GetField(capacityName, Hidden);
        if (bufferField?.GetValue(owner) is not Array buffer || capacityField?.FieldType != typeof(int)) return false;
        if (buffer.Length >= count) return true;
        var longer = Array.CreateInstance(buffer.GetType().GetElementType()!, count);
        Array.Copy(buffer, longer, buffer.Length);
        bufferField.SetValue(owner, longer);
        capacityField.SetValue(owner, count);
        return true;
    }

    /// <summary>
    /// The library keeps ended contacts for reuse, but has no way to make them ahead: each new most
    /// of touching pairs would make one during play. A few ended ones are put in its store now.
    /// </summary>
    static void ReserveContacts(World world, int count)
    {
        const BindingFlags Hidden = BindingFlags.Instance | BindingFlags.NonPublic;
        var store = typeof(ContactManager).GetField("_contactPoolList", Hidden)?.GetValue(world.ContactManager) as Contact;
        var setNext = typeof(Contact).GetProperty(nameof(Contact.Next))?.GetSetMethod(nonPublic: true);
        var make = typeof(Contact).GetConstructor(Hidden, new[] { typeof(Fixture), typeof(int), typeof(Fixture), typeof(int) });
        if (store is null || setNext is null || make is null)
        {
            Debug.LogWarning("Physics: the physics library keeps its contacts differently; none are made ahead.");
            return;
        }
        var args = new object?[] { null, 0, null, 0 };
        for (int i = 0; i < count; i++)
        {
            // As an ended contact is kept: cleared, at the front of the store.
            var contact = (Contact)make.Invoke(args);
            setNext.Invoke(contact, new object?[] { store.Next });
            setNext.Invoke(store, new object?[] { contact });
        }
    }

    /// <summary>2D gravity in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>A 3D gravity the game stores and reads; the 2D simulation does not use it.</summary>
    public Vector3 Gravity3D { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; internal set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    // ------------------------------------------------------------------ layers

    internal void SetIgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        matrixVersion++;
    }

    internal bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerMasks[a] & (1u << b)) == 0;
    }

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, $"Layers are 0 to 31, got {layer}.");
    }

    // ------------------------------------------------------------------ bodies

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        rb.sequence = nextSequence++;
        var t = rb.Transform;
        var p = t.Position;
        float rot = t.RotationZ;
        Body body;
        if (rb.parkedBody is { } parked)
        {
            // The body of an earlier stay, set up as a new one would be (see World.CreateBody).
            rb.parkedBody = null;
            body = parked;
            body.Enabled = true;
            body.Awake = false;
            body.Awake = true;
            body.Position = new AVector2(p.X, p.Y);
            body.Rotation = rot * DegToRad;
            body.BodyType = MapType(rb.BodyType);
            world.Add(body);
        }
        else
        {
            body = world.CreateBody(new AVector2(p.X, p.Y), rot * DegToRad, MapType(rb.BodyType));
        }
        body.Tag = rb;
        body.IgnoreGravity = true;
        body.SleepingAllowed = false;
        rb.body = body;
        rb.syncedPosition = p;
        rb.syncedRotation = rot;
        ApplyBodySettings(rb);
        body.Enabled = rb.Simulated;
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = ToAether(rb.Mask(rb.VelocityField));
            body.AngularVelocity = rb.AngularVelocityField * DegToRad;
        }
        bodies.Add(rb);
        // Colliders below it move over to it at the next step.
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.world != this || rb.body is null) return;
        var body = rb.body;
        if (rb.Simulated) rb.StoreVelocity(ToNumerics(body.LinearVelocity), body.AngularVelocity * RadToDeg);
        // Its colliders keep their fixtures for a later stay; they leave in the order the body holds
        // them, as they would with the body, so the broad phase sees the same removals.
        var fixtures = body.FixtureList;
        while (fixtures.Count > 0)
        {
            var f = fixtures[0];
            body.Remove(f);
            if (f.Tag is Collider2D c && c.fixture == f)
            {
                c.fixture = null;
                c.spareFixture = f;
                c.spareCorners = c.corners;
            }
        }
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].owner == rb) colliders[i].owner = null;
        world.Remove(body);
        rb.body = null;
        rb.parkedBody = body;
        rb.world = null;
        rb.hasPendingMove = false;
        rb.restoreAfterMove = false;
        bodies.Remove(rb);
    }

    internal void ApplyBodySettings(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null) return;
        var type = MapType(rb.BodyType);
        if (body.BodyType != type) body.BodyType = type;
        var constraints = rb.Constraints;
        body.FixedRotation = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        // Continuous collision is opt-in per body: sweeping every resting contact each step costs
        // time and allocates inside the library, and the game's bodies are slow next to their sizes.
        bool continuous = rb.ContinuousCollision && rb.BodyType == RigidbodyType2D.Dynamic;
        body.IsBullet = continuous;
        body.IgnoreCCD = !continuous;
        ApplyMass(rb);
        if (IsFrozenInPlace(rb))
        {
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0;
        }
    }

    static void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        body.Mass = IsFrozenInPlace(rb) ? FrozenMass : rb.Mass;
    }

    internal void ApplySimulated(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null) return;
        body.Enabled = rb.Simulated;
        if (rb.Simulated && rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = ToAether(rb.Mask(rb.VelocityField));
            body.AngularVelocity = rb.AngularVelocityField * DegToRad;
        }
    }

    internal void Teleport(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null) return;
        var t = rb.Transform;
        var p = t.Position;
        float rot = t.RotationZ;
        body.SetTransform(new AVector2(p.X, p.Y), rot * DegToRad);
        rb.syncedPosition = p;
        rb.syncedRotation = rot;
    }

    static bool IsFrozenInPlace(Rigidbody2D rb) =>
        rb.BodyType == RigidbodyType2D.Dynamic &&
        (rb.Constraints & RigidbodyConstraints2D.FreezePosition) == RigidbodyConstraints2D.FreezePosition;

    static BodyType MapType(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ------------------------------------------------------------------ colliders

    internal void AddCollider(Collider2D c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.sequence = nextSequence++;
        c.owner = null;
        c.fixture = null;
        c.appliedLayer = -1;
        colliders.Add(c);
        // The fixture is built at the next step, once the body it belongs to is known.
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.world != this) return;
        DetachFixture(c);
        if (c.staticBody is not null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        c.owner = null;
        c.world = null;
        colliders.Remove(c);
    }

    void DetachFixture(Collider2D c)
    {
        var f = c.fixture;
        if (f is null) return;
        c.fixture = null;
        var body = f.Body;
        if (body is not null && body.World == world)
        {
            body.Remove(f);
            if (body.Tag is Rigidbody2D rb) ApplyMass(rb);
        }
        if (f.Body is null)
        {
            c.spareFixture = f;
            c.spareCorners = c.corners;
        }
    }

    /// <summary>The spare fixture when it was made for these corners, else a new one; attached to <paramref name="target"/>.</summary>
    static Fixture AttachFixture(Collider2D c, Body target, in CornerSet corners)
    {
        var spare = c.spareFixture;
        c.spareFixture = null;
        if (spare is not null && spare.Body is null && corners.SameAs(c.spareCorners))
        {
            target.Add(spare);
            return spare;
        }
        return target.CreateFixture(new PolygonShape(ToVertices(corners), 1f));
    }

    /// <summary>
    /// Makes the body or fixture a component will need when it enters the world, without entering
    /// it: objects built ahead of use (pools) then make none during play.
    /// </summary>
    internal static void Prepare(Component component)
    {
        if (component is Rigidbody2D rb)
        {
            if (rb.body is null && rb.parkedBody is null) rb.parkedBody = new Body();
            return;
        }
        if (component is not Collider2D c || c.fixture is not null || c.spareFixture is not null) return;
        var frame = c.Transform;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody2D>() is { Enabled: true })
            {
                frame = t;
                break;
            }
        }
        if (!ComputeCorners(c, frame, out var corners)) return;
        c.spareFixture = new Fixture(new PolygonShape(ToVertices(corners), 1f));
        c.spareCorners = corners;
    }

    static Rigidbody2D? ResolveOwner(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.body is not null) return rb;
        }
        return null;
    }

    void SyncCollider(Collider2D c)
    {
        var owner = ResolveOwner(c);
        if (owner != c.owner)
        {
            DetachFixture(c);
            c.owner = owner;
        }

        Body target;
        Transform frame;
        if (owner is not null)
        {
            if (c.staticBody is not null)
            {
                world.Remove(c.staticBody);
                c.staticBody = null;
                c.fixture = null;
            }
            target = owner.body!;
            frame = owner.Transform;
        }
        else
        {
            frame = c.Transform;
            var cp = frame.Position;
            var origin = new Vector2(cp.X, cp.Y);
            float rotation = frame.RotationZ;
            if (c.staticBody is null)
            {
                c.staticBody = world.CreateBody(new AVector2(origin.X, origin.Y), rotation * DegToRad, BodyType.Static);
                c.staticBody.IgnoreCCD = true;
                c.frameOrigin = origin;
                c.frameRotation = rotation;
            }
            else if (origin != c.frameOrigin || rotation != c.frameRotation)
            {
                c.staticBody.SetTransform(new AVector2(origin.X, origin.Y), rotation * DegToRad);
                c.frameOrigin = origin;
                c.frameRotation = rotation;
            }
            target = c.staticBody;
        }

        if (!ComputeCorners(c, frame, out var corners))
        {
            // Too small to collide (e.g. scaled to nothing): out of the world until it grows back.
            DetachFixture(c);
            return;
        }

        if (c.fixture is null || c.fixture.Body != target)
        {
            DetachFixture(c);
            c.fixture = AttachFixture(c, target, corners);
            c.fixture.Tag = c;
            c.fixture.IsSensor = c.IsTrigger;
            c.fixture.Friction = c.Friction;
            c.fixture.Restitution = c.Bounciness;
            c.corners = corners;
            c.appliedLayer = -1;
            if (owner is not null) ApplyMass(owner);
        }
        else if (!corners.SameAs(c.corners))
        {
            ((PolygonShape)c.fixture.Shape).Vertices = ToVertices(corners);
            c.corners = corners;
            target.ResetMassData();
            if (owner is not null) ApplyMass(owner);
            // Re-places the fixture in the broad phase with its new extent.
            var xf = target.GetTransform();
            var p = xf.p;
            target.SetTransformIgnoreContacts(ref p, target.Rotation);
        }

        var fixture = c.fixture;
        if (fixture.IsSensor != c.IsTrigger) fixture.IsSensor = c.IsTrigger;
        if (fixture.Friction != c.Friction) fixture.Friction = c.Friction;
        if (fixture.Restitution != c.Bounciness) fixture.Restitution = c.Bounciness;

        int layer = c.GameObject.Layer;
        if ((uint)layer > 31) layer = 0;
        if (layer != c.appliedLayer || matrixVersion != c.appliedMatrixVersion)
        {
            fixture.CollisionCategories = (Category)(int)(1u << layer);
            fixture.CollidesWith = (Category)(int)layerMasks[layer];
            c.appliedLayer = layer;
            c.appliedMatrixVersion = matrixVersion;
        }
    }

    /// <summary>
    /// The collider's corners in the frame of <paramref name="frame"/> (the body's object, or the collider's
    /// own for a static collider), counter-clockwise; false when degenerate. Worked out from local values
    /// only, so that a body moving through the world does not make its shapes look changed by rounding.
    /// </summary>
    static bool ComputeCorners(Collider2D c, Transform frame, out CornerSet corners)
    {
        c.GetLocalCorners(out var a, out var b, out var cc, out var d);
        var t = c.Transform;
        var s = frame.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        corners.A = ToFrame(a, t, frame, scale);
        corners.B = ToFrame(b, t, frame, scale);
        corners.C = ToFrame(cc, t, frame, scale);
        corners.D = ToFrame(d, t, frame, scale);
        float ab = Vector2.Distance(corners.A, corners.B);
        float ad = Vector2.Distance(corners.A, corners.D);
        if (!(ab >= MinimumExtent && ad >= MinimumExtent) || !float.IsFinite(ab + ad)) return false;
        // A mirrored (negative) scale turns the winding around.
        var e1 = corners.B - corners.A;
        var e2 = corners.D - corners.A;
        float cross = e1.X * e2.Y - e1.Y * e2.X;
        if (MathF.Abs(cross) < MinimumExtent * MinimumExtent) return false;
        if (cross < 0) (corners.B, corners.D) = (corners.D, corners.B);
        return true;
    }

    /// <summary>A point of <paramref name="from"/>'s space carried up to <paramref name="frame"/> (which has no scale of its own there).</summary>
    static Vector2 ToFrame(Vector2 v, Transform from, Transform frame, Vector2 frameScale)
    {
        for (var x = from; x != frame; x = x.Parent)
        {
            if (x is null) return v; // not below the frame: cannot happen for an owned collider
            var ls = x.LocalScale;
            v *= new Vector2(ls.X, ls.Y);
            float rz = x.LocalRotationZ;
            if (rz != 0f)
            {
                float r = rz * DegToRad;
                float cos = MathF.Cos(r), sin = MathF.Sin(r);
                v = new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
            }
            var lp = x.LocalPosition;
            v += new Vector2(lp.X, lp.Y);
        }
        return v * frameScale;
    }

    static Vertices ToVertices(in CornerSet c) => new(4)
    {
        new AVector2(c.A.X, c.A.Y),
        new AVector2(c.B.X, c.B.Y),
        new AVector2(c.C.X, c.C.Y),
        new AVector2(c.D.X, c.D.Y),
    };

    // ------------------------------------------------------------------ the step

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        ReleaseReports();
        recordCount = 0;
        BeforeStep(dt);
        try
        {
            world.Step(dt);
        }
        catch (Exception ex)
        {
            // A broken shape must not stop the game loop; the step's contacts are dropped.
            Debug.LogException(ex);
            recordCount = 0;
        }
        AfterStep();
        StepCount++;
    }

    void BeforeStep(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            if (!rb.Simulated) continue;

            var t = rb.Transform;
            var p = t.Position;
            float rot = t.RotationZ;
            if (p != rb.syncedPosition || rot != rb.syncedRotation)
            {
                body.SetTransform(new AVector2(p.X, p.Y), rot * DegToRad);
                rb.syncedPosition = p;
                rb.syncedRotation = rot;
            }

            if (rb.hasPendingMove)
            {
                rb.hasPendingMove = false;
                var target = rb.pendingMove;
                if (rb.BodyType == RigidbodyType2D.Kinematic)
                {
                    // Travels there within the step, so what is in the way gets pushed.
                    rb.restoreVelocity = ToNumerics(body.LinearVelocity);
                    rb.restoreAfterMove = true;
                    body.LinearVelocity = new AVector2((target.X - body.Position.X) / dt, (target.Y - body.Position.Y) / dt);
                }
                else
                {
                    body.SetTransform(new AVector2(target.X, target.Y), body.Rotation);
                }
            }

            var pos = body.Position;
            rb.preStepPosition = new Vector2(pos.X, pos.Y);
            if (rb.BodyType != RigidbodyType2D.Dynamic) continue;

            var constraints = rb.Constraints;
            if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var v = body.LinearVelocity;
                var masked = ToAether(rb.Mask(new Vector2(v.X, v.Y)));
                if (masked != v) body.LinearVelocity = masked;
            }
            if (IsFrozenInPlace(rb)) continue;
            float scale = rb.GravityScale;
            if (scale != 0f && (g.X != 0f || g.Y != 0f))
                body.ApplyForce(new AVector2(g.X * scale * body.Mass, g.Y * scale * body.Mass));
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            try { SyncCollider(c); }
            catch (Exception ex)
            {
                Debug.LogError($"Collider on {c.GameObject.Name} could not be placed in the physics world: {ex.Message}");
                DetachFixture(c);
            }
        }
    }

    void AfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            if (!rb.Simulated || rb.BodyType == RigidbodyType2D.Static) continue;

            if (rb.restoreAfterMove)
            {
                rb.restoreAfterMove = false;
                var target = new AVector2(rb.pendingMove.X, rb.pendingMove.Y);
                body.SetTransformIgnoreContacts(ref target, body.Rotation);
                body.LinearVelocity = ToAether(rb.restoreVelocity);
            }

            var constraints = rb.Constraints;
            if (rb.BodyType == RigidbodyType2D.Dynamic && (constraints & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var pos = body.Position;
                var held = new AVector2(
                    (constraints & RigidbodyConstraints2D.FreezePositionX) != 0 ? rb.preStepPosition.X : pos.X,
                    (constraints & RigidbodyConstraints2D.FreezePositionY) != 0 ? rb.preStepPosition.Y : pos.Y);
                if (held != pos) body.SetTransformIgnoreContacts(ref held, body.Rotation);
                var v = body.LinearVelocity;
                var masked = ToAether(rb.Mask(new Vector2(v.X, v.Y)));
                if (masked != v) body.LinearVelocity = masked;
            }

            var bp = body.Position;
            var t = rb.Transform;
            var synced = rb.syncedPosition;
            if (bp.X != synced.X || bp.Y != synced.Y)
            {
                t.Position = new Vector3(bp.X, bp.Y, synced.Z);
                // Read back, so that rounding through the parents does not look like a move next step.
                rb.syncedPosition = t.Position;
            }
            if ((constraints & RigidbodyConstraints2D.FreezeRotation) == 0)
            {
                float deg = body.Rotation * RadToDeg;
                if (deg != rb.syncedRotation)
                {
                    t.RotationZ = deg;
                    rb.syncedRotation = t.RotationZ;
                }
            }
        }
    }

    // ------------------------------------------------------------------ contacts

    struct ContactRecord
    {
        public Collider2D A, B;
        public int Low, High;
        public Vector2 Normal; // from A toward B
        public int PointCount;
        public Vector2 P0, P1;
        public Vector2 VelocityA, VelocityB;
        public int Arrival;
    }

    bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return true;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        if (recordCount == records.Length) Array.Resize(ref records, records.Length * 2);

        contact.GetWorldManifold(out var normal, out var points);
        ref var r = ref records[recordCount];
        r.A = a;
        r.B = b;
        r.Low = Math.Min(a.sequence, b.sequence);
        r.High = Math.Max(a.sequence, b.sequence);
        r.Normal = Normalize(ToNumerics(normal));
        r.PointCount = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        r.P0 = ToNumerics(points[0]);
        r.P1 = r.PointCount > 1 ? ToNumerics(points[1]) : r.P0;
        // Read before the solver runs: what each body was doing as it arrived.
        r.VelocityA = ToNumerics(fa.Body.LinearVelocity);
        r.VelocityB = ToNumerics(fb.Body.LinearVelocity);
        r.Arrival = recordCount;
        recordCount++;
        return true;
    }

    /// <summary>
    /// Reports the contacts that began in the last step: for each pair (ordered by when the colliders
    /// entered the world), each side that has a body gets <see cref="Behaviour.OnCollisionEnter2D"/>
    /// on the active behaviours of its body's object, and of the collider's object when that differs.
    /// </summary>
    internal void DispatchContacts()
    {
        if (recordCount == 0) return;
        SortRecords();
        for (int i = 0; i < recordCount; i++)
        {
            ref var r = ref records[i];
            var a = r.A;
            var b = r.B;
            if (a.sequence <= b.sequence)
            {
                Deliver(a, b, -r.Normal, in r, r.VelocityA, r.VelocityB);
                Deliver(b, a, r.Normal, in r, r.VelocityB, r.VelocityA);
            }
            else
            {
                Deliver(b, a, r.Normal, in r, r.VelocityB, r.VelocityA);
                Deliver(a, b, -r.Normal, in r, r.VelocityA, r.VelocityB);
            }
        }
        for (int i = 0; i < recordCount; i++) records[i] = default;
        recordCount = 0;
    }

    void Deliver(Collider2D receiver, Collider2D touched, Vector2 normal, in ContactRecord r, Vector2 receiverVelocity, Vector2 touchedVelocity)
    {
        // Handlers of earlier reports may have removed either side or stopped the receiver.
        if (receiver.world != this || touched.world != this) return;
        var rb = receiver.owner;
        if (rb is null || rb.body is null || !rb.Simulated) return;

        var report = RentReport();
        report.Set(touched, receiver, normal, r.PointCount, r.P0, r.P1, receiverVelocity, touchedVelocity);
        var bodyObject = rb.GameObject;
        Notify(bodyObject, report);
        var colliderObject = receiver.GameObject;
        if (colliderObject != bodyObject) Notify(colliderObject, report);
    }

    static void Notify(GameObject go, Collision2D report)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            if ((b.methods & RuntimeMethods.Collision) == 0 || !b.isEnabledAndActive || b.destroyed) continue;
            try { b.OnCollisionEnter2D(report); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    Collision2D RentReport()
    {
        if (reportsUsed == reports.Count) reports.Add(new Collision2D());
        return reports[reportsUsed++];
    }

    void ReleaseReports()
    {
        for (int i = 0; i < reportsUsed; i++) reports[i].Clear();
        reportsUsed = 0;
    }

    void SortRecords()
    {
        // Insertion sort: few records per step, no allocation, and stable.
        for (int i = 1; i < recordCount; i++)
        {
            var item = records[i];
            int j = i - 1;
            while (j >= 0 && Compare(records[j], item) > 0)
            {
                records[j + 1] = records[j];
                j--;
            }
            records[j + 1] = item;
        }
    }

    static int Compare(in ContactRecord x, in ContactRecord y)
    {
        if (x.Low != y.Low) return x.Low < y.Low ? -1 : 1;
        if (x.High != y.High) return x.High < y.High ? -1 : 1;
        return x.Arrival.CompareTo(y.Arrival);
    }

    static Vector2 Normalize(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : v;
    }

    internal static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
}
