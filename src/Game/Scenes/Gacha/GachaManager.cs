using System.Globalization;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The gacha screen: coins buy one draw among the gacha items not owned yet, chosen by weight;
/// the price rises with every draw. The machine turns, a capsule drops and opens on the prize.
/// A video pays free coins once its short cooldown has passed. When everything is owned the
/// machine shows that and offers nothing.
/// </summary>
public sealed class GachaManager : SingletonBehaviour<GachaManager>
{
    public const string InterfaceEvent = "Game_Pomble_House";
    public const string GachaEvent = "Game_Pomble_House_Gacha";
    public const string AdShowEvent = "IAA_RV_Show_Pomble_House_Coin";
    public const string AdClickEvent = "IAA_RV_Click_Pomble_House_Coin";
    public const string AdBuyEvent = "IAA_RV_Buy_Pomble_House_Coin";
    public const string AdBuyAllEvent = "IAA_RV_BuyAll";

    /// <summary>The machine's trigger that plays a draw.</summary>
    public const string GachaTrigger = "Gacha";
    /// <summary>The prize's trigger that makes it jump for joy.</summary>
    public const string GetAvatarTrigger = "GetAvatar";
    // The draw animation's marks.
    public const string ShowAvatarEvent = "OnShowAvatar";
    public const string ShowedAvatarEvent = "OnShowedAvatar";
    public const string EndGachaEvent = "OnEndGacha";

    // ---- set in the scene ----
    public Button? gachaButton;
    public Button? backButton;
    public Text? costText;
    /// <summary>The drawn item's name; its parent panel is shown with it.</summary>
    public Text? nameText;
    public Button? adRewardButton;
    public Text? adRewardText;
    public Text? adRewardResultText;
    /// <summary>Effects replayed when a video has paid its coins.</summary>
    public GameObject?[] adRewardResultEffect = Array.Empty<GameObject?>();
    /// <summary>The cooldown's text; its parent panel shows while the video is not yet available.</summary>
    public Text? adRewardRemainingTimeText;
    public Animator? gachaAnimtor;
    /// <summary>Where the drawn item appears.</summary>
    public Transform? avatarPivot;
    /// <summary>Shown when nothing is left to draw.</summary>
    public GameObject? shatter;
    /// <summary>Makes the look of a drawn item under the pivot; its animator takes <see cref="GetAvatarTrigger"/>.</summary>
    public Func<AvatarData, Transform, Animator?> createAvatarModel = static (_, _) => null;

    // ---- run time ----
    public Animator? avatarAnimator;
    public TimedCall? adRewardCoroutine;
    public bool isPause;
    /// <summary>The item of the draw in progress; none between draws.</summary>
    public AvatarData? drawnAvatar;
    bool backKeyHeld;
    bool noPoolWarned;
    Action<AnimationEvent>? animationHandler;
    Action<bool>? adResult;

    /// <summary>Whether a draw is playing.</summary>
    public bool IsDrawing => drawnAvatar is not null;

    protected override void Awake()
    {
        base.Awake();
        if (!IsAlive) return;
        adResult = OnAdResult;
        if (gachaAnimtor is not null)
        {
            animationHandler = OnAnimationEvent;
            gachaAnimtor.EventRaised += animationHandler;
        }
        nameText?.Transform.Parent?.GameObject.SetActive(false);
        adRewardResultText?.GameObject.SetActive(false);
        foreach (var effect in adRewardResultEffect) effect?.SetActive(false);
        UpdateUI();
        adRewardButton?.onClick.AddListener(ShowAd);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(TransitionToMain);
        GameEvents.Log(InterfaceEvent);
    }

    protected override void Start()
    {
        base.Start();
        var record = GameDataManager.GameData;
        if (PointManager.ExistsInstance) PointManager.Instance!.ChangePoint(record.point);
        else PointManager.ownPoint = record.point;
    }

    protected override void OnApplicationPause(bool paused)
    {
        isPause = paused;
        if (!paused) UpdateAdRewardButton();
    }

