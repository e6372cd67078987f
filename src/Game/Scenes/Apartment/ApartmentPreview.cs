using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// For developers: opens the apartment with some rooms finished (coins waiting since an hour and a
/// half) and a round's blocks handed to it, to look at a tall building or a hand-off without playing.
/// </summary>
public static class ApartmentPreview
{
    /// <summary>Finished rooms and blocks handed off, asked for on the command line; applied when the apartment opens.</summary>
    public static (int rooms, int blocks)? pending;

    /// <summary>Seconds of coin production the finished rooms of a preview have behind them.</summary>
    public const double WaitingSeconds = 5400;

    public static void Apply()
    {
        if (pending is not { } p) return;
        pending = null;
        var rows = ApartmentRules.Rows();
        var record = GameDataManager.GameData;
        record.apartmentRoomDataList.Clear();
        var since = TimeStamp.FromUtc(Clock.UtcNow.AddSeconds(-WaitingSeconds));
        for (int i = 0; i < Math.Min(p.rooms, rows.Count); i++)
            record.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = rows[i].id, stackedCount = rows[i].requiredStackObjectCount, lastRewardTime = since });
        GameDataManager.SaveGameData();
        if (p.blocks > 0) LocalCacheManager.Save(Const.StackedObjectCountTag, p.blocks);
    }
}
