using System.Globalization;
using System.Numerics;
using Tofu.Engine;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Controller of the main scene: the title screen and the endless round. Turns taps into jumps,
/// scores every landing (combo, fever, coins, special blocks), climbs the camera, and after a miss
/// shows the whole stack and reloads the main scene, so every round starts with a fresh controller.
/// </summary>
public sealed partial class GameManager : SingletonBehaviour<GameManager>, IRoundController
{
    /// <summary>Scene-cache key: mission mode was just unlocked.</summary>
    public const string MissionReleaseTag = "MissionRelease";
    /// <summary>Scene-cache key: the title animation has played in this process.</summary>
    public const string TitleShowedTag = "TitleShowed";

    public const int ComboSoundCount = 12;
    /// <summary>Seconds the view takes to glide back from the collection screen's framing.</summary>
    public const float AvatarDialogCameraSeconds = 0.3f;
    /// <summary>Longest wait for the title animation before the title screen shows anyway.</summary>
    public const float TitleFallbackSeconds = 8f;

    // Event names.
    public const string MainInterfaceEvent = "Game_Main_Interface";
    public const string StartGameEvent = "Game_StartGame";
    public const string FinishGameEvent = "Game_FinishGame";
    public const string PetEggGetEvent = "Game_Petegg_Get";
    public const string TalvekButtonEvent = "Button_Click_Talvek";
    public const string InterstitialShowMainEvent = "IAA_IS_Show_Main";
    public const string InterstitialShowAllEvent = "IAA_IS_ShowAll";
    public const string PowerUpButtonEvent = "Button_Click_Powerup";

    /// <summary>The kinds whose price lights the title's power-up badge, in the order they are checked.</summary>
    static readonly PowerUpType[] badgePowerUps =
        { PowerUpType.AdditionalComboLimit, PowerUpType.AdditionalRocketJumpCount, PowerUpType.AdditionalShieldReflectCount };
    public const string ShowReviveEvent = "IAA_RV_Show_Revive";
    public const string ClickReviveEvent = "IAA_RV_Click_Revive";
    public const string BuyReviveEvent = "IAA_RV_Buy_Revive";
    public const string BuyAllEvent = "IAA_RV_BuyAll";
    /// <summary>Title items: "IAA_RV_Show_" (and Click_, Buy_) followed by "Rocket" or "Shield".</summary>
    public const string RocketItemName = "Rocket";
    public const string ShieldItemName = "Shield";

    /// <summary>A round or a mission is being played.</summary>
    public static bool playing;

    static readonly string[] comboSoundNames = BuildComboSoundNames();
    /// <summary>"combo_01" … "combo_12", which the title loads before its first round.</summary>
    internal static IReadOnlyList<string> ComboSoundNames => comboSoundNames;

    // ---- set in the scene ----
    public Camera? UICamera;
    public float resultCameraSizeMagnification = 1.143f;
    public float resultCameraPositionMagnification = 0.762f;
    public float resultCameraDelayTime;
    public float resultCameraMoveTime = 1f;
    public float resultCameraWaitTime = 3f;
    public float rocketWaitTime = 1.5f;
    public float rocketTime = 1f;
    /// <summary>Icon of a collected special block, by <see cref="TofuType"/> − 2.</summary>
    public Sprite?[] specialTofuIconArray = new Sprite?[6];
    public Button? settingsButton;
    public Button? transitionDeleteAdButton;
    public Button? campaignButton;
    public GameObject?[] uiObjectArray = Array.Empty<GameObject?>();
    public Canvas? canvas;
    public GameObject? titleObject;
    /// <summary>Title logo per language: [0] Japanese, [1] English, [2] all others.</summary>
    public GameObject?[] titleImageArray = new GameObject?[3];
    public GameObject? newAvatarBadgeObject;
    public GameObject? gachaBadgeObject;
    public GameObject? talvekBadgeObject;
    public GameObject? campaignBadgeObject;
    public GameObject? apartmentRewardBadgeObject;
    public GameObject? powerUpBadgeObject;
    public GameObject? missionLockObject;
    public AdItemButton? adItemRocketButton;
    public AdItemButton? adItemShieldButton;
    public GameObject? continueCountDownObject;
    public Image? specialTofuIconImage;
    /// <summary>The egg that flies to the icon slot when a pet-egg block is landed on; it carries an <see cref="EggFlight"/>.</summary>
    public Animator? eggItemAnimator;
    public BackgroundManager? backgroundManager;
    public ScoreManager? scoreManager;
    public TofuManager? tofuManager;
    public CameraPivot? cameraPivot;
    public Girl? girl;

