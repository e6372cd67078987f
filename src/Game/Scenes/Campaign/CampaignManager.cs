using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The campaign screen: the campaign's rewards shown on the stage (an outfit on the character, a
/// background and table behind her, a block on the table) and in rows with their progress, the
/// time left, and the bundle of every reward, sold while none of them is owned.
/// </summary>
public sealed class CampaignManager : SingletonBehaviour<CampaignManager>
{
    public const string InterfaceEvent = "Game_Specialevent_Interface";
    public const string BundleShowEvent = "IAP_Show_Specialevent_Bundle";
    public const string BundleClickEvent = "IAP_Click_Specialevent_Bundle";
    public const string BundleBuyEvent = "IAP_Buy_Specialevent_Bundle";
    public const string PurchaseEvent = "Purchase";
    public const string AdClickEvent = "IAA_RV_Click_Specialevent";
    public const string AdBuyEvent = "IAA_RV_Buy_Specialevent";
    public const string AdBuyAllEvent = "IAA_RV_BuyAll";
    public const double BundleAmount = 2.99;
    public const string BundleCurrency = "USD";
    /// <summary>Seconds a note about the purchase stays up.</summary>
    public const float NoticeSeconds = 3f;

    // ---- set in the scene ----
    public Text? limitedText;
    public Text? campaignText;
    /// <summary>The campaign's own name, in the heading.</summary>
    public Text? campaignNameText;
    public GameObject?[] titleObjectArray = Array.Empty<GameObject?>();
    /// <summary>Shown in place of the title objects and rows while the campaign has not opened yet.</summary>
    public GameObject? notOpenObject;
    public CampaignNode?[] campaignNodes = Array.Empty<CampaignNode?>();
    public Transform?[] rewardIconPivots = Array.Empty<Transform?>();
    public GameObject? saleInfoObject;
    /// <summary>Shown where the sale was once every reward is owned.</summary>
    public GameObject? completedObject;
    public Button? purchaseButton;
    public Text? purchaseButtonText;
    /// <summary>A short note to the player about the purchase (thanks, or what went wrong).</summary>
    public Text? noticeText;
    public Girl? girl;
    public BackgroundManager? backgroundManager;
    public Transform? backgroundPivot;
    public Transform? tablePivot;
    public Camera? mainCamera;

    // ---- run time ----
    public CampaignData? campaignData;
    public List<AvatarData> avatarDataList = new();
    public bool isShowable;
    public PayData? payData;
    /// <summary>A payment was asked for and has not answered yet.</summary>
    public bool isPaying;
    TimedCall? remainingCall;
    TimedCall? noticeCall;
    float remaining;

    protected override void Awake()
    {
        base.Awake();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(TransitionToMain);
    }

    protected override void Start()
    {
        base.Start();
        GameEvents.Log(InterfaceEvent);
        noticeText?.GameObject.SetActive(false);
        if (!FindCampaign())
        {
            TransitionToMain();
            return;
        }
        var data = campaignData!;
        var record = GameDataManager.GameData;
        if (campaignNameText is not null) campaignNameText.text = CampaignArt.Name(data);
        ShowRewards(record);

        if (isShowable)
        {
            remaining = data.GetRemainingTime(record);
            UpdateLimitedText(remaining);
            remainingCall = this.CallTimer(remaining, 1f, tick => UpdateLimitedText(remaining - tick));
            notOpenObject?.SetActive(false);
        }
        else
        {
            for (int i = 0; i < titleObjectArray.Length; i++) titleObjectArray[i]?.SetActive(false);
            for (int i = 0; i < campaignNodes.Length; i++) campaignNodes[i]?.GameObject.SetActive(false);
            notOpenObject?.SetActive(true);
        }
        UpdateIAPButton();
        OfferBundle();
    }

    /// <summary>
    /// The campaign to show: the one handed over (in its next opening that is not over yet, showable
    /// only while open), else the one open now. False when there is none.
    /// </summary>
    bool FindCampaign()
    {
        var sorted = CampaignData.SortedRows();
        double hours = GameDataManager.GameData.CampaignHours;
        if (LocalCacheManager.Exists(Const.CampaignDataTag))
        {
            var given = LocalCacheManager.Load<object?>(Const.CampaignDataTag) as CampaignData;
            LocalCacheManager.Remove(Const.CampaignDataTag);
            if (given is not null && CampaignData.FindCycle(sorted, given, hours) is { } opening)
            {
                campaignData = given;
                double offset = opening.EndHour - given.EndHours;
                isShowable = given.CheckCampaignAt(hours, offset) == 0;
                return true;
            }
        }
        if (CampaignData.FindShowable(sorted, hours) is { } open)
        {
            campaignData = open.Campaign;
            isShowable = true;
            return true;
        }
        return false;
    }

