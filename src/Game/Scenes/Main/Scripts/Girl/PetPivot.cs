using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The pet's own body beside the character: it jumps when she jumps (higher in a fever) and
/// lands on what it comes down on. It never drops below the place beside her feet, so a pet
/// over a gap still comes to rest at her side.
/// </summary>
public sealed class PetPivot : Behaviour
{
    public float defaultJumpPower = 10f;
    public float feverJumpPower = 20f;
    public Rigidbody2D? _rigidbody;
    public Girl? girl;
    public Pet? pet;
    public PetPivotState state = PetPivotState.Default;

    protected override void Awake() => _rigidbody ??= GetComponent<Rigidbody2D>();

    public void Initialize(Girl girl, Pet? pet)
    {
        this.girl = girl;
        this.pet = pet;
        state = PetPivotState.Default;
        if (_rigidbody is not null) _rigidbody.Velocity = Vector2.Zero;
    }

    public void Jump(bool isFever)
    {
        state = PetPivotState.Jumping;
        if (_rigidbody is not null)
        {
            _rigidbody.Simulated = true;
            _rigidbody.Velocity = new Vector2(0, isFever ? feverJumpPower : defaultJumpPower);
        }
        pet?.Jump();
    }

    public void BeginRocket()
    {
        state = PetPivotState.Rocket;
        // The pet rides on her during the flight; its body waits.
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.Simulated = false;
        }
        pet?.Landing();
    }

    public void EndRocket()
    {
        state = PetPivotState.Jumping;
        if (_rigidbody is not null)
        {
            _rigidbody.Simulated = true;
            _rigidbody.Velocity = new Vector2(0, defaultJumpPower * 0.5f);
        }
        pet?.Jump();
    }

    /// <summary>Puts the body at a world position (the place beside her after a flight).</summary>
    public void MoveTo(Vector3 position) => Transform.Position = position;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (state != PetPivotState.Jumping || collision.ContactCount == 0) return;
        if (collision.GetContact(0).Normal.Y > 0.5f && collision.ReceiverVelocity.Y <= 0) Land();
    }

    protected override void FixedUpdate()
    {
        if (state == PetPivotState.Rocket || girl is null || _rigidbody is null || !_rigidbody.Simulated) return;
        // Keep beside her: the floor of the pet is the height of her feet while she stands.
        float floor = girl.IsJumping ? float.NegativeInfinity : girl.Transform.Position.Y;
        var p = Transform.Position;
        if (p.Y < floor && _rigidbody.Velocity.Y <= 0)
        {
            Transform.Position = new Vector3(p.X, floor, p.Z);
            _rigidbody.Velocity = Vector2.Zero;
            if (state == PetPivotState.Jumping) Land();
        }
    }

    void Land()
    {
        state = PetPivotState.Default;
        pet?.Landing();
    }
}

/// <summary>
/// Physics layers of the pet: its body touches only colliders on <see cref="Surface"/> (the
/// blocks' pet surfaces), so sliding blocks never shove it about.
/// </summary>
public static class PetLayers
{
    public const int Pet = 20;
    public const int Surface = 21;

    public static void Apply(GameObject petBody)
    {
        petBody.Layer = Pet;
        for (int layer = 0; layer < 32; layer++)
            Physics2D.IgnoreLayerCollision(Pet, layer, layer != Surface);
    }
}
