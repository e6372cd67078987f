using System.Numerics;

namespace Tofu.Engine.Tests.UI;

/// <summary>Small builders for interface hierarchies in tests.</summary>
static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int order = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        c.renderMode = mode;
        return c;
    }

    /// <summary>A rectangle with both anchors and the pivot at the parent's centre, at a position from that centre.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.GetRectTransform();
        rt.AnchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static T With<T>(this RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    public static Button Button(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, position, size);
        rt.With<Image>();
        return rt.With<Button>();
    }

    /// <summary>Screen point of a canvas position measured from the centre (a 750×1334 screen has scale 1).</summary>
    public static Vector2 Screen(Vector2 canvasPosition) =>
        new Vector2(Tofu.Engine.Screen.Width / 2f, Tofu.Engine.Screen.Height / 2f) + canvasPosition;

    /// <summary>Press, move through the points (one frame each), release at the last.</summary>
    public static void Gesture(HeadlessHost host, params Vector2[] points)
    {
        host.PointerDown(points[0]);
        host.Step();
        for (int i = 1; i < points.Length; i++)
        {
            host.PointerMove(points[i]);
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    public static List<string> Names(List<UiHit> hits)
    {
        var names = new List<string>();
        foreach (var h in hits) names.Add(h.Element.Name);
        return names;
    }
}
