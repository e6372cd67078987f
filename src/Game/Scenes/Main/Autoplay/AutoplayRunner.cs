using System.Globalization;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>What the desktop host asks of an autoplay run.</summary>
public sealed class AutoplayOptions
{
    /// <summary>Rounds to play before the run ends (at least 1).</summary>
    public int rounds = 1;
    /// <summary>Seed of every random choice of the run: the game's, the spawner's and the bot's.</summary>
    public int seed = 1;
    /// <summary>Where the round lines go; the console when not set.</summary>
    public TextWriter? output;
    /// <summary>When set, one line per round on what ended it goes here (never to <see cref="output"/>).</summary>
    public TextWriter? details;
    /// <summary>Data folder of the run; a fresh temporary one (deleted afterwards) when not set.</summary>
    public string? dataDir;
    /// <summary>
    /// The device clock of the run. When not set: the real clock for a given data folder (its
    /// save lives on the real calendar), the headless host's fixed clock for a fresh one (nothing
    /// outlives it, and the same seed plays the same rounds).
    /// </summary>
    public IClock? clock;
    /// <summary>A round that lasts longer than this many frames is reported as stuck and ends the run.</summary>
    public int maxFramesPerRound = 60 * 60 * 30;
    public int width = 750;
    public int height = 1334;
    /// <summary>Takes every round's recording as the round ends (the rounds are kept beside the run's save too).</summary>
    public Action<RoundRecording>? recorded;
    /// <summary>When not 0, the bot plays stage attempts of this mission instead of rounds (<see cref="rounds"/> of them).</summary>
    public int mission;
}

