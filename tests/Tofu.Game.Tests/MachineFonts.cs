using System.Runtime.CompilerServices;
using Tofu.Engine;

namespace Tofu.Game.Tests;

/// <summary>
/// The game's tests run as on a machine with a font for every script. What this machine has, and the
/// per-user font cache every checkout and every run of the game rewrites, would otherwise decide
/// whether the first test to load a font (and each test after a finder is put back) sees a
/// missing-font warning. Finding the machine's fonts is the engine's part and tested there.
/// </summary>
static class MachineFonts
{
    public static readonly Func<FontGroup, string?, string?> EveryScript = (group, _) => "/fonts/" + group + ".ttf";

    [ModuleInitializer]
    internal static void GiveEveryScriptAFont() => Font.Finder = EveryScript;
}
