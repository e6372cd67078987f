/*
 * Computes positions and sizes for interface elements in rows, columns and grids, and fits
 * elements to their content. Groups and fitters register with UiLayout when enabled and leave when
 * disabled; UiLayout.RebuildAll, which EventSystem calls before its hit test, then runs SetLayout
 * on those registered. A group gathers its participating children, asks PreferredOf for sizes
 * where it controls them, and writes the result through Place. Fitters read a group's
 * PreferredSize and resize their own element before groups arrange children within it. Coordinates
 * inside a group run right and down from the top-left corner, and Place converts them to anchored
 * positions.
 */
using System.Numerics;

namespace Tofu.Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;

    /// <summary>
    /// The order is left, right, top, bottom, which differs from the left, bottom, right, top order
    /// of Image.BorderUnits, so values cannot be passed across unchanged.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float Horizontal => left + right;
    public readonly float Vertical => top + bottom;
}

/// <summary>Overrides how a layout group sizes this element, or takes it out of the layout.</summary>
public class LayoutElement : Behaviour
{
    /// <summary>
    /// Takes effect while this component is active and enabled; with it disabled, the element is
    /// laid out like its siblings.
    /// </summary>
    public bool ignoreLayout;

    /// <summary>Preferred size in canvas units; negative means "not set".</summary>
    public float preferredWidth = -1f;
    /// <summary>
    /// Zero counts as set and gives the child no height. Both preferred sizes matter just on an
    /// axis where a row or column group controls the child; a grid uses its cell size instead.
    /// </summary>
    public float preferredHeight = -1f;
}

