using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>Changes and restores the world's gravity (stages with a gravity of their own).</summary>
public sealed class GravityManager : SingletonBehaviour<GravityManager>
{
    public Vector3 defaultGravity = new(0f, -9.81f, 0f);
    public Vector2 defaultGravity2d = new(0f, -9.81f);
    bool defaultsTaken;

    /// <summary>The default 3D gravity's y.</summary>
    public float DefaultGravity => defaultGravity.Y;

    protected override void Awake()
    {
        base.Awake();
        TakeDefaults();
    }

    protected override void Start()
    {
        base.Start();
        TakeDefaults();
    }

    void TakeDefaults()
    {
        if (defaultsTaken) return;
        defaultsTaken = true;
        var physics = Runtime.Current.Physics;
        defaultGravity = physics.Gravity3D;
        defaultGravity2d = physics.Gravity;
    }

    /// <summary>The y of both gravities becomes <paramref name="g"/>; x and z are kept.</summary>
    public void ChangeGravity(float g)
    {
        var physics = Runtime.Current.Physics;
        var g3 = physics.Gravity3D;
        physics.Gravity3D = new Vector3(g3.X, g, g3.Z);
        var g2 = physics.Gravity;
        physics.Gravity = new Vector2(g2.X, g);
    }

    public void Reset()
    {
        var physics = Runtime.Current.Physics;
        physics.Gravity3D = defaultGravity;
        physics.Gravity = defaultGravity2d;
    }
}
