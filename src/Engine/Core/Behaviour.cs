namespace Tofu.Engine;

/// <summary>
/// A component with a life cycle. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy
///   (for a scene or template, after the whole hierarchy has been built);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active;</item>
/// <item><see cref="Start"/> once, before its first physics step or update;</item>
/// <item>per frame, see <see cref="Runtime.Frame"/>: <see cref="FixedUpdate"/> per physics step,
///   then <see cref="OnCollisionEnter2D"/> for new contacts, then <see cref="Update"/>,
///   then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnApplicationPause"/> when the window loses or regains focus;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, and <see cref="OnDestroy"/>
///   once at the end of the frame it was destroyed in (only if it had awoken).</item>
/// </list>
/// An exception thrown by any of these is logged and affects only that call.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool isEnabledAndActive;
    internal bool startQueued;
    internal RuntimeMethods methods;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.Current.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabledAndActive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}

/// <summary>Which per-frame methods a behaviour type overrides; found once per type.</summary>
[Flags]
internal enum RuntimeMethods
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Collision = 8,
    Pause = 16,
}
