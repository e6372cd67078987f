using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Records every endless round a run plays: notes where the clock and the generators stand as
/// each frame begins, starts a recording with the round, takes down every frame's length and
/// input, and at the round's end keeps the recording (in the store, when it has one).
/// </summary>
public sealed class RoundRecordingSession : IDisposable
{
    readonly Runtime runtime;
    readonly RoundRecorder recorder = new();
    readonly ReplayStore? store;
    readonly Action frameStarting;
    readonly Action inputRead;
    readonly Action<string> logged;
    readonly Action<GameManager> roundEnded;
    readonly FrameSampledClock clock;
    readonly IClock? replacedClock;
    int rounds;
    int beginFrame = -1;

    /// <summary>Every finished recording, as the round ends (tests and the replay check take them here).</summary>
    public event Action<RoundRecording>? Recorded;

    public RoundRecordingSession(Runtime runtime, ReplayStore? store)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.store = store;
        frameStarting = OnFrameStarting;
        inputRead = OnInputRead;
        logged = OnLogged;
        roundEnded = OnRoundEnded;
        // The device clock is read once a frame while rounds are recorded, and that one reading is taken down.
        if (Clock.Current is FrameSampledClock sampled) clock = sampled;
        else
        {
            replacedClock = Clock.Current;
            Clock.Current = clock = new FrameSampledClock(replacedClock);
        }
        runtime.FrameStarting = frameStarting;
        runtime.InputRead += inputRead;
        GameEvents.Logged += logged;
        GameManager.RoundEnded += roundEnded;
    }

    public RoundRecorder Recorder => recorder;

    void OnFrameStarting()
    {
        clock.Advance(runtime.RealDeltaSeconds);
        recorder.NoteFrameClock(clock.UtcNow.Ticks);
        if (recorder.IsRecording) return;
        var round = RoundControllers.Current;
        var spawner = round is GameManager ? round.Spawner?.random : null;
        recorder.NoteFrameStart(runtime.Clock, Engine.Random.Generator, spawner);
    }

    void OnLogged(string name)
    {
        var round = RoundControllers.Current;
        if (name != GameManager.StartGameEvent || round is not GameManager) return;
        var record = GameDataManager.GameData;
        var levels = new int[(int)PowerUpType.Count];
        for (int i = 0; i < levels.Length; i++) levels[i] = record.GetPowerUpLevel((PowerUpType)i);
        recorder.Begin(new RoundRecording
        {
            gameVersion = Application.Version,
            kind = RecordingKind.Round,
            roundNumber = rounds + 1,
            avatarId = record.avatarId,
            backgroundId = record.backgroundId,
            stackObjectId = record.stackObjectId,
            petId = record.petId,
            powerUpLevels = levels,
            adShield = record.enableAdShield,
            adRocket = record.enableAdRocket,
            playCount = record.playCount,
            highScore = record.highScore,
            coins = Math.Max(0, record.point),
            specialBlock = round.Spawner is { } spawner ? (int)spawner.waitingTofuType : 0,
            localOffsetTicks = clock.LocalOffset.Ticks,
            interstitialAfterTicks = AdManager.ExistsInstance ? Math.Max(0, AdManager.Instance!._interstitialViewTime.Ticks) : 0,
            screenWidth = Screen.Width,
            screenHeight = Screen.Height,
        }, runtime.RealDeltaSeconds);
        beginFrame = Time.FrameCount;
    }

    void OnInputRead()
    {
        // The frame the round began in is its first, taken down as it began.
        if (!recorder.IsRecording || Time.FrameCount == beginFrame) return;
        var p = Input.MousePosition;
        recorder.Frame(runtime.RealDeltaSeconds, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.BackKeyDown, p.X, p.Y);
    }

    void OnRoundEnded(GameManager game)
    {
        if (!recorder.IsRecording) return;
        rounds++;
        int frames = Time.FrameCount - beginFrame;
        string line = new AutoplayRunner.RoundResult(rounds, game.Score, game.LandedCount, game.JustCount, frames).ToLine();
        bool overflowed = recorder.Overflowed;
        var recording = recorder.Finish(game.Score, line);
        beginFrame = -1;
        if (recording is null)
        {
            if (overflowed) Debug.LogWarning($"Replays: round {rounds} was too long to record; it is not kept.");
            return;
        }
        Recorded?.Invoke(recording);
        if (store is null) return;
        try { store.Save(recording); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Replays: round {rounds} could not be kept: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(runtime.FrameStarting, frameStarting)) runtime.FrameStarting = null;
        runtime.InputRead -= inputRead;
        GameEvents.Logged -= logged;
        GameManager.RoundEnded -= roundEnded;
        recorder.Cancel();
        if (replacedClock is not null && ReferenceEquals(Clock.Current, clock)) Clock.Current = replacedClock;
    }
}
