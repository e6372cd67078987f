using Tofu.Engine;
using Tofu.Publisher;

namespace Tofu.Game;

/// <summary>The publisher's event table as the bridge reads it: the master table "TalvekEventData".</summary>
public static class TalvekEventTable
{
    /// <summary>Makes the master table the bridge's source (again, so that a new run reads it afresh).</summary>
    public static void Install() => TalvekEventDataManager.TableSource = Load;

    /// <summary>The table's rows; a table that cannot be read is a warning, and the bridge asks again later.</summary>
    public static IReadOnlyList<TalvekEventData>? Load()
    {
        try
        {
            return SpreadsheetDataManager.GetBaseDataList<TalvekEventData>(Const.TalvekEventDataSheet);
        }
        catch (MasterDataException ex)
        {
            Debug.LogWarning(ex.Message + " Game events are not reported.");
            return null;
        }
    }
}
