using System.Numerics;

namespace Tofu.Engine;

/// <summary>Global settings of the running engine's 2D physics (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics2D
{
    static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>2D gravity, default (0, -9.81).</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Gravity must be finite, got {value}.");
            World.Gravity = value;
        }
    }

    /// <summary>The stored 3D gravity, default (0, -9.81, 0); kept for the game, not used by the 2D simulation.</summary>
    public static Vector3 Physics3DGravity
    {
        get => World.Gravity3D;
        set => World.Gravity3D = value;
    }

    /// <summary>Makes colliders on objects of layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.SetIgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    static readonly List<Component> prepareScratch = new(16);

    /// <summary>
    /// Makes, ahead of time, the bodies and shapes that the bodies and colliders under
    /// <paramref name="root"/> (active or not) will need in the world. An object built in advance to
    /// be shown later (a pooled one) then allocates nothing in the physics when it appears.
    /// </summary>
    public static void Prepare(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        prepareScratch.Clear();
        root.GetComponentsInChildren(prepareScratch, includeInactive: true);
        // Bodies first: a collider's shape is measured in its body's frame.
        for (int i = 0; i < prepareScratch.Count; i++)
            if (prepareScratch[i] is Rigidbody2D) PhysicsWorld.Prepare(prepareScratch[i]);
        for (int i = 0; i < prepareScratch.Count; i++)
            if (prepareScratch[i] is Collider2D) PhysicsWorld.Prepare(prepareScratch[i]);
        prepareScratch.Clear();
    }
}
