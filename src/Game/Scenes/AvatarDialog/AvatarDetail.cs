using System.Globalization;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>How an event's reward stands on its detail page.</summary>
public enum CampaignState
{
    /// <summary>Before the event first opens: kept a secret.</summary>
    NotBegun,
    /// <summary>The event is open: its progress and the way to it.</summary>
    Running,
    /// <summary>The event has closed (another may be on): only the way to the event.</summary>
    Over,
}

/// <summary>
/// One page of the detail view: an item not owned, how to get it, how far the player has come,
/// and the one way offered to get it (the gacha, coins, a video, the event, or the pet egg's
/// speed-up and opening).
/// </summary>
public sealed class AvatarDetail : Behaviour
{
    public const string SecretName = "？？？";
    public const string SecretCondition = "？？？？？";
    public const string SpeedUpShowEvent = "IAA_RV_Show_Hatch_Speedup";

    // ---- set in the scene ----
    public Text? nameText;
    public Text? acquisitionConditionText;
    public Text? progressText;
    public Image? progressGauge;
    public Text? petProgressText;
    public Image? petProgressGauge;
    public Button? transitionToGachaButton;
    public Button? transitionToDeleteAdButton;
    public Button? coinPurchaseButton;
    public GameObject? coinPurchaseInfo;
    public Text? coinPriceText;
    public Transform? avatarIconPivot;
    public GameObject? silhouetteIcon;
    public Button? adButton;
    public Animator? eggAnimator;
    public Button? eggAdButton;
    public Button? eggOpenButton;
    public Button? transitionCampaignButton;

    // ---- run time ----
    public AvatarData? avatarData;
    public Action<AvatarData> openEggAction = static _ => { };
    Action transitionToGacha = ActionExtensions.EmptyAction;
    Action transitionToDeleteAd = ActionExtensions.EmptyAction;
    Action<AvatarData> coinPurchaseAction = static _ => { };
    Action<AvatarData> adAction = static _ => { };
    Action<AvatarDetail> eggAdAction = static _ => { };
    Action<CampaignData?> transitionToCampaign = static _ => { };
    CampaignData? campaign;
    TimedCall? eggTimer;

    /// <summary>The campaign whose rewards hold the item, for the event button; none for other items.</summary>
    public CampaignData? Campaign => campaign;

    GameObject? ProgressBar => progressGauge?.Transform.Parent?.GameObject;

    GameObject? EggTimerPanel => petProgressGauge?.Transform.Parent?.GameObject;

    public void Initialize(AvatarData avatarData, Action transitionToGacha, Action transitionToDeleteAd, Action<AvatarData> coinPurchaseAction,
        Action<AvatarData> adAction, Action<AvatarDetail> eggAdAction, Action<AvatarData> openEggAction, Action<CampaignData?> transitionToCampaign)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        this.avatarData = avatarData;
        this.transitionToGacha = transitionToGacha;
        this.transitionToDeleteAd = transitionToDeleteAd;
        this.coinPurchaseAction = coinPurchaseAction;
        this.adAction = adAction;
        this.eggAdAction = eggAdAction;
        this.openEggAction = openEggAction;
        this.transitionToCampaign = transitionToCampaign;

        if (nameText is not null)
        {
            nameText.text = avatarData.silhouette ? SecretName : avatarData.Name;
            GameUI.FitWidth(nameText, nameText.RectTransform.sizeDelta.X, 26f);
        }
        SetCondition(avatarData.AcquisitionConditionText);
        if (avatarIconPivot is not null) RewardDialogParts.ShowItem(avatarIconPivot, avatarData, avatarData.silhouette);
        silhouetteIcon?.SetActive(avatarData.silhouette);

