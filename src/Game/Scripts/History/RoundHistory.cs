using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>One finished round as the history keeps it.</summary>
public sealed class RoundRecord
{
    /// <summary>When the round ended, UTC ("o" format).</summary>
    public string date = "";
    /// <summary>The local day it was played, "yyyy-MM-dd" (the day it is summed under).</summary>
    public string day = "";
    public int score;
    public int just;
    public int landed;
    public int coins;
}

/// <summary>All rounds of one local day, summed.</summary>
public sealed class DayRecord
{
    /// <summary>The local day, "yyyy-MM-dd".</summary>
    public string day = "";
    public int rounds;
    public int best;
    public int just;
    public int landed;
    public int coins;
}

/// <summary>The stored form of history.json.</summary>
public sealed class HistoryFile
{
    public int version = RoundHistory.FormatVersion;
    public List<RoundRecord> rounds = new();
    public List<DayRecord> days = new();
}

/// <summary>
/// The player's round history in its own file beside the record: the last rounds in full and
/// a sum per day. A broken file is kept aside and the history starts again; a file written by a
/// newer game is left as it is and nothing is written over it while this game runs.
/// </summary>
public static class RoundHistory
{
    public const string FileName = "history.json";
    public const int FormatVersion = 1;
    public const int MaxRounds = 100;
    public const int MaxDays = 400;

    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    static HistoryFile? cache;
    static string? cacheFolder;
    static bool readOnly;
    // A folder that refuses the file refuses it every round: said once per session.
    static bool saveFailureLogged;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The history; the first access (or the first in another data folder) reads the file.</summary>
    public static HistoryFile Current
    {
        get
        {
            if (cache is null || cacheFolder != Application.PersistentDataPath) Load();
            return cache!;
        }
    }

    /// <summary>A file from a newer game was found: the history is shown but never written.</summary>
    public static bool IsReadOnly
    {
        get { _ = Current; return readOnly; }
    }

    /// <summary>Forgets what was read, so the next access reads the file again.</summary>
    public static void Reset()
    {
        cache = null;
        cacheFolder = null;
        readOnly = false;
        saveFailureLogged = false;
    }

    static void Load()
    {
        cacheFolder = Application.PersistentDataPath;
        readOnly = false;
        cache = new HistoryFile();
        var path = FilePath;
        AtomicFile.CleanLeftovers(path);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (locked, no rights): keep it untouched rather than start over it.
            readOnly = true;
            Debug.LogWarning("RoundHistory: " + FileName + " could not be read (" + ex.Message + "); this session keeps no history.");
            return;
        }
        HistoryFile? read = null;
        string? fault = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) fault = "it is not a history";
            else if (doc.RootElement.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number
                     && v.TryGetInt32(out int version) && version > FormatVersion)
            {
                readOnly = true;
                Debug.LogWarning("RoundHistory: " + FileName + " was written by a newer version of the game (format "
                    + version.ToString(CultureInfo.InvariantCulture) + "); it is left as it is and this session keeps no history.");
                return;
            }
            else read = doc.RootElement.Deserialize<HistoryFile>(Json);
        }
        catch (JsonException ex) { fault = ex.Message; }
        if (read is not null && fault is null) fault = Validate(read);
        if (fault is null && read is not null)
        {
            cache = read;
            return;
        }
        try
        {
            var kept = AtomicFile.KeepAside(path);
            Debug.LogWarning("RoundHistory: " + FileName + " is broken (" + fault + "); kept as " + Path.GetFileName(kept) + ", the history starts again.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            readOnly = true;
            Debug.LogWarning("RoundHistory: " + FileName + " is broken (" + fault + ") and could not be kept aside (" + ex.Message + "); this session keeps no history.");
        }
    }

    static string? Validate(HistoryFile h)
    {
        if (h.version < 1) return "no format version";
        if (h.rounds is null || h.days is null) return "rounds or days missing";
        foreach (var r in h.rounds)
        {
            if (r is null || r.date is null || !DateTime.TryParse(r.date, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
                return "a round without a date";
            if (r.score < 0 || r.just < 0 || r.landed < 0 || r.coins < 0 || r.just > r.landed) return "a round with impossible counts";
        }
        foreach (var d in h.days)
        {
            if (d is null || d.day is null || !DateTime.TryParseExact(d.day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                return "a day without a date";
            if (d.rounds < 0 || d.best < 0 || d.just < 0 || d.landed < 0 || d.coins < 0) return "a day with impossible counts";
        }
        return null;
    }

    /// <summary>Adds a finished round and saves; a failed save is logged and the game goes on.</summary>
    public static void Append(int score, int just, int landed, int coins)
    {
        var h = Current;
        if (readOnly) return;
        var utc = Clock.UtcNow;
        string dayKey = Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        h.rounds.Add(new RoundRecord
        {
            date = utc.ToString("o", CultureInfo.InvariantCulture),
            day = dayKey,
            score = score,
            just = just,
            landed = landed,
            coins = coins,
        });
        if (h.rounds.Count > MaxRounds) h.rounds.RemoveRange(0, h.rounds.Count - MaxRounds);
        DayRecord? day = null;
        for (int i = h.days.Count - 1; i >= 0 && day is null; i--) if (h.days[i].day == dayKey) day = h.days[i];
        if (day is null)
        {
            day = new DayRecord { day = dayKey };
            h.days.Add(day);
            // A clock set back may add an earlier day after a later one; the charts read days in order.
            h.days.Sort(static (a, b) => string.CompareOrdinal(a.day, b.day));
            if (h.days.Count > MaxDays) h.days.RemoveRange(0, h.days.Count - MaxDays);
        }
        day.rounds++;
        day.best = Math.Max(day.best, score);
        day.just += just;
        day.landed += landed;
        day.coins += coins;
        Save();
    }

    static void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(cache!, Json));
            saveFailureLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (saveFailureLogged) return;
            saveFailureLogged = true;
            Debug.LogWarning("RoundHistory: " + FileName + " could not be saved (" + ex.Message + "); the rounds are kept until it can be.");
        }
    }
}
