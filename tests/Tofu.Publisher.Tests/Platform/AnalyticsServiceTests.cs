/*
 * Sends events through AnalyticsService and checks the log it leaves in the host's data folder,
 * reading it as raw text, through ReadEvents, or from the service's own list through Recent. The
 * service is static and outlives a test, so it is closed before and after each one, and the size
 * limit a test may set is taken back. Time comes from the host's clock, which moves only when a
 * test advances it.
 */
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Publisher.Tests.Platform;

/// <summary>The analytics log in the data folder: one line per event, bounded, and a damaged log kept aside.</summary>
public sealed class AnalyticsServiceTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// The host field is already built when this runs, so the first event after the close opens a
    /// log in this test's own data folder.
    /// </summary>
    public AnalyticsServiceTests() => AnalyticsService.Close();

    public void Dispose()
    {
        // The limit is static too and would otherwise shrink the log of later tests. The service
        // closes its log before the host goes.
        AnalyticsService.maxBytesOverride = null;
        AnalyticsService.Close();
        host.Dispose();
    }

    string Log => Path.Combine(host.DataDir, AnalyticsService.FileName);

    static void Send(string name, params (string Key, object? Value)[] parameters) =>
        AnalyticsService.CustomEvent(name, parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));

    [Fact]
    public void EachEventIsOneLineWithItsTimeNameAndParameters()
    {
        Send("Initialize", ("version", "Ver 1.0.0"));
        // A step of 1.5 s must show in the second line as 09:00:01.500, which proves that
        // milliseconds are written.
        host.Clock.Advance(TimeSpan.FromSeconds(1.5));
        Send("UpdateHighScorePer10", ("score", 3), ("daily_login_count", 2), ("ad_count", 0));

        var lines = File.ReadAllLines(Log);
        Assert.Equal(new[]
        {
            "{\"time\":\"2026-12-01T09:00:00.000Z\",\"event\":\"Initialize\",\"parameters\":{\"version\":\"Ver 1.0.0\"}}",
            "{\"time\":\"2026-12-01T09:00:01.500Z\",\"event\":\"UpdateHighScorePer10\",\"parameters\":{\"score\":3,\"daily_login_count\":2,\"ad_count\":0}}",
        }, lines);
        Assert.Equal(new[] { "Initialize", "UpdateHighScorePer10" }, AnalyticsService.Recent().Select(e => e.Name));
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void TheLogMovesAsideAtItsLimitSoTheTwoFilesStayBounded()
    {
        // A line here is about 97 bytes, so ten fit into 1000 and a hundred events move the log
        // aside several times over. Both files must stay within the limit at the end.
        AnalyticsService.maxBytesOverride = 1000;
        for (int i = 0; i < 100; i++) Send("DataLoadWarning", ("state", "NoFile_" + i));

        var older = Path.Combine(host.DataDir, AnalyticsService.OlderFileName);
        Assert.True(new FileInfo(Log).Length <= 1000);
        Assert.True(new FileInfo(older).Length <= 1000);
        var newest = AnalyticsService.ReadEvents(Log);
        Assert.Equal("NoFile_99", newest[^1].Parameters.GetProperty("state").GetString());
        // The older file ends where the newer begins: nothing between them is lost.
        var before = AnalyticsService.ReadEvents(older);
        // The number behind "NoFile_" is the event's place in the loop, so consecutive numbers
        // across the two files prove that no event was lost or written twice at the move.
        int last = int.Parse(before[^1].Parameters.GetProperty("state").GetString()!["NoFile_".Length..]);
        int first = int.Parse(newest[0].Parameters.GetProperty("state").GetString()!["NoFile_".Length..]);
        Assert.Equal(last + 1, first);
        // Exactly two files remain after many moves: each move replaces the older file instead of
        // adding another.
        Assert.Equal(new[] { AnalyticsService.OlderFileName, AnalyticsService.FileName }.Order(),
            Directory.GetFiles(host.DataDir, "analytics*").Select(Path.GetFileName).Order());
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// One bad line condemns the whole file, even after a good one as in the first row. The last
    /// row is the healthy case, which must be continued, not set aside.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":\"2026-12-01T09:00:00.000Z\",\"event\":\"Initialize\",\"parameters\":{}}\n{\"time\":\"2026-12-01T09:00:0", true)] // a write cut short
    [InlineData("garbage\n", true)]
    [InlineData("[1,2,3]\n", true)]
    [InlineData("{\"time\":\"x\",\"parameters\":{}}\n", true)] // no event name
    [InlineData("{\"event\":\"A\"} trailing\n", true)]
    [InlineData("{\"time\":\"2026-12-01T09:00:00.000Z\",\"event\":\"Initialize\",\"parameters\":{\"version\":\"Ver 1\"}}\n", false)]
    public void ADamagedLogIsKeptAsideWithOneWarningAndANewLogBegins(string content, bool damaged)
    {
        File.WriteAllText(Log, content);
        Send("Initialize", ("version", "Ver 2"));
        // The second event shows that the damage is dealt with once: it joins the first in the new
        // log, giving two events and one warning. A healthy log keeps its one line and ends with
        // three.
        Send("Initialize", ("version", "Ver 3"));

        var kept = Directory.GetFiles(host.DataDir, AnalyticsService.FileName + ".*" + AtomicFile.UnreadableSuffix);
        var events = AnalyticsService.ReadEvents(Log);
        if (damaged)
        {
            Assert.Equal(content, File.ReadAllText(Assert.Single(kept)));
            Assert.Equal(2, events.Count);
            Assert.StartsWith("AnalyticsService: analytics.jsonl was damaged; it is kept as analytics.jsonl.", Assert.Single(host.Warnings));
        }
        else
        {
            Assert.Empty(kept);
            Assert.Equal(3, events.Count);
            Assert.Empty(host.Warnings);
        }
    }

    [Fact]
    public void ALogThatCannotBeWrittenIsOneWarningAndEventsGoOn()
    {
        // A folder where the log should be: every open fails.
        Directory.CreateDirectory(Log);
        for (int i = 0; i < 5; i++) Send("Initialize", ("version", "Ver " + i));

        Assert.StartsWith("AnalyticsService: analytics.jsonl cannot be written", Assert.Single(host.Warnings));
        // Recent does not depend on the file: all five events are there though none could be
        // written.
        Assert.Equal(5, AnalyticsService.Recent().Count);
        Assert.Empty(host.Errors);
    }
}
