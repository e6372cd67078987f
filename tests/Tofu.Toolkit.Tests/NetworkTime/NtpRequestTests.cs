/*
 * Tests the time request in two layers: the packet and settings code alone, then whole exchanges
 * over loopback UDP. The first class alters a reply built by NtpResponder and hands it to
 * NtpPacket.Check, with no socket involved. In the second, a test sets the responder's OnRequest,
 * starts GetNetworkTime on an owner and steps the headless engine until a callback lands in an
 * Outcome. The test's frames, the request's worker and the responder run on separate threads, so
 * thread ends are awaited in real time while time-outs are counted in frames.
 */
using System.Buffers.Binary;
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.NetworkTime;

public sealed class NtpPacketTests
{
    /// <summary>
    /// The top bit of the seconds picks the era: set, they count from 1900, so 0x80000000 lands in
    /// 1968; clear, from 2036, so 100 is 1 min 40 s after 06:28:16. The fraction is in units of
    /// 2^-32 s, 0x40000000 being .250, and is cut rather than rounded: 0xFFFFFFFF stays .999 and
    /// does not carry into the next second.
    /// </summary>
    [Theory]
    [InlineData(3758096384u, 0x80000000u, "2019-02-02T11:39:44.500")]
    [InlineData(0x80000000u, 0u, "1968-01-20T03:14:08.000")]
    [InlineData(0xFFFFFFFFu, 0xFFFFFFFFu, "2036-02-07T06:28:15.999")]
    // The 32-bit count wraps in February 2036: small counts are read in the next era.
    [InlineData(0u, 0u, "2036-02-07T06:28:16.000")]
    [InlineData(100u, 0x40000000u, "2036-02-07T06:29:56.250")]
    public void TransmitStampsReadAsUtcToTheMillisecond(uint seconds, uint fraction, string expected)
    {
        var time = NtpPacket.ToDateTime(seconds, fraction);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), time, TimeSpan.Zero);
        // And back again, as a server writes it.
        var (s, f) = NtpPacket.FromDateTime(time);
        // Dates are compared, not raw stamps, as the cut to milliseconds loses the low bits of the
        // fraction. The two conversions together must not slip a millisecond.
        Assert.Equal(time, NtpPacket.ToDateTime(s, f));
    }

    [Fact]
    public void RequestsAreClientMessagesWithAFreshStamp()
    {
        var a = NtpPacket.CreateRequest();
        var b = NtpPacket.CreateRequest();
        Assert.Equal(48, a.Length);
        // 0x1B is 00 011 011 in binary: no leap warning, version 3, mode 3 (client).
        Assert.Equal(0x1B, a[0]);
        Assert.All(a.AsSpan(1, 39).ToArray(), x => Assert.Equal(0, x));
        Assert.NotEqual(0ul, NtpPacket.TransmitStamp(a));
        Assert.NotEqual(NtpPacket.TransmitStamp(a), NtpPacket.TransmitStamp(b));
    }

    /// <summary>
    /// Each row alters a good reply and gives part of the reason expected from Check, or null when
    /// it must pass. The first byte packs leap (2 bits), version (3) and mode (3): 0x1C is version
    /// 3, mode 4, and 0xE4 has leap 3. The length must be at least 48 and a multiple of 4, so 20
    /// extra bytes pass and 3 do not. Byte 31 ends the originate stamp, where one flipped bit is
    /// enough to refuse.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string?> Replies => new()
    {
        { "a good reply", r => r, null },
        { "a reply with extension fields", r => r.Concat(new byte[20]).ToArray(), null },
        { "a version 3 reply", r => { r[0] = 0x1C; return r; }, null },
        { "ten bytes", r => r[..10], "shorter than a time message" },
        { "empty", r => Array.Empty<byte>(), "0 bytes" },
        { "an odd length", r => r.Concat(new byte[3]).ToArray(), "not whole 32-bit words" },
        { "our own request echoed", r => { r[0] = 0x1B; return r; }, "mode 3" },
        { "a broadcast", r => { r[0] = 0x25; return r; }, "mode 5" },
        { "version 5", r => { r[0] = 0x2C; return r; }, "version 5" },
        { "version 0", r => { r[0] = 0x04; return r; }, "version 0" },
        { "a kiss of death", r => { r[1] = 0; "RATE"u8.CopyTo(r.AsSpan(12)); return r; }, "kiss code RATE" },
        { "stratum 16", r => { r[1] = 16; return r; }, "stratum 16" },
        { "leap alarm", r => { r[0] = 0xE4; return r; }, "not synchronised" },
        { "another request's stamp", r => { r[31] ^= 1; return r; }, "originate time" },
        { "no transmit time", r => { r.AsSpan(40, 8).Clear(); return r; }, "no transmit time" },
        { "all zeros", r => new byte[48], "mode 0" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void RepliesAreBelievedOnlyWhenEverythingFits(string what, Func<byte[], byte[]> mangle, string? refusal)
    {
        var request = NtpPacket.CreateRequest();
        var reply = mangle(NtpResponder.Reply(request, new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc)));
        var why = NtpPacket.Check(reply, reply.Length, NtpPacket.TransmitStamp(request));
        if (refusal is null) Assert.True(why is null, what + ": " + why);
        else Assert.Contains(refusal, why ?? "(believed)");
    }

    /// <summary>
    /// A null host marks text that must be refused, and the port of that row is then not compared.
    /// Without a port 123 is used; a given one must lie in 1 to 65535. An IPv6 address takes a port
    /// only in brackets: "::1" is read whole, while "a:b:c" has several colons but is no address.
    /// </summary>
    [Theory]
    [InlineData("time.example.org", "time.example.org", 123)]
    [InlineData(" pool.example.org ", "pool.example.org", 123)]
    [InlineData("127.0.0.1:40123", "127.0.0.1", 40123)]
    [InlineData("::1", "::1", 123)]
    [InlineData("[::1]:5000", "::1", 5000)]
    [InlineData("[fe80::1]", "fe80::1", 123)]
    [InlineData("", null, 0)]
    [InlineData("   ", null, 0)]
    [InlineData(null, null, 0)]
    [InlineData("host:", null, 0)]
    [InlineData(":123", null, 0)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:65536", null, 0)]
    [InlineData("host:-1", null, 0)]
    [InlineData("host:12a", null, 0)]
    [InlineData("two words", null, 0)]
    [InlineData("a:b:c", null, 0)]
    [InlineData("[::1", null, 0)]
    [InlineData("[not-an-address]:123", null, 0)]
    public void ServerSettingsReadAsHostAndPort(string? text, string? host, int port)
    {
        bool ok = NtpServer.TryParse(text, out var server);
        Assert.Equal(host is not null, ok);
        if (ok) Assert.Equal(new NtpServer(host!, port), server);
    }
}

public sealed class NtpRequestTests
{
    /// <summary>
    /// The quarter second is exactly 0x40000000 as a fraction, so the time survives the packet
    /// unchanged and can be compared for equality.
    /// </summary>
    static readonly DateTime ServerTime = new(2026, 12, 1, 9, 0, 0, 250, DateTimeKind.Utc);

    /// <summary>
    /// Carries the waiting coroutine, so stopping it on this behaviour ends the exchange.
    /// </summary>
    sealed class Owner : Behaviour { }

    /// <summary>
    /// Keeps counts rather than a flag, so a second callback, or both kinds together, would show up
    /// in the asserts.
    /// </summary>
    sealed class Outcome
    {
        public readonly List<DateTime> times = new();
        public int failures;
        public Action<DateTime> Succeeded => t => times.Add(t);
        public Action Failed => () => failures++;
        public bool Ended => times.Count + failures > 0;
    }

    static (HeadlessHost host, Owner owner) Engine()
    {
        var host = new HeadlessHost();
        return (host, new GameObject("owner").AddComponent<Owner>());
    }

    static NtpRequest Request(params NtpResponder[] servers) =>
        new(servers.Select(s => { Assert.True(NtpServer.TryParse(s.Host, out var x)); return x; }).ToArray());

    [Fact]
    public void AGoodReplyFromTheServerAskedGivesItsTime()
    {
        var (host, owner) = Engine();
        using var _ = host;
        using var server = new NtpResponder();
        // Set before the request starts, since the responder is already listening and its default
        // handler leaves requests unanswered.
        server.OnRequest = (s, req, client) => s.Send(NtpResponder.Reply(req, ServerTime), client);
        var request = Request(server);
        var outcome = new Outcome();

        Assert.NotNull(request.GetNetworkTime(owner, outcome.Succeeded, outcome.Failed, 3000));
        Assert.True(request.threadRunning);
        Assert.True(host.StepPatiently(() => outcome.Ended));

        Assert.Equal(new[] { ServerTime }, outcome.times);
        Assert.Equal(0, outcome.failures);
        Assert.False(request.threadRunning);
        Assert.Equal(ServerTime, request.ntpDateTime);
        Assert.Equal(1, server.Requests);
        Assert.Equal(0x1B, server.LastRequest![0]);
        Assert.Equal(48, server.LastRequest.Length);
        // The callback can come while the worker is still on its way out, so its end is awaited
        // separately.
        Assert.True(LoopbackSteps.WaitReal(() => !request.WorkerAlive));
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Each row answers wrongly and gives part of the expected warning. The rows sent from
    /// elsewhere carry a correct packet, so the sender's port or address alone must refuse them.
    /// The stale stamp flips the top bit of byte 24, the first of the originate stamp. The flood
    /// shows that 20 bad replies still make one warning.
    /// </summary>
    public static TheoryData<string, Action<NtpResponder, byte[], System.Net.IPEndPoint>, string> Refused => new()
    {
        { "another port", (s, req, c) => s.SendFromElsewhere(NtpResponder.Reply(req, ServerTime), c), "not from the server asked" },
        { "another address", (s, req, c) => s.SendFromElsewhere(NtpResponder.Reply(req, ServerTime), c, "127.0.0.2"), "127.0.0.2" },
        { "garbage", (s, req, c) => s.Send("HELLO, WORLD"u8.ToArray(), c), "12 bytes" },
        { "a stale stamp", (s, req, c) => { var r = NtpResponder.Reply(req, ServerTime); r[24] ^= 0x80; s.Send(r, c); }, "originate time" },
        { "a kiss of death", (s, req, c) => { var r = NtpResponder.Reply(req, ServerTime); r[1] = 0; "DENY"u8.CopyTo(r.AsSpan(12)); s.Send(r, c); }, "DENY" },
        { "a flood of bad replies", (s, req, c) => { for (int i = 0; i < 20; i++) s.Send(new byte[48], c); }, "mode 0" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ARefusedReplyIsOneWarningAndTheWaitGoesOnToItsTimeOut(string what, Action<NtpResponder, byte[], System.Net.IPEndPoint> answer, string reason)
    {
        var (host, owner) = Engine();
        using var _ = host;
        using var server = new NtpResponder();
        server.OnRequest = answer;
        var request = Request(server);
        var outcome = new Outcome();
        request.GetNetworkTime(owner, outcome.Succeeded, outcome.Failed, 3000);

        Assert.True(host.StepPatiently(() => host.Warnings.Count > 0), what + ": no warning");
        // A refusal must not end the wait, because the server asked may still answer.
        Assert.False(outcome.Ended);
        host.StepSeconds(3.1f);

        Assert.Equal(1, outcome.failures);
        Assert.Empty(outcome.times);
        Assert.Equal(DateTime.MinValue, request.ntpDateTime);
        var warning = Assert.Single(host.Warnings);
        Assert.Contains(reason, warning);
        // The time-out closed the socket, which ended the worker's wait.
        Assert.True(LoopbackSteps.WaitReal(() => !request.WorkerAlive), what + ": the worker still waits");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ASpoofedReplyBeforeTheRealOneIsIgnoredAndTheRealOneCounts()
    {
        var (host, owner) = Engine();
        using var _ = host;
        using var server = new NtpResponder();
        server.OnRequest = (s, req, c) =>
        {
            // Five hours off, so that accepting this one would show in the recorded time. The
            // pause after it lets it reach the client first.
            s.SendFromElsewhere(NtpResponder.Reply(req, ServerTime.AddHours(5)), c);
            Thread.Sleep(20);
            s.Send(NtpResponder.Reply(req, ServerTime), c);
        };
        var request = Request(server);
        var outcome = new Outcome();
        request.GetNetworkTime(owner, outcome.Succeeded, outcome.Failed, 3000);

        Assert.True(host.StepPatiently(() => outcome.Ended));

        Assert.Equal(new[] { ServerTime }, outcome.times);
        Assert.Contains("not from the server asked", Assert.Single(host.Warnings));
    }

    [Fact]
    public void AReplyAfterTheTimeOutFindsTheSocketClosedAndChangesNothing()
    {
        var (host, owner) = Engine();
        using var _ = host;
        using var server = new NtpResponder();
        // Two signals fix the order across threads: release holds the responder inside its handler
        // until the time-out is over, and sent tells the test that the late answer has gone out.
        using var release = new ManualResetEventSlim();
        using var sent = new ManualResetEventSlim();
        server.OnRequest = (s, req, c) =>
        {
            release.Wait(5000);
            try { s.Send(NtpResponder.Reply(req, ServerTime), c); }
            finally { sent.Set(); }
        };
        var request = Request(server);
        var outcome = new Outcome();
        request.GetNetworkTime(owner, outcome.Succeeded, outcome.Failed, 3000);

        Assert.True(host.StepPatiently(() => server.Requests == 1));
        // The time-out is counted in frames, so it passes here while the responder is still held
        // in its handler.
        host.StepSeconds(3.1f);
        Assert.Equal(1, outcome.failures);
        Assert.True(LoopbackSteps.WaitReal(() => !request.WorkerAlive));

        release.Set();
        Assert.True(sent.Wait(3000));
        // Real time for the datagram to arrive, then frames in which a stray callback would run.
        Thread.Sleep(50);
        host.Step(10);

        Assert.Empty(outcome.times);
        Assert.Equal(1, outcome.failures);
        Assert.Equal(DateTime.MinValue, request.ntpDateTime);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ASilentFirstServerIsWaitedOutAndTheSecondAsked()
    {
        var (host, owner) = Engine();
        using var _ = host;
        using var silent = new NtpResponder();
        using var second = new NtpResponder();
        second.OnRequest = (s, req, c) => s.Send(NtpResponder.Reply(req, ServerTime), c);
        var request = Request(silent, second);
        var outcome = new Outcome();
        int started = host.Frame;
        request.GetNetworkTime(owner, outcome.Succeeded, outcome.Failed, 3000);

        Assert.True(host.StepPatiently(() => silent.Requests == 1));
        // Ten frames short of the 180 that make 3 s at 60 a second. StepPatiently takes at most
        // 170, so the count passed here is not negative.
        host.Step(started + 170 - host.Frame);
        Assert.Equal(0, second.Requests);
        Assert.True(host.StepPatiently(() => outcome.Ended, 200));

        Assert.Equal(new[] { ServerTime }, outcome.times);
        Assert.Equal(1, request.retryCount);
        Assert.Equal(1, second.Requests);
        // The second server is asked only once the first one's 3 s have passed.
        Assert.InRange(host.Frame - started, 181, 300);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void ASecondAskWhileTheFirstRunsStartsNothing()
    {
        var (host, owner) = Engine();
        using var _ = host;
        using var server = new NtpResponder();
        server.OnRequest = (s, req, c) => s.Send(NtpResponder.Reply(req, ServerTime), c);
        var request = Request(server);
        var first = new Outcome();
        var second = new Outcome();

        Assert.NotNull(request.GetNetworkTime(owner, first.Succeeded, first.Failed, 3000));
        // Null says that nothing was started: these callbacks are dropped, not queued behind the
        // first ask.
        Assert.Null(request.GetNetworkTime(owner, second.Succeeded, second.Failed, 3000));
        Assert.True(host.StepPatiently(() => first.Ended));
        Assert.False(second.Ended);
        Assert.Equal(1, server.Requests);

        // Once it has ended the object may ask again.
        Assert.NotNull(request.GetNetworkTime(owner, second.Succeeded, second.Failed, 3000));
        Assert.True(host.StepPatiently(() => second.Ended));
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void StoppingTheWaitClosesTheExchange()
    {
        var (host, owner) = Engine();
        using var _ = host;
        using var server = new NtpResponder();
        var request = Request(server);
        var outcome = new Outcome();
        var wait = request.GetNetworkTime(owner, outcome.Succeeded, outcome.Failed, 3000);
        Assert.True(host.StepPatiently(() => server.Requests == 1));

        // The stop must close the exchange by itself: the server stays silent, and no frame is
        // stepped before the two checks below.
        owner.SafeStopCoroutine(wait);

        Assert.False(request.threadRunning);
        Assert.True(LoopbackSteps.WaitReal(() => !request.WorkerAlive));
        // Goes past the 3 s time-out: a stopped request reports neither success nor failure.
        host.StepSeconds(4f);
        Assert.False(outcome.Ended);
    }
}
