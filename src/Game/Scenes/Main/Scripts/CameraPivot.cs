using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Carries the game camera: fits its size to the screen's shape, climbs one block per landing with
/// an eased move, and lets the background sink a little slower than the stack.
/// </summary>
public sealed class CameraPivot : Behaviour
{
    /// <summary>Height ÷ width of the reference screen (1334 × 750).</summary>
    public const float ReferenceAspect = 1.7786666f;

    public float cameraMoveTime = 0.2f;
    public float backgroundScrollMagnification = 0.01f;
    public float backgroundScrollMaxSize = -10f;
    public float size = 6.67f;
    public Animator? animator;
    public Camera? targetCamera;
    public Transform? backgroundTransform;
    public float sizeMagnification = 1f;
    public float initializeSize;
    public float backgroundMagnification = 1f;
    public float? climbHeight;

    // Where the background is headed, so quick climbs add up their sinking as they add up their heights.
    float? backgroundTarget;

    // The size at the reference shape before any zoom; a later refit measures against it.
    float baseSize;
    int fittedWidth, fittedHeight;
    bool fitted;

    public float CameraMoveTime => cameraMoveTime;
    public float Size => size;
    public Animator? Animator => animator;
    public Camera? Camera => targetCamera;
    public float SizeMagnification => sizeMagnification;

    /// <summary>How far the view is zoomed out from the round's usual view (1 while climbing).</summary>
    public float Zoom => initializeSize > 0f ? sizeMagnification * size / initializeSize : 1f;

    protected override void Awake()
    {
        initializeSize = size * sizeMagnification;
    }

    protected override void Start()
    {
        baseSize = size;
        Fit();
        Apply();
    }

    /// <summary>Fits the view to the screen's shape: a taller screen sees more, a wider one a little less and a smaller background.</summary>
    void Fit()
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float r = h / (float)w / ReferenceAspect;
        float oldHeightFactor = fitted ? MathF.Min(backgroundMagnification, 1f) : 1f;
        sizeMagnification = r;
        initializeSize = baseSize * r;
        backgroundMagnification = r < 1f ? r : 1f;
        // The title's resting height is lowered with the view on wide screens; once the round has
        // climbed, the height belongs to the stack and a resized window leaves it alone.
        if (climbHeight is null && (r < 1f || fitted))
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y / oldHeightFactor * backgroundMagnification, p.Z);
        }
        fittedWidth = w;
        fittedHeight = h;
        fitted = true;
    }

    protected override void LateUpdate()
    {
        // The desktop window can be resized at any time.
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight) Fit();
        Apply();
    }

    void Apply()
    {
        float cameraSize = sizeMagnification * size;
        if (targetCamera is not null) targetCamera.orthographicSize = cameraSize;
        if (backgroundTransform is not null && initializeSize > 0f)
        {
            float s = cameraSize / initializeSize * backgroundMagnification;
            if (float.IsFinite(s) && s > 0f) backgroundTransform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    public void Climb(float diff) => Climb(diff, cameraMoveTime);

    /// <summary>Climbs by <paramref name="diff"/>; climbs add up on the target even while an earlier move runs.</summary>
    public void Climb(float diff, float time)
    {
        if (!float.IsFinite(diff)) return;
        float target = (climbHeight ?? Transform.Position.Y) + diff;
        climbHeight = target;
        Move(target, time);
        if (backgroundTransform is not null)
        {
            float b = (backgroundTarget ?? backgroundTransform.LocalPosition.Y) - backgroundScrollMagnification * diff;
            MoveBackground(MathF.Max(b, backgroundScrollMaxSize), time);
        }
    }

    /// <summary>Moves the pivot's world height to <paramref name="position"/> over <paramref name="time"/> scaled seconds.</summary>
    public void Move(float position, float time)
    {
        if (!float.IsFinite(position)) return;
        float from = Transform.Position.Y;
        if (!(time > 0f) || !IsActiveAndEnabled)
        {
            SetHeight(position);
            return;
        }
        this.CallLerp(time, p => SetHeight(from + (position - from) * Ease(p)));
    }

    /// <summary>Moves the background's local height to <paramref name="position"/> over <paramref name="time"/> scaled seconds.</summary>
    public void MoveBackground(float position, float time)
    {
        var bg = backgroundTransform;
        if (bg is null || !float.IsFinite(position)) return;
        backgroundTarget = position;
        float from = bg.LocalPosition.Y;
        if (!(time > 0f) || !IsActiveAndEnabled)
        {
            SetLocalY(bg, position);
            return;
        }
        this.CallLerp(time, p => { if (EngineObject.Exists(bg)) SetLocalY(bg, from + (position - from) * Ease(p)); });
    }

    public void ChangeSize(float value) => size = value;

    /// <summary>The climb's ease: slow in, slow out.</summary>
    public static float Ease(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        return -(MathF.Cos(MathF.PI * p) - 1f) / 2f;
    }

    void SetHeight(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    static void SetLocalY(Transform t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
