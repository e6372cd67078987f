/*
 * Checks which sprites a camera draws and in what sequence. Add and MakeCamera build the scene,
 * and Order runs DrawOrder.Collect into a fresh DrawList and returns the object names, so an
 * expected result reads as a list of names from back to front. The tests cover the sort keys,
 * visibility, resting sprites and a changed layer order. Resting sprites are kept apart from
 * RenderRegistry.Sprites, yet must come out merged with the moving ones in the same sequence.
 */
using System.Numerics;
using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Rendering;

public class DrawOrderTests
{
    static readonly Sprite Box = new("Sprites/box", new Vector2(1, 1));

    /// <summary>
    /// The parent is set without keeping the world position, and x is then a local coordinate.
    /// Creation order matters to callers, because it decides between sprites whose other sort keys
    /// are equal.
    /// </summary>
    static SpriteRenderer Add(string name, string layer, int order, Transform? parent = null, float x = 0)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, 0, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Box;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    static List<string> Order(Camera cam)
    {
        var list = new DrawList();
        DrawOrder.Collect(cam, list);
        return list.Items.ConvertAll(i => i.source.GameObject.Name);
    }

    static Camera MakeCamera()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        // Half the view height in units. At 750 × 1334 the half width is 5 · 750 / 1334 ≈ 2.81.
        cam.orthographicSize = 5;
        return cam;
    }

    [Fact]
    public void LayerThenGroupThenOrderThenCreation()
    {
        using var host = new HeadlessHost(750, 1334);
        var cam = MakeCamera();
        Add("fg", "Foreground", -10);
        Add("late", "Default", 0);
        Add("bg", "Background", 50);
        Add("early-order", "Default", -1);
        Add("unknown-layer-counts-as-default", "Nope", 0);
        // A group at order 5 keeps its members together, ordered inside by their own order.
        var group = new GameObject("group");
        group.AddComponent<SortingGroup>().sortingOrder = 5;
        Add("g-top", "Default", 100, group.Transform);
        Add("g-bottom", "Default", -100, group.Transform);
        Add("after-group", "Default", 6);
        Add("dialog", "OverDialog", -999);

        // Within the Default layer the keys run -1, 0, 0, 5, 6. The two zeros fall back to
        // creation order, and the group counts as 5 as a whole, so "g-top" stays below
        // "after-group" despite its own order of 100. Layers outrank orders: "bg" at 50 comes
        // first and "dialog" at -999 last.
        Assert.Equal(new[] { "bg", "early-order", "late", "unknown-layer-counts-as-default", "g-bottom", "g-top", "after-group", "fg", "dialog" }, Order(cam));
    }

    [Fact]
    public void OnlyWhatTheCameraSeesAndWhatIsShownIsDrawn()
    {
        using var host = new HeadlessHost(750, 1334);
        var cam = MakeCamera(); // sees about x in ±2.8, y in ±5
        Add("inside", "Default", 0, x: 1);
        Add("edge", "Default", 0, x: 3.2f); // half a unit wide: still touches the view
        Add("far", "Default", 0, x: 40);
        Add("hidden", "Default", 0).GameObject.SetActive(false);
        Add("clear", "Default", 0).color = Color.Clear;
        // Unrotated, its left edge would be at 2.95, outside the view. Turned by 45° it reaches
        // half a diagonal, 0.707, to about 2.74.
        var rotated = Add("rotated", "Default", 0, x: 3.45f);
        rotated.Transform.LocalRotationZ = 45; // its corner reaches back into view
        // Once the set has an entry, only the layers in it are drawn. The UI sprite sits in
        // mid-view and is dropped for its layer alone.
        cam.cullingLayers.Add("Default");
        Add("other-layer", "UI", 0);

        Assert.Equal(new[] { "inside", "edge", "rotated" }, Order(cam));
    }

    [Fact]
    public void RestingSpritesAreFoundByTheAreaTheyCoverAndLeaveTheFrameWalk()
    {
        using var host = new HeadlessHost(750, 1334);
        var cam = MakeCamera(); // sees about x in ±2.8, y in ±5
        var near = Add("near", "Default", 0);
        var high = Add("high", "Default", 0);
        high.Transform.LocalPosition = new Vector3(0, 100, 0);
        // Filed in a band far below the view, yet tall enough to reach up into it.
        var pillar = Add("pillar", "Default", 0);
        pillar.Transform.LocalPosition = new Vector3(1, -40, 0);
        // Half of 80.5 above -40 puts its top at 0.25, well over the lower view edge at -5.
        pillar.Transform.LocalScale = new Vector3(1, 80.5f, 1);
        var group = new GameObject("group");
        group.AddComponent<SortingGroup>().sortingOrder = -5;
        var grouped = Add("grouped", "Default", 0, group.Transform);
        Add("moving", "Default", 0);
        foreach (var r in new[] { near, high, pillar, grouped }) r.Resting = true;

        Assert.Equal(new[] { "grouped", "near", "pillar", "moving" }, Order(cam));
        Assert.DoesNotContain(near, RenderRegistry.Sprites);
        // "high" is counted although it is out of view: the count covers what rests, not what is
        // drawn.
        Assert.Equal(4, RenderRegistry.RestingCount);

        cam.Transform.Position = new Vector3(0, 100, 0);
        Assert.Equal(new[] { "high" }, Order(cam));
        // Colour and active state are changed without waking the sprite, and the next collection
        // must already follow them.
        high.color = Color.Clear;
        Assert.Empty(Order(cam));
        high.color = Color.White;
        high.GameObject.SetActive(false);
        Assert.Empty(Order(cam));
        high.GameObject.SetActive(true);
        Assert.Equal(new[] { "high" }, Order(cam));

        // Woken, it moves and is followed again.
        near.Resting = false;
        near.Transform.LocalPosition = new Vector3(0, 101, 0);
        Assert.Equal(new[] { "near", "high" }, Order(cam));

        // A view over the whole pile draws every resting sprite once.
        cam.Transform.Position = Vector3.Zero;
        // The view now spans y from -200 to 200. "near" still precedes "high", since waking it did
        // not change its place in the creation order.
        cam.orthographicSize = 200;
        Assert.Equal(new[] { "grouped", "near", "high", "pillar", "moving" }, Order(cam));

        EngineObject.Destroy(high.GameObject);
        // Destroy takes effect during a step, so one has to run before the counts are read. Of the
        // four that rested, "near" was woken and "high" is gone, which leaves two.
        host.Step();
        Assert.Equal(2, RenderRegistry.RestingCount);
        Assert.Equal(new[] { "grouped", "near", "pillar", "moving" }, Order(cam));
    }

    [Fact]
    public void LayerOrderCanBeChanged()
    {
        // The layer order is static, so it is restored even when an assertion fails; otherwise
        // later tests would sort by the changed order.
        try
        {
            SortingLayers.SetOrder("Default", "Background");
            Assert.True(SortingLayers.IndexOf("Background") > SortingLayers.IndexOf("Default"));
            // A new order is rejected when it leaves out Default or names a layer twice.
            Assert.Throws<ArgumentException>(() => SortingLayers.SetOrder("Background"));
            Assert.Throws<ArgumentException>(() => SortingLayers.SetOrder("Default", "Default"));
        }
        finally
        {
            SortingLayers.ResetOrder();
        }
        Assert.Equal(0, SortingLayers.IndexOf("Background"));
    }
}
