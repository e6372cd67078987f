/*
 * Checks which UI elements a screen point hits and in what order they are reported. The tests
 * build canvases and rects with the Ui helpers inside a HeadlessHost, step a frame, then call
 * Input.RaycastUI and compare the names left in the list. The Exclusions table feeds one theory
 * with changes that must each take a hittable target out of the results.
 */
using System.Numerics;

namespace Tofu.Engine.Tests.UI;

public sealed class HitTestTests
{
    [Fact]
    public void TopCanvasFirstThenLaterSiblingsFirst()
    {
        using var host = new HeadlessHost();
        var low = Ui.Canvas("Low", order: 0);
        var high = Ui.Canvas("High", order: 5);
        var camera = Ui.Canvas("Camera", order: 50, mode: CanvasRenderMode.ScreenSpaceCamera);
        Ui.Rect(high, "HighPanel", Vector2.Zero, new Vector2(300, 300)).With<Image>();
        var back = Ui.Rect(low, "Back", Vector2.Zero, new Vector2(300, 300));
        back.With<Image>();
        Ui.Rect(back, "Child", Vector2.Zero, new Vector2(100, 100)).With<Text>();
        Ui.Rect(low, "Front", Vector2.Zero, new Vector2(200, 200)).With<Image>();
        Ui.Rect(camera, "World", Vector2.Zero, new Vector2(300, 300)).With<Image>();
        host.Step();

        var hits = new List<UiHit>();
        Input.RaycastUI(Ui.Screen(Vector2.Zero), hits);

        // Order 50 does not lift World: the camera canvas comes after both others. Within Low, the
        // later sibling Front precedes Back, and Child precedes its own parent.
        Assert.Equal(new[] { "HighPanel", "Front", "Child", "Back", "World" }, Ui.Names(hits));
    }

    /// <summary>
    /// Each change receives the target, then its parent panel. The mask case moves the target to y
    /// 250, where it spans 200 to 300 while the panel ends at 150.
    /// </summary>
    public static TheoryData<string, Action<RectTransform, RectTransform>> Exclusions => new()
    {
        { "inactive", (target, _) => target.GameObject.SetActive(false) },
        { "inactive parent", (_, panel) => panel.GameObject.SetActive(false) },
        { "graphic disabled", (target, _) => target.GameObject.GetComponent<Image>()!.Enabled = false },
        { "not a raycast target", (target, _) => target.GameObject.GetComponent<Image>()!.raycastTarget = false },
        { "group does not block", (_, panel) => panel.With<CanvasGroup>().blocksRaycasts = false },
        { "masked out", (target, panel) => { panel.With<RectMask2D>(); target.AnchoredPosition = new Vector2(0, 250); } },
        { "canvas disabled", (target, _) => target.Canvas!.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void HiddenOrMaskedElementsAreNotHit(string _, Action<RectTransform, RectTransform> change)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Rect(canvas, "Panel", Vector2.Zero, new Vector2(300, 300));
        var target = Ui.Rect(panel, "Target", Vector2.Zero, new Vector2(100, 100));
        target.With<Image>();
        host.Step();
        var hits = new List<UiHit>();
        // Shows the target can be hit at first, so the empty list below is down to the change.
        Input.RaycastUI(target.ScreenPosition, hits);
        Assert.Equal(new[] { "Target" }, Ui.Names(hits));

        change(target, panel);
        // Read again because the mask case moves the target. No frame is stepped in between, so
        // the change must count at once, and the raycast must replace the old entry in hits.
        var point = target.ScreenPosition;
        Input.RaycastUI(point, hits);

        Assert.Empty(hits);
        Assert.False(Input.IsPointerOverUI(point));
    }

    [Fact]
    public void RotatedAndScaledElementsAreHitWhereTheyAreDrawn()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var bar = Ui.Rect(canvas, "Bar", Vector2.Zero, new Vector2(400, 20));
        bar.With<Image>();
        bar.Transform.LocalRotationZ = 90f;
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        host.Step();
        var hits = new List<UiHit>();

        // Scaling halves the 400-unit length to 200 and the quarter turn stands the bar upright,
        // so it covers y -100 to 100 and x -10 to 10: 90 is inside, 110 is past the end.
        Input.RaycastUI(Ui.Screen(new Vector2(0, 90)), hits);
        Assert.Single(hits);
        Input.RaycastUI(Ui.Screen(new Vector2(0, 110)), hits);
        Assert.Empty(hits);
        Input.RaycastUI(Ui.Screen(new Vector2(90, 0)), hits);
        Assert.Empty(hits);
    }
}
