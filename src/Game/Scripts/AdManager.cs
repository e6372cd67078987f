using Tofu.Engine;
using Tofu.Platform;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The one way the game shows advertisements: an interstitial unit the game shows on its own
/// between rounds, at most once per interval, and a rewarded unit the player asks for, whose one
/// answer says whether it was watched to the end. The SDK's events only set flags; the frame step
/// below decides, so every callback into the game runs on the main thread in Update. While an
/// advertisement covers the screen the game clock stands still. It also starts the publisher's
/// SDK once the mediation SDK is ready, and reports advertising revenue to it.
/// </summary>
public sealed class AdManager : SingletonBehaviour<AdManager>
{
    /// <summary>Frames to wait, after a rewarded advertisement closed, for its reward event.</summary>
    public const int ASYNC_FRAME_LIMIT = 60;
    /// <summary>Longest back-off of a failed load: 2^6 seconds.</summary>
    public const int MaxReloadExponent = 6;
    public const string RevenueEvent = TalvekSDK.TotalIAAEvent;

    // ---- set in the scene ----
    /// <summary>Seconds after start-up or an advertisement before an interstitial may show.</summary>
    public int _adInteval = 30;

    // ---- run time ----
    public DateTime _interstitialViewTime;
    public bool _interstitialAdOpen, _interstitialAdClose;
    public Action<bool>? _rewardAdCallback;
    public int _async_frame_count;
    public bool _rewardAdCalled;
    public bool _rewardAdOpen, _rewardAdClose, _rewardAdFinish, _rewardAdLoadFailed;
    public int _rewardAdReloadAttempt;
    public bool _delayReLoadcalled;
    /// <summary>The game clock is held still by this manager (the engine's pause: the game's own speed is kept as it was).</summary>
    public bool isPausing;
    // A failed interstitial load is tried again on the same back-off, or no interstitial would show for the rest of the run.
    bool interstitialLoadFailed, interstitialReloadCalled;
    int interstitialReloadAttempt;

    IAdMediationSdk? sdk;
    string interstitialAdUnitId = "", rewardedAdUnitId = "";
    bool subscribed;
    Action? onSdkInitialized;
    Action<string, AdInfo>? onInterstitialLoaded, onInterstitialDisplayed, onInterstitialHidden, onRewardedLoaded, onRewardedDisplayed, onRewardedHidden, onRewardedRevenue, onIgnored;
    Action<string, AdError>? onInterstitialLoadFailed, onRewardedLoadFailed;
    Action<string, AdError, AdInfo>? onInterstitialDisplayFailed, onRewardedDisplayFailed;
    Action<string, AdReward, AdInfo>? onRewardReceived;

    /// <summary>Seconds the last delayed reload of the rewarded unit waits (for the log and tests).</summary>
    public float LastReloadDelay { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (!IsAlive) return;
        _interstitialViewTime = Clock.Now;
        interstitialAdUnitId = AppSettings.InterstitialAdUnitId;
        rewardedAdUnitId = AppSettings.RewardedAdUnitId;
        sdk = AdMediation.Current;
        onSdkInitialized = OnSdkInitialized;
        sdk.SdkInitialized += onSdkInitialized;
        sdk.SetSdkKey(AppSettings.MediationSdkKey);
        sdk.InitializeSdk();
    }

    protected override void Start()
    {
        base.Start();
        // No interstitial in the first interval of the run.
        InterstitialIntervalReset();
    }

