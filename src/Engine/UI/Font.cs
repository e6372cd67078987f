using System.Text.Json;

namespace Tofu.Engine;

/// <summary>
/// A font resource ("Fonts/" + name). A TrueType or OpenType file of that name under the resources
/// is the font itself; a JSON file of that name stands in for a font the game cannot ship: it
/// names the scripts the font was made for ({ "scripts": ["Thai"] }), and the machine's own font for
/// that script is found through <see cref="FontDiscovery"/>. A text whose <see cref="Text.fontKey"/>
/// is the font's <see cref="Key"/> is drawn with it.
/// </summary>
public sealed class Font
{
    public const string Folder = "Fonts/";

    static readonly Dictionary<string, Font?> loaded = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Font> byKey = new(StringComparer.Ordinal);
    static readonly HashSet<FontGroup> reportedMissing = new();
    static Func<FontGroup, string?, string?> finder = FontDiscovery.Find;
    static Font? defaultFont;

    Font(string name, FontGroup script, string? file)
    {
        Name = name;
        Script = script;
        File = file;
    }

    /// <summary>The resource name without the folder ("NotoSansThai-SemiBold").</summary>
    public string Name { get; }

    /// <summary>The script the font was made for; its letters come from this font first.</summary>
    public FontGroup Script { get; }

    /// <summary>The font file used on this machine; null when none was found (texts use a fallback font).</summary>
    public string? File { get; }

    /// <summary>What a text's <see cref="Text.fontKey"/> holds to be drawn in this font.</summary>
    public string Key => Name;

    public override string ToString() => Name;

    /// <summary>
    /// How a script's font file is found on the machine (script, the game's font folder) → file or null.
    /// Replacing it (tests) forgets every loaded font and every warning given.
    /// </summary>
    public static Func<FontGroup, string?, string?> Finder
    {
        get => finder;
        set
        {
            finder = value ?? FontDiscovery.Find;
            loaded.Clear();
            byKey.Clear();
            reportedMissing.Clear();
            defaultFont = null;
        }
    }

    /// <summary>The font of texts that name none (the game's language font); null for the engine's own choice.</summary>
    public static Font? Default
    {
        get => defaultFont;
        set
        {
            if (ReferenceEquals(defaultFont, value)) return;
            defaultFont = value;
            // Widths may change with the font: laid-out texts are laid out again.
            TextMeasurer.Install(TextMeasurer.Current);
        }
    }

    /// <summary>The font whose key this is, if it has been loaded.</summary>
    public static Font? FindByKey(string? key) =>
        key is not null && byKey.TryGetValue(key, out var f) ? f : null;

    /// <summary>
    /// The font at the resource path ("Fonts/natumemozi"), loaded once per run. A missing or unreadable
    /// resource gives null and a warning; a stand-in whose script has no font on this machine gives a
    /// font without a file and one warning for that script.
    /// </summary>
    public static Font? Load(string path)
    {
        if (loaded.TryGetValue(path, out var cached)) return cached;
        var font = Read(path);
        loaded[path] = font;
        if (font is not null) byKey[font.Key] = font;
        return font;
    }

    /// <summary>True the first time a script is reported without a font in this run: the caller then warns, later callers keep quiet.</summary>
    public static bool ReportMissing(FontGroup script) => reportedMissing.Add(script);

    static Font? Read(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        var shipped = Resources.ResolveFile(path + ".ttf") ?? Resources.ResolveFile(path + ".otf");
        if (shipped is not null) return new Font(name, ScriptOf(shipped), shipped);
        var descriptor = Resources.ResolveFile(path + ".json");
        if (descriptor is null)
        {
            Debug.LogWarning($"Font '{path}' is not among the resources; texts in it use the fallback font.");
            return null;
        }
        var scripts = new List<FontGroup>();
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(descriptor));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scripts", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("\"scripts\" must list the scripts the font is made for");
            foreach (var item in list.EnumerateArray())
            {
                var value = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                if (!Enum.TryParse(value, ignoreCase: false, out FontGroup script) || !Enum.IsDefined(script))
                    throw new InvalidDataException($"'{value}' is not one of {string.Join(", ", Enum.GetNames<FontGroup>())}");
                scripts.Add(script);
            }
            if (scripts.Count == 0) throw new InvalidDataException("\"scripts\" is empty");
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Font '{path}' cannot be read ({ex.Message}); texts in it use the fallback font.");
            return null;
        }
        // The first script is the font's own; the others are letters it must have too (Hangul in the Latin font of Korean).
        string? file = null;
        var folder = System.IO.Path.GetDirectoryName(descriptor);
        for (int i = 0; i < scripts.Count; i++)
        {
            var found = finder(scripts[i], folder);
            if (i == 0) file = found;
            if (found is null && ReportMissing(scripts[i]))
                Debug.LogWarning($"Font '{name}': this machine has no font for {scripts[i]} letters; they are drawn with a fallback font " +
                                 "(on Debian: apt-get install fonts-noto-core fonts-droid-fallback fonts-nanum).");
        }
        var script0 = scripts[0];
        return new Font(name, script0, file);
    }

    /// <summary>The script a shipped font file serves best, judged by the letters it has.</summary>
    static FontGroup ScriptOf(string file)
    {
        foreach (var g in new[] { FontGroup.Thai, FontGroup.Korean, FontGroup.Japanese, FontGroup.SimplifiedChinese, FontGroup.TraditionalChinese })
            if (FontDiscovery.Covers(file, FontDiscovery.SampleOf(g))) return g;
        return FontGroup.Latin;
    }
}
