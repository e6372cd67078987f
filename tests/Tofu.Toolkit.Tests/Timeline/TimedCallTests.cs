/*
 * Checks on which frame, in which order and with which values the delayed and repeating calls
 * started on an owner run their actions. Each test builds a HeadlessHost, starts calls on an
 * Owner, advances the frames by hand and compares what a Recorder collected with a string such as
 * "0:0.000 1:1.000 1:cb". Frame count and time scale are global Time state, so a recorder's start
 * frame is read right before the call it measures. Exceptions thrown by actions end up in
 * host.Errors, which the tests check after stepping.
 */
using System.Globalization;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Timeline;

public sealed class TimedCallTests
{
    /// <summary>
    /// A bare component to start calls on. Its onUpdate lets a test run code in the middle of a
    /// frame, which stepping the host from outside can't do.
    /// </summary>
    sealed class Owner : Behaviour
    {
        public Action? onUpdate;
        protected override void Update() => onUpdate?.Invoke();
    }

    /// <summary>Records "frame:what" with frames counted from the starting call (0 = inside it).</summary>
    sealed class Recorder
    {
        /// <summary>
        /// Kept in the order the actions ran, so the joined string also checks the order within one
        /// frame, as in "3:1.000 3:cb".
        /// </summary>
        readonly List<string> events = new();
        /// <summary>
        /// Settable after construction because a call may start inside a later Update, when the
        /// recorder already exists.
        /// </summary>
        public int startFrame;
        public void Add(string what) => events.Add((Time.FrameCount - startFrame) + ":" + what);
        /// <summary>
        /// Rounding to three decimals hides float noise: 1/60 s over 0.04 s is 0.41666… and is
        /// recorded as 0.417. The invariant culture keeps the decimal point on every machine.
        /// </summary>
        public void Value(float v) => Add(v.ToString("0.000", CultureInfo.InvariantCulture));
        public void Tick(int n) => Add(n.ToString(CultureInfo.InvariantCulture));
        public Action Act => () => Add("act");
        public Action Callback => () => Add("cb");
        public override string ToString() => string.Join(" ", events);
        public int Count => events.Count;
        public IReadOnlyList<string> Events => events;
    }

    static Owner MakeOwner(string name = "owner") => new GameObject(name).AddComponent<Owner>();

