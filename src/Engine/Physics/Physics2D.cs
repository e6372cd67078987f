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
}
