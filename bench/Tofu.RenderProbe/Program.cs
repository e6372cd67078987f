/*
 * Measures the game's memory, frame times and start-up, with the first argument choosing the mode
 * and the mode's result becoming the exit code. The modes take one of four routes: raylib alone,
 * the game's executable as a child process, the desktop host's Main called in this process, or the
 * engine driven frame by frame inside InWindow. InWindow sets the engine's global state, opens the
 * window, wraps it in a ProbeBackend and hands that to the mode's body, then tears everything down
 * again. In that route the body itself advances the game, through PlayFrames at real pace or Step
 * at a fixed one. Memory figures come from Rss, which reads /proc, so the modes that print them
 * need Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tofu.Benchmarks;
using Tofu.Engine;

namespace Tofu.RenderProbe;

/// <summary>
/// Measures the game in a real window (run it under xvfb-run):
///   memory FRAMES WxH      resident memory of the game's own windowed autoplay run after FRAMES frames
///                          (with the GC's gen0 budget cap and resident memory by owner: files, C heap, unnamed mappings)
///                          (the process's memory map goes to tofu-probe-smaps.txt in the temp folder)
///   startup WxH [--profiled]  the longest frames from start-up until the title shows (--profiled: with the
///                          record of the last run's compiled code, as the game starts; run it twice)
///   result BLOCKS WxH OUT  draw time of the result view over a tower of BLOCKS landed blocks, and a screenshot
///   resize OUTDIR          screenshots before and after window resizes and a full-screen switch
///   soak FRAMES WxH        memory and atlas pages every 500 frames of a bot's play
///   bare msaa|none         memory of an empty window, with or without multisampling
///   coldstart RUNS WxH     the game's executable started RUNS times (after one start that records the
///                          start-up profile): the medians of its own start-up line, the first drawn frame
///                          counted from the process's launch and the longest frame until the title
/// </summary>
public static class Program
{
    /// <summary>
    /// Arguments are read by position and not checked first: a missing or non-numeric one ends the
    /// run with an exception. Usage and its exit code 2 answer an empty command line or an unknown
    /// mode.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        var inv = CultureInfo.InvariantCulture;
        switch (args[0])
        {
            // The size stays text here and in coldstart, because the game's own command line
            // parses it; the modes that open their own window split it with Size.
            case "memory": return Memory(int.Parse(args[1], inv), args[2]);
            case "startup": return Startup(Size(args[1]), args.Length > 2 && args[2] == "--profiled");
            case "result": return Result(int.Parse(args[1], inv), Size(args[2]), args[3]);
            case "resize": return Resize(args[1]);
            case "soak": return Soak(int.Parse(args[1], inv), Size(args[2]));
            case "bare": return Bare(args[1] == "msaa");
            case "coldstart": return ColdStart(int.Parse(args[1], inv), args[2]);
            default: return Usage();
        }
    }

    /// <summary>
    /// Uses raylib without the engine or the game, so its figures are the base cost of a window.
    /// The difference between a run with msaa and one without is the price of multisampling.
    /// </summary>
    static int Bare(bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags when it creates the window, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.VSyncHint);
        Raylib.InitWindow(720, 1280, "bare");
        Raylib.SetTargetFPS(60);
        Console.WriteLine("after init: " + Rss());
        for (int i = 0; i < 120; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); Raylib.DrawRectangle(10, 10, 100, 100, Raylib_cs.Color.Red); Raylib.EndDrawing(); }
        Console.WriteLine("after 120 frames: " + Rss());
        // At four bytes a pixel, 2048 x 2048 comes to 16 MB, large enough to stand out in the
        // figures.
        var img = Raylib.GenImageColor(2048, 2048, Raylib_cs.Color.Blank);
        var tex = Raylib.LoadTextureFromImage(img);
        // The texture has its own copy of the pixels by now. Keeping the image would add its 16 MB
        // to the next reading.
        Raylib.UnloadImage(img);
        for (int i = 0; i < 10; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); Raylib.DrawTexture(tex, 0, 0, Raylib_cs.Color.White); Raylib.EndDrawing(); }
        Console.WriteLine("after a 2048 page: " + Rss());
        Raylib.UnloadTexture(tex);
        for (int i = 0; i < 10; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); Raylib.EndDrawing(); }
        Console.WriteLine("after unloading it: " + Rss());
        Raylib.CloseWindow();
        return 0;
    }

    // ------------------------------------------------------------------ whole-process start-up

    const double FirstFrameGoal = 0.4, LongestFrameGoalMs = 100;

    /// <summary>
    /// Returns 0 when both medians meet their goals, 1 when one misses or a measured start prints
    /// no start-up line, and 2 when there is no executable to start.
    /// </summary>
    static int ColdStart(int runs, string size)
    {
        var game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "TofuTower.exe" : "TofuTower");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("coldstart: no game executable beside the probe: " + game);
            return 2;
        }
        // The first start after a build records the start-up profile the later ones use.
        var warm = StartOnce(game, size);
        // The recording start is printed but kept out of the lists, since it runs without a
        // finished profile. Its failure does not end the run; a failure of a measured start does.
        Console.WriteLine(warm is { } w ? FormattableString.Invariant($"  recording start: first frame {w.first:F2} s, longest {w.longest:F0} ms") : "  recording start: no start-up line");
        var first = new List<double>();
        var longest = new List<double>();
        var title = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            if (StartOnce(game, size) is not { } r)
            {
                Console.Error.WriteLine("coldstart: a start printed no start-up line");
                return 1;
            }
            first.Add(r.first);
            longest.Add(r.longest);
            title.Add(r.title);
            Console.WriteLine(FormattableString.Invariant($"  start {i + 1}: first frame {r.first:F2} s, title {r.title:F2} s, longest frame {r.longest:F0} ms"));
        }
        double f = Median(first), l = Median(longest);
        Console.WriteLine(FormattableString.Invariant(
            $"coldstart: {runs} starts, median first frame {f:F2} s (goal {FirstFrameGoal} s), median title {Median(title):F2} s, median longest frame {l:F0} ms (goal {LongestFrameGoalMs} ms); load average {LoadAverage()}"));
        // With RUNS of 0 the medians are NaN, both comparisons are false and the result is 1.
        // Medians of 0.38 s and 104 ms also give 1, because both goals have to be met.
        return f <= FirstFrameGoal && l <= LongestFrameGoalMs ? 0 : 1;
    }

    /// <summary>
    /// Runs the game once for 300 frames with a fixed seed and an empty data folder, so starts
    /// share no saves. The result is null when the start-up line is not found in the output.
    /// </summary>
    static (double first, double title, double longest)? StartOnce(string game, string size)
    {
        var data = Path.Combine(Path.GetTempPath(), "tofu-coldstart-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so a temp path with spaces needs no
        // quoting.
        foreach (var a in new[] { "--size", size, "--frames", "300", "--seed", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // The error stream is drained in the background while this thread reads standard
            // output. Reading them one after the other could hang: a child that fills the unread
            // pipe stops, and its other stream then never ends.
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // The game's log goes to the error stream.
            output += errors.Result;
            // The pattern depends on the exact wording of the game's log line, so the two must
            // change together. "first frame after 0.35 s, title screen after 1.90 s, longest frame
            // meanwhile 84 ms" yields (0.35, 1.90, 84); the last figure has to be a whole number.
            var m = System.Text.RegularExpressions.Regex.Match(output,
                @"Start-up: first frame after ([0-9.]+) s, title screen after ([0-9.]+) s, longest frame meanwhile ([0-9]+) ms");
            if (!m.Success) return null;
            var inv = CultureInfo.InvariantCulture;
            return (double.Parse(m.Groups[1].Value, inv), double.Parse(m.Groups[2].Value, inv), double.Parse(m.Groups[3].Value, inv));
        }
        finally
        {
            // A missing folder raises an IOException too, so a game that ended before creating it
            // does not hide the result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The first three fields are the load over 1, 5 and 15 minutes, printed so that a reader can
    /// tell a slow start from a busy machine. Where the file cannot be read, a question mark takes
    /// their place.
    /// </summary>
    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: memory FRAMES WxH | startup WxH [--profiled] | result BLOCKS WxH OUT.png | resize OUTDIR | soak FRAMES WxH | bare msaa|none | coldstart RUNS WxH");
        return 2;
    }

    /// <summary>
    /// "720x1280" gives (720, 1280). The separator is a lower-case x, and there is no range check.
    /// </summary>
    static (int w, int h) Size(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Resident set size of this process in MB, and its anonymous and file-backed parts.</summary>
    static string Rss()
    {
        // The kernel reports these in kB, hence the division by 1024 below; a field that is
        // missing stays 0.
        long rss = 0, anon = 0, file = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            // Dropping the empty entries turns "VmRSS:   123456 kB" into three parts, of which the
            // second is the number.
            static long Kb(string l) => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            if (line.StartsWith("VmRSS:")) rss = Kb(line);
            else if (line.StartsWith("RssAnon:")) anon = Kb(line);
            else if (line.StartsWith("RssFile:")) file = Kb(line);
        }
        // This describes the heap as the last collection left it, while the resident figures are
        // current, so the two need not add up.
        var gc = GC.GetGCMemoryInfo();
        // A budget of -1 means that the runtime reports no such setting.
        long budget = GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var b) && b is IConvertible v ? v.ToInt64(CultureInfo.InvariantCulture) : -1;
        // By generation, with the free space inside each, as the last collection left them.
        var gens = string.Join(", ", Enumerable.Range(0, gc.GenerationInfo.Length).Select(g => FormattableString.Invariant(
            $"{(g < 3 ? "gen" + g : g == 3 ? "large" : "pinned")} {gc.GenerationInfo[g].SizeAfterBytes / 1048576.0:F1} (free {gc.GenerationInfo[g].FragmentationAfterBytes / 1048576.0:F1})")));
        return FormattableString.Invariant($"rss {rss / 1024.0:F1} MB (anon {anon / 1024.0:F1}, file {file / 1024.0:F1}), managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB [{gens}], committed {gc.TotalCommittedBytes / 1048576.0:F1} MB, gen0 budget cap {budget / 1048576.0:F1} MB");
    }

    /// <summary>Resident memory by owner (a file, the C heap, unnamed mappings) and the largest unnamed mappings.</summary>
    static string MapSummary(string smaps)
    {
        // The map is a run of blocks: a header line with the address range and path, then lines of
        // named fields. The loop remembers owner and range from the header and books the block's
        // Rss line to them.
        var byOwner = new Dictionary<string, long>(StringComparer.Ordinal);
        var unnamed = new List<(string range, long kb)>();
        string owner = "", range = "";
        foreach (var line in smaps.Split('\n'))
        {
            // Six parts at most, so that a path with spaces stays whole in the last one. Unnamed
            // mappings have five.
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            // A header starts with a range such as 7f10-7f20; field lines start with a name that
            // ends in a colon.
            if (f.Length >= 5 && f[0].Contains('-') && !f[0].EndsWith(':'))
            {
                range = f[0];
                owner = f.Length == 6 ? Path.GetFileName(f[5].Trim()) : "";
                // GetFileName returns nothing for a path that ends in a slash. The full path is
                // used then, so that the mapping is not counted as unnamed.
                if (owner.Length == 0 && f.Length == 6) owner = f[5].Trim();
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            long kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            var key = owner.Length == 0 ? "[unnamed]" : owner;
            // One file is usually mapped in several pieces, which add up under its name. Files of
            // the same name in different folders share an entry.
            byOwner[key] = byOwner.GetValueOrDefault(key) + kb;
            // Mappings of 2 MB or less are counted in the owner's sum but not listed singly.
            if (owner.Length == 0 && kb > 2048) unnamed.Add((range, kb));
        }
        var top = byOwner.OrderByDescending(x => x.Value).Take(8).Select(x => FormattableString.Invariant($"{x.Key} {x.Value / 1024.0:F1}"));
        var big = unnamed.OrderByDescending(x => x.kb).Take(6).Select(x => FormattableString.Invariant($"{x.range} {x.kb / 1024.0:F1}"));
        return "  resident MB by owner: " + string.Join(", ", top) + Environment.NewLine + "  largest unnamed mappings MB: " + string.Join(", ", big);
    }

    // ------------------------------------------------------------------ the game's own run

    static int Memory(int frames, string size)
    {
        // The game's Main takes over this thread until it ends, so a second thread has to take the
        // reading while the game runs.
        var data = Path.Combine(Path.GetTempPath(), "tofu-probe-" + Guid.NewGuid().ToString("N"));
        // Shared by both threads: the sampler fills it and ends its loop once it is set, and this
        // thread reads it after Join. Null means that the frame was not reached.
        string? report = null;
        var sampler = new Thread(() =>
        {
            while (report is null)
            {
                Thread.Sleep(5);
                try
                {
                    // The sampler starts before the game does, so an InvalidOperationException
                    // here counts as "not there yet" and the loop tries again. Polling every 5 ms
                    // takes the reading at the asked frame or shortly after it.
                    if (Runtime.Current.FrameCount < frames) continue;
                }
                catch (InvalidOperationException) { continue; }
                // Taken before the map is read, since the map's text is allocated in this same
                // process and would raise the figure.
                report = Rss();
                var smaps = File.ReadAllText("/proc/self/smaps");
                File.WriteAllText(Path.Combine(Path.GetTempPath(), "tofu-probe-smaps.txt"), smaps);
                report += Environment.NewLine + MapSummary(smaps);
            }
        }) { IsBackground = true };
        sampler.Start();
        // The 30 extra frames, half a second at 60 a second, keep the game alive while the sampler
        // notices the target and reads. FRAMES of 600 plays 630.
        int code = Tofu.Desktop.Program.Main(new[] { "--autoplay", "--frames", (frames + 30).ToString(CultureInfo.InvariantCulture), "--size", size, "--seed", "1", "--data-dir", data });
        // If the game ended early, the sampler never finishes. The wait is limited for that case,
        // and as a background thread it does not keep the process alive.
        sampler.Join(2000);
        Console.WriteLine($"after {frames} frames: {report ?? "not reached"} (exit {code})");
        try { Directory.Delete(data, true); } catch (IOException) { }
        // Success depends on the reading alone; the game's own exit code is just printed.
        return report is null ? 1 : 0;
    }

    // ------------------------------------------------------------------ own window loop

    /// <summary>The window backend with its drawing timed, and a fast mode that skips drawing and pacing while a scene is set up.</summary>
    sealed class ProbeBackend(RaylibBackend inner) : IEngineBackend, IFrameDriver
    {
        public readonly RaylibBackend Inner = inner;
        public readonly List<double> RenderMs = new();
        /// <summary>
        /// While set, input polling, drawing and the end of the frame skip the window, so frames
        /// cost little more than the game's own work.
        /// </summary>
        public bool Fast;
        /// <summary>
        /// Updated by each real draw, whether or not Timing is on; RenderMs grows only while Timing
        /// is on.
        /// </summary>
        public double LastRender;
        public bool Timing;
        /// <summary>
        /// Set by InWindow right after construction, because the runtime's constructor already
        /// needs this backend. Step and PlayFrames rely on it.
        /// </summary>
        public Runtime? Runtime;
        /// <summary>
        /// 0: no tap; 1: the press is due at the next poll; 2: the release is due at the one after.
        /// </summary>
        int tapPhase;
        Vector2 tapAt;

        public bool CloseRequested => Inner.CloseRequested;

        /// <summary>
        /// The tap is laid over the real input, so it also works in fast mode, where the window is
        /// not polled. It takes two frames: down and held in the first, up in the second.
        /// </summary>
        public void PollInput(ref InputFrame pointer, Span<bool> heldKeys)
        {
            if (!Fast) Inner.PollInput(ref pointer, heldKeys);
            if (tapPhase == 1) { pointer.pointerDown = true; pointer.pointerHeld = true; pointer.pointerPosition = tapAt; tapPhase = 2; }
            else if (tapPhase == 2) { pointer.pointerUp = true; pointer.pointerPosition = tapAt; tapPhase = 0; }
        }

        public void Render(Runtime runtime)
        {
            if (Fast)
            {
                // Skips the drawing but still runs the overlay, and leaves LastRender at the value
                // of the last real draw.
                runtime.RunOverlay();
                return;
            }
            long t0 = Stopwatch.GetTimestamp();
            Inner.Render(runtime);
            LastRender = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (Timing) RenderMs.Add(LastRender);
        }

        public void EndFrame(Runtime runtime)
        {
            if (!Fast) Inner.EndFrame(runtime);
        }

        /// <summary>
        /// Gives the game a fixed 1/60 s a frame however long the frame took, so 60 steps are one
        /// second of game time. PlayFrames passes the measured time instead.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Runtime!.Frame(1f / 60f);
        }

        /// <summary>
        /// Queues the tap; nothing happens until the next two frames poll for input. A second call
        /// before then replaces the first.
        /// </summary>
        public void Tap(Vector2 screenPoint)
        {
            tapAt = screenPoint;
            tapPhase = 1;
        }
    }

    // PROBE_TRACE=1 prints memory at a few points of the start.
    static readonly bool trace = Environment.GetEnvironmentVariable("PROBE_TRACE") == "1";

    static T InWindow<T>((int w, int h) size, Func<ProbeBackend, T> body)
    {
        var data = Path.Combine(Path.GetTempPath(), "tofu-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // These settings are process-wide, so they are in place before the window, the runtime and
        // the game exist. The fixed seed and the fresh data folder make runs comparable.
        Tofu.Engine.Debug.Clear();
        Application.PersistentDataPath = data;
        Tofu.Engine.Random.InitState(1);
        Application.TargetFrameRate = 60;
        Tofu.Game.GameBootstrap.Prepare();
        // The using declaration closes the window when the method is left, which is after the
        // finally block has disposed the runtime and the audio.
        using var window = new RaylibBackend(new WindowOptions
        {
            width = size.w, height = size.h, restoreFullScreen = false,
            fontFolder = Path.Combine(Resources.Root, "Fonts"), language = null,
            warmUpPictures = Tofu.Game.SplashScreenScene.Pictures,
            warmUpFolder = Tofu.Game.SplashScreenScene.PictureFolder,
        });
        if (trace) Console.WriteLine("window open: " + Rss());
        var audio = RaylibAudioDevice.Install();
        var backend = new ProbeBackend(window);
        var runtime = new Runtime(backend);
        backend.Runtime = runtime;
        try
        {
            Tofu.Game.GameBootstrap.Start(runtime);
            return body(backend);
        }
        finally
        {
            // The order matters: the runtime goes before the audio device that the game plays
            // through, and the silent device then replaces the disposed one in the static Current.
            runtime.SetApplicationPaused(true);
            runtime.Dispose();
            audio.Dispose();
            AudioDevice.Current = SilentAudioDevice.Instance;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Plays real frames at the window's pace; the frame's wall time is returned per frame.</summary>
    static List<double> PlayFrames(ProbeBackend b, int frames)
    {
        // A frame's delta is the time from the start of the previous frame to its own start, so
        // the first is close to 0. The list is shorter than asked when the window is closed
        // meanwhile.
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < frames && !b.Inner.CloseRequested; i++)
        {
            double now = clock.Elapsed.TotalSeconds;
            long t0 = Stopwatch.GetTimestamp();
            b.Runtime!.Frame((float)(now - last));
            last = now;
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    static void Shot(ProbeBackend b, string path)
    {
        // The request alone draws nothing; the one frame played after it produces the picture.
        b.Inner.RequestScreenshot(path);
        PlayFrames(b, 1);
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. 3, 1, 2 gives 2; 4, 1, 3, 2 gives 2.5;
    /// an empty list gives NaN.
    /// </summary>
    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static int Startup((int w, int h) size, bool profiled)
    {
        // As the game's own process starts: with the record of what the last start compiled (run it twice).
        if (profiled)
        {
            // A fixed folder, unlike the data folders with their random names, because the second
            // run has to find the first one's record.
            var folder = Path.Combine(Path.GetTempPath(), "tofu-probe-profile");
            Directory.CreateDirectory(folder);
            // The root has to be set before StartProfile, which replays an existing record and
            // writes a new one. Both come before InWindow, so the game's set-up is covered as
            // well.
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("startup.jit");
        }
        return StartupInWindow(size);
    }

    static int StartupInWindow((int w, int h) size) => InWindow(size, b =>
    {
        // Has its own loop instead of PlayFrames because it looks at the game's state after each
        // frame to decide when to stop.
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Until the title is up and has stood for a second.
        int titleFrames = 0;
        // 60 title frames are one second at 60 a second. The limit of 3000 ends a start that never
        // reaches the title.
        for (int i = 0; i < 3000 && titleFrames < 60; i++)
        {
            double now = clock.Elapsed.TotalSeconds;
            long t0 = Stopwatch.GetTimestamp();
            b.Runtime!.Frame((float)(now - last));
            last = now;
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (trace && i is 1 or 10 or 50 or 90 or 100 or 110 or 150) Console.WriteLine($"  frame {i}: {Rss()}; atlas {b.Inner.Painter.DescribeAtlas()}");
            if (times[^1] > 100) Console.WriteLine(FormattableString.Invariant($"  frame {i}: {times[^1]:F0} ms, of which drawing {b.LastRender:F0} ms; scenes {string.Join(", ", Enumerable.Range(0, SceneManager.SceneCount).Select(k => SceneManager.GetSceneAt(k).Name))}"));
            if (Tofu.Game.GameManager.ExistsInstance && SceneManager.FindFirstObjectByType<Tofu.Game.GameManager>() is { state: Tofu.Game.GameState.Waiting }) titleFrames++;
        }
        // The index stays with its time through the sorting, so the report can name the frame, as
        // in "#12 140 ms".
        var worst = times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(6).ToList();
        Console.WriteLine(FormattableString.Invariant($"startup: {times.Count} frames in {clock.Elapsed.TotalSeconds:F2} s, longest {string.Join(", ", worst.Select(x => $"#{x.i} {x.t:F0} ms"))}; frames over 100 ms: {times.Count(t => t > 100)}"));
        var (pages, bytes, rasterised) = b.Inner.Painter.AtlasStats;
        Console.WriteLine(FormattableString.Invariant($"atlas: {pages} pages, {bytes / 1048576.0:F0} MB, {rasterised} pictures rasterised; {Rss()}"));
        return 0;
    });

    static int Result(int blocks, (int w, int h) size, string shot) => InWindow(size, b =>
    {
        // Builds the tower without drawing, then returns to real frames; the 30 frames after it
        // run before Timing is set, which keeps the cost of the first draws out of the median.
        b.Fast = true;
        ResultTower.Build(b, blocks);
        b.Fast = false;
        PlayFrames(b, 30);
        ResultTower.ShowResult(b);
        var camera = ResultTower.Game.cameraPivot!.Camera!;
        // The scene's quads are built once by a separate painter and checked before the timing
        // starts, so the figures are printed only after the check has passed.
        var quads = new List<WorldQuad>();
        new WorldPainter().Build(camera, quads);
        ResultTower.AssertDrawsWholeTower(camera, quads, blocks);
        // Timing covers just these 240 frames; the screenshot's frame comes after it is off again.
        b.Timing = true;
        PlayFrames(b, 240);
        b.Timing = false;
        Shot(b, shot);
        var ms = b.RenderMs;
        var (_, atlasBytes, rasterised) = b.Inner.Painter.AtlasStats;
        Console.WriteLine(FormattableString.Invariant($"result view, {blocks} blocks: draw median {Median(ms):F3} ms over {ms.Count} frames (min {ms.Min():F3}, max {ms.Max():F3}); {RenderRegistry.Count} sprites, {RenderRegistry.RestingCount} resting; {rasterised} pictures rasterised, atlas {atlasBytes / 1048576.0:F1} MB"));
        return 0;
    });

    static int Soak(int frames, (int w, int h) size) => InWindow(size, b =>
    {
        var auto = Tofu.Game.AutoplayRunner.Attach(b.Runtime!, 1);
        // Plays in steps of 500 with a shorter last one: 1200 frames report at 500, 1000 and 1200.
        for (int done = 0; done < frames; done += 500)
        {
            PlayFrames(b, Math.Min(500, frames - done));
            var (pages, bytes, rasterised) = b.Inner.Painter.AtlasStats;
            Console.WriteLine(FormattableString.Invariant($"frame {done + Math.Min(500, frames - done)}: {Rss()}; atlas {bytes / 1048576.0:F1} MB, {rasterised} rasterised: {b.Inner.Painter.DescribeAtlas()}"));
        }
        // The bot is disposed here, before InWindow disposes the runtime it is attached to.
        auto.Dispose();
        return 0;
    });

    static int Resize(string outDir) => InWindow((720, 1280), b =>
    {
        Directory.CreateDirectory(outDir);
        var auto = Tofu.Game.AutoplayRunner.Attach(b.Runtime!, 3);
        PlayFrames(b, 420);
        // The prefix keeps this shot apart from the loop's last one, which has the same size and
        // is saved as 720x1280.png. The two show whether the picture survives the resizes.
        Shot(b, Path.Combine(outDir, "0-720x1280.png"));
        foreach (var (w, h) in new[] { (540, 960), (900, 1600), (720, 1280) })
        {
            Raylib.SetWindowSize(w, h);
            // 90 frames, 1.5 s at 60 a second, let the new size take effect before the shot.
            PlayFrames(b, 90);
            Shot(b, Path.Combine(outDir, $"{w}x{h}.png"));
        }
        b.Inner.ToggleFullScreen();
        PlayFrames(b, 90);
        Shot(b, Path.Combine(outDir, "fullscreen.png"));
        b.Inner.ToggleFullScreen();
        PlayFrames(b, 90);
        Shot(b, Path.Combine(outDir, "windowed-again.png"));
        auto.Dispose();
        Console.WriteLine($"resize: shots in {outDir}; {Rss()}");
        return 0;
    });
}
