using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The jumping character. She stands on the stack, jumps straight up on request, and sorts
/// the contacts of her body into landings, harmless re-touches and hits, which she reports
/// through the callbacks handed to <see cref="Begin"/>. She wears the avatar model and carries
/// the pet, and shows the fever, shield, rocket and landing effects.
/// </summary>
public sealed class Girl : Behaviour
{
    /// <summary>A block resting more than this far above her feet cannot be landed on.</summary>
    public const float LandableHeightMargin = 2.8f;
    const float IdleWaitSeconds = 15f;
    /// <summary>Copies of each one-shot effect kept ready: more than can play at once in a round.</summary>
    const int LandingEffectCopies = 4;
    const int OtherEffectCopies = 2;

    public Prefab? landingCenterEffectPrefab;
    public Prefab? landingEffectPrefab;
    public Prefab? hitEffectPrefab;
    public Prefab? rocketEndEffectPrefab;
    public Prefab? shieldBreakEffectPrefab;
    public float defaultJumpPower = 10f;
    public Rigidbody2D? _rigidbody;
    public Transform? avatarPivot;
    public GameObject[] feverEffectArray = Array.Empty<GameObject>();
    public GameObject? rocketEffect;
    public GameObject? shieldEffect;
    public GameObject? flashEffect;
    public ParticleEffect? angelJumpEffect;
    public PetPivot? petPivot;
    public Transform? girlSidePetPivot;
    public Animator? animator;
    public ModelEventReceiver? animationEventReceiver;

    public Action groundLandingCallback = ActionExtensions.EmptyAction;
    public Action succeededCallback = ActionExtensions.EmptyAction;
    public Action failedCallback = ActionExtensions.EmptyAction;
    public Action continueCallback = ActionExtensions.EmptyAction;
    public Func<bool> shieldCallback = AlwaysTrue;

    public bool isBegin;
    public bool isJumping;
    public bool isFever;
    public JumpType jumpType;
    public bool isContinue;
    public float jumpPower;
    public TimedCall? longWaitCoroutine;
    public bool isAngel;
    public bool isMission;
    public Pet? pet;
    public int lastCollisionHashCode;
    public int frameCount = -1;
    public bool isThornFailed;
    int shieldedThornFrameCount = -1;
    public int succeededThornFrameCount = int.MinValue;

    static readonly Func<bool> AlwaysTrue = static () => true;

    // Delegates made once, so timed calls and listeners allocate no closures per use.
    readonly Action longWaitAction;
    readonly Action hitEventAction;
    readonly Action thornLandingAction;
    readonly Action titleEndAction;
    readonly Action attachPetToSeatsAction;
    readonly Action<float> rocketFlightStep;
    readonly Action rocketFlightEnd;
    readonly List<Transform> seats = new(2);
    ReusableNextFrame? thornLandingCall, attachPetCall;
    ReusableLerp? rocketFlight;
    readonly Dictionary<Prefab, TemplatePool> effectPools = new();
    Transform? effectStorage;
    Action endTitleAction = ActionExtensions.EmptyAction;
    ModelEventReceiver? listenedReceiver;
    ModelEventReceiver? titleReceiver;
    GameObject? pendingThornObject;
    Vector3 rocketFrom, rocketTo;

    public Girl()
    {
        longWaitAction = OnLongWait;
        hitEventAction = OnHitEvent;
        thornLandingAction = OnThornLandingNextFrame;
        titleEndAction = OnTitleEnd;
        attachPetToSeatsAction = AttachPetToSeats;
        rocketFlightStep = RocketFlightStep;
        rocketFlightEnd = EndRocketFlight;
    }

    public float DefaultJumpPower => defaultJumpPower;
    public bool IsJumping => isJumping;
    public float GravityScale => _rigidbody?.GravityScale ?? 0f;
    public bool IsShielded => shieldEffect is not null && shieldEffect.ActiveSelf;

