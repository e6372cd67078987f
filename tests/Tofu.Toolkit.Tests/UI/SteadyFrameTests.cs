/*
 * Checks that running counts, a caption reveal and a gauge animation allocate nothing per frame
 * while what they show stays the same. All of them run together on one canvas, and the calling
 * thread's allocation counter is compared across 200 steps.
 */
using System.Numerics;
using Korvu.UI;
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.UI;

public sealed class SteadyFrameTests
{
    [Fact]
    public void RunningCountsRevealsAndGaugesAllocateNothingBetweenChanges()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var count = UiKit.Element<TextWithCountUpInt>(canvas, new Vector2(300, 60));
        var scene = UiKit.Element<RichSceneTextWithCountUpInt>(canvas, new Vector2(300, 60));
        scene.sceneAnchor = new GameObject("Anchor").Transform;
        scene.sceneCamera = cam;
        var free = UiKit.Element<TextWithCountUp>(canvas, new Vector2(300, 60));
        var reveal = UiKit.Element<RichTextWithCaptionSpeed>(canvas, new Vector2(300, 60));
        var bar = UiKit.Element<Image>(canvas, new Vector2(200, 20)).RectTransform;
        var gauge = canvas.GameObject.AddComponent<GaugeX>();
        gauge.gauge = bar;
        host.Step(3);

        // Long enough that the shown numbers and characters do not change while measuring.
        count.CountUpAnimation("{0:N0}", 2, 1000f);
        scene.CountUpAnimation("<b>{0}</b>", 2, 1000f);
        free.CountUpAnimation("{0}", 0, 2, 1000f);
        reveal.BeginChangingCaption("<color=red>ab</color>c", 100f);
        gauge.Initialize(0f);
        gauge.GaugeAnimation(1f, 1000f);
        // Frames in which the first drawing and layout can allocate are kept out of the
        // measurement.
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // An animation that had ended or never begun would allocate nothing too, so the zero
        // counts only if these are still running.
        Assert.True(count.IsCounting && reveal.IsChangingCaption && gauge.IsAnimating);
        Assert.Empty(host.Errors);
    }
}
