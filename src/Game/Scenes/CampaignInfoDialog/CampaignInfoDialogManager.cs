using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Announces a campaign the player has not seen yet: its picture and its rewards, a button to the
/// campaign screen and a close control. Shown once per campaign opening.
/// </summary>
public sealed class CampaignInfoDialogManager : DialogManagerParent, IOfferDialog
{
    public const string CampaignDataTag = "CampaignInfoDialogCampaignData";
    public const string TransitionCallbackTag = "CampaignInfoDialogTransitionCallback";
    public const string CloseCallbackTag = "CampaignInfoDialogCloseCallback";

    // ---- set in the scene ----
    public Button? transitionButton;
    public Button? closeButton;
    public Image? infoImage;
    /// <summary>Where the campaign's information panel goes (its picture becomes <see cref="infoImage"/>).</summary>
    public Transform? infoPivot;
    public Transform?[] rewardIconPivots = Array.Empty<Transform?>();
    public Text? limitedText;

    // ---- run time ----
    public bool isTransition;
    public CampaignData? campaignData;
    bool closed;

    // A player who takes every offer still plays on: the announcement is closed, not followed.
    public Button? NextChoice => isHiding ? null : closeButton;

    /// <summary>
    /// Queues the dialog on the overlap queue. <paramref name="transitionCallback"/> runs when the
    /// player goes to the campaign screen, <paramref name="closeCallback"/> when the dialog is closed.
    /// </summary>
    public static void ShowDialog(CampaignData campaignData, Action transitionCallback, Action closeCallback)
    {
        ArgumentNullException.ThrowIfNull(campaignData);
        ArgumentNullException.ThrowIfNull(transitionCallback);
        ArgumentNullException.ThrowIfNull(closeCallback);
        OverwrapDialogManager.ShowDialogScene(GameScenes.CampaignInfoDialog, () =>
        {
            LocalCacheManager.Save(CampaignDataTag, campaignData);
            LocalCacheManager.Save(TransitionCallbackTag, transitionCallback);
            LocalCacheManager.Save(CloseCallbackTag, closeCallback);
        }, OverwrapDialogCategory.Other);
    }

    protected override void Awake()
    {
        base.Awake();
        campaignData = LoadArgument<CampaignData>(CampaignDataTag);
        if (campaignData is not null)
        {
            if (infoPivot is not null)
            {
                CampaignArt.RegisterInfoPanels();
                if (Resources.LoadPrefab(CampaignArt.InfosFolder + campaignData.infoName) is { } panel
                    && Instantiation.Instantiate(panel, infoPivot, System.Numerics.Vector3.Zero) is { } shown)
                    infoImage = shown.Transform.Find("InfoImage")?.GetComponent<Image>() ?? infoImage;
            }
            if (infoImage is not null) infoImage.sprite = CampaignArt.InfoSprite(campaignData);
            if (limitedText is not null)
                limitedText.text = CampaignArt.EndsIn(campaignData.GetRemainingTime(GameDataManager.GameData));
            var ids = campaignData.AvatarDataIdList;
            var record = GameDataManager.GameData;
            for (int i = 0; i < rewardIconPivots.Length; i++)
            {
                var pivot = rewardIconPivots[i];
                if (pivot is null) continue;
                bool shown = i < ids.Count && Collectibles.Find(ids[i]) is not null;
                pivot.Parent?.GameObject.SetActive(shown);
                if (shown && Collectibles.Find(ids[i]) is { } reward)
                    RewardDialogParts.ShowItem(pivot, reward, !record.HasAvatar(reward));
            }
        }
        OfferDialogs.Add(this);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The button to the campaign screen.</summary>
    public void Transition()
    {
        if (isHiding) return;
        isTransition = true;
        HideByBackAction();
    }

    /// <summary>The close control.</summary>
    public void Close()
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
        if (closed) return;
        closed = true;
        void Finish()
        {
            if (isTransition)
            {
                // The campaign screen replaces the scene: nothing waiting over the title may follow.
                OverwrapDialogManager.ResetAll();
                if (LoadArgument<Action>(TransitionCallbackTag) is { } go)
                {
                    try { go(); }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
                return;
            }
            if (LoadArgument<Action>(CloseCallbackTag) is { } close)
            {
                try { close(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            OverwrapDialogManager.HideDialog();
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.UnloadScene(GameScenes.CampaignInfoDialog);
        }
        if (this.CallWaitForOneFrame(Finish) is null) Finish();
    }
}
