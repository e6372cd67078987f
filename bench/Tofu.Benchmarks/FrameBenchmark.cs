/*
 * Setup fills a fresh headless host with 450 sprites, a floor and 50 moving boxes, then steps it
 * 600 frames. Frame times single steps of that same host, so each measured frame carries on from
 * the state the last one left, until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tofu.Engine;

namespace Tofu.Benchmarks;

/// <summary>One headless frame of a busy scene: 500 objects, 50 of them physics bodies.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    HeadlessHost host = null!;

    sealed class Spinner : Behaviour
    {
        float angle;
        protected override void Update()
        {
            angle += Time.DeltaTime * 90f;
            Transform.LocalRotationZ = angle;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Debug.Echo = null;
        host = new HeadlessHost();
        var sprite = new Sprite("Sprites/none", new Vector2(1, 1));
        for (int i = 0; i < 450; i++)
        {
            var go = new GameObject("o" + i);
            go.Transform.Position = new Vector3(i % 20, i / 20, 0);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            // Holds for i = 0, 3 up to 447, so 150 of the 450 sprites also run an Update each
            // frame.
            if (i % 3 == 0) go.AddComponent<Spinner>();
        }
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -2, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(200, 1);
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("b" + i);
            go.Transform.Position = new Vector3(i * 1.5f - 37, 2 + (i % 5), 0);
            var body = go.AddComponent<Rigidbody2D>();
            // Even boxes start rightwards and odd ones leftwards, so box 0 at x -37 and box 1 at x
            // -35.5 head for each other.
            body.Velocity = new Vector2(i % 2 == 0 ? 1 : -1, 0);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        }
        // Let the bodies settle so the measured frames are steady play.
        host.Step(600);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
