using System.Globalization;

namespace Tofu.Platform;

/// <summary>
/// The device's language, as the phone would report it. On Linux it is read from the locale
/// environment the way gettext reads it (LANGUAGE first, then LC_ALL, LC_MESSAGES, LANG; "C" and
/// "POSIX" say nothing); elsewhere, and when the environment says nothing, from the user
/// interface culture of the process.
/// </summary>
public static class SystemLanguage
{
    static readonly string[] linuxVariables = { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>Replaces the environment for tests: a variable name gives its value or null.</summary>
    public static Func<string, string?> environment = Environment.GetEnvironmentVariable;

    /// <summary>Replaces the process culture for tests.</summary>
    public static Func<CultureInfo> uiCulture = () => CultureInfo.CurrentUICulture;

    /// <summary>The device language as a locale name such as "fr_FR.UTF-8", "zh-Hant-TW" or "en-US"; "" when nothing is known.</summary>
    public static string Current
    {
        get
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                foreach (var name in linuxVariables)
                {
                    var value = environment(name);
                    if (string.IsNullOrWhiteSpace(value)) continue;
                    // LANGUAGE is a priority list ("pt_BR:pt:en"); its first entry is the wish.
                    var first = value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
                    if (first is null || first is "C" or "POSIX" || first.StartsWith("C.", StringComparison.Ordinal)) continue;
                    return first;
                }
            }
            var culture = uiCulture();
            return culture.Name;
        }
    }
}
