using System.Numerics;

namespace Tofu.Engine;

/// <summary>One point where two colliders touch, seen from the receiving side.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        Point = point;
        Normal = normal;
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit vector pointing from the touched body toward the receiver: landing on top of something gives y close to 1.</summary>
    public Vector2 Normal { get; }

    /// <summary>The touched collider (the other side).</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The touched collider's object (for a child collider, the child, e.g. "Ground").</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The touched collider's body, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// The report handed to <see cref="Behaviour.OnCollisionEnter2D"/> when two colliders start touching.
/// The engine reuses report objects: the values stay valid until the next physics step; keep copies
/// (a <see cref="ContactPoint2D"/> is a value) rather than the report itself.
/// </summary>
public sealed class Collision2D
{
    ContactPoint2D contact0, contact1;
    Collider2D? collider, otherCollider;

    internal Collision2D() { }

    /// <summary>The touched collider.</summary>
    public Collider2D Collider => collider ?? throw new InvalidOperationException("The report is empty.");

    /// <summary>The receiver's collider that was touched.</summary>
    public Collider2D OtherCollider => otherCollider ?? throw new InvalidOperationException("The report is empty.");

    /// <summary>The touched body, or null when the touched collider is static.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The receiver's body.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>
    /// The touched object as a whole: the touched body's object, or the collider's object when it has no body.
    /// Several child colliders of one block therefore report the same object here; the child itself is
    /// <see cref="Collider"/>'s object (and each contact point's <see cref="ContactPoint2D.GameObject"/>).
    /// </summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The touched collider's name (its object's name, e.g. "Ground" or "FailCollider").</summary>
    public string ColliderName => Collider.GameObject.Name;

    public int ContactCount { get; private set; }

    /// <summary>Velocity of the touched body relative to the receiver, at the moment of contact.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>The receiver's velocity at the moment of contact, before the solver resolved it (coming down gives y &lt; 0).</summary>
    public Vector2 ReceiverVelocity { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"The contact has {ContactCount} point(s); index {index} is out of range.");
        return index == 0 ? contact0 : contact1;
    }

    /// <summary>Copies the contact points into <paramref name="buffer"/>; answers how many were copied.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        int n = Math.Min(buffer.Length, ContactCount);
        for (int i = 0; i < n; i++) buffer[i] = GetContact(i);
        return n;
    }

    internal void Set(Collider2D touched, Collider2D receiver, Vector2 normalTowardReceiver, int pointCount,
        Vector2 p0, Vector2 p1, Vector2 receiverVelocity, Vector2 touchedVelocity)
    {
        collider = touched;
        otherCollider = receiver;
        ContactCount = pointCount;
        contact0 = new ContactPoint2D(p0, normalTowardReceiver, touched, receiver);
        contact1 = new ContactPoint2D(p1, normalTowardReceiver, touched, receiver);
        ReceiverVelocity = receiverVelocity;
        RelativeVelocity = touchedVelocity - receiverVelocity;
    }

    internal void Clear()
    {
        collider = null;
        otherCollider = null;
        contact0 = default;
        contact1 = default;
        ContactCount = 0;
    }
}