    // ---- run time ----
    public GameState state = GameState.None;
    public Action updateAction = ActionExtensions.EmptyAction;
    readonly FreeTap freeTap = new();
    ResultZoom? resultZoom;
    public bool isPrevPerfect;
    public int comboCounter;
    public bool isFever;
    public bool isOpening;
    /// <summary>The collection screen is open over the title.</summary>
    public bool openAvatarFlg;
    public TimedCall? resultCoroutine;
    public TimedCall? apartmentRewardBadgeCoroutine;
    public bool isContinued;
    public TofuType succeededSpecialTofuType;
    public float lastLandedHeight;
    public int shieldRefrectableCount;
    public int additionalComboLimit;
    public int justJumpPointBonus;

    bool titlePrepared;
    bool titleAnimationEnded;
    /// <summary>A continue was paid for and waits for this controller's next update.</summary>
    bool continueGranted;
    Action? continueYes, continueDeclined;
    Action? openDeleteAdDialog, deleteAdDialogClosed;
    Action<bool>? continueAdResult;
    Action? inGameUpdate;
    Action? landingGround, jumpSucceeded, jumpFailed, checkEnd;
    Func<bool>? useShield;
    Action? rocketAddScore;
    Action<int>? powerUpBadgeCheck;
    PointManager? badgeCoins;
    // The rocket's waits, made once: a rocket in the round makes no timed calls of its own.
    ReusableWait? rocketLaunch, spawnAfterRocket, continueCountDown;
    TofuManager? rocketSpawner;

    /// <summary>Counted landings of this round, and how many of them were just landings.</summary>
    public int LandedCount { get; private set; }
    public int JustCount { get; private set; }
    /// <summary>Coins the round's landings earned.</summary>
    public int CoinsEarned { get; private set; }

    /// <summary>Raised at the end of the round, before the next scene loads (the bot and tests read the result here).</summary>
    public static event Action<GameManager>? RoundEnded;

    public GameState State => state;
    Girl? IRoundController.Jumper => girl;
    TofuManager? IRoundController.Spawner => tofuManager;
    public bool IsFever => isFever;
    public int ComboCounter => comboCounter;
    public int Score => scoreManager?.score ?? 0;

    static string[] BuildComboSoundNames()
    {
        var names = new string[ComboSoundCount];
        for (int i = 0; i < names.Length; i++)
            names[i] = string.Format(CultureInfo.InvariantCulture, "combo_{0:00}", i + 1);
        return names;
    }

    /// <summary>The combo chime for a combo count: combo_01 up to combo_12.</summary>
    public static string ComboSoundName(int comboCounter) =>
        comboSoundNames[Math.Clamp(comboCounter + 1, 1, ComboSoundCount) - 1];

    protected override void Awake()
    {
        base.Awake();
        RoundControllers.Register(this);
        isOpening = true;
        updateAction = ActionExtensions.EmptyAction;
        state = GameState.None;
        // Delegates made once: the per-frame action and the character's callbacks allocate nothing later.
        inGameUpdate = InGameUpdate;
        landingGround = LandingGround;
        jumpSucceeded = JumpSucceeded;
        jumpFailed = JumpFailed;
        checkEnd = CheckEnd;
        useShield = UseShield;
        rocketAddScore = RocketAddScore;
        powerUpBadgeCheck = InitializePowerUpBadge;
        continueYes = OnContinueYes;
        continueDeclined = CheckSpecialTofu;
        continueAdResult = OnContinueAdResult;
        openDeleteAdDialog = OpenDeleteAdDialog;
        deleteAdDialogClosed = OnDeleteAdDialogClosed;
        rocketLaunch = new ReusableWait(this, LaunchRocket);
        spawnAfterRocket = new ReusableWait(this, SpawnAfterRocket);
        continueCountDown = new ReusableWait(this, EndContinueCountDown);
        resultZoom = new ResultZoom(this);
        GameEvents.Prepare(PetEggGetEvent);
        if (LocalNotificationManager.ExistsInstance)
        {
            if (GameDataManager.ExistsGameData()) LocalNotificationManager.Instance!.Enable();
            else LocalNotificationManager.Instance!.RegisterNotification();
        }
    }

    protected override void Start()
    {
        base.Start();
        this.CallWaitForFrame(2, () =>
        {
            isOpening = false;
            ChangeState(GameState.Waiting);
        });
        // The settings button comes from the scene with OpenSettingsDialog already on it; a second binding would open two dialogs.
        var language = LanguageManager.GetDeviceLanguageDataType();
        if (LanguageManager.ExistsInstance) LanguageManager.Instance!.SetLanguage(language);
        int logo = TitleLogoIndex(language);
        for (int i = 0; i < titleImageArray.Length; i++) titleImageArray[i]?.SetActive(i == logo);
    }

    /// <summary>Which title logo a language shows: 0 Japanese, 1 English, 2 the others.</summary>
    public static int TitleLogoIndex(LanguageDataType language) => language switch
    {
        LanguageDataType.Japan => 0,
        LanguageDataType.English => 1,
        _ => 2,
    };

