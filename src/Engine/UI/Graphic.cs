using System.Numerics;

namespace Tofu.Engine;

/// <summary>
/// Something an interface element draws: a coloured rectangle by itself; images and texts
/// build on it. Drawn by the canvas it sits under, in hierarchy order (later siblings on top).
/// </summary>
public class Graphic : Behaviour, IColorTarget
{
    public Color color = Color.White;

    /// <summary>Whether the hit test sees this graphic (and so whether it blocks what is below).</summary>
    public bool raycastTarget = true;

    /// <summary>Extra tint multiplied in when drawing; selectables use it for their state colours.</summary>
    internal Color tint = Color.White;

    /// <summary>Opacity set by a widget that shows or hides this graphic (a toggle's check mark).</summary>
    internal float widgetAlpha = 1f;

    RectTransform? rectTransform;

    public Color Color { get => color; set => color = value; }

    /// <summary>The state tint a selectable applies on top of <see cref="color"/>.</summary>
    public Color Tint => tint;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || !EngineObject.Exists(rectTransform)) rectTransform = GameObject.GetRectTransform();
            return rectTransform;
        }
    }

    protected internal override void Awake() => rectTransform = GameObject.GetRectTransform();
}

/// <summary>A plain coloured rectangle (panels, backdrops, click blockers).</summary>
public class RawColorRect : Graphic
{
}

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Where a horizontal fill starts.</summary>
public enum OriginHorizontal { Left = 0, Right = 1 }

/// <summary>Where a vertical fill starts.</summary>
public enum OriginVertical { Bottom = 0, Top = 1 }

/// <summary>Where a radial fill starts (radial 360).</summary>
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>A sprite drawn in the element's rectangle, whole, nine-sliced or partly filled (gauges).</summary>
public class Image : Graphic, ISpriteTarget
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>The edge or angle the fill grows from: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's width to height within the rectangle (centred, letterboxed).</summary>
    public bool preserveAspect;

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool fillCenter = true;

    /// <summary>Canvas units per world unit of the sprite's size; sets the native size and the slice borders.</summary>
    public float pixelsPerUnit = 100f;

    /// <summary>A second sprite drawn over the first with <see cref="blendAmount"/> of its opacity (cross-fades).</summary>
    public Sprite? blendSprite;
    public float blendAmount;

    float fillAmount = 1f;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>The part shown by a filled image, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The sprite's size in canvas units.</summary>
    public Vector2 NativeSize => sprite is null ? Vector2.Zero : sprite.WorldSize * pixelsPerUnit;

    /// <summary>Slice borders (left, bottom, right, top) in canvas units.</summary>
    public Vector4 BorderUnits
    {
        get
        {
            if (sprite is null) return Vector4.Zero;
            var s = sprite.WorldSize * pixelsPerUnit;
            var b = sprite.Border;
            return new Vector4(b.X * s.X, b.Y * s.Y, b.Z * s.X, b.W * s.Y);
        }
    }

    /// <summary>Sizes the rectangle to the sprite.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        RectTransform.Size = NativeSize;
    }

    /// <summary>
    /// The part of <paramref name="rect"/> the sprite covers: the whole of it, or with
    /// <see cref="preserveAspect"/> the largest centred rectangle of the sprite's shape.
    /// </summary>
    public Rect GetDrawingRect(Rect rect)
    {
        if (!preserveAspect || sprite is null || type == ImageType.Sliced || type == ImageType.Tiled) return rect;
        var s = sprite.WorldSize;
        if (s.X <= 0f || s.Y <= 0f || rect.width <= 0f || rect.height <= 0f) return rect;
        float spriteRatio = s.X / s.Y, rectRatio = rect.width / rect.height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.width / spriteRatio;
            return new Rect(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
        }
        float w = rect.height * spriteRatio;
        return new Rect(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
    }
}

public static class RectTransformExtensions
{
    /// <summary>The object's rectangle, added when it has none.</summary>
    public static RectTransform GetRectTransform(this GameObject go) =>
        go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
