using System.Globalization;

namespace Tofu.Publisher;

/// <summary>
/// Finds the publisher's record of a game event in the master table "TalvekEventData": by name,
/// by id, or for a mission stage. Each lookup answers the first matching row, or null.
/// </summary>
public static class TalvekEventDataManager
{
    public const string StageStartPrefix = "Challenge_Space_Start_";
    public const string StageFinishPrefix = "Challenge_Space_Finish_";
    public const string StageFailedPrefix = "Challenge_Space_Failed_";

    static Func<IReadOnlyList<TalvekEventData>?>? tableSource;
    static IReadOnlyList<TalvekEventData>? table;

    /// <summary>
    /// Where the table's rows come from (the game's master tables). The rows are read on the first
    /// lookup and kept; null answered by the source (a table that cannot be read) is tried again later.
    /// </summary>
    public static Func<IReadOnlyList<TalvekEventData>?>? TableSource
    {
        get => tableSource;
        set
        {
            tableSource = value;
            table = null;
        }
    }

    static IReadOnlyList<TalvekEventData> Table
    {
        get
        {
            if (table is not null) return table;
            var rows = tableSource?.Invoke();
            if (rows is null) return Array.Empty<TalvekEventData>();
            return table = rows;
        }
    }

    public static TalvekEventData? GetEventDataByEventName(string? eventName)
    {
        if (eventName is null) return null;
        var rows = Table;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] is { } r && string.Equals(r.eventName, eventName, StringComparison.Ordinal)) return r;
        return null;
    }

    public static TalvekEventData? GetEventDataById(int id)
    {
        var rows = Table;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] is { } r && r.id == id) return r;
        return null;
    }

    public static TalvekEventData? GetStageStartEventData(int stage) => GetEventDataByEventName(StageEventName(StageStartPrefix, stage));
    public static TalvekEventData? GetStageFinishEventData(int stage) => GetEventDataByEventName(StageEventName(StageFinishPrefix, stage));
    public static TalvekEventData? GetStageFailedEventData(int stage) => GetEventDataByEventName(StageEventName(StageFailedPrefix, stage));

    /// <summary>A mission stage's event name: the prefix followed by the stage number in decimal.</summary>
    public static string StageEventName(string prefix, int stage) => prefix + stage.ToString(CultureInfo.InvariantCulture);
}
