using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game.UI;

/// <summary>The game's colours: soft and bright, with one dark ink for text.</summary>
public static class Palette
{
    public static readonly Color Cream = Hex(0xFFF4E8);
    public static readonly Color Ink = Hex(0x4A3A55);
    public static readonly Color SoftInk = Hex(0x7D6A86);
    public static readonly Color Pink = Hex(0xFF8FA3);
    public static readonly Color Mint = Hex(0x7ED6B5);
    public static readonly Color Sky = Hex(0x8EC9FF);
    public static readonly Color Butter = Hex(0xFFD36E);
    public static readonly Color Lilac = Hex(0xC9B6F2);
    /// <summary>A badge's dot where it sits on a pink button.</summary>
    public static readonly Color Cherry = Hex(0xF04E6A);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    /// <summary>The dimmed screen behind a dialog.</summary>
    public static readonly Color Dim = new(0.17f, 0.12f, 0.2f, 0.55f);

    static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}

public enum ButtonStyle
{
    /// <summary>The main action of a screen (pink).</summary>
    Primary,
    /// <summary>Yes, collect, confirm (mint).</summary>
    Confirm,
    /// <summary>Other actions (sky blue).</summary>
    Secondary,
    /// <summary>Back, cancel, close (white).</summary>
    Plain,
}

/// <summary>
/// Builds the game's look from the engine's interface widgets: canvases, rounded panels, buttons
/// with a label and an optional icon, titles, and dialog frames that pop in and out on real time.
/// Sizes and positions are canvas units of the 750×1334 reference screen.
/// </summary>
public static class GameUI
{
    const string SpriteFolder = "Sprites/UI/";

    public static readonly Sprite PanelSprite = new(SpriteFolder + "panel_rounded", new Vector2(1.2f, 1.2f)) { Border = new Vector4(0.3f, 0.32f, 0.3f, 0.3f) };
    public static readonly Sprite ButtonSprite = new(SpriteFolder + "button_rounded", new Vector2(1.2f, 1f)) { Border = new Vector4(0.38f, 0.45f, 0.38f, 0.42f) };
    public static readonly Sprite BackdropSprite = new(SpriteFolder + "backdrop", new Vector2(0.08f, 0.08f));
    public static readonly Sprite TofuSprite = new(SpriteFolder + "tofu_face", new Vector2(2f, 1.5f));
    public static readonly Sprite SparkleSprite = new(SpriteFolder + "sparkle", new Vector2(0.64f, 0.64f));

    static readonly Dictionary<string, Sprite> icons = new(StringComparer.Ordinal);

    static readonly Dictionary<float, Sprite> pills = new();

    /// <summary>A fully rounded bar of the given height in canvas units (its ends are half circles), for a sliced image.</summary>
    public static Sprite Pill(float height)
    {
        if (!pills.TryGetValue(height, out var s))
        {
            s = new Sprite(SpriteFolder + "pill", new Vector2(height * 2f / 100f, height / 100f)) { Border = new Vector4(0.25f, 0.5f, 0.25f, 0.5f) };
            pills[height] = s;
        }
        return s;
    }

    /// <summary>Shrinks a one-line text until its widest line fits, down to <paramref name="minSize"/> (below it the text wraps).</summary>
    public static void FitWidth(Text text, float width, float minSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        float wide = TextLayout.WidestLine(text.text, text.fontKey, text.fontSize);
        if (wide <= width || wide <= 0f) return;
        text.fontSize = MathF.Max(minSize, MathF.Floor(text.fontSize * width / wide));
    }

    /// <summary>An icon of the kit ("close", "back", "exit", "mail", "warning").</summary>
    public static Sprite Icon(string name)
    {
        if (!icons.TryGetValue(name, out var s))
        {
            s = new Sprite(SpriteFolder + "icon_" + name, name == "warning" ? new Vector2(0.96f, 0.96f) : new Vector2(0.64f, 0.64f));
            icons[name] = s;
        }
        return s;
    }

