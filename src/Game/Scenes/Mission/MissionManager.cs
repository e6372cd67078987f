using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Controller of the Mission scene: a stage is a round with a fixed block sequence and a goal
/// height, played by the same character, spawner, camera and scenery as the endless round. The
/// stage selection opens over the scene; a stage is cleared by landing on every block of its
/// sequence, fails at the first hit (with one continue per visit for a video), offers a skip on
/// every third failure and pays a collectible every fourth stage. Every attempt ends by loading
/// the scene again.
/// </summary>
public sealed class MissionManager : SingletonBehaviour<MissionManager>, IRoundController
{
    // Event names.
    public const string InterfaceEvent = "Game_Challenge_Interface";
    public const string ShowReviveEvent = "IAA_RV_Show_Challenge_Revive";
    public const string ClickReviveEvent = "IAA_RV_Click_Challenge_Revive";
    public const string BuyReviveEvent = "IAA_RV_Buy_Challenge_Revive";
    public const string ShowSkipEvent = "IAA_RV_Show_Challenge_Skip";
    public const string ClickSkipEvent = "IAA_RV_Click_Challenge_Skip";
    public const string BuySkipEvent = "IAA_RV_Buy_Challenge_Skip";
    public const string InterstitialShowEvent = "IAA_IS_Show_Challenge";
    public const string StageStartEventPrefix = "Challenge_Space_Start_";
    public const string StageFinishEventPrefix = "Challenge_Space_Finish_";
    public const string StageFailedEventPrefix = "Challenge_Space_Failed_";

    /// <summary>
    /// Where the camera pivot stands while the selection is open: low enough that the stage's foot
    /// sits in the top quarter of the view, with the character on her table above the dialog.
    /// </summary>
    public const float DialogPivotHeight = -2.9f;
    /// <summary>Where it stands while a stage is played.</summary>
    public const float PlayPivotHeight = RoundStage.CameraPivotHeight;
    public const float ResultSizeMagnification = 1.143f;
    public const float ResultPositionMagnification = 0.762f;
    /// <summary>Seconds from a clear to the return to the selection (when no reward dialog comes).</summary>
    public const float ClearReturnSeconds = 3f;
    public const float RewardDialogDelay = 1.5f;
    public const float GaugeDelay = 0.5f;
    public const float GaugeDuration = 1f;
    public const float ContinueCountDownSeconds = 3f;

    static readonly Func<bool> NoShield = static () => false;

    // ---- set in the scene ----
    public float resultCameraDelayTime;
    public float resultCameraMoveTime = 1f;
    public float resultCameraWaitTime = 3f;
    public GameObject?[] uiObjectArray = Array.Empty<GameObject?>();
    public Canvas? canvas;
    public GaugeParent? progressGauge;
    public GameObject? rewardAvatarIcon;
    public GameObject? rewardStackObjectIcon;
    public GameObject? rewardBackgroundIcon;
    public GameObject? continueCountDownObject;
    public BackgroundManager? backgroundManager;
    public TofuManager? tofuManager;
    public CameraPivot? cameraPivot;
    public Girl? girl;
    public GameObject? goalLine;
    public GameObject? flashEffect;
    public GameObject? clearEffect;
    /// <summary>The clear screen: the reward gauge with the next reward's category.</summary>
    public GameObject? clearPanel;
    /// <summary>The stage's progress during play: landed blocks and the goal.</summary>
    public GameObject? progressPanel;
    public Text? landedText;
    public Text? goalText;
    public Text? stageText;

    // ---- run time ----
    public MissionData? missionData;
    public AvatarData? stackObjectData;
    public GameState state = GameState.None;
    public Action updateAction = ActionExtensions.EmptyAction;
    public int tofuCount;
    public bool isOpening = true;
    public TimedCall? resultCoroutine;
    public float lastLandedHeight;
    public int stage;
    public int continue_time;

    readonly FreeTap freeTap = new();
    ResultZoom? resultZoom;
    Action? inGameUpdate, landingGround, jumpSucceeded, jumpFailed, checkEnd, continueCountDownEnd;
    Action? continueYes, continueNo, skipYes, skipNo, transitionToMission;
    Action<bool>? continueAdResult, skipAdResult;
    Action<bool>? backAction;
    bool continueGranted;
    bool attemptBegun, attemptReported;
    int attemptStartFrame;

