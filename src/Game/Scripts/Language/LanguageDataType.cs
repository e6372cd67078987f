namespace Tofu.Game;

/// <summary>The game's languages. The order is also that of the locales and of the language buttons.</summary>
public enum LanguageDataType
{
    Japan = 0,
    English = 1,
    ChinaCn = 2,
    ChinaTw = 3,
    Indonesian = 4,
    Thai = 5,
    Korean = 6,
    Spanish = 7,
    Portuguese = 8,
    French = 9,
    German = 10,
    Vietnamese = 11,
    Count = 12,
}

public static class LanguageDataTypeExtensions
{
    /// <summary>Whether the value names one of the twelve languages.</summary>
    public static bool IsLanguage(this LanguageDataType type) => type is >= LanguageDataType.Japan and < LanguageDataType.Count;

    /// <summary>
    /// The language a device reports, from a locale name in any of the usual forms ("fr_FR.UTF-8",
    /// "pt-BR", "zh-Hant-TW", "zh_CN", "sr@latin"). Chinese counts as simplified or traditional only when
    /// its script or region says so; plain Chinese, like every language the game does not speak,
    /// is English. <paramref name="known"/> is false for those fallbacks.
    /// </summary>
    public static LanguageDataType FromLocaleName(string? localeName, out bool known)
    {
        known = false;
        if (string.IsNullOrWhiteSpace(localeName)) return LanguageDataType.English;
        // Drop the encoding and modifier ("fr_FR.UTF-8@euro"), then split language, script and region.
        var name = localeName.Trim();
        int cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) name = name[..cut];
        var parts = name.Split('-', '_');
        var language = parts[0].ToLowerInvariant();
        known = true;
        switch (language)
        {
            case "ja": return LanguageDataType.Japan;
            case "en": return LanguageDataType.English;
            case "id": case "in": return LanguageDataType.Indonesian;
            case "th": return LanguageDataType.Thai;
            case "ko": return LanguageDataType.Korean;
            case "es": return LanguageDataType.Spanish;
            case "pt": return LanguageDataType.Portuguese;
            case "fr": return LanguageDataType.French;
            case "de": return LanguageDataType.German;
            case "vi": return LanguageDataType.Vietnamese;
            case "zh":
                for (int i = 1; i < parts.Length; i++)
                {
                    var p = parts[i].ToLowerInvariant();
                    if (p is "hant" or "tw" or "hk" or "mo") return LanguageDataType.ChinaTw;
                    if (p is "hans" or "cn" or "sg" or "my") return LanguageDataType.ChinaCn;
                }
                break;
        }
        known = false;
        return LanguageDataType.English;
    }

    public static LanguageDataType FromLocaleName(string? localeName) => FromLocaleName(localeName, out _);
}
