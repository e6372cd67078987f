/*
 * Checks the round history from its numbers to its screen. The first tests build a HistoryFile in
 * memory and compare what HistoryChartData and HistoryCharts make of it, without a running game.
 * The others start at the title, open the history by tapping and close it by the back key or the
 * close button. There the loaded scene names and the count of back handlers show which layers are
 * open.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;

namespace Tofu.Game.Tests.History;

public class HistoryScreenTests
{
    /// <summary>
    /// The day records count seven rounds but only three are kept singly, and the earlier day's
    /// best of 90 appears in no kept round. The two lists therefore have to be combined to get the
    /// totals right.
    /// </summary>
    static HistoryFile Sample()
    {
        var h = new HistoryFile();
        h.days.Add(new DayRecord { day = "2026-11-30", rounds = 4, best = 90, just = 10, landed = 40, coins = 12 });
        h.days.Add(new DayRecord { day = "2026-12-01", rounds = 3, best = 70, just = 30, landed = 40, coins = 33 });
        foreach (var s in new[] { 40, 95, 20 }) h.rounds.Add(new RoundRecord { date = "2026-12-01T09:00:00Z", day = "2026-12-01", score = s, landed = 10 });
        return h;
    }

    [Fact]
    public void The_charts_carry_the_best_so_far_over_from_earlier_days_and_share_just_landings_per_day()
    {
        var d = HistoryChartData.From(Sample());
        // The best starts from the earlier day's 90, so scores 40, 95, 20 give 90, 95, 95. The
        // shares are 10/40 and 30/40, and over both days 40/80, which is 0.5.
        Assert.Equal(new[] { 40, 95, 20 }, d.scores);
        // 90 was reached on a day whose rounds are no longer kept.
        Assert.Equal(new[] { 90, 95, 95 }, d.bestSoFar);
        Assert.Equal(new[] { "2026-11-30", "2026-12-01" }, d.days);
        Assert.Equal(new[] { 0.25f, 0.75f }, d.justShare);
        Assert.Equal(0.5f, d.justShareShown);
        Assert.Equal((7, 95), (d.roundsPlayed, d.best));

        // Twenty days are more than the chart holds, so only the latest ChartDays remain, ending
        // with the 20th. These days have no landings, and their share must be 0 rather than the
        // NaN of 0/0.
        var many = new HistoryFile();
        for (int i = 1; i <= 20; i++) many.days.Add(new DayRecord { day = $"2026-12-{i:00}", rounds = 1, best = i, coins = i });
        var last = HistoryChartData.From(many);
        Assert.Equal(HistoryChartData.ChartDays, last.days.Length);
        Assert.Equal("2026-12-20", last.days[^1]);
        Assert.Equal(0f, last.justShare[0]);
        Assert.True(HistoryChartData.From(new HistoryFile()).IsEmpty);
    }

    /// <summary>
    /// The tops listed are 1, 2 or 5 times a power of ten. A value already on such a number keeps
    /// it, 728 goes up to 1000, 2400 to 5000, and zero still gets a scale of 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(728, 1000)]
    [InlineData(1000, 1000)]
    [InlineData(2400, 5000)]
    [InlineData(5001, 10000)]
    public void The_scale_tops_at_a_round_number_over_the_highest_value(int max, int top) =>
        Assert.Equal(top, HistoryCharts.NiceTop(max));

    [Fact]
    public void The_title_and_the_settings_open_the_history_and_the_back_key_closes_it_where_it_was_opened()
    {
        using var f = RoundFixture.AtTitle();
        // Written before the screen opens, so that it has one round to draw; the 12 is the score
        // looked for below.
        RoundHistory.Append(12, 3, 5, 4);
        GameHost.TapOn(f.host, "HistoryButton");
        f.host.StepSeconds(0.6f);
        Assert.Contains("History", GameHost.LoadedSceneNames());
        var manager = SceneManager.FindFirstObjectByType<HistoryManager>()!;
        Assert.True(manager.chartsObject!.ActiveSelf);
        Assert.False(manager.emptyObject!.ActiveSelf);
        Assert.Equal(new[] { 12 }, manager.Data!.scores);
        Assert.DoesNotContain("UI_", manager.summaryText!.text);
        Assert.Null(GameObject.Find("HistoryButton")); // the title's controls made way
        GameHost.PressBack(f.host);
        Assert.DoesNotContain("History", GameHost.LoadedSceneNames());
        Assert.True(GameObject.Find("HistoryButton")!.ActiveInHierarchy);
        Assert.Equal(0, GameHost.Back.Count);

        GameHost.TapOn(f.host, "SettingsButton");
        f.host.StepSeconds(0.6f);
        GameHost.TapOn(f.host, "HistoryButton");
        f.host.StepSeconds(0.6f);
        Assert.Contains("History", GameHost.LoadedSceneNames());
        // The history lies over the settings without closing them, so each press of the back key
        // must remove just the top layer.
        Assert.Contains("SettingsDialog", GameHost.LoadedSceneNames());
        GameHost.PressBack(f.host);
        Assert.DoesNotContain("History", GameHost.LoadedSceneNames());
        Assert.Contains("SettingsDialog", GameHost.LoadedSceneNames());
        GameHost.PressBack(f.host);
        Assert.DoesNotContain("SettingsDialog", GameHost.LoadedSceneNames());
        Assert.Equal(GameState.Waiting, f.Game.state);
        Assert.Equal(0, GameHost.Back.Count);
        f.AssertNoErrors();
    }

    [Fact]
    public void Without_rounds_the_history_says_so_instead_of_empty_charts()
    {
        using var f = RoundFixture.AtTitle();
        GameHost.TapOn(f.host, "HistoryButton");
        f.host.StepSeconds(0.6f);
        var manager = SceneManager.FindFirstObjectByType<HistoryManager>()!;
        // No round was appended here, so the charts must give way to the empty notice.
        Assert.False(manager.chartsObject!.ActiveSelf);
        Assert.True(manager.emptyObject!.ActiveSelf);
        GameHost.TapOn(f.host, "CloseButton");
        f.host.StepSeconds(1f);
        Assert.DoesNotContain("History", GameHost.LoadedSceneNames());
        f.AssertNoErrors();
    }
}