    protected override void Update()
    {
        if (!titlePrepared)
        {
            titlePrepared = true;
            PrepareTitle();
        }
        // A paid continue is applied here, in an update: by the next physics step the blocks it
        // clears have gone. Applied as the answer arrives, at the start of a frame, she would be
        // put among them before they go and hit again at once.
        if (continueGranted)
        {
            continueGranted = false;
            ApplyContinue();
        }
        updateAction();
    }

    void PrepareTitle()
    {
        var record = GameDataManager.GameData;
        GameSounds.Load(GameSounds.RoundEffects);
        GameSounds.Load(comboSoundNames);
        if (!LocalCacheManager.Exists(TitleShowedTag))
        {
            LocalCacheManager.Save(TitleShowedTag, true);
            if (canvas is not null) canvas.GameObject.SetActive(false);
            titleObject?.SetActive(false);
            girl?.InitializeAvatar(true, ShowTitleAfterAnimation);
            // Should the animation never reach its end (a model without the event), the title still comes.
            this.CallWaitForRealTimeSeconds(TitleFallbackSeconds, ShowTitleAfterAnimation);
        }
        else
        {
            girl?.InitializeAvatar(false, ActionExtensions.EmptyAction);
        }
        if (backgroundManager is not null)
        {
            backgroundManager.ChangeBackground();
            backgroundManager.ChangeStackObject();
        }
        tofuManager?.ChangeAvatar();

        if (PointManager.ExistsInstance)
        {
            var coins = PointManager.Instance!;
            coins.ChangePoint(record.point);
            // Every later change of the coins (a purchase, say) looks at the badge again.
            coins.onUpdatePoint.AddListener(powerUpBadgeCheck!);
            badgeCoins = coins;
        }
        else
        {
            PointManager.ownPoint = record.point;
        }

        newAvatarBadgeObject?.SetActive(record.newAvatarIdList.Count > 0);
        talvekBadgeObject?.SetActive(record.CheckTalvekBadge());
        if (GachaManager.ShowsBadge(record, record.point)) gachaBadgeObject?.SetActive(true);
        missionLockObject?.SetActive(record.highScore < Const.MissionUnlockScore);
        if (scoreManager is not null)
        {
            if (record.highScore > 0) scoreManager.ShowHighScore(false);
            else scoreManager.HideHighScore();
        }
        if (transitionDeleteAdButton is not null)
        {
            if (record.isDeleteAd) transitionDeleteAdButton.GameObject.SetActive(false);
            else transitionDeleteAdButton.onClick.AddListener(openDeleteAdDialog!);
        }
        InitializeAdItem();
        // Mission mode opened in the last round: announced once.
        bool missionReleased = LocalCacheManager.Remove(MissionReleaseTag);
        if (missionReleased) MissionReleaseDialogManager.ShowDialog(TransitionToMission);
        CheckGetAvatar();
        // After the offer, which counts a new day of play.
        UpdateLoginBonusBadge();
        // The mission release dialog, when it comes, has the title to itself.
        if (!missionReleased) CheckCampaign();
    }

    /// <summary>Whether the title offers its items after this many rounds: the same answer every time for the same count.</summary>
    public static bool ShowsTitleAdItems(int playCount) =>
        playCount >= Const.TitleAdItemDisplayedPlayCount && new System.Random(playCount).NextDouble() >= Const.TitleAdItemDisplayedRatio;

    /// <summary>The title's rocket and shield: offered for a video now and then, shown as ready once earned.</summary>
    public void InitializeAdItem()
    {
        var record = GameDataManager.GameData;
        bool rocketReady = record.enableAdRocket;
        bool shieldReady = record.enableAdShield;
        if (ShowsTitleAdItems(record.playCount))
        {
            OfferAdItem(adItemRocketButton, rocketReady, RocketItemName, static r => r.enableAdRocket = true);
            OfferAdItem(adItemShieldButton, shieldReady, ShieldItemName, static r => r.enableAdShield = true);
        }
        else
        {
            ShowAdItemIfReady(adItemRocketButton, rocketReady);
            ShowAdItemIfReady(adItemShieldButton, shieldReady);
        }
    }

    static void OfferAdItem(AdItemButton? item, bool ready, string itemName, Action<GameData> earn)
    {
        GameEvents.Log("IAA_RV_Show_" + itemName);
        if (item is null) return;
        item.Initialize(ready, () =>
        {
            GameEvents.Log("IAA_RV_Click_" + itemName);
            ShowRewardVideo(AdRewardType.AdItem, watched =>
            {
                if (!watched) return;
                GameEvents.Log("IAA_RV_Buy_" + itemName);
                GameEvents.Log(BuyAllEvent);
                if (EngineObject.Exists(item)) item.EnableAdItem();
                earn(GameDataManager.GameData);
                GameDataManager.SaveGameData();
            });
        });
    }

    static void ShowAdItemIfReady(AdItemButton? item, bool ready)
    {
        if (item is null) return;
        if (ready) item.Initialize(true, ActionExtensions.EmptyAction);
        else item.HideButton();
    }