    /// <summary>Counted landings of this attempt.</summary>
    public int LandedCount { get; private set; }
    /// <summary>This attempt met its goal (by play or by a skip).</summary>
    public bool IsCleared { get; private set; }
    /// <summary>Frames from the start of the stage to its end.</summary>
    public int AttemptFrames { get; private set; }

    /// <summary>Raised once per attempt as it ends, before the next scene loads (the bot and tests read the result here).</summary>
    public static event Action<MissionManager>? StageEnded;

    public GameState State => state;
    Girl? IRoundController.Jumper => girl;
    TofuManager? IRoundController.Spawner => tofuManager;
    float TofuSize => tofuManager?.TofuSize ?? 2f;

    protected override void Awake()
    {
        base.Awake();
        RoundControllers.Register(this);
        continue_time = 0;
        isOpening = true;
        state = GameState.None;
        inGameUpdate = InGameUpdate;
        landingGround = LandingGround;
        jumpSucceeded = JumpSucceeded;
        jumpFailed = JumpFailed;
        checkEnd = CheckEnd;
        continueCountDownEnd = EndContinueCountDown;
        continueYes = OnContinueYes;
        continueNo = OnContinueNo;
        continueAdResult = OnContinueAdResult;
        skipYes = OnSkipYes;
        skipNo = OnSkipNo;
        skipAdResult = OnSkipAdResult;
        transitionToMission = TransitionToMission;
        resultZoom = new ResultZoom(this);
        backAction = OnBack;
        // The back key leaves for the title, from the selection as from a stage; the dialogs over a stage bind their own.
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(backAction);
        GameEvents.Prepare(InterfaceEvent);
        cameraPivot?.SetSceneHeight(DialogPivotHeight);
        MissionSelectDialogManager.ShowDialog(OnStageSelected);
    }

    protected override void Start()
    {
        base.Start();
        // Read now, so that a stage reads no sound file on the way.
        GameSounds.Load(GameSounds.RoundEffects);
        GameSounds.Load(GameSounds.Reward);
        girl?.MissionChangeAvatar();
        GameEvents.Log(InterfaceEvent);
        this.CallWaitForFrame(2, () =>
        {
            isOpening = false;
            ChangeState(GameState.Waiting);
        });
    }

    protected override void Update()
    {
        // A paid continue is applied here, in an update, as the endless round does: by the next
        // physics step the blocks it clears have gone.
        if (continueGranted)
        {
            continueGranted = false;
            ApplyContinue();
        }
        updateAction();
    }

    // -------------------------------------------------------------------- the mission on screen

    /// <summary>Makes a mission current: its background, its stack object (the blocks' look) and its gravity.</summary>
    public void ChangeMission(MissionData mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        missionData = mission;
        var background = Collectibles.Find(mission.backgroundId);
        if (background is null || background.Category != AvatarCategory.Background)
        {
            Debug.LogWarning($"MissionManager: mission {mission.id} names no background {mission.backgroundId}; the default stands in.");
            background = Collectibles.Find(Const.DefaultBackgroundId);
        }
        var stackObject = Collectibles.Find(mission.stackObjectId);
        if (stackObject is null || stackObject.Category != AvatarCategory.StackObject)
        {
            Debug.LogWarning($"MissionManager: mission {mission.id} names no stack object {mission.stackObjectId}; the default stands in.");
            stackObject = Collectibles.Find(Const.DefaultStackObjectId);
        }
        stackObjectData = stackObject;
        if (backgroundManager is not null)
        {
            if (background is not null) backgroundManager.ChangeBackground(background, true);
            if (stackObject is not null) backgroundManager.ChangeStackObject(stackObject, true);
        }
        if (stackObject is not null) tofuManager?.ChangeStackObject(stackObject);
        if (GravityManager.ExistsInstance)
        {
            if (mission.gravity < 0f) GravityManager.Instance!.ChangeGravity(mission.gravity);
            else GravityManager.Instance!.Reset();
        }
    }

    void OnStageSelected(int selected)
    {
        if (missionData is null || !IsAlive) return;
        stage = Math.Clamp(selected, 1, missionData.maxStage);
        cameraPivot?.SetSceneHeight(PlayPivotHeight);
        GameManager.playing = true;
        ChangeState(GameState.Jumping);
    }

    // -------------------------------------------------------------------- states

