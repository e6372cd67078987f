/*
 * Builds the score line, the best-score line, their bursts and their animator controllers in code.
 * The score line is registered with Resources as a prefab and fetched through Template, while the
 * best line and the bursts are built directly and returned inactive. The controllers' tracks find
 * children by name, so "Line", "Flag" and "Badge" must read the same in the builders and in the
 * tracks. HighScoreLineLabel keeps its number on a separate canvas and therefore has to pass on
 * the line's showing, hiding and destruction itself.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The score's pieces of the world and their motion: the score line template with its crossing
/// animation, the best-score line, and the bursts played when either is passed.
/// </summary>
public static class ScoreArt
{
    public const string ScoreLinePath = "Score/ScoreLine";

    const string Folder = "Sprites/Score/";
    public static readonly Sprite LineSprite = new(Folder + "score_line", new Vector2(10f, 0.5f));
    public static readonly Sprite FlagSprite = new(Folder + "score_flag", new Vector2(1.5f, 0.9f));
    public static readonly Sprite BestLineSprite = new(Folder + "best_line", new Vector2(10f, 0.5f));
    public static readonly Sprite BestBadgeSprite = new(Folder + "best_badge", new Vector2(1.75f, 0.95f));
    public static readonly Sprite CoinSprite = new(Folder + "coin_burst", new Vector2(0.5f, 0.5f));

    /// <summary>Lines stand behind every block (the ground block draws at −1) and before the scenery.</summary>
    public const int LineOrder = -50;

    /// <summary>The flag's place: on the right, clear of the stack, inside the narrowest view (7.5 units wide).</summary>
    public static readonly Vector3 FlagPosition = new(2.7f, 0.42f, 0f);
    /// <summary>
    /// On the left, opposite the flag, so that badge and flag stay apart when the two lines lie
    /// close together.
    /// </summary>
    public static readonly Vector3 BadgePosition = new(-2.65f, 0.45f, 0f);

    /// <summary>
    /// Static fields are initialised from top to bottom, and the build reads FlagPosition; moved
    /// above it, the Clear keys would start from a zero position.
    /// </summary>
    public static readonly AnimatorController ScoreLineController = BuildScoreLineController();
    public static readonly AnimatorController BestLineController = BuildBestLineController();

    /// <summary>
    /// A colour text that does not parse gives white instead of an exception.
    /// </summary>
    static Color C(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    public static void RegisterTemplates() => Resources.RegisterPrefab(ScoreLinePath, BuildScoreLine);

    public static Prefab Template(string path)
    {
        // Registers on demand when the path is not found, so callers need not run
        // RegisterTemplates first. That adds only ScoreLinePath; another path must have been
        // registered elsewhere.
        if (Resources.LoadPrefab(path) is not { } p)
        {
            RegisterTemplates();
            p = Resources.LoadPrefab(path)!;
        }
        return p;
    }

    static GameObject BuildScoreLine()
    {
        var go = new GameObject("ScoreLine");
        var line = Effects.SpriteObject(go, "Line", LineSprite, Vector3.Zero, 1f, LineOrder, Color.White);
        var flag = Effects.SpriteObject(go, "Flag", FlagSprite, FlagPosition, 1f, LineOrder + 1, Color.White);
        // A child of the flag, so it takes part in the flag's scaling and rise without tracks of
        // its own.
        var coin = Effects.SpriteObject(flag, "Coin", CoinSprite, new Vector3(-0.92f, 0.02f, 0f), 0.8f, LineOrder + 2, Color.White);
        _ = coin;
        go.AddComponent<Animator>().Controller = ScoreLineController;
        go.AddComponent<LineMover>();
        go.AddComponent<ScreenSized>().tag = flag.Transform;
        var score = go.AddComponent<ScoreLine>();
        score.labelAnchor = flag.Transform;
        score.labelFadeSource = flag.GetComponent<SpriteRenderer>();
        _ = line;
        return go;
    }

    /// <summary>The best-score line: a golden band with a crowned badge naming the score to beat.</summary>
    public static GameObject BuildHighScoreLine(Transform? labelCanvas, Camera? camera)
    {
        var go = new GameObject("HighScoreLine");
        // One order below the score line (-51 against -50), so the score line is drawn over this
        // band where they meet.
        Effects.SpriteObject(go, "Line", BestLineSprite, Vector3.Zero, 1f, LineOrder - 1, Color.White);
        var badge = Effects.SpriteObject(go, "Badge", BestBadgeSprite, BadgePosition, 1f, LineOrder, Color.White);
        Effects.SpriteObject(badge, "Crown", MainSceneBuilder.CrownSprite, new Vector3(-0.45f, 0.05f, 0f), 0.75f, LineOrder + 1, Color.White);
        go.AddComponent<Animator>().Controller = BestLineController;
        go.AddComponent<LineMover>();
        var sized = go.AddComponent<ScreenSized>();
        sized.cameraPivot = ScreenSized.PivotOf(camera);
        sized.tag = badge.Transform;
        var label = go.AddComponent<HighScoreLineLabel>();
        // Without a canvas the label stays unbound and Show does nothing. The text takes its scale
        // from the line's root, not from the badge, so the Shine pulse does not resize the number.
        if (labelCanvas is not null)
            label.Bind(labelCanvas, camera, badge.Transform, new Vector3(0.22f, 0.05f, 0f), badge.GetComponent<SpriteRenderer>(), go.Transform);
        // Comes after Bind, so the label's OnDisable also hides the text, which is not a child of
        // this object.
        go.SetActive(false);
        return go;
    }

    /// <summary>Stars and sparkles where the best-score line was passed; played each time it is shown.</summary>
    public static GameObject BuildHighScoreBurst()
    {
        var go = new GameObject("HighScoreLineEffect");
        var stars = go.AddComponent<ParticleEffect>();
        Burst(stars, Effects.Star, 16, 1.1f, 6f, 0.5f, C("#FFE27A"), C("#FF8FA3").WithAlpha(0));
        stars.radius = 1.2f;
        stars.gravity = new Vector2(0f, -5f);
        var sparkleObject = new GameObject("Sparkles");
        sparkleObject.Transform.SetParent(go.Transform, false);
        var sparkles = sparkleObject.AddComponent<ParticleEffect>();
        Burst(sparkles, Effects.Sparkle, 20, 0.9f, 4.5f, 0.4f, C("#FFF6B0"), C("#FFD36E").WithAlpha(0));
        sparkles.radius = 2.5f;
        // Left inactive, because showing the object is what plays the burst.
        go.SetActive(false);
        return go;
    }

    /// <summary>Confetti of coins and stars over the middle of the view when a score line is crossed.</summary>
    public static GameObject BuildScoreLineBurst()
    {
        var go = new GameObject("ScoreLineBurst");
        var coins = go.AddComponent<ParticleEffect>();
        Burst(coins, CoinSprite, 12, 1.2f, 6.5f, 0.55f, Color.White, Color.White.WithAlpha(0));
        coins.direction = 90f;
        coins.spread = 120f;
        coins.gravity = new Vector2(0f, -9f);
        coins.radius = 0.6f;
        var starObject = new GameObject("Stars");
        starObject.Transform.SetParent(go.Transform, false);
        var stars = starObject.AddComponent<ParticleEffect>();
        Burst(stars, Effects.Star, 10, 0.8f, 5f, 0.35f, C("#FFF6B0"), C("#FF8FA3").WithAlpha(0));
        stars.radius = 1.5f;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Sets what the bursts have in common; callers set radius, gravity and direction afterwards.
    /// The particle limit equals the burst count, so one burst just fits. Particles shrink to 30%
    /// of their size, for example from 0.5 to 0.15.
    /// </summary>
    static void Burst(ParticleEffect e, Sprite sprite, int count, float lifetime, float speed, float size, Color start, Color end)
    {
        e.sprite = sprite;
        e.burstCount = count;
        e.maxParticles = count;
        e.duration = 0.05f;
        e.lifetime = lifetime;
        e.startSpeed = speed;
        e.startSize = size;
        e.endSize = size * 0.3f;
        e.startColor = start;
        e.endColor = end;
        e.drag = 2f;
        e.angularSpeed = 160f;
        e.sortingOrder = 40;
        e.sortingLayerName = "Foreground";
    }

    /// <summary>
    /// Scales X and Y alike and keeps Z at 1.
    /// </summary>
    static Keyframe<Vector3> S(float t, float s, Ease ease = Ease.InOut) => new(t, new Vector3(s, s, 1f), ease);
    static Keyframe<Color> T(float t, Color c, Ease ease = Ease.InOut) => new(t, c, ease);

    /// <summary>
    /// Appear runs once into the looping Idle, and the clear trigger leads to Clear from whichever
    /// state is playing.
    /// </summary>
    static AnimatorController BuildScoreLineController()
    {
        var c = new AnimatorController("ScoreLine");
        c.AddTrigger(ScoreLine.ClearTrigger);
        var gone = Color.White.WithAlpha(0f);
        var gold = C("#FFE27A");
        // The flag grows from 0.2 past full size to 1.12 at 0.3 s and settles at 1 by 0.4 s, the
        // scale at which Idle starts, so the change of state shows no jump.
        var appear = c.AddState("Appear", 0.4f)
            .Track(new Vector3Track(TrackProperty.LocalScale, "Flag", S(0f, 0.2f), S(0.3f, 1.12f, Ease.OutBack), S(0.4f, 1f)));
        var idle = c.AddState("Idle", 1.6f, true)
            .Track(new Vector3Track(TrackProperty.LocalScale, "Flag", S(0f, 1f), S(0.8f, 1.06f), S(1.6f, 1f)));
        // The flag rises 0.9 units, from height 0.42 to 1.32, while flag and line fade out. The
        // position keys are absolute, so they build on FlagPosition. The event comes at 0.9 s,
        // when both have reached alpha 0; sent earlier, it would reach its listener while they
        // still show.
        var clear = c.AddState("Clear", 0.9f)
            .Track(new Vector3Track(TrackProperty.LocalScale, "Flag", S(0f, 1f), S(0.2f, 1.4f, Ease.OutBack), S(0.9f, 1.2f)))
            .Track(new Vector3Track(TrackProperty.LocalPosition, "Flag",
                new Keyframe<Vector3>(0f, FlagPosition), new Keyframe<Vector3>(0.9f, FlagPosition + new Vector3(0f, 0.9f, 0f), Ease.Out)))
            .Track(new ColorTrack("Flag", T(0f, Color.White), T(0.45f, Color.White), T(0.9f, gone, Ease.In)))
            .Track(new ColorTrack("Line", T(0f, Color.White), T(0.12f, gold), T(0.9f, gold.WithAlpha(0f), Ease.In)))
            .Event(0.9f, ScoreLine.ClearedEvent);
        c.DefaultState = appear;
        c.AddTransition(appear, idle).AfterExitTime();
        var toClear = c.AddAnyStateTransition(clear).WhenTrigger(ScoreLine.ClearTrigger);
        // The any-state transition would otherwise also start from Clear, and a second trigger
        // would replay the animation and delay its event.
        toClear.CanTransitionToSelf = false;
        return c;
    }

    static AnimatorController BuildBestLineController()
    {
        // One looping state without triggers; its first and last keys are equal, so the loop has
        // no visible seam.
        var c = new AnimatorController("HighScoreLine");
        c.AddState("Shine", 2f, true)
            .Track(new Vector3Track(TrackProperty.LocalScale, "Badge", S(0f, 1f), S(1f, 1.05f), S(2f, 1f)))
            .Track(new ColorTrack("Line", T(0f, Color.White), T(1f, C("#FFF3C4")), T(2f, Color.White)));
        return c;
    }
}

/// <summary>The number on the best-score line's badge, standing over the world on the label canvas.</summary>
public sealed class HighScoreLineLabel : Behaviour
{
    /// <summary>
    /// Null until Bind has run, which is why the other methods check it.
    /// </summary>
    public Text? text;

    public void Bind(Transform canvas, Camera? camera, Transform anchor, Vector3 offset, SpriteRenderer? fadeSource, Transform? scaleWith)
    {
        // SceneLabel follows a transform and takes no offset, so the offset is held by an extra
        // child of the badge, which also moves with the badge.
        var anchorObject = new GameObject("LabelAnchor");
        anchorObject.Transform.SetParent(anchor, false);
        anchorObject.Transform.LocalPosition = offset;
        var go = new GameObject("HighScoreLineText");
        go.Transform.SetParent(canvas, false);
        go.GetRectTransform().sizeDelta = new Vector2(200f, 80f);
        var t = go.AddComponent<Text>();
        t.fontSize = 44f;
        t.fontStyle = FontStyle.Bold;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = global::Tofu.Game.UI.Palette.Ink;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // FreeTap counts a press as free only when it hits no interface element, so the number
        // must not catch taps.
        t.raycastTarget = false;
        var label = go.AddComponent<SceneLabel>();
        label.anchor = anchorObject.Transform;
        label.sceneCamera = camera;
        label.fadeSource = fadeSource;
        label.scaleWith = scaleWith;
        text = t;
        // OnEnable may have run before the text existed, so the text takes over the line's present
        // state here.
        go.SetActive(GameObject.ActiveInHierarchy);
    }

    /// <summary>Shows the best score to beat.</summary>
    public void Show(int best)
    {
        if (text is not null) text.text = NumberText.Of(best);
    }

    protected override void OnEnable() => SetTextActive(true);

    protected override void OnDisable() => SetTextActive(false);

    protected override void OnDestroy()
    {
        // The text lives under the canvas and would outlast the line if it were not destroyed
        // here. The check covers a canvas that went first.
        if (text is not null && EngineObject.Exists(text)) Destroy(text.GameObject);
    }

    void SetTextActive(bool active)
    {
        if (text is not null && EngineObject.Exists(text))
        {
            text.GameObject.SetActive(active);
            // Placed at once, so the text does not appear where it stood when it was hidden.
            if (active) text.GameObject.GetComponent<SceneLabel>()?.Follow();
        }
    }
}
