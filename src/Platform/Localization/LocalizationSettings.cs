using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>One language the string tables are written in.</summary>
public sealed class Locale
{
    public Locale(string code, string name)
    {
        Code = code;
        Name = name;
    }

    /// <summary>The locale's code ("ja", "zh-CN", …); also the name of its table file.</summary>
    public string Code { get; }

    /// <summary>The language's own name for itself.</summary>
    public string Name { get; }

    public override string ToString() => Code;
}

/// <summary>
/// The localisation system: the available locales in a fixed order, the selected one, and
/// string lookup in named tables. Each locale's tables are one JSON file under
/// "Localization/" in the resources ({ "StringTable": { key: text }, "AvatarTable": { … } }),
/// read on first use. A text missing from the selected locale, or a locale whose file is
/// missing or broken, falls back to English with one warning naming what is missing.
/// </summary>
public static class LocalizationSettings
{
    public const string Folder = "Localization/";
    public const string FallbackCode = "en";

    static readonly Locale[] locales =
    {
        new("ja", "日本語"), new("en", "English"), new("zh-CN", "简体中文"), new("zh-TW", "繁體中文"),
        new("id", "Bahasa Indonesia"), new("th", "ภาษาไทย"), new("ko", "한국어"), new("es", "Español"),
        new("pt", "Português"), new("fr", "Français"), new("de", "Deutsch"), new("vi", "Tiếng Việt"),
    };

    static readonly Dictionary<string, LocaleTables?> loaded = new(StringComparer.Ordinal);
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    static int selected = 1;

    /// <summary>The locales in their fixed order.</summary>
    public static IReadOnlyList<Locale> AvailableLocales => locales;

    /// <summary>The locale texts are looked up in (English until one is selected).</summary>
    public static Locale SelectedLocale => locales[selected];

    /// <summary>Raised after the selected locale changed.</summary>
    public static event Action<Locale>? SelectedLocaleChanged;

    /// <summary>Selects the locale at <paramref name="index"/>; an index outside the list selects English.</summary>
    public static void SelectLocale(int index)
    {
        if ((uint)index >= (uint)locales.Length)
        {
            Debug.LogWarning($"Localization: there is no locale number {index}; English is used.");
            index = IndexOf(FallbackCode);
        }
        if (index == selected) return;
        selected = index;
        SelectedLocaleChanged?.Invoke(locales[selected]);
    }

    /// <summary>The position of the locale with that code (exact, ordinal), or -1.</summary>
    public static int IndexOf(string code)
    {
        for (int i = 0; i < locales.Length; i++)
            if (string.Equals(locales[i].Code, code, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// The text under <paramref name="key"/> in the table of the selected locale; English when the
    /// selected locale lacks it; null when not even English has it (each gap is warned about once).
    /// </summary>
    public static string? GetLocalizedString(string table, string key) => GetLocalizedString(SelectedLocale, table, key);

    /// <summary>The text in a given locale, with the same fallback as <see cref="GetLocalizedString(string, string)"/>.</summary>
    public static string? GetLocalizedString(Locale locale, string table, string key)
    {
        var text = Lookup(locale.Code, table, key);
        if (text is not null) return text;
        if (locale.Code == FallbackCode)
        {
            WarnOnce($"{FallbackCode}|{table}|{key}", $"Localization: the text '{key}' is not in the table {table}.");
            return null;
        }
        text = Lookup(FallbackCode, table, key);
        if (text is null)
            WarnOnce($"{FallbackCode}|{table}|{key}", $"Localization: the text '{key}' is not in the table {table}.");
        // A locale whose file could not be read was reported once as a whole.
        else if (Tables(locale.Code) is not null)
            WarnOnce($"{locale.Code}|{table}|{key}", $"Localization: the text '{key}' of the table {table} is missing in {locale.Code}; the English text is shown.");
        return text;
    }

    /// <summary>Whether the locale's own table has the key (no fallback, no warning).</summary>
    public static bool HasEntry(Locale locale, string table, string key) => Lookup(locale.Code, table, key) is not null;

    /// <summary>Every key of a table in a locale, as written in its file (empty when the file is missing or broken).</summary>
    public static IReadOnlyCollection<string> Keys(Locale locale, string table)
    {
        var t = Tables(locale.Code);
        if (t is null || !t.tables.TryGetValue(table, out var entries)) return Array.Empty<string>();
        return entries.Keys;
    }

    /// <summary>Forgets the read tables and the warnings given, and selects English (a fresh start of the game, or a test).</summary>
    public static void Reset()
    {
        loaded.Clear();
        warned.Clear();
        selected = IndexOf(FallbackCode);
    }

    static string? Lookup(string code, string table, string key)
    {
        var t = Tables(code);
        if (t is null || !t.tables.TryGetValue(table, out var entries)) return null;
        return entries.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text) ? text : null;
    }

    static LocaleTables? Tables(string code)
    {
        if (loaded.TryGetValue(code, out var t)) return t;
        t = Read(code);
        loaded[code] = t;
        return t;
    }

    static LocaleTables? Read(string code)
    {
        string path = Folder + code;
        string? json;
        try
        {
            json = Resources.LoadText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Localization: the string table '{path}.json' cannot be read ({ex.GetType().Name}); English is shown instead.");
            return null;
        }
        if (json is null)
        {
            Debug.LogWarning($"Localization: the string table '{path}.json' is missing; English is shown instead.");
            return null;
        }
        try
        {
            return LocaleTables.Parse(json);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            Debug.LogWarning($"Localization: the string table '{path}.json' is broken ({ex.Message}); English is shown instead.");
            return null;
        }
    }

    static void WarnOnce(string id, string message)
    {
        if (warned.Add(id)) Debug.LogWarning(message);
    }

    /// <summary>One locale's tables: table name → key → text.</summary>
    sealed class LocaleTables
    {
        public readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);

        /// <summary>Reads a table file; anything but objects of strings under the table names is an error.</summary>
        public static LocaleTables Parse(string json)
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
            var result = new LocaleTables();
            foreach (var table in doc.RootElement.EnumerateObject())
            {
                // Plain values beside the tables ("locale", notes) describe the file.
                if (table.Value.ValueKind != JsonValueKind.Object) continue;
                var entries = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var entry in table.Value.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                        throw new InvalidDataException($"{table.Name}.{entry.Name} is not a text");
                    entries[entry.Name] = entry.Value.GetString()!;
                }
                result.tables[table.Name] = entries;
            }
            return result;
        }
    }
}
