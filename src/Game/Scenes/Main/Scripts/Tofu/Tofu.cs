using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;
using Random = Tofu.Engine.Random;

namespace Tofu.Game;

/// <summary>
/// A block: slides in on its board, stops exactly on the centre line if nobody lands on it first,
/// and joins the stack when the character comes down on it.
/// </summary>
public class Tofu : FlyingObject
{
    /// <summary>Speed of a block thrown off by the shield.</summary>
    public const float ReflectSpeed = 10f;

    public Animator? boardAnimator;
    public Collider2D? collider;
    public List<Collider2D> failColliders = new();
    public GameObject? lightObject;
    public Collider2D? petCollider;
    public Vector3 m_rightPosition;
    public bool isAlreadyLanded;
    public Action stopCenterCallback = ActionExtensions.EmptyAction;
    public Vector3 velocity;

    bool reflected;
    bool arrivingAtCentre;

    public float Speed => MathF.Abs(velocity.X);

    public override void Initialize(SpawnDataParent spawnData, int sortingOrder, TofuType tofuType, float speed_multiple, Action stopCenterCallback, Vector3 rightPosition)
    {
        base.Initialize(spawnData, sortingOrder, tofuType, speed_multiple, stopCenterCallback, rightPosition);
        m_rightPosition = rightPosition;
        this.stopCenterCallback = stopCenterCallback ?? ActionExtensions.EmptyAction;
        float speed = Random.Range(spawnData.speedMin, spawnData.speedMax) * speed_multiple;
        if (float.IsNaN(speed) || speed < 0) speed = 0;
        isMoveRight = Transform.LocalPosition.X < 0;
        if (isMoveRight)
        {
            animator?.SetBool("IsMoveRight", true);
            boardAnimator?.SetBool("IsMoveRight", true);
        }
        velocity = new Vector3(isMoveRight ? speed : -speed, 0, 0);
        SetTrigger("Spawn");
        if (_rigidbody is not null)
        {
            _rigidbody.GravityScale = 0;
            _rigidbody.Velocity = new Vector2(velocity.X, velocity.Y);
        }
    }

    protected internal override void OnPhysicsStep()
    {
        if (isMoving && _rigidbody is not null)
        {
            float x = Transform.LocalPosition.X;
            if (!reflected)
            {
                if (arrivingAtCentre || (isMoveRight ? x >= 0 : x <= 0))
                {
                    StopAtCentre();
                    return;
                }
                // The step that would carry the block past the line ends on it instead, so it never
                // shows beyond the centre, even at rocket speed.
                float dt = Time.FixedDeltaTime;
                float next = x + velocity.X * dt;
                if (dt > 0 && (isMoveRight ? next >= 0 : next <= 0))
                {
                    arrivingAtCentre = true;
                    _rigidbody.Velocity = new Vector2(-x / dt, velocity.Y);
                    return;
                }
            }
            else if (MathF.Abs(x) >= DestroyDistance)
            {
                // Thrown off by the shield: gone once it is far off screen.
                Leave();
                return;
            }
            _rigidbody.Velocity = new Vector2(velocity.X, velocity.Y);
        }
        base.OnPhysicsStep();
    }

