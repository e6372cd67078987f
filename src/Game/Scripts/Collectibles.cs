using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The collectibles of the "AvatarData" table that the game can use: rows with a known category and
/// condition, in table order. A row with an unknown category or condition is left out with one
/// warning; an id the player record claims that is no longer in the table is ignored here (the
/// record keeps it) with one warning.
/// </summary>
public static class Collectibles
{
    static List<AvatarData>? source;
    static readonly List<AvatarData> usable = new();
    static readonly Dictionary<int, AvatarData> byId = new();
    static readonly HashSet<int> warnedUnknownIds = new();

    /// <summary>Every usable collectible, in table order; empty when the table cannot be read.</summary>
    public static IReadOnlyList<AvatarData> All
    {
        get
        {
            Refresh();
            return usable;
        }
    }

    /// <summary>The usable collectible with that id, or none.</summary>
    public static AvatarData? Find(int id)
    {
        Refresh();
        return byId.TryGetValue(id, out var a) ? a : null;
    }

    /// <summary>
    /// The collectible with an id the player record holds; none, with one warning per id, when the
    /// table no longer has it.
    /// </summary>
    public static AvatarData? FindOwned(int id)
    {
        var a = Find(id);
        if (a is null && warnedUnknownIds.Add(id))
            Debug.LogWarning($"Collectibles: the player record holds item {id}, which is not in the {Const.AvatarDataSheet} table; it is ignored and kept in the record.");
        return a;
    }

    /// <summary>The usable collectibles of a condition, in table order.</summary>
    public static List<AvatarData> OfCondition(AcquisitionCondition condition)
    {
        var list = new List<AvatarData>();
        foreach (var a in All)
            if (a.Condition == condition) list.Add(a);
        return list;
    }

    /// <summary>Whether the row can be used: its category and condition are ones the game knows.</summary>
    public static bool IsUsable(AvatarData a) =>
        a.Category is >= AvatarCategory.Avatar and <= AvatarCategory.StackObject && a.Condition.IsKnown();

    /// <summary>Forgets the filtered table and the warnings given (a new run, or a test).</summary>
    public static void Reset()
    {
        source = null;
        usable.Clear();
        byId.Clear();
        warnedUnknownIds.Clear();
    }

    static void Refresh()
    {
        List<AvatarData> table;
        try
        {
            table = SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet);
        }
        catch (MasterDataException ex)
        {
            if (!unreadable) Debug.LogError("Collectibles: " + ex.Message);
            unreadable = true;
            source = null;
            usable.Clear();
            byId.Clear();
            return;
        }
        unreadable = false;
        if (SameRows(table)) return;
        source = table;
        usable.Clear();
        byId.Clear();
        for (int i = 0; i < table.Count; i++)
        {
            var a = table[i];
            if (a is null) continue;
            if (!IsUsable(a))
            {
                Debug.LogWarning($"Collectibles: {Const.AvatarDataSheet} row {i + 1} (id {a.id}) has category {a.category} and condition {a.acquisitionCondition}; one of them is unknown, so the row is skipped.");
                continue;
            }
            if (!byId.TryAdd(a.id, a))
            {
                Debug.LogWarning($"Collectibles: {Const.AvatarDataSheet} row {i + 1} repeats id {a.id}; the row is skipped.");
                continue;
            }
            usable.Add(a);
        }
    }

    // The loader hands out a new list of the same cached records: the same records mean the same table.
    static bool SameRows(List<AvatarData> table)
    {
        if (source is null || source.Count != table.Count) return false;
        for (int i = 0; i < table.Count; i++)
            if (!ReferenceEquals(source[i], table[i])) return false;
        return true;
    }

    static bool unreadable;
}
