using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// The engine's remote-settings service on the desktop: the values are read from
/// "remote_settings.json" in the data folder, a flat JSON object ({"ad_interval": 150, …}), when
/// someone subscribes; each subscriber then hears one update, at the start of the next frame.
/// Without the file every read answers its default; a file that is not such an object is one
/// warning and counts as absent, and so is a value of the wrong kind, for that key.
/// </summary>
public static class RemoteSettings
{
    public const string FileName = "remote_settings.json";

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly object gate = new();
    static readonly List<Action> subscribers = new();
    static Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    static readonly HashSet<string> warnedKeys = new(StringComparer.Ordinal);

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Hears the settings' updates (on the main thread); the values are fetched now and delivered next frame.</summary>
    public static void Subscribe(Action onUpdated)
    {
        ArgumentNullException.ThrowIfNull(onUpdated);
        lock (gate) subscribers.Add(onUpdated);
        Fetch();
        Runtime.Current.PostToMainThread(() =>
        {
            bool still;
            lock (gate) still = subscribers.Contains(onUpdated);
            if (still) onUpdated();
        });
    }

    public static void Unsubscribe(Action onUpdated)
    {
        lock (gate) subscribers.Remove(onUpdated);
    }

    public static int GetInt(string key, int defaultValue)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
            WarnKind(key, "a whole number", defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
            WarnKind(key, "a text", "\"" + defaultValue + "\"");
            return defaultValue;
        }
    }

    /// <summary>Forgets the values and the subscribers (a new run of the game).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            subscribers.Clear();
            values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            warnedKeys.Clear();
        }
    }

    /// <summary>Reads the file again.</summary>
    public static void Fetch()
    {
        var read = Read(FilePath);
        lock (gate)
        {
            values = read;
            warnedKeys.Clear();
        }
    }

    static Dictionary<string, JsonElement> Read(string path)
    {
        var read = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Debug.Log($"RemoteSettings: there is no {FileName}; every setting keeps its default.");
                return read;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"RemoteSettings: {FileName} cannot be read ({ex.GetType().Name}); every setting keeps its default.");
            return read;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"RemoteSettings: {FileName} is not an object of settings; every setting keeps its default.");
                return read;
            }
            // Last one wins, as a later line of a settings file overrides an earlier one.
            foreach (var p in doc.RootElement.EnumerateObject()) read[p.Name] = p.Value.Clone();
        }
        catch (JsonException ex)
        {
            Debug.LogWarning($"RemoteSettings: {FileName} is not valid JSON ({ex.Message}); every setting keeps its default.");
        }
        return read;
    }

    static void WarnKind(string key, string kind, string fallback)
    {
        if (!warnedKeys.Add(key)) return;
        Debug.LogWarning($"RemoteSettings: \"{key}\" in {FileName} is not {kind}; the default {fallback} holds.");
    }
}
