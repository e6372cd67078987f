using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>How the stand-in network answers, so that every path of the game can be reached.</summary>
public enum AdFill
{
    /// <summary>Every load fills; advertisements show and pay their reward.</summary>
    Fill,
    /// <summary>No load ever fills ("load failed", no fill).</summary>
    NoFill,
    /// <summary>Loads fill, but every show fails to display.</summary>
    Fail,
    /// <summary>Rewarded advertisements run to the end, but the reward event never comes.</summary>
    NoReward,
}

public enum AdFormat { Interstitial, Rewarded }

/// <summary>A call the game made on the stand-in: what, for which unit, and when (real seconds since start).</summary>
public readonly record struct AdRequest(string Method, string AdUnitId, double RealTime, int Frame);

/// <summary>
/// The desktop's advertising network: it takes the SDK key, loads an advertisement for a unit
/// after <see cref="StandInAdSettings.loadSeconds"/> of real time, and shows it full screen above
/// everything (<see cref="StandInAd"/>). Every answer reaches the game on a later frame, as the
/// SDK's do. <see cref="Fill"/> makes it run dry, fail to display, or withhold the reward.
/// </summary>
public sealed class StandInAdNetwork : IAdMediationSdk
{
    public const string InterstitialFormat = "INTER";
    public const string RewardedFormat = "REWARDED";
    public const int SdkKeyLength = 86;
    public const int AdUnitIdLength = 16;