        foreach (var b in new[] { transitionToGachaButton, transitionToDeleteAdButton, coinPurchaseButton, adButton, eggAdButton, eggOpenButton, transitionCampaignButton })
            b?.GameObject.SetActive(false);
        coinPurchaseInfo?.SetActive(false);
        EggTimerPanel?.SetActive(false);
        eggAnimator?.GameObject.SetActive(false);
        campaign = null;
    }

    void SetCondition(string text)
    {
        if (acquisitionConditionText is null) return;
        acquisitionConditionText.GameObject.SetActive(true);
        acquisitionConditionText.text = text;
    }

    /// <summary>The progress towards the condition and the way offered, from the record now.</summary>
    public void InitializeProgress(GameData gameData, AvatarData avatarData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        ArgumentNullException.ThrowIfNull(avatarData);
        var condition = avatarData.Condition;
        if (condition == AcquisitionCondition.PetEgg)
        {
            SetProgress(null, -1f);
            if (gameData.GetBirthWaitPetEggId() == avatarData.id)
            {
                acquisitionConditionText?.GameObject.SetActive(false);
                avatarIconPivot?.GameObject.SetActive(false);
                silhouetteIcon?.SetActive(false);
                eggAnimator?.GameObject.SetActive(true);
                if (gameData.PetEggRemainingSeconds() <= 0d) ShowEggOpenButton();
                else
                {
                    GameEvents.Log(SpeedUpShowEvent);
                    UpdateEgg();
                }
            }
            return;
        }

        if (condition.IsCampaign())
        {
            var campaigns = CampaignData.SortedRows();
            campaign = campaigns.Find(c => c.AvatarDataIdList.Contains(avatarData.id));
            var state = campaign is null ? CampaignState.Over : CampaignStateAt(campaigns, campaign, gameData.CampaignHours);
            switch (state)
            {
                case CampaignState.Running:
                    SetProgress(avatarData.GetAcquisitionConditionProgressText(gameData), avatarData.GetAcquisitionConditionProgress(gameData));
                    break;
                case CampaignState.NotBegun:
                    // Still a surprise: nothing is told before the event first opens.
                    SetCondition(SecretCondition);
                    SetProgress("", -1f);
                    break;
                default:
                    SetCondition("");
                    SetProgress("", -1f);
                    break;
            }
            transitionCampaignButton?.GameObject.SetActive(campaign is not null && state != CampaignState.NotBegun);
            return;
        }

        SetProgress(avatarData.GetAcquisitionConditionProgressText(gameData), avatarData.GetAcquisitionConditionProgress(gameData));
        switch (condition)
        {
            case AcquisitionCondition.Gacha:
                transitionToGachaButton?.GameObject.SetActive(true);
                break;
            case AcquisitionCondition.DeleteAd:
                transitionToDeleteAdButton?.GameObject.SetActive(true);
                break;
            case AcquisitionCondition.Coin:
                coinPurchaseInfo?.SetActive(true);
                if (coinPriceText is not null) coinPriceText.text = NumberText.Of(avatarData.value);
                if (coinPurchaseButton is not null)
                {
                    coinPurchaseButton.GameObject.SetActive(true);
                    // The coins on the counter, which the purchase takes: the record's figure lags behind
                    // them until the title saves.
                    bool affordable = PointManager.ownPoint >= avatarData.value;
                    coinPurchaseButton.Interactable = affordable;
                    // A pale button alone does not say why it will not buy.
                    if (coinPurchaseButton.Transform.Find("Label")?.GetComponent<Text>() is { } label)
                    {
                        label.text = UiWords.GetWordUI(affordable ? UiWords.Buy : UiWords.NotEnoughCoins);
                        GameUI.FitWidth(label, 290f, 18f);
                    }
                }
                SetCondition("-");
                break;
            case AcquisitionCondition.AdVideo:
                adButton?.GameObject.SetActive(true);
                break;
            default:
                if (avatarData.CheckGetAvatar(gameData))
                {
                    ProgressBar?.SetActive(false);
                    adButton?.GameObject.SetActive(true);
                }
                break;
        }
    }

    void SetProgress(string? text, float progress)
    {
        if (progressText is not null)
        {
            progressText.text = text ?? "";
            progressText.GameObject.SetActive(!string.IsNullOrEmpty(text));
        }
        ProgressBar?.SetActive(text is not null && progress >= 0f);
        if (progressGauge is not null && progress >= 0f) progressGauge.FillAmount = Math.Clamp(progress, 0f, 1f);
    }

    /// <summary>
    /// Where <paramref name="campaign"/> stands for the detail at <paramref name="hours"/> after the
    /// player's campaign start: before its first opening it has not begun; open in its first cycle it
    /// runs; after that the repeating schedule decides (the campaign it finds open, if this one, runs
    /// again; otherwise this one is over for now).
    /// </summary>
    public static CampaignState CampaignStateAt(IReadOnlyList<CampaignData> sorted, CampaignData campaign, double hours)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        ArgumentNullException.ThrowIfNull(campaign);
        switch (campaign.CheckCampaignAt(hours, 0))
        {
            case -1: return CampaignState.NotBegun;
            case 0: return CampaignState.Running;
        }
        return CampaignData.FindShowable(sorted, hours) is { } open && ReferenceEquals(open.Campaign, campaign)
            ? CampaignState.Running
            : CampaignState.Over;
    }

    /// <summary>The egg may be opened: it shakes with its cracks, the timer and the speed-up give way to the open button.</summary>
    public void ShowEggOpenButton()
    {
        this.SafeStopCoroutine(eggTimer);
        eggTimer = null;
        eggAnimator?.SetTrigger(GetPetVideoDialogManager.OpenableTrigger);
        EggTimerPanel?.SetActive(false);
        eggAdButton?.GameObject.SetActive(false);
        eggOpenButton?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The egg's timer, from the time left now: the gauge shows the share of the full wait that has
    /// passed, the text the time left; at the end the egg may be opened.
    /// </summary>
    public void UpdateEgg()
    {
        this.SafeStopCoroutine(eggTimer);
        eggTimer = null;
        double r = GameDataManager.GameData.PetEggRemainingSeconds();
        if (r <= 0d)
        {
            ShowEggOpenButton();
            return;
        }
        EggTimerPanel?.SetActive(true);
        eggAdButton?.GameObject.SetActive(true);
        eggOpenButton?.GameObject.SetActive(false);
        float q = (float)(r / Const.PetBirthTime);
        string hatchesIn = UiWords.GetWordUI(UiWords.HatchesIn);
        if (petProgressGauge is not null) petProgressGauge.FillAmount = 0f;
        eggTimer = this.CallLerp((float)r, t =>
        {
            if (petProgressText is not null) petProgressText.text = string.Format(CultureInfo.CurrentCulture, hatchesIn, ((1d - t) * r).ToCountdownString());
            if (petProgressGauge is not null) petProgressGauge.FillAmount = 1f - q + q * t;
        }, ShowEggOpenButton);
    }

    public void OnGacha() => transitionToGacha();

    public void OnDeleteAd() => transitionToDeleteAd();

    public void OnCoinPurchase()
    {
        if (avatarData is not null) coinPurchaseAction(avatarData);
    }

    public void OnAd()
    {
        if (avatarData is not null) adAction(avatarData);
    }

    public void OnEggAd() => eggAdAction(this);

    public void OnEggOpen()
    {
        if (avatarData is not null) openEggAction(avatarData);
    }

    public void OnCampaign() => transitionToCampaign(campaign);
}
