using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game.UI;

/// <summary>
/// The pieces the reward dialogs share: the heading ribbon, the spotlight with turning rays that an
/// item stands in, the item's icon, the pet egg, the "got it" seal with its burst of confetti, and
/// the success animation that plays them.
/// </summary>
public static class RewardDialogParts
{
    const string Folder = "Sprites/RewardDialogs/";

    public static readonly Sprite Rays = new(Folder + "rays", new Vector2(2f, 2f));
    public static readonly Sprite Egg = new(Folder + "egg", new Vector2(2f, 2.5f));
    public static readonly Sprite EggCracks = new(Folder + "egg_cracks", new Vector2(2f, 2.5f));
    public static readonly Sprite RibbonSprite = new(Folder + "ribbon", new Vector2(6f, 1.3f));
    public static readonly Sprite Seal = new(Folder + "seal", new Vector2(2f, 2f));
    public static readonly Sprite MysteryTofu = new(Folder + "mystery_tofu", new Vector2(2f, 1.7f));
    public static readonly Sprite Glow = new("Sprites/Effects/glow", new Vector2(1.28f, 1.28f));
    static readonly Sprite Star = new("Sprites/Effects/star", new Vector2(0.64f, 0.64f));
    static readonly Sprite Heart = new("Sprites/Effects/heart", new Vector2(0.64f, 0.64f));

    /// <summary>Names of the parts the success animation moves.</summary>
    public const string SpotlightName = "Spotlight";
    public const string SealName = "GotSeal";
    public const string ConfettiName = "Confetti";
    public const string ActionsName = "Actions";

    /// <summary>The success animation's trigger, and its mark at the end.</summary>
    public const string GetTrigger = "Get";
    public const string EndEvent = "OnEnd";

    public const float GetSeconds = 1.4f;

    /// <summary>The heading on a pink ribbon across the top of a dialog's window.</summary>
    public static Text Ribbon(Transform parent, string text, Vector2 position, float width = 600f)
    {
        var ribbon = GameUI.Picture(parent, "Ribbon", RibbonSprite, new Vector2(width, width * 130f / 600f), position);
        var label = GameUI.Label(ribbon.Transform, "Heading", text, 44f, Palette.White,
            new Vector2(width * 0.74f, width * 0.14f), new Vector2(0f, width * 0.012f));
        return label;
    }

    /// <summary>
    /// A warm spotlight: slowly turning rays behind a soft glow. Answers the pivot, in its middle,
    /// that the item's picture goes under.
    /// </summary>
    public static RectTransform Spotlight(Transform parent, Vector2 position, float size)
    {
        var root = GameUI.CreateRect(parent, SpotlightName, new Vector2(size, size), position);
        var rays = GameUI.Picture(root.Transform, "Rays", Rays, new Vector2(size, size), Vector2.Zero);
        rays.GameObject.AddComponent<UiSpin>();
        GameUI.Picture(root.Transform, "Glow", Glow, new Vector2(size * 0.8f, size * 0.8f), Vector2.Zero);
        return GameUI.CreateRect(root.Transform, "IconPivot", new Vector2(size * 0.56f, size * 0.56f), Vector2.Zero);
    }

    /// <summary>
    /// The item's icon under <paramref name="pivot"/>, filling it; a secret item not yet owned shows
    /// as its black silhouette.
    /// </summary>
    public static Image ShowItem(Transform pivot, AvatarData item, bool asSilhouette)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        ArgumentNullException.ThrowIfNull(item);
        for (int i = pivot.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(pivot.GetChild(i).GameObject);
        var icon = GameUI.Picture(pivot, "Icon", CollectibleArt.IconFor(item, owned: !asSilhouette), Vector2.One, Vector2.Zero);
        icon.RectTransform.Stretch();
        return icon;
    }

    /// <summary>The pet egg, with its cracks (shown once it may be opened).</summary>
    public static RectTransform EggPicture(Transform parent, string name, Vector2 position, float height)
    {
        var size = new Vector2(height * 0.8f, height);
        var egg = GameUI.Picture(parent, name, Egg, size, position);
        var cracks = GameUI.Picture(egg.Transform, "Cracks", EggCracks, size, Vector2.Zero);
        cracks.GameObject.SetActive(false);
        return egg.RectTransform;
    }

    /// <summary>The seal that says the item is the player's, hidden until the success animation.</summary>
    public static GameObject GotSeal(Transform parent, Vector2 position, string text)
    {
        var root = GameUI.CreateRect(parent, SealName, new Vector2(170f, 170f), position);
        GameUI.Picture(root.Transform, "Seal", Seal, new Vector2(150f, 150f), new Vector2(0f, 14f));
        var band = GameUI.Panel(root.Transform, "Band", new Vector2(220f, 54f), new Vector2(0f, -70f), Palette.Mint);
        band.raycastTarget = false;
        GameUI.Label(band.Transform, "Label", text, 30f, Palette.Ink, new Vector2(210f, 48f), new Vector2(0f, 2f));
        root.Transform.LocalScale = Vector3.Zero;
        return root.GameObject;
    }