    void OnSdkInitialized()
    {
        if (sdk is null || subscribed) return;
        subscribed = true;
        onIgnored = static (_, _) => { };
        onInterstitialDisplayed = (_, info) =>
        {
            _interstitialAdOpen = true;
            ReportRevenue(info);
        };
        onInterstitialLoaded = (_, _) => interstitialReloadAttempt = 0;
        onInterstitialHidden = (_, _) => _interstitialAdClose = true;
        onInterstitialDisplayFailed = (_, _, _) => _interstitialAdClose = true;
        onInterstitialLoadFailed = (_, _) => interstitialLoadFailed = true;
        var inter = sdk.Interstitial;
        inter.Loaded += onInterstitialLoaded;
        inter.LoadFailed += onInterstitialLoadFailed;
        inter.Displayed += onInterstitialDisplayed;
        inter.Clicked += onIgnored;
        inter.Hidden += onInterstitialHidden;
        inter.DisplayFailed += onInterstitialDisplayFailed;
        sdk.LoadInterstitial(interstitialAdUnitId);

        onRewardedLoaded = (_, _) => _rewardAdReloadAttempt = 0;
        onRewardedLoadFailed = (_, _) => _rewardAdLoadFailed = true;
        onRewardedDisplayed = (_, _) => _rewardAdOpen = true;
        onRewardedHidden = (_, _) => _rewardAdClose = true;
        onRewardedDisplayFailed = (_, _, _) => _rewardAdClose = true;
        onRewardReceived = (_, _, _) => _rewardAdFinish = true;
        onRewardedRevenue = (_, info) => ReportRevenue(info);
        var rewarded = sdk.Rewarded;
        rewarded.Loaded += onRewardedLoaded;
        rewarded.LoadFailed += onRewardedLoadFailed;
        rewarded.Displayed += onRewardedDisplayed;
        rewarded.Clicked += onIgnored;
        rewarded.RevenuePaid += onRewardedRevenue;
        rewarded.Hidden += onRewardedHidden;
        rewarded.DisplayFailed += onRewardedDisplayFailed;
        rewarded.RewardReceived += onRewardReceived;
        sdk.LoadRewardedAd(rewardedAdUnitId);

        if (TalvekSDK.ExistsInstance)
        {
            var publisher = TalvekSDK.Instance!;
            publisher.Initialize();
            publisher.SilentLogin();
        }
    }

    protected override void OnDestroy()
    {
        if (sdk is not null)
        {
            if (onSdkInitialized is not null) sdk.SdkInitialized -= onSdkInitialized;
            if (subscribed)
            {
                var inter = sdk.Interstitial;
                inter.Loaded -= onInterstitialLoaded;
                inter.LoadFailed -= onInterstitialLoadFailed;
                inter.Displayed -= onInterstitialDisplayed;
                inter.Clicked -= onIgnored;
                inter.Hidden -= onInterstitialHidden;
                inter.DisplayFailed -= onInterstitialDisplayFailed;
                var rewarded = sdk.Rewarded;
                rewarded.Loaded -= onRewardedLoaded;
                rewarded.LoadFailed -= onRewardedLoadFailed;
                rewarded.Displayed -= onRewardedDisplayed;
                rewarded.Clicked -= onIgnored;
                rewarded.RevenuePaid -= onRewardedRevenue;
                rewarded.Hidden -= onRewardedHidden;
                rewarded.DisplayFailed -= onRewardedDisplayFailed;
                rewarded.RewardReceived -= onRewardReceived;
            }
        }
        // Taken away in the middle of an advertisement: the clock must not stay held.
        if (isPausing) Time.Resume(this);
        isPausing = false;
        base.OnDestroy();
    }

    // ------------------------------------------------------------------ the game's calls

    /// <summary>Shows an interstitial when advertisements are not removed, a round was played, one is ready and the interval has passed.</summary>
    public void ShowInterstitial()
    {
        var record = GameDataManager.GameData;
        if (record.isDeleteAd) return;
        if (record.playCount <= 0) return;
        if (!IsLoadedInterstitial()) return;
        if (!(_interstitialViewTime < Clock.Now)) return;
        sdk!.ShowInterstitial(interstitialAdUnitId);
    }

    /// <summary>
    /// Runs a rewarded advertisement for <paramref name="type"/>; <paramref name="callback"/> hears once
    /// whether it was watched to the end. A request made while one is in progress takes over its answer:
    /// the earlier request's callback never runs.
    /// </summary>
    public void ShowRewardVideo(AdRewardType type, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _rewardAdCallback = result =>
        {
            if (result) GameDataManager.GameData.ShowedAdReward(type);
            callback(result);
        };
        if (_rewardAdCalled) return;
        if (IsLoadedRewardVideo())
        {
            _async_frame_count = 0;
            _rewardAdCalled = true;
            _rewardAdOpen = false;
            _rewardAdClose = false;
            _rewardAdFinish = false;
            sdk!.ShowRewardedAd(rewardedAdUnitId);
            return;
        }
        AdAlertPopupManager.ShowPopUp();
        _rewardAdCalled = false;
        RunRewardResult(false);
        _rewardAdLoadFailed = true;
    }

