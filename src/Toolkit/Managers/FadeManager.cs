using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// A full-screen colour over everything that fades in and out on real time, so a fade finishes
/// even while the game clock is stopped. Drawn through the engine's overlay, one step per frame.
/// </summary>
public sealed class FadeManager : SingletonBehaviour<FadeManager>
{
    /// <summary>
    /// Loads a scene as the only screen when a fade-out ends. The game points it at its scene
    /// manager; the default asks the engine for a single load, which keeps the root scene.
    /// </summary>
    public static Action<string> singleSceneLoader = DefaultSingleLoad;

    /// <summary>Begin covered and fade in when created.</summary>
    public bool isAutoFadeIn = true;
    public Color fadeColor = new(0f, 0f, 0f, 1f);
    public readonly List<Action> onFadeInEnd = new();
    public readonly List<Action> onFadeOutEnd = new();

    /// <summary>Current coverage, 0 clear to 1 covered.</summary>
    public float fadeAlpha;
    public bool isFading;
    /// <summary>Seconds of real time since the running fade began.</summary>
    public float timer;
    public Action<float> fadeFunc = ActionExtensions.EmptyActionFloat;

    float interval;
    Action? callback;
    Action? overlayStep;
    Action<float>? fadeInStep, fadeOutStep;
    bool registered;

    public bool IsFading => isFading;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        fadeInStep = FadeInStep;
        fadeOutStep = FadeOutStep;
        overlayStep = OverlayStep;
        Runtime.Current.AddOverlayDrawer(overlayStep);
        registered = true;
        if (isAutoFadeIn)
        {
            isFading = true;
            fadeAlpha = 1f;
            fadeFunc = ActionExtensions.EmptyActionFloat;
        }
    }

    protected override void Start()
    {
        base.Start();
        // Counted from the first frame the screen is shown, so that frame and the next stay covered.
        if (isAutoFadeIn && Instance == this) this.CallWaitForFrame(2, () => FadeIn(0.5f));
    }

    protected override void OnDestroy()
    {
        if (registered && overlayStep is not null) Runtime.Current.RemoveOverlayDrawer(overlayStep);
        registered = false;
        base.OnDestroy();
    }

    /// <summary>From covered to clear over <paramref name="interval"/> seconds of real time.</summary>
    public void FadeIn(float interval, Action? callback = null) => Begin(interval, callback, fadeInStep ?? FadeInStep);

    /// <summary>From clear to covered in <paramref name="color"/> (default: the current colour).</summary>
    public void FadeOut(float interval, Action? callback, Color? color = null)
    {
        if (color is { } c) fadeColor = c;
        Begin(interval, callback, fadeOutStep ?? FadeOutStep);
    }

    /// <summary>
    /// Fades out, loads the named scene as the only screen, then fades back in over the same time:
    /// the overlay lives in the root scene, so nothing in the new screen would uncover it.
    /// </summary>
    public void FadeOutToTransition(float interval, string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        FadeOut(interval, () =>
        {
            singleSceneLoader(sceneName);
            FadeIn(interval);
        });
    }

    public void Show() => fadeAlpha = 1f;

    public void Hide() => fadeAlpha = 0f;

    void Begin(float seconds, Action? done, Action<float> step)
    {
        // A new fade takes over: the old one's callback never runs.
        interval = seconds;
        callback = done;
        timer = 0f;
        fadeFunc = step;
        isFading = true;
    }

    // A non-positive length is a cut: the fade is complete at its first step.
    float Progress(float t) => interval > 0f ? Mathf.Clamp01(t / interval) : 1f;

    void FadeInStep(float t)
    {
        fadeAlpha = 1f - Progress(t);
        if (t >= interval) Finish(onFadeInEnd);
    }

    void FadeOutStep(float t)
    {
        fadeAlpha = Progress(t);
        if (t >= interval) Finish(onFadeOutEnd);
    }

    void Finish(List<Action> handlers)
    {
        isFading = false;
        fadeFunc = ActionExtensions.EmptyActionFloat;
        var done = callback;
        callback = null;
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        done?.Invoke();
    }

    void OverlayStep()
    {
        if (isFading)
        {
            timer += Time.UnscaledDeltaTime;
            fadeFunc(timer);
        }
        // Coverage is fadeAlpha also after Show(), which sets it without a fade.
        fadeColor.a = fadeAlpha;
        if (fadeAlpha > 0f) Overlay.DrawFullScreen(fadeColor);
    }

    static void DefaultSingleLoad(string sceneName) => SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
}