    protected override void OnDestroy()
    {
        if (gachaAnimtor is not null && animationHandler is not null) gachaAnimtor.EventRaised -= animationHandler;
        // Leaving in the middle of a draw must not leave the back key dead on the next screen.
        if (backKeyHeld && BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetEnable();
        backKeyHeld = false;
        base.OnDestroy();
    }

    /// <summary>The items a draw can give: every gacha item not owned yet, in table order.</summary>
    public static List<AvatarData> GetChooseableDataList(GameData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var list = new List<AvatarData>();
        foreach (var a in Collectibles.OfCondition(AcquisitionCondition.Gacha))
            if (!record.HasAvatar(a)) list.Add(a);
        return list;
    }

    public List<AvatarData> GetChooseableDataList() => GetChooseableDataList(GameDataManager.GameData);

    /// <summary>Whether the title's gacha badge shows: a draw is affordable now, or after the free coins of a video that is available, and something is left.</summary>
    public static bool ShowsBadge(GameData record, int coins)
    {
        ArgumentNullException.ThrowIfNull(record);
        int price = GameLogic.GachaCost(record.gachaCount);
        bool affordable = coins >= price
            || (coins + GameLogic.GachaAdReward(record.AdCountReward, record.gachaCount) >= price && record.CheckAdReward(AdRewardType.GachaCoin));
        return affordable && GetChooseableDataList(record).Count > 0;
    }

    static string Grouped(int value) => string.Format(CultureInfo.InvariantCulture, "{0:N0}", value);

    /// <summary>The buttons for the coins and what is left to draw.</summary>
    public void UpdateUI()
    {
        backButton?.GameObject.SetActive(true);
        var record = GameDataManager.GameData;
        var candidates = GetChooseableDataList(record);
        if (candidates.Count == 0)
        {
            if (!noPoolWarned && Collectibles.OfCondition(AcquisitionCondition.Gacha).Count == 0)
            {
                noPoolWarned = true;
                Debug.LogWarning($"Gacha: the {Const.AvatarDataSheet} table has no gacha items; the machine offers nothing.");
            }
            gachaButton?.GameObject.SetActive(false);
            adRewardButton?.GameObject.SetActive(false);
            adRewardRemainingTimeText?.Transform.Parent?.GameObject.SetActive(false);
            shatter?.SetActive(true);
            return;
        }
        shatter?.SetActive(false);
        gachaButton?.GameObject.SetActive(true);
        adRewardButton?.GameObject.SetActive(true);
        int price = GameLogic.GachaCost(record.gachaCount);
        if (gachaButton is not null) gachaButton.Interactable = record.point >= price;
        if (costText is not null) costText.text = Grouped(price);
        UpdateAdRewardButton();
    }

    /// <summary>The free-coins button: its reward while the video is available, else the time until it is.</summary>
    public void UpdateAdRewardButton()
    {
        this.SafeStopCoroutine(adRewardCoroutine);
        adRewardCoroutine = null;
        var panel = adRewardRemainingTimeText?.Transform.Parent?.GameObject;
        panel?.SetActive(false);
        var record = GameDataManager.GameData;
        if (record.CheckAdReward(AdRewardType.GachaCoin))
        {
            if (adRewardButton is not null) adRewardButton.Interactable = true;
            if (adRewardText is not null) adRewardText.text = "+" + Grouped(GameLogic.GachaAdReward(record.AdCountReward, record.gachaCount));
            GameEvents.Log(AdShowEvent);
            return;
        }
        // Shown only where the button is: on an empty machine there is nothing to wait for.
        if (adRewardButton is null || adRewardButton.GameObject.ActiveSelf || IsDrawing) panel?.SetActive(true);
        if (adRewardButton is not null) adRewardButton.Interactable = false;
        float r = record.GetAdRewardRemainingTime(AdRewardType.GachaCoin);
        var text = adRewardRemainingTimeText;
        string format = UiWords.GetWordUI(UiWords.FreeCoinsIn);
        adRewardCoroutine = this.CallLerp(r, t =>
        {
            if (text is not null) text.text = SafeFormat(format, ((double)((1f - t) * r) + 1d).ToTimerString());
        }, UpdateAdRewardButton);
    }

    static string SafeFormat(string format, string value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return value; }
    }

