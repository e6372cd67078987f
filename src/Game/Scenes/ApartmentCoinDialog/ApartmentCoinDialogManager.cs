using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The coins the finished rooms have made, and the same doubled for a video: collect either way,
/// or close. The figures follow the rooms while the dialog is open. A failed video leaves it open
/// as it was. Once it has begun to hide, its buttons do nothing.
/// </summary>
public sealed class ApartmentCoinDialogManager : DialogManagerParent, IOfferDialog
{
    public const string RewardCallbackTag = "ApartmentCoinDialogRewardCallback";
    public const string AdCallbackTag = "ApartmentCoinDialogAdCallback";
    public const string CallbackTag = "ApartmentCoinDialogCallback";
    public const string ShowEvent = "IAA_RV_Show_mansion_coin";
    public const string NormalClickEvent = "Normal_Click_mansion_coin";
    public const string InterstitialShowAllEvent = "IAA_IS_ShowAll";

    // ---- set in the scene ----
    public Text? rewardText;
    public Text? adRewardText;
    public Button? rewardButton;
    public Button? adRewardButton;

    // ---- run time ----
    readonly List<(ApartmentData row, ApartmentRoomData room)> rooms = new(8);
    List<ApartmentData> rows = new();
    TimedCall? refreshCoroutine;
    bool waitingForAd;
    int shownTotal = -1;

    /// <summary>The coins a plain collect takes now, as shown.</summary>
    public int ShownTotal => shownTotal;

    /// <summary>The bot takes its coins doubled, as a player who watches every video would.</summary>
    public Button? NextChoice => isHiding || waitingForAd ? null : adRewardButton;

    /// <summary>
    /// Queues the dialog. <paramref name="rewardCallback"/> collects and answers the coins;
    /// <paramref name="adCallback"/> runs the video and answers the coins collected (0 when it was
    /// not watched); <paramref name="callback"/> runs once the dialog has gone.
    /// </summary>
    public static void ShowDialog(Func<int> rewardCallback, Action<Action<int>> adCallback, Action callback)
    {
        ArgumentNullException.ThrowIfNull(rewardCallback);
        ArgumentNullException.ThrowIfNull(adCallback);
        ArgumentNullException.ThrowIfNull(callback);
        GameEvents.Log(ShowEvent);
        DialogManager.ShowDialogScene(GameScenes.ApartmentCoinDialog, () =>
        {
            LocalCacheManager.Save(RewardCallbackTag, rewardCallback);
            LocalCacheManager.Save(AdCallbackTag, adCallback);
            LocalCacheManager.Save(CallbackTag, callback);
        }, DialogCategory.Other);
    }

    protected override void Awake()
    {
        base.Awake();
        rows = ApartmentRules.Rows();
        Refresh();
        refreshCoroutine = this.CallTimer(float.MaxValue, 1f, _ => Refresh());
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
        OfferDialogs.Add(this);
    }

    protected override void OnDestroy()
    {
        OfferDialogs.Remove(this);
        base.OnDestroy();
    }

    /// <summary>The figures now: the rooms are paired with their rows anew each time.</summary>
    public void Refresh()
    {
        var now = Clock.UtcNow;
        rooms.Clear();
        foreach (var room in GameDataManager.GameData.apartmentRoomDataList)
            if (ApartmentRules.RowOf(rows, room.apartmentDataId) is { } row && ApartmentRules.IsComplete(row, room))
                rooms.Add((row, room));
        long total = 0;
        foreach (var (row, room) in rooms) total += ApartmentRules.RoomCoins(row, room, now);
        int coins = (int)Math.Min(total, int.MaxValue);
        if (coins == shownTotal) return;
        shownTotal = coins;
        if (rewardText is not null) rewardText.text = NumberText.Of(coins);
        if (adRewardText is not null) adRewardText.text = NumberText.Of((int)Math.Min(Const.ApartmentAdRewardMagnification * (double)coins, int.MaxValue));
    }

    /// <summary>Plain collect.</summary>
    public void OnReward()
    {
        if (isHiding || waitingForAd) return;
        if (LoadArgument<Func<int>>(RewardCallbackTag) is { } collect)
        {
            try { _ = collect(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        HideByBackAction();
        GameEvents.Log(NormalClickEvent);
        GameEvents.Log(InterstitialShowAllEvent);
        if (AdManager.ExistsInstance) AdManager.Instance!.ShowInterstitial();
    }

    /// <summary>Doubled collect: closes once the video paid, stays open when it did not.</summary>
    public void OnAdReward()
    {
        if (isHiding || waitingForAd) return;
        if (LoadArgument<Action<Action<int>>>(AdCallbackTag) is not { } ad) return;
        waitingForAd = true;
        ad(result =>
        {
            waitingForAd = false;
            if (result > 0 && EngineObject.Exists(this)) HideByBackAction();
        });
    }

    /// <summary>The close control.</summary>
    public void OnHide()
    {
        if (isHiding || waitingForAd) return;
        HideByBackAction();
    }

    protected override void OnHided()
    {
        this.SafeStopCoroutine(refreshCoroutine);
        CloseAfterHide(DialogManager.HideDialog, GameScenes.ApartmentCoinDialog, CallbackTag);
    }
}