    /// <summary>Stars and hearts around the item that burst out in the success animation.</summary>
    public static GameObject Confetti(Transform parent, Vector2 position, float radius)
    {
        var root = GameUI.CreateRect(parent, ConfettiName, new Vector2(radius * 2f, radius * 2f), position);
        var bits = new[] { Star, Heart, GameUI.SparkleSprite };
        const int count = 10;
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count + 0.3f;
            float r = radius * (i % 2 == 0 ? 1f : 0.78f);
            // Each bit in its own colours: a tint would only darken them.
            var bit = GameUI.Picture(root.Transform, "Bit" + i, bits[i % bits.Length], new Vector2(54f, 54f),
                new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            bit.Transform.LocalRotationZ = i * 37f;
        }
        root.Transform.LocalScale = Vector3.Zero;
        return root.GameObject;
    }

    /// <summary>
    /// The success animation of a dialog's window: the item jumps, the confetti bursts out, the seal
    /// stamps down and the action buttons give way; "OnEnd" marks its end. Runs on real time.
    /// </summary>
    public static Animator AddGetAnimator(GameObject window, bool withSealAndActions = true)
    {
        var animator = window.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = withSealAndActions ? GetController : CelebrateController;
        window.AddComponent<Toolkit.AnimationEventReceiver>();
        return animator;
    }

    /// <summary>The egg rocks gently while it waits; "Openable" shakes it and shows its cracks.</summary>
    public static readonly AnimatorController EggController = BuildEggController();

    static AnimatorController BuildEggController()
    {
        var c = new AnimatorController("PetEgg");
        c.AddTrigger(GetPetVideoDialogManager.OpenableTrigger);
        var hidden = new Color(1f, 1f, 1f, 0f);
        var wait = c.AddState("Wait", 2.4f, loop: true)
            .Rotation(new Keyframe<float>(0f, 0f), new Keyframe<float>(0.6f, 5f), new Keyframe<float>(1.8f, -5f), new Keyframe<float>(2.4f, 0f))
            .Track(new ColorTrack("Cracks", new Keyframe<Color>(0f, hidden)));
        var openable = c.AddState("Openable", 1.2f, loop: true)
            .Rotation(new Keyframe<float>(0f, 0f), new Keyframe<float>(0.08f, 9f), new Keyframe<float>(0.16f, -9f),
                new Keyframe<float>(0.24f, 7f), new Keyframe<float>(0.32f, -5f), new Keyframe<float>(0.4f, 0f), new Keyframe<float>(1.2f, 0f))
            .Scale(new Keyframe<Vector3>(0f, Vector3.One), new Keyframe<Vector3>(0.2f, new Vector3(1.06f, 0.95f, 1f)),
                new Keyframe<Vector3>(0.4f, Vector3.One, Ease.OutBack), new Keyframe<Vector3>(1.2f, Vector3.One))
            .Track(new ColorTrack("Cracks", new Keyframe<Color>(0f, Color.White)));
        c.DefaultState = wait;
        c.AddAnyStateTransition(openable).WhenTrigger(GetPetVideoDialogManager.OpenableTrigger).CanTransitionToSelf = false;
        return c;
    }

    public static readonly AnimatorController GetController = BuildGetController(true);
    /// <summary>Only the jump and the confetti: for a dialog that shows a received item without a seal.</summary>
    public static readonly AnimatorController CelebrateController = BuildGetController(false);

