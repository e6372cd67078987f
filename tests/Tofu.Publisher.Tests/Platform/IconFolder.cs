/*
 * Puts two tiny SVG pictures into a temporary folder and points the static Resources.Root at it
 * until Dispose, which restores the root found at construction.
 */
using Tofu.Engine;

namespace Tofu.Publisher.Tests.Platform;

/// <summary>A resources folder with the two notification pictures in it, in place while the test runs.</summary>
internal sealed class IconFolder : IDisposable
{
    readonly string previous = Resources.Root;
    readonly string folder = Path.Combine(Path.GetTempPath(), "tofu-icons-" + Guid.NewGuid().ToString("N")[..12]);

    public IconFolder()
    {
        var icons = Path.Combine(folder, "Sprites", "Notifications");
        Directory.CreateDirectory(icons);
        foreach (var name in new[] { "icon_small", "icon_large" })
            File.WriteAllText(Path.Combine(icons, name + ".svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"/>");
        Resources.Root = folder;
    }

    public void Dispose()
    {
        Resources.Root = previous;
        // The root is already restored here, so a folder that cannot be deleted is merely left
        // behind.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
