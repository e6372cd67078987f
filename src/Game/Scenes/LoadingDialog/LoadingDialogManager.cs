using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// "Loading…" over whatever is on the screen while the game waits on something outside it (an
/// advertisement getting ready): a tofu hops on the spot and three dots take turns. It swallows
/// taps. Coming back from an advertisement unloads it; the back key closes it.
/// </summary>
public sealed class LoadingDialogManager : DialogManagerParent
{
    const float HopSeconds = 0.72f;
    const float HopHeight = 40f;
    const float Squash = 0.14f;
    /// <summary>Part of a hop spent squashed on the ground before the spring up.</summary>
    const float GroundShare = 0.22f;
    const float DotSeconds = 1.05f;
    const float DotRise = 10f;

    // ---- set in the scene ----
    public Image? tofu;
    public Image? shadow;
    public Image?[] dots = Array.Empty<Image?>();

    // ---- run time ----
    Action<bool>? backAction;
    Vector2 tofuRest;
    Vector2[] dotRest = Array.Empty<Vector2>();
    float time;

    /// <summary>The scene manager that is loading the notice now (a new run has a new one).</summary>
    static TransitionManager? opening;

    /// <summary>Opens the notice over the screen unless it is already up or on its way.</summary>
    public static void Show()
    {
        if (!TransitionManager.ExistsInstance) return;
        var manager = TransitionManager.Instance!;
        if (manager.Exists(GameScenes.LoadingDialog) || ReferenceEquals(opening, manager)) return;
        opening = manager;
        manager.LoadSceneAdditive(GameScenes.LoadingDialog, SceneType.Default, _ =>
        {
            if (ReferenceEquals(opening, manager)) opening = null;
        });
    }

    protected override void Awake()
    {
        base.Awake();
        if (tofu is not null) tofuRest = tofu.RectTransform.AnchoredPosition;
        dotRest = new Vector2[dots.Length];
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] is { } d) dotRest[i] = d.RectTransform.AnchoredPosition;
        backAction = OnBack;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(backAction);
        Pose(0f);
    }

    protected override void Update()
    {
        // Real time: the game clock stands still while an advertisement is up.
        time += Time.UnscaledDeltaTime;
        Pose(time);
    }

    void Pose(float t)
    {
        float p = t % HopSeconds / HopSeconds;
        float lift = 0f, squash = 0f;
        if (p < GroundShare) squash = MathF.Sin(p / GroundShare * MathF.PI);
        else lift = MathF.Sin((p - GroundShare) / (1f - GroundShare) * MathF.PI);
        if (tofu is not null)
        {
            tofu.RectTransform.AnchoredPosition = tofuRest + new Vector2(0f, HopHeight * lift);
            float s = Squash * squash;
            tofu.Transform.LocalScale = new Vector3(1f + s, 1f - s, 1f);
        }
        if (shadow is not null)
        {
            float k = 1f - 0.35f * lift + 0.08f * squash;
            shadow.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        for (int i = 0; i < dots.Length; i++)
        {
            if (dots[i] is not { } dot) continue;
            float q = (t / DotSeconds - i / (float)dots.Length) % 1f;
            if (q < 0f) q += 1f;
            float up = q < 0.4f ? MathF.Sin(q / 0.4f * MathF.PI) : 0f;
            dot.RectTransform.AnchoredPosition = dotRest[i] + new Vector2(0f, DotRise * up);
            float scale = 0.8f + 0.25f * up;
            dot.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    void OnBack(bool byBackKey)
    {
        _ = byBackKey;
        Hide();
    }

    protected override void OnHided() => CloseAfterHide(ActionExtensions.EmptyAction, GameScenes.LoadingDialog);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Unloaded from outside (the return from an advertisement): its back action must not outlive it.
        if (backAction is not null && BackButtonManager.ExistsInstance)
        {
            var stack = BackButtonManager.Instance!.backActionStack;
            if (stack.TryPeek(out var top) && ReferenceEquals(top, backAction)) stack.Pop();
        }
        backAction = null;
    }
}