    /// <summary>
    /// Attribute data can hold only constants, so each theory row names its call by key and the
    /// lambda is looked up here. A row with an unknown key fails with a KeyNotFoundException. The
    /// lambdas return the handle so that the test can ask whether the call still runs.
    /// </summary>
    static readonly Dictionary<string, Func<Owner, Recorder, TimedCall?>> starts = new()
    {
        ["WaitForFrame 0"] = (o, r) => o.CallWaitForFrame(0, r.Act),
        ["WaitForFrame 1"] = (o, r) => o.CallWaitForFrame(1, r.Act),
        ["WaitForFrame 3"] = (o, r) => o.CallWaitForFrame(3, r.Act),
        ["WaitForFrame -2"] = (o, r) => o.CallWaitForFrame(-2, r.Act),
        ["WaitForOneFrame"] = (o, r) => o.CallWaitForOneFrame(r.Act),
        ["WaitForOneFixedUpdate"] = (o, r) => o.CallWaitForOneFixedUpdate(r.Act),
        ["WaitForFixedUpdate 0"] = (o, r) => o.CallWaitForFixedUpdate(0, r.Act),
        ["WaitForFixedUpdate 2"] = (o, r) => o.CallWaitForFixedUpdate(2, r.Act),
        ["WaitForSeconds 0"] = (o, r) => o.CallWaitForSeconds(0f, r.Act),
        ["WaitForSeconds 0.04"] = (o, r) => o.CallWaitForSeconds(0.04f, r.Act),
        ["WaitForSeconds progress 0.04"] = (o, r) => o.CallWaitForSeconds(0.04f, r.Value, r.Callback),
        ["WaitForSeconds progress 0"] = (o, r) => o.CallWaitForSeconds(0f, r.Value, r.Callback),
        ["WaitForRealTimeSeconds 0.04"] = (o, r) => o.CallWaitForRealTimeSeconds(0.04f, r.Callback),
        ["WaitForRealTimeSeconds progress 0.04"] = (o, r) => o.CallWaitForRealTimeSeconds(0.04f, r.Value, r.Callback),
        ["Lerp 0.04"] = (o, r) => o.CallLerp(0.04f, r.Value, r.Callback),
        ["Lerp 0"] = (o, r) => o.CallLerp(0f, r.Value, r.Callback),
        ["Lerp -1"] = (o, r) => o.CallLerp(-1f, r.Value, r.Callback),
        ["LerpSmooth 0.04"] = (o, r) => o.CallLerpSmooth(0.04f, r.Value, r.Callback),
        ["FixedLerp 0.04"] = (o, r) => o.CallFixedLerp(0.04f, r.Value, r.Callback),
        ["FixedLerpRealTime 0.04"] = (o, r) => o.CallFixedLerpRealTime(0.04f, r.Value, r.Callback),
        ["LerpRealtime 0.04"] = (o, r) => o.CallLerpRealtime(0.04f, r.Value, r.Callback),
        ["LerpRealtime 0"] = (o, r) => o.CallLerpRealtime(0f, r.Value, r.Callback),
        ["Timer 3 by 1"] = (o, r) => o.CallTimer(3f, 1f, r.Tick, r.Callback),
        ["Timer first time = interval"] = (o, r) => o.CallTimer(0.02f, 1f, 1f, r.Tick, r.Callback),
        ["Timer 0.04 by 0.01"] = (o, r) => o.CallTimer(0.04f, 0.01f, r.Tick),
        ["TimerRealtime 3 by 1"] = (o, r) => o.CallTimerRealtime(3f, 1f, r.Tick, r.Callback),
        ["TimerRealtime 0.04 by 0.02"] = (o, r) => o.CallTimerRealtime(0.04f, 0.02f, r.Tick, r.Callback),
    };