    protected override void Awake()
    {
        jumpType = Engine.Random.Value < 0.5f ? JumpType.FeverLeft : JumpType.FeverRight;
        jumpPower = 0;
        _rigidbody ??= GetComponent<Rigidbody2D>();
        thornLandingCall = new ReusableNextFrame(this, thornLandingAction);
        attachPetCall = new ReusableNextFrame(this, attachPetToSeatsAction);
        rocketFlight = new ReusableLerp(this, rocketFlightStep, rocketFlightEnd);
    }

    protected override void Start()
    {
        // Her effects are made ready on the title screen: showing them in a round makes nothing.
        foreach (var o in feverEffectArray) if (o is not null) TemplatePool.PrepareForShowing(o);
        if (rocketEffect is not null) TemplatePool.PrepareForShowing(rocketEffect);
        if (shieldEffect is not null) TemplatePool.PrepareForShowing(shieldEffect);
        if (flashEffect is not null) TemplatePool.PrepareForShowing(flashEffect);
        if (angelJumpEffect is not null) TemplatePool.PrepareForShowing(angelJumpEffect.GameObject);
        WarmEffect(landingCenterEffectPrefab, LandingEffectCopies);
        WarmEffect(landingEffectPrefab, LandingEffectCopies);
        WarmEffect(hitEffectPrefab, OtherEffectCopies);
        WarmEffect(rocketEndEffectPrefab, OtherEffectCopies);
        WarmEffect(shieldBreakEffectPrefab, OtherEffectCopies);
    }

    void WarmEffect(Prefab? prefab, int copies)
    {
        if (prefab is not null) EffectPool(prefab).Warm(copies);
    }

    internal TemplatePool EffectPool(Prefab prefab)
    {
        if (effectPools.TryGetValue(prefab, out var pool)) return pool;
        if (effectStorage is null)
        {
            // A root of her scene at the origin: an effect taken from it is placed in the world as a new one would be.
            var storage = new GameObject("EffectPool");
            // Of her scene, not of the scene active at her start, which may go first.
            storage.Transform.SetParent(Transform, false);
            storage.Transform.SetParent(null, false);
            storage.SetActive(false);
            effectStorage = storage.Transform;
        }
        pool = new TemplatePool(prefab, effectStorage);
        effectPools.Add(prefab, pool);
        return pool;
    }

    // ------------------------------------------------------------------ wearing

    /// <summary>Wears the record's avatar and pet; with the title, plays it and calls <paramref name="endTitleAction"/> at its end.</summary>
    public void InitializeAvatar(bool isShowTitle, Action? endTitleAction = null)
    {
        var data = GameDataManager.GameData;
        var avatar = FindCollectible(data.avatarId, Const.DefaultAvatarId);
        if (avatar is not null) ChangeAvatar(avatar, isShowTitle);
        var petData = FindCollectible(data.petId, Const.DefaultPetId);
        if (petData is not null) ChangePet(petData);
        if (isShowTitle)
        {
            this.endTitleAction = endTitleAction ?? ActionExtensions.EmptyAction;
            if (titleReceiver is not null) titleReceiver.RemoveListener(ModelEventReceiver.TitleEndEvent, titleEndAction);
            titleReceiver = animationEventReceiver;
            titleReceiver?.AddListener(ModelEventReceiver.TitleEndEvent, titleEndAction);
            animator?.SetTrigger("Title");
        }
    }

    public void MissionChangeAvatar()
    {
        var avatar = FindCollectible(GameDataManager.GameData.avatarId, Const.DefaultAvatarId);
        if (avatar is not null) ChangeAvatar(avatar, false);
    }

