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

    /// <summary>
    /// The reference framing shows this much of the world below the stack's foot. A view that
    /// would show less than <see cref="FloorViewMinDepth"/> of it cuts the floor under the table to a
    /// strip, so wider screens frame the view on the table instead and leave the floor out.
    /// </summary>
    public const float FloorViewMinDepth = 4f;
    /// <summary>How far a view framed on the table reaches below the stack's foot: the ground block and the stand's top, never the floor.</summary>
    public const float TableViewDepth = 2.6f;
    /// <summary>How quickly a new framing is taken up: most of the way in a quarter of a second.</summary>
    const float FramingEaseRate = 12f;

    // ---- set in the scene ----
    public float cameraMoveTime = 0.2f;
    public float backgroundScrollMagnification = 0.01f;
    public float backgroundScrollMaxSize = -10f;
    public float size = 6.67f;
    public Animator? animator;
    public Camera? targetCamera;
    public Transform? backgroundTransform;

    // ---- run time ----
    public float sizeMagnification = 1f;
    public float initializeSize;
    public float backgroundMagnification = 1f;
    public float? climbHeight;
    /// <summary>How far above her feet the climbing view must reach at least (her jump and the counters over it); set by the screen's layout.</summary>
    public float roundViewTop;
    /// <summary>The round has begun: the view frames her jumps under the counters.</summary>
    public bool framesRound;

    // Where the background is headed, so quick climbs add up their sinking as they add up their heights.
    float? backgroundTarget;

    // The size at the reference shape before any zoom and the height the scene gave the pivot;
    // a later refit measures against them.
    float baseSize;
    float sceneHeight;
    float restHeight;
    float cameraRaise;
    // How far the resting height has moved with resizes since the round took the pivot over.
    float restShift;
    // The camera centre a screen over the title holds (MoveCentreTo), until ReturnToRest.
    float? heldCentre;
    float fittedTop;
    // 0 on the title, 1 in the round; eased between, so the view glides to its round framing.
    float roundBlend;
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
        // Enough for the quickest run of climbs; more are made only if a round ever needs them.
        for (int i = 0; i < 6; i++) moves.Add(new HeightMove(this));
    }

    protected override void Start()
    {
        baseSize = size;
        sceneHeight = restHeight = Transform.Position.Y;
        roundBlend = framesRound ? 1f : 0f;
        Fit();
        Apply();
    }

    /// <summary>The camera size at the reference shape, before any zoom.</summary>
    public float ReferenceSize => fitted ? baseSize : size;

    /// <summary>The height the scene gave the pivot, for the reference shape.</summary>
    public float SceneHeight => fitted ? sceneHeight : Transform.Position.Y;

    /// <summary>The view as fitted to the current screen.</summary>
    public ViewFit CurrentFit => FitFor(Screen.Width, Screen.Height, ReferenceSize, SceneHeight);

    /// <summary>
    /// The view for a screen of the given size. The camera size follows the screen's shape, so a
    /// taller screen sees more above and below and every screen sees the same width; on a wider
    /// screen the pivot is lowered with the view. Where that would cut the floor under the table
    /// to a strip, the camera is raised on its pivot so that the view rests on the table instead:
    /// the ground block and the stand's top at the bottom, the room above it for the sky.
    /// </summary>
    public static ViewFit FitFor(int width, int height, float referenceSize, float sceneHeight)
    {
        float r = Math.Max(1, height) / (float)Math.Max(1, width) / ReferenceAspect;
        float half = referenceSize * r;
        float pivot = sceneHeight * MathF.Min(r, 1f);
        float raise = r < 1f && half - pivot < FloorViewMinDepth ? half - TableViewDepth - pivot : 0f;
        return new ViewFit(r, half, pivot, raise);
    }

    /// <summary>Fits the view to the screen's shape: its size, the background's scale and the title's height.</summary>
    void Fit()
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var fit = FitFor(w, h, baseSize, sceneHeight);
        float r = fit.Ratio;
        sizeMagnification = r;
        initializeSize = baseSize * r;
        backgroundMagnification = r < 1f ? r : 1f;
        cameraRaise = fit.CameraRaise;
        fittedTop = fit.Top;
        // The title's height follows the screen; once the round has climbed, or the view was moved
        // away from its rest, the height belongs to the round, and the camera takes up the change
        // on its pivot instead, so that she stands where the new shape puts her.
        var p = Transform.Position;
        if (climbHeight is null && MathF.Abs(p.Y - restHeight) < 1e-4f)
            Transform.Position = new Vector3(p.X, fit.PivotHeight, p.Z);
        else restShift += fit.PivotHeight - restHeight;
        restHeight = fit.PivotHeight;
        // A centre held for a screen over the title stays where it was put, whatever the new raise.
        if (heldCentre is { } held) SetHeight(held - (cameraRaise + restShift));
        fittedWidth = w;
        fittedHeight = h;
        fitted = true;
    }

    protected override void LateUpdate()
    {
        // The desktop window can be resized at any time.
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight) Fit();
        // The round's framing glides in, on the game clock, quick and easing out.
        float goal = framesRound ? 1f : 0f;
        float d = goal - roundBlend;
        roundBlend = MathF.Abs(d) < 1e-4f ? goal : roundBlend + d * (1f - MathF.Exp(-FramingEaseRate * Time.DeltaTime));
        Apply();
    }

    void Apply()
    {
        float cameraSize = sizeMagnification * size;
        if (targetCamera is not null)
        {
            targetCamera.orthographicSize = cameraSize;
            // The raise frames the climbing view; the result view frames the whole stack, so it
            // fades out as the view zooms out to twice its size.
            float roundRaise = roundBlend * MathF.Max(0f, roundViewTop - fittedTop);
            float raise = (cameraRaise + restShift + roundRaise) * Math.Clamp(2f - Zoom, 0f, 1f);
            var t = targetCamera.Transform;
            if (t.Parent == Transform)
            {
                var lp = t.LocalPosition;
                if (lp.Y != raise) t.LocalPosition = new Vector3(lp.X, raise, lp.Z);
            }
        }
        if (backgroundTransform is not null && initializeSize > 0f)
        {
            float s = cameraSize / initializeSize * backgroundMagnification;
            if (float.IsFinite(s) && s > 0f) backgroundTransform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>
    /// A new resting height, as if the scene had set it (the mission's dialog height, then its
    /// play height): the pivot stands there at once, fitted to the screen's shape, and follows resizes from it.
    /// </summary>
    public void SetSceneHeight(float height)
    {
        if (!float.IsFinite(height)) return;
        var p = Transform.Position;
        if (!fitted)
        {
            Transform.Position = new Vector3(p.X, height, p.Z);
            return;
        }
        sceneHeight = height;
        restShift = 0f;
        climbHeight = null;
        restHeight = FitFor(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), baseSize, sceneHeight).PivotHeight;
        Transform.Position = new Vector3(p.X, restHeight, p.Z);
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
        FreeMove().Start(this, null, from, position, time);
    }

    /// <summary>
    /// Moves the pivot so that the resting camera's centre comes to <paramref name="centre"/>: a
    /// screen over the title frames the scene above itself this way, whatever the camera's raise.
    /// </summary>
    public void MoveCentreTo(float centre, float time)
    {
        if (!float.IsFinite(centre)) return;
        heldCentre = centre;
        Move(centre - (cameraRaise + restShift), time);
    }

    /// <summary>Back to the title's resting height for the screen's shape now, after <see cref="MoveCentreTo"/>.</summary>
    public void ReturnToRest(float time)
    {
        heldCentre = null;
        restShift = 0f;
        Move(restHeight, time);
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
        FreeMove().Start(this, bg, from, position, time);
    }

    // Moves run side by side (a new one does not stop one still going), each made once and used again.
    readonly List<HeightMove> moves = new(4);

    HeightMove FreeMove()
    {
        for (int i = 0; i < moves.Count; i++)
            if (moves[i].IsFree) return moves[i];
        var move = new HeightMove(this);
        moves.Add(move);
        return move;
    }

    /// <summary>One eased move of the pivot's height (or of the background's), with no closure per move.</summary>
    sealed class HeightMove
    {
        readonly ReusableLerp lerp;
        CameraPivot? pivot;
        Transform? background;
        float from, to;

        public HeightMove(CameraPivot owner) => lerp = new ReusableLerp(owner, Step);

        // Neither running nor still held by the engine from its last run, so a restart starts at the end of the line, as a new move would.
        public bool IsFree => !lerp.IsRunning && !lerp.IsListed;

        public void Start(CameraPivot owner, Transform? background, float from, float to, float time)
        {
            pivot = owner;
            this.background = background;
            this.from = from;
            this.to = to;
            lerp.Start(time);
        }

        void Step(float p)
        {
            float y = from + (to - from) * Ease(p);
            if (background is null) pivot!.SetHeight(y);
            else if (EngineObject.Exists(background)) SetLocalY(background, y);
        }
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

/// <summary>
/// The view fitted to a screen, in world units: its shape against the reference (height ÷ width ÷
/// 1.7786666), the camera's half-height at zoom 1, the pivot's height on the title and how far the
/// camera stands above its pivot while the view is not zoomed out.
/// </summary>
public readonly record struct ViewFit(float Ratio, float HalfHeight, float PivotHeight, float CameraRaise)
{
    /// <summary>The camera's height over the stack's foot while the view rests on the title.</summary>
    public float Centre => PivotHeight + CameraRaise;

    /// <summary>How far the resting view reaches above the stack's foot.</summary>
    public float Top => Centre + HalfHeight;

    /// <summary>How far the resting view reaches below the stack's foot (negative).</summary>
    public float Bottom => Centre - HalfHeight;
}