    /// <summary>Enters a state; entering the current state again does nothing.</summary>
    public void ChangeState(GameState next)
    {
        if (state == next) return;
        state = next;
        switch (next)
        {
            case GameState.Jumping: EnterJumping(); break;
            case GameState.Continue: EnterContinue(); break;
            case GameState.Result: EnterResult(); break;
            case GameState.Clear: EnterClear(); break;
        }
    }

    void EnterJumping()
    {
        var mission = missionData!;
        GameEvents.Log(StageEventName(StageStartEventPrefix, stage));
        for (int i = 0; i < uiObjectArray.Length; i++) uiObjectArray[i]?.SetActive(false);
        attemptBegun = true;
        attemptStartFrame = Time.FrameCount;
        LandedCount = 0;
        if (girl is not null)
        {
            girl.Begin(landingGround!, jumpSucceeded!, jumpFailed!, checkEnd!, NoShield);
            girl.SetMission();
            if (mission.jumpPower > 0f) girl.ChangeJumpPower(mission.jumpPower);
        }
        if (cameraPivot is not null) cameraPivot.framesRound = true;
        if (tofuManager is not null)
        {
            tofuCount = tofuManager.InitializeMission(stage, mission, stackObjectData);
            tofuManager._BeginSpawnMission(mission.firstInterval);
        }
        if (goalLine is not null)
        {
            var p = goalLine.Transform.Position;
            goalLine.Transform.Position = new Vector3(p.X, TofuSize * tofuCount, p.Z);
            goalLine.SetActive(true);
        }
        if (stageText is not null) stageText.text = string.Format(System.Globalization.CultureInfo.CurrentCulture,
            UI.UiWords.GetWordUI(UI.UiWords.StageNumber), stage);
        if (goalText is not null) goalText.text = NumberText.Of(tofuCount);
        if (landedText is not null) landedText.text = NumberText.Of(0);
        progressPanel?.SetActive(true);
        updateAction = inGameUpdate!;
    }

    /// <summary>Per-frame action during play: a tap on free screen makes the character jump.</summary>
    public void InGameUpdate()
    {
        if (CheckTap()) girl?.Jump();
    }

    /// <summary>True when the pointer went down in this frame on a point with no interface element.</summary>
    public bool CheckTap() => freeTap.Check();

    /// <summary>The character landed on a block.</summary>
    public void JumpSucceeded()
    {
        if (girl is null || tofuManager is null || state != GameState.Jumping) return;
        float y = girl.Transform.Position.Y;
        if (MathF.Abs(lastLandedHeight - y) < TofuSize * 0.5f)
        {
            // Down on the block she already stood on: nothing is counted.
            var same = tofuManager.LandingSameTofu();
            girl.Landing(same, 0f, true);
            return;
        }
        lastLandedHeight = y;
        int n = (int)(y / TofuSize + 0.5f);
        var (type, x) = tofuManager.LandingTofu();
        girl.Landing(type, x, false);
        cameraPivot?.Climb(TofuSize, cameraPivot.CameraMoveTime);
        LandedCount++;
        if (landedText is not null) landedText.text = NumberText.Of(Math.Min(n, tofuCount));
        if (n == tofuCount) ChangeState(GameState.Clear);
    }

    /// <summary>The character landed on the ground block.</summary>
    public void LandingGround() => tofuManager?.LandingGround();

    /// <summary>The character was hit from the side: the stage fails unless a continue follows.</summary>
    public void JumpFailed()
    {
        // After the goal, or while the failure already stands, a touch changes nothing.
        if (state != GameState.Jumping) return;
        GameEvents.Log(StageEventName(StageFailedEventPrefix, stage));
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        tofuManager?.HitTofu();
        ChangeState(GameState.Result);
    }

    void EnterResult()
    {
        updateAction = ActionExtensions.EmptyAction;
        resultZoom!.Begin(cameraPivot, TofuSize * (tofuManager?.LandedTofuCount ?? 0), TofuSize, ResultSizeMagnification,
            ResultPositionMagnification, resultCameraDelayTime, resultCameraMoveTime, AfterResultZoom);
    }

    void AfterResultZoom()
    {
        GameManager.playing = false;
        if (SkipTransition()) return;
        resultCoroutine = this.CallWaitForSeconds(resultCameraWaitTime, transitionToMission!);
        this.CallWaitForSeconds(resultCameraWaitTime * 0.5f, ShowInterstitial);
    }

    void ShowInterstitial()
    {
        GameEvents.Log(InterstitialShowEvent);
        GameEvents.Log(GameManager.InterstitialShowAllEvent);
        GameEvents.Log(StageEventName(StageFailedEventPrefix, stage));
        if (AdManager.ExistsInstance) AdManager.Instance!.ShowInterstitial();
    }