    /// <summary>Replaces the avatar model under <see cref="avatarPivot"/> and restarts the idle timer.</summary>
    public void ChangeAvatar(AvatarData avatarData, bool isShowTitle)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        if (avatarPivot is null) return;
        var prefab = Resources.LoadPrefab("Avatars/" + avatarData.prefabName);
        if (prefab is null)
        {
            Debug.LogError("Avatar model is missing: Avatars/" + avatarData.prefabName);
            return;
        }
        // The pet may be riding on the old model's seat; bring it home before the model goes.
        ReturnPetToPivot();
        DestroyChildrenNow(avatarPivot);
        var model = Instantiation.Instantiate(prefab, avatarPivot, Vector3.Zero);
        animator = model?.GetComponent<Animator>();
        if (!isShowTitle) animator?.SetTrigger("ChangeAvatar");
        animationEventReceiver = model?.GetComponent<ModelEventReceiver>();
        listenedReceiver = null;
        isAngel = avatarData.IsAngel;
        if (isFever) animator?.SetBool("IsFever", true);
        RestartLongWait();
    }

    /// <summary>Replaces the pet model; the default pet (2001) means no pet.</summary>
    public void ChangePet(AvatarData avatarData)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        if (petPivot is null) return;
        DestroyChildrenNow(petPivot.Transform);
        pet = null;
        if (avatarData.id != Const.DefaultPetId)
        {
            var prefab = Resources.LoadPrefab("Pets/" + avatarData.prefabName);
            if (prefab is null) Debug.LogError("Pet model is missing: Pets/" + avatarData.prefabName);
            else pet = Instantiation.Instantiate(prefab, petPivot.Transform, Vector3.Zero)?.GetComponent<Pet>();
            if (pet is not null && isFever) pet.SetFever(true);
        }
        petPivot.Initialize(this, pet);
    }

    static AvatarData? FindCollectible(int id, int fallbackId)
    {
        List<AvatarData> rows;
        try
        {
            rows = SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData");
        }
        catch (MasterDataException ex)
        {
            Debug.LogError(ex.Message);
            return null;
        }
        AvatarData? fallback = null;
        foreach (var r in rows)
        {
            if (r.id == id) return r;
            if (r.id == fallbackId) fallback = r;
        }
        // A record naming an item the table no longer has wears the default instead of nothing.
        if (fallback is not null) Debug.LogWarning($"Collectible {id} is not in the table; wearing {fallbackId}.");
        return fallback;
    }

    static void DestroyChildrenNow(Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
    }

    void RestartLongWait()
    {
        this.SafeStopCoroutine(longWaitCoroutine);
        longWaitCoroutine = this.CallWaitForSeconds(IdleWaitSeconds, longWaitAction);
    }

    void OnLongWait()
    {
        animator?.SetTrigger("LongWait");
        longWaitCoroutine = this.CallWaitForSeconds(IdleWaitSeconds, longWaitAction);
    }

    void OnTitleEnd()
    {
        titleReceiver?.RemoveListener(ModelEventReceiver.TitleEndEvent, titleEndAction);
        titleReceiver = null;
        var act = endTitleAction;
        endTitleAction = ActionExtensions.EmptyAction;
        act();
    }

    // ------------------------------------------------------------------ the round

    public void Begin(Action groundLanding, Action succeeded, Action failed, Action continued, Func<bool> shield)
    {
        groundLandingCallback = groundLanding ?? ActionExtensions.EmptyAction;
        succeededCallback = succeeded ?? ActionExtensions.EmptyAction;
        failedCallback = failed ?? ActionExtensions.EmptyAction;
        continueCallback = continued ?? ActionExtensions.EmptyAction;
        shieldCallback = shield ?? AlwaysTrue;
        jumpPower = defaultJumpPower;
        animator?.SetTrigger("Begin");
        pet?.Begin();
        isBegin = true;
        this.SafeStopCoroutine(longWaitCoroutine);
        longWaitCoroutine = null;
    }

    public void SetMission() => isMission = true;

    public void ChangeJumpPower(float value) => jumpPower = value;

    public void Jump()
    {
        if (isJumping || _rigidbody is null) return;
        _rigidbody.Velocity = new Vector2(0, jumpPower);
        if (isFever)
        {
            jumpType = jumpType == JumpType.FeverLeft ? JumpType.FeverRight : JumpType.FeverLeft;
            animator?.SetInteger("JumpType", (int)jumpType);
        }
        animator?.SetTrigger("Jump");
        isJumping = true;
        if (isAngel && angelJumpEffect is not null)
        {
            if (angelJumpEffect.GameObject.ActiveSelf) angelJumpEffect.Restart();
            else angelJumpEffect.GameObject.SetActive(true);
        }
        if (pet is not null) petPivot?.Jump(isFever);
    }

    public void Landing(LandingType type, float diff, bool isAlreadyLanded)
    {
        _ = diff;
        animator?.SetInteger("LandingType", (int)type);
        animator?.SetTrigger("Landing");
        if (isAlreadyLanded) return;
        var prefab = type == LandingType.Just && !isMission ? landingCenterEffectPrefab : landingEffectPrefab;
        SpawnEffect(prefab, Transform.Position);
    }

    public void BeginFever()
    {
        isFever = true;
        animator?.SetBool("IsFever", true);
        pet?.SetFever(true);
        foreach (var o in feverEffectArray) o?.SetActive(true);
    }

    public void EndFever()
    {
        isFever = false;
        animator?.SetBool("IsFever", false);
        pet?.SetFever(false);
        animator?.SetInteger("JumpType", (int)JumpType.Normal);
        foreach (var o in feverEffectArray) o?.SetActive(false);
    }

    public void ShieldGo() => shieldEffect?.SetActive(true);

    /// <summary>Puts her back on top of the stack after a continue; the next contact lands her.</summary>
    public void PreContinue()
    {
        Transform.Position = new Vector3(0, TofuManager.heightPositionY, 0);
        isContinue = true;
        isJumping = true;
        isThornFailed = false;
        pendingThornObject = null;
        animator?.SetTrigger("Continue");
        if (_rigidbody is not null)
        {
            _rigidbody.Simulated = true;
            _rigidbody.Velocity = Vector2.Zero;
        }
    }

    public void Continue() => animator?.SetTrigger("Begin");

    /// <summary>Cheers on the spot; the landing of the same frame (the one that met the goal) does not cut it short.</summary>
    public void Goal()
    {
        animator?.ResetTrigger("Landing");
        animator?.SetTrigger("Goal");
    }

    // ------------------------------------------------------------------ rocket

    public void StandbyRocket()
    {
        animator?.SetTrigger("StandbyRocket");
        if (pet is not null)
        {
            if (attachPetCall!.IsRunning) this.CallWaitForOneFrame(attachPetToSeatsAction);
            else attachPetCall.Start();
        }
    }

    void AttachPetToSeats()
    {
        if (pet is null || !EngineObject.Exists(pet) || avatarPivot is null) return;
        seats.Clear();
        avatarPivot.FindAllDeep(AvatarModels.PetSeatName, seats);
        foreach (var seat in seats)
        {
            pet.Transform.SetParent(seat, false);
            pet.Transform.LocalPosition = Vector3.Zero;
        }
        seats.Clear();
        petPivot?.BeginRocket();
    }

    /// <summary>Flies straight up by <paramref name="jumpHeight"/> over <paramref name="jumpTime"/> scaled seconds, at a steady pace.</summary>
    public void RocketContinue(float jumpHeight, float jumpTime)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(0, p.Y, p.Z);
        animator?.SetBool("IsRocket", true);
        rocketEffect?.SetActive(true);
        rocketFrom = Transform.Position;
        rocketTo = rocketFrom + new Vector3(0, jumpHeight, 0);
        if (_rigidbody is not null)
        {
            // Carried, not thrown: the flight sets the position each frame.
            _rigidbody.Simulated = false;
            _rigidbody.Velocity = Vector2.Zero;
        }
        // A flight started while one is still going flies on beside it, as two timed calls would.
        if (rocketFlight!.IsRunning) this.CallLerp(jumpTime, rocketFlightStep, rocketFlightEnd);
        else rocketFlight.Start(jumpTime);
    }

    void RocketFlightStep(float progress)
    {
        float t = Math.Clamp(progress, 0f, 1f);
        var pos = rocketFrom + (rocketTo - rocketFrom) * t;
        Transform.Position = pos;
    }

    void EndRocketFlight()
    {
        if (_rigidbody is not null)
        {
            _rigidbody.Simulated = true;
            _rigidbody.Velocity = new Vector2(0, jumpPower * 0.5f);
        }
        jumpType = JumpType.Normal;
        isJumping = true;
        animator?.ResetTrigger("Landing");
        animator?.SetBool("IsRocket", false);
        rocketEffect?.SetActive(false);
        SpawnEffect(rocketEndEffectPrefab, Transform.Position);
        if (pet is not null)
        {
            ReturnPetToPivot();
            if (petPivot is not null && girlSidePetPivot is not null)
                petPivot.MoveTo(girlSidePetPivot.Position);
            petPivot?.EndRocket();
        }
    }

    void ReturnPetToPivot()
    {
        if (pet is null || !EngineObject.Exists(pet) || petPivot is null) return;
        if (pet.Transform.Parent == petPivot.Transform) return;
        pet.Transform.SetParent(petPivot.Transform, false);
        pet.Transform.LocalPosition = Vector3.Zero;
    }

    // ------------------------------------------------------------------ contacts

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var touched = collision.GameObject;
        int count = collision.ContactCount;

        // 1. The landing that ends a continue, whatever was touched.
        if (isContinue)
        {
            isContinue = false;
            Landing(LandingType.Center, 0, true);
            isJumping = false;
            lastCollisionHashCode = touched.GetHashCode();
            return;
        }
        if (count == 0) return;

        // 2. A thorn's deadly part.
        for (int i = 0; i < count; i++)
        {
            var cp = collision.GetContact(i);
            if (!cp.GameObject.Name.Contains("FailCollider", StringComparison.Ordinal)) continue;
            if (isThornFailed || Time.FrameCount == succeededThornFrameCount + 1 || Time.FrameCount == shieldedThornFrameCount) return;
            isThornFailed = true;
            if (!IsShielded)
            {
                HitTofu(cp);
                return;
            }
            // The shield takes the spikes and throws the block away (its colliders go, she falls
            // back onto the stack), so this touch is no landing; but the thorn has not failed her,
            // so later thorn landings still count. A second spike box in the same frame is the same blow.
            HitTofu(cp);
            isThornFailed = false;
            shieldedThornFrameCount = Time.FrameCount;
            return;
        }

        var c = collision.GetContact(0);
        var cObject = c.GameObject;

        // 3. The ground block.
        if (cObject.Name.Contains("Ground", StringComparison.Ordinal))
        {
            if (!isBegin) return;
            isJumping = false;
            animator?.SetInteger("LandingType", (int)LandingType.Center);
            animator?.SetTrigger("Landing");
            groundLandingCallback();
            return;
        }

        // 4. A hazard.
        // (A hazard whose collider sits on a child counts as well.)
        if ((cObject.GetComponent<FailObject>() ?? touched.GetComponent<FailObject>()) is { } hazard)
        {
            hazard.ImmediateStop();
            bool shielded = IsShielded;
            HitTofu(c);
            // A stopped hazard that the shield took would be a ledge she stands on without having
            // landed, where taps do nothing; it stays where it stopped but no longer holds her.
            if (shielded && cObject.GetComponent<Collider2D>() is { } hazardCollider) hazardCollider.Enabled = false;
            return;
        }

        // 5. A touch from the side.
        if (MathF.Abs(c.Normal.X) > 0.5f)
        {
            HitTofu(c);
            return;
        }

        float y = Transform.Position.Y;
        float velocityY = collision.ReceiverVelocity.Y;

        // 6. Coming down onto a top.
        if (isJumping && velocityY <= 0)
        {
            if (TofuManager.heightPositionY > y + LandableHeightMargin)
            {
                HitTofu(c);
                return;
            }
            bool onThorn = false;
            for (int i = 0; i < count; i++)
            {
                if (collision.GetContact(i).GameObject.Name.Contains("Thorn", StringComparison.Ordinal))
                {
                    onThorn = true;
                    break;
                }
            }
            if (onThorn)
            {
                succeededThornFrameCount = Time.FrameCount;
                pendingThornObject = touched;
                StartThornLanding();
            }
            else
            {
                LandOn(touched);
            }
            return;
        }

        // 7. Standing or going up.
        if (touched.GetHashCode() == lastCollisionHashCode)
        {
            if (TofuManager.heightPositionY > y + LandableHeightMargin)
            {
                Debug.LogError($"Touched the block already landed on, but the next block rests at {TofuManager.heightPositionY} and she stands at {y}.");
                HitTofu(c);
            }
            return;
        }
        HitTofu(c);
    }

    void LandOn(GameObject touched)
    {
        succeededCallback();
        lastCollisionHashCode = touched.GetHashCode();
        isJumping = false;
    }

    // Two thorn landings in a row each get their next-frame landing, as two timed calls would.
    void StartThornLanding()
    {
        var call = thornLandingCall!;
        if (call.IsRunning) { this.CallWaitForOneFrame(thornLandingAction); return; }
        call.Start();
    }

    void OnThornLandingNextFrame()
    {
        var touched = pendingThornObject;
        pendingThornObject = null;
        if (isThornFailed || touched is null) return;
        LandOn(touched);
    }

    void HitTofu(ContactPoint2D contact)
    {
        // Before the round begins nothing can hit her: a ground block swapped on the title screen
        // (a new background or stack object) touches her, and freezing her then spoils the round.
        if (!isBegin) return;
        if (_rigidbody is not null && !_rigidbody.Simulated) return;
        if (!IsShielded)
        {
            var other = contact.GameObject.Transform.Position;
            animator?.SetTrigger(Transform.Position.X < other.X ? "HitRight" : "HitLeft");
            failedCallback();
            if (animationEventReceiver is not null && listenedReceiver != animationEventReceiver)
            {
                animationEventReceiver.AddListener(ModelEventReceiver.HitEvent, hitEventAction);
                listenedReceiver = animationEventReceiver;
            }
            if (_rigidbody is not null)
            {
                _rigidbody.Velocity = Vector2.Zero;
                _rigidbody.Simulated = false;
            }
            isJumping = false;
            SpawnEffect(hitEffectPrefab, new Vector3(contact.Point.X, contact.Point.Y, 0));
            return;
        }
        flashEffect?.SetActive(false);
        flashEffect?.SetActive(true);
        if (shieldCallback())
        {
            shieldEffect!.SetActive(false);
            SpawnEffect(shieldBreakEffectPrefab, Transform.Position);
        }
    }

    void OnHitEvent()
    {
        if (frameCount == Time.FrameCount) return;
        frameCount = Time.FrameCount;
        continueCallback();
    }

    /// <summary>A one-shot effect at a world position, from its pool; it goes back when it has played.</summary>
    void SpawnEffect(Prefab? prefab, Vector3 position)
    {
        if (prefab is null) return;
        EffectPool(prefab).Take(null, position);
    }

    protected override void OnDestroy()
    {
        titleReceiver?.RemoveListener(ModelEventReceiver.TitleEndEvent, titleEndAction);
        listenedReceiver?.RemoveListener(ModelEventReceiver.HitEvent, hitEventAction);
    }
}