    void ShowTitleAfterAnimation()
    {
        // Once: the fallback that follows a finished animation must not bring back a logo that a
        // dialog has hidden since.
        if (titleAnimationEnded) return;
        titleAnimationEnded = true;
        // The round may have begun before the title animation ended: the logo stays hidden then.
        if (state is GameState.None or GameState.Waiting && !openAvatarFlg) titleObject?.SetActive(true);
        if (canvas is not null) canvas.GameObject.SetActive(true);
    }

    // -------------------------------------------------------------------- states

    /// <summary>Enters a state; entering the current state again does nothing.</summary>
    public void ChangeState(GameState next)
    {
        if (state == next) return;
        state = next;
        switch (next)
        {
            case GameState.Waiting: EnterWaiting(); break;
            case GameState.Jumping: EnterJumping(); break;
            case GameState.Continue: EnterContinue(); break;
            case GameState.Rocket: EnterRocket(); break;
            case GameState.EndRocket: EnterEndRocket(); break;
            case GameState.Result: EnterResult(); break;
        }
    }

    void EnterWaiting()
    {
        GameEvents.Log(MainInterfaceEvent);
        InitializeApartmentRewardBadge();
        InitializePowerUpBadge(PointManager.ownPoint);
        // Back from the first gacha draw: the moment to ask for a review.
        if (LocalCacheManager.Remove(Const.FirstGachaTag) && InAppReviewManager.ExistsInstance) InAppReviewManager.Instance!.RequestReview();
    }

    /// <summary>Start of a round; bound to the title screen's start control.</summary>
    public void OnBeginJump()
    {
        // Only from the title, once it has settled: a second press while the round runs does nothing.
        if (state != GameState.Waiting || openAvatarFlg) return;
        playing = true;
        ChangeState(GameState.Jumping);
    }

    void EnterJumping()
    {
        HideUI(false);
        StopPowerUpBadgeCheck();
        this.SafeStopCoroutine(apartmentRewardBadgeCoroutine);
        apartmentRewardBadgeCoroutine = null;
        girl?.Begin(landingGround!, jumpSucceeded!, jumpFailed!, checkEnd!, useShield!);
        if (scoreManager is not null)
        {
            scoreManager.HideHighScore();
            scoreManager.ShowScore();
        }
        if (tofuManager is not null)
        {
            tofuManager.Initialize();
            tofuManager.BeginSpawn();
        }
        updateAction = inGameUpdate!;
        GameEvents.Log(StartGameEvent);
        var record = GameDataManager.GameData;
        // The title's items are spent now; both may go in the same round.
        if (adItemShieldButton is { IsEnabled: true })
        {
            record.shieldCount++;
            record.AddCampaignData(AcquisitionCondition.CampaignShieldCount, 1);
            record.enableAdShield = false;
            InitializeShieldRefrectableCount();
            girl?.ShieldGo();
            specialTofuIconImage?.GameObject.SetActive(false);
        }
        if (adItemRocketButton is { IsEnabled: true })
        {
            record.rocketCount++;
            record.AddCampaignData(AcquisitionCondition.CampaignRocketCount, 1);
            record.enableAdRocket = false;
            ChangeState(GameState.Rocket);
        }
        additionalComboLimit = record.GetPowerUpParameter(PowerUpType.AdditionalComboLimit);
        justJumpPointBonus = record.GetPowerUpParameter(PowerUpType.JustJumpPointBonus);
    }

    /// <summary>Per-frame action during play: a tap on free screen makes the character jump.</summary>
    public void InGameUpdate()
    {
        if (CheckTap()) girl?.Jump();
    }

    /// <summary>True when the pointer went down in this frame on a point with no interface element.</summary>
    public bool CheckTap() => freeTap.Check();

    public bool CheckTap(float x, float y) => freeTap.Check(x, y);

    float TofuSize => tofuManager?.TofuSize ?? 2f;

    float PivotHeight => cameraPivot is null ? 0f : cameraPivot.Transform.Position.Y;