/// <summary>
/// Plays rounds without a window as fast as the CPU allows and prints one line per round:
/// "round n: score s, landed l, just j, frames f"; or, in a mission, one line per stage attempt:
/// "stage m-s: cleared|failed, landed l, frames f". The same seed gives the same lines.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>Exit code of a run that finished every round.</summary>
    public const int Succeeded = 0;
    /// <summary>Exit code of a run in which a round never ended or the game logged an error.</summary>
    public const int Failed = 1;

    /// <summary>Plays the rounds headless; answers the process exit code.</summary>
    public static int Run(AutoplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var output = options.output ?? Console.Out;
        int rounds = Math.Max(1, options.rounds);
        using var host = new HeadlessHost(options.width, options.height, options.dataDir, options.seed);
        if (options.clock is not null) Clock.Current = options.clock;
        else if (options.dataDir is not null) Clock.Current = SystemClock.Instance;
        if (options.mission != 0) return RunMission(host, options, output, rounds);
        var results = new List<RoundResult>(rounds);
        var session = Begin(host.Runtime, options.seed, results);
        using var recording = new RoundRecordingSession(host.Runtime, new ReplayStore(host.DataDir));
        if (options.recorded is { } take) recording.Recorded += take;
        try
        {
            GameBootstrap.Start(host.Runtime);
            while (results.Count < rounds)
            {
                int before = results.Count;
                bool ended = host.StepUntil(() => results.Count > before, options.maxFramesPerRound);
                if (!ended)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {results.Count + 1}: did not end within {options.maxFramesPerRound} frames"));
                    return Failed;
                }
                output.WriteLine(results[^1].ToLine());
                options.details?.WriteLine(results[^1].ToDetailLine());
            }
            var errors = host.Errors;
            if (errors.Count > 0)
            {
                foreach (var e in errors) output.WriteLine("error: " + e);
                return Failed;
            }
            return Succeeded;
        }
        finally
        {
            session.Dispose();
        }
    }

    /// <summary>Lets the bot tap in a windowed run; the returned handle stops it. With a mission, it plays that mission.</summary>
    public static IDisposable Attach(Runtime runtime, int seed, int mission = 0)
    {
        var session = Begin(runtime, seed, null, mission != 0);
        if (mission != 0 && !OpenMissionWhenTitleIsUp(mission))
            Debug.LogError(string.Create(CultureInfo.InvariantCulture, $"AutoplayRunner: there is no mission {mission} (missions: {MissionIds()})."));
        return session;
    }

    static Session Begin(Runtime runtime, int seed, List<RoundResult>? results, bool playsMissions = false)
    {
        // The spawner's own generator takes the run's seed (a new one per round), so its choices repeat too.
        int spawners = 0;
        TofuManager.SeedSource = () => unchecked(seed * 7919 + spawners++);
        var bot = new AutoplayBot(seed) { playsMissions = playsMissions };
        bot.Attach(runtime);
        return new Session(bot, results);
    }

    /// <summary>
    /// Opens mission mode on the mission's page once the title is up, as a player would (the
    /// title's lock is not in the way: this is for trying missions). False when there is no such mission.
    /// </summary>
    public static bool OpenMissionWhenTitleIsUp(int mission)
    {
        int page = MissionTables.Playable().FindIndex(m => m.id == mission);
        if (page < 0) return false;
        GameSceneOpener.OpenWhenTitleIsUp(GameScenes.Mission, beforeOpen: () => Toolkit.LocalCacheManager.Save(MissionSelectDialogManager.MissionPageTag, page));
        return true;
    }

    /// <summary>The ids of the missions the game can play, for the message about an unknown one.</summary>
    public static string MissionIds() => string.Join(" ", MissionTables.Playable().Select(m => m.id.ToString(CultureInfo.InvariantCulture)));

    static int RunMission(HeadlessHost host, AutoplayOptions options, TextWriter output, int attempts)
    {
        var results = new List<StageResult>(attempts);
        void OnStageEnded(MissionManager m) => results.Add(new StageResult(m.missionData?.id ?? 0, m.stage, m.IsCleared, m.LandedCount, m.AttemptFrames));
        var session = Begin(host.Runtime, options.seed, null, playsMissions: true);
        MissionManager.StageEnded += OnStageEnded;
        try
        {
            GameBootstrap.Start(host.Runtime);
            if (!OpenMissionWhenTitleIsUp(options.mission))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mission {options.mission}: there is no such mission (missions: {MissionIds()})"));
                return Failed;
            }
            while (results.Count < attempts)
            {
                int before = results.Count;
                bool ended = host.StepUntil(() => results.Count > before, options.maxFramesPerRound);
                if (!ended)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"attempt {results.Count + 1}: did not end within {options.maxFramesPerRound} frames"));
                    return Failed;
                }
                output.WriteLine(results[^1].ToLine());
            }
            var errors = host.Errors;
            if (errors.Count > 0)
            {
                foreach (var e in errors) output.WriteLine("error: " + e);
                return Failed;
            }
            return Succeeded;
        }
        finally
        {
            MissionManager.StageEnded -= OnStageEnded;
            session.Dispose();
        }
    }

    /// <summary>One stage attempt of a mission.</summary>
    public readonly record struct StageResult(int Mission, int Stage, bool Cleared, int Landed, int Frames)
    {
        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"stage {Mission}-{Stage}: {(Cleared ? "cleared" : "failed")}, landed {Landed}, frames {Frames}");
    }

    /// <summary>One finished round, with what ended it.</summary>
    public readonly record struct RoundResult(int Number, int Score, int Landed, int Just, int Frames,
        RoundEnding Ending = RoundEnding.Unknown, string EndingDetail = "")
    {
        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"round {Number}: score {Score}, landed {Landed}, just {Just}, frames {Frames}");

        public string ToDetailLine() => string.Create(CultureInfo.InvariantCulture,
            $"round {Number}: {RoundEndings.Name(Ending)}{(EndingDetail.Length > 0 ? " (" + EndingDetail + ")" : "")}");
    }

    sealed class Session : IDisposable
    {
        readonly AutoplayBot bot;
        readonly List<RoundResult>? results;
        int startFrame = -1;
        RoundEnding ending;
        string endingDetail = "";

        public Session(AutoplayBot bot, List<RoundResult>? results)
        {
            this.bot = bot;
            this.results = results;
            GameEvents.Logged += OnEvent;
            GameManager.RoundEnded += OnRoundEnded;
        }

        void OnEvent(string name)
        {
            if (name == GameManager.StartGameEvent)
            {
                startFrame = Time.FrameCount;
                ending = RoundEnding.Unknown;
                endingDetail = "";
            }
            // A continue takes the round back: what ends it is the next miss.
            else if (name == GameManager.BuyReviveEvent)
            {
                ending = RoundEnding.Unknown;
                endingDetail = "";
            }
            // Logged first at the hit itself, while everything still stands where it met her.
            else if (name == GameManager.FinishGameEvent && results is not null && ending == RoundEnding.Unknown
                && GameManager.ExistsInstance && GameManager.Instance is { } game)
            {
                ending = RoundEndings.Classify(game, out endingDetail);
                if (bot.StuckThisRound)
                {
                    endingDetail = RoundEndings.Name(ending) + ": " + endingDetail;
                    ending = RoundEnding.Stuck;
                }
                endingDetail += "; " + DescribeMoment(bot);
            }
        }

        // What the bot was doing when she was hit: how far off its tap was, or when it meant to tap.
        static string DescribeMoment(AutoplayBot bot)
        {
            // A tap in the last frames had no time yet to lift her.
            if (!bot.Standing || Time.FrameCount - bot.LastTapFrame <= 2)
                return string.Create(CultureInfo.InvariantCulture, $"her jump's tap was {bot.LastSlip:+0.0;-0.0;0.0} steps off{(bot.LastWasLapse ? ", a lapse" : "")}");
            if (bot.AimStep < 0) return "standing, with no tap planned";
            int now = Runtime.Current.Physics.StepCount;
            return string.Create(CultureInfo.InvariantCulture,
                $"standing, her tap due in {bot.DueStep - now} steps (aimed at {bot.AimStep - now})");
        }

        void OnRoundEnded(GameManager game)
        {
            if (results is null) return;
            int frames = startFrame < 0 ? 0 : Time.FrameCount - startFrame;
            results.Add(new RoundResult(results.Count + 1, game.Score, game.LandedCount, game.JustCount, frames, ending, endingDetail));
            startFrame = -1;
        }

        public void Dispose()
        {
            GameEvents.Logged -= OnEvent;
            GameManager.RoundEnded -= OnRoundEnded;
            bot.Detach();
            TofuManager.SeedSource = null;
        }
    }
}
