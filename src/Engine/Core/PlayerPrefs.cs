using System.Text.Json;

namespace Tofu.Engine;

/// <summary>
/// The preference store: string values under string keys, kept in one JSON file in the
/// data folder and written atomically by <see cref="Save"/>. A missing or unreadable
/// file gives an empty store and one warning; an unreadable one is kept aside by the next
/// save before the store replaces it, since it may hold the only copy of a record.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    static Dictionary<string, string>? values;
    static string? loadedFrom;
    static bool unreadable;

    static Dictionary<string, string> Values
    {
        get
        {
            var path = FilePath;
            if (values is null || loadedFrom != path)
            {
                values = Load(path, out unreadable);
                loadedFrom = path;
            }
            return values;
        }
    }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string value) => Values[key] = value ?? "";

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void DeleteKey(string key) => Values.Remove(key);

    public static void DeleteAll() => Values.Clear();

    /// <summary>
    /// Writes the store to disk. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the disk refuses, also when an unreadable
    /// file could not be kept aside (it is then left in place).
    /// </summary>
    public static void Save()
    {
        var json = JsonSerializer.Serialize(Values);
        var path = FilePath;
        if (unreadable)
        {
            if (File.Exists(path))
            {
                var kept = AtomicFile.KeepAside(path);
                Debug.LogWarning($"Preference file {FileName} could not be read; it is kept as {kept} before this save replaces it.");
            }
            unreadable = false;
        }
        AtomicFile.WriteAllText(path, json);
    }

    /// <summary>
    /// <see cref="Save"/> for callers with nothing better to do about a refusing disk than to say
    /// so: the failure is one warning and the values stay in memory for the next save.
    /// </summary>
    public static bool TrySave()
    {
        try
        {
            Save();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DataSaveWarning: {FileName} could not be saved in {Application.PersistentDataPath} ({ex.GetType().Name}: {ex.Message})");
            return false;
        }
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again.</summary>
    public static void Reload()
    {
        values = null;
        loadedFrom = null;
        unreadable = false;
    }

    static Dictionary<string, string> Load(string path, out bool failed)
    {
        failed = false;
        try
        {
            AtomicFile.CleanLeftovers(path);
            if (!File.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
            var text = File.ReadAllText(path);
            var d = JsonSerializer.Deserialize<Dictionary<string, string>>(text)
                ?? throw new JsonException("The file holds no object.");
            return new Dictionary<string, string>(d, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"Preference file {FileName} could not be read ({ex.GetType().Name}); starting with empty preferences.");
            failed = true;
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
