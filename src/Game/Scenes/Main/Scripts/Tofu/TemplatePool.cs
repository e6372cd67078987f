using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Ready-made copies of one template, built ahead of play (on the title screen) so that taking
/// one during a round makes nothing new. A copy handed back is put back exactly as it was built:
/// every object's place, size, turn, name, layer and visibility, every picture's look, every
/// component's on/off state, its bodies' and colliders' settings; what a kind keeps beyond that it
/// resets itself (<see cref="IPoolable"/>).
/// <para>Bodies and colliders are taken out of the world in the order that destroying the copy
/// would take them out, and put back in the order that building it would put them in, so the
/// physics sees the same changes as with new copies.</para>
/// </summary>
public sealed class TemplatePool
{
    readonly Prefab template;
    readonly Transform storage;
    // First in, first out: a copy handed back waits behind the others before it is shown again.
    readonly Queue<PooledObject> free = new();
    TemplateShape? shape;

    /// <param name="template">What the copies are built from.</param>
    /// <param name="storage">An inactive object at the world origin that holds the waiting copies.</param>
    public TemplatePool(Prefab template, Transform storage)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        this.storage = storage ?? throw new ArgumentNullException(nameof(storage));
    }

    public Prefab Template => template;

    /// <summary>Copies waiting to be taken.</summary>
    public int Available => free.Count;

    /// <summary>Copies built so far (waiting or in use).</summary>
    public int Created { get; private set; }

    /// <summary>Copies in use now, and the most at once so far.</summary>
    public int InUse { get; private set; }
    public int MostInUse { get; private set; }

    /// <summary>Copies that had to be built while none was waiting (each one an allocation during play).</summary>
    public int BuiltOnDemand { get; private set; }

    /// <summary>Builds copies until <paramref name="count"/> wait (at most <paramref name="most"/> now); answers how many were built.</summary>
    public int Warm(int count, int most = int.MaxValue)
    {
        int built = 0;
        while (free.Count < count && built < most)
        {
            var p = Build();
            if (p is null) break;
            free.Enqueue(p);
            built++;
        }
        return built;
    }

    /// <summary>
    /// A copy under <paramref name="parent"/> (a scene root when null) at <paramref name="localPosition"/>,
    /// awake and in the world as a new one would be; null when the template builds nothing.
    /// </summary>
    public GameObject? Take(Transform? parent, Vector3 localPosition)
    {
        PooledObject? p;
        if (free.Count > 0) p = free.Dequeue();
        else
        {
            p = Build();
            if (p is null) return null;
            BuiltOnDemand++;
        }
        p.inUse = true;
        if (++InUse > MostInUse) MostInUse = InUse;
        var t = p.GameObject.Transform;
        // Placed before it wakes, as a new copy is placed inside its build.
        t.LocalPosition = localPosition;
        t.SetParent(parent, worldPositionStays: false);
        p.EnterWorld();
        return p.GameObject;
    }

    /// <summary>Takes a copy in use out of play and puts it back as built.</summary>
    public void Return(PooledObject p)
    {
        if (!p.inUse || p.pool != this) return;
        if (!p.IsAlive || !p.GameObject.IsAlive) return;
        p.inUse = false;
        InUse--;
        p.LeaveWorld();
        p.GameObject.Transform.SetParent(storage, worldPositionStays: false);
        p.Restore();
        free.Enqueue(p);
    }

    PooledObject? Build()
    {
        var go = Instantiation.Instantiate(template, storage, Vector3.Zero);
        if (go is null) return null;
        // Prepared while its bodies are still on (their shapes are measured in their frames), then remembered.
        PrepareForShowing(go);
        var p = go.AddComponent<PooledObject>();
        shape = p.Capture(this, shape);
        Created++;
        return p;
    }

    static readonly List<Animator> animatorScratch = new(8);
    static readonly List<ParticleEffect> effectScratch = new(8);
    static readonly List<IPoolable> poolableScratch = new(8);

    /// <summary>
    /// Does now the one-time work an object would do the first time it is shown: its animators find
    /// their parts, its effects make their particle stores, its bodies and colliders their shapes,
    /// its kinds what they keep (<see cref="IPoolable.PrepareForPool"/>). For objects built hidden
    /// and shown during play.
    /// </summary>
    public static void PrepareForShowing(GameObject? root)
    {
        if (root is null || !EngineObject.Exists(root)) return;
        animatorScratch.Clear();
        root.GetComponentsInChildren(animatorScratch, includeInactive: true);
        for (int i = 0; i < animatorScratch.Count; i++) animatorScratch[i].Rebind();
        animatorScratch.Clear();
        effectScratch.Clear();
        root.GetComponentsInChildren(effectScratch, includeInactive: true);
        for (int i = 0; i < effectScratch.Count; i++) effectScratch[i].Prepare();
        effectScratch.Clear();
        Physics2D.Prepare(root);
        poolableScratch.Clear();
        root.GetComponentsInChildren(poolableScratch, includeInactive: true);
        for (int i = 0; i < poolableScratch.Count; i++) poolableScratch[i].PrepareForPool();
        poolableScratch.Clear();
    }
}

