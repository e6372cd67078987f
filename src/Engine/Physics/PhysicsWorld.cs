namespace Tofu.Engine;

/// <summary>The 2D physics world of one runtime. (Filled in by the physics module.)</summary>
public sealed class PhysicsWorld
{
    readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt) { _ = runtime; _ = dt; }

    internal void DispatchContacts() { }
}

/// <summary>A contact report handed to <see cref="Behaviour.OnCollisionEnter2D"/>.</summary>
public sealed class Collision2D
{
}
