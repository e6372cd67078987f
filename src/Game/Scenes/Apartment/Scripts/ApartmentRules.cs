using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The building's rules on the player record, shared by the apartment, its coin dialog and the
/// title's badge: which rooms exist, how handed-off blocks fill them, and the coins the finished
/// rooms have made.
/// </summary>
public static class ApartmentRules
{
    /// <summary>The rooms of the building, in the order they are built (empty when the table cannot be read).</summary>
    public static List<ApartmentData> Rows()
    {
        try
        {
            return SpreadsheetDataManager.GetBaseDataList<ApartmentData>(Const.ApartmentDataSheet);
        }
        catch (MasterDataException ex)
        {
            Debug.LogWarning("ApartmentRules: the apartment table cannot be read; there are no rooms. " + ex.Message);
            return new List<ApartmentData>();
        }
    }

    public static ApartmentData? RowOf(IReadOnlyList<ApartmentData> rows, int id)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].id == id) return rows[i];
        return null;
    }

    public static bool IsComplete(ApartmentData row, ApartmentRoomData room) => room.stackedCount >= row.requiredStackObjectCount;

    /// <summary>The rows with no record yet, in table order.</summary>
    public static List<ApartmentData> Unconstructed(IReadOnlyList<ApartmentData> rows, GameData record)
    {
        var list = new List<ApartmentData>();
        foreach (var row in rows)
            if (!HasRecord(record, row.id)) list.Add(row);
        return list;
    }

    static bool HasRecord(GameData record, int id)
    {
        foreach (var r in record.apartmentRoomDataList)
            if (r.apartmentDataId == id) return true;
        return false;
    }

    /// <summary>Index in the record's list of the room under construction (the first incomplete one the table knows); −1 for none.</summary>
    public static int UnderConstruction(IReadOnlyList<ApartmentData> rows, GameData record)
    {
        var list = record.apartmentRoomDataList;
        for (int i = 0; i < list.Count; i++)
            if (RowOf(rows, list[i].apartmentDataId) is { } row && !IsComplete(row, list[i])) return i;
        return -1;
    }

    /// <summary>Every row has a record and every record the table knows is complete: rounds no longer come here.</summary>
    public static bool IsBuildingComplete(IReadOnlyList<ApartmentData> rows, GameData record) =>
        rows.Count > 0 && Unconstructed(rows, record).Count == 0 && UnderConstruction(rows, record) < 0;

    /// <summary>Appends the record of the first row without one; null when every row has one.</summary>
    public static ApartmentRoomData? AddNextRoom(IReadOnlyList<ApartmentData> rows, GameData record)
    {
        foreach (var row in rows)
        {
            if (HasRecord(record, row.id)) continue;
            var room = new ApartmentRoomData { apartmentDataId = row.id };
            record.apartmentRoomDataList.Add(room);
            return room;
        }
        return null;
    }

    /// <summary>
    /// Makes sure a room is being built when one can be: a record for the first row when there is
    /// none, or for the next row when every recorded room is complete.
    /// </summary>
    public static void EnsureRoomUnderConstruction(IReadOnlyList<ApartmentData> rows, GameData record)
    {
        if (UnderConstruction(rows, record) >= 0) return;
        AddNextRoom(rows, record);
    }

    /// <summary>
    /// Puts <paramref name="count"/> blocks into the room under construction: each room takes what it
    /// still needs, the rest starts the next room, and what is left once the last room is full is
    /// dropped. Every room that gets blocks starts its coins anew. Answers the index of the first room
    /// that got blocks (−1 when there was none to fill).
    /// </summary>
    public static int Distribute(IReadOnlyList<ApartmentData> rows, GameData record, int count)
    {
        EnsureRoomUnderConstruction(rows, record);
        int first = UnderConstruction(rows, record);
        if (first < 0) return -1;
        int index = first;
        long a = Math.Max(0, count);
        while (true)
        {
            var room = record.apartmentRoomDataList[index];
            var row = RowOf(rows, room.apartmentDataId)!;
            int required = row.requiredStackObjectCount;
            a += room.stackedCount;
            room.stackedCount = (int)Math.Min(a, required);
            room.ResetReward();
            a -= required;
            if (!IsComplete(row, room)) break;
            // A completed room hands over to the next one even with nothing left for it.
            if (AddNextRoom(rows, record) is null || a <= 0) break;
            index = UnderConstruction(rows, record);
            if (index < 0) break;
        }
        return first;
    }

    /// <summary>
    /// Mends what a record can hold that the rules never make: a room's count below 0, or above what
    /// the room needs (the extra goes on into the next rooms, as a hand-off would carry it), and
    /// rooms the table does not know (kept as they are, so nothing is lost should the table know
    /// them again, but neither built nor paid). Each kind of repair is reported once.
    /// </summary>
    public static void Repair(IReadOnlyList<ApartmentData> rows, GameData record)
    {
        var list = record.apartmentRoomDataList;
        int carried = 0;
        bool negative = false, unknown = false;
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var room = list[i];
            if (room is null)
            {
                list.RemoveAt(i--);
                continue;
            }
            if (room.stackedCount < 0)
            {
                room.stackedCount = 0;
                negative = true;
            }
            var row = RowOf(rows, room.apartmentDataId);
            if (row is null || !seen.Add(room.apartmentDataId))
            {
                unknown = true;
                continue;
            }
            if (room.stackedCount > row.requiredStackObjectCount)
            {
                carried += room.stackedCount - row.requiredStackObjectCount;
                room.stackedCount = row.requiredStackObjectCount;
            }
        }
        if (negative) Debug.LogWarning("Apartment: a room's block count was below 0; it is 0 now.");
        if (unknown) Debug.LogWarning("Apartment: the record holds rooms the apartment table does not know (or twice); they are kept but not shown.");
        if (carried > 0)
        {
            Debug.LogWarning($"Apartment: rooms held {carried} blocks more than they need; they go on into the next rooms.");
            // Carried into the rooms after the full ones, without starting their coins anew.
            long a = carried;
            while (a > 0)
            {
                EnsureRoomUnderConstruction(rows, record);
                int index = UnderConstruction(rows, record);
                if (index < 0) break;
                var room = list[index];
                var row = RowOf(rows, room.apartmentDataId)!;
                long take = Math.Min(a, row.requiredStackObjectCount - room.stackedCount);
                room.stackedCount += (int)take;
                if (IsComplete(row, room)) room.ResetReward();
                a -= take;
            }
        }
    }

    // ------------------------------------------------------------------ coins

    /// <summary>
    /// Seconds a room has produced for: from its last collection to now, never below 0 (a clock set
    /// back pays nothing and takes nothing) nor beyond its cap.
    /// </summary>
    public static float ProducingSeconds(ApartmentData row, ApartmentRoomData room, DateTime now)
    {
        float s = room.TotalSeconds(now);
        if (!(s > 0f)) return 0f;
        return MathF.Min(s, row.rewardMaxTime);
    }

    /// <summary>Coins a complete room has made by <paramref name="now"/>: whole steps up to its cap; 0 for an incomplete room.</summary>
    public static int RoomCoins(ApartmentData row, ApartmentRoomData room, DateTime now)
    {
        if (!IsComplete(row, room) || !(row.rewardInterval > 0f)) return 0;
        float steps = MathF.Floor(ProducingSeconds(row, room, now) / row.rewardInterval);
        double coins = Math.Truncate((double)row.rewardValue * steps);
        return coins >= int.MaxValue ? int.MaxValue : coins <= 0 ? 0 : (int)coins;
    }

    /// <summary>The coins waiting in every complete room.</summary>
    public static int TotalCoins(IReadOnlyList<ApartmentData> rows, GameData record, DateTime now)
    {
        long total = 0;
        foreach (var room in record.apartmentRoomDataList)
            if (RowOf(rows, room.apartmentDataId) is { } row) total += RoomCoins(row, room, now);
        return (int)Math.Min(total, int.MaxValue);
    }

    public static int TotalCoins(GameData record) => TotalCoins(Rows(), record, Clock.UtcNow);

    /// <summary>Takes the coins waiting: every complete room starts making coins from now.</summary>
    public static int Collect(IReadOnlyList<ApartmentData> rows, GameData record)
    {
        var now = Clock.UtcNow;
        int total = TotalCoins(rows, record, now);
        foreach (var room in record.apartmentRoomDataList)
            if (RowOf(rows, room.apartmentDataId) is { } row && IsComplete(row, room)) room.ResetReward();
        return total;
    }

    public static bool AnyRoomComplete(IReadOnlyList<ApartmentData> rows, GameData record)
    {
        foreach (var room in record.apartmentRoomDataList)
            if (RowOf(rows, room.apartmentDataId) is { } row && IsComplete(row, room)) return true;
        return false;
    }

    /// <summary>Whether the blocks of a round go to the apartment: some were landed and a room is still to be built.</summary>
    public static bool TakesBlocks(IReadOnlyList<ApartmentData> rows, GameData record, int landed) =>
        landed > 0 && rows.Count > 0 && !IsBuildingComplete(rows, record);
}