    // Frames are 1/60 s and, in these cases, physics steps are too (one step per frame).
    [Theory]
    [InlineData("WaitForFrame 0", 1f, 3, "0:act")]
    [InlineData("WaitForFrame 1", 1f, 3, "1:act")]
    [InlineData("WaitForFrame 3", 1f, 5, "3:act")]
    [InlineData("WaitForFrame -2", 1f, 3, "0:act")]
    [InlineData("WaitForOneFrame", 1f, 3, "1:act")]
    [InlineData("WaitForOneFixedUpdate", 1f, 3, "1:act")]
    [InlineData("WaitForFixedUpdate 0", 1f, 3, "0:act")]
    [InlineData("WaitForFixedUpdate 2", 1f, 4, "2:act")]
    [InlineData("WaitForSeconds 0", 1f, 3, "1:act")]
    [InlineData("WaitForSeconds 0.04", 1f, 5, "3:act")]
    [InlineData("WaitForSeconds 0.04", 0f, 10, "")]
    [InlineData("WaitForSeconds progress 0.04", 1f, 5, "0:0.000 1:0.017 2:0.033 3:0.050 3:cb")]
    [InlineData("WaitForSeconds progress 0", 1f, 3, "0:0.000 1:0.017 1:cb")]
    [InlineData("WaitForRealTimeSeconds 0.04", 0f, 5, "3:cb")]
    [InlineData("WaitForRealTimeSeconds progress 0.04", 0f, 5, "0:0.000 1:0.017 2:0.033 3:0.040 3:cb")]
    [InlineData("Lerp 0.04", 1f, 5, "0:0.000 1:0.417 2:0.833 3:1.000 3:cb")]
    [InlineData("Lerp 0.04", 0f, 3, "0:0.000 1:0.000 2:0.000 3:0.000")]
    [InlineData("Lerp 0", 1f, 3, "0:0.000 1:1.000 1:cb")]
    [InlineData("Lerp 0", 0f, 3, "0:0.000 1:1.000 1:cb")]
    [InlineData("Lerp -1", 1f, 3, "0:0.000 1:1.000 1:cb")]
    [InlineData("LerpSmooth 0.04", 1f, 5, "0:0.000 1:0.417 2:0.833 3:1.000 3:cb")]
    [InlineData("FixedLerp 0.04", 1f, 5, "0:0.000 1:0.417 2:0.833 3:1.000 3:cb")]
    [InlineData("FixedLerp 0.04", 0f, 5, "0:0.000")]
    [InlineData("FixedLerpRealTime 0.04", 1f, 5, "0:0.000 1:0.417 2:0.833 3:1.000 3:cb")]
    [InlineData("LerpRealtime 0.04", 0f, 5, "0:0.000 1:0.417 2:0.833 3:1.000 3:cb")]
    [InlineData("LerpRealtime 0", 1f, 3, "0:0.000 1:1.000 1:cb")]
    [InlineData("Timer 3 by 1", 1f, 240, "60:2 120:3 180:4 180:cb")]
    [InlineData("Timer first time = interval", 1f, 5, "1:2 2:cb")]
    [InlineData("Timer 0.04 by 0.01", 0f, 10, "")]
    [InlineData("TimerRealtime 3 by 1", 1f, 240, "0:1 60:2 120:3 180:4 180:cb")]
    [InlineData("TimerRealtime 0.04 by 0.02", 0f, 5, "0:1 2:2 3:3 3:cb")]
    public void RunsItsActionsAtTheRightFrames(string call, float timeScale, int frames, string expected)
    {
        using var host = new HeadlessHost();
        Time.FixedDeltaTime = HeadlessHost.FrameSeconds;
        var owner = MakeOwner();
        host.Step();
        // At scale 0 the scaled waits and timers stand still while the real-time calls go on. Lerp
        // then repeats 0.000 on each frame, FixedLerp adds nothing after its first value, and a
        // Lerp of length 0 still finishes on frame 1.
        Time.TimeScale = timeScale;
        var rec = new Recorder { startFrame = Time.FrameCount };

        // Some calls act before they return: WaitForFrame 0 and the first progress value are
        // recorded here as frame 0. The real-time timer also ticks here, with number 1, while the
        // scaled timer's first tick comes later and is number 2.
        var handle = starts[call](owner, rec);
        // A wait of 0.04 s ends on frame 3, because 2/60 = 0.033 is too short and 3/60 = 0.050 is
        // enough. Lerp values are elapsed time over duration, held at 1: 0.417, 0.833, then 1.25
        // becomes 1.000.
        host.Step(frames);

        Assert.Equal(expected, rec.ToString());
        Assert.NotNull(handle);
        // A record ending in "act" or "cb" belongs to a call that completed, so its handle must be
        // finished. The rows that are empty or end in a value are calls held up by a time scale of
        // 0, and those must still be running.
        Assert.Equal(expected.EndsWith("cb") || expected.EndsWith("act"), !handle.IsRunning);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void LerpOverHalfASecondRisesFromZeroToExactlyOneThenCallsBack()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        host.Step();
        var values = new List<float>();
        var frames = new List<int>();
        int callbackFrame = -1, valuesAtCallback = -1;

        // The callback notes how many values had arrived by then, which shows that it runs after
        // the last value and not merely in the same frame.
        owner.CallLerp(0.5f, v => { values.Add(v); frames.Add(Time.FrameCount); },
            () => { callbackFrame = Time.FrameCount; valuesAtCallback = values.Count; });

        Assert.Equal(new[] { 0f }, values);
        // Half a second is 30 frames; the ten spare ones would expose values that arrive after the
        // end.
        host.Step(40);
        // One value from inside the starting call plus one for each of the 30 frames.
        Assert.Equal(31, values.Count);
        // Compared without tolerance, so a last step that stops just short of 1 or goes past it
        // fails.
        Assert.Equal(1f, values[^1]);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] > values[i - 1]);
        Assert.Equal(frames[^1], callbackFrame);
        Assert.Equal(values.Count, valuesAtCallback);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFrameOfTwoAndAHalfIntervalsTicksTwiceOnScaledTimeButOnceOnRealTime()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        host.Step();
        var scaled = new Recorder { startFrame = Time.FrameCount };
        var real = new Recorder { startFrame = Time.FrameCount };
        owner.CallTimer(10f, 0.1f, scaled.Tick);
        owner.CallTimerRealtime(10f, 0.1f, real.Tick, ActionExtensions.EmptyAction);

        // A frame of 0.25 s holds two whole intervals of 0.1 s. The scaled timer catches up with
        // one tick for each, numbers 2 and 3. The real-time timer ticks once with the latest
        // number, 3, so its action never sees 2.
        host.Runtime.Frame(0.25f);

        Assert.Equal("1:2 1:3", scaled.ToString());
        Assert.Equal("0:1 1:3", real.ToString());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// DestroyObject destroys the whole game object and DestroyOwner only the component; either one
    /// ends the call. DisableOwner leaves it running.
    /// </summary>
    public enum Intervention { None, Stop, StopTwice, StopNull, Deactivate, DeactivateAndReactivate, DestroyObject, DestroyOwner, DisableOwner }

    [Theory]
    [InlineData(Intervention.None, "6:act")]
    [InlineData(Intervention.Stop, "")]
    [InlineData(Intervention.StopTwice, "")]
    [InlineData(Intervention.StopNull, "6:act")]
    [InlineData(Intervention.Deactivate, "")]
    [InlineData(Intervention.DeactivateAndReactivate, "")]
    [InlineData(Intervention.DestroyObject, "")]
    [InlineData(Intervention.DestroyOwner, "")]
    [InlineData(Intervention.DisableOwner, "6:act")]
    public void PendingCallsEndWithTheirOwnersObjectButNotWithADisabledComponent(Intervention what, string expected)
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        host.Step();
        var rec = new Recorder { startFrame = Time.FrameCount };
        // 0.1 s is six frames, so a call left alone acts on frame 6.
        var handle = owner.CallWaitForSeconds(0.1f, rec.Act);
        // Two frames in, the call is still pending when the switch below interferes.
        host.Step(2);

        switch (what)
        {
            case Intervention.Stop: owner.SafeStopCoroutine(handle); break;
            case Intervention.StopTwice: owner.SafeStopCoroutine(handle); owner.SafeStopCoroutine(handle); break;
            case Intervention.StopNull: owner.SafeStopCoroutine(null); break;
            case Intervention.Deactivate: owner.GameObject.SetActive(false); break;
            // Switching the object back on at once must not revive the call: deactivation ends it
            // rather than pausing it.
            case Intervention.DeactivateAndReactivate: owner.GameObject.SetActive(false); owner.GameObject.SetActive(true); break;
            case Intervention.DestroyObject: EngineObject.Destroy(owner.GameObject); break;
            case Intervention.DestroyOwner: EngineObject.Destroy(owner); break;
            case Intervention.DisableOwner: owner.Enabled = false; break;
        }
        // Runs on to frame 12, well past frame 6, so an empty record means that the action was
        // dropped and not just late.
        host.Step(10);

        Assert.Equal(expected, rec.ToString());
        // Holds for all rows, since the call has either completed or been ended.
        Assert.False(handle!.IsRunning);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ACallOnAnInactiveOwnerStartsNothing()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        owner.GameObject.SetActive(false);
        var rec = new Recorder();

        // On an active owner this would act inside the call, as would the first lerp value and the
        // first real-time tick below. Null and an empty record show that even those immediate
        // actions are skipped.
        Assert.Null(owner.CallWaitForFrame(0, rec.Act));
        Assert.Null(owner.CallLerp(0.1f, rec.Value));
        Assert.Null(owner.CallTimerRealtime(1f, 0.1f, rec.Tick, rec.Callback));
        // Activating the object afterwards must not start the calls that were turned down.
        owner.GameObject.SetActive(true);
        host.Step(10);

        Assert.Equal("", rec.ToString());
        Assert.Equal(0, host.Runtime.RoutineCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ACallStartedDuringUpdateWaitsForTheNextFrame()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        var rec = new Recorder();
        owner.onUpdate = () =>
        {
            // Cleared first so that this runs on one frame only; otherwise each Update would start
            // two more calls and reset the start frame.
            owner.onUpdate = null;
            rec.startFrame = Time.FrameCount;
            owner.CallWaitForOneFrame(rec.Act);
            owner.CallWaitForFrame(2, rec.Act);
        };
        host.Step(5);

        Assert.Equal("1:act 2:act", rec.ToString());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFailingActionEndsOnlyItsOwnCall()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        host.Step();
        var rec = new Recorder { startFrame = Time.FrameCount };
        // A duration of float.MaxValue means the timer can't run out during the test, so only the
        // exception can end it. With an interval of one frame, ticks 2 and 3 fall on frames 1 and
        // 2.
        var failing = owner.CallTimer(float.MaxValue, 1f / 60f, n =>
        {
            rec.Tick(n);
            if (n == 3) throw new InvalidOperationException("tick failed");
        });
        // The first lerp value is delivered inside the starting call, so this throws before
        // CallLerp returns. The caller still gets a handle, already finished, and the exception
        // goes to host.Errors.
        var failingAtOnce = owner.CallLerp(0.1f, _ => throw new InvalidOperationException("first step failed"));
        // Started after the failing calls; its callback on frame 6 shows that they don't disturb
        // their neighbours.
        var other = owner.CallLerp(0.1f, ActionExtensions.EmptyActionFloat, rec.Callback);

        host.Step(10);

        Assert.Equal("1:2 2:3 6:cb", rec.ToString());
        Assert.False(failing!.IsRunning);
        Assert.False(failingAtOnce!.IsRunning);
        Assert.False(other!.IsRunning);
        Assert.Equal(2, host.Errors.Count);
        Assert.Contains(host.Errors, e => e.Contains("tick failed"));
        Assert.Contains(host.Errors, e => e.Contains("first step failed"));
    }

    [Fact]
    public void StoppingATimerFromItsOwnTickSkipsTheRestOfThatFrame()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        host.Step();
        var rec = new Recorder { startFrame = Time.FrameCount };
        // Declared before the call so the lambda can capture it. It is set by the time the lambda
        // reads it, because the scaled timer doesn't tick until a later frame.
        TimedCall? handle = null;
        handle = owner.CallTimer(1f, 0.05f, n =>
        {
            rec.Tick(n);
            owner.SafeStopCoroutine(handle);
        }, rec.Callback);

        // This one frame holds several intervals of 0.05 s, so more ticks would follow number 2 if
        // the stop took effect only on the next frame.
        host.Runtime.Frame(0.3f);
        // Takes the clock past the timer's full second, to show that a stopped timer doesn't run
        // its callback either.
        host.Step(60);

        Assert.Equal("1:2", rec.ToString());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The names are matched by the switch in the test below. "null callback" has no arm of its own
    /// and takes the default one, so a new name needs a new arm there.
    /// </summary>
    public static TheoryData<string, Type> BadArguments => new()
    {
        { "timer interval 0", typeof(ArgumentOutOfRangeException) },
        { "timer interval NaN", typeof(ArgumentOutOfRangeException) },
        { "real-time timer interval -1", typeof(ArgumentOutOfRangeException) },
        { "null action", typeof(ArgumentNullException) },
        { "null callback", typeof(ArgumentNullException) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void RejectsArgumentsThatCouldNeverWork(string what, Type expected)
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner();
        Action start = what switch
        {
            "timer interval 0" => () => owner.CallTimer(1f, 0f, ActionExtensions.EmptyActionInt),
            "timer interval NaN" => () => owner.CallTimer(1f, 0f, float.NaN, ActionExtensions.EmptyActionInt),
            "real-time timer interval -1" => () => owner.CallTimerRealtime(1f, -1f, ActionExtensions.EmptyActionInt, ActionExtensions.EmptyAction),
            "null action" => () => owner.CallWaitForSeconds(1f, (Action)null!),
            _ => () => owner.CallWaitForRealTimeSeconds(1f, ActionExtensions.EmptyActionFloat, null!),
        };

        // Arguments are checked by the starting call itself, so the exception reaches the caller,
        // unlike one thrown by an action.
        Assert.Throws(expected, start);
        Assert.Equal(0, host.Runtime.RoutineCount);
    }
}