    /// <summary>The character landed on a block.</summary>
    public void JumpSucceeded()
    {
        if (girl is null || tofuManager is null || scoreManager is null) return;
        float y = girl.Transform.Position.Y;
        if (MathF.Abs(lastLandedHeight - y) < TofuSize * 0.5f)
        {
            // Down on the block she already stood on: nothing is counted.
            var same = tofuManager.LandingSameTofu();
            girl.Landing(same, 0f, true);
            return;
        }
        lastLandedHeight = y;
        var t = tofuManager.GetTofuType();
        int bonus = 0;
        var record = GameDataManager.GameData;
        if (tofuManager.CheckJust())
        {
            if (isPrevPerfect)
            {
                bonus = GameLogic.ComboBonusScore(comboCounter, additionalComboLimit);
                comboCounter++;
                if (!isFever && GameLogic.CheckFever(comboCounter))
                {
                    isFever = true;
                    girl.BeginFever();
                    GameSounds.PlaySE(GameSounds.Fever);
                    backgroundManager?.BeginFever();
                }
            }
            GameSounds.PlaySE(ComboSoundName(comboCounter));
            AddCoins(justJumpPointBonus + 1);
            CoinsEarned += justJumpPointBonus + 1;
            isPrevPerfect = true;
            tofuManager.Bonus();
            record.justJumpCount++;
            record.AddCampaignData(AcquisitionCondition.CampaignJustJumpCount, 1);
            JustCount++;
        }
        else
        {
            ResetCombo();
        }
        scoreManager.AddScore(bonus, PivotHeight);
        GameLogic.ChangeTimeScale(scoreManager.score);
        LandedCount++;

        var (type, x) = tofuManager.LandingTofu();
        girl.Landing(type, x, false);

        if (state == GameState.Rocket) ChangeState(GameState.EndRocket);
        else cameraPivot?.Climb(TofuSize, cameraPivot.CameraMoveTime);

        switch (t)
        {
            case TofuType.Avatar:
                succeededSpecialTofuType = TofuType.Avatar;
                ShowSpecialTofuIcon(TofuType.Avatar);
                break;
            case TofuType.Rocket:
                record.rocketCount++;
                record.AddCampaignData(AcquisitionCondition.CampaignRocketCount, 1);
                ChangeState(GameState.Rocket);
                break;
            case TofuType.Shield:
                record.shieldCount++;
                record.AddCampaignData(AcquisitionCondition.CampaignShieldCount, 1);
                InitializeShieldRefrectableCount();
                girl.ShieldGo();
                GameSounds.PlaySE(GameSounds.Shield);
                break;
            case TofuType.PetEgg:
                GameEvents.Log(PetEggGetEvent);
                succeededSpecialTofuType = TofuType.PetEgg;
                FlyEggToIcon();
                break;
        }
    }

    /// <summary>The power-up badge shows when the coins pay for the next level of the combo, rocket or shield power-up (their top level is not looked at).</summary>
    /// <summary>The apartment button's coin badge: shown once the rooms hold many coins; looked at every second until then.</summary>
    public void InitializeApartmentRewardBadge()
    {
        this.SafeStopCoroutine(apartmentRewardBadgeCoroutine);
        apartmentRewardBadgeCoroutine = null;
        if (apartmentRewardBadgeObject is null) return;
        var rows = ApartmentRules.Rows();
        var record = GameDataManager.GameData;
        bool show = ApartmentRules.TotalCoins(rows, record, Clock.UtcNow) >= Const.ApartmentRewardBadgeShowablePoint;
        apartmentRewardBadgeObject.SetActive(show);
        if (show || !ApartmentRules.AnyRoomComplete(rows, record)) return;
        apartmentRewardBadgeCoroutine = this.CallTimer(float.MaxValue, 1f, _ =>
        {
            if (ApartmentRules.TotalCoins(rows, GameDataManager.GameData, Clock.UtcNow) < Const.ApartmentRewardBadgeShowablePoint) return;
            this.SafeStopCoroutine(apartmentRewardBadgeCoroutine);
            apartmentRewardBadgeCoroutine = null;
            apartmentRewardBadgeObject?.SetActive(true);
        });
    }

    public void InitializePowerUpBadge(int ownPoint)
    {
        if (powerUpBadgeObject is null) return;
        var record = GameDataManager.GameData;
        bool show = false;
        for (int i = 0; i < badgePowerUps.Length; i++)
        {
            if (GameLogic.PowerUpCost(badgePowerUps[i], record.GetPowerUpLevel(badgePowerUps[i])) <= ownPoint)
            {
                show = true;
                break;
            }
        }
        powerUpBadgeObject.SetActive(show);
    }

    void StopPowerUpBadgeCheck()
    {
        if (badgeCoins is not null && powerUpBadgeCheck is not null) badgeCoins.onUpdatePoint.RemoveListener(powerUpBadgeCheck);
        badgeCoins = null;
    }

    void ShowSpecialTofuIcon(TofuType type)
    {
        if (specialTofuIconImage is null) return;
        int index = (int)type - 2;
        // A type without an icon shows nothing rather than an empty white square.
        if ((uint)index >= (uint)specialTofuIconArray.Length || specialTofuIconArray[index] is not { } icon) return;
        specialTofuIconImage.sprite = icon;
        specialTofuIconImage.GameObject.SetActive(true);
    }

    static void AddCoins(int coins)
    {
        if (PointManager.ExistsInstance) PointManager.Instance!.AddPoint(coins);
        else PointManager.ownPoint += coins;
    }

    /// <summary>Ends combo and fever.</summary>
    public void ResetCombo()
    {
        comboCounter = 0;
        isPrevPerfect = false;
        if (!isFever) return;
        isFever = false;
        girl?.EndFever();
        backgroundManager?.EndFever();
    }