    void ShowRewards(GameData record)
    {
        avatarDataList.Clear();
        foreach (int id in campaignData!.AvatarDataIdList)
        {
            if (Collectibles.Find(id) is { } a) avatarDataList.Add(a);
            else Debug.LogWarning($"CampaignManager: {campaignData} names a reward {id} that is not a collectible; it is left out.");
        }
        girl?.InitializeAvatar(false);
        bool background = false;
        for (int i = 0; i < campaignNodes.Length; i++)
        {
            var node = campaignNodes[i];
            if (node is null) continue;
            if (i >= avatarDataList.Count)
            {
                node.GameObject.SetActive(false);
                continue;
            }
            var reward = avatarDataList[i];
            switch (reward.Category)
            {
                case AvatarCategory.Avatar:
                    girl?.ChangeAvatar(reward, false);
                    break;
                case AvatarCategory.Background:
                    background = true;
                    backgroundManager?.ChangeBackground(reward, false);
                    if (campaignText is not null) campaignText.text = reward.Name;
                    break;
                case AvatarCategory.StackObject:
                    // Remembered by the scenery when its table comes after it.
                    backgroundManager?.ChangeStackObject(reward, false);
                    break;
                case AvatarCategory.Pet:
                    girl?.ChangePet(reward);
                    break;
            }
            if (i < rewardIconPivots.Length && rewardIconPivots[i] is { } pivot) node.iconPivot = pivot;
            var row = reward;
            node.Initialize(record, reward, OnClickTransition, () => OnClickAd(row), () => OnClickGet(row));
        }
        if (avatarDataList.Count > campaignNodes.Length)
            Debug.LogWarning($"CampaignManager: {campaignData} has {avatarDataList.Count} rewards; the screen shows {campaignNodes.Length}.");
        if (!background) backgroundManager?.ChangeBackground();
        if (campaignText is not null && !background) campaignText.text = CampaignArt.Name(campaignData);
    }

    void UpdateLimitedText(float seconds)
    {
        if (limitedText is not null) limitedText.text = CampaignArt.EndsIn(seconds);
    }

    /// <summary>Every row again from the record (when the campaign is open), and the bundle offer.</summary>
    public void Refresh()
    {
        var record = GameDataManager.GameData;
        if (isShowable)
            for (int i = 0; i < campaignNodes.Length; i++)
                if (campaignNodes[i] is { } node && node.GameObject.ActiveSelf) node.UpdateNode(record);
        UpdateIAPButton();
    }

    /// <summary>Owned rewards are greyed; the bundle is sold only while none of them is owned.</summary>
    public void UpdateIAPButton()
    {
        var record = GameDataManager.GameData;
        bool anyOwned = false, allOwned = avatarDataList.Count > 0;
        for (int i = 0; i < avatarDataList.Count && i < campaignNodes.Length; i++)
        {
            if (!record.HasAvatar(avatarDataList[i]))
            {
                allOwned = false;
                continue;
            }
            anyOwned = true;
            if (campaignNodes[i]?.icon is { } icon) icon.color = new Color(CampaignNode.OwnedTint.r, CampaignNode.OwnedTint.g, CampaignNode.OwnedTint.b, icon.color.a);
        }
        completedObject?.SetActive(allOwned);
        if (anyOwned || avatarDataList.Count == 0)
        {
            saleInfoObject?.SetActive(false);
            purchaseButton?.GameObject.SetActive(false);
        }
    }

