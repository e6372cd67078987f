using BenchmarkDotNet.Attributes;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Benchmarks;

/// <summary>
/// The part of drawing the result view that needs no GPU — culling, sort keys, runs and placing
/// every quad — with the camera zoomed out over a tower of 50 to 5000 landed blocks. Drawing the
/// whole tower must cost about the same whatever its height.
/// </summary>
[MemoryDiagnoser]
public class ResultViewBenchmark
{
    HeadlessHost host = null!;
    Camera camera = null!;
    readonly WorldPainter painter = new();
    readonly List<WorldQuad> quads = new(1024);

    [Params(50, 500, 2000, 5000)]
    public int LandedBlocks;

    [GlobalSetup]
    public void Setup()
    {
        Debug.Echo = null;
        host = new HeadlessHost(720, 1280);
        GameBootstrap.Start(host.Runtime);
        var driver = new HeadlessDriver(host);
        ResultTower.Build(driver, LandedBlocks);
        ResultTower.ShowResult(driver);
        camera = ResultTower.Game.cameraPivot!.Camera!;
        // The pictures that came to rest while the tower was built are filed on the first draw.
        painter.Build(camera, quads);
        ResultTower.AssertDrawsWholeTower(camera, quads, LandedBlocks);
    }

    [Benchmark]
    public int DrawResultView()
    {
        painter.Build(camera, quads);
        return quads.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