    /// <summary>The shielded character was hit: the queued blocks are reflected; true when the shield is used up.</summary>
    public bool UseShield()
    {
        ResetCombo();
        tofuManager?.UseShield();
        GameSounds.PlaySE(GameSounds.ShieldBreak);
        shieldRefrectableCount--;
        return shieldRefrectableCount <= 0;
    }

    /// <summary>Hits a new shield can reflect: the shield power-up's parameter + 1.</summary>
    public void InitializeShieldRefrectableCount() =>
        shieldRefrectableCount = GameDataManager.GameData.GetPowerUpParameter(PowerUpType.AdditionalShieldReflectCount) + 1;

    /// <summary>The character landed on the ground block.</summary>
    public void LandingGround() => tofuManager?.LandingGround();

    /// <summary>The character was hit: the round is over unless a continue follows.</summary>
    public void JumpFailed()
    {
        if (state == GameState.Result) return;
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        tofuManager?.HitTofu();
        ResetCombo();
        ChangeState(GameState.Result);
    }

    void EnterResult()
    {
        updateAction = ActionExtensions.EmptyAction;
        GameEvents.Log(FinishGameEvent);
        resultZoom!.Begin(cameraPivot, tofuManager?.TotalTofuSize ?? 0f, TofuSize, resultCameraSizeMagnification,
            resultCameraPositionMagnification, resultCameraDelayTime, resultCameraMoveTime, AfterResultZoom);
    }

    void StopResult()
    {
        resultZoom?.Stop();
        this.SafeStopCoroutine(resultCoroutine);
        resultCoroutine = null;
    }

    void AfterResultZoom()
    {
        GameEvents.Log(InterstitialShowMainEvent);
        GameEvents.Log(InterstitialShowAllEvent);
        if (AdManager.ExistsInstance) AdManager.Instance!.ShowInterstitial();
        resultCoroutine = this.CallWaitForSeconds(resultCameraWaitTime, TransitionToMain);
    }

    /// <summary>The hit animation reached its event: a continue is offered once per round while a video is ready, else the end-of-round rewards run.</summary>
    public void CheckEnd()
    {
        if (isContinued || !IsLoadedRewardVideo())
        {
            CheckSpecialTofu();
            return;
        }
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Stop();
        GameEvents.Log(ShowReviveEvent);
        ContinueDialogManager.ShowDialog(continueYes!, continueDeclined!);
    }

    static bool IsLoadedRewardVideo() => AdManager.ExistsInstance && AdManager.Instance!.IsLoadedRewardVideo();

    // Without the advertising manager (a scene built on its own) no video can be watched.
    static void ShowRewardVideo(AdRewardType type, Action<bool> callback)
    {
        if (AdManager.ExistsInstance) AdManager.Instance!.ShowRewardVideo(type, callback);
        else callback(false);
    }

    void OnContinueYes()
    {
        GameEvents.Log(ClickReviveEvent);
        ShowRewardVideo(AdRewardType.Continue, continueAdResult!);
    }

    void OnContinueAdResult(bool watched)
    {
        if (!IsAlive) return;
        if (!watched)
        {
            CheckSpecialTofu();
            return;
        }
        continueGranted = true;
    }

    void ApplyContinue()
    {
        if (state != GameState.Result) return;
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        GameEvents.Log(BuyReviveEvent);
        GameEvents.Log(BuyAllEvent);
        ChangeState(GameState.Continue);
        // The reward block collected before the miss is still paid at the end; the others are spent.
        if (succeededSpecialTofuType is not (TofuType.Avatar or TofuType.PetEgg)) succeededSpecialTofuType = TofuType.Default;
    }

    void EnterContinue()
    {
        isContinued = true;
        StopResult();
        continueCountDownObject?.SetActive(true);
        tofuManager?.Continue(3f);
        girl?.PreContinue();
        continueCountDown!.Start(3f);
        state = GameState.Jumping;
    }

    void EndContinueCountDown()
    {
        continueCountDownObject?.SetActive(false);
        girl?.Continue();
        updateAction = inGameUpdate!;
    }

    /// <summary>End-of-round rewards for the special block collected in this round.</summary>
    public void CheckSpecialTofu()
    {
        GameEvents.Log(FinishGameEvent);
        if (succeededSpecialTofuType == TofuType.PetEgg) ReceivePetEgg();
        else if (succeededSpecialTofuType == TofuType.Avatar) OfferAvatarBlock();
        else if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
    }

    void EnterRocket()
    {
        if (tofuManager is null || girl is null)
        {
            state = GameState.Jumping;
            return;
        }
        tofuManager.isPlayingRocket = true;
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        tofuManager.HitTofu();
        StopResult();
        updateAction = ActionExtensions.EmptyAction;
        tofuManager.ResetTofuQueue(true);
        var p = girl.Transform.Position;
        girl.Transform.Position = new Vector3(p.X, tofuManager.TotalTofuSize, p.Z);
        girl.StandbyRocket();
        if (rocketLaunch is { IsRunning: false }) rocketLaunch.Start(rocketWaitTime);
        else this.CallWaitForSeconds(rocketWaitTime, LaunchRocket);
    }

