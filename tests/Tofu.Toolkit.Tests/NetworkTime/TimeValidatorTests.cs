/*
 * Checks how TimeValidator turns a time server's answer into a verdict on the device clock, and
 * who hears of it. A test sets the network state, starts any NtpResponder it needs and only then
 * calls Validator, because loading the scene already starts the request. Subscribers added while
 * it runs are called when it ends; later ones are called at once. In the online tests the device
 * clock is frozen, so the responder's offset alone decides the verdict.
 */
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.NetworkTime;

public sealed class TimeValidatorTests
{
    static readonly DateTime DeviceTime = new(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>A network host with the device clock standing still at <see cref="DeviceTime"/>.</summary>
    static HeadlessHost Online()
    {
        // With a clock that followed the frames, the wait for the reply would add to the
        // difference and blur the cases one second either side of the limit.
        var host = new HeadlessHost(utcNow: DeviceTime) { ClockFollowsFrames = false };
        // A new host starts without a network, which the offline test relies on, so it is opened
        // here.
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        return host;
    }

    /// <summary>The validator as a scene builds it: its hosts set before it awakes.</summary>
    static TimeValidator Validator(params string[] hosts)
    {
        TimeValidator? made = null;
        SceneManager.Register("validator", _ =>
        {
            made = new GameObject("TimeValidator").AddComponent<TimeValidator>();
            made.ntpHosts = hosts;
        });
        // The load runs the callback before it returns, so made is set by the next line and the
        // validator has already begun, or already failed when offline.
        SceneManager.LoadScene("validator", LoadSceneMode.Additive);
        return made!;
    }

    /// <summary>
    /// A positive offset puts the server ahead, which means the device is behind.
    /// </summary>
    static NtpResponder Telling(TimeSpan serverMinusDevice)
    {
        var server = new NtpResponder();
        server.OnRequest = (s, req, c) => s.Send(NtpResponder.Reply(req, DeviceTime + serverMinusDevice), c);
        return server;
    }

    /// <summary>
    /// The limit lies between 299 and 301 seconds in both directions. The sign is server minus
    /// device: -301 puts the server at 08:54:59 against a device at 09:00:00, so the device is
    /// ahead and the result is HardwareTimeShiftLater.
    /// </summary>
    [Theory]
    [InlineData(0, TimeValidationResult.Success)]
    [InlineData(-299, TimeValidationResult.Success)] // device 4:59 ahead
    [InlineData(299, TimeValidationResult.Success)]
    [InlineData(-301, TimeValidationResult.HardwareTimeShiftLater)] // device 5:01 ahead
    [InlineData(301, TimeValidationResult.HardwareTimeShiftFaster)] // device 5:01 behind
    [InlineData(-86400, TimeValidationResult.HardwareTimeShiftLater)]
    public void TheDeviceClockIsJudgedAgainstTheServersTime(int serverMinusDeviceSeconds, TimeValidationResult expected)
    {
        using var host = Online();
        using var server = Telling(TimeSpan.FromSeconds(serverMinusDeviceSeconds));
        var validator = Validator(server.Host);
        var heard = new List<TimeValidationResult>();
        validator.TimeValidation(heard.Add);
        Assert.Equal(TimeValidateState.Requesting, validator.state);

        Assert.True(host.StepPatiently(() => validator.state != TimeValidateState.Requesting));

        Assert.Equal(expected, validator.result);
        Assert.Equal(expected == TimeValidationResult.Success ? TimeValidateState.Succeeded : TimeValidateState.Failed, validator.state);
        Assert.Equal(new[] { expected }, heard);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void SubscribersHearOnceInOrderAndARemovedOneNotAtAll()
    {
        using var host = Online();
        using var server = Telling(TimeSpan.Zero);
        var validator = Validator(server.Host);
        var heard = new List<string>();
        validator.TimeValidation(r => heard.Add("first " + r));
        var removed = validator.TimeValidation(r => heard.Add("removed " + r));
        validator.TimeValidation(r => heard.Add("third " + r));
        // Stopping twice, or stopping null, must leave the other subscribers in place and in
        // order.
        removed.StopCoroutine();
        removed.StopCoroutine();
        ((TimeValidateCoroutine?)null).StopCoroutine();

        Assert.True(host.StepPatiently(() => validator.state != TimeValidateState.Requesting));
        host.Step(5);
        Assert.Equal(new[] { "first Success", "third Success" }, heard);
        Assert.Equal(0, validator.SubscriberCount);

        // Later subscribers hear at once, with nothing to remove.
        Assert.Null(validator.TimeValidation(r => heard.Add("late " + r)));
        // A finished validator answers from its stored result and asks the server nothing more, as
        // the request count below shows.
        Assert.Equal("late Success", heard[^1]);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void OfflineItAsksNobodyAndSaysNothingAlarming()
    {
        using var host = new HeadlessHost();
        using var server = Telling(TimeSpan.Zero);
        var validator = Validator(server.Host);

        // No frame has been stepped yet: the missing network is found while the scene loads.
        Assert.Equal(TimeValidateState.Failed, validator.state);
        Assert.Equal(TimeValidationResult.OffLine, validator.result);
        TimeValidationResult? heard = null;
        validator.TimeValidation(r => heard = r);
        Assert.Equal(TimeValidationResult.OffLine, heard);
        host.Step(30);
        Assert.Equal(0, server.Requests);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void WithNoAnswerAtAllItGivesUpAfterEveryRoundAndServerWithOneWarning()
    {
        using var host = Online();
        using var first = new NtpResponder();
        using var second = new NtpResponder();
        var validator = Validator(first.Host, second.Host);
        TimeValidationResult? heard = null;
        validator.TimeValidation(r => heard = r);
        int start = host.Frame;

        // 3 + 3, 15 + 15, 75 + 75 seconds: each round waits out both servers.
        host.StepSeconds(185.5f);
        // The waits add up to 6 + 30 + 150 = 186 s, so at 185.5 s the last one is still open, and
        // the next 120 frames (2 s) must close it.
        Assert.Equal(TimeValidateState.Requesting, validator.state);
        Assert.True(host.StepUntil(() => heard is not null, 120));

        Assert.Equal(TimeValidationResult.TimeOut, heard);
        Assert.Equal(TimeValidateState.Failed, validator.state);
        Assert.InRange((host.Frame - start) * HeadlessHost.FrameSeconds, 186f, 186.5f);
        Assert.Contains("no time server answered", Assert.Single(host.Warnings));
        // Three rounds of two servers make six requests at most. No real-time pauses are added
        // between these frames, so a request may time out before its datagram is counted, which
        // leaves no firm lower figure.
        Assert.InRange(first.Requests + second.Requests, 0, 6);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ARefusedReplyIsOneWarningAndAnswersFromTheRealServerStillCount()
    {
        using var host = Online();
        using var wrong = new NtpResponder();
        wrong.OnRequest = (s, req, c) => s.Send("garbage"u8.ToArray(), c);
        using var good = Telling(TimeSpan.Zero);
        var validator = Validator(wrong.Host, good.Host);

        Assert.True(host.StepPatiently(() => host.Warnings.Count > 0));
        // The refused server is still waited out for 3 s, 180 frames, before the good one is
        // asked, so the default 170 frames would be too few.
        Assert.True(host.StepPatiently(() => validator.state != TimeValidateState.Requesting, 400));

        Assert.Equal(TimeValidationResult.Success, validator.result);
        Assert.Contains("7 bytes", Assert.Single(host.Warnings));
    }

    [Fact]
    public void APauseStopsTheRequestAndTheReturnStartsAFreshOneForTheWaitingSubscribers()
    {
        using var host = Online();
        using var server = new NtpResponder();
        int asked = 0;
        server.OnRequest = (s, req, c) =>
        {
            // The first request goes unanswered; the one after the pause is answered.
            if (Interlocked.Increment(ref asked) > 1) s.Send(NtpResponder.Reply(req, DeviceTime), c);
        };
        var validator = Validator(server.Host);
        var heard = new List<TimeValidationResult>();
        validator.TimeValidation(heard.Add);
        Assert.True(host.StepPatiently(() => server.Requests == 1));

        host.Runtime.SetApplicationPaused(true);
        Assert.Equal(TimeValidateState.Requesting, validator.state);
        // Longer than the three rounds for one server (3 + 15 + 75 = 93 s): had the waits run on
        // through the pause, the subscriber would have heard TimeOut.
        host.StepSeconds(200f);
        Assert.Empty(heard);
        Assert.Equal(1, server.Requests);

        host.Runtime.SetApplicationPaused(false);
        Assert.True(host.StepPatiently(() => heard.Count > 0));
        Assert.Equal(new[] { TimeValidationResult.Success }, heard);
        Assert.Equal(2, server.Requests);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void SubscribersWaitingThroughAPauseHearOffLineWhenTheNetworkIsGoneOnReturn()
    {
        using var host = Online();
        using var server = new NtpResponder();
        var validator = Validator(server.Host);
        var heard = new List<TimeValidationResult>();
        validator.TimeValidation(heard.Add);
        host.Runtime.SetApplicationPaused(true);

        Application.InternetReachability = NetworkReachability.NotReachable;
        // The return finds the network gone and tells the subscribers within this call, with no
        // frame needed.
        host.Runtime.SetApplicationPaused(false);

        Assert.Equal(new[] { TimeValidationResult.OffLine }, heard);
        Assert.Equal(TimeValidationResult.OffLine, validator.result);
    }

    [Fact]
    public void WithoutUsableServerSettingsItWarnsOnceAndKeepsTheDeviceClock()
    {
        using var host = Online();
        var validator = Validator("bad host", "host:99999");

        Assert.Equal(TimeValidationResult.TimeOut, validator.result);
        Assert.Equal(TimeValidateState.Failed, validator.state);
        // Neither text parses: one holds a space, the other a port above 65535. The last of the
        // three warnings says that no server is left to ask.
        Assert.Equal(3, host.Warnings.Count);
        Assert.Contains("no time server is set", host.Warnings[^1]);
        Assert.Empty(host.Errors);
    }
}
