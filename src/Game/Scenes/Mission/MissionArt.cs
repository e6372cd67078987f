using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The look of mission mode: the goal line across the stack, the reward kinds' icons, the reward
/// gauge, the stage pages' marks, and the clear screen's motions.
/// </summary>
public static class MissionArt
{
    const string Folder = "Sprites/Mission/";
    public static readonly Sprite GoalLineSprite = new(Folder + "goal_line", new Vector2(10f, 0.5f));
    public static readonly Sprite GoalFlag = new(Folder + "goal_flag", new Vector2(1.9f, 1.14f));
    public static readonly Sprite CategoryAvatar = new(Folder + "cat_avatar", new Vector2(0.64f, 0.64f));
    public static readonly Sprite CategoryTofu = new(Folder + "cat_tofu", new Vector2(0.64f, 0.64f));
    public static readonly Sprite CategoryBackground = new(Folder + "cat_background", new Vector2(0.64f, 0.64f));
    public static readonly Sprite Cleared = new(Folder + "node_cleared", new Vector2(0.64f, 0.64f));
    public static readonly Sprite PageOn = new(Folder + "page_on", new Vector2(0.32f, 0.32f));
    public static readonly Sprite PageOff = new(Folder + "page_off", new Vector2(0.32f, 0.32f));
    public static readonly Sprite ArrowNext = new(Folder + "arrow_next", new Vector2(0.64f, 0.64f));
    public static readonly Sprite ArrowPrevious = new(Folder + "arrow_prev", new Vector2(0.64f, 0.64f));
    public static readonly Sprite GaugeTrack = new(Folder + "gauge_track", new Vector2(4f, 0.4f));
    public static readonly Sprite GaugeFill = new(Folder + "gauge_fill", new Vector2(4f, 0.4f));
    public static readonly Sprite Curtain = new(Folder + "curtain", new Vector2(6f, 6.4f));
    public static readonly Sprite Skip = new(Folder + "skip", new Vector2(2f, 1.6f));
    public static readonly Sprite Locked = new(Folder + "locked", new Vector2(2.2f, 2f));
    public static readonly Sprite Released = new(Folder + "released", new Vector2(2.4f, 2.2f));

    /// <summary>Where the goal flag stands on its line, and its word on the flag.</summary>
    public static readonly Vector3 FlagPosition = new(-2.6f, 0.62f, 0f);
    static readonly Vector3 FlagWordOffset = new(0.12f, 0.1f, 0f);

    /// <summary>
    /// The goal line: a chequered band across the stack with a flag naming the goal, kept its size
    /// on screen while the view zooms out, as the score lines are. Its word stands on <paramref name="labelCanvas"/>.
    /// </summary>
    public static GameObject BuildGoalLine(Transform labelCanvas, Camera camera)
    {
        var go = new GameObject("GoalLine");
        // Hidden until a stage starts; its word on the canvas comes and goes with it.
        go.SetActive(false);
        Effects.SpriteObject(go, "Line", GoalLineSprite, Vector3.Zero, 1f, ScoreArt.LineOrder, Color.White);
        var flag = Effects.SpriteObject(go, "Flag", GoalFlag, FlagPosition, 1f, ScoreArt.LineOrder + 1, Color.White);
        var sized = go.AddComponent<ScreenSized>();
        sized.cameraPivot = ScreenSized.PivotOf(camera);
        sized.tag = flag.Transform;
        var label = go.AddComponent<HighScoreLineLabel>();
        label.Bind(labelCanvas, camera, flag.Transform, FlagWordOffset, flag.GetComponent<SpriteRenderer>(), go.Transform);
        if (label.text is not null)
        {
            label.text.text = UiWords.GetWordUI(UiWords.Goal);
            label.text.color = Palette.White;
            label.text.fontSize = 40f;
        }
        return go;
    }

    /// <summary>A gauge bar that fills from the left: its track, and the fill the gauge sets.</summary>
    public static GaugeImage Gauge(Transform parent, Vector2 position, Vector2 size)
    {
        var track = GameUI.Picture(parent, "GaugeTrack", GaugeTrack, size, position);
        track.preserveAspect = false;
        var fill = GameUI.Picture(track.Transform, "GaugeFill", GaugeFill, size, Vector2.Zero);
        fill.preserveAspect = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)OriginHorizontal.Left;
        fill.FillAmount = 0f;
        var gauge = track.GameObject.AddComponent<GaugeImage>();
        gauge.gauge = fill;
        return gauge;
    }

    /// <summary>A white flash that fades as the goal is met.</summary>
    public static readonly AnimatorController FlashController = BuildFlash();
    /// <summary>The clear's ribbon popping in with confetti bursting from it, and its sound.</summary>
    public static readonly AnimatorController PopController = BuildPop(true);
    /// <summary>A panel that pops in.</summary>
    public static readonly AnimatorController PanelPopController = BuildPop(false);

    static AnimatorController BuildFlash()
    {
        var c = new AnimatorController("MissionFlash");
        var white = Palette.White;
        var flash = c.AddState("Flash", 0.6f)
            .Tint(new Keyframe<Color>(0f, white.WithAlpha(0.85f)), new Keyframe<Color>(0.6f, white.WithAlpha(0f), Ease.Out));
        var gone = c.AddState("Gone", 0f).Tint(new Keyframe<Color>(0f, white.WithAlpha(0f)));
        c.DefaultState = flash;
        c.AddTransition(flash, gone);
        return c;
    }

    static Keyframe<Vector3> S(float t, float s, Ease ease = Ease.InOut) => new(t, new Vector3(s, s, 1f), ease);

    static AnimatorController BuildPop(bool withConfetti)
    {
        var c = new AnimatorController(withConfetti ? "MissionClearPop" : "MissionPanelPop");
        var pop = c.AddState("Pop", 1.1f).Scale(S(0f, 0.3f), S(0.3f, 1.08f, Ease.OutBack), S(0.45f, 1f));
        var rest = c.AddState("Rest", 0f).Scale(S(0f, 1f));
        if (withConfetti)
        {
            pop.Track(new Vector3Track(TrackProperty.LocalScale, RewardDialogParts.ConfettiName,
                    S(0f, 0.2f), S(0.45f, 1.15f, Ease.Out), S(1.1f, 0f, Ease.In)))
                .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.Reward);
            rest.Track(new Vector3Track(TrackProperty.LocalScale, RewardDialogParts.ConfettiName, S(0f, 0f)));
        }
        c.DefaultState = pop;
        c.AddTransition(pop, rest);
        return c;
    }
}