    public bool IsLoadedRewardVideo() => sdk is not null && sdk.IsRewardedAdReady(rewardedAdUnitId);

    public bool IsLoadedInterstitial() => sdk is not null && sdk.IsInterstitialReady(interstitialAdUnitId);

    public void InterstitialIntervalReset() => _interstitialViewTime = Clock.Now.AddSeconds(_adInteval);

    public void ShowMediationDebugger() => sdk?.ShowMediationDebugger();

    // ------------------------------------------------------------------ the frame step

    protected override void Update()
    {
        if (_rewardAdOpen)
        {
            _rewardAdOpen = false;
            PauseGame();
        }
        else if (_rewardAdClose)
        {
            if (_rewardAdFinish)
            {
                _rewardAdClose = false;
                InterstitialIntervalReset();
                CloseRewardVideo(true);
                sdk?.LoadRewardedAd(rewardedAdUnitId);
            }
            else if (_async_frame_count < ASYNC_FRAME_LIMIT)
            {
                // The reward event may come after the hidden one.
                _async_frame_count++;
            }
            else
            {
                _rewardAdClose = false;
                CloseRewardVideo(false);
                sdk?.LoadRewardedAd(rewardedAdUnitId);
            }
        }

        if (_interstitialAdOpen)
        {
            _interstitialAdOpen = false;
            PauseGame();
        }
        else if (_interstitialAdClose)
        {
            _interstitialAdClose = false;
            GameDataManager.GameData.ShowAdInterstitial();
            ResumeGame();
            sdk?.LoadInterstitial(interstitialAdUnitId);
            InterstitialIntervalReset();
        }

        if (_rewardAdLoadFailed)
        {
            _rewardAdLoadFailed = false;
            DelayReload();
        }
        if (interstitialLoadFailed)
        {
            interstitialLoadFailed = false;
            DelayInterstitialReload();
        }
    }

    void CloseRewardVideo(bool result)
    {
        ResumeGame();
        _rewardAdCalled = false;
        RunRewardResult(result);
    }

    // Once: the request's answer is taken before it runs, so nothing can deliver it again.
    void RunRewardResult(bool result)
    {
        var pending = _rewardAdCallback;
        _rewardAdCallback = null;
        pending?.Invoke(result);
    }

    void PauseGame()
    {
        if (SoundManager.ExistsInstance)
        {
            var sound = SoundManager.Instance!;
            sound.PauseBGM();
            sound.StopSE();
        }
        if (!isPausing)
        {
            isPausing = true;
            Time.Pause(this);
        }
    }

    void ResumeGame()
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.ReplayBGM();
        if (isPausing)
        {
            isPausing = false;
            Time.Resume(this);
        }
        if (TransitionManager.ExistsInstance && TransitionManager.Instance!.Exists(GameScenes.LoadingDialog))
            TransitionManager.Instance!.UnloadScene(GameScenes.LoadingDialog);
    }

    /// <summary>The delay before the n-th reload in a row: 2, 4, 8, 16, 32, then 64 seconds.</summary>
    public static float ReloadDelaySeconds(int attempt) => 1 << Math.Clamp(attempt, 1, MaxReloadExponent);

    void DelayReload()
    {
        if (_delayReLoadcalled) return;
        _delayReLoadcalled = true;
        _rewardAdReloadAttempt++;
        LastReloadDelay = ReloadDelaySeconds(_rewardAdReloadAttempt);
        this.CallWaitForRealTimeSeconds(LastReloadDelay, () =>
        {
            sdk?.LoadRewardedAd(rewardedAdUnitId);
            _delayReLoadcalled = false;
        });
    }

    void DelayInterstitialReload()
    {
        if (interstitialReloadCalled) return;
        interstitialReloadCalled = true;
        interstitialReloadAttempt++;
        this.CallWaitForRealTimeSeconds(ReloadDelaySeconds(interstitialReloadAttempt), () =>
        {
            interstitialReloadCalled = false;
            sdk?.LoadInterstitial(interstitialAdUnitId);
        });
    }

    void ReportRevenue(AdInfo info)
    {
        if (TalvekSDK.ExistsInstance) TalvekSDK.Instance!.LogAdRevenue(RevenueEvent, info);
    }
}
