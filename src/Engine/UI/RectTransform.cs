using System.Numerics;

namespace Tofu.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of an interface element, beside its <see cref="Transform"/>. Sizes and
/// positions are canvas units (the canvas reference resolution; one unit is one reference pixel);
/// the screen rectangle is game-screen pixels with the origin at the bottom left.
/// <para>The transform's local position is the pivot's place in the parent rectangle (relative to
/// the parent's pivot), kept in step with the anchors: moving the transform (a tween, a gauge)
/// moves <see cref="AnchoredPosition"/> by the same amount, and the anchors follow the parent's size.</para>
/// The transform's local scale and z rotation apply about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Anchors in 0..1 of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>Pivot in 0..1 of this rectangle; (0,0) is the bottom left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    Vector2 anchoredPosition;

    /// <summary>Size beyond the anchors' span (the whole size when both anchors meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    internal Canvas? canvasRoot;

    /// <summary>Scroll views using this element as their viewport: it clips its children.</summary>
    internal int clippingScrolls;
    // Where the last sync put the transform; a fresh object counts its starting offset as a move.
    Vector2 lastWritten;

    /// <summary>The enclosing rectangle, or null at the top of an interface hierarchy.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (canvasRoot is not null && canvasRoot.IsRootCanvas) return null;
            var p = Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The canvas this element is drawn by (the nearest root canvas up the hierarchy).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt?.canvasRoot is { } c)
                {
                    found = c;
                    if (c.IsRootCanvas) break;
                }
            }
            return found;
        }
    }

    /// <summary>Pivot offset from the anchor reference point, in canvas units (moves of the transform included).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync(ParentLocalRect());
            return anchoredPosition;
        }
        set
        {
            var parent = ParentLocalRect();
            Sync(parent);
            anchoredPosition = value;
            Sync(parent);
        }
    }

    /// <summary>This rectangle in its own space: the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentLocalRect());
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width
    {
        get => Rect.width;
        set => SetSizeWithCurrentAnchors(RectAxis.Horizontal, value);
    }

    public float Height
    {
        get => Rect.height;
        set => SetSizeWithCurrentAnchors(RectAxis.Vertical, value);
    }

    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            SetSizeWithCurrentAnchors(RectAxis.Horizontal, value.X);
            SetSizeWithCurrentAnchors(RectAxis.Vertical, value.Y);
        }
    }

    /// <summary>Bottom-left corner offset from the anchor rectangle's bottom-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Top-right corner offset from the anchor rectangle's top-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>Makes the size along one axis <paramref name="size"/>, keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentLocalRect();
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - parent.width * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parent.height * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>Anchors to the parent's edges with no margins: fills the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The pivot's place in the parent's space (the transform's local position), anchors applied.</summary>
    public Vector2 LocalPosition => Sync(ParentLocalRect());

    /// <summary>Maps this element's own space to game-screen pixels.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            var parent = ParentRect;
            if (parent is null) return RootMatrix();
            return LocalMatrix(parent.Rect) * parent.LocalToScreenMatrix;
        }
    }

    /// <summary>Screen pixels per canvas unit of this element (scale of the canvas and of every transform above).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            var m = LocalToScreenMatrix;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>The smallest screen rectangle holding the element (its exact rectangle when not rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            var m = LocalToScreenMatrix;
            return BoundsOf(Rect, m);
        }
    }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, LocalToScreenMatrix);

    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToScreenMatrix;
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>
    /// Corners in world space (same order as <see cref="GetScreenCorners"/>). On a canvas drawn
    /// through a camera these are world units of that camera; on an overlay they are screen pixels.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Span<Vector2> s = stackalloc Vector2[4];
        GetScreenCorners(s);
        var cam = Canvas is { renderMode: CanvasRenderMode.ScreenSpaceCamera, worldCamera: { } c } ? c : null;
        for (int i = 0; i < 4; i++) corners[i] = ScreenToWorld(s[i], cam);
    }

    /// <summary>The pivot in world space (see <see cref="GetWorldCorners"/>).</summary>
    public Vector3 WorldPosition
    {
        get
        {
            var cam = Canvas is { renderMode: CanvasRenderMode.ScreenSpaceCamera, worldCamera: { } c } ? c : null;
            return ScreenToWorld(ScreenPosition, cam);
        }
    }

    /// <summary>Whether a screen point falls on the element's (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ContainsScreenPoint(screen, LocalToScreenMatrix, Rect);

    /// <summary>A screen point in this element's own space (the pivot at the origin); false when the element has no area.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    // ------------------------------------------------------------------------------------

    static Vector3 ScreenToWorld(Vector2 p, Camera? cam) =>
        cam is not null && EngineObject.Exists(cam) ? cam.ScreenToWorldPoint(new Vector3(p, 0f)) : new Vector3(p, 0f);

    internal static bool ContainsScreenPoint(Vector2 screen, in Matrix3x2 m, in Rect r)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var l = Vector2.Transform(screen, inv);
        return l.X >= r.XMin && l.X <= r.XMax && l.Y >= r.YMin && l.Y <= r.YMax;
    }

    internal static Rect BoundsOf(in Rect r, in Matrix3x2 m)
    {
        if (m.M12 == 0f && m.M21 == 0f)
        {
            float x0 = r.XMin * m.M11 + m.M31, x1 = r.XMax * m.M11 + m.M31;
            float y0 = r.YMin * m.M22 + m.M32, y1 = r.YMax * m.M22 + m.M32;
            return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>The parent's rectangle in the parent's own space; the screen in canvas units at the top.</summary>
    internal Rect ParentLocalRect()
    {
        var parent = ParentRect;
        if (parent is not null) return parent.Rect;
        var size = RootSize();
        return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    internal Vector2 ComputeSize(in Rect parentRect)
    {
        if (ParentRect is null && canvasRoot is not null) return RootSize();
        return new Vector2(
            parentRect.width * (anchorMax.X - anchorMin.X) + sizeDelta.X,
            parentRect.height * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
    }

    Vector2 RootSize()
    {
        float sf = canvasRoot?.ScaleFactor ?? 1f;
        return new Vector2(Screen.Width / sf, Screen.Height / sf);
    }

    Matrix3x2 RootMatrix()
    {
        float sf = canvasRoot?.ScaleFactor ?? 1f;
        return Matrix3x2.CreateScale(sf) * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
    }

    /// <summary>Own space to the parent's space.</summary>
    internal Matrix3x2 LocalMatrix(in Rect parentRect)
    {
        var pos = Sync(parentRect);
        var t = Transform;
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        float rot = t.LocalRotationZ;
        if (rot != 0f) m *= Matrix3x2.CreateRotation(rot * MathF.PI / 180f);
        m.M31 = m.M31 + pos.X;
        m.M32 = m.M32 + pos.Y;
        return m;
    }

    /// <summary>
    /// Brings the transform's local position and <see cref="AnchoredPosition"/> into step:
    /// a move made to the transform since the last call is taken into the anchored position,
    /// then the transform is put where the anchors say.
    /// </summary>
    internal Vector2 Sync(in Rect parentRect)
    {
        var t = Transform;
        if (ParentRect is null && canvasRoot is not null) return Vector2.Zero;
        var lp = t.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (current != lastWritten) anchoredPosition += current - lastWritten;
        var anchorRef = new Vector2(
            parentRect.x + parentRect.width * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X),
            parentRect.y + parentRect.height * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y));
        var pos = anchorRef + anchoredPosition;
        if (pos != current) t.LocalPosition = new Vector3(pos, lp.Z);
        lastWritten = pos;
        return pos;
    }
}
