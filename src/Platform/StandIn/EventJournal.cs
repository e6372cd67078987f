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
    readonly Utf8JsonWriter json;
    bool warned;
    // The file stays open between calls, so a reported event costs one write, not an open and a
    // close; it is opened again when the folder changes or the file went away.
    FileStream? file;
    string? openFolder, openPath;

    public EventJournal() => json = new Utf8JsonWriter(line);

    /// <summary>The folder the file goes in; null: the application's data folder.</summary>
    public string? Folder { get; set; }

    public string FilePath => Path.Combine(Folder ?? Application.PersistentDataPath, FileName);

    public void Append(string method, string? argument)
    {
        line.SetLength(0);
        json.Reset(line);
        Span<char> time = stackalloc char[32];
        Clock.UtcNow.TryFormat(time, out int length, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time", time[..length]);
        json.WriteString("method", method);
        if (argument is null) json.WriteNull("argument");
        else json.WriteString("argument", argument);
        json.WriteEndObject();
        json.Flush();
        line.WriteByte((byte)'\n');
        try
        {
            var target = Open();
            target.Write(line.GetBuffer(), 0, (int)line.Length);
            target.Flush();
            warned = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Close();
            // One warning for a run of failures: a full disk must not fill the log as well.
            if (warned) return;
            warned = true;
            Debug.LogWarning($"EventJournal: {FileName} cannot be written ({ex.GetType().Name}: {ex.Message}); calls are not recorded until it can.");
        }
    }

    FileStream Open()
    {
        var folder = Folder ?? Application.PersistentDataPath;
        if (file is not null && ReferenceEquals(folder, openFolder) && File.Exists(openPath)) return file;
        Close();
        openPath = Path.Combine(folder, FileName);
        file = new FileStream(openPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        openFolder = folder;
        return file;
    }

    void Close()
    {
        file?.Dispose();
        file = null;
        openFolder = openPath = null;
    }
}
