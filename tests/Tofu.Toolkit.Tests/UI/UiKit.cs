using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.UI;

/// <summary>Builds small interface hierarchies for the element tests.</summary>
static class UiKit
{
    public static Canvas Canvas() => new GameObject("Canvas").AddComponent<Canvas>();

    /// <summary>An element of the given size centred in <paramref name="parent"/>, at <paramref name="position"/> from the centre.</summary>
    public static T Element<T>(Component parent, Vector2 size, Vector2 position = default, string name = "Element") where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.GetRectTransform();
        rt.sizeDelta = size;
        rt.AnchoredPosition = position;
        return go.AddComponent<T>();
    }

    /// <summary>Steps one frame at a time, reading a value after each, until <paramref name="until"/> holds or the frames run out.</summary>
    public static List<T> Record<T>(HeadlessHost host, Func<T> read, Func<bool> until, int maxFrames = 600)
    {
        var seen = new List<T>();
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            host.Step();
            seen.Add(read());
        }
        return seen;
    }
}
