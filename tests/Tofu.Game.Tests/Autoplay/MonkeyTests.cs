/*
 * Runs the monkey player for a given number of minutes and judges it by its exit code and the text
 * it writes. One test expects a clean run whose first line comes out the same again with the same
 * seed. The other two plant a fault from a GameEvents.Logged handler when a round starts, and
 * expect the run to fail and name that fault. The event is static, so each handler is taken off in
 * a finally block; left on, it would plant its fault in later runs too.
 */
using Tofu.Engine;

namespace Tofu.Game.Tests.Autoplay;

public class MonkeyTests
{
    static (int code, string text) Run(double minutes, int seed, Action<MonkeyPlayer>? tune = null)
    {
        var output = new StringWriter();
        int code = MonkeyRunner.Run(new MonkeyOptions { minutes = minutes, seed = seed, output = output });
        return (code, output.ToString());
    }

    [Fact]
    public void A_short_run_goes_through_screens_without_a_fault_and_repeats_with_its_seed()
    {
        var (code, text) = Run(1.5, 3);
        Assert.True(code == MonkeyRunner.Succeeded, text);
        var first = text.Split('\n')[0];
        // Group 1 is the number of screens visited and group 3 the number of actions; the lazy
        // part in brackets passes over whatever is listed there.
        var visited = System.Text.RegularExpressions.Regex.Match(first, @"screens visited (\d+) of (\d+) \(.*?\), actions (\d+)");
        Assert.True(visited.Success, first);
        // More than the splash and the title: it found controls and went through them.
        Assert.True(int.Parse(visited.Groups[1].Value) >= 4, first);
        Assert.True(int.Parse(visited.Groups[3].Value) >= 40, first);
        // The memory figure differs between runs; the rest of the line is the same run again.
        static string Strip(string line) => line[..line.IndexOf(", peak memory", StringComparison.Ordinal)];
        // The slice throws if the line has no memory figure, so both runs must also have printed
        // one.
        Assert.Equal(Strip(first), Strip(Run(1.5, 3).text.Split('\n')[0]));
    }

    [Fact]
    public void An_error_logged_on_the_way_stops_the_run_with_the_seed_and_the_path()
    {
        void OnEvent(string name)
        {
            if (name == GameManager.StartGameEvent) Debug.LogError("a planted fault");
        }
        GameEvents.Logged += OnEvent;
        try
        {
            var (code, text) = Run(3, 5);
            Assert.Equal(MonkeyRunner.Failed, code);
            Assert.Contains("FAILED at frame", text);
            Assert.Contains("error logged: a planted fault", text);
            // The minutes and seed are those given to Run above, so the report holds what is
            // needed to repeat the failure.
            Assert.Contains("--monkey 3 --seed 5", text);
            Assert.Contains("tap ", text);
        }
        finally { GameEvents.Logged -= OnEvent; }
    }

    [Fact]
    public void A_save_that_does_not_load_back_stops_the_run()
    {
        // The record is written over with text that is no record, as a torn or tampered write leaves it.
        void OnEvent(string name)
        {
            if (name == GameManager.StartGameEvent)
                Toolkit.KorvuStorageManager.Save(Toolkit.KorvuStorageFilename.Main_Data, Const.GameDataTag, "not a record");
        }
        GameEvents.Logged += OnEvent;
        try
        {
            var (code, text) = Run(3, 5);
            Assert.Equal(MonkeyRunner.Failed, code);
            Assert.Contains("the save does not load back", text);
        }
        finally { GameEvents.Logged -= OnEvent; }
    }
}