/// <summary>A kind that keeps state of its own beyond its objects and components, and clears it when its copy is reused.</summary>
public interface IPoolable
{
    /// <summary>Makes ahead whatever the kind would otherwise make the first time it is used.</summary>
    void PrepareForPool();

    /// <summary>Back to the state the kind has when newly built (its objects and components are restored by the pool).</summary>
    void ResetForPool();
}

/// <summary>
/// How the copies of one template are built: every object and component in build order, the values
/// they start with, and which of them the pool handles how. Measured on the first copy; all copies of
/// a template are built alike.
/// </summary>
internal sealed class TemplateShape
{
    public readonly record struct NodeState(int part, Vector3 position, Vector3 scale, float rotation, bool active, int layer, string name);
    public readonly record struct SpriteState(int part, Sprite? sprite, Color color, int order, string layer, bool flipX, bool flipY, SpriteDrawMode mode, Vector2 size);
    public readonly record struct BodyState(int part, RigidbodyType2D type, RigidbodyConstraints2D constraints, float gravity, float mass, bool simulated, bool continuous);
    public readonly record struct ColliderState(int part, Vector2 offset, Vector2 size, bool trigger, float friction, float bounciness);
    public readonly record struct SwitchState(int part, bool enabled, bool inWorld);

    public Type[] types = Array.Empty<Type>();
    public NodeState[] nodes = Array.Empty<NodeState>();
    public SpriteState[] sprites = Array.Empty<SpriteState>();
    public (int part, int order)[] groups = Array.Empty<(int, int)>();
    public BodyState[] bodies = Array.Empty<BodyState>();
    public ColliderState[] colliders = Array.Empty<ColliderState>();
    public SwitchState[] switches = Array.Empty<SwitchState>();
    public int[] poolables = Array.Empty<int>();
    public int[] physicsIn = Array.Empty<int>();
    public int[] physicsOut = Array.Empty<int>();
    public int[] endingEffects = Array.Empty<int>();

    /// <summary>The copy is built as the shape says (same objects and components, in the same order).</summary>
    public bool Fits(List<Component> parts)
    {
        if (parts.Count != types.Length) return false;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].GetType() != types[i]) return false;
        return true;
    }

    public static TemplateShape Measure(List<Component> parts, GameObject root)
    {
        var s = new TemplateShape { types = parts.ConvertAll(p => p.GetType()).ToArray() };
        var nodes = new List<NodeState>();
        var sprites = new List<SpriteState>();
        var groups = new List<(int, int)>();
        var bodies = new List<BodyState>();
        var colliders = new List<ColliderState>();
        var switches = new List<SwitchState>();
        var poolables = new List<int>();
        var physics = new List<int>();
        var ending = new List<int>();
        for (int i = 0; i < parts.Count; i++)
        {
            var c = parts[i];
            if (c is Transform t)
            {
                var go = t.GameObject;
                nodes.Add(new NodeState(i, t.LocalPosition, t.LocalScale, t.LocalRotationZ, go.ActiveSelf, go.Layer, go.Name));
                continue;
            }
            if (c is SpriteRenderer r)
                sprites.Add(new SpriteState(i, r.sprite, r.color, r.sortingOrder, r.sortingLayerName, r.flipX, r.flipY, r.drawMode, r.size));
            if (c is SortingGroup g) groups.Add((i, g.sortingOrder));
            if (c is Rigidbody2D b)
            {
                bodies.Add(new BodyState(i, b.BodyType, b.Constraints, b.GravityScale, b.Mass, b.Simulated, b.ContinuousCollision));
                if (b.Enabled) physics.Add(i);
            }
            if (c is Collider2D col)
            {
                colliders.Add(new ColliderState(i, col.Offset, col is BoxCollider2D box ? box.Size : Vector2.Zero, col.IsTrigger, col.Friction, col.Bounciness));
                if (col.Enabled) physics.Add(i);
            }
            if (c is IPoolable) poolables.Add(i);
            // The effect that destroyed its object when played out: the copy goes back to its pool instead.
            if (c is ParticleEffect { destroyWhenStopped: true } e && e.GameObject == root) ending.Add(i);
        }
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Behaviour b and not PooledObject) switches.Add(new SwitchState(i, b.Enabled, physics.Contains(i)));

        // Building adds components in the order they were made, and ids count up as they are made.
        physics.Sort((a, b) => parts[a].GetInstanceID().CompareTo(parts[b].GetInstanceID()));
        var outOrder = new List<int>();
        DestroyOrder(root.Transform, parts, physics, outOrder);

        s.nodes = nodes.ToArray();
        s.sprites = sprites.ToArray();
        s.groups = groups.ToArray();
        s.bodies = bodies.ToArray();
        s.colliders = colliders.ToArray();
        s.switches = switches.ToArray();
        s.poolables = poolables.ToArray();
        s.physicsIn = physics.ToArray();
        s.physicsOut = outOrder.ToArray();
        s.endingEffects = ending.ToArray();
        return s;
    }

    /// <summary>Every component of the object and its children, object by object, depth first.</summary>
    public static void Collect(Transform t, List<Component> into)
    {
        t.GameObject.GetComponents(into);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    // The order destroying takes components away: children first, the last child first, then the object's own, last first.
    static void DestroyOrder(Transform t, List<Component> parts, List<int> physics, List<int> into)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyOrder(t.GetChild(i), parts, physics, into);
        var own = new List<Component>();
        t.GameObject.GetComponents(own);
        for (int i = own.Count - 1; i >= 0; i--)
        {
            int part = parts.IndexOf(own[i]);
            if (physics.Contains(part)) into.Add(part);
        }
    }
}