    void StopAtCentre()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(0, p.Y, p.Z);
        velocity = Vector3.Zero;
        if (_rigidbody is not null) _rigidbody.Velocity = Vector2.Zero;
        try { stopCenterCallback(); }
        catch (Exception ex) { Debug.LogException(ex); }
        SetTrigger("Stop");
        Stop();
        HideBoard();
    }

    public override void Stop()
    {
        base.Stop();
        arrivingAtCentre = false;
        var p = Transform.LocalPosition;
        if (isMoveRight ? p.X >= 0 : p.X <= 0) Transform.LocalPosition = new Vector3(0, p.Y, p.Z);
    }

    /// <summary>The character came down on this block (or on it again).</summary>
    public virtual void Landing(LandingType landingType, bool isDefaultTofu)
    {
        Stop();
        if (animator is not null && EngineObject.Exists(animator))
        {
            animator.SetInteger("LandingType", (int)landingType);
            animator.SetTrigger("Landing");
        }
        if (isAlreadyLanded || isDefaultTofu) return;
        isAlreadyLanded = true;
        HideBoard();
        for (int i = 0; i < failColliders.Count; i++)
            if (failColliders[i] is { } c && EngineObject.Exists(c)) RemovePart(c.GameObject);
        failColliders.Clear();
    }

    /// <summary>Struck the character: stops where it is.</summary>
    public void Hit()
    {
        Stop();
        SetTrigger("Hit");
    }

    /// <summary>Thrown away from the centre by the shield; it no longer touches anything.</summary>
    public void Reflect()
    {
        float x = Transform.LocalPosition.X;
        velocity = new Vector3(x >= 0 ? ReflectSpeed : -ReflectSpeed, velocity.Y, 0);
        reflected = true;
        arrivingAtCentre = false;
        isMoving = true;
        if (_rigidbody is not null && EngineObject.Exists(_rigidbody))
        {
            _rigidbody.Constraints = RigidbodyConstraints2D.FreezeRotation;
            _rigidbody.Velocity = new Vector2(velocity.X, velocity.Y);
        }
        SetTrigger("Hit");
        if (collider is not null && EngineObject.Exists(collider)) collider.Enabled = false;
        for (int i = 0; i < failColliders.Count; i++)
            if (failColliders[i] is { } c && EngineObject.Exists(c)) c.Enabled = false;
        if (petCollider is not null && EngineObject.Exists(petCollider)) petCollider.Enabled = false;
    }

    /// <summary>Flashes as part of a chain of just landings; false when the block can no longer animate.</summary>
    public bool Bonus()
    {
        if (!HasEnabledAnimator) return false;
        animator!.SetTrigger("Bonus");
        return true;
    }

    public void ChangeAvatar() => SetTrigger("ChangeAvatar");

    /// <summary>Sends a visible board away; it hides itself when its animation ends (kept, for a pooled copy's next use).</summary>
    void HideBoard()
    {
        if (boardAnimator is null) return;
        if (EngineObject.Exists(boardAnimator) && boardAnimator.GameObject.ActiveInHierarchy) boardAnimator.SetTrigger("Hide");
        else if (EngineObject.Exists(boardAnimator)) boardAnimator.GameObject.SetActive(false);
        boardAnimator = null;
    }

    public void DestroyBoard()
    {
        if (boardAnimator is not null && EngineObject.Exists(boardAnimator)) Destroy(boardAnimator.GameObject);
        boardAnimator = null;
    }

    /// <summary>
    /// Deep in the stack a block is only a picture: no animator, light, colliders or body.
    /// Its pose is set to rest first so that nothing stays frozen half-way through a squash.
    /// </summary>
    public void DestroyUnnecessary()
    {
        if (animator is not null && EngineObject.Exists(animator))
        {
            animator.Play(TofuAnimations.RestState);
            Destroy(animator);
        }
        animator = null;
        if (lightObject is not null && EngineObject.Exists(lightObject)) Destroy(lightObject);
        lightObject = null;
        if (collider is not null && EngineObject.Exists(collider)) RemovePart(collider);
        collider = null;
        if (petCollider is not null && EngineObject.Exists(petCollider)) RemovePart(petCollider);
        petCollider = null;
        DestroyBoard();
        DestroyRigidbody();
        RestPictures();
    }

    Animator? builtBoard;
    Collider2D? builtCollider, builtPetCollider;
    GameObject? builtLight;
    Collider2D[] builtFailColliders = Array.Empty<Collider2D>();

    public override void PrepareForPool()
    {
        base.PrepareForPool();
        builtBoard = boardAnimator;
        builtCollider = collider;
        builtPetCollider = petCollider;
        builtLight = lightObject;
        builtFailColliders = failColliders.ToArray();
    }

    public override void ResetForPool()
    {
        base.ResetForPool();
        boardAnimator = builtBoard;
        collider = builtCollider;
        petCollider = builtPetCollider;
        lightObject = builtLight;
        failColliders.Clear();
        failColliders.AddRange(builtFailColliders);
        m_rightPosition = Vector3.Zero;
        isAlreadyLanded = false;
        stopCenterCallback = ActionExtensions.EmptyAction;
        velocity = Vector3.Zero;
        reflected = false;
        arrivingAtCentre = false;
    }

    static readonly List<SpriteRenderer> pictureScratch = new(16);

    // Made with the first block (built on the title screen) rather than when the first one goes
    // deep in a round: a static constructor keeps the runtime from putting the list off.
    static Tofu() { }

    // Nothing moves it any more: the renderer can file its pictures by height and skip them while off screen.
    void RestPictures()
    {
        pictureScratch.Clear();
        GameObject.GetComponentsInChildren(pictureScratch, true);
        for (int i = 0; i < pictureScratch.Count; i++) pictureScratch[i].Resting = true;
        pictureScratch.Clear();
    }

    /// <summary>Turns the block into the ground block of a table: a resting block whose top is named "Ground".</summary>
    internal void MakeGround()
    {
        DestroyBoard();
        DestroyRigidbody();
        isMoving = false;
        velocity = Vector3.Zero;
        if (collider is not null) collider.GameObject.Name = TofuTemplates.GroundColliderName;
        if (petCollider is not null && EngineObject.Exists(petCollider)) Destroy(petCollider.GameObject);
        petCollider = null;
        SetSortingOrder(-1);
    }
}
