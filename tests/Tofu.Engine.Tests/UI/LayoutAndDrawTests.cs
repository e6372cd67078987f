/*
 * Checks what layout groups, the draw list and toggle groups produce after whole frames run in a
 * HeadlessHost. The layout tests set up a parent and its children, step once so that positions are
 * assigned, and then read the screen rectangles, where y grows upwards. Other tests pass a list to
 * UiDrawList.Collect and inspect the order, colour and rectangle of its items. The last test runs
 * frames, collection and raycasts in a loop and demands that, once warm, they allocate nothing on
 * the calling thread.
 */
using System.Numerics;

namespace Tofu.Engine.Tests.UI;

public sealed class LayoutAndDrawTests
{
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 10f)]
    [InlineData(TextAnchor.MiddleCenter, 50f, 122.5f)]
    [InlineData(TextAnchor.LowerRight, 90f, 235f)]
    public void AColumnStacksChildrenFromTheTopWithSpacingAndAlignment(TextAnchor alignment, float firstLeft, float firstTop)
    {
        // The two visible children need 50 + 5 + 100 = 155 units of height. Padding leaves 180 by
        // 380 inside the column, so 80 is spare across and 225 down. The middle case takes half of
        // each (10 + 40 = 50 and 10 + 112.5 = 122.5), the lower right case all of it (90 and 235).
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var column = Ui.Rect(canvas, "Column", Vector2.Zero, new Vector2(200, 400));
        var group = column.With<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 10, 10);
        group.spacing = 5;
        group.childAlignment = alignment;
        var a = Ui.Rect(column, "A", Vector2.Zero, new Vector2(100, 50));
        // Its height of 500 would upset every figure below if an inactive child still took up room
        // or earned a spacing gap.
        var hidden = Ui.Rect(column, "Hidden", Vector2.Zero, new Vector2(100, 500));
        hidden.GameObject.SetActive(false);
        var b = Ui.Rect(column, "B", Vector2.Zero, new Vector2(100, 100));
        host.Step();

        var top = column.ScreenRect;
        Assert.Equal(top.x + firstLeft, a.ScreenRect.x, 2);
        Assert.Equal(top.YMax - firstTop, a.ScreenRect.YMax, 2);
        Assert.Equal(a.ScreenRect.YMin - 5f, b.ScreenRect.YMax, 2);
        // Preferred size includes the padding: 100 + 20 across and 155 + 20 down, whatever the
        // alignment.
        Assert.Equal(new Vector2(120, 175), group.PreferredSize);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 4, 4, 4)]
    [InlineData(GridConstraint.FixedRowCount, 2, 8, 2)]
    [InlineData(GridConstraint.Flexible, 0, 3, 6)]
    public void AGridFillsRowsOfCells(GridConstraint constraint, int count, int expectedColumns, int expectedRows)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        // Only the flexible case depends on the width of 340: three cells and two gaps take 320,
        // and a fourth would need 430. Sixteen cells in threes make 6 rows. With two fixed rows,
        // the 8 columns run wider than the grid.
        var grid = Ui.Rect(canvas, "Grid", Vector2.Zero, new Vector2(340, 700));
        var g = grid.With<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        g.constraint = constraint;
        g.constraintCount = count;
        var cells = new List<RectTransform>();
        // The cells start at 1×1, so the width of 100 checked later can only come from the group's
        // cellSize.
        for (int i = 0; i < 16; i++) cells.Add(Ui.Rect(grid, "Cell" + i, Vector2.Zero, Vector2.One));
        var fitter = grid.With<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        host.Step();

        var first = cells[0].ScreenRect;
        // Distinct left and bottom edges count the columns and rows. Rounding keeps tiny float
        // differences from splitting one column into two.
        var columns = new HashSet<float>();
        var rows = new HashSet<float>();
        foreach (var c in cells)
        {
            Assert.Equal(100f, c.Width, 2);
            columns.Add(MathF.Round(c.ScreenRect.x));
            rows.Add(MathF.Round(c.ScreenRect.y));
        }
        Assert.Equal(expectedColumns, columns.Count);
        Assert.Equal(expectedRows, rows.Count);
        // The fitter sets the height to the rows plus the gaps between them, so there is one gap
        // fewer than rows: 6 rows give 6 × 110 - 10 = 650 in place of the initial 700.
        Assert.Equal(expectedRows * 110f - 10f, grid.Height, 2);
        Assert.Equal(grid.ScreenRect.YMax, first.YMax, 2);
    }

    [Fact]
    public void TheDrawListFollowsCanvasOrderAndHierarchyAndMultipliesGroupAlpha()
    {
        using var host = new HeadlessHost();
        var top = Ui.Canvas("Top", order: 10);
        var bottom = Ui.Canvas("Bottom", order: -1);
        var panel = Ui.Rect(bottom, "Panel", Vector2.Zero, new Vector2(300, 300));
        panel.With<Image>().color = new Color(1, 0, 0, 0.8f);
        panel.With<CanvasGroup>().alpha = 0.5f;
        var label = Ui.Rect(panel, "Label", Vector2.Zero, new Vector2(100, 50)).With<Text>();
        label.text = "hi";
        var cover = Ui.Rect(top, "Cover", Vector2.Zero, new Vector2(50, 50)).With<Image>();
        cover.Transform.LocalRotationZ = 30f;
        host.Step();

        var items = new List<UiDrawItem>();
        UiDrawList.Collect(items);

        // Drawing runs back to front: the canvas with order -1 comes first, and a parent precedes
        // its child. Cover is last although the top canvas was created first.
        Assert.Equal(new[] { "Panel", "Label", "Cover" }, items.ConvertAll(i => i.graphic.Name));
        // The group's 0.5 multiplies the panel's own 0.8 to give 0.4, and it reaches the label
        // below it too.
        Assert.Equal(0.4f, items[0].color.a, 4);
        Assert.Equal(0.5f, items[1].color.a, 4);
        Assert.Equal(30f, items[2].rotation, 3);
        // The rectangle is the unrotated one, 50×50 around the screen centre (375, 667). The turn
        // is carried only in rotation.
        Assert.Equal(new Rect(350, 642, 50, 50), items[2].rect);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var groupGo = Ui.Rect(canvas, "Tabs", Vector2.Zero, new Vector2(600, 100));
        var group = groupGo.With<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var rt = Ui.Rect(groupGo, "Tab" + i, new Vector2(-200 + 200 * i, 0), new Vector2(150, 80));
            rt.With<Image>();
            var check = Ui.Rect(rt, "Check", Vector2.Zero, new Vector2(40, 40)).With<Image>();
            var t = rt.With<Toggle>();
            t.graphic = check;
            // The starting state is set silently and before the listener is added, so changes
            // records nothing but the effects of taps.
            t.SetIsOnWithoutNotify(i == 0);
            t.Group = group;
            // The listener needs its own copy: a for loop has a single i, which would read 3 by
            // the time a tap arrives.
            int n = i;
            t.onValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            toggles[i] = t;
        }
        host.Step();

        host.Tap(toggles[2].RectTransform.ScreenPosition);
        host.Step(2);
        Assert.Equal(new[] { false, false, true }, Array.ConvertAll(toggles, t => t.IsOn));
        // The toggle that was on is switched off and reported before the new one is reported on.
        // Tab1 did not change, so it is absent.
        Assert.Equal(new[] { "0:False", "2:True" }, changes);

        // Tapping the one that is on cannot leave the group empty.
        host.Tap(toggles[2].RectTransform.ScreenPosition);
        host.Step(2);
        Assert.True(toggles[2].IsOn);
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(items);
        // The check mark of a toggle that is off stays in the draw list with zero alpha, which is
        // why Find can still return it.
        Assert.Equal(0f, items.Find(i => i.graphic == toggles[0].graphic).color.a);
        Assert.Equal(1f, items.Find(i => i.graphic == toggles[2].graphic).color.a);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void CollectingDrawingAndRoutingThePointerAllocateNothingInSteadyState()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var view = Ui.Rect(canvas, "View", Vector2.Zero, new Vector2(600, 600));
        view.With<Image>();
        var scroll = view.With<ScrollRect>();
        var content = Ui.Rect(view, "Content", Vector2.Zero, new Vector2(600, 3000));
        scroll.content = content;
        var list = content.With<VerticalLayoutGroup>();
        list.spacing = 4;
        for (int i = 0; i < 30; i++)
        {
            var b = Ui.Button(content, "Row" + i, Vector2.Zero, new Vector2(500, 90));
            Ui.Rect(b.RectTransform, "Label", Vector2.Zero, new Vector2(400, 60)).With<Text>().text = $"<color=#ff0000>Row</color> {i}";
        }
        var items = new List<UiDrawItem>();
        var hits = new List<UiHit>();
        var p = Ui.Screen(Vector2.Zero);

        // Repeats a 20-frame cycle: press on frame 0, drag up to 72 pixels over frames 1 to 9,
        // release on frame 10, then idle. The idle frames let the scroll view go on moving without
        // a pointer.
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 20 == 0) host.PointerDown(p);
                else if (i % 20 < 10) host.PointerMove(p + new Vector2(0, (i % 20) * 8f));
                else if (i % 20 == 10) host.PointerUp();
                // The frame itself, without the host's test script bookkeeping.
                host.Runtime.Frame(HeadlessHost.FrameSeconds);
                UiDrawList.Collect(items);
                Input.RaycastUI(p, hits);
                // Reading Lines brings text line breaking into the measurement as well.
                foreach (var it in items)
                    if (it.graphic is Text t) _ = t.Lines.Count;
            }
        }
        // Three full cycles first, so that buffers can grow and code can be compiled before
        // counting. Both runs are multiples of 20 frames, so the counted one starts with the
        // pointer up.
        Run(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that comes from having nothing to draw: the view and the thirty
        // labels alone make 31 items.
        Assert.True(items.Count > 30);
        Assert.Empty(host.Errors);
    }
}
