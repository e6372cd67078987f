using System.Numerics;

namespace Tofu.Engine;

/// <summary>One graphic to draw this frame, in screen pixels (origin bottom-left).</summary>
public struct UiDrawItem
{
    public Graphic graphic;
    public Canvas canvas;

    /// <summary>The element's rectangle before rotation; rotation turns it about <see cref="PivotPoint"/>.</summary>
    public Rect rect;

    /// <summary>Pivot in 0..1 of <see cref="rect"/>.</summary>
    public Vector2 pivot;

    /// <summary>Counter-clockwise degrees about the pivot.</summary>
    public float rotation;

    /// <summary>Screen pixels per canvas unit along x and y (font sizes and slice borders scale by it).</summary>
    public Vector2 scale;

    /// <summary>Mirrored by a negative scale.</summary>
    public bool flipX, flipY;

    /// <summary>The graphic's colour with its state tint and the canvas groups' alpha.</summary>
    public Color color;

    /// <summary>The product of the canvas groups' alpha above the graphic (rich-text colours take it too).</summary>
    public float groupAlpha;

    /// <summary>Draw only inside this screen rectangle when <see cref="clipped"/>.</summary>
    public Rect clip;
    public bool clipped;

    public readonly Vector2 PivotPoint => new(rect.x + rect.width * pivot.X, rect.y + rect.height * pivot.Y);

    /// <summary>The colour of a text run as drawn: the tag's colour replaces the element's, the groups' alpha applies to both.</summary>
    public readonly Color RunColor(in TextRun run) =>
        run.HasColor ? new Color(run.Color.r, run.Color.g, run.Color.b, run.Color.a * groupAlpha) : color;
}

/// <summary>
/// Walks the enabled canvases in drawing order and lists what to draw, and answers the hit test
/// with the same walk, so that what the player sees on top is what takes the tap.
/// </summary>
public static class UiDrawList
{
    static readonly List<UiDrawItem> scratch = new(256);
    static readonly List<UiHit> hitScratch = new(16);
    static List<UiDrawItem>? drawTarget;
    static List<UiHit>? hitTarget;
    static Vector2 hitPoint;
    static int order;

    /// <summary>Fills <paramref name="items"/> (cleared first) with every visible graphic, bottom first.</summary>
    public static void Collect(List<UiDrawItem> items)
    {
        items.Clear();
        UiLayout.RebuildAll();
        CanvasRegistry.Sort();
        drawTarget = items;
        hitTarget = null;
        try { Walk(); }
        finally { drawTarget = null; }
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public static void Raycast(Vector2 screenPoint, List<UiHit> results)
    {
        results.Clear();
        CanvasRegistry.Sort();
        hitTarget = hitScratch;
        hitScratch.Clear();
        hitPoint = screenPoint;
        drawTarget = null;
        try { Walk(); }
        finally { hitTarget = null; }
        for (int i = hitScratch.Count - 1; i >= 0; i--) results.Add(hitScratch[i]);
        hitScratch.Clear();
    }

    static void Walk()
    {
        order = 0;
        var list = CanvasRegistry.Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var rt = c.RectTransform;
            var m = rt.LocalToScreenMatrix;
            var r = rt.Rect;
            Visit(c, rt, m, r, 1f, default, false, true);
        }
    }

    static void Visit(Canvas canvas, RectTransform node, in Matrix3x2 m, in Rect r, float alpha, Rect clip, bool clipped, bool blocks)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        Graphic? graphic = null;
        CanvasGroup? group = null;
        bool masks = false, showGraphic = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when graphic is null && g.IsActiveAndEnabled: graphic = g; break;
                case CanvasGroup cg when group is null && cg.IsActiveAndEnabled: group = cg; break;
                case Mask mk when mk.IsActiveAndEnabled: masks = true; showGraphic &= mk.showMaskGraphic; break;
                case RectMask2D rm when rm.IsActiveAndEnabled: masks = true; break;
            }
        }
        if (node.clippingScrolls > 0) masks = true;
        if (group is not null)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }

        if (graphic is not null)
        {
            if (drawTarget is not null)
            {
                if (showGraphic) AddItem(canvas, graphic, node, m, r, alpha, clip, clipped);
            }
            else if (hitTarget is not null && graphic.raycastTarget && blocks)
            {
                if ((!clipped || clip.Contains(hitPoint)) && RectTransform.ContainsScreenPoint(hitPoint, m, r))
                    hitTarget.Add(new UiHit(graphic, order));
            }
            order++;
        }

        if (masks)
        {
            var bounds = RectTransform.BoundsOf(r, m);
            clip = clipped ? Rect.Intersect(clip, bounds) : bounds;
            clipped = true;
        }

        var children = node.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var childRt = children[i].GameObject.GetComponent<RectTransform>();
            if (childRt is null) continue;
            var size = childRt.ComputeSize(r);
            var childRect = new Rect(-childRt.pivot.X * size.X, -childRt.pivot.Y * size.Y, size.X, size.Y);
            var childM = childRt.LocalMatrix(r) * m;
            Visit(canvas, childRt, childM, childRect, alpha, clip, clipped, blocks);
        }
    }

    static void AddItem(Canvas canvas, Graphic g, RectTransform node, in Matrix3x2 m, in Rect r, float alpha, in Rect clip, bool clipped)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        // A mirrored element is reported as flipped in x, with the rotation of its unmirrored x axis.
        bool flipX = det < 0f;
        float rot = flipX ? MathF.Atan2(-m.M12, -m.M11) * 180f / MathF.PI : MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var pivotScreen = new Vector2(m.M31, m.M32);
        float w = r.width * sx, h = r.height * sy;
        var pivot = node.pivot;
        float x = pivotScreen.X - pivot.X * w, y = pivotScreen.Y - pivot.Y * h;
        // A negative size (a gauge driven below zero) covers the same area turned inside out.
        if (w < 0f) { x += w; w = -w; pivot.X = 1f - pivot.X; }
        if (h < 0f) { y += h; h = -h; pivot.Y = 1f - pivot.Y; }
        var c = g.color * g.tint;
        alpha *= g.widgetAlpha;
        c.a *= alpha;
        drawTarget!.Add(new UiDrawItem
        {
            graphic = g,
            canvas = canvas,
            rect = new Rect(x, y, w, h),
            pivot = pivot,
            rotation = MathF.Abs(rot) < 1e-4f ? 0f : rot,
            scale = new Vector2(sx, sy),
            flipX = flipX,
            flipY = false,
            color = c,
            groupAlpha = alpha,
            clip = clip,
            clipped = clipped,
        });
    }
}