    public static Color ColorOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Palette.Pink,
        ButtonStyle.Confirm => Palette.Mint,
        ButtonStyle.Secondary => Palette.Sky,
        _ => Palette.White,
    };

    /// <summary>A canvas over the whole screen; higher sorting orders draw on top and are hit first.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/>, centred on its anchor unless another is given.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.GetRectTransform();
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.sizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform CreateFill(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.GetRectTransform();
        rt.Stretch();
        return rt;
    }

    /// <summary>A flat colour over the whole parent (a screen's background, a dialog's dimmer).</summary>
    public static Image Fill(Transform parent, string name, Color color, bool blocksTaps)
    {
        var rt = CreateFill(parent, name);
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = BackdropSprite;
        image.color = color;
        image.raycastTarget = blocksTaps;
        return image;
    }

    /// <summary>An unseen button over the whole parent: a tap anywhere that nothing in front takes.</summary>
    public static Button CoverButton(Transform parent, string name, Action onClick)
    {
        var rt = CreateFill(parent, name);
        var image = rt.GameObject.AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 0f);
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.transition = SelectionTransition.None;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A rounded panel tinted <paramref name="color"/>.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position, Color color, Vector2? anchor = null)
    {
        var rt = CreateRect(parent, name, size, position, anchor);
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = PanelSprite;
        image.type = ImageType.Sliced;
        image.color = color;
        return image;
    }

    /// <summary>A picture at its own shape inside the rectangle.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var rt = CreateRect(parent, name, size, position, anchor);
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 size, Vector2 position,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold, Vector2? anchor = null)
    {
        var rt = CreateRect(parent, name, size, position, anchor);
        var label = rt.GameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = style;
        // Labels are read, not pressed: taps go through to what is behind them.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A large heading.</summary>
    public static Text Title(Transform parent, string text, Vector2 position, float width = 620f, Vector2? anchor = null) =>
        Label(parent, "Title", text, 56f, Palette.Ink, new Vector2(width, 90f), position, TextAnchor.MiddleCenter, FontStyle.Bold, anchor);

    /// <summary>The rounded face of a button, tinted <paramref name="color"/>, with its click sound; the content is the caller's.</summary>
    public static Button ButtonTile(Transform parent, string name, Vector2 size, Vector2 position, Color color, Action? onClick,
        Vector2? anchor = null)
    {
        var rt = CreateRect(parent, name, size, position, anchor);
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = ButtonSprite;
        image.type = ImageType.Sliced;
        image.color = color;
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (onClick is not null) button.onClick.AddListener(onClick);
        GameSounds.AddClickSound(rt.GameObject);
        return button;
    }

    /// <summary>A rounded button with a label and, if given, an icon before it.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 position, ButtonStyle style,
        Action onClick, string? icon = null, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var button = ButtonTile(parent, name, size, position, ColorOf(style), onClick, anchor);
        var rt = button.RectTransform;

        float fontSize = MathF.Min(40f, size.Y * 0.42f);
        float iconSize = size.Y * 0.56f;
        var labelOffset = Vector2.Zero;
        if (icon is not null)
        {
            float gap = 10f;
            float textWidth = MathF.Min(TextLayout.WidestLine(label, null, fontSize), size.X - iconSize - 48f);
            float total = iconSize + gap + textWidth;
            var iconPos = new Vector2(-total * 0.5f + iconSize * 0.5f, size.Y * 0.04f);
            Picture(rt.Transform, "Icon", Icon(icon), new Vector2(iconSize, iconSize), iconPos);
            labelOffset = new Vector2((iconSize + gap) * 0.5f, 0f);
        }
        // A little above the middle: the button's lip is at the bottom.
        Label(rt.Transform, "Label", label, fontSize, Palette.Ink, new Vector2(size.X - 24f, size.Y * 0.8f),
            labelOffset + new Vector2(0f, size.Y * 0.05f));
        return button;
    }

    /// <summary>A rounded button showing only an icon.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Vector2 size, Vector2 position, ButtonStyle style,
        Action onClick, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var button = ButtonTile(parent, name, size, position, ColorOf(style), onClick, anchor);
        var rt = button.RectTransform;
        Picture(rt.Transform, "Icon", icon, size * 0.58f, new Vector2(0f, size.Y * 0.04f));
        return button;
    }

    /// <summary>
    /// A dialog: its own canvas above the screens, a dimmer that swallows taps, and a rounded window
    /// that pops in on real time. Its animator plays "Hide" on the trigger of that name and raises
    /// "OnHided" at the end, which <see cref="Tofu.Game.DialogManagerParent"/> listens for.
    /// </summary>
    public static DialogFrame Dialog(string name, Vector2 windowSize, int sortingOrder = 100)
    {
        var canvas = CreateCanvas(name, sortingOrder);
        var backdrop = Fill(canvas.Transform, "Backdrop", Palette.Dim, blocksTaps: true);
        var window = Panel(canvas.Transform, "Window", windowSize, Vector2.Zero, Palette.Cream);
        var animator = canvas.GameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = DialogFrameAnimation.Controller;
        canvas.GameObject.AddComponent<AnimationEventReceiver>();
        return new DialogFrame(canvas, animator, backdrop, window);
    }
}

