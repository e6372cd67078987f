using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Something that slides in from a side at constant speed: a block or a hazard. Its physics-step
/// handler runs through a small <see cref="PhysicsStepRelay"/> that is removed together with the
/// body, so objects that have come to rest cost nothing per step. A spawned one leaves through its
/// spawner, which hands pooled copies back instead of destroying them.
/// </summary>
public abstract class FlyingObject : Behaviour, IPoolable
{
    /// <summary>Objects this far from the centre line (in their direction of travel) have left the screen for good.</summary>
    public const float DestroyDistance = 30f;

    public Rigidbody2D? _rigidbody;
    public Animator? animator;
    public SortingGroup? sortingGroup;
    public bool isMoving = true;
    public TofuType tofuType;
    public bool isMoveRight;

    PhysicsStepRelay? relay;

    /// <summary>The spawner that sent it; it takes the object away when it leaves.</summary>
    internal TofuManager? spawner;
    /// <summary>Sent away; it goes at the end of the frame.</summary>
    internal bool leaving;
    /// <summary>Gone back to its pool (where a destroyed object would be gone); see <see cref="TofuManager.InPlay"/>.</summary>
    internal bool handedBack;

    public TofuType TofuType => tofuType;
    public bool IsMoving => isMoving;

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody2D>();
        animator ??= GetComponent<Animator>();
        sortingGroup ??= GetComponent<SortingGroup>();
        if (_rigidbody is not null)
        {
            relay = GetComponent<PhysicsStepRelay>() ?? GameObject.AddComponent<PhysicsStepRelay>();
            relay.target = this;
        }
    }

    /// <summary>Set-up by the spawner right after the object was created at its spawn point.</summary>
    public virtual void Initialize(SpawnDataParent spawnData, int sortingOrder, TofuType tofuType, float speed_multiple, Action stopCenterCallback, Vector3 rightPosition)
    {
        SetSortingOrder(sortingOrder);
        this.tofuType = tofuType;
    }

    /// <summary>Runs before every physics step while the object still has its body.</summary>
    protected internal virtual void OnPhysicsStep()
    {
        if (!isMoving) return;
        float x = Transform.LocalPosition.X;
        if (isMoveRight ? x >= DestroyDistance : x <= -DestroyDistance) Leave();
    }

    /// <summary>Gone for good: off the screen or cleared away (at the end of the frame, as a destroy).</summary>
    public void Leave()
    {
        if (spawner is not null && EngineObject.Exists(spawner)) spawner.Remove(this);
        else Destroy(GameObject);
    }

    /// <summary>Destroys a part of the object that touches the physics, in step with the objects that leave.</summary>
    protected void RemovePart(EngineObject? part)
    {
        if (part is null) return;
        if (spawner is not null && EngineObject.Exists(spawner)) spawner.RemoveLater(part);
        else Destroy(part);
    }

    public virtual void Stop()
    {
        isMoving = false;
        if (_rigidbody is not null && EngineObject.Exists(_rigidbody))
        {
            _rigidbody.Velocity = Vector2.Zero;
            _rigidbody.Constraints = RigidbodyConstraints2D.FreezeAll;
        }
    }

    public void ImmediateStop()
    {
        Stop();
        SetTrigger("Stop");
    }

    public void DestroyRigidbody()
    {
        if (relay is not null) Destroy(relay);
        relay = null;
        RemovePart(_rigidbody);
        _rigidbody = null;
    }

    Rigidbody2D? builtRigidbody;
    Animator? builtAnimator;

    public virtual void PrepareForPool()
    {
        _rigidbody ??= GetComponent<Rigidbody2D>();
        animator ??= GetComponent<Animator>();
        sortingGroup ??= GetComponent<SortingGroup>();
        builtRigidbody = _rigidbody;
        builtAnimator = animator;
    }

    public virtual void ResetForPool()
    {
        isMoving = true;
        tofuType = default;
        isMoveRight = false;
        spawner = null;
        leaving = false;
        _rigidbody = builtRigidbody;
        animator = builtAnimator;
    }

    /// <summary>The relay is made with the object, so that a copy built ahead adds nothing when first shown.</summary>
    public static void AddRelay(GameObject go) => go.AddComponent<PhysicsStepRelay>();

    public void SetSortingOrder(int order)
    {
        if (sortingGroup is not null) sortingGroup.sortingOrder = order;
    }

    protected void SetTrigger(string name)
    {
        if (animator is not null && EngineObject.Exists(animator)) animator.SetTrigger(name);
    }

    /// <summary>The animator while it still exists and is enabled.</summary>
    public bool HasEnabledAnimator => animator is not null && EngineObject.Exists(animator) && animator.IsActiveAndEnabled;
}

/// <summary>Calls its flying object's physics-step handler; removed with the body.</summary>
public sealed class PhysicsStepRelay : Behaviour
{
    public FlyingObject? target;

    protected override void FixedUpdate()
    {
        if (target is not null && target.IsAlive) target.OnPhysicsStep();
    }
}