    /// <summary>
    /// The draw button. The coins go only with a draw that is granted and saved: when nothing can be
    /// drawn, or the record cannot be stored, the coins stay and nothing is given.
    /// </summary>
    public void OnGacha()
    {
        if (IsDrawing) return;
        var record = GameDataManager.GameData;
        int price = GameLogic.GachaCost(record.gachaCount);
        var candidates = GetChooseableDataList(record);
        if (candidates.Count == 0)
        {
            Debug.LogWarning("Gacha: nothing is left to draw; no draw is made and the coins are kept.");
            UpdateUI();
            return;
        }
        if (record.point < price) return;
        var item = candidates.RandomChooseRatio();
        if (item is null)
        {
            Debug.LogWarning($"Gacha: the {candidates.Count} items left to draw weigh nothing in the {Const.AvatarDataSheet} table; no draw is made and the coins are kept.");
            return;
        }

        bool wasNew = record.newAvatarIdList.Contains(item.id);
        record.AddAvatar(item);
        record.gachaCount++;
        record.point -= price;
        if (!GameDataManager.SaveGameData())
        {
            // Neither copy holds the draw: it is taken back whole, so nothing is lost or given.
            record.point += price;
            record.gachaCount--;
            record.avatarIdList.Remove(item.id);
            if (!wasNew) record.newAvatarIdList.Remove(item.id);
            Debug.LogWarning($"Gacha: the draw of item {item.id} could not be saved; it is undone and the coins are kept.");
            UpdateUI();
            return;
        }

        drawnAvatar = item;
        gachaButton?.GameObject.SetActive(false);
        backButton?.GameObject.SetActive(false);
        adRewardButton?.GameObject.SetActive(false);
        adRewardRemainingTimeText?.Transform.Parent?.GameObject.SetActive(false);
        gachaAnimtor?.SetTrigger(GachaTrigger);

        if (record.gachaCount == 1) LocalCacheManager.Save(Const.FirstGachaTag, true);
        GameEvents.Log(GachaEvent);
        if (PointManager.ExistsInstance) PointManager.Instance!.SubPoint(price);
        else PointManager.ownPoint -= price;

        if (nameText is not null) nameText.text = item.Name;
        if (avatarPivot is not null)
        {
            for (int i = avatarPivot.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(avatarPivot.GetChild(i).GameObject);
            avatarAnimator = createAvatarModel(item, avatarPivot);
        }
        UpdateAdRewardButton();
        if (BackButtonManager.ExistsInstance)
        {
            BackButtonManager.Instance!.SetDisable();
            backKeyHeld = true;
        }
        // Without an animation the draw ends at once.
        if (gachaAnimtor is null) OnEndGacha();
    }

    void OnAnimationEvent(AnimationEvent e)
    {
        switch (e.FunctionName)
        {
            case ShowAvatarEvent: OnShowAvatar(); break;
            case ShowedAvatarEvent: OnShowedAvatar(); break;
            case EndGachaEvent: OnEndGacha(); break;
        }
    }

    /// <summary>The capsule opens: the prize and its name.</summary>
    public void OnShowAvatar()
    {
        nameText?.Transform.Parent?.GameObject.SetActive(true);
        avatarAnimator?.SetTrigger(GetAvatarTrigger);
    }

    /// <summary>The prize jumps again on the next frame.</summary>
    public void OnShowedAvatar()
    {
        var model = avatarAnimator;
        this.CallWaitForOneFrame(() =>
        {
            if (model is not null && EngineObject.Exists(model)) model.SetTrigger(GetAvatarTrigger);
        });
    }

    /// <summary>The draw has played: the screen is the player's again.</summary>
    public void OnEndGacha()
    {
        if (!IsDrawing) return;
        drawnAvatar = null;
        if (backKeyHeld && BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetEnable();
        backKeyHeld = false;
        nameText?.Transform.Parent?.GameObject.SetActive(false);
        UpdateUI();
    }

    /// <summary>The free-coins button.</summary>
    public void ShowAd()
    {
        if (IsDrawing) return;
        GameEvents.Log(AdClickEvent);
        RewardVideo.Show(AdRewardType.GachaCoin, adResult!);
    }

    void OnAdResult(bool watched)
    {
        if (watched && IsAlive) ShowAdSuccess();
    }

    /// <summary>A watched video pays the coins its button announced.</summary>
    public void ShowAdSuccess()
    {
        GameEvents.Log(AdBuyEvent);
        GameEvents.Log(AdBuyAllEvent);
        var record = GameDataManager.GameData;
        // The advertising manager has counted this video already: the reward is the one announced before it.
        int reward = GameLogic.GachaAdReward(record.AdCountReward - 1, record.gachaCount);
        if (adRewardResultText is not null)
        {
            adRewardResultText.text = "+" + Grouped(reward);
            adRewardResultText.GameObject.SetActive(true);
        }
        if (PointManager.ExistsInstance) PointManager.Instance!.AddPoint(reward);
        else PointManager.ownPoint += reward;
        record.point = PointManager.ownPoint;
        GameDataManager.SaveGameData();
        UpdateAdRewardButton();
        UpdateUI();
        foreach (var effect in adRewardResultEffect)
        {
            if (effect is null) continue;
            effect.SetActive(false);
            effect.SetActive(true);
        }
        GameSounds.PlaySE(GameSounds.Coin);
    }

    /// <summary>The back button: takes the screen's back action, which leaves it.</summary>
    public void OnTransitionMain()
    {
        if (IsDrawing) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else TransitionToMain();
    }

    public void TransitionToMain()
    {
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
    }
}
