/*
 * Checks dragging, coasting, edge behaviour, normalized position and clipping of a vertical scroll
 * view. Build makes the shared scene, and each test then steps a HeadlessHost once so that the
 * layout is in place before the pointer acts. Results are read from the content's
 * AnchoredPosition.Y, which is 0 at the top of the list and grows as the content moves up. With
 * 2000 units of content in a 600-unit viewport, the normal range is 0 to 1400.
 */
using System.Numerics;

namespace Tofu.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>
    /// Notes the order of drag events on the object that also holds the ScrollRect, to show that
    /// one handler does not keep them from the other.
    /// </summary>
    sealed class DragWatcher : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        public readonly List<string> seen = new();
        public void OnBeginDrag(PointerEventData e) => seen.Add("begin");
        public void OnEndDrag(PointerEventData e) => seen.Add("end");
    }

    [Fact]
    public void AnotherComponentBesideTheScrollViewHearsTheSameDrag()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Build(MovementType.Clamped);
        var watcher = scroll.GameObject.AddComponent<DragWatcher>();
        // Without inertia the content stays where the drag left it, so the 100 pixels moved can be
        // compared exactly.
        scroll.inertia = false;
        host.Step();
        var p = Ui.Screen(Vector2.Zero);
        Ui.Gesture(host, p, p + new Vector2(0, 50), p + new Vector2(0, 100));

        Assert.Equal(new[] { "begin", "end" }, watcher.seen);
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
        Assert.Empty(host.Errors);
    }

    // A 600×600 viewport at the centre showing the top of a 600×2000 list anchored to its top.
    static (ScrollRect scroll, RectTransform content) Build(MovementType movement)
    {
        var canvas = Ui.Canvas();
        var view = Ui.Rect(canvas, "Viewport", Vector2.Zero, new Vector2(600, 600));
        view.With<Image>();
        var scroll = view.With<ScrollRect>();
        var content = Ui.Rect(view, "Content", Vector2.Zero, new Vector2(600, 2000));
        // With anchor and pivot both at the top edge, a Y of 0 lines the top of the list up with
        // the top of the viewport.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        return (scroll, content);
    }

    [Fact]
    public void AFlickKeepsMovingAfterReleaseAndSlowsDown()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Build(MovementType.Elastic);
        host.Step();
        var p = Ui.Screen(new Vector2(0, -200));
        // Four moves of 30 pixels upwards build up the speed that carries on after the release.
        Ui.Gesture(host, p, p + new Vector2(0, 30), p + new Vector2(0, 60), p + new Vector2(0, 90), p + new Vector2(0, 120));
        float atRelease = content.AnchoredPosition.Y;
        host.Step(10);
        float later = content.AnchoredPosition.Y;
        float speedEarly = scroll.Velocity.Y;
        host.Step(30);
        float speedLate = scroll.Velocity.Y;

        // The margin of 20 units tells real coasting from a last small correction after the
        // release.
        Assert.True(later > atRelease + 20f, $"coasted from {atRelease} to {later}");
        Assert.True(speedEarly > speedLate && speedLate >= 0f, $"speed {speedEarly} then {speedLate}");
        host.Step(600);
        // The speed must reach exactly zero and not merely approach it, and the content must come
        // to rest inside the scrollable range.
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 1400f);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(MovementType.Clamped, 0f, 0f)]
    [InlineData(MovementType.Elastic, 1f, 0f)]
    [InlineData(MovementType.Unrestricted, 300f, 300f)]
    public void PullingPastTheTopStopsOrSpringsBack(MovementType movement, float minPulled, float expectedAtRest)
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Build(movement);
        // With inertia off, any movement after the release comes from the edge rule and not from
        // leftover speed.
        scroll.inertia = false;
        host.Step();
        var p = Ui.Screen(Vector2.Zero);
        host.PointerDown(p);
        host.Step();
        host.PointerMove(p - new Vector2(0, 150));
        host.Step();
        host.PointerMove(p - new Vector2(0, 300));
        host.Step();
        // Dragging down past the top makes Y negative, so the sign is flipped to give the
        // overshoot as a positive number, at most the 300 pixels the pointer moved.
        float pulled = -content.AnchoredPosition.Y;
        host.PointerUp();
        // Two seconds give the elastic edge time to return to 0. Unrestricted content has no edge
        // and stays at 300.
        host.StepSeconds(2f);

        Assert.True(pulled >= minPulled && pulled <= 300f, $"pulled {pulled}");
        if (movement == MovementType.Elastic) Assert.True(pulled < 300f, "the elastic edge gives less than the pointer moved");
        Assert.Equal(expectedAtRest, -content.AnchoredPosition.Y, 2);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(0f, 1400f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 1050f)]
    public void NormalizedPositionSetsAndReadsTheSamePlace(float normalized, float contentY)
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Build(MovementType.Clamped);
        host.Step();
        // 1 is the top and 0 the bottom, so Y is (1 - normalized) × 1400: 0.25 gives 1050.
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
        // Later frames must not push the content away from a position set by code.
        host.Step(5);
        Assert.Equal(contentY, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheViewportClipsDrawingAndTheHitTest()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Build(MovementType.Clamped);
        var inside = Ui.Button(content, "Inside", Vector2.Zero, new Vector2(100, 100));
        inside.RectTransform.anchorMin = inside.RectTransform.anchorMax = new Vector2(0.5f, 1f);
        inside.RectTransform.AnchoredPosition = new Vector2(0, -100);
        var below = Ui.Button(content, "Below", Vector2.Zero, new Vector2(100, 100));
        below.RectTransform.anchorMin = below.RectTransform.anchorMax = new Vector2(0.5f, 1f);
        // The button's centre is 800 below the content's top, at screen y 967 - 800 = 167. It
        // spans 117 to 217, under the viewport's lower edge at 367.
        below.RectTransform.AnchoredPosition = new Vector2(0, -800);
        host.Step();

        var hits = new List<UiHit>();
        Input.RaycastUI(below.RectTransform.ScreenPosition, hits);
        Assert.DoesNotContain("Below", Ui.Names(hits));
        // The same list is reused, so this also relies on the raycast replacing earlier hits.
        Input.RaycastUI(inside.RectTransform.ScreenPosition, hits);
        Assert.Equal("Inside", Ui.Names(hits)[0]);

        var items = new List<UiDrawItem>();
        UiDrawList.Collect(items);
        var item = items.Find(i => i.graphic == below.targetGraphic);
        // Build adds no mask component, so the clip comes with the ScrollRect. An element wholly
        // outside stays in the draw list and carries the viewport's rectangle as its clip.
        Assert.True(item.clipped);
        Assert.Equal(new Rect(75, 367, 600, 600), item.clip);
        Assert.False(item.clip.Overlaps(item.rect));
        _ = scroll;
    }
}