    static AnimatorController BuildGetController(bool withSealAndActions)
    {
        var c = new AnimatorController(withSealAndActions ? "RewardGet" : "RewardCelebrate");
        c.AddTrigger(GetTrigger);
        var idle = c.AddState("Idle", 0f);
        var get = c.AddState("Get", GetSeconds)
            .Track(new Vector3Track(TrackProperty.LocalScale, SpotlightName,
                new Keyframe<Vector3>(0f, Vector3.One),
                new Keyframe<Vector3>(0.18f, new Vector3(1.22f, 1.22f, 1f), Ease.Out),
                new Keyframe<Vector3>(0.5f, Vector3.One, Ease.OutBack)))
            .Track(new Vector3Track(TrackProperty.LocalScale, ConfettiName,
                new Keyframe<Vector3>(0f, new Vector3(0.2f, 0.2f, 1f)),
                new Keyframe<Vector3>(0.45f, new Vector3(1.15f, 1.15f, 1f), Ease.Out),
                new Keyframe<Vector3>(1.1f, Vector3.Zero, Ease.In)))
            .Event(GetSeconds, EndEvent);
        if (withSealAndActions) get.Event(0f, Toolkit.AnimationEventReceiver.PlaySEEvent, GameSounds.Reward);
        var got = c.AddState("Got", 0f)
            .Track(new Vector3Track(TrackProperty.LocalScale, ConfettiName, new Keyframe<Vector3>(0f, Vector3.Zero)));
        if (withSealAndActions)
        {
            get.Track(new Vector3Track(TrackProperty.LocalScale, SealName,
                new Keyframe<Vector3>(0f, Vector3.Zero),
                new Keyframe<Vector3>(0.3f, Vector3.Zero),
                new Keyframe<Vector3>(0.55f, new Vector3(1.3f, 1.3f, 1f), Ease.Out),
                new Keyframe<Vector3>(0.75f, Vector3.One, Ease.OutBack)))
            .Track(new Vector3Track(TrackProperty.LocalScale, ActionsName,
                new Keyframe<Vector3>(0f, Vector3.One),
                new Keyframe<Vector3>(0.25f, Vector3.Zero, Ease.In)));
            got.Track(new Vector3Track(TrackProperty.LocalScale, SealName, new Keyframe<Vector3>(0f, Vector3.One)))
                .Track(new Vector3Track(TrackProperty.LocalScale, ActionsName, new Keyframe<Vector3>(0f, Vector3.Zero)));
        }
        c.DefaultState = idle;
        c.AddTransition(idle, get).WhenTrigger(GetTrigger);
        c.AddTransition(get, got);
        return c;
    }
}

/// <summary>Turns its object slowly on real time, so it keeps turning while the game clock stands.</summary>
public sealed class UiSpin : Behaviour
{
    // ---- set in the scene ----
    public float degreesPerSecond = -18f;

    protected override void Update() =>
        Transform.LocalRotationZ = (Transform.LocalRotationZ + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
}

/// <summary>The frame every reward dialog shares: the dialog window, fitted to short screens, and its round close control.</summary>
public static class RewardDialogLayout
{
    /// <summary>The icon of buttons that play a video: kit icon "video".</summary>
    public const string VideoIcon = "video";
    /// <summary>Canvas units kept free above and below the window (the ribbon stands out over its top).</summary>
    public const float ScreenMargin = 90f;

    public static DialogFrame Frame(string name, Vector2 windowSize, int sortingOrder)
    {
        var frame = GameUI.Dialog(name, windowSize, sortingOrder);
        var fit = frame.Canvas.GameObject.AddComponent<DialogFit>();
        fit.canvas = frame.Canvas;
        fit.neededSize = new Vector2(frame.Canvas.referenceResolution.X, windowSize.Y + ScreenMargin * 2f);
        return frame;
    }

    /// <summary>
    /// A reward dialog's frame with its component, the heading ribbon across the window's top and the
    /// spotlight with its confetti; answers the pivot the item's picture goes under.
    /// </summary>
    public static (DialogFrame frame, T manager, RectTransform iconPivot) Begin<T>(string name, Vector2 windowSize, int sortingOrder,
        int headingWordId, float spotlightY) where T : DialogManagerParent, new()
    {
        var frame = Frame(name, windowSize, sortingOrder);
        var manager = frame.Canvas.GameObject.AddComponent<T>();
        manager.dialogAnimator = frame.Animator;
        var content = frame.Content;
        RewardDialogParts.Ribbon(content, UiWords.GetWordUI(headingWordId), new Vector2(0f, windowSize.Y * 0.5f - 30f),
            MathF.Min(600f, windowSize.X));
        var pivot = RewardDialogParts.Spotlight(content, new Vector2(0f, spotlightY), 440f);
        RewardDialogParts.Confetti(content, new Vector2(0f, spotlightY), 195f);
        return (frame, manager, pivot);
    }

    /// <summary>A round white × in the window's top right corner, below the ribbon's reach.</summary>
    public static Button CloseControl(Transform window, Vector2 windowSize, Action onClose) =>
        GameUI.Button(window, "CloseButton", "", new Vector2(88f, 88f),
            new Vector2(windowSize.X * 0.5f - 62f, windowSize.Y * 0.5f - 140f), ButtonStyle.Plain, onClose, "close");
}

/// <summary>Rocks its object gently on real time (an egg waiting on its dialog).</summary>
public sealed class UiWobble : Behaviour
{
    // ---- set in the scene ----
    public float degrees = 6f;
    public float period = 2.2f;

    protected override void Update() =>
        Transform.LocalRotationZ = degrees * MathF.Sin(Time.UnscaledTime * MathF.Tau / period);
}
