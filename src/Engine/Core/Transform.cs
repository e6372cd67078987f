/*
 * Places an object in a tree of parents and converts points and angles between its local space and
 * the world. Only the local position, scale and z rotation are stored; reading a world value walks
 * up the parents, and writing one converts it back into the parent's space. ApplyLocal scales,
 * rotates, then moves a point, and InverseTransformPoint undoes those steps in reverse, so the two
 * must change together. SetParent and DetachForDestroy update a child's parent link and the
 * parent's child list as a pair. The searches by name walk the child lists downwards.
 */
using System.Numerics;

namespace Tofu.Engine;

/// <summary>
/// Position, scale and rotation about z, relative to the parent. World values are
/// computed on demand from the parent chain: hierarchies here are shallow, and no
/// cache means nothing to invalidate when a parent moves.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order, which decides which of several children with the same name a
    /// search finds first.
    /// </summary>
    internal readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    Vector3 localScale = Vector3.One;
    float localRotationZ;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so that adding them later allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// This is the live list, not a copy, so re-parenting a child while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotationZ { get => localRotationZ; set => localRotationZ = value; }

    public Quaternion LocalRotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, localRotationZ * MathF.PI / 180f);
        set => localRotationZ = QuaternionToZ(value);
    }

    /// <summary>
    /// World angle as a plain sum up the chain, not wrapped to one turn: 200 under a parent at 200
    /// reads 400. Setting subtracts the parent's world angle, so 90 under a parent at 30 stores 60.
    /// </summary>
    public float RotationZ
    {
        get
        {
            float z = localRotationZ;
            for (var p = parent; p is not null; p = p.parent) z += p.localRotationZ;
            return z;
        }
        set => localRotationZ = value - (parent?.RotationZ ?? 0f);
    }

    public Quaternion Rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RotationZ * MathF.PI / 180f);
        set => RotationZ = QuaternionToZ(value);
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>Product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = this;
        var v = local;
        while (p is not null)
        {
            v = p.ApplyLocal(v);
            p = p.parent;
        }
        return v;
    }

    /// <summary>
    /// Recurses to the root first, so the outermost parent is undone before this transform. With
    /// scale (2, 1), rotation 90 and position (5, 0), the point (5, 2) becomes (0, 2), then (2, 0),
    /// then (1, 0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var v = parent is null ? world : parent.InverseTransformPoint(world);
        v -= localPosition;
        if (localRotationZ != 0f)
        {
            float r = -localRotationZ * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }
        // An axis scaled to 0 has no inverse; it answers 0 instead of infinity or NaN.
        return new Vector3(
            localScale.X == 0 ? 0 : v.X / localScale.X,
            localScale.Y == 0 ? 0 : v.Y / localScale.Y,
            localScale.Z == 0 ? 0 : v.Z / localScale.Z);
    }

    Vector3 ApplyLocal(Vector3 v)
    {
        v *= localScale;
        if (localRotationZ != 0f)
        {
            float r = localRotationZ * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        }
        return v + localPosition;
    }

    /// <summary>
    /// The delta is in world axes; neither this transform's rotation nor its parents' turns it.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents, keeping the world position when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent || destroyed) return;
        // The walk starts at the new parent itself, so parenting to oneself throws too. It runs
        // before any change, so a refused call leaves the tree as it was.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
        // World values must be read while the old parent is still linked. Scale is not captured,
        // so the world size can change under a differently scaled parent.
        var world = Position;
        var worldRot = RotationZ;
        var go = GameObject;
        if (parent is null) go.scene?.RemoveRoot(go);
        else parent.children.Remove(this);
        parent = newParent;
        if (newParent is null)
        {
            var s = go.scene ?? Runtime.Current.Scenes.ActiveSceneForNewObjects;
            s.AddRoot(go);
            go.SetSceneRecursive(s);
        }
        else
        {
            newParent.children.Add(this);
            go.SetSceneRecursive(newParent.GameObject.scene);
        }
        if (worldPositionStays)
        {
            // The setters convert through the parent field, so they must run after it holds the
            // new parent.
            Position = world;
            RotationZ = worldRot;
        }
        go.RefreshHierarchyActive();
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked in place: animators look their tracks up each time they are shown.
        var current = this;
        // For "A/B" the first pass matches A among the children and the second matches B under it.
        // There is no backtracking: if the first A has no B, the answer is null even when a later
        // sibling A has one.
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            for (int i = 0; i < current.children.Count; i++)
                if (part.SequenceEqual(current.children[i].Name)) { next = current.children[i]; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>First descendant (depth first) with the name, at any depth.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            var deeper = c.FindDeep(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>Every descendant with the name, depth first.</summary>
    public void FindAllDeep(string name, List<Transform> results)
    {
        // Appends without clearing the list, and searches below a match as well.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) results.Add(c);
            c.FindAllDeep(name, results);
        }
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list is null) return;
        list.Remove(this);
        // The index counts places after the removal: moving A to 2 in A, B, C gives B, C, A. A
        // root has no sibling list here, so the call does nothing and GetSiblingIndex answers 0.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Destroys every child object (deferred, as <see cref="EngineObject.Destroy"/>).</summary>
    public void DestroyChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) Destroy(children[i].GameObject);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// Keeps only the turn about z, as degrees from -180 to 180, so 270 set through a quaternion is
    /// stored as about -90.
    /// </summary>
    static float QuaternionToZ(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
}
