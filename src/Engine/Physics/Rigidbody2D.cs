using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Tofu.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, velocity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by game code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move by itself.</summary>
    Static,
}

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    /// <summary>All movement and rotation frozen: the body holds its place and contacts cannot push it.</summary>
    FreezeAll = FreezePositionX | FreezePositionY | FreezeRotation,
}

/// <summary>
/// A 2D body. Its colliders are the <see cref="Collider2D"/>s on its object and its children (down to
/// the next body). The transform is the truth for game code: moving the object teleports the body
/// before the next physics step, and after each step the body's position is written back.
/// Rotation is frozen by default, since nothing in the game tips over. Disabling the component (or
/// deactivating or destroying its object) takes the body out of the world; its colliders then act as
/// static ones, or belong to the next body up the hierarchy.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    RigidbodyConstraints2D constraints = RigidbodyConstraints2D.FreezeRotation;
    Vector2 velocity;
    float angularVelocity;
    float gravityScale = 1f;
    float mass = 1f;
    bool simulated = true;
    bool continuous;

    // Bookkeeping of the physics world; only PhysicsWorld touches these.
    internal PhysicsWorld? world;
    internal int sequence;
    internal Body? body;
    // Kept while the component is out of the world, so that coming back makes no new body.
    internal Body? parkedBody;
    internal Vector3 syncedPosition;
    internal float syncedRotation;
    internal bool hasPendingMove;
    internal Vector2 pendingMove;
    internal Vector2 restoreVelocity;
    internal bool restoreAfterMove;
    internal Vector2 preStepPosition;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (value == RigidbodyType2D.Static) { velocity = Vector2.Zero; angularVelocity = 0; }
            world?.ApplyBodySettings(this);
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in units per second. Frozen axes read and stay 0.</summary>
    public Vector2 Velocity
    {
        get
        {
            if (body is not null && simulated)
                return Mask(PhysicsWorld.ToNumerics(body.LinearVelocity));
            return velocity;
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Velocity must be finite, got {value}.");
            velocity = bodyType == RigidbodyType2D.Static ? Vector2.Zero : Mask(value);
            if (body is not null && simulated) body.LinearVelocity = PhysicsWorld.ToAether(velocity);
        }
    }

    /// <summary>Angular velocity in degrees per second (0 while rotation is frozen).</summary>
    public float AngularVelocity
    {
        get => body is not null && simulated ? body.AngularVelocity * (180f / MathF.PI) : angularVelocity;
        set
        {
            angularVelocity = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0 || bodyType == RigidbodyType2D.Static ? 0f : value;
            if (body is not null && simulated) body.AngularVelocity = angularVelocity * (MathF.PI / 180f);
        }
    }

    /// <summary>Multiplier of <see cref="Physics2D.Gravity"/> for this body (0: no gravity).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Gravity scale must be finite, got {value}.");
            gravityScale = value;
        }
    }

    /// <summary>Mass of a dynamic body (default 1), independent of the collider sizes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Mass must be a positive number, got {value}.");
            mass = value;
            world?.ApplyBodySettings(this);
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            velocity = Mask(Velocity);
            if ((value & RigidbodyConstraints2D.FreezeRotation) != 0) angularVelocity = 0;
            world?.ApplyBodySettings(this);
            if (body is not null && simulated) body.LinearVelocity = PhysicsWorld.ToAether(velocity);
        }
    }

    /// <summary>
    /// Off: the body is not simulated, touches nothing and reports nothing, and stays where game code puts it.
    /// On again: it continues from its object's current place with the velocity it was last given.
    /// </summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            if (!value) velocity = Velocity;
            simulated = value;
            world?.ApplySimulated(this);
        }
    }

    /// <summary>
    /// Sweeps this dynamic body's motion against everything each step, so that a fast body cannot pass
    /// through a thin collider. Off by default (plain overlap tests are enough when bodies move less than
    /// their own size per step).
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            if (continuous == value) return;
            continuous = value;
            world?.ApplyBodySettings(this);
        }
    }

    /// <summary>World position of the body (x, y of its object).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Position must be finite, got {value}.");
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            hasPendingMove = false;
            world?.Teleport(this);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation => Transform.RotationZ;

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step. A kinematic body
    /// travels there (pushing what is in the way); other bodies are placed there.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentOutOfRangeException(nameof(position), $"Position must be finite, got {position}.");
        pendingMove = position;
        hasPendingMove = true;
    }

    internal float AngularVelocityField => angularVelocity;

    internal void StoreVelocity(Vector2 linear, float angularDegrees)
    {
        velocity = Mask(linear);
        angularVelocity = angularDegrees;
    }
    internal Vector2 VelocityField => velocity;

    internal Vector2 Mask(Vector2 v)
    {
        if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        return v;
    }

    protected internal override void OnEnable() => Runtime.Current.Physics.AddBody(this);

    protected internal override void OnDisable() => world?.RemoveBody(this);
}
