using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// One block of the pile in the room under construction. A dropped one falls as a body and, once it
/// has come to rest on the pile, hands itself back to its area and leaves the physics world: a
/// settled pile costs nothing per frame however tall it grows.
/// </summary>
public sealed class ApartmentStackObject : Behaviour
{
    public const string PutTrigger = "Put";
    public const string PutEndEvent = "PutEnd";

    /// <summary>
    /// Movement per physics step below which a block that has touched the pile counts as still (a
    /// block resting on another under strong gravity trembles in speed, not in place).
    /// </summary>
    public const float RestStep = 0.01f;
    /// <summary>How near its place in the pile a still block must be (the solver leaves a little slop).</summary>
    public const float RestNearness = 0.08f;
    /// <summary>Physics steps it must stay still for.</summary>
    public const int RestSteps = 2;
    /// <summary>Seconds after its fall should have ended that a block is put in its place whatever it is doing.</summary>
    public const float SettleGraceSeconds = 1.5f;

    // ---- set in the scene ----
    public SpriteRenderer? spriteRenderer;
    public Animator? animator;
    public Rigidbody2D? body;
    public BoxCollider2D? boxCollider;

    // ---- run time ----
    public int index = -1;
    public bool isFalling;
    bool touched;
    int stillSteps;
    float lastHeight;
    float restHeight;
    float fallingFor;
    float fallLimit;
    Action<ApartmentStackObject>? landed;
    Action<AnimationEvent>? onAnimationEvent;

    public bool IsSettled => !isFalling && index >= 0;

    protected override void OnDestroy()
    {
        if (animator is not null && onAnimationEvent is not null) animator.EventRaised -= onAnimationEvent;
    }

    /// <summary>The block's picture, drawn at <paramref name="sortingOrder"/> + 100.</summary>
    public void Initialize(Sprite sprite, int sortingOrder)
    {
        if (spriteRenderer is null) return;
        spriteRenderer.sprite = sprite;
        spriteRenderer.sortingOrder = sortingOrder + 100;
    }

    /// <summary>A block of a pile that is already there: drawn where it lies, never simulated.</summary>
    public void PlaceResting(int objectIndex, Vector3 position)
    {
        index = objectIndex;
        isFalling = false;
        Transform.Position = position;
        LeavePhysics();
        if (animator is not null) animator.Enabled = false;
        Enabled = false;
        if (spriteRenderer is not null) spriteRenderer.Resting = true;
    }

    /// <summary>Lets the block fall from where it is onto its place <paramref name="height"/> below, with the gravity that brings it there in <paramref name="seconds"/>.</summary>
    public void Drop(int objectIndex, float height, float seconds, Action<ApartmentStackObject> onLanded)
    {
        restHeight = Transform.Position.Y - height;
        index = objectIndex;
        landed = onLanded;
        isFalling = true;
        touched = false;
        stillSteps = 0;
        fallingFor = 0f;
        fallLimit = seconds + SettleGraceSeconds;
        lastHeight = Transform.Position.Y;
        Enabled = true;
        if (body is not null)
        {
            float g = MathF.Abs(Physics2D.Gravity.Y);
            float wanted = 2f * height / MathF.Max(seconds * seconds, 1e-4f);
            body.GravityScale = g > 0f ? wanted / g : 0f;
            body.Velocity = Vector2.Zero;
            body.Enabled = true;
        }
        if (boxCollider is not null) boxCollider.Enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (!isFalling) return;
        fallingFor += Time.DeltaTime;
        float y = Transform.Position.Y;
        if (touched) stillSteps = MathF.Abs(y - lastHeight) < RestStep && MathF.Abs(y - restHeight) < RestNearness ? stillSteps + 1 : 0;
        lastHeight = y;
        if (stillSteps >= RestSteps || fallingFor >= fallLimit) Settle();
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => touched = true;

    void Settle()
    {
        isFalling = false;
        LeavePhysics();
        Enabled = false;
        var callback = landed;
        landed = null;
        callback?.Invoke(this);
    }

    void LeavePhysics()
    {
        if (body is not null) body.Enabled = false;
        if (boxCollider is not null) boxCollider.Enabled = false;
    }

    /// <summary>The little squash of a block coming to rest.</summary>
    public void Put()
    {
        if (animator is null) return;
        // Heard from the first squash on (the scene gives the animator after the component is made).
        if (onAnimationEvent is null)
        {
            onAnimationEvent = OnAnimationEvent;
            animator.EventRaised += onAnimationEvent;
        }
        animator.Enabled = true;
        animator.SetTrigger(PutTrigger);
    }

    void OnAnimationEvent(AnimationEvent e)
    {
        // Still after its squash: it rests, and neither the animator nor the renderer looks at it again.
        if (e.FunctionName != PutEndEvent || isFalling) return;
        if (animator is not null) animator.Enabled = false;
        if (spriteRenderer is not null) spriteRenderer.Resting = true;
    }
}
