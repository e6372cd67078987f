using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// For developers: opens the apartment with some rooms finished (coins waiting since an hour and a
/// half) and a round's blocks handed to it, to look at a tall building or a hand-off without playing.
/// </summary>
public static class ApartmentPreview
{
    /// <summary>What a developer can ask to see once the apartment is up.</summary>
    public enum View
    {
        /// <summary>The apartment as it opens.</summary>
        Opening,
        /// <summary>Scrolled up to the top of the building.</summary>
        Top,
        /// <summary>The coin bag's dialog.</summary>
        Coins,
    }

    /// <summary>Finished rooms and blocks handed off, asked for on the command line; applied when the apartment opens.</summary>
    public static (int rooms, int blocks)? pending;
    public static View view;

    /// <summary>Reads "top" or "coins" (any letter case); false for other words.</summary>
    public static bool TryParseView(string word, out View parsed)
    {
        switch (word.Trim().ToLowerInvariant())
        {
            case "top": parsed = View.Top; return true;
            case "coins": parsed = View.Coins; return true;
            default: parsed = View.Opening; return false;
        }
    }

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
        if (view == View.Opening) return;
        var go = new GameObject("ApartmentPreview");
        SceneManager.DontDestroyOnLoad(go);
        go.AddComponent<ApartmentPreviewView>().view = view;
    }
}

/// <summary>Waits for the apartment to be up and shows what the developer asked for, once.</summary>
public sealed class ApartmentPreviewView : Behaviour
{
    // ---- set in the scene ----
    public ApartmentPreview.View view;

    protected override void Update()
    {
        if (!ApartmentManager.ExistsInstance || ApartmentManager.Instance is not { } manager || manager.apartmentTouchManager is not { isEnable: true } touch) return;
        if (view == ApartmentPreview.View.Top) touch.Initialize(touch.ScrollMax, touch.ScrollMax);
        else if (manager.rewardButon is { } bag && bag.GameObject.ActiveInHierarchy) manager.OnRewardButton();
        else return;
        Destroy(GameObject);
    }
}