    /// <summary>The bundle's price from the store, and its purchase button.</summary>
    void OfferBundle()
    {
        if (purchaseButton is null || !purchaseButton.GameObject.ActiveSelf || campaignData is null) return;
        payData = new PayData
        {
            goodsID = campaignData.GetProductId(),
            productName = campaignData.productId,
            amount = BundleAmount,
            suggestCurrency = BundleCurrency,
        };
        var request = payData;
        if (purchaseButtonText is not null)
            purchaseButtonText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00} {1}", request.amount, request.suggestCurrency);
        if (purchaseButtonText is not null && TalvekSDK.ExistsInstance)
        {
            TalvekSDK.Instance!.GetProducts(new List<PayData> { request }, products =>
            {
                foreach (var p in products)
                {
                    if (!string.Equals(p.productId, request.goodsID, StringComparison.Ordinal)) continue;
                    request.amount = p.amountMicros / 1_000_000d;
                    if (!string.IsNullOrEmpty(p.currencyCode)) request.suggestCurrency = p.currencyCode;
                    if (EngineObject.Exists(this) && purchaseButtonText is not null && !string.IsNullOrEmpty(p.formattedPrice))
                        purchaseButtonText.text = p.formattedPrice;
                    break;
                }
            }, false);
        }
        GameEvents.Log(BundleShowEvent);
        purchaseButton.onClick.RemoveAllListeners();
        purchaseButton.onClick.AddListener(OnPurchase);
    }

    /// <summary>The bundle's button: one payment at a time; every reward comes with its success.</summary>
    public void OnPurchase()
    {
        if (isPaying || payData is null || purchaseButton is null || !purchaseButton.Interactable) return;
        GameEvents.Log(BundleClickEvent);
        if (!TalvekSDK.ExistsInstance)
        {
            ShowNotice(UiWords.PurchaseFailed);
            return;
        }
        isPaying = true;
        purchaseButton.Interactable = false;
        TalvekSDK.Instance!.DoPay(payData, OnPurchaseSucceeded, OnPurchaseFailed, OnPurchaseCancelled);
    }

    void OnPurchaseSucceeded(PaySuccessResponse response)
    {
        _ = response;
        isPaying = false;
        GameEvents.Log(BundleBuyEvent);
        if (Application.Platform != RuntimePlatform.Android) GameEvents.Log(PurchaseEvent);
        var record = GameDataManager.GameData;
        foreach (var reward in avatarDataList) record.AddAvatar(reward);
        GameDataManager.SaveGameData();
        if (!EngineObject.Exists(this)) return;
        GameSounds.PlaySE(GameSounds.Reward);
        Refresh();
        ShowNotice(UiWords.PurchaseThanks);
    }

    void OnPurchaseFailed()
    {
        isPaying = false;
        if (!EngineObject.Exists(this)) return;
        if (purchaseButton is not null) purchaseButton.Interactable = true;
        ShowNotice(UiWords.PurchaseFailed);
    }

    void OnPurchaseCancelled()
    {
        isPaying = false;
        if (!EngineObject.Exists(this)) return;
        if (purchaseButton is not null) purchaseButton.Interactable = true;
    }

    void ShowNotice(int wordId)
    {
        if (noticeText is null) return;
        noticeText.text = UiWords.GetWordUI(wordId);
        var holder = noticeText.Transform.Parent?.GameObject ?? noticeText.GameObject;
        noticeText.GameObject.SetActive(true);
        holder.SetActive(true);
        this.SafeStopCoroutine(noticeCall);
        noticeCall = this.CallWaitForRealTimeSeconds(NoticeSeconds, () => holder.SetActive(false));
    }

    /// <summary>A row's way to play for it: back to the title.</summary>
    public void OnClickTransition()
    {
        if (isPaying) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else TransitionToMain();
    }

    /// <summary>
    /// A row's video: for a reward earned by videos the video itself counts toward it (and pays
    /// it once enough are watched); any other earned reward is received through the reward dialog.
    /// </summary>
    public void OnClickAd(AvatarData reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (isPaying) return;
        if (reward.Condition == AcquisitionCondition.CampaignAdCount)
        {
            GameEvents.Log(AdClickEvent);
            RewardVideo.Show(AdRewardType.Avatar, success =>
            {
                if (!success) return;
                GameEvents.Log(AdBuyEvent);
                GameEvents.Log(AdBuyAllEvent);
                var record = GameDataManager.GameData;
                if (reward.CheckGetAvatar(record)) record.AddAvatar(reward);
                GameDataManager.SaveGameData();
                if (EngineObject.Exists(this)) Refresh();
            });
            return;
        }
        GetRewardDialogManager.ShowDialog(reward, result => RewardVideo.Show(AdRewardType.Avatar, success =>
        {
            if (success)
            {
                GameDataManager.GameData.AddAvatar(reward);
                GameDataManager.SaveGameData();
                if (EngineObject.Exists(this)) Refresh();
            }
            result(success);
        }), static () => false);
    }

    /// <summary>A row's get button: a reward earned by videos, received at once.</summary>
    public void OnClickGet(AvatarData reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (isPaying) return;
        var record = GameDataManager.GameData;
        if (!reward.CheckGetAvatar(record) || record.HasAvatar(reward)) return;
        record.AddAvatar(reward);
        GameDataManager.SaveGameData();
        GameSounds.PlaySE(GameSounds.Reward);
        Refresh();
    }

    /// <summary>The back key and the back control: the title screen.</summary>
    public void TransitionToMain()
    {
        this.SafeStopCoroutine(remainingCall);
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
    }

    /// <summary>The back control: consumes the screen's back action, which leaves the screen.</summary>
    public void OnBack()
    {
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else TransitionToMain();
    }
}