    // -------------------------------------------------------------------- continue

    /// <summary>The hit animation reached its event: one continue per visit is offered while a video is ready, after a first landing.</summary>
    public void CheckEnd()
    {
        continue_time++;
        if (continue_time > 1 || LandedCountOfStack == 0 || !IsRewardVideoReady())
        {
            if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
            return;
        }
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Stop();
        GameEvents.Log(ShowReviveEvent);
        ContinueDialogManager.ShowDialog(continueYes!, continueNo!);
    }

    int LandedCountOfStack => tofuManager?.LandedTofuCount ?? 0;

    static bool IsRewardVideoReady() => AdManager.ExistsInstance && AdManager.Instance!.IsLoadedRewardVideo();

    void OnContinueYes()
    {
        GameEvents.Log(ClickReviveEvent);
        RewardVideo.Show(AdRewardType.MissionContinue, continueAdResult!);
    }

    void OnContinueNo()
    {
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
    }

    void OnContinueAdResult(bool watched)
    {
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        if (!watched || !IsAlive) return;
        GameEvents.Log(BuyReviveEvent);
        GameEvents.Log(GameManager.BuyAllEvent);
        continueGranted = true;
    }

    void ApplyContinue()
    {
        if (state != GameState.Result) return;
        GameManager.playing = true;
        ChangeState(GameState.Continue);
    }

    void EnterContinue()
    {
        resultZoom?.Stop();
        this.SafeStopCoroutine(resultCoroutine);
        resultCoroutine = null;
        continueCountDownObject?.SetActive(true);
        if (tofuManager is not null)
        {
            tofuManager.ResetTofuQueue(false);
            tofuManager._BeginSpawnMission(ContinueCountDownSeconds);
        }
        girl?.PreContinue();
        this.CallWaitForSeconds(ContinueCountDownSeconds, continueCountDownEnd!);
        state = GameState.Jumping;
    }

    void EndContinueCountDown()
    {
        continueCountDownObject?.SetActive(false);
        girl?.Continue();
        if (state == GameState.Jumping) updateAction = inGameUpdate!;
    }

    // -------------------------------------------------------------------- skip

    /// <summary>Counts the failure and, on every third of a stage not yet cleared, offers the skip; true when it is offered.</summary>
    public bool SkipTransition()
    {
        var mission = missionData;
        if (mission is null) return false;
        var record = GameDataManager.GameData;
        if (record.CheckMissionCleared(mission.id, stage)) return false;
        int n = record.AddMissionFailedCount(mission.id, stage);
        if (n % Const.MissionSkipFailedCountMagnification != 0) return false;
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Stop();
        GameEvents.Log(ShowSkipEvent);
        MissionSkipDialogManager.ShowDialog(skipYes!, skipNo!);
        return true;
    }

    void OnSkipYes()
    {
        GameEvents.Log(ClickSkipEvent);
        RewardVideo.Show(AdRewardType.MissionSkip, skipAdResult!);
    }

    void OnSkipAdResult(bool watched)
    {
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        if (!IsAlive) return;
        if (watched)
        {
            GameEvents.Log(BuySkipEvent);
            GameEvents.Log(GameManager.BuyAllEvent);
            Clear(true);
        }
        else
        {
            resultCoroutine = this.CallWaitForSeconds(resultCameraWaitTime, transitionToMission!);
        }
    }

    void OnSkipNo()
    {
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        if (!IsAlive) return;
        resultCoroutine = this.CallWaitForSeconds(resultCameraWaitTime, transitionToMission!);
    }

    // -------------------------------------------------------------------- clear

    void EnterClear()
    {
        updateAction = ActionExtensions.EmptyAction;
        GameManager.playing = false;
        // What is still on its way (hazards after the last block) goes: nothing can fail a met goal.
        tofuManager?.ResetTofuQueue(true);
        goalLine?.SetActive(false);
        girl?.Goal();
        flashEffect?.SetActive(true);
        clearEffect?.SetActive(true);
        Clear(false);
    }

