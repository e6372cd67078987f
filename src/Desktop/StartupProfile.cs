using System.Runtime;

namespace Tofu.Desktop;

/// <summary>
/// Start-up is mostly the compiling of code met for the first time. The runtime records which
/// methods a run compiled and, on the next start, compiles them ahead on the other cores while
/// the main thread opens the window and builds the first screens. The record is kept in the
/// user's cache folder, one per way of running (a window, or headless), since each meets other
/// code first; a missing or stale record only costs the head start.
/// </summary>
internal static class StartupProfile
{
    public static void Start(bool headless)
    {
        // Only for the game's own process: a tool that runs the game inside itself meets other code first.
        if (System.Reflection.Assembly.GetEntryAssembly() != typeof(StartupProfile).Assembly) return;
        var fontCache = Tofu.Engine.FontDiscovery.DefaultCacheFile();
        if (fontCache is null) return;
        var folder = Path.GetDirectoryName(fontCache);
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return; // no cache folder: the run just compiles on the main thread
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(headless ? "start-up-headless.jit" : "start-up-window.jit");
    }
}
