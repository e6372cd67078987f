using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Tofu.Engine;

/// <summary>
/// A 2D collision shape. It belongs to the nearest enabled <see cref="Rigidbody2D"/> on its object or
/// up its parent chain, and follows its object's position, rotation and scale relative to that body;
/// with no body above it, it is static and follows its object in the world. Shape, offset, trigger
/// flag, friction and the object's layer are read at every physics step, so changes apply at the next one.
/// Disabling or destroying the collider (or deactivating its object) takes it out of the world.
/// </summary>
public abstract class Collider2D : Behaviour
{
    Vector2 offset;

    // Bookkeeping of the physics world; only PhysicsWorld touches these.
    internal PhysicsWorld? world;
    internal int sequence;
    internal Rigidbody2D? owner;
    internal Body? staticBody;
    internal Fixture? fixture;
    // The fixture of an earlier stay in the world (with the corners it was made for), used again when
    // the collider comes back with the same shape: a pooled object's colliders make no new ones.
    internal Fixture? spareFixture;
    internal CornerSet spareCorners;
    internal Vector2 frameOrigin;
    internal float frameRotation;
    internal CornerSet corners;
    internal int appliedLayer = -1;
    internal int appliedMatrixVersion = -1;

    public Vector2 Offset { get => offset; set => offset = value; }

    /// <summary>A trigger overlaps without pushing and sends no collision reports.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Surface friction; the pair uses the geometric mean of both sides.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>Restitution of the surface, 0 (no bounce) to 1.</summary>
    public float Bounciness { get; set; }

    /// <summary>The body this collider belongs to, or null when it is static (or not in the world yet).</summary>
    public Rigidbody2D? AttachedRigidbody => owner;

    /// <summary>The collider's corners in its own object's local space, counter-clockwise.</summary>
    internal abstract void GetLocalCorners(out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d);

    protected internal override void OnEnable() => Runtime.Current.Physics.AddCollider(this);

    protected internal override void OnDisable() => world?.RemoveCollider(this);
}

/// <summary>An axis-aligned box (in its object's space) of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Collider size must be finite, got {value}.");
            size = value;
        }
    }

    internal override void GetLocalCorners(out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var o = Offset;
        a = new Vector2(o.X - h.X, o.Y - h.Y);
        b = new Vector2(o.X + h.X, o.Y - h.Y);
        c = new Vector2(o.X + h.X, o.Y + h.Y);
        d = new Vector2(o.X - h.X, o.Y + h.Y);
    }
}

/// <summary>Four corners of a collider in its body's frame.</summary>
internal struct CornerSet
{
    public Vector2 A, B, C, D;

    public readonly bool SameAs(in CornerSet o) => A == o.A && B == o.B && C == o.C && D == o.D;
}
