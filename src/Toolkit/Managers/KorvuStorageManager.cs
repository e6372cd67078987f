using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>The data-set files; a file is named after its value (Main_Data.korvu, ...).</summary>
public enum KorvuStorageFilename
{
    Main_Data = 0,
    Settings_Data = 1,
    Wallet_Data = 2,
    Purchaser_Data = 3,
}

/// <summary>One stored value: its tag and the value's own JSON text.</summary>
public sealed class DataSet
{
    public string tag = "";
    public string data = "";
}

/// <summary>
/// Typed values under string tags in a few named files in the persistent-data folder,
/// plus backup copies of string values in the preference store. Main thread only.
/// Every file write is atomic, so a crash leaves the old or the new file; a file that could
/// not be read is kept aside under a name of its own before a save replaces it.
/// </summary>
public static class KorvuStorageManager
{
    public const string FileExtension = ".korvu";
    public const string BackupKeyFormat = "{0}?tag={1}";

    // Unix errno values for "no space left" and "quota exceeded". On Unix .NET puts the
    // raw errno into IOException.HResult, so the Windows codes (112, 39) never appear there;
    // worse, 39 is ENOTEMPTY and 112 EHOSTDOWN on Linux, so they must not be tested on Unix.
    const int ENOSPC = 28;
    static readonly int EDQUOT = OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? 69 : 122;
    const int ERROR_HANDLE_DISK_FULL = 39;
    const int ERROR_DISK_FULL = 112;
    // Refusals to write: Unix EPERM, EACCES (normally already UnauthorizedAccessException) and
    // EROFS, which .NET leaves as a plain IOException; Windows access denied and write protect.
    const int EPERM = 1;
    const int EACCES = 13;
    const int EROFS = 30;
    const int ERROR_ACCESS_DENIED = 5;
    const int ERROR_WRITE_PROTECT = 19;

    static readonly UTF8Encoding Utf8NoBom = new(false);

    // Compact output; quotes escaped as \" and Base64's '+' and '/' kept as they are.
    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly Dictionary<string, List<DataSet>> cache = new(StringComparer.Ordinal);
    // Files whose stored text could not be read: kept aside before their first rewrite.
    static readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    static string? cacheFolder;

    /// <summary>
    /// Shows the native alert for a full disk (title, message). The platform layer hooks
    /// in here; while nothing is hooked the alert is logged as a warning.
    /// </summary>
    public static Action<string, string>? ShowAlert { get; set; }

    public static string GetFilePath(KorvuStorageFilename file) =>
        Path.Combine(Application.PersistentDataPath, file.ToString() + FileExtension);

    public static string GetBackupKey(KorvuStorageFilename file, string tag) =>
        string.Format(CultureInfo.InvariantCulture, BackupKeyFormat, file.ToString(), tag);

