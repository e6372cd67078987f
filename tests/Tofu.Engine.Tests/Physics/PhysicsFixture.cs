using System.Numerics;
using Tofu.Engine;

namespace Tofu.Engine.Tests.Physics;

/// <summary>What a behaviour was told about one contact, copied out of the reused report.</summary>
internal readonly record struct Touch(
    string ColliderName, GameObject Touched, GameObject ContactObject, Rigidbody2D? TouchedBody,
    Vector2 Normal, Vector2 Point, Vector2 ReceiverVelocity, Vector2 RelativeVelocity, int ContactCount, int Frame);

internal sealed class ContactRecorder : Behaviour
{
    public readonly List<Touch> Touches = new();

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        var c = collision.GetContact(0);
        Touches.Add(new Touch(collision.ColliderName, collision.GameObject, c.GameObject, collision.Rigidbody,
            c.Normal, c.Point, collision.ReceiverVelocity, collision.RelativeVelocity, collision.ContactCount, Time.FrameCount));
    }
}

/// <summary>A block as the game moves it: no gravity, its velocity applied again every step.</summary>
internal sealed class SlidingBlock : Behaviour
{
    public Vector2 velocity;
    public Rigidbody2D? body;

    protected internal override void FixedUpdate()
    {
        if (body is not null && body.Simulated) body.Velocity = velocity;
    }
}

internal static class PhysicsFixture
{
    /// <summary>A character-like dynamic box of 1×1 with a recorder.</summary>
    public static (GameObject go, Rigidbody2D body, ContactRecorder recorder) Box(string name, Vector2 at, float gravityScale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        go.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var recorder = go.AddComponent<ContactRecorder>();
        return (go, body, recorder);
    }

    /// <summary>A 2×2 block whose collider sits on a child named <paramref name="colliderName"/>.</summary>
    public static (GameObject go, Rigidbody2D body, GameObject child) Block(Vector2 at, Vector2 velocity, string colliderName = "Ground")
    {
        var go = new GameObject("Tofu");
        go.Transform.Position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        var mover = go.AddComponent<SlidingBlock>();
        mover.velocity = velocity;
        mover.body = body;
        var child = new GameObject(colliderName);
        child.Transform.SetParent(go.Transform, false);
        child.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return (go, body, child);
    }

    /// <summary>A static floor (no body) whose top is at <paramref name="topY"/>.</summary>
    public static GameObject Floor(float topY, string name = "Floor", float width = 40)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, topY - 0.5f, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1);
        return go;
    }
}
