using Tofu.Engine;

namespace Tofu.Toolkit;

public enum TimeValidationResult
{
    Success = 0,
    OffLine = 1,
    TimeOut = 2,
    HardwareTimeShiftFaster = 3,
    /// <summary>The device clock is ahead of the network time.</summary>
    HardwareTimeShiftLater = 4,
}

public enum TimeValidateState
{
    Requesting = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>
/// Checks the device clock against a network time server whenever it is created and whenever
/// the game comes back from the background; anything may subscribe for the outcome. Nothing
/// here corrects the clock: without an answer the device clock simply stays in use.
/// </summary>
public sealed class TimeValidator : SingletonBehaviour<TimeValidator>
{
    /// <summary>Rounds of asking every server, the first round's time-out, and its growth per round (3, 15, 75 s).</summary>
    public const int Attempts = 3;
    public const int FirstTimeoutMilliseconds = 3000;
    public const int TimeoutGrowth = 5;

    // ---- set in the scene ----
    public float boundaryMinutes = 5f;
    /// <summary>"host" or "host:port" entries, asked in this order (from the settings).</summary>
    public string[] ntpHosts = Array.Empty<string>();

    // ---- run time ----
    public TimeValidateState state = TimeValidateState.Requesting;
    public TimeValidationResult result = TimeValidationResult.Success;
    readonly List<Action<TimeValidationResult>> callbackList = new();
    ValidationCall? validation;

    public int SubscriberCount => callbackList.Count;

    protected override void Awake()
    {
        base.Awake();
        if (!IsAlive) return;
        BeginTimeValidation();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            StopValidation();
            state = TimeValidateState.Requesting;
        }
        else BeginTimeValidation();
    }

    protected override void OnDestroy()
    {
        StopValidation();
        base.OnDestroy();
    }

    /// <summary>
    /// The result at once when it is known (null returned); otherwise the callback waits for it,
    /// and the handle returned takes it off the list again.
    /// </summary>
    public TimeValidateCoroutine? TimeValidation(Action<TimeValidationResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (state != TimeValidateState.Requesting)
        {
            callback(result);
            return null;
        }
        callbackList.Add(callback);
        return new TimeValidateCoroutine(() => callbackList.Remove(callback));
    }

    public void BeginTimeValidation()
    {
        StopValidation();
        state = TimeValidateState.Requesting;
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Debug.Log("TimeValidator: no network; the device clock is used as it is.");
            Finish(TimeValidationResult.OffLine);
            return;
        }
        var servers = Servers();
        if (servers.Count == 0)
        {
            Debug.LogWarning("TimeValidator: no time server is set; the device clock is used as it is.");
            Finish(TimeValidationResult.TimeOut);
            return;
        }
        validation = new ValidationCall(this, servers);
        if (TimedCall.Start(validation, this) is null) validation = null;
    }

    List<NtpServer> Servers()
    {
        var list = new List<NtpServer>(ntpHosts.Length);
        foreach (var entry in ntpHosts)
        {
            if (NtpServer.TryParse(entry, out var server)) list.Add(server);
            else Debug.LogWarning($"TimeValidator: the time server setting \"{entry}\" is not a host or host:port; it is skipped.");
        }
        return list;
    }

    void StopValidation()
    {
        var v = validation;
        validation = null;
        v?.Stop();
    }

    /// <summary>Network time <paramref name="network"/> against the device's UTC clock now.</summary>
    public TimeValidationResult Compare(DateTime network)
    {
        var device = Clock.UtcNow;
        double minutes = Math.Abs((device - network).TotalMinutes);
        if (minutes <= boundaryMinutes) return TimeValidationResult.Success;
        return network < device ? TimeValidationResult.HardwareTimeShiftLater : TimeValidationResult.HardwareTimeShiftFaster;
    }

    void Succeeded(DateTime network)
    {
        var outcome = Compare(network);
        if (outcome != TimeValidationResult.Success)
            Debug.Log(FormattableString.Invariant($"TimeValidator: the device clock differs from the network time by {(Clock.UtcNow - network).TotalMinutes:0.0} minutes ({outcome})."));
        Finish(outcome);
    }

    void TimedOut()
    {
        Debug.LogWarning("TimeValidator: no time server answered; the device clock is used as it is.");
        Finish(TimeValidationResult.TimeOut);
    }

    void Finish(TimeValidationResult outcome)
    {
        validation = null;
        result = outcome;
        state = outcome == TimeValidationResult.Success ? TimeValidateState.Succeeded : TimeValidateState.Failed;
        // Subscribers that waited (also through a pause) hear the outcome, whatever it is.
        var waiting = callbackList.ToArray();
        callbackList.Clear();
        foreach (var callback in waiting)
        {
            try { callback(outcome); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>Up to <see cref="Attempts"/> requests, each asking every server, with a longer time-out each round.</summary>
    sealed class ValidationCall : TimedCall
    {
        readonly TimeValidator owner;
        readonly List<NtpServer> servers;
        readonly Action<DateTime> onTime;
        readonly Action onFailed;
        NtpRequest? request;
        TimedCall? wait;
        int attempts = Attempts, timeout = FirstTimeoutMilliseconds;
        bool answered;
        DateTime time;

        public ValidationCall(TimeValidator owner, List<NtpServer> servers)
        {
            this.owner = owner;
            this.servers = servers;
            onTime = t =>
            {
                answered = true;
                time = t;
            };
            onFailed = static () => { };
        }

        private protected override bool First() => !Ask();

        private protected override bool Next()
        {
            if (wait is { IsRunning: true }) return false;
            if (answered)
            {
                owner.Succeeded(time);
                return true;
            }
            attempts--;
            timeout *= TimeoutGrowth;
            if (attempts > 0 && Ask()) return false;
            owner.TimedOut();
            return true;
        }

        bool Ask()
        {
            request = new NtpRequest(servers);
            wait = request.GetNetworkTime(owner, onTime, onFailed, timeout);
            return wait is not null;
        }

        protected override void OnStopped()
        {
            wait?.Stop();
            request?.CloseRequest();
        }
    }
}

/// <summary>A waiting subscription to the time validation; stopping it takes the subscriber off.</summary>
public sealed class TimeValidateCoroutine
{
    Action? removeAction;

    public TimeValidateCoroutine(Action removeAction) => this.removeAction = removeAction;

    /// <summary>Removes the subscriber; later calls do nothing.</summary>
    public void Remove() => Interlocked.Exchange(ref removeAction, null)?.Invoke();
}

public static class TimeValidateCoroutineExtensions
{
    public static void StopCoroutine(this TimeValidateCoroutine? handle) => handle?.Remove();
}
