using System.Globalization;
using System.Text;
using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>A custom event as the analytics service received it.</summary>
public readonly record struct AnalyticsEvent(DateTime Time, string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters);

/// <summary>
/// The engine's analytics service on the desktop: every custom event is one JSON line in
/// "analytics.jsonl" in the data folder ({"time": ISO-8601 UTC, "event": name, "parameters":
/// {…}}). The log is bounded: past <see cref="MaxFileBytes"/> it becomes "analytics.1.jsonl"
/// (replacing the one before) and a new log begins. A log found damaged when it is first opened
/// (a line that is not an event, or a write cut short) is kept aside under a name of its own with
/// one warning, and a new log begins; a write that fails is one warning and the game plays on.
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";
    /// <summary>Size at which the log moves to <see cref="OlderFileName"/>: the two files hold at most twice this.</summary>
    public const long MaxFileBytes = 256 * 1024;
    /// <summary>How many recent events are kept in memory for tools and tests.</summary>
    public const int RecentCount = 64;

    static readonly object gate = new();
    static readonly MemoryStream line = new(256);
    static readonly List<AnalyticsEvent> recent = new(RecentCount);
    static Utf8JsonWriter? json;
    static FileStream? file;
    static string? openFolder;
    static long fileLength;
    static bool warned;

    /// <summary>Test hook: the log's size limit (null: <see cref="MaxFileBytes"/>).</summary>
    internal static long? maxBytesOverride;

    /// <summary>The log in the current data folder.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The latest events, oldest first (at most <see cref="RecentCount"/>).</summary>
    public static List<AnalyticsEvent> Recent()
    {
        lock (gate) return new List<AnalyticsEvent>(recent);
    }

    /// <summary>Sends a custom event: a name and its parameters (numbers, texts and switches; anything else as its invariant text).</summary>
    public static void CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        var copy = new List<KeyValuePair<string, object?>>(parameters);
        var time = Clock.UtcNow;
        lock (gate)
        {
            if (recent.Count == RecentCount) recent.RemoveAt(0);
            recent.Add(new AnalyticsEvent(time, name, copy));
            Format(time, name, copy);
            Write();
        }
    }

    /// <summary>Closes the log (tests, the end of the program); the next event opens it again.</summary>
    public static void Close()
    {
        lock (gate)
        {
            CloseFile();
            recent.Clear();
            warned = false;
        }
    }

    static void Format(DateTime time, string name, List<KeyValuePair<string, object?>> parameters)
    {
        line.SetLength(0);
        if (json is null) json = new Utf8JsonWriter(line);
        else json.Reset(line);
        json.WriteStartObject();
        json.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteString("event", name);
        json.WriteStartObject("parameters");
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case null: json.WriteNull(key); break;
                case bool b: json.WriteBoolean(key, b); break;
                case int i: json.WriteNumber(key, i); break;
                case long l: json.WriteNumber(key, l); break;
                case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                case string s: json.WriteString(key, s); break;
                default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        line.WriteByte((byte)'\n');
    }

    static void Write()
    {
        try
        {
            var target = Open();
            long limit = maxBytesOverride ?? MaxFileBytes;
            if (fileLength > 0 && fileLength + line.Length > limit)
            {
                CloseFile();
                var folder = Application.PersistentDataPath;
                File.Move(Path.Combine(folder, FileName), Path.Combine(folder, OlderFileName), overwrite: true);
                target = Open();
            }
            target.Write(line.GetBuffer(), 0, (int)line.Length);
            target.Flush();
            fileLength += line.Length;
            warned = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseFile();
            // One warning for a run of failures: a full disk must not fill the log as well.
            if (warned) return;
            warned = true;
            Debug.LogWarning($"AnalyticsService: {FileName} cannot be written ({ex.GetType().Name}: {ex.Message}); events are not recorded until it can.");
        }
    }

    static FileStream Open()
    {
        var folder = Application.PersistentDataPath;
        if (file is not null && string.Equals(folder, openFolder, StringComparison.Ordinal)) return file;
        CloseFile();
        var path = Path.Combine(folder, FileName);
        KeepAsideIfDamaged(path);
        file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        fileLength = file.Length;
        openFolder = folder;
        return file;
    }

    static void CloseFile()
    {
        file?.Dispose();
        file = null;
        openFolder = null;
        fileLength = 0;
    }

    /// <summary>A log that is not whole lines of events is kept aside before new events go in.</summary>
    static void KeepAsideIfDamaged(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return; // the append that follows reports a folder that cannot be used
        }
        if (IsWhole(bytes)) return;
        // Throws when the copy cannot be kept: the damaged log is then left alone and nothing is written.
        var kept = AtomicFile.KeepAside(path, bytes);
        File.Delete(path);
        Debug.LogWarning($"AnalyticsService: {FileName} was damaged; it is kept as {Path.GetFileName(kept)} and a new log begins.");
    }

    /// <summary>Whether every line is an event object with a name, the last one ended.</summary>
    internal static bool IsWhole(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) return true;
        if (bytes[^1] != (byte)'\n') return false;
        while (bytes.Length > 0)
        {
            int end = bytes.IndexOf((byte)'\n');
            if (!IsEventLine(bytes[..end])) return false;
            bytes = bytes[(end + 1)..];
        }
        return true;
    }

    static bool IsEventLine(ReadOnlySpan<byte> text)
    {
        try
        {
            var reader = new Utf8JsonReader(text);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            bool named = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isEvent = reader.ValueTextEquals("event"u8);
                if (!reader.Read()) return false;
                if (isEvent) named = reader.TokenType == JsonTokenType.String;
                reader.Skip();
            }
            return named && reader.TokenType == JsonTokenType.EndObject && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The events of a log's text, oldest first (tools and tests).</summary>
    public static List<(string Name, JsonElement Parameters)> ReadEvents(string path)
    {
        var events = new List<(string, JsonElement)>();
        foreach (var text in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (text.Length == 0) continue;
            using var doc = JsonDocument.Parse(text);
            events.Add((doc.RootElement.GetProperty("event").GetString()!, doc.RootElement.GetProperty("parameters").Clone()));
        }
        return events;
    }
}