    /// <summary>Stores <paramref name="value"/> under <paramref name="tag"/>, replacing the first data set with that tag in place, and rewrites the file.</summary>
    public static void Save<T>(KorvuStorageFilename file, string tag, T value)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var list = GetListForSave(file);
        var data = JsonSerializer.Serialize(new ValueBox<T> { target = new[] { value } }, Json);
        var index = IndexOf(list, tag);
        if (index >= 0) list[index].data = data;
        else list.Add(new DataSet { tag = tag, data = data });
        WriteList(file, list);
    }

    /// <summary>The value under <paramref name="tag"/>; a missing tag is an error (test <see cref="Exists(KorvuStorageFilename, string)"/> first).</summary>
    public static T Load<T>(KorvuStorageFilename file, string tag)
    {
        var list = GetList(file);
        var index = IndexOf(list, tag);
        if (index < 0) throw new KeyNotFoundException($"{file}{FileExtension} holds no data set '{tag}'.");
        var box = JsonSerializer.Deserialize<ValueBox<T>>(list[index].data, Json);
        if (box?.target is not { Length: > 0 } target)
            throw new InvalidDataException($"The data set '{tag}' in {file}{FileExtension} holds no value.");
        return target[0];
    }

    public static T LoadOrDefault<T>(KorvuStorageFilename file, string tag, T defaultValue) =>
        Exists(file, tag) ? Load<T>(file, tag) : defaultValue;

    /// <summary>Whether the file exists on disk.</summary>
    public static bool Exists(KorvuStorageFilename file) => File.Exists(GetFilePath(file));

    /// <summary>Whether the file holds a data set with that tag.</summary>
    public static bool Exists(KorvuStorageFilename file, string tag) => IndexOf(GetList(file), tag) >= 0;

    /// <summary>Removes the first data set with that tag and rewrites the file; nothing happens when there is none.</summary>
    public static void Remove(KorvuStorageFilename file, string tag)
    {
        var list = GetList(file);
        var index = IndexOf(list, tag);
        if (index < 0) return;
        list.RemoveAt(index);
        WriteList(file, list);
    }

    /// <summary>Forgets every cached file; the next access reads each file again.</summary>
    public static void Reset()
    {
        cache.Clear();
        unreadable.Clear();
        cacheFolder = null;
    }

    public static void SaveBackup(KorvuStorageFilename file, string tag, string value)
    {
        PlayerPrefs.SetString(GetBackupKey(file, tag), value);
        PlayerPrefs.Save();
    }

    public static bool ExistsBackup(KorvuStorageFilename file, string tag) => PlayerPrefs.HasKey(GetBackupKey(file, tag));

    /// <summary>The backup string; a missing entry is an error (test <see cref="ExistsBackup"/> first).</summary>
    public static string LoadBackup(KorvuStorageFilename file, string tag)
    {
        var key = GetBackupKey(file, tag);
        if (!PlayerPrefs.HasKey(key)) throw new KeyNotFoundException($"No backup is stored under '{key}'.");
        return PlayerPrefs.GetString(key);
    }

    /// <summary>Saves to the file and then to the backup, whatever the file gave; the file's error, if any, is raised afterwards.</summary>
    public static void SaveAndBackup(KorvuStorageFilename file, string tag, string value)
    {
        ExceptionDispatchInfo? saveError = null;
        try
        {
            Save(file, tag, value);
        }
        catch (Exception ex)
        {
            saveError = ExceptionDispatchInfo.Capture(ex);
        }
        SaveBackup(file, tag, value);
        saveError?.Throw();
    }

    public static string LoadRawString(KorvuStorageFilename file) => File.ReadAllText(GetFilePath(file), Encoding.UTF8);

    /// <summary>Replaces the whole file; the cached list of that file is dropped so it is read again.</summary>
    public static void SaveRawString(KorvuStorageFilename file, string text)
    {
        EnsureCacheFolder();
        cache.Remove(file.ToString());
        Replace(file, text);
    }

    /// <summary>
    /// True, after showing the native alert (the error's message as title, the text of
    /// <paramref name="getDiskFullMessage"/> as message), when the error means the disk is
    /// full; any other error is raised again.
    /// </summary>
    public static bool IsDiskFull(Exception error, Func<string> getDiskFullMessage)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!IsDiskFullError(error))
        {
            ExceptionDispatchInfo.Capture(error).Throw();
        }
        var title = error.Message;
        var message = getDiskFullMessage();
        var alert = ShowAlert;
        if (alert is null) Debug.LogWarning("Disk full: " + title);
        else alert(title, message);
        return true;
    }

    /// <summary>
    /// Whether the error, or one it wraps, means the game may not write there: access denied,
    /// or a read-only disk or folder.
    /// </summary>
    public static bool IsAccessDeniedError(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is UnauthorizedAccessException) return true;
            if (e is not IOException) continue;
            int code = e.HResult;
            if (OperatingSystem.IsWindows())
            {
                int low = code & 0xFFFF;
                if (low == ERROR_ACCESS_DENIED || low == ERROR_WRITE_PROTECT) return true;
            }
            else if (code == EROFS || code == EACCES || code == EPERM)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the error, or one it wraps, is a disk-full error of this operating system.</summary>
    public static bool IsDiskFullError(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            int code = e.HResult;
            if (OperatingSystem.IsWindows())
            {
                int low = code & 0xFFFF;
                if (low == ERROR_DISK_FULL || low == ERROR_HANDLE_DISK_FULL) return true;
            }
            else if (e is IOException && (code == ENOSPC || code == EDQUOT))
            {
                return true;
            }
        }
        return false;
    }

    static List<DataSet> GetList(KorvuStorageFilename file)
    {
        EnsureCacheFolder();
        var name = file.ToString();
        if (cache.TryGetValue(name, out var list)) return list;
        var path = GetFilePath(file);
        // A file other than the settings is not cached as empty when it fails: every later access
        // reads it again and fails the same way, so no check mistakes a broken file for a missing one.
        try
        {
            AtomicFile.CleanLeftovers(path);
            list = File.Exists(path) ? Parse(File.ReadAllText(path, Encoding.UTF8), file) : new List<DataSet>();
            cache[name] = list;
            return list;
        }
        catch (Exception ex) when (file == KorvuStorageFilename.Settings_Data)
        {
            Debug.LogWarning($"{name}{FileExtension} could not be read ({ex.GetType().Name}); using default settings.");
            return StartOver(name);
        }
    }

    // A save into a file that cannot be read replaces it with a fresh file (kept aside first).
    static List<DataSet> GetListForSave(KorvuStorageFilename file)
    {
        try
        {
            return GetList(file);
        }
        catch (Exception ex)
        {
            Debug.Log($"{file}{FileExtension} could not be read ({ex.GetType().Name}); this save starts a fresh file.");
            return StartOver(file.ToString());
        }
    }

    static List<DataSet> StartOver(string name)
    {
        var list = new List<DataSet>();
        cache[name] = list;
        unreadable.Add(name);
        return list;
    }

    static List<DataSet> Parse(string text, KorvuStorageFilename file)
    {
        // Every member must be there: a damaged name would otherwise read as an empty file or
        // an empty value, and the next save would drop the text it hides.
        var stored = JsonSerializer.Deserialize<StoredFileText>(text, Json)
            ?? throw new InvalidDataException($"{file}{FileExtension} holds no object.");
        var sets = stored.target ?? throw new InvalidDataException($"{file}{FileExtension} holds no data set list.");
        var list = new List<DataSet>(sets.Count);
        foreach (var d in sets)
        {
            if (d?.tag is null || d.data is null)
                throw new InvalidDataException($"{file}{FileExtension} holds an incomplete data set.");
            list.Add(new DataSet { tag = d.tag, data = d.data });
        }
        return list;
    }

    static void WriteList(KorvuStorageFilename file, List<DataSet> list)
    {
        var text = JsonSerializer.Serialize(new StoredFile { target = list }, Json);
        Replace(file, text);
    }

    // The only way a file's text is replaced: a file that could not be read is kept aside first,
    // and when that fails the file stays and the save fails.
    static void Replace(KorvuStorageFilename file, string text)
    {
        var name = file.ToString();
        var path = GetFilePath(file);
        if (unreadable.Contains(name))
        {
            if (File.Exists(path))
            {
                var kept = AtomicFile.KeepAside(path);
                Debug.LogWarning($"{name}{FileExtension} could not be read; it is kept as {kept} before this save replaces it.");
            }
            unreadable.Remove(name);
        }
        AtomicFile.WriteAllText(path, text);
    }

    static int IndexOf(List<DataSet> list, string tag)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].tag, tag, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    // Files of one data folder only: a host that moves the folder (tests, --data-dir) must
    // not see the lists of the previous one.
    static void EnsureCacheFolder()
    {
        var folder = Application.PersistentDataPath;
        if (cacheFolder == folder) return;
        cache.Clear();
        unreadable.Clear();
        cacheFolder = folder;
    }

    sealed class StoredFile
    {
        public List<DataSet>? target;
    }

    // The file as read: what is missing stays null.
    sealed class StoredFileText
    {
        public List<StoredDataSet?>? target = null;
    }

    sealed class StoredDataSet
    {
        public string? tag = null;
        public string? data = null;
    }

    sealed class ValueBox<T>
    {
        public T[]? target;
    }
}
