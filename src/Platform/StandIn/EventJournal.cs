using System.Globalization;
using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// "events.jsonl" in the data folder: every call the stand-in receives, one JSON object a line
/// ({"time": ISO-8601 UTC, "method": name, "argument": text or null}), so that a player or a
/// developer can read what the game reported. Each line is appended and flushed on its own; a
/// write that fails is one warning and the game goes on.
/// </summary>
public sealed class EventJournal
{
    public const string FileName = "events.jsonl";

    readonly MemoryStream line = new(256);
    bool warned;

    /// <summary>The folder the file goes in; null: the application's data folder.</summary>
    public string? Folder { get; set; }

    public string FilePath => Path.Combine(Folder ?? Application.PersistentDataPath, FileName);

    public void Append(string method, string? argument)
    {
        line.SetLength(0);
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteString("time", Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("method", method);
            if (argument is null) json.WriteNull("argument");
            else json.WriteString("argument", argument);
            json.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file.Write(line.GetBuffer(), 0, (int)line.Length);
            file.Flush();
            warned = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // One warning for a run of failures: a full disk must not fill the log as well.
            if (warned) return;
            warned = true;
            Debug.LogWarning($"EventJournal: {FileName} cannot be written ({ex.GetType().Name}: {ex.Message}); calls are not recorded until it can.");
        }
    }
}