/// <summary>The parts of a dialog built by <see cref="GameUI.Dialog"/>.</summary>
public readonly record struct DialogFrame(Canvas Canvas, Animator Animator, Image Backdrop, Image Window)
{
    public Transform Root => Canvas.Transform;
    public Transform Content => Window.Transform;
    public Vector2 Size => Window.RectTransform.sizeDelta;
}

/// <summary>The dialogs' show and hide motion: a soft pop in, a quick shrink out.</summary>
public static class DialogFrameAnimation
{
    public const float ShowSeconds = 0.28f;
    public const float HideSeconds = 0.18f;

    public static readonly AnimatorController Controller = Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("DialogFrame");
        c.AddTrigger(global::Tofu.Game.DialogAnimation.HideTrigger);
        var dim = Palette.Dim;
        var clear = new Color(dim.r, dim.g, dim.b, 0f);
        var show = c.AddState("Show", ShowSeconds)
            .Track(new Vector3Track(TrackProperty.LocalScale, "Window",
                new Keyframe<Vector3>(0f, new Vector3(0.82f, 0.82f, 1f)),
                new Keyframe<Vector3>(ShowSeconds, Vector3.One, Ease.OutBack)))
            .Track(new ColorTrack("Backdrop",
                new Keyframe<Color>(0f, clear),
                new Keyframe<Color>(ShowSeconds * 0.7f, dim, Ease.Out)))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.DialogOpen);
        var idle = c.AddState("Idle", 0f)
            .Track(new Vector3Track(TrackProperty.LocalScale, "Window", new Keyframe<Vector3>(0f, Vector3.One)))
            .Track(new ColorTrack("Backdrop", new Keyframe<Color>(0f, dim)));
        var hide = c.AddState("Hide", HideSeconds)
            .Track(new Vector3Track(TrackProperty.LocalScale, "Window",
                new Keyframe<Vector3>(0f, Vector3.One),
                new Keyframe<Vector3>(HideSeconds, new Vector3(0.7f, 0.7f, 1f), Ease.In)))
            .Track(new ColorTrack("Backdrop",
                new Keyframe<Color>(0f, dim),
                new Keyframe<Color>(HideSeconds, clear, Ease.Linear)))
            .Event(0f, AnimationEventReceiver.PlaySEEvent, GameSounds.DialogClose)
            .Event(HideSeconds, global::Tofu.Game.DialogAnimation.HidedEvent);
        c.DefaultState = show;
        c.AddTransition(show, idle);
        c.AddAnyStateTransition(hide).WhenTrigger(global::Tofu.Game.DialogAnimation.HideTrigger).CanTransitionToSelf = false;
        return c;
    }
}
