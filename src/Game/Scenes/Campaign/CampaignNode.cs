using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// One reward of the campaign screen: its picture, how it is earned and how far the player is,
/// and the way to it: play on (back to the title), watch a video, or get it; a check mark once owned.
/// </summary>
public sealed class CampaignNode : Behaviour
{
    public const string AdShowEvent = "IAA_RV_Show_Specialevent";
    public static readonly Color OwnedTint = new(0.5f, 0.5f, 0.5f, 1f);

    // ---- set in the scene ----
    public Text? nameText;
    public Text? acquisitionConditionText;
    public Text? progressText;
    public GaugeImage? gauge;
    /// <summary>The panel the gauge's fill sits in, shown and hidden with it.</summary>
    public GameObject? gaugePanel;
    public Transform? iconPivot;
    public GameObject? checkMark;
    public Button? transitionButton;
    public Button? adButton;
    public Button? getButton;
    /// <summary>The name's height over the row's middle while the condition and gauge show under it.</summary>
    public float nameRaisedY = 38f;

    // ---- run time ----
    public Image? icon;
    public AvatarData? avatarData;

    /// <summary>The way to the reward the row offers now; none once owned.</summary>
    public CampaignRowAction Action { get; private set; }

    public void Initialize(GameData gameData, AvatarData avatarData, Action onClickTransition, Action onClickAd, Action onClickGet)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        ArgumentNullException.ThrowIfNull(avatarData);
        this.avatarData = avatarData;
        Bind(transitionButton, onClickTransition);
        Bind(adButton, onClickAd);
        Bind(getButton, onClickGet);
        UpdateNode(gameData);
    }

    static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    public void UpdateNode(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        if (avatarData is not { } item) return;
        bool owned = gameData.HasAvatar(item);
        bool secret = item.silhouette && !owned;
        if (iconPivot is not null) icon = RewardDialogParts.ShowItem(iconPivot, item, secret);
        if (nameText is not null)
        {
            nameText.text = secret ? LoginBonusNode.SecretName : item.Name;
            // Alone once owned, the name stands in the row's middle.
            var rt = nameText.RectTransform;
            rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, owned ? 0f : nameRaisedY);
        }
        transitionButton?.GameObject.SetActive(false);
        adButton?.GameObject.SetActive(false);
        getButton?.GameObject.SetActive(false);
        if (owned)
        {
            Action = CampaignRowAction.None;
            checkMark?.SetActive(true);
            (gaugePanel ?? gauge?.GameObject)?.SetActive(false);
            if (icon is not null) icon.color = new Color(OwnedTint.r, OwnedTint.g, OwnedTint.b, icon.color.a);
            acquisitionConditionText?.GameObject.SetActive(false);
            progressText?.GameObject.SetActive(false);
            return;
        }
        checkMark?.SetActive(false);
        acquisitionConditionText?.GameObject.SetActive(true);
        progressText?.GameObject.SetActive(true);
        if (acquisitionConditionText is not null) acquisitionConditionText.text = item.AcquisitionConditionText;
        if (progressText is not null) progressText.text = item.GetAcquisitionConditionProgressText(gameData);
        (gaugePanel ?? gauge?.GameObject)?.SetActive(true);
        gauge?.Initialize(Math.Clamp(item.GetAcquisitionConditionProgress(gameData), 0f, 1f));

        bool met = item.CheckGetAvatar(gameData);
        bool byAds = item.Condition == AcquisitionCondition.CampaignAdCount;
        Action = (met, byAds) switch
        {
            (true, false) => CampaignRowAction.Ad,
            (true, true) => CampaignRowAction.Get,
            (false, false) => CampaignRowAction.Play,
            (false, true) => CampaignRowAction.Ad,
        };
        if (!met && byAds) GameEvents.Log(AdShowEvent);
        var shown = Action switch
        {
            CampaignRowAction.Ad => adButton,
            CampaignRowAction.Get => getButton,
            _ => transitionButton,
        };
        shown?.GameObject.SetActive(true);
    }
}

public enum CampaignRowAction
{
    /// <summary>Owned: nothing to do.</summary>
    None,
    /// <summary>Not earned yet: back to the title to play.</summary>
    Play,
    /// <summary>A video: toward the reward (videos are its condition) or to receive it.</summary>
    Ad,
    /// <summary>Earned by videos: received at once.</summary>
    Get,
}
