using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Scenes;

namespace Tofu.Game.Tests.Round;

/// <summary>
/// The game on the title screen in the headless host, with helpers to play a round by hand:
/// press start, send blocks of a chosen kind, and tap at the moment that lands on them.
/// </summary>
internal sealed class RoundFixture : IDisposable
{
    public readonly HeadlessHost host;

    RoundFixture(HeadlessHost host) => this.host = host;

    public static RoundFixture AtTitle(string? dataDir = null)
    {
        var host = GameHost.StartAtMain(dataDir);
        var f = new RoundFixture(host);
        // The first title of a run plays its animation before the canvas shows.
        Assert.True(host.StepUntil(() => f.Game.state == GameState.Waiting && f.Game.canvas!.GameObject.ActiveSelf, 600), "the title never settled");
        return f;
    }

    public GameManager Game => SceneManager.FindFirstObjectByType<GameManager>() ?? throw new InvalidOperationException("no round controller");
    public TofuManager Spawner => Game.tofuManager!;
    public Girl Girl => Game.girl!;
    public int Score => Game.scoreManager!.score;

    /// <summary>Presses the start control and clears the spawner, so that the test sends every block itself.</summary>
    public void BeginRound(bool clearSpawner = true)
    {
        host.Tap(AutoplayBot.StartPoint());
        Assert.True(host.StepUntil(() => Game.state == GameState.Jumping, 30), "the round did not start");
        if (clearSpawner) Spawner.ResetTofuQueue(true);
        host.Step();
    }

    /// <summary>Sends one block (or hazard) from a side at a speed; answers the block when it is one.</summary>
    public Tofu? Send(TofuType type = TofuType.Default, float speed = 5f, SpawnPositionType side = SpawnPositionType.Left)
    {
        var spawner = Spawner;
        spawner.spawnData = new SpawnData
        {
            intervalMin = 1f, intervalMax = 1f, speedMin = speed, speedMax = speed,
            spawnPositionType = side, tofuType = type,
        };
        int queued = spawner.tofuQueue.Count;
        spawner.SpawnTofu();
        return spawner.tofuQueue.Count > queued ? spawner.tofuQueue.ToArray()[^1] : null;
    }

    /// <summary>Taps when the first queued block will rest on the centre <paramref name="lead"/> seconds before she lands (negative: she meets it early).</summary>
    public void JumpOntoNext(float lead = 0.025f)
    {
        Assert.True(host.StepUntil(() => ShouldJump(lead), 1200), "no moment to jump came");
        host.Tap(AutoplayBot.FreePoint());
        host.Step(2);
        Assert.True(Girl.IsJumping, "the tap did not make her jump");
        Assert.True(host.StepUntil(() => !Girl.IsJumping || Game.state == GameState.Result, 240), "she never came down");
        host.Step();
    }

    bool ShouldJump(float lead)
    {
        if (Girl.IsJumping || Spawner.tofuQueue.Count == 0) return false;
        var block = Spawner.tofuQueue.Peek();
        if (!block.IsMoving || block.Speed <= 0f) return false;
        float g = MathF.Abs(Runtime.Current.Physics.Gravity.Y) * Girl.GravityScale;
        float v0 = Girl.jumpPower;
        float disc = v0 * v0 - 2f * g * Spawner.TofuSize;
        float landTime = (v0 + MathF.Sqrt(disc)) / g;
        // The tap is read in the next frame.
        float restTime = MathF.Abs(block.Transform.LocalPosition.X) / block.Speed - Time.DeltaTime;
        return restTime <= landTime - lead;
    }

    /// <summary>Sends a slow block and lands on it just.</summary>
    public void LandJust()
    {
        Send();
        JumpOntoNext();
    }

    public void Tap(Vector2 at)
    {
        host.Tap(at);
        host.Step(2);
    }

    public void AssertNoErrors() => Assert.Empty(host.Errors);

    public void Dispose() => host.Dispose();
}
