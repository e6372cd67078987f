using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Mission;

/// <summary>
/// The game in the headless host with mission mode reached from the title's mission button, the
/// bot ready to play for the player (it can be told to stop tapping, as a player who misses), and
/// every stage attempt's end recorded.
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly AutoplayBot bot;
    public readonly List<(int mission, int stage, bool cleared, int landed)> attempts = new();
    readonly List<string> events = new();
    bool botTaps = true;

    public MissionFixture(string? dataDir = null, int seed = 3, Action<GameData>? prepare = null)
    {
        host = new HeadlessHost(dataDir: dataDir, seed: seed);
        int spawners = 0;
        TofuManager.SeedSource = () => unchecked(seed * 7919 + spawners++);
        bot = new AutoplayBot(seed) { playsMissions = true };
        MissionManager.StageEnded += OnStageEnded;
        GameEvents.Logged += OnEvent;
        GameBootstrap.Start(host.Runtime);
        Assert.True(host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting } g
            && g.canvas!.GameObject.ActiveSelf, 900), "the title never settled");
        var record = GameDataManager.GameData;
        if (record.highScore < Const.MissionUnlockScore) record.highScore = Const.MissionUnlockScore;
        prepare?.Invoke(record);
        bot.Attach(host.Runtime);
    }

    void OnStageEnded(MissionManager m) => attempts.Add((m.missionData?.id ?? 0, m.stage, m.IsCleared, m.LandedCount));

    void OnEvent(string name) => events.Add(name);

    public int Logged(string name) => events.Count(e => e == name);

    public void ClearEvents() => events.Clear();

    public MissionManager? Manager => MissionManager.ExistsInstance ? MissionManager.Instance : null;
    public MissionSelectDialogManager? Selection => MissionSelectDialogManager.Current;

    /// <summary>Taps the title's mission button, as a player enters mission mode (on the page of <paramref name="missionIndex"/>).</summary>
    public void EnterMissions(int missionIndex = 0)
    {
        LocalCacheManager.Save(MissionSelectDialogManager.MissionPageTag, missionIndex);
        bot.Detach();
        GameHost.TapOn(host, "MissionButton");
        Assert.True(host.StepUntil(() => Selection is { IsReady: true }, 300), "the stage selection never came");
        if (botTaps) bot.Attach(host.Runtime);
    }

    /// <summary>The bot stops (or starts again) tapping: without it she is struck by the next block.</summary>
    public void BotTaps(bool taps)
    {
        botTaps = taps;
        if (taps) bot.Attach(host.Runtime);
        else bot.Detach();
    }

    /// <summary>Plays until <paramref name="count"/> more attempts have ended.</summary>
    public void PlayAttempts(int count, int maxFrames = 60 * 60 * 4)
    {
        int target = attempts.Count + count;
        Assert.True(host.StepUntil(() => attempts.Count >= target, maxFrames), $"only {attempts.Count} of {target} attempts ended");
    }

    /// <summary>Chooses a stage on the selection by tapping its button.</summary>
    public void Choose(int stage)
    {
        Assert.True(host.StepUntil(() => Selection is { IsReady: true } s && s.ButtonOf(stage) is not null, 300), "the selection is not there");
        var button = Selection!.ButtonOf(stage)!;
        host.Tap(button.RectTransform.ScreenRect.Center);
        Assert.True(host.StepUntil(() => Manager is { state: GameState.Jumping }, 60), "the stage did not start");
    }

    public void AssertNoErrors() => Assert.Empty(host.Errors);

    public void Dispose()
    {
        MissionManager.StageEnded -= OnStageEnded;
        GameEvents.Logged -= OnEvent;
        bot.Detach();
        TofuManager.SeedSource = null;
        host.Dispose();
    }
}
