using Tofu.Engine;
using Tofu.Platform;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// Plays a recording back without a window. A fresh game in a folder of its own (the player's
/// record is never touched) is brought to the title with what the round wore and the levels it
/// had; then the clock and the generators are put where the round found them, the round is
/// started as its first frame was, and every recorded frame is run with its length and input.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Frames the title stands settled, with nothing over it, before the round is started.</summary>
    public const int TitleSettleFrames = 30;
    /// <summary>A title that does not settle within this many frames ends the replay.</summary>
    public const int TitleFrameLimit = 60 * 60;

    /// <summary>Replays the recording; answers its round line, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Play(RoundRecording recording, out string error)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (RoundRecordingFormat.VersionMismatch(recording, Application.Version) is { } mismatch)
        {
            error = mismatch;
            return null;
        }
        if (recording.kind != RecordingKind.Round)
        {
            error = "the recording is of a mission stage; only endless rounds are replayed";
            return null;
        }
        string folder = Path.Combine(Path.GetTempPath(), "tofu-replay-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            return PlayIn(recording, folder, out error);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    static string? PlayIn(RoundRecording recording, string folder, out string error)
    {
        using var host = new HeadlessHost(Math.Max(1, recording.screenWidth), Math.Max(1, recording.screenHeight), folder, 1);
        var runtime = host.Runtime;
        // Dialogs of a fresh record (a login bonus, an offer) are answered as the bot answers them; it never starts a round here.
        var bot = new AutoplayBot(1) { playsMissions = true };
        bot.Attach(runtime);
        GameBootstrap.Start(runtime);
        Wear(recording);
        var game = SettledTitle(host);
        bot.Detach();
        if (game is null)
        {
            error = "the game's title did not settle, so the round could not be started";
            return null;
        }
        var spawner = ((IRoundController)game).Spawner;
        Clock.Current = host.Clock;
        host.Clock.LocalOffset = TimeSpan.FromTicks(recording.localOffsetTicks);
        if (AdManager.ExistsInstance && recording.interstitialAfterTicks > 0)
            AdManager.Instance!._interstitialViewTime = new DateTime(recording.interstitialAfterTicks, DateTimeKind.Local);
        if (spawner is null || !runtime.TryRestoreClock(recording.clock)
            || !Engine.Random.Generator.TryRestoreState(recording.engineRandom) || !spawner.random.TryRestoreState(recording.spawnerRandom))
        {
            error = "the round's start could not be set up as it was recorded";
            return null;
        }

        int frame = 0, input = 0, beginFrame = -1;
        bool held = false, ended = false;
        float x = 0f, y = 0f;
        string line = "";
        void Inject(ref InputFrame pointer, Span<bool> keys)
        {
            keys.Clear();
            pointer = default;
            var kind = (RecordedInputKind)0;
            if (input < recording.inputs.Length && recording.inputs[input].Frame == frame)
            {
                var e = recording.inputs[input++];
                kind = e.Kind;
                x = e.X;
                y = e.Y;
            }
            pointer.pointerDown = (kind & RecordedInputKind.PointerDown) != 0;
            pointer.pointerUp = (kind & RecordedInputKind.PointerUp) != 0;
            if (pointer.pointerDown) held = true;
            pointer.pointerHeld = held && !pointer.pointerUp;
            if (pointer.pointerUp) held = false;
            pointer.pointerPosition = new System.Numerics.Vector2(x, y);
            if ((kind & RecordedInputKind.Back) != 0) keys[(int)KeyCode.Escape] = true;
        }
        void Begin()
        {
            if (frame != 0) return;
            game.OnBeginJump();
            // Chosen from the record and the calendar as the round began; the replay's fresh record and date would choose another.
            spawner.waitingTofuType = (TofuType)recording.specialBlock;
        }
        void Logged(string name)
        {
            if (name == GameManager.StartGameEvent && beginFrame < 0) beginFrame = Time.FrameCount;
        }
        void Ended(GameManager g)
        {
            if (ended) return;
            ended = true;
            line = new AutoplayRunner.RoundResult(recording.roundNumber, g.Score, g.LandedCount, g.JustCount, Time.FrameCount - beginFrame).ToLine();
        }
        Runtime.InputInjector injector = Inject;
        Action begin = Begin;
        runtime.SetInputInjector(injector);
        runtime.InputRead += begin;
        GameEvents.Logged += Logged;
        GameManager.RoundEnded += Ended;
        try
        {
            for (; frame < recording.frameSeconds.Length && !ended; frame++)
            {
                host.Clock.UtcNow = new DateTime(recording.frameClock[frame], DateTimeKind.Utc);
                runtime.Frame(recording.frameSeconds[frame]);
            }
        }
        finally
        {
            runtime.SetInputInjector(null);
            runtime.InputRead -= begin;
            GameEvents.Logged -= Logged;
            GameManager.RoundEnded -= Ended;
        }
        if (beginFrame < 0)
        {
            error = "the round did not start as it was recorded";
            return null;
        }
        if (!ended)
        {
            error = "the recording ran out before its round ended: it does not replay in this game";
            return null;
        }
        var errors = host.Errors;
        if (errors.Count > 0)
        {
            error = "the replay logged an error: " + errors[0];
            return null;
        }
        error = "";
        return line;
    }

    // What the round wore and its levels go into the fresh record before the title is built.
    static void Wear(RoundRecording r)
    {
        var record = GameDataManager.GameData;
        foreach (int id in new[] { r.avatarId, r.backgroundId, r.stackObjectId, r.petId })
            if (!record.avatarIdList.Contains(id)) record.avatarIdList.Add(id);
        record.avatarId = r.avatarId;
        record.backgroundId = r.backgroundId;
        record.stackObjectId = r.stackObjectId;
        record.petId = r.petId;
        record.isRandomAvatar = record.isRandomBackground = record.isRandomStackObject = record.isRandomPet = false;
        for (int i = 0; i < r.powerUpLevels.Length && i < (int)PowerUpType.Count; i++)
            record.powerUpDictionary[i] = r.powerUpLevels[i];
        record.enableAdShield = r.adShield;
        record.enableAdRocket = r.adRocket;
        record.playCount = r.playCount;
        record.highScore = r.highScore;
        record.point = r.coins;
    }

    static GameManager? SettledTitle(HeadlessHost host)
    {
        int settled = 0;
        for (int i = 0; i < TitleFrameLimit; i++)
        {
            host.Step();
            bool ready = RoundControllers.Current is GameManager { State: GameState.Waiting } && OfferDialogs.Top is null
                && AdMediation.StandIn?.ShowingAd is null;
            settled = ready ? settled + 1 : 0;
            if (settled >= TitleSettleFrames) return RoundControllers.Current as GameManager;
        }
        return null;
    }
}
