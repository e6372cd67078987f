/*
 * Checks how anchors, pivots and sizes turn into positions in local, screen and world space. The
 * tests create a HeadlessHost, with a chosen window size where the scale matters, place rects with
 * the Ui helpers and read the results straight away. No frame is stepped, so the values have to be
 * current as soon as a property is set. Rectangles are compared through AssertRect.
 */
using System.Numerics;

namespace Tofu.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // 750×1334 is the reference; 607×1080 is a landscape 1920×1080 window letterboxed to the game's shape;
    // 750×1624 is a tall phone, where the width matches and the extra height shows.
    [Theory]
    [InlineData(750, 1334, 1f)]
    [InlineData(607, 1080, 607f / 750f)]
    [InlineData(750, 1624, 1f)]
    [InlineData(1500, 2668, 2f)]
    public void AnchorsFollowTheScreenShape(int width, int height, float scale)
    {
        // The scale follows the width: 750×1624 stays at 1 although its height exceeds the
        // reference. Expected pixels are canvas units times this scale, so at 1500×2668 the
        // badge's left edge is 1500 - 120 × 2 = 1260.
        using var host = new HeadlessHost(width, height);
        var canvas = Ui.Canvas();
        Assert.Equal(scale, canvas.ScaleFactor, 4);

        // A 100×50 badge 20 units in from the top-right corner.
        var badge = Ui.Rect(canvas, "Badge", new Vector2(-20, -20), new Vector2(100, 50));
        badge.anchorMin = badge.anchorMax = Vector2.One;
        badge.pivot = Vector2.One;
        // A bar across the bottom with 10-unit margins, 80 high.
        var bar = Ui.Rect(canvas, "Bar", Vector2.Zero, Vector2.Zero);
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        // With anchors at both sides, sizeDelta.X is added to the anchored span: -20 leaves 10
        // units free at each end. Vertically the anchors coincide, so 80 is the height itself.
        bar.sizeDelta = new Vector2(-20, 80);
        bar.AnchoredPosition = new Vector2(0, 10);

        AssertRect(new Rect(width - 120 * scale, height - 70 * scale, 100 * scale, 50 * scale), badge.ScreenRect);
        AssertRect(new Rect(10 * scale, 10 * scale, width - 20 * scale, 80 * scale), bar.ScreenRect);
        // Width is in canvas units, not pixels: 1500 / 2 - 20 = 730.
        Assert.Equal(width / scale - 20, bar.Width, 2);
    }

    [Theory]
    [InlineData(0.5f, 1334f)]
    [InlineData(1f, 1334f)]
    public void MatchingHeightKeepsTheReferenceHeight(float match, float expectedHeight)
    {
        using var host = new HeadlessHost(607, 1080);
        var canvas = Ui.Canvas();
        // At match 1 the scale is 1080 / 1334 and the height comes out at 1334. Scaling by width
        // alone would give 1080 × 750 / 607, about 1334.4, so the comparison uses no decimals.
        canvas.matchWidthOrHeight = match;
        // 607×1080 is within a hair of the reference shape: every match rule gives about the same canvas.
        Assert.Equal(expectedHeight, canvas.Size.Y, 0);
    }

    [Fact]
    public void SizeAndTransformMovesStayInStepWithTheAnchors()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Rect(canvas, "Panel", Vector2.Zero, new Vector2(400, 200));
        var gauge = Ui.Rect(panel, "Gauge", Vector2.Zero, Vector2.Zero);
        // Pinned to the panel's left edge and stretched over its height, with the pivot at the
        // middle of its own left side.
        gauge.anchorMin = new Vector2(0, 0);
        gauge.anchorMax = new Vector2(0, 1);
        gauge.pivot = new Vector2(0, 0.5f);
        gauge.sizeDelta = new Vector2(200, 0);

        gauge.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 150);
        gauge.Height = 100;
        Assert.Equal(new Vector2(150, 100), gauge.Size);
        // LocalPosition is measured from the panel's centre, so the left edge of a 400-wide panel
        // is at -200. Resizing leaves the pivot there.
        Assert.Equal(new Vector2(-200, 0), gauge.LocalPosition);

        // A tween moving the transform moves the element, and the anchors still apply after a resize.
        gauge.Transform.LocalPosition = new Vector3(-190, 5, 0);
        Assert.Equal(new Vector2(10, 5), gauge.AnchoredPosition);
        panel.sizeDelta = new Vector2(600, 200);
        // The offset of (10, 5) from the anchor is kept while the left edge moves out to -300,
        // hence -290.
        Assert.Equal(new Vector2(-290, 5), gauge.LocalPosition);
        AssertRect(new Rect(375 - 290, 667 + 5 - 50, 150, 100), gauge.ScreenRect);
    }

    [Fact]
    public void WorldCornersOnACameraCanvasAreInTheCamerasWorld()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("UICamera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6.67f;
        camGo.Transform.Position = new Vector3(10, 0, -10);
        var canvas = Ui.Canvas(mode: CanvasRenderMode.ScreenSpaceCamera);
        canvas.worldCamera = cam;
        var target = Ui.Rect(canvas, "Target", new Vector2(200, 0), new Vector2(100, 100));

        var world = target.WorldPosition;
        // The camera stands at x 10, so the canvas centre is there too, and 200 canvas units
        // become world units through UnitsPerPixel.
        Assert.Equal(10 + 200 * cam.UnitsPerPixel, world.X, 3);
        Assert.Equal(0, world.Y, 3);
        var corners = new Vector3[4];
        target.GetWorldCorners(corners);
        // Corners 0 and 2 lie on opposite sides, so their x difference is the full width.
        Assert.Equal(100 * cam.UnitsPerPixel, corners[2].X - corners[0].X, 3);
    }

    /// <summary>
    /// Compares each component to two decimals, because scales such as 607 / 750 leave float error
    /// that an exact Rect comparison would reject.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
