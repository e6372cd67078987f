using System.Numerics;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Benchmarks;

/// <summary>Runs frames of a host, headless or windowed, with taps as a player gives them.</summary>
public interface IFrameDriver
{
    void Step(int frames = 1);
    void Tap(Vector2 screenPoint);
}

/// <summary>The headless host as a frame driver.</summary>
public sealed class HeadlessDriver(HeadlessHost host) : IFrameDriver
{
    public void Step(int frames = 1) => host.Step(frames);
    public void Tap(Vector2 screenPoint) => host.Tap(screenPoint);
}

/// <summary>
/// A round whose tower is built through the game's own spawner and landing code, then ended by a
/// miss, so the result view zooms out over the whole tower.
/// </summary>
public static class ResultTower
{
    public static GameManager Game => SceneManager.FindFirstObjectByType<GameManager>() ?? throw new InvalidOperationException("no round controller");

    static void Await(IFrameDriver driver, Func<bool> condition, int maxFrames, string failure)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            driver.Step();
        }
        if (!condition()) throw new InvalidOperationException(failure);
    }

    /// <summary>From start-up: the title, the start button, then <paramref name="blocks"/> landings with the character and camera on top.</summary>
    public static void Build(IFrameDriver driver, int blocks)
    {
        Await(driver, () => GameManager.ExistsInstance && Game.state == GameState.Waiting && Game.canvas!.GameObject.ActiveSelf, 3000, "the title never came");
        driver.Tap(AutoplayBot.StartPoint());
        Await(driver, () => Game.state == GameState.Jumping, 60, "the round did not start");
        var game = Game;
        var spawner = game.tofuManager!;
        spawner.ResetTofuQueue(true);
        driver.Step();
        // Blocks that arrive within one frame, always from the same side, of the stack object's own look.
        spawner.spawnData = new SpawnData { intervalMin = 1, intervalMax = 1, speedMin = 5000, speedMax = 5000, spawnPositionType = SpawnPositionType.Left, tofuType = TofuType.Default };
        var body = game.girl!._rigidbody!;
        body.Simulated = false;
        for (int i = 0; i < blocks; i++)
        {
            spawner.SpawnTofu();
            driver.Step();
            spawner.LandingTofu();
        }
        float top = spawner.TotalTofuSize;
        game.girl!.Transform.Position = new Vector3(0f, top, 0f);
        body.Simulated = true;
        game.lastLandedHeight = top;
        game.cameraPivot!.Climb(top, 0.2f);
        driver.Step(30);
    }

    /// <summary>The miss: the result view zooms out; it then stays until the caller moves on.</summary>
    public static void ShowResult(IFrameDriver driver)
    {
        var game = Game;
        game.resultCameraWaitTime = 1e6f;
        game.JumpFailed();
        float moveFrames = (game.resultCameraDelayTime + game.resultCameraMoveTime) * 60f;
        driver.Step((int)MathF.Ceiling(moveFrames) + 30);
        if (game.state != GameState.Result) throw new InvalidOperationException("the round is not in its result view");
    }

    /// <summary>
    /// Checks that the scene is the result view of a round with <paramref name="blocks"/> landed
    /// blocks, that the camera sees the tower from its foot to its top, and that what
    /// <paramref name="quads"/> draws of the tower spans at least 95 % of its height on screen.
    /// </summary>
    public static void AssertDrawsWholeTower(Camera camera, List<WorldQuad> quads, int blocks)
    {
        var game = Game;
        var spawner = game.tofuManager!;
        if (game.state != GameState.Result) throw new InvalidOperationException($"the round is in {game.state}, not in its result view");
        float top = spawner.TotalTofuSize;
        if (MathF.Abs(top - blocks * spawner.TofuSize) > 1e-3f) throw new InvalidOperationException($"the tower is {top / spawner.TofuSize} blocks tall, not {blocks}");
        var view = camera.WorldBounds;
        if (!(view.Y <= 0f && view.W >= top && view.X <= -1f && view.Z >= 1f))
            throw new InvalidOperationException($"the camera sees {view}, not the whole tower 0..{top}");
        var group = spawner.tofuGroup!;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var q in quads)
        {
            if (q.source is null || !q.source.Transform.IsChildOf(group)) continue;
            float qTop = q.kind == WorldQuadKind.Box ? q.position.Y : q.position.Y - q.origin.Y;
            low = MathF.Min(low, qTop);
            high = MathF.Max(high, qTop + q.size.Y);
        }
        float towerOnScreen = top / camera.UnitsPerPixel;
        if (high - low < towerOnScreen * 0.95f)
            throw new InvalidOperationException($"the tower is {towerOnScreen:F0} px tall on screen but {MathF.Max(0, high - low):F0} px of it is drawn");
    }
}