    void LaunchRocket()
    {
        if (tofuManager is null || girl is null) return;
        tofuManager.RocketContinue(rocketTime, rocketAddScore!);
        GameSounds.PlaySE(GameSounds.Rocket);
        int n = Const.RocketContinueTofuCount;
        girl.RocketContinue(TofuSize * (n + 3), rocketTime);
        cameraPivot?.Climb(TofuSize * n, rocketTime);
    }

    void SpawnAfterRocket() => rocketSpawner?.BeginSpawn();

    // A rocket block reaching the centre adds one point without bonus.
    void RocketAddScore() => scoreManager?.AddScore(0, PivotHeight);

    void EnterEndRocket()
    {
        if (tofuManager is not null)
        {
            var spawner = tofuManager;
            spawner.isPlayingRocket = false;
            rocketSpawner = spawner;
            if (spawnAfterRocket is { IsRunning: false }) spawnAfterRocket.Start(0.5f);
            else this.CallWaitForSeconds(0.5f, spawner.BeginSpawn);
        }
        updateAction = inGameUpdate!;
        state = GameState.Jumping;
        tofuManager?.SetNextItem();
    }

    /// <summary>Bookkeeping at the end of the round, then the next scene.</summary>
    public void TransitionToMain()
    {
        var record = GameDataManager.GameData;
        int score = Score;
        record.playCount++;
        record.AddCampaignData(AcquisitionCondition.CampaignPlayCount, 1);
        if (score > record.highScore)
        {
            int old = record.highScore;
            record.highScore = score;
            if (old < Const.MissionUnlockScore && Const.MissionUnlockScore <= score)
                LocalCacheManager.Save(MissionReleaseTag, true);
            AnalyticsManager.UpdateHighScore(old, score, record.dailyLoginCount, 0);
        }
        if (record.GetCampaignData(AcquisitionCondition.CampaignHighScore) < score)
            record.UpdateCampaignData(AcquisitionCondition.CampaignHighScore, score);
        record.totalScore += score;
        record.AddCampaignData(AcquisitionCondition.CampaignTotalScore, score);
        if (record.isRandomAvatar) record.RandomChangeAvatar(AvatarCategory.Avatar);
        if (record.isRandomBackground) record.RandomChangeAvatar(AvatarCategory.Background);

        RoundHistory.Append(score, JustCount, LandedCount, CoinsEarned);
        RoundEnded?.Invoke(this);
        // The record is saved when this controller goes with the scene.
        CheckGetAvatar(LeaveRound);
    }

    /// <summary>The round's landed blocks go to the apartment while it has a room to build; otherwise the title comes again.</summary>
    void LeaveRound()
    {
        if (!TransitionManager.ExistsInstance) return;
        int landed = LandedCount;
        if (ApartmentRules.TakesBlocks(ApartmentRules.Rows(), GameDataManager.GameData, landed))
        {
            LocalCacheManager.Save(Const.StackedObjectCountTag, landed);
            TransitionManager.Instance!.LoadScene(GameScenes.Apartment);
            return;
        }
        TransitionManager.Instance!.LoadScene(GameScenes.Main);
    }

    /// <summary>Wears a collectible at once.</summary>
    public void ChangeAvatar(AvatarData avatarData)
    {
        ArgumentNullException.ThrowIfNull(avatarData);
        switch (avatarData.Category)
        {
            case AvatarCategory.Avatar:
                girl?.ChangeAvatar(avatarData, false);
                tofuManager?.ChangeAvatar();
                break;
            case AvatarCategory.Background:
                backgroundManager?.ChangeBackground(avatarData, false);
                break;
            case AvatarCategory.Pet:
                girl?.ChangePet(avatarData);
                break;
            case AvatarCategory.StackObject:
                backgroundManager?.ChangeStackObject(avatarData, false);
                // The title's warm-up makes ready the new blocks, not the old ones.
                tofuManager?.ChangeStackObject(avatarData);
                break;
        }
    }

    /// <summary>Stamps the visit (a new day is counted first), stores the coins in the record, and saves it.</summary>
    public void SaveData()
    {
        var record = GameDataManager.GameData;
        record.StampVisit();
        record.point = PointManager.ownPoint;
        GameDataManager.SaveGameData();
    }

    public void HideUI(bool showTitle)
    {
        for (int i = 0; i < uiObjectArray.Length; i++) uiObjectArray[i]?.SetActive(false);
        titleObject?.SetActive(showTitle);
    }

    public void ShowUI()
    {
        for (int i = 0; i < uiObjectArray.Length; i++) uiObjectArray[i]?.SetActive(true);
    }

    // -------------------------------------------------------------------- title handlers

