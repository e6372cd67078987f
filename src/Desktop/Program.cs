using System.Diagnostics;
using Tofu.Engine;
using Debug = Tofu.Engine.Debug;
using Random = Tofu.Engine.Random;

namespace Tofu.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("TofuTower: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        StartupProfile.Start(options.Headless);
        // Every advertising network the run starts answers this way.
        Tofu.Platform.AdMediation.StartFill = options.Ads;
        string dataDir = options.DataDir ?? "";
        try
        {
            // The monkey never plays on the player's record unless told a folder.
            dataDir = options.DataDir ?? (options.Monkey > 0
                ? Path.Combine(Path.GetTempPath(), "tofu-monkey-" + Guid.NewGuid().ToString("N"))
                : Application.DefaultDataPath());
            dataDir = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"TofuTower: the data folder '{dataDir}' cannot be used: {ex.Message}");
            return 2;
        }
        try
        {
            int code = options.Headless ? RunHeadless(options, dataDir) : RunWindowed(options, dataDir);
            if (options.Monkey > 0 && options.DataDir is null)
            {
                // Its own folder goes with a clean run; after a fault it is kept to look at.
                if (code == 0) TryDelete(dataDir);
                else Console.Out.WriteLine("monkey: its data folder is kept at " + dataDir);
            }
            return code;
        }
        catch (InvalidOperationException ex) when (ex.Message.Contains("window", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine("TofuTower: " + ex.Message);
            return 1;
        }
    }

    /// <summary>Starts the game, or the widget gallery when asked for; answers the autoplay bot to stop on exit.</summary>
    internal static IDisposable? StartGame(DesktopOptions options)
    {
        if (options.Gallery)
        {
            if (options.GalleryPage is { } page) CollectionGallery.Register(page);
            else GalleryScene.Register(options.Language ?? "ja");
            SceneManager.LoadScene(GalleryScene.Name);
            return null;
        }
        Tofu.Game.LanguageManager.commandLineLanguage = options.Language;
        Tofu.Game.GameBootstrap.Start(Runtime.Current);
        if (options.Wear is { } wear) DeveloperWear.Apply(wear);
        if (options.Coins is { } coins) DeveloperWear.GiveCoins(coins);
        if (options.Draw) DeveloperDraw.Attach();
        // As a phone hands over the link that opened the app: once the main screen is up.
        Tofu.Game.ApartmentPreview.pending = options.DevApartment;
        Tofu.Game.ApartmentPreview.view = options.DevApartmentView;
        if (options.Scene is { } scene) Tofu.Game.GameSceneOpener.OpenWhenTitleIsUp(scene, options.Item);
        if (options.ShowAd is { } ad) Tofu.Game.ShowAdWhenTitleIsUp.Attach(ad);
        if (options.DeepLink is { } link) Tofu.Platform.AndroidPlayer.StandIn?.DeliverDeepLinkWhenActive(link, Tofu.Game.GameScenesExtensions.SceneName(Tofu.Game.GameScenes.Main));
        if (options.Monkey > 0) return new MonkeyHandle(Tofu.Game.MonkeyRunner.Attach(Runtime.Current, options.Seed ?? 1), options.Monkey);
        return options.Autoplay ? Tofu.Game.AutoplayRunner.Attach(Runtime.Current, options.Seed ?? 1, options.Mission) : null;
    }

    static int RunWindowed(DesktopOptions options, string dataDir)
    {
        Debug.Clear();
        Application.PersistentDataPath = dataDir;
        Random.InitState(options.Seed ?? Environment.TickCount);
        Application.TargetFrameRate = 60;
        if (options.Now is { } start) Clock.Current = new DeviceClock(start);
        // A desktop with a window has handlers for links and pictures; tests and headless runs open nothing.
        Tofu.Platform.SystemHandler.Enabled = true;
        Application.UrlOpener ??= Tofu.Platform.SystemHandler.OpenLink;
        // The collection sheets read the collectibles table; the widget gallery reads no table.
        if (!options.Gallery || options.GalleryPage is not null) Tofu.Game.GameBootstrap.Prepare();
        using var backend = new RaylibBackend(new WindowOptions
        {
            width = options.Width,
            height = options.Height,
            restoreFullScreen = !options.SizeGiven && options.ScreenshotPath is null,
            fontFolder = Path.Combine(Resources.Root, "Fonts"),
            language = options.Language,
            warmUpPictures = options.Gallery ? Array.Empty<string>() : Tofu.Game.SplashScreenScene.Pictures,
            warmUpFolder = Tofu.Game.SplashScreenScene.PictureFolder,
            exitOnWindowFailure = failure =>
            {
                if (failure.DisplayUnreachable) Relaunch.TryAgain();
                // The same words and exit code as a missing display.
                Console.Error.WriteLine("TofuTower: " + failure.Message);
                Environment.Exit(1);
            },
        });
        var audio = RaylibAudioDevice.Install();
        var runtime = new Runtime(backend);
        bool shot = false;
        bool monkeyFailed = false;
        IDisposable? autoplay = null;
        IDisposable? recordings = null;
        using var startup = new StartupTimer();
        using var network = NetworkStatus.Watch();
        // --rounds with --autoplay ends the windowed run too, once the bot has played them.
        int roundsLeft = options.Autoplay ? options.Rounds : 0;
        Action<Tofu.Game.GameManager> countRound = _ => roundsLeft--;
        Action<Tofu.Game.MissionManager> countAttempt = _ => roundsLeft--;
        if (roundsLeft > 0 && options.Mission > 0) Tofu.Game.MissionManager.StageEnded += countAttempt;
        else if (roundsLeft > 0) Tofu.Game.GameManager.RoundEnded += countRound;
        // --screenshot-after: the picture is taken a number of frames after the event is first logged.
        int shotLoop = -1, currentLoop = 0;
        Action<string> watchEvent = name =>
        {
            if (shotLoop < 0 && name == options.ScreenshotEvent) shotLoop = currentLoop + options.ScreenshotEventFrames;
        };
        if (options.ScreenshotEvent is not null) Tofu.Game.GameEvents.Logged += watchEvent;
        try
        {
            autoplay = StartGame(options);
            // Every round is kept beside the save, to be watched again.
            if (!options.Gallery) recordings = new Tofu.Game.RoundRecordingSession(runtime, Tofu.Game.ReplayStore.ForSave());
            var clock = Stopwatch.StartNew();
            double last = 0;
            var monkey = autoplay as MonkeyHandle;
            for (int loop = 0; !runtime.QuitRequested && !backend.CloseRequested && !(options.Rounds > 0 && roundsLeft <= 0) && monkey?.Done != true; loop++)
            {
                currentLoop = loop;
                bool final = (options.Frames > 0 && loop == options.Frames - 1) || loop == shotLoop;
                if (final && options.ScreenshotPath is not null)
                {
                    backend.RequestScreenshot(options.ScreenshotPath);
                    shot = true;
                }
                double now = clock.Elapsed.TotalSeconds;
                float delta = (float)(now - last);
                last = now;
                // In the background the game stands still, as a phone app does; the window still redraws.
                if (backend.UpdateFocus(runtime)) runtime.Frame(delta);
                else backend.RenderStill(runtime);
                startup.FrameShown();
                if (final) break;
            }
            if (options.ScreenshotPath is not null && (!shot || backend.ScreenshotPending))
            {
                backend.RequestScreenshot(options.ScreenshotPath);
                backend.RenderStill(runtime);
            }
        }
        finally
        {
            Tofu.Game.GameManager.RoundEnded -= countRound;
            Tofu.Game.MissionManager.StageEnded -= countAttempt;
            Tofu.Game.GameEvents.Logged -= watchEvent;
            if (autoplay is MonkeyHandle m) monkeyFailed = m.Finish();
            autoplay?.Dispose();
            recordings?.Dispose();
            // Closing is the app going away: pause first (the game saves then), then tear down.
            runtime.SetApplicationPaused(true);
            runtime.Dispose();
            SavePreferences();
            audio.Dispose();
            AudioDevice.Current = SilentAudioDevice.Instance;
        }
        return monkeyFailed ? 1 : Finish();
    }

    static int RunHeadless(DesktopOptions options, string dataDir)
    {
        if (options.Monkey > 0)
        {
            return Tofu.Game.MonkeyRunner.Run(new Tofu.Game.MonkeyOptions
            {
                minutes = options.Monkey,
                seed = options.Seed ?? 1,
                width = options.Width,
                height = options.Height,
                dataDir = dataDir,
                startUtc = options.Now,
            });
        }
        if (options.Replay is { } replay) return Replay(replay);
        if (options.Autoplay && options.Rounds > 0 && !options.Gallery)
        {
            // A fresh folder unless one was given, so the same seed plays the same rounds.
            return Tofu.Game.AutoplayRunner.Run(new Tofu.Game.AutoplayOptions
            {
                rounds = options.Rounds,
                seed = options.Seed ?? 1,
                width = options.Width,
                height = options.Height,
                dataDir = options.DataDir is null ? null : dataDir,
                clock = options.Now is { } start ? new DeviceClock(start) : null,
                mission = options.Mission,
            });
        }
        int frames = options.Frames > 0 ? options.Frames : int.MaxValue;
        using (var host = new HeadlessHost(options.Width, options.Height, dataDir, options.Seed ?? Environment.TickCount))
        {
            // A headless run of the real game lives on the real calendar.
            Clock.Current = options.Now is { } now ? new DeviceClock(now) : SystemClock.Instance;
            IDisposable? autoplay = null;
            try
            {
                autoplay = StartGame(options);
                host.Step(frames);
            }
            finally
            {
                autoplay?.Dispose();
                host.Runtime.SetApplicationPaused(true);
            }
        }
        SavePreferences();
        return Finish();
    }

    /// <summary>Prints a recording's round line; a recording that cannot be replayed, or replays to another line, is reported.</summary>
    static int Replay(string path)
    {
        Tofu.Game.RoundRecording recording;
        try { recording = Tofu.Game.RoundRecordingFormat.ReadFile(path); }
        catch (Tofu.Game.ReplayFormatException ex)
        {
            Console.Error.WriteLine("TofuTower: --replay: " + ex.Message + ".");
            return 2;
        }
        if (Tofu.Game.RoundRecordingFormat.VersionMismatch(recording, Application.Version) is { } mismatch)
        {
            Console.Error.WriteLine("TofuTower: --replay: " + mismatch + ".");
            return 2;
        }
        Tofu.Game.GameBootstrap.Prepare();
        string? line = Tofu.Game.ReplayRunner.Play(recording, out string error);
        if (line is null)
        {
            Console.Error.WriteLine("TofuTower: --replay: " + error + ".");
            return 1;
        }
        Console.WriteLine(line);
        if (line == recording.resultLine) return 0;
        Console.Error.WriteLine($"TofuTower: --replay: the round printed '{recording.resultLine}' when it was played.");
        return 1;
    }

    /// <summary>
    /// The host's last save of the preference store. A disk that refuses it is a failed save
    /// like any other, reported as a warning; the run still ends normally.
    /// </summary>
    static void SavePreferences() => PlayerPrefs.TrySave();

    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Exit code 1 when anything logged an error, so scripts notice a broken run.</summary>
    static int Finish()
    {
        int errors = Debug.ErrorCount;
        if (errors == 0) return 0;
        Console.Error.WriteLine($"TofuTower: {errors} error(s) were logged during the run.");
        return 1;
    }

    /// <summary>A monkey in the window: done after its minutes of real time or at its first fault.</summary>
    sealed class MonkeyHandle(Tofu.Game.MonkeyPlayer monkey, double minutes) : IDisposable
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        bool reported;

        public bool Done => monkey.Failure is not null || clock.Elapsed.TotalMinutes >= minutes;

        /// <summary>Prints the figures; true when the monkey found a fault.</summary>
        public bool Finish()
        {
            if (!reported && monkey.Failure is null && Debug.ErrorCount > 0) monkey.Fail("error logged: " + Debug.Messages(LogLevel.Error)[0]);
            if (!reported) Tofu.Game.MonkeyRunner.Report(monkey, minutes, Console.Out);
            reported = true;
            return monkey.Failure is not null;
        }

        public void Dispose() => Tofu.Game.MonkeyRunner.Detach(monkey);
    }
}
