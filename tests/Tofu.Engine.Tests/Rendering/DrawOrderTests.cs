using System.Numerics;
using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Rendering;

public class DrawOrderTests
{
    static readonly Sprite Box = new("Sprites/box", new Vector2(1, 1));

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
        var items = new List<DrawItem>();
        DrawOrder.Collect(cam, items);
        return items.ConvertAll(i => i.source.GameObject.Name);
    }

    static Camera MakeCamera()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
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
        var rotated = Add("rotated", "Default", 0, x: 3.45f);
        rotated.Transform.LocalRotationZ = 45; // its corner reaches back into view
        cam.cullingLayers.Add("Default");
        Add("other-layer", "UI", 0);

        Assert.Equal(new[] { "inside", "edge", "rotated" }, Order(cam));
    }

    [Fact]
    public void LayerOrderCanBeChanged()
    {
        try
        {
            SortingLayers.SetOrder("Default", "Background");
            Assert.True(SortingLayers.IndexOf("Background") > SortingLayers.IndexOf("Default"));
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