    /// <summary>The settings button: the title's controls make way for the dialog and come back when it closes.</summary>
    public void OpenSettingsDialog()
    {
        if (state != GameState.Waiting) return;
        HideUI(false);
        SettingsDialogManager.ShowDialog(() =>
        {
            ShowUI();
            CheckCampaign();
        });
    }

    /// <summary>The wardrobe button: the title makes way for the collection screen, which frames her above itself.</summary>
    public void OnOpenAvatarDialog()
    {
        if (state != GameState.Waiting || openAvatarFlg) return;
        OpenAvatarDialog();
    }

    /// <summary>Prepares the title for the collection screen and opens it; <see cref="CloseAvatarDialog"/> runs when it has gone.</summary>
    public void OpenAvatarDialog()
    {
        openAvatarFlg = true;
        HideUI(false);
        scoreManager?.HideHighScore();
        AvatarDialogManager.ShowDialog(CloseAvatarDialog);
    }

    /// <summary>
    /// Frames the title's scene for a screen over its lower part: her feet come to
    /// <paramref name="feetAtScreenShare"/> of the screen's height from its bottom.
    /// </summary>
    public void FrameAvatarDialog(float feetAtScreenShare, float time)
    {
        if (cameraPivot is null || !openAvatarFlg) return;
        float half = cameraPivot.CurrentFit.HalfHeight;
        cameraPivot.MoveCentreTo(half * (1f - 2f * feetAtScreenShare), time);
    }

    /// <summary>The collection screen has gone: the title comes back as the record now has it.</summary>
    public void CloseAvatarDialog()
    {
        if (!openAvatarFlg) return;
        openAvatarFlg = false;
        ShowUI();
        CheckCampaign();
        cameraPivot?.ReturnToRest(AvatarDialogCameraSeconds);
        var record = GameDataManager.GameData;
        newAvatarBadgeObject?.SetActive(record.newAvatarIdList.Count > 0);
        if (scoreManager is not null && record.highScore > 0) scoreManager.ShowHighScore(false);
    }

    /// <summary>The remove-ads button: the title's controls make way for the offer and come back when it closes.</summary>
    public void OpenDeleteAdDialog()
    {
        if (state != GameState.Waiting) return;
        GameEvents.Log(DeleteAdDialogManager.ShowEvent);
        GameEvents.Log(DeleteAdDialogManager.ButtonEvent);
        HideUI(false);
        DeleteAdDialogManager.ShowDialog(deleteAdDialogClosed);
    }

    void OnDeleteAdDialogClosed()
    {
        ShowUI();
        DisableAdButtonIfNeeded();
    }

    /// <summary>Once advertisements are removed the button goes for good.</summary>
    public void DisableAdButtonIfNeeded()
    {
        if (!GameDataManager.GameData.isDeleteAd || transitionDeleteAdButton is null) return;
        transitionDeleteAdButton.onClick.RemoveListener(openDeleteAdDialog!);
        transitionDeleteAdButton.GameObject.SetActive(false);
    }

    /// <summary>The power-up button: the title's controls make way for the dialog and come back when it closes.</summary>
    public void OnOpenPowerUpDialog()
    {
        if (state != GameState.Waiting) return;
        GameEvents.Log(PowerUpButtonEvent);
        HideUI(false);
        PowerUpDialogManager.ShowDialog(ShowUI);
    }

    public void OnTransitionGacha() => LoadScreen(GameScenes.Gacha);

    public void OnTransitionToApartment()
    {
        GameEvents.Log("Button_Click_Mansion");
        LoadScreen(GameScenes.Apartment);
    }

    /// <summary>The special button: the publisher's own page; its badge stays away until the next UTC day.</summary>
    public void OnTransitionSpecial()
    {
        if (state != GameState.Waiting) return;
        GameEvents.Log(TalvekButtonEvent);
        if (TalvekSDK.ExistsInstance) TalvekSDK.Instance!.OpenSpecialButton();
        talvekBadgeObject?.SetActive(false);
        GameDataManager.GameData.updateTalvekBadge();
    }

    public void OnTransitionMission()
    {
        if (state != GameState.Waiting) return;
        if (GameDataManager.GameData.highScore < Const.MissionUnlockScore) MissionLockDialogManager.ShowDialog();
        else LoadScreen(GameScenes.Mission);
    }

    /// <summary>The release notice's button: into mission mode.</summary>
    static void TransitionToMission()
    {
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Mission);
    }

    void OpenDialog(GameScenes dialog)
    {
        if (state != GameState.Waiting) return;
        DialogQueues.Show(dialog);
    }

    void LoadScreen(GameScenes screen)
    {
        if (state != GameState.Waiting) return;
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(screen);
    }

    // -------------------------------------------------------------------- pause and shutdown

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !isOpening) SaveData();
    }

    protected override void OnDestroy()
    {
        RoundControllers.Unregister(this);
        updateAction = ActionExtensions.EmptyAction;
        StopPowerUpBadgeCheck();
        SaveData();
        base.OnDestroy();
    }
}