/// <summary>
/// Marks a pooled copy and keeps its components in build order, so that the pool can put it back
/// as it was built (<see cref="TemplateShape"/>).
/// </summary>
public sealed class PooledObject : Behaviour, IParticleStoppedReceiver
{
    internal TemplatePool? pool;
    internal bool inUse;
    Component[] parts = Array.Empty<Component>();
    TemplateShape shape = new();

    public TemplatePool? Pool => pool;

    /// <summary>Taken from its pool and not handed back.</summary>
    public bool InUse => inUse;

    static readonly List<Component> partScratch = new(64);

    /// <summary>Remembers the copy's parts; measures the template's shape on the first copy (or on one built otherwise).</summary>
    internal TemplateShape Capture(TemplatePool owner, TemplateShape? known)
    {
        pool = owner;
        partScratch.Clear();
        TemplateShape.Collect(Transform, partScratch);
        partScratch.Remove(this);
        shape = known is not null && known.Fits(partScratch) ? known : TemplateShape.Measure(partScratch, GameObject);
        parts = partScratch.ToArray();
        partScratch.Clear();
        foreach (int i in shape.endingEffects) ((ParticleEffect)parts[i]).destroyWhenStopped = false;
        // Waiting copies keep their bodies and colliders out of the world until they are taken.
        foreach (int i in shape.physicsIn) ((Behaviour)parts[i]).Enabled = false;
        return shape;
    }

    public void OnParticleSystemStopped(ParticleEffect effect)
    {
        if (!inUse || pool is null) return;
        foreach (int i in shape.endingEffects)
            if (ReferenceEquals(parts[i], effect))
            {
                pool.Return(this);
                return;
            }
    }

    /// <summary>Its bodies and colliders join the world, in building order.</summary>
    internal void EnterWorld()
    {
        foreach (int i in shape.physicsIn) ((Behaviour)parts[i]).Enabled = true;
    }

    /// <summary>Its bodies and colliders leave the world, in destroying order.</summary>
    internal void LeaveWorld()
    {
        foreach (int i in shape.physicsOut) ((Behaviour)parts[i]).Enabled = false;
    }

    /// <summary>Everything back as built (bodies and colliders stay out of the world).</summary>
    internal void Restore()
    {
        foreach (int i in shape.poolables)
        {
            try { ((IPoolable)parts[i]).ResetForPool(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        var nodes = shape.nodes;
        for (int n = 0; n < nodes.Length; n++)
        {
            var s = nodes[n];
            var t = (Transform)parts[s.part];
            // The copy's own place is set when it is taken.
            if (n > 0) t.LocalPosition = s.position;
            t.LocalScale = s.scale;
            t.LocalRotationZ = s.rotation;
            var go = t.GameObject;
            go.Layer = s.layer;
            go.Name = s.name;
            if (n > 0 && go.ActiveSelf != s.active) go.SetActive(s.active);
        }
        foreach (var s in shape.sprites)
        {
            var r = (SpriteRenderer)parts[s.part];
            r.sprite = s.sprite;
            r.color = s.color;
            r.sortingOrder = s.order;
            r.sortingLayerName = s.layer;
            r.flipX = s.flipX;
            r.flipY = s.flipY;
            r.drawMode = s.mode;
            r.size = s.size;
            r.Resting = false;
        }
        foreach (var (part, order) in shape.groups) ((SortingGroup)parts[part]).sortingOrder = order;
        foreach (var s in shape.bodies)
        {
            var b = (Rigidbody2D)parts[s.part];
            b.BodyType = s.type;
            b.Constraints = s.constraints;
            b.GravityScale = s.gravity;
            b.Mass = s.mass;
            b.Simulated = s.simulated;
            b.ContinuousCollision = s.continuous;
            b.Velocity = Vector2.Zero;
            b.AngularVelocity = 0f;
        }
        foreach (var s in shape.colliders)
        {
            var c = (Collider2D)parts[s.part];
            c.Offset = s.offset;
            if (c is BoxCollider2D box) box.Size = s.size;
            c.IsTrigger = s.trigger;
            c.Friction = s.friction;
            c.Bounciness = s.bounciness;
        }
        foreach (var s in shape.switches)
        {
            var b = (Behaviour)parts[s.part];
            bool on = s.enabled && !s.inWorld;
            if (b.Enabled != on) b.Enabled = on;
        }
    }
}
