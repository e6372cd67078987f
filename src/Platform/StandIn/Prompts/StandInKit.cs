using System.Numerics;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// The stand-in's prompts drawn with the engine's interface widgets in the game's look: soft
/// colours, rounded panels and buttons. They sit on a canvas of their own above every screen of
/// the game and outlive scene changes, as a system prompt over an app does.
/// </summary>
internal static class StandInKit
{
    public const int SortingOrder = 30000;
    const string Folder = "Sprites/Platform/";

    public static readonly Sprite PanelSprite = new(Folder + "panel", new Vector2(1.2f, 1.2f)) { Border = new Vector4(0.3f, 0.32f, 0.3f, 0.3f) };
    public static readonly Sprite ButtonSprite = new(Folder + "button", new Vector2(1.2f, 1f)) { Border = new Vector4(0.38f, 0.45f, 0.38f, 0.42f) };
    public static readonly Sprite BackdropSprite = new(Folder + "backdrop", new Vector2(0.08f, 0.08f));
    public static readonly Sprite StarSprite = new(Folder + "star", new Vector2(1f, 1f));
    public static readonly Sprite BagSprite = new(Folder + "bag", new Vector2(1f, 1f));

    public static readonly Color Cream = Hex(0xFFF4E8);
    public static readonly Color Ink = Hex(0x4A3A55);
    public static readonly Color SoftInk = Hex(0x7D6A86);
    public static readonly Color Pink = Hex(0xFF8FA3);
    public static readonly Color Mint = Hex(0x7ED6B5);
    public static readonly Color Sky = Hex(0x8EC9FF);
    public static readonly Color Butter = Hex(0xFFD36E);
    public static readonly Color Pale = Hex(0xE6DDE9);
    /// <summary>A star not chosen: a shade darker than <see cref="Pale"/>, to stand out on the cream window.</summary>
    public static readonly Color Unlit = Hex(0xD6C8DE);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Dim = new(0.17f, 0.12f, 0.2f, 0.55f);

    static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>A canvas above the game with a dimmer that takes every tap, and a rounded window in the middle.</summary>
    public static (Canvas canvas, RectTransform window) Frame(string name, Vector2 windowSize)
    {
        var go = new GameObject(name);
        SceneManager.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        var dim = Rect(go.Transform, "Backdrop", Vector2.Zero, Vector2.Zero);
        dim.Stretch();
        var dimImage = dim.GameObject.AddComponent<Image>();
        dimImage.sprite = BackdropSprite;
        dimImage.color = Dim;
        dimImage.raycastTarget = true;
        var window = Rect(go.Transform, "Window", windowSize, Vector2.Zero);
        var panel = window.GameObject.AddComponent<Image>();
        panel.sprite = PanelSprite;
        panel.type = ImageType.Sliced;
        panel.color = Cream;
        return (canvas, window);
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.GetRectTransform();
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 size, Vector2 position,
        FontStyle style = FontStyle.Bold)
    {
        var rt = Rect(parent, name, size, position);
        var label = rt.GameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.fontStyle = style;
        label.raycastTarget = false;
        return label;
    }

    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position, Color color)
    {
        var rt = Rect(parent, name, size, position);
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var rt = Rect(parent, name, size, position);
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = ButtonSprite;
        image.type = ImageType.Sliced;
        image.color = color;
        var button = rt.GameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        // A little above the middle: the button's lip is at the bottom.
        Label(rt.Transform, "Label", label, MathF.Min(38f, size.Y * 0.42f), Ink, new Vector2(size.X - 24f, size.Y * 0.8f),
            new Vector2(0f, size.Y * 0.05f));
        return button;
    }
}

/// <summary>
/// A prompt of the stand-in: pops in on real time (the game clock may be stopped), takes the back
/// key while it is open, and answers exactly once.
/// </summary>
internal abstract class StandInPrompt : Behaviour
{
    public const float PopSeconds = 0.25f;

    // ---- set in the scene ----
    public RectTransform? window;

    // ---- run time ----
    float shownFor;
    bool answered;

    public bool IsAnswered => answered;

    protected override void Update()
    {
        if (window is null || shownFor >= PopSeconds) return;
        shownFor = MathF.Min(PopSeconds, shownFor + Time.UnscaledDeltaTime);
        float t = shownFor / PopSeconds;
        // Ease out with a small overshoot, as the game's dialogs pop.
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float s = 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
        float scale = 0.82f + 0.18f * s;
        window.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The back key closes the prompt as its dismissal.</summary>
    public abstract void OnBackKey();

    /// <summary>Closes the prompt; answers false when it had answered already (a second tap, the back key after a tap).</summary>
    protected bool Close()
    {
        if (answered) return false;
        answered = true;
        EngineObject.Destroy(GameObject);
        return true;
    }
}
