using BenchmarkDotNet.Attributes;
using Tofu.Engine;
using Tofu.Game;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Benchmarks;

/// <summary>
/// A visit to the apartment after a round of 500 landings, once every block has settled: the
/// fifth room is filled and finished (its reward declined) and the other 260 blocks lie in the
/// sixth room's pile. A frame and the draw list of the view must cost the same as an empty
/// visit's: nothing of the pile is simulated or looked at again.
/// </summary>
[MemoryDiagnoser]
public class ApartmentBenchmark
{
    public const int Handed = 500;

    HeadlessHost host = null!;
    Camera camera = null!;
    readonly WorldPainter painter = new();
    readonly List<WorldQuad> quads = new(1024);

    [GlobalSetup]
    public void Setup()
    {
        Debug.Echo = null;
        host = new HeadlessHost(720, 1280);
        GameBootstrap.Start(host.Runtime);
        Await(() => SceneManager.GetActiveScene()?.Name == "Main" && GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting, 900, "the title never came");
        var rows = ApartmentRules.Rows();
        var record = GameDataManager.GameData;
        record.apartmentRoomDataList.Clear();
        for (int i = 0; i < 4; i++)
            record.apartmentRoomDataList.Add(new ApartmentRoomData { apartmentDataId = rows[i].id, stackedCount = rows[i].requiredStackObjectCount, lastRewardTime = TimeStamp.Now() });
        LocalCacheManager.Save(Const.StackedObjectCountTag, Handed);
        TransitionManager.Instance!.LoadScene(GameScenes.Apartment);
        Await(() => ApartmentManager.ExistsInstance && SceneManager.GetActiveScene()?.Name == "Apartment", 300, "the apartment never came");
        var manager = ApartmentManager.Instance!;
        // The visit stays: the measured frames are the apartment's, not the title's it would go back to.
        manager.stackedTransitionDelay = float.MaxValue;
        Await(() => OfferDialogs.Top is GetRewardDialogManager, 60 * 60, "the fifth room was never finished");
        ((GetRewardDialogManager)OfferDialogs.Top!).OnClose();
        var area = manager.apartmentStackArea!;
        Await(() => area.stackedObjectCount == Handed - rows[4].requiredStackObjectCount && area.PendingLandings == 0, 60 * 60, "the blocks never settled");
        host.Step(120);
        camera = manager.mainCamera!;
        painter.Build(camera, quads);
        if (SceneManager.GetActiveScene()?.Name != "Apartment") throw new InvalidOperationException("the visit ended before it was measured");
        if (manager.roomCount != 5) throw new InvalidOperationException($"{manager.roomCount} rooms are built, not 5");
        if (Runtime.Current.Physics.BodyCount != 0 || Runtime.Current.Physics.ColliderCount != 0)
            throw new InvalidOperationException($"the settled pile still has {Runtime.Current.Physics.BodyCount} bodies and {Runtime.Current.Physics.ColliderCount} colliders in the physics");
        foreach (var block in area.stackedObjects)
            if (block.Enabled || !block.spriteRenderer!.Resting) throw new InvalidOperationException($"block {block.index} is still looked at every frame");
        if (area.stackedObjects.Count < 200) throw new InvalidOperationException($"only {area.stackedObjects.Count} blocks lie in the pile");
    }

    void Await(Func<bool> condition, int frames, string failure)
    {
        if (!host.StepUntil(condition, frames)) throw new InvalidOperationException(failure);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [Benchmark]
    public int DrawView()
    {
        painter.Build(camera, quads);
        return quads.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
