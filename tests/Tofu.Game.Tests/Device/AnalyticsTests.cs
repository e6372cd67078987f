/*
 * Checks which analytics events the game writes, by calling AnalyticsManager directly or by
 * playing a real start or round, and then reading the log back. AnalyticsService is static, so it
 * is closed before and after each test; otherwise a log opened for one host's folder could carry
 * over to the next. Events are read in two ways: Recent gives those held in memory, ReadEvents
 * those in the file. The last test covers the remote settings file, which is read during start-up.
 */
using System.Text.Json;
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;

namespace Tofu.Game.Tests.Device;

/// <summary>The game's own analytics events in the data folder's log, and the remote settings it keeps.</summary>
public sealed class AnalyticsTests : IDisposable
{
    public AnalyticsTests() => AnalyticsService.Close();

    public void Dispose() => AnalyticsService.Close();

    /// <summary>
    /// Reads the log file and not memory, so a match proves that the event was written. File order
    /// is kept, which lets callers compare sequences.
    /// </summary>
    static List<(string Name, JsonElement Parameters)> Logged(string name) =>
        AnalyticsService.ReadEvents(AnalyticsService.FilePath).Where(e => e.Name == name).ToList();

    /// <summary>
    /// The cast unboxes, so it also demands that the score was passed as an int; a long would
    /// throw. Single likewise rejects an event with no score or with two.
    /// </summary>
    static int[] Bands() => AnalyticsService.Recent().Where(e => e.Name == "UpdateHighScorePer10")
        .Select(e => (int)e.Parameters.Single(p => p.Key == "score").Value!).ToArray();

    /// <summary>
    /// A band is the score divided by ten, rounded down, and each band above the old one is
    /// reported up to the new one. From 25 to 47 the bands go from 2 to 4, so 3 and 4 are reported;
    /// from 40 to 49 both are 4, so nothing is.
    /// </summary>
    [Theory]
    // old high score, new high score, bands reported
    [InlineData(25, 47, new[] { 3, 4 })]
    [InlineData(40, 49, new int[0])]
    [InlineData(0, 12, new[] { 1 })]
    [InlineData(9, 10, new[] { 1 })]
    [InlineData(0, 9, new int[0])]
    public void ANewHighScoreReportsEachTenPointBandItEntered(int prev, int score, int[] bands)
    {
        using var host = new HeadlessHost();
        AnalyticsManager.UpdateHighScore(prev, score, 6, 0);
        Assert.Equal(bands, Bands());
        // Each event of a jump must carry the login and ad counts, not just the last. Rows that
        // expect no bands have no such event to check.
        foreach (var e in AnalyticsService.Recent())
        {
            Assert.Equal(6, e.Parameters.Single(p => p.Key == "daily_login_count").Value);
            Assert.Equal(0, e.Parameters.Single(p => p.Key == "ad_count").Value);
        }
    }

    /// <summary>
    /// Several states are joined with an underscore in the order given, and the same text must
    /// appear in the console warning and in the event.
    /// </summary>
    [Theory]
    [InlineData(new[] { GameDataManager.LoadState.DeserializeFailed }, "DeserializeFailed")]
    [InlineData(new[] { GameDataManager.LoadState.NoFile, GameDataManager.LoadState.Old }, "NoFile_Old")]
    public void LoadWarningsAreLoggedAndReportedWithTheirStatesJoined(GameDataManager.LoadState[] states, string joined)
    {
        using var host = new HeadlessHost();
        AnalyticsManager.DataLoadWarning(states);
        Assert.Equal("Load Warning :" + joined, Assert.Single(host.Warnings));
        // Single on the unfiltered log shows that one call writes one event, whatever the number
        // of states.
        var (name, parameters) = Assert.Single(AnalyticsService.ReadEvents(AnalyticsService.FilePath));
        Assert.Equal(("DataLoadWarning", joined), (name, parameters.GetProperty("state").GetString()));
    }

    /// <summary>
    /// The position and the state share one parameter, separated by a space.
    /// </summary>
    [Fact]
    public void ASaveWarningCarriesThePositionAndTheStatesName()
    {
        using var host = new HeadlessHost();
        AnalyticsManager.DataSaveWarning("GameData", GameDataManager.SaveState.BackupFailed);
        var (name, parameters) = Assert.Single(AnalyticsService.ReadEvents(AnalyticsService.FilePath));
        Assert.Equal(("DataSaveWarning", "GameData BackupFailed"), (name, parameters.GetProperty("state").GetString()));
    }