    readonly Runtime runtime;
    readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);
    readonly HashSet<string> warnedUnits = new(StringComparer.Ordinal);
    string sdkKey = "";
    bool initializing;
    bool keyWarned;
    StandInAdHost? host;
    StandInAd? showing;
    // A reward held back until some frames after its advertisement was hidden.
    Unit? lateRewardUnit;
    AdInfo? lateRewardInfo;
    int lateRewardFrame = -1;

    public StandInAdNetwork(Runtime runtime, StandInAdSettings? settings = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Settings = settings ?? new StandInAdSettings();
        Settings.Repair();
    }

    public StandInAdSettings Settings { get; }
    public event Action? SdkInitialized;
    public bool IsInitialized { get; private set; }
    public AdUnitEvents Interstitial { get; } = new();
    public RewardedAdUnitEvents Rewarded { get; } = new();

    /// <summary>How loads, shows and rewards turn out from now on.</summary>
    public AdFill Fill { get; set; }

    /// <summary>
    /// −1 (the usual order): the reward event comes when the advertisement has run its time,
    /// before it is hidden. 0 or more: it comes that many frames after the hidden event.
    /// </summary>
    public int RewardFramesAfterHidden { get; set; } = -1;

    /// <summary>The advertisement on the screen, or null.</summary>
    public StandInAd? ShowingAd => showing is not null && showing.IsAlive && !showing.IsClosed ? showing : null;

    /// <summary>Every load and show the game asked for, in order.</summary>
    public List<AdRequest> Requests { get; } = new();

    /// <summary>The frame in which the last advertisement was closed (its hidden event reaches the game in the next one); −1 before any.</summary>
    public int LastClosedFrame { get; private set; } = -1;

    /// <summary>Rewards the network has paid (reward events sent).</summary>
    public int RewardsSent { get; private set; }

    public static bool IsValidSdkKey(string? key)
    {
        if (key is null || key.Length != SdkKeyLength) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    public static bool IsValidAdUnitId(string? id)
    {
        if (id is null || id.Length != AdUnitIdLength) return false;
        foreach (char c in id)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    // ------------------------------------------------------------------ the SDK

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        if (IsInitialized || initializing) return;
        if (!IsValidSdkKey(sdkKey))
        {
            // The key itself is never written out.
            if (!keyWarned)
                Debug.LogWarning($"Ads: the mediation SDK key in the settings is missing or malformed ({SdkKeyLength} letters, digits or \"_\" are needed); advertisements are off for this run.");
            keyWarned = true;
            return;
        }
        initializing = true;
        Post(() =>
        {
            initializing = false;
            IsInitialized = true;
            SdkInitialized?.Invoke();
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    /// <summary>The network's state, written to the log (the desktop has no debugging screen of the SDK's own).</summary>
    public void ShowMediationDebugger()
    {
        Debug.Log($"Ads: {Settings.networkName}, initialised {IsInitialized}, fill {Fill}, showing {(ShowingAd is null ? "nothing" : ShowingAd.Format.ToString())}.");
        foreach (var u in units.Values)
            Debug.Log($"Ads: {u.format} unit: {(u.ready ? "ready" : u.loading ? "loading" : "empty")}.");
    }

    void Load(string adUnitId, AdFormat format)
    {
        adUnitId ??= "";
        Record(format == AdFormat.Interstitial ? "LoadInterstitial" : "LoadRewardedAd", adUnitId);
        var events = EventsOf(format);
        if (!IsInitialized)
        {
            Post(() => events.RaiseLoadFailed(adUnitId, new AdError { Code = AdError.NotInitialized, Message = "The SDK is not initialised." }));
            return;
        }
        if (!IsValidAdUnitId(adUnitId))
        {
            if (warnedUnits.Add(adUnitId))
                Debug.LogWarning($"Ads: an {format} ad unit id in the settings is malformed ({AdUnitIdLength} lowercase hexadecimal digits are needed); that unit stays empty.");
            Post(() => events.RaiseLoadFailed(adUnitId, new AdError { Code = AdError.InvalidAdUnit, Message = "The ad unit id is not valid." }));
            return;
        }
        var unit = UnitOf(adUnitId, format);
        // Already filled or on its way: the SDK keeps the one it has.
        if (unit.ready || unit.loading || unit.answering) return;
        unit.loading = true;
        unit.loadLeft = Settings.loadSeconds;
        EnsureHost();
    }

    bool IsReady(string adUnitId, AdFormat format) =>
        adUnitId is not null && units.TryGetValue(adUnitId, out var u) && u.format == format && u.ready;

    void Show(string adUnitId, AdFormat format)
    {
        adUnitId ??= "";
        Record(format == AdFormat.Interstitial ? "ShowInterstitial" : "ShowRewardedAd", adUnitId);
        var events = EventsOf(format);
        var info = InfoOf(adUnitId, format);
        if (!IsReady(adUnitId, format) || ShowingAd is not null)
        {
            Post(() => events.RaiseDisplayFailed(adUnitId, new AdError { Code = AdError.NotReady, Message = "No advertisement is ready to show." }, info));
            return;
        }
        var unit = units[adUnitId];
        unit.ready = false;
        if (Fill == AdFill.Fail)
        {
            Post(() => events.RaiseDisplayFailed(adUnitId, new AdError { Code = AdError.DisplayFailed, Message = "The advertisement could not be shown." }, info));
            return;
        }
        EnsureHost();
        float seconds = format == AdFormat.Rewarded ? Settings.rewardedSeconds : Settings.interstitialCloseSeconds;
        showing = StandInAd.Show(this, unit.id, format, info, seconds);
        Post(() =>
        {
            events.RaiseDisplayed(adUnitId, info);
            events.RaiseRevenuePaid(adUnitId, info);
        });
    }

    // ------------------------------------------------------------------ from the advertisement on screen

    internal void OnRewardEarned(StandInAd ad)
    {
        if (Fill == AdFill.NoReward) return;
        var unit = UnitOf(ad.AdUnitId, AdFormat.Rewarded);
        if (RewardFramesAfterHidden < 0) SendReward(unit, ad.Info);
        else
        {
            lateRewardUnit = unit;
            lateRewardInfo = ad.Info;
            lateRewardFrame = -1;
        }
    }

    internal void OnClicked(StandInAd ad)
    {
        var events = EventsOf(ad.Format);
        string id = ad.AdUnitId;
        var info = ad.Info;
        Post(() => events.RaiseClicked(id, info));
    }

    internal void OnClosed(StandInAd ad)
    {
        var events = EventsOf(ad.Format);
        string id = ad.AdUnitId;
        var info = ad.Info;
        Post(() => events.RaiseHidden(id, info));
        LastClosedFrame = Time.FrameCount;
        if (lateRewardUnit is not null && lateRewardFrame < 0) lateRewardFrame = Time.FrameCount + RewardFramesAfterHidden;
        if (ReferenceEquals(showing, ad)) showing = null;
    }

    void SendReward(Unit unit, AdInfo info)
    {
        var reward = new AdReward { Label = Settings.rewardLabel, Amount = Settings.rewardAmount };
        string id = unit.id;
        RewardsSent++;
        Post(() => Rewarded.RaiseRewardReceived(id, reward, info));
    }

    // ------------------------------------------------------------------ time

    /// <summary>Moves loads on by a frame's real time and sends a held-back reward when its frame comes.</summary>
    internal void Tick(float realSeconds)
    {
        foreach (var unit in units.Values)
        {
            if (!unit.loading) continue;
            unit.loadLeft -= realSeconds;
            if (unit.loadLeft <= 0f) FinishLoad(unit);
        }
        if (lateRewardUnit is not null && lateRewardFrame >= 0 && Time.FrameCount >= lateRewardFrame) SendLateReward();
    }

    // A load can end in the middle of a round: its answers are made once per unit and reused.
    static readonly AdError NoFillError = new() { Code = AdError.NoFill, Message = "No fill." };

    void FinishLoad(Unit unit)
    {
        unit.loading = false;
        if (Fill == AdFill.NoFill)
        {
            Post(unit.NoFillAnswer);
            return;
        }
        unit.info = InfoOf(unit);
        // Ready from the moment the game hears of it.
        unit.answering = true;
        Post(unit.LoadedAnswer);
    }

    /// <summary>The unit's impression details as the settings give them now; the last ones again while the settings are unchanged.</summary>
    AdInfo InfoOf(Unit unit)
    {
        var fresh = unit.info;
        double revenue = unit.format == AdFormat.Rewarded ? Settings.rewardedRevenue : Settings.interstitialRevenue;
        if (fresh is not null && fresh.Revenue.Equals(revenue) && fresh.NetworkName == Settings.networkName) return fresh;
        return InfoOf(unit.id, unit.format);
    }

    void SendLateReward()
    {
        var unit = lateRewardUnit!;
        var info = lateRewardInfo!;
        lateRewardUnit = null;
        lateRewardInfo = null;
        lateRewardFrame = -1;
        SendReward(unit, info);
    }

    // ------------------------------------------------------------------ parts

    AdUnitEvents EventsOf(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    AdInfo InfoOf(string adUnitId, AdFormat format) => new()
    {
        Revenue = format == AdFormat.Rewarded ? Settings.rewardedRevenue : Settings.interstitialRevenue,
        NetworkName = Settings.networkName,
        AdUnitIdentifier = adUnitId,
        Placement = "",
        AdFormat = format == AdFormat.Rewarded ? RewardedFormat : InterstitialFormat,
    };

    Unit UnitOf(string adUnitId, AdFormat format)
    {
        if (!units.TryGetValue(adUnitId, out var unit)) units[adUnitId] = unit = new Unit(this, adUnitId, format);
        return unit;
    }

    void Record(string method, string adUnitId) =>
        Requests.Add(new AdRequest(method, adUnitId, Time.RealtimeSinceStartupAsDouble, Time.FrameCount));

    void Post(Action answer) => runtime.PostToMainThread(answer);

    void EnsureHost()
    {
        if (host is not null && host.IsAlive) return;
        var go = new GameObject(StandInAdHost.ObjectName);
        SceneManager.DontDestroyOnLoad(go);
        host = go.AddComponent<StandInAdHost>();
        host.network = this;
    }

    sealed class Unit
    {
        public readonly string id;
        public readonly AdFormat format;
        public bool loading, answering, ready;
        public float loadLeft;
        /// <summary>What the latest load gave; an impression's details never change once given.</summary>
        public AdInfo? info;
        /// <summary>The answers to a load, made once.</summary>
        public readonly Action LoadedAnswer, NoFillAnswer;

        public Unit(StandInAdNetwork network, string id, AdFormat format)
        {
            this.id = id;
            this.format = format;
            var events = network.EventsOf(format);
            LoadedAnswer = () =>
            {
                answering = false;
                ready = true;
                events.RaiseLoaded(id, info!);
            };
            NoFillAnswer = () => events.RaiseLoadFailed(id, NoFillError);
        }
    }
}

/// <summary>The network's presence in the engine: a persistent object whose frame moves loads and late rewards on.</summary>
internal sealed class StandInAdHost : Behaviour
{
    public const string ObjectName = "AdNetworkStandIn";

    // ---- run time ----
    public StandInAdNetwork? network;

    protected override void Update() => network?.Tick(Time.UnscaledDeltaTime);
}