    /// <summary>The stage is cleared, by play or by a skip: recorded and saved at once; every fourth stage offers its reward.</summary>
    public void Clear(bool isSkip)
    {
        var mission = missionData;
        if (mission is null) return;
        IsCleared = true;
        GameEvents.Log(StageEventName(StageFinishEventPrefix, stage));
        var record = GameDataManager.GameData;
        if (record.CheckMissionCleared(mission.id, stage))
        {
            // Played again: nothing is paid twice.
            record.MissionClear(mission.id, stage);
            GameDataManager.SaveGameData();
            if (isSkip) TransitionToMission();
            else resultCoroutine = this.CallWaitForSeconds(ClearReturnSeconds, transitionToMission!);
            return;
        }
        record.MissionClear(mission.id, stage);
        GameDataManager.SaveGameData();

        var reward = MissionProgress.RewardOfStage(mission, stage);
        ShowRewardCategory(reward);
        clearPanel?.SetActive(true);
        int interval = Const.MissionRewardInterval;
        if (progressGauge is not null)
        {
            var gauge = progressGauge;
            gauge.GameObject.SetActive(true);
            gauge.Initialize((stage - 1) % interval / (float)interval);
            float to = stage % interval == 0 ? 1f : stage % interval / (float)interval;
            this.CallWaitForSeconds(GaugeDelay, () => gauge.GaugeAnimation(to, GaugeDuration));
        }
        if (stage % interval != 0 || reward is null)
        {
            if (stage % interval == 0) Debug.LogError($"MissionManager: stage {stage} of mission {mission.id} has no reward to offer.");
            resultCoroutine = this.CallWaitForSeconds(ClearReturnSeconds, transitionToMission!);
            return;
        }
        record.AddShowAvatar(reward);
        resultCoroutine = this.CallWaitForSeconds(RewardDialogDelay, () => OfferReward(reward));
    }

    void OfferReward(AvatarData reward)
    {
        GetRewardDialogManager.ShowDialog(reward, result => RewardVideo.Show(AdRewardType.MissionReward, watched =>
        {
            if (watched)
            {
                GameDataManager.GameData.AddAvatar(reward);
                GameDataManager.SaveGameData();
            }
            result(watched);
        }), () =>
        {
            // The dialog leaves its scene to the transition that follows.
            if (this.CallWaitForOneFrame(transitionToMission!) is null) TransitionToMission();
            return true;
        });
    }

    void ShowRewardCategory(AvatarData? reward)
    {
        var category = reward?.Category ?? AvatarCategory.Pet;
        rewardAvatarIcon?.SetActive(category == AvatarCategory.Avatar);
        rewardStackObjectIcon?.SetActive(category == AvatarCategory.StackObject);
        rewardBackgroundIcon?.SetActive(category == AvatarCategory.Background);
    }

    /// <summary>"Challenge_Space_Start_" and its kin followed by the stage number.</summary>
    public static string StageEventName(string prefix, int stage) =>
        prefix + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // -------------------------------------------------------------------- leaving

    /// <summary>The attempt is over: the Mission scene again, with its selection on the same page.</summary>
    public void TransitionToMission() => Leave(GameScenes.Mission);

    /// <summary>Back to the title screen.</summary>
    public void TransitionToMain() => Leave(GameScenes.Main);

    void OnBack(bool _) => ExitToMain();

    /// <summary>The selection's close control and the back key: to the title, forgetting the page and every dialog waiting.</summary>
    public void ExitToMain()
    {
        LocalCacheManager.Remove(MissionSelectDialogManager.MissionPageTag);
        DialogManager.ResetAll();
        TransitionToMain();
    }

    // The scene's back action goes with it (unless the back key took it already).
    void DropBackAction()
    {
        if (!BackButtonManager.ExistsInstance || backAction is null) return;
        var stack = BackButtonManager.Instance!.backActionStack;
        if (stack.TryPeek(out var top) && ReferenceEquals(top, backAction)) stack.Pop();
    }

    void Leave(GameScenes scene)
    {
        GameManager.playing = false;
        DropBackAction();
        ReportAttempt();
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(scene);
    }

    void ReportAttempt()
    {
        if (!attemptBegun || attemptReported) return;
        attemptReported = true;
        AttemptFrames = Time.FrameCount - attemptStartFrame;
        StageEnded?.Invoke(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !isOpening) GameDataManager.SaveGameData();
    }

    protected override void OnDestroy()
    {
        RoundControllers.Unregister(this);
        updateAction = ActionExtensions.EmptyAction;
        if (GravityManager.ExistsInstance) GravityManager.Instance!.Reset();
        // Failure counts reach storage with this save.
        GameDataManager.SaveGameData();
        base.OnDestroy();
    }
}
