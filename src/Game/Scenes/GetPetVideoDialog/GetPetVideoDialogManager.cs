using System.Globalization;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The waiting pet egg: its pet's name (or "？？？" for a secret one), the time until it hatches with
/// a gauge of the day that has passed, a video button that brings hatching closer, and once the time
/// is up the button that opens it. The countdown runs on real time, so it goes on while the game
/// clock is stopped.
/// </summary>
public sealed class GetPetVideoDialogManager : DialogManagerParent, IOfferDialog
{
    public const string AdActionTag = "GetPetVideoDialogAdAction";
    public const string OpenEggActionTag = "GetPetVideoDialogOpenEggAction";
    public const string CallbackTag = "GetPetVideoDialogCallback";

    public const string SpeedUpShowEvent = "IAA_RV_Show_Hatch_Speedup";
    public const string OpenableTrigger = "Openable";
    public const string SecretName = "？？？";

    // ---- set in the scene ----
    public Text? nameText;
    public Animator? eggAnimator;
    public Button? eggAdButton;
    public Button? eggOpenButton;
    public Text? petProgressText;
    /// <summary>The share of the full waiting time that has passed; its parent panel holds the timer.</summary>
    public Image? petProgressGauge;
    public Button? closeButton;

    // ---- run time ----
    public AvatarData? pet;
    Action<Action>? adAction;
    Action<AvatarData>? openEggAction;
    TimedCall? timer;
    long shownSecond = -1;
    bool opening;

    /// <summary>
    /// Queues the dialog. <paramref name="adAction"/> runs the speed-up and calls the refresh it is
    /// given once the time is shortened; <paramref name="openEggAction"/> opens the egg with its pet;
    /// <paramref name="callback"/> runs once the dialog has gone.
    /// </summary>
    public static void ShowDialog(Action<Action> adAction, Action<AvatarData> openEggAction, Action callback)
    {
        ArgumentNullException.ThrowIfNull(adAction);
        ArgumentNullException.ThrowIfNull(openEggAction);
        ArgumentNullException.ThrowIfNull(callback);
        DialogManager.ShowDialogScene(GameScenes.GetPetVideoDialog, () =>
        {
            LocalCacheManager.Save(AdActionTag, adAction);
            LocalCacheManager.Save(OpenEggActionTag, openEggAction);
            LocalCacheManager.Save(CallbackTag, callback);
        }, DialogCategory.Other);
    }

    /// <summary>Open the egg when it can be opened; otherwise close and let it wait.</summary>
    public Button? NextChoice => isHiding || opening ? null
        : eggOpenButton is { } open && open.GameObject.ActiveSelf ? open : closeButton;

    GameObject? TimerPanel => petProgressGauge?.Transform.Parent?.GameObject;

    protected override void Awake()
    {
        base.Awake();
        adAction = LoadArgument<Action<Action>>(AdActionTag);
        openEggAction = LoadArgument<Action<AvatarData>>(OpenEggActionTag);
        var record = GameDataManager.GameData;
        int id = record.GetBirthWaitPetEggId();
        pet = id == 0 ? null : Collectibles.FindOwned(id);
        if (nameText is not null) nameText.text = pet is null || pet.silhouette ? SecretName : pet.Name;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
        OfferDialogs.Add(this);
        if (pet is null)
        {
            // No egg waits (it was opened elsewhere): nothing to count down or open.
            TimerPanel?.SetActive(false);
            eggAdButton?.GameObject.SetActive(false);
            eggOpenButton?.GameObject.SetActive(false);
            return;
        }
        if (RemainingSeconds() <= 0d)
        {
            ShowOpenButton();
            return;
        }
        GameEvents.Log(SpeedUpShowEvent);
        TimerPanel?.SetActive(true);
        if (petProgressGauge is not null) petProgressGauge.FillAmount = 0f;
        eggAdButton?.GameObject.SetActive(true);
        eggOpenButton?.GameObject.SetActive(false);
        StartTimer();
    }

    static double RemainingSeconds() => GameDataManager.GameData.PetEggRemainingSeconds();

    /// <summary>(Re)starts the countdown from the record's hatching time.</summary>
    public void StartTimer()
    {
        this.SafeStopCoroutine(timer);
        timer = null;
        if (pet is null) return;
        double r = RemainingSeconds();
        if (r <= 0d)
        {
            ShowOpenButton();
            return;
        }
        double q = r / Const.PetBirthTime;
        shownSecond = -1;
        ShowProgress(r, q, 0f);
        timer = this.CallLerpRealtime((float)r, t => ShowProgress(r, q, t), ShowOpenButton);
    }

    void ShowProgress(double r, double q, float t)
    {
        if (petProgressGauge is not null) petProgressGauge.FillAmount = (float)(1d - q + q * t);
        double left = (1d - t) * r;
        long second = (long)Math.Floor(left);
        // The text changes once a second, not every frame.
        if (second == shownSecond || petProgressText is null) return;
        shownSecond = second;
        petProgressText.text = string.Format(CultureInfo.CurrentCulture, UiWords.GetWordUI(UiWords.HatchesIn), left.ToCountdownString());
    }

    void ShowOpenButton()
    {
        this.SafeStopCoroutine(timer);
        timer = null;
        eggAnimator?.SetTrigger(OpenableTrigger);
        TimerPanel?.SetActive(false);
        eggAdButton?.GameObject.SetActive(false);
        eggOpenButton?.GameObject.SetActive(true);
    }

    /// <summary>The speed-up button.</summary>
    public void OnAd()
    {
        if (isHiding || adAction is null) return;
        adAction(StartTimer);
    }

    /// <summary>The open button.</summary>
    public void OnOpen()
    {
        if (isHiding || opening || pet is null || openEggAction is null) return;
        opening = true;
        openEggAction(pet);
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

    protected override void OnHided() => CloseAfterHide(DialogManager.HideDialog, GameScenes.GetPetVideoDialog, CallbackTag);
}
