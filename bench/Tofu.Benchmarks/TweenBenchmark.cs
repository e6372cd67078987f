using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Benchmarks;

/// <summary>
/// One headless frame with 500 objects, each carrying all five tweens: idle, or all running,
/// the moves short and starting again from their callbacks (so tweens end and start inside the
/// measured frames). Running tweens must add no allocation to the frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class TweenBenchmark
{
    const int Objects = 500;

    [Params(false, true)]
    public bool Running;

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.Echo = null;
        host = new HeadlessHost();
        var turnTarget = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("tweened " + i);
            go.AddComponent<RectTransform>();
            go.AddComponent<Image>();
            var move = go.AddComponent<MoveTo>();
            var scale = go.AddComponent<LocalScaleTo>();
            var turn = go.AddComponent<RotateToZ>();
            var rotate = go.AddComponent<RotateTo>();
            var colour = go.AddComponent<ImageColorTo>();
            if (!Running) continue;
            var there = new Vector3(i % 17, -(i % 11), 0f);
            float interval = 0.1f + i % 7 * 0.05f;
            Action? back = null, forth = null;
            forth = () => move.ChangePosition(Vector3.Zero, interval, back!, EasingType.Smooth);
            back = () => move.ChangePosition(there, interval, forth);
            back();
            scale.ChangeLocalScale(new Vector3(2f, 2f, 1f), 1e6f, EasingType.Smooth);
            turn.ChangeRotation(720f, 1e6f);
            rotate.ChangeRotation(turnTarget, 1e6f);
            colour.ChangeColor(Color.Clear, 1e6f);
        }
        host.Step(120);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
