using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Presents one earned collectible with the way it was earned, and a button that runs the caller's
/// advertisement action. On success the item jumps and is stamped as the player's; a failed
/// advertisement leaves the dialog as it was. Closing asks the caller's close action whether the
/// caller changes the scene itself (then the dialog's scene is left to that change).
/// </summary>
public sealed class GetRewardDialogManager : DialogManagerParent, IOfferDialog
{
    public const string AvatarDataTag = "GetRewardDialogAvatarData";
    public const string AdCallbackTag = "GetRewardDialogAdCallback";
    public const string CallbackTag = "GetRewardDialogCallback";

    public const string ShowEvent = "IAA_RV_Show_Skin_Get";
    public const string ClickEvent = "IAA_RV_Click_Skin_Get";
    public const string BuyEvent = "IAA_RV_Buy_Skin_Get";
    public const string BuyAllEvent = "IAA_RV_BuyAll";

    // ---- set in the scene ----
    public Text? nameText;
    public Text? acquisitionConditionText;
    public Transform? iconPivot;
    public Animator? animator;
    public Button? adButton;
    public Button? closeButton;

    // ---- run time ----
    public AvatarData? avatarData;
    Action<Action<bool>>? adCallback;
    bool waitingForAd;
    bool adFailed;
    bool got;

    /// <summary>
    /// Queues the dialog on the overlap queue. <paramref name="adCallback"/> runs the advertisement
    /// and answers its result; <paramref name="callback"/> runs once the dialog has gone and answers
    /// true when the caller changes the scene itself.
    /// </summary>
    public static void ShowDialog(AvatarData avatarData, Action<Action<bool>> adCallback, Func<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        ArgumentNullException.ThrowIfNull(adCallback);
        ArgumentNullException.ThrowIfNull(callback);
        OverwrapDialogManager.ShowDialogScene(GameScenes.GetRewardDialog, () =>
        {
            LocalCacheManager.Save(AvatarDataTag, avatarData);
            LocalCacheManager.Save(AdCallbackTag, adCallback);
            LocalCacheManager.Save(CallbackTag, callback);
        }, OverwrapDialogCategory.Other);
    }

    /// <summary>A video that did not pay is not asked for again: the player closes the offer.</summary>
    public Button? NextChoice => isHiding || waitingForAd ? null : got || adFailed ? closeButton : adButton;

    /// <summary>The success animation has begun (or played): the item is the player's.</summary>
    public bool Got => got;

    protected override void Awake()
    {
        base.Awake();
        avatarData = LoadArgument<AvatarData>(AvatarDataTag);
        adCallback = LoadArgument<Action<Action<bool>>>(AdCallbackTag);
        if (avatarData is not null)
        {
            if (nameText is not null) nameText.text = avatarData.Name;
            if (acquisitionConditionText is not null) acquisitionConditionText.text = avatarData.AcquisitionConditionText;
            if (iconPivot is not null) RewardDialogParts.ShowItem(iconPivot, avatarData, false);
        }
        GameEvents.Log(ShowEvent);
        OfferDialogs.Add(this);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The advertisement button.</summary>
    public void OnAd()
    {
        if (isHiding || got || waitingForAd || adCallback is null) return;
        GameEvents.Log(ClickEvent);
        waitingForAd = true;
        adCallback(OnAdResult);
    }

    void OnAdResult(bool success)
    {
        waitingForAd = false;
        if (!success) adFailed = true;
        if (!success || got || !EngineObject.Exists(this)) return;
        got = true;
        GameEvents.Log(BuyEvent);
        GameEvents.Log(BuyAllEvent);
        animator?.SetTrigger(RewardDialogParts.GetTrigger);
    }

    /// <summary>The close control.</summary>
    public void OnClose()
    {
        if (isHiding) return;
        HideByBackAction();
    }

    protected override void OnDestroy()
    {
        OfferDialogs.Remove(this);
        base.OnDestroy();
    }

    protected override void OnHided()
    {
        void Close()
        {
            bool keepScene = false;
            if (LoadArgument<Func<bool>>(CallbackTag) is { } callback)
            {
                try { keepScene = callback(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            OverwrapDialogManager.HideDialog();
            if (!keepScene && TransitionManager.ExistsInstance) TransitionManager.Instance!.UnloadScene(GameScenes.GetRewardDialog);
        }

        if (this.CallWaitForOneFrame(Close) is null) Close();
    }
}