    /// <summary>
    /// Two starts share one data folder. The first creates and saves a valid record; then the main
    /// file is damaged, and the second start must report how it recovered.
    /// </summary>
    [Fact]
    public void StartUpReportsTheVersionAndABrokenRecordReportsHowItWasLoaded()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tofu-analytics-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        try
        {
            // This host has its own block so that it is disposed before its files are tampered
            // with and the second host opens the same folder.
            using (var first = new HeadlessHost(dataDir: dir))
            {
                GameBootstrap.Start(first.Runtime);
                Assert.True(first.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 600));
                GameDataManager.SaveGameData();
            }
            // The main copy is damaged; the backup holds.
            File.WriteAllText(Path.Combine(dir, "Main_Data.korvu"), "{\"target\":[{\"tag\":\"GameData\",\"data\":\"not a record\"}]}");
            // Clears what the first start left in static state, so the second one really loads
            // from disk. The log is closed and then deleted, leaving only the second start's
            // events to be counted.
            GameDataManager.Reset();
            AnalyticsService.Close();
            File.Delete(Path.Combine(dir, AnalyticsService.FileName));

            using var host = new HeadlessHost(dataDir: dir);
            GameBootstrap.Start(host.Runtime);
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 600));
            host.Step(5);

            var start = Assert.Single(Logged("Initialize"));
            Assert.Equal("Ver " + Application.Version, start.Parameters.GetProperty("version").GetString());
            // Cuts the prefix off each warning, leaving the joined states. These must equal the
            // logged events in number and order, so the test does not depend on which states the
            // damage produces.
            var warnings = host.Warnings.Where(w => w.StartsWith("Load Warning :", StringComparison.Ordinal)).Select(w => w["Load Warning :".Length..]).ToList();
            Assert.NotEmpty(warnings);
            Assert.Equal(warnings, Logged("DataLoadWarning").Select(e => e.Parameters.GetProperty("state").GetString()));
            // A damaged main file is a matter for warnings; it must not raise an error.
            Assert.Empty(host.Errors);
        }
        finally
        {
            AnalyticsService.Close();
            // A file still held open must not turn a passed test into a failed one, so a failed
            // clean-up is ignored.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Plays a real round, so the bands come from the game's own end-of-round path and not from a
    /// direct call.
    /// </summary>
    [Fact]
    public void ARoundThatBeatsTheHighScoreReportsTheBandsItReached()
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        // The expected bands below start at 1, which holds only for a record with no earlier high
        // score.
        Assert.Equal(0, record.highScore);
        f.BeginRound();
        // Stops at 12 points or after 12 landings, whichever comes first. The check that follows
        // turns too low a score into a clear message, as no band would be reported below ten.
        for (int i = 0; i < 12 && f.Score < 12; i++) f.LandJust();
        int score = f.Score;
        Assert.True(score >= 10, "the round did not reach ten points");
        var game = f.Game;
        // No landing is played for this block, so it is the one that ends the round. The wait is
        // capped at 720 frames.
        f.Send(speed: 8f, side: SpawnPositionType.Right);
        Assert.True(f.host.StepUntil(() => !game.IsAlive, 60 * 12), "the round did not end");

        var reported = Logged("UpdateHighScorePer10");
        // A score of 23 gives Range(1, 2), so bands 1 and 2 must be reported, once each and in
        // rising order.
        Assert.Equal(Enumerable.Range(1, score / 10), reported.Select(e => e.Parameters.GetProperty("score").GetInt32()));
        Assert.All(reported, e => Assert.Equal(record.dailyLoginCount, e.Parameters.GetProperty("daily_login_count").GetInt32()));
        Assert.All(reported, e => Assert.Equal(0, e.Parameters.GetProperty("ad_count").GetInt32()));
        f.AssertNoErrors();
    }

    /// <summary>
    /// The rows stand for no file, a complete file and one cut off in the middle. Absent and broken
    /// files both give the defaults, but only the broken one warns.
    /// </summary>
    [Theory]
    [InlineData(null, "0.1.0", 150, 2, false)]
    [InlineData("{\"app_version_android\":\"2.0.1\",\"ad_interval\":120,\"ad_skip\":4}", "2.0.1", 120, 4, false)]
    [InlineData("{\"app_version_android\":", "0.1.0", 150, 2, true)]
    public void TheRemoteSettingsAreReadAtStartWithTheirDefaultsWhenAbsentOrBroken(string? content, string version, int interval, int skip, bool warns)
    {
        using var host = new HeadlessHost();
        // Must be written before Start, because the settings are read while the game boots.
        if (content is not null) File.WriteAllText(Path.Combine(host.DataDir, RemoteSettings.FileName), content);
        GameBootstrap.Start(host.Runtime);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 600));

        var remote = URemoteManager.Instance!;
        // The update is counted once in all three cases, so falling back to defaults also
        // completes it.
        Assert.Equal(1, remote.UpdateCount);
        Assert.Equal((version, interval, skip), (remote.GetRemoteVersionCode(), remote.GetRemoteAdInterval(), remote.GetRemoteAdSkip()));
        // The sample file sets only the Android version, so the iOS one must keep its default even
        // when the file is read.
        Assert.Equal(URemoteManager.DEFAULT_VERSION_CODE, remote.remoteVersionCodeIOS);
        Assert.Equal(warns ? 1 : 0, host.Warnings.Count(w => w.StartsWith("RemoteSettings:", StringComparison.Ordinal)));
        Assert.Empty(host.Errors);
    }
}