/// <summary>Arranges the active children of its element. Runs before drawing and before the pointer is routed.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    /// <summary>
    /// In a row or column this shifts the whole run of children along the main axis, and each child
    /// on its own across it. In a grid it shifts the block of used cells.
    /// </summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Written by UiLayout.RebuildAll just before it sorts, so it is out of date once the element
    /// is reparented and should not be read elsewhere.
    /// </summary>
    internal int depth;
    RectTransform? rectTransform;
    static readonly List<RectTransform> childScratch = new(32);

    public RectTransform RectTransform => rectTransform ??= GameObject.GetRectTransform();

    /// <summary>The size that holds every child with padding and spacing.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Places and sizes the children now.</summary>
    public abstract void SetLayout();

    /// <summary>
    /// A subclass that overrides this without calling the base is not registered and so gets no
    /// layout from RebuildAll.
    /// </summary>
    protected internal override void OnEnable() => UiLayout.Add(this);
    protected internal override void OnDisable() => UiLayout.Remove(this);

    /// <summary>The children that take part, in order (uses a shared list: read it before the next call).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        childScratch.Clear();
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            // Inactive children leave no gap: the ones after them move up.
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is not null && le.IsActiveAndEnabled && le.ignoreLayout) continue;
            childScratch.Add(rt);
        }
        return childScratch;
    }

    /// <summary>
    /// The anchor's number holds column and row: the remainder by 3 is the column, the quotient the
    /// row. Value 5 gives 5 % 3 = 2, so 1 (right), and in AlignY 5 / 3 = 1, so 0.5 (middle).
    /// </summary>
    protected static float AlignX(TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    protected static float AlignY(TextAnchor a) => (int)a / 3 * 0.5f;

    /// <summary>Puts a child with its top-left corner at (x, y) below and right of the parent's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        // Both anchors are pinned to the parent's top-left corner, so sizeDelta is the child's
        // size and the parent's size has no influence. This overwrites whatever anchors the child
        // had.
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = new Vector2(width, height);
        var s = child.Transform.LocalScale;
        // The anchored position locates the pivot, with y pointing up, hence the minus signs. A
        // 100×40 child with a centred pivot and scale 1, placed at (10, 20), gets (10 + 50, -20 -
        // 20) = (60, -40).
        child.AnchoredPosition = new Vector2(x + child.pivot.X * width * s.X, -y - (1f - child.pivot.Y) * height * s.Y);
    }

    /// <summary>A child's preferred size: its layout element, its own layout group, its text, or its current size.</summary>
    protected static Vector2 PreferredOf(RectTransform child)
    {
        var go = child.GameObject;
        var size = child.Rect.Size;
        var group = go.GetComponent<LayoutGroup>();
        // A group's own answer wins over a text on the same object, and is computed from its
        // children, recursively for nested groups.
        if (group is not null && group.IsActiveAndEnabled) size = group.PreferredSize;
        else if (go.GetComponent<Text>() is { } t && t.IsActiveAndEnabled) size = new Vector2(t.PreferredWidth, t.PreferredHeight);
        var le = go.GetComponent<LayoutElement>();
        if (le is not null && le.IsActiveAndEnabled)
        {
            // Applied last and per axis, so an element may fix its width and keep the height found
            // above.
            if (le.preferredWidth >= 0f) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0f) size.Y = le.preferredHeight;
        }
        return size;
    }
}

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Added between neighbours, not before the first or after the last.
    /// </summary>
    public float spacing;

    /// <summary>Whether the group sets the children's width or height (to their preferred size) or leaves it.</summary>
    public bool childControlWidth;
    public bool childControlHeight;

    /// <summary>Whether controlled children share out the spare room along that axis.</summary>
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    public bool reverseArrangement;

    protected abstract bool IsVertical { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var kids = LayoutChildren();
            // Sizes add up along the main axis and the largest counts across it. A row of 100×40
            // and 60×50 with spacing 10 and padding 5 on each side prefers 100 + 60 + 10 + 10 =
            // 180 by 50 + 10 = 60.
            float main = 0f, cross = 0f;
            for (int i = 0; i < kids.Count; i++)
            {
                var s = Scaled(kids[i], ChildSize(kids[i]));
                main += IsVertical ? s.Y : s.X;
                cross = MathF.Max(cross, IsVertical ? s.X : s.Y);
            }
            // Without children there are no gaps, and the check keeps the count from reaching -1;
            // the result is then the padding alone.
            if (kids.Count > 1) main += spacing * (kids.Count - 1);
            return IsVertical
                ? new Vector2(cross + padding.Horizontal, main + padding.Vertical)
                : new Vector2(main + padding.Horizontal, cross + padding.Vertical);
        }
    }

    Vector2 ChildSize(RectTransform child)
    {
        var current = child.Rect.Size;
        // With neither axis controlled the preferred size is not needed, which avoids measuring
        // texts and nested groups.
        if (!childControlWidth && !childControlHeight) return current;
        var pref = PreferredOf(child);
        return new Vector2(childControlWidth ? pref.X : current.X, childControlHeight ? pref.Y : current.Y);
    }

    static Vector2 Scaled(RectTransform child, Vector2 size)
    {
        // The absolute value makes a mirrored child (negative scale) take up as much room as an
        // unmirrored one.
        var s = child.Transform.LocalScale;
        return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
    }

    public override void SetLayout()
    {
        var rect = RectTransform.Rect;
        var kids = LayoutChildren();
        int n = kids.Count;
        if (n == 0) return;
        float innerW = rect.width - padding.Horizontal, innerH = rect.height - padding.Vertical;
        float innerMain = IsVertical ? innerH : innerW;
        float innerCross = IsVertical ? innerW : innerH;
        bool controlMain = IsVertical ? childControlHeight : childControlWidth;
        bool controlCross = IsVertical ? childControlWidth : childControlHeight;
        // Expanding an axis requires controlling it; the expand flag by itself does nothing.
        bool expandMain = controlMain && (IsVertical ? childForceExpandHeight : childForceExpandWidth);
        bool expandCross = controlCross && (IsVertical ? childForceExpandWidth : childForceExpandHeight);

        float total = spacing * (n - 1);
        for (int i = 0; i < n; i++)
        {
            var s = Scaled(kids[i], ChildSize(kids[i]));
            total += IsVertical ? s.Y : s.X;
        }
        // Spare room is split equally, whatever the children's sizes. With 300 inside and children
        // of 100 and 60 spaced by 10, total is 170 and each gets 65 more, giving 165 + 10 + 125 =
        // 300. Children that do not fit are not shrunk.
        float extraEach = expandMain && total < innerMain ? (innerMain - total) / n : 0f;
        // The children now fill the axis, so the cursor below starts at 0 for any alignment.
        if (extraEach > 0f) total = innerMain;
        float alignMain = IsVertical ? AlignY(childAlignment) : AlignX(childAlignment);
        float alignCross = IsVertical ? AlignX(childAlignment) : AlignY(childAlignment);
        // Negative when the children overflow: 140 of content in 100, centred, starts at -20 and
        // sticks out equally at both ends.
        float cursor = (innerMain - total) * alignMain;

        for (int k = 0; k < n; k++)
        {
            // Reversing changes which child comes first, not where the run starts or how it is
            // aligned.
            var child = kids[reverseArrangement ? n - 1 - k : k];
            var size = ChildSize(child);
            var scale = child.Transform.LocalScale;
            // Guards the divisions below against a scale at or near zero, which counts as 1.
            float sx = MathF.Abs(scale.X) < 1e-6f ? 1f : MathF.Abs(scale.X);
            float sy = MathF.Abs(scale.Y) < 1e-6f ? 1f : MathF.Abs(scale.Y);
            if (IsVertical)
            {
                // The share is in the parent's units while the size is before scaling, so it is
                // divided by the scale: 65 more for a child at scale 0.5 means 130 more of its own
                // height.
                if (extraEach > 0f) size.Y += extraEach / sy;
                if (expandCross) size.X = innerCross / sx;
                float crossPos = (innerCross - size.X * sx) * alignCross;
                Place(child, padding.left + crossPos, padding.top + cursor, size.X, size.Y);
                cursor += size.Y * sy + spacing;
            }
            else
            {
                if (extraEach > 0f) size.X += extraEach / sx;
                if (expandCross) size.Y = innerCross / sy;
                float crossPos = (innerCross - size.Y * sy) * alignCross;
                Place(child, padding.left + cursor, padding.top + crossPos, size.X, size.Y);
                cursor += size.X * sx + spacing;
            }
        }
    }
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Lays children out in equal cells, row by row (or column by column).</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridCorner startCorner = GridCorner.UpperLeft;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Values below 1 count as 1; ignored when the constraint is Flexible.
    /// </summary>
    public int constraintCount = 2;

    void Shape(int n, float innerWidth, float innerHeight, out int columns, out int rows)
    {
        int count = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = count;
                // Integer division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
                rows = (n + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = count;
                columns = (n + rows - 1) / rows;
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    // A line of k cells has k - 1 gaps, so one spacing is added to the width
                    // before dividing. Width 320 with cells of 100 and spacing 10 gives 330 / 110
                    // = 3 columns. The 0.001 keeps rounding error from dropping a column that fits
                    // exactly, and a cell wider than the room still gets one.
                    columns = cellSize.X + spacing.X <= 0f ? n : Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    rows = (n + columns - 1) / columns;
                }
                else
                {
                    rows = cellSize.Y + spacing.Y <= 0f ? n : Math.Max(1, (int)MathF.Floor((innerHeight + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    columns = (n + rows - 1) / rows;
                }
                break;
        }
        // Columns never exceed the number of children: 3 children under a fixed count of 5 make 3
        // columns.
        columns = Math.Max(1, Math.Min(columns, Math.Max(1, n)));
        rows = Math.Max(1, rows);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            // A flexible grid wraps by its current rectangle, so its preferred size changes with
            // it. Seven cells of 100 with spacing 10 in a width of 320 prefer 3 columns and 3
            // rows, 320×320.
            var rect = RectTransform.Rect;
            int n = LayoutChildren().Count;
            Shape(n, rect.width - padding.Horizontal, rect.height - padding.Vertical, out int columns, out int rows);
            // Shape returns at least one column and row; resetting them leaves an empty grid with
            // its padding alone.
            if (n == 0) columns = rows = 0;
            return new Vector2(
                padding.Horizontal + columns * cellSize.X + Math.Max(0, columns - 1) * spacing.X,
                padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    public override void SetLayout()
    {
        var rect = RectTransform.Rect;
        var kids = LayoutChildren();
        int n = kids.Count;
        if (n == 0) return;
        float innerW = rect.width - padding.Horizontal, innerH = rect.height - padding.Vertical;
        Shape(n, innerW, innerH, out int columns, out int rows);
        // With the flow along one axis, the other axis only holds as many cells as are used.
        int usedCols = startAxis == GridAxis.Horizontal ? Math.Min(columns, n) : (n + rows - 1) / rows;
        // Alignment works on the cells in use. Four children flowing down under a fixed count of 3
        // columns make 2 rows and fill just 2 columns, so the block is centred as two columns
        // wide.
        int usedRows = startAxis == GridAxis.Horizontal ? (n + columns - 1) / columns : Math.Min(rows, n);
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float blockH = usedRows * cellSize.Y + (usedRows - 1) * spacing.Y;
        float startX = padding.left + (innerW - blockW) * AlignX(childAlignment);
        float startY = padding.top + (innerH - blockH) * AlignY(childAlignment);
        bool fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal) { col = i % columns; row = i / columns; }
            else { row = i % rows; col = i / rows; }
            // Mirrors within the used block, so a partly filled last row hugs the starting side:
            // from the right with 3 columns, the fourth child lands in column 2 of the next row.
            if (fromRight) col = usedCols - 1 - col;
            if (fromBottom) row = usedRows - 1 - row;
            Place(kids[i], startX + col * (cellSize.X + spacing.X), startY + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its element to what it holds: its layout group's or its text's preferred size.</summary>
public class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal int depth;

    protected internal override void OnEnable() => UiLayout.Add(this);
    protected internal override void OnDisable() => UiLayout.Remove(this);

    public void SetLayout()
    {
        // Returns before GetRectTransform, which would add a rectangle to an object without one.
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        var rt = GameObject.GetRectTransform();
        Vector2 pref;
        var group = GameObject.GetComponent<LayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled) pref = group.PreferredSize;
        else if (GameObject.GetComponent<Text>() is { } t && t.IsActiveAndEnabled)
        {
            // Width first: the height of wrapped text depends on it.
            if (horizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, t.PreferredWidth);
            // Read after the new width is in place, so the height belongs to the text as wrapped
            // at that width.
            pref = new Vector2(t.PreferredWidth, t.PreferredHeight);
        }
        else if (GameObject.GetComponent<Image>() is { sprite: not null } img) pref = img.NativeSize;
        else return;
        if (horizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, pref.X);
        if (verticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, pref.Y);
    }
}

/// <summary>
/// Runs the layout of every enabled group and fitter: fitters deepest first (so a parent sees its
/// children's fitted sizes), then groups outermost first (so a child group arranges inside the
/// size its parent gave it).
/// </summary>
public static class UiLayout
{
    static readonly List<LayoutGroup> groups = new(16);
    static readonly List<ContentSizeFitter> fitters = new(8);
    static Runtime? owner;

    internal static void Add(LayoutGroup g)
    {
        // Has to come before the add: if the running engine has changed, a later Forget would
        // clear the lists and lose the group just registered.
        Forget();
        if (!groups.Contains(g)) groups.Add(g);
    }

    internal static void Remove(LayoutGroup g) => groups.Remove(g);

    internal static void Add(ContentSizeFitter f)
    {
        Forget();
        if (!fitters.Contains(f)) fitters.Add(f);
    }

    internal static void Remove(ContentSizeFitter f) => fitters.Remove(f);

    /// <summary>
    /// The lists are static and outlive an engine run, so entries of the previous run are dropped
    /// the first time a different one is seen.
    /// </summary>
    static void Forget()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == owner) return;
        owner = rt;
        groups.Clear();
        fitters.Clear();
    }

    /// <summary>Lays out everything now (for code that reads sizes right after changing the content).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? _ = null) => RebuildAll();

    /// <summary>
    /// Makes a single pass: a size that a group gives a child here reaches that child's fitter at
    /// the next rebuild.
    /// </summary>
    public static void RebuildAll()
    {
        Forget();
        if (groups.Count == 0 && fitters.Count == 0) return;
        // Depths are counted afresh each time because elements may have been reparented since the
        // last rebuild.
        for (int i = 0; i < fitters.Count; i++) fitters[i].depth = Depth(fitters[i].Transform);
        for (int i = 0; i < groups.Count; i++) groups[i].depth = Depth(groups[i].Transform);
        SortByDepth(fitters, descending: true);
        SortByDepth(groups, descending: false);
        for (int i = 0; i < fitters.Count; i++)
        {
            // An exception is logged and the loop goes on, so one failing element does not stop
            // the layout of the others.
            try { fitters[i].SetLayout(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        for (int i = 0; i < groups.Count; i++)
        {
            try { groups[i].SetLayout(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    static void SortByDepth(List<ContentSizeFitter> list, bool descending)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            // The strict comparison leaves elements of equal depth in their existing order, which
            // List.Sort does not promise. Descending turns depths 1, 3, 2 into 3, 2, 1.
            while (j >= 0 && (descending ? list[j].depth < x.depth : list[j].depth > x.depth)) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    /// <summary>
    /// Same insertion sort for groups; the list stays sorted between rebuilds, so later calls have
    /// little to move.
    /// </summary>
    static void SortByDepth(List<LayoutGroup> list, bool descending)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && (descending ? list[j].depth < x.depth : list[j].depth > x.depth)) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }
}
