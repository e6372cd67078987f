using System.Diagnostics;
using System.Globalization;
using Tofu.Engine;
using Debug = Tofu.Engine.Debug;

namespace Tofu.Game;

/// <summary>What the desktop host asks of a monkey run.</summary>
public sealed class MonkeyOptions
{
    /// <summary>Minutes of game clock (headless: at the fixed frame step, so a run goes as fast as the CPU allows).</summary>
    public double minutes = 2;
    public int seed = 1;
    /// <summary>Data folder of the run; a fresh temporary one (deleted afterwards) when not set.</summary>
    public string? dataDir;
    /// <summary>The device clock's start; the headless host's fixed start when not set.</summary>
    public DateTime? startUtc;
    public int width = 750;
    public int height = 1334;
    public TextWriter? output;
}

/// <summary>
/// Lets the monkey play the whole game headless for a number of game minutes and reports what it
/// saw: screens visited out of all, actions taken, peak memory; on the first fault, the fault,
/// the seed and the path that led to it, with exit code 1.
/// </summary>
public static class MonkeyRunner
{
    public const int Succeeded = 0;
    public const int Failed = 1;

    public static int Run(MonkeyOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var output = options.output ?? Console.Out;
        long frames = Math.Max(1, (long)Math.Round(options.minutes * 60 * 60));
        using var host = new HeadlessHost(options.width, options.height, options.dataDir, options.seed,
            options.startUtc);
        var monkey = Attach(host.Runtime, options.seed);
        try
        {
            GameBootstrap.Start(host.Runtime);
            for (long f = 0; f < frames && monkey.Failure is null && !host.Runtime.QuitRequested; f++)
            {
                try { host.Step(); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    monkey.Fail("unhandled " + ex.GetType().Name + ": " + ex.Message + "\n" + ex.StackTrace);
                }
            }
            if (monkey.Failure is null && host.Runtime.QuitRequested) monkey.Fail("the game quit");
            if (monkey.Failure is null && Debug.ErrorCount > 0) monkey.Fail("error logged: " + Debug.Messages(LogLevel.Error)[0]);
            Report(monkey, options.minutes, output);
            return monkey.Failure is null ? Succeeded : Failed;
        }
        finally
        {
            Detach(monkey);
        }
    }

    /// <summary>Starts the monkey on a runtime (a windowed run too); <see cref="Detach"/> stops it.</summary>
    public static MonkeyPlayer Attach(Runtime runtime, int seed)
    {
        int spawners = 0;
        // The spawner's generator takes the run's seed, so a seed repeats the run.
        TofuManager.SeedSource = () => unchecked(seed * 7919 + spawners++);
        var monkey = new MonkeyPlayer(seed);
        monkey.Attach(runtime);
        return monkey;
    }

    public static void Detach(MonkeyPlayer monkey)
    {
        monkey.Detach();
        TofuManager.SeedSource = null;
    }

    /// <summary>Every screen and dialog the game has, the root scene aside.</summary>
    public static IReadOnlyList<string> AllScreens() =>
        GameScenesExtensions.AllNames.Where(n => n != GameScenes.TransitionManager.SceneName()).ToList();

    public static void Report(MonkeyPlayer monkey, double minutes, TextWriter output)
    {
        var all = AllScreens();
        var seen = all.Where(monkey.Visited.Contains).ToList();
        var missed = all.Where(n => !monkey.Visited.Contains(n)).ToList();
        var built = all.Where(n => !PlaceholderScenes.Names.Contains(n)).ToList();
        int builtSeen = built.Count(monkey.Visited.Contains);
        long peak;
        using (var self = Process.GetCurrentProcess()) peak = self.PeakWorkingSet64;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: seed {monkey.Seed}, {monkey.Frames / 3600.0:0.0} of {minutes:0.#} game minutes, screens visited {seen.Count} of {all.Count} ({builtSeen} of the {built.Count} built, the rest placeholders), actions {monkey.Actions}, clock jumps {monkey.ClockJumpCount}, language changes {monkey.LanguageChanges}, peak memory {peak / (1024 * 1024)} MB"));
        if (missed.Count > 0) output.WriteLine("monkey: not visited: " + string.Join(" ", missed));
        if (monkey.Failure is null) return;
        output.WriteLine("monkey: FAILED at " + monkey.Failure);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: repeat with --headless --monkey {minutes:0.#} --seed {monkey.Seed}"));
        output.WriteLine("monkey: the path that led there (last actions, oldest first):");
        foreach (var step in monkey.Path) output.WriteLine("  " + step);
    }
}
