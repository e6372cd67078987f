namespace Tofu.Engine;

/// <summary>One full-screen fill drawn above every camera and canvas.</summary>
public readonly record struct OverlayFill(Color Color);

/// <summary>
/// The immediate-mode overlay used for fades: overlay drawers (<see cref="Runtime.AddOverlayDrawer"/>)
/// call <see cref="DrawFullScreen"/> each frame they want something shown; the windowed renderer
/// draws this frame's fills on top of everything, in call order.
/// </summary>
public static class Overlay
{
    static readonly List<OverlayFill> fills = new(4);
    static Runtime? owner;
    static int frame = -1;

    /// <summary>Tints the whole screen with <paramref name="color"/> for this frame.</summary>
    public static void DrawFullScreen(Color color)
    {
        Refresh();
        if (color.a <= 0f) return;
        fills.Add(new OverlayFill(color));
    }

    /// <summary>The fills of the current frame (empty once a new frame has begun and nobody drew).</summary>
    public static IReadOnlyList<OverlayFill> Fills
    {
        get
        {
            Refresh();
            return fills;
        }
    }

    static void Refresh()
    {
        var rt = Runtime.CurrentOrNull;
        int f = rt?.FrameCount ?? -1;
        if (rt == owner && f == frame) return;
        owner = rt;
        frame = f;
        fills.Clear();
    }
}
