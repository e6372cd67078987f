/*
 * Checks the round history against real files in a headless host's data directory: appending, day
 * totals, damaged and newer files, failed writes, and rounds played by the autoplay runner.
 * RoundHistory is static and holds its state in memory, so a test calls Reset to forget it and
 * then reads Current to see what really reached the disk. NewHost has to run before the history is
 * touched, because the host supplies the directory and the clock.
 */
using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Game.Tests.History;

public class RoundHistoryTests
{
    static HeadlessHost NewHost(DateTime? utcNow = null)
    {
        // The host is created before the Reset, so the next use of the history loads from this
        // host's directory. The fixed UTC start is what makes the day keys below predictable.
        var host = new HeadlessHost(utcNow: utcNow ?? new DateTime(2026, 12, 20, 9, 0, 0, DateTimeKind.Utc));
        RoundHistory.Reset();
        return host;
    }

    static List<string> Warnings(Action act)
    {
        var seen = new List<string>();
        // Errors are collected too, so a test that expects a single warning also fails when an
        // error is logged beside it.
        void OnLog(LogEntry e) { if (e.Level >= LogLevel.Warning) seen.Add(e.Message); }
        Debug.MessageLogged += OnLog;
        try { act(); }
        finally { Debug.MessageLogged -= OnLog; }
        return seen;
    }

    [Fact]
    public void Rounds_are_appended_bounded_summed_per_day_and_read_back()
    {
        using var host = NewHost();
        var clock = host.Clock;
        for (int i = 0; i < 130; i++)
        {
            RoundHistory.Append(score: i, just: 1, landed: 2, coins: 3);
            // Scores 0 to 59 fall on the first day and 60 to 129 on the second.
            if (i == 59) clock.Advance(TimeSpan.FromDays(1));
        }
        RoundHistory.Reset();
        var h = RoundHistory.Current;
        Assert.Equal(RoundHistory.MaxRounds, h.rounds.Count);
        // 130 rounds went in and the oldest 30 were dropped, so the list runs from score 30 to
        // 129.
        Assert.Equal(30, h.rounds[0].score);
        Assert.Equal(129, h.rounds[^1].score);
        Assert.Equal(2, h.days.Count);
        // Day totals survive the trimming: all 60 rounds of the first day still count, with 60 * 3
        // = 180 coins, although half of them have left the list.
        Assert.Equal(("2026-12-20", 60, 59, 180), (h.days[0].day, h.days[0].rounds, h.days[0].best, h.days[0].coins));
        Assert.Equal(("2026-12-21", 70, 129, 140), (h.days[1].day, h.days[1].rounds, h.days[1].best, h.days[1].landed));
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Parsing as JSON is not enough: the last four cases are well formed but have an array as
    /// root, an unreadable date, more just landings (5) than landings (2), or null for the rounds.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"version\":1,\"rounds\":[{\"date\":\"yesterday\",\"score\":3}],\"days\":[]}")]
    [InlineData("{\"version\":1,\"rounds\":[{\"date\":\"2026-12-20T09:00:00Z\",\"score\":3,\"just\":5,\"landed\":2}],\"days\":[]}")]
    [InlineData("{\"version\":1,\"rounds\":null,\"days\":[]}")]
    public void A_broken_file_is_kept_aside_with_one_warning_and_the_history_starts_again(string text)
    {
        using var host = NewHost();
        File.WriteAllText(RoundHistory.FilePath, text);
        var warnings = Warnings(() => RoundHistory.Append(7, 1, 3, 2));
        Assert.Single(warnings);
        Assert.Contains("broken", warnings[0]);
        var kept = Directory.GetFiles(host.DataDir, RoundHistory.FileName + ".*.unreadable");
        Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));
        RoundHistory.Reset();
        Assert.Equal(7, Assert.Single(RoundHistory.Current.rounds).score);
    }

    [Fact]
    public void A_file_from_a_newer_game_is_refused_and_never_written()
    {
        using var host = NewHost();
        // The unknown "laps" field stands for data that a rewrite by this version would lose,
        // hence the byte-for-byte comparison of the text afterwards.
        const string text = "{\"version\":2,\"rounds\":[],\"days\":[],\"laps\":[1]}";
        File.WriteAllText(RoundHistory.FilePath, text);
        var warnings = Warnings(() =>
        {
            RoundHistory.Append(7, 1, 3, 2);
            RoundHistory.Append(8, 1, 3, 2);
        });
        Assert.Single(warnings);
        Assert.Contains("newer version", warnings[0]);
        Assert.True(RoundHistory.IsReadOnly);
        Assert.Equal(text, File.ReadAllText(RoundHistory.FilePath));
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.unreadable"));
    }

    [Fact]
    public void A_history_that_cannot_be_written_warns_once_and_keeps_the_rounds_until_it_can()
    {
        using var host = NewHost();
        // A folder where the file should be: every rename over it fails.
        Directory.CreateDirectory(RoundHistory.FilePath);
        var warnings = Warnings(() =>
        {
            for (int i = 0; i < 3; i++) RoundHistory.Append(i, 0, 1, 0);
        });
        Assert.Contains("could not be saved", Assert.Single(warnings));
        // Deleting without the recursive flag throws if the folder has anything in it, so this
        // also shows that the failed saves left nothing inside.
        Directory.Delete(RoundHistory.FilePath);
        // One successful append writes the three rounds held in memory along with its own.
        RoundHistory.Append(9, 0, 1, 0);
        RoundHistory.Reset();
        Assert.Equal(new[] { 0, 1, 2, 9 }, RoundHistory.Current.rounds.Select(r => r.score));
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.tmp"));
    }

    [Fact]
    public void Bot_rounds_land_in_the_history_with_their_results()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tofu-history-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            RoundHistory.Reset();
            int code = AutoplayRunner.Run(new AutoplayOptions { rounds = 3, seed = 2, output = output, dataDir = dir });
            Assert.Equal(AutoplayRunner.Succeeded, code);
            Assert.Equal(0, Debug.ErrorCount);
            // Parsed directly instead of through RoundHistory, which pins the property names on
            // disk.
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, RoundHistory.FileName)));
            var rounds = doc.RootElement.GetProperty("rounds");
            Assert.Equal(3, rounds.GetArrayLength());
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < 3; i++)
            {
                var r = rounds[i];
                Assert.StartsWith($"round {i + 1}: score {r.GetProperty("score").GetInt32()}, landed {r.GetProperty("landed").GetInt32()}, just {r.GetProperty("just").GetInt32()},", lines[i]);
            }
        }
        finally
        {
            RoundHistory.Reset();
            // A directory that cannot be removed must not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
