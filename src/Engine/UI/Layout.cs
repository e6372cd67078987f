namespace Tofu.Engine;

/// <summary>Runs the layout groups and size fitters of every canvas, children before parents.</summary>
public static class UiLayout
{
    public static void RebuildAll()
    {
    }
}
