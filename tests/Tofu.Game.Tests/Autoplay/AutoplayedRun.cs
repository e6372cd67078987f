using Tofu.Engine;

namespace Tofu.Game.Tests.Autoplay;

/// <summary>
/// The real game in the headless host with the bot playing it, as the autoplay run does, and a
/// watcher called once per frame while a round is on, so that tests can follow the round as a
/// spectator would.
/// </summary>
internal sealed class AutoplayedRun : IDisposable
{
    public readonly HeadlessHost host;
    public readonly AutoplayBot bot;
    public int RoundsEnded { get; private set; }

    public AutoplayedRun(int seed)
    {
        host = new HeadlessHost(seed: seed);
        int spawners = 0;
        TofuManager.SeedSource = () => unchecked(seed * 7919 + spawners++);
        bot = new AutoplayBot(seed);
        bot.Attach(host.Runtime);
        GameManager.RoundEnded += OnRoundEnded;
        GameBootstrap.Start(host.Runtime);
    }

    void OnRoundEnded(GameManager game) => RoundsEnded++;

    /// <summary>Plays until <paramref name="rounds"/> rounds have ended; <paramref name="watch"/> sees every frame of a round.</summary>
    public void Play(int rounds, Action<GameManager> watch, int maxFrames = 400_000)
    {
        for (int i = 0; i < maxFrames && RoundsEnded < rounds; i++)
        {
            host.Step();
            if (GameManager.ExistsInstance && GameManager.Instance is { } game && game.tofuManager is not null && game.girl is not null
                && game.state is not (GameState.None or GameState.Waiting))
                watch(game);
        }
        Assert.True(RoundsEnded >= rounds, $"only {RoundsEnded} of {rounds} rounds ended");
    }

    public void Dispose()
    {
        GameManager.RoundEnded -= OnRoundEnded;
        bot.Detach();
        TofuManager.SeedSource = null;
        host.Dispose();
    }
}
