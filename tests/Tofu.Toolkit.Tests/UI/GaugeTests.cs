/*
 * Drives gauge components through a headless host and checks the size, fill or fraction they show.
 * Make puts a rectangle gauge on the canvas object and gives it a bar; MakeKind puts that, or a
 * filled image, behind one delegate that reads the drawn fraction, so the animation tests run
 * alike for each kind. A test creates the host first, builds the gauge, updates or animates it,
 * and steps frames where time matters. Each test ends by checking the errors the host collected.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.UI;

public sealed class GaugeTests
{
    /// <summary>
    /// Not zero on either axis, so a gauge that shifts its bar while resizing it fails the position
    /// checks.
    /// </summary>
    static readonly Vector2 Place = new(-120f, 40f);

    /// <summary>A 200×200 bar left-pivoted at <see cref="Place"/> and its gauge component.</summary>
    static (T gauge, RectTransform bar) Make<T>() where T : GaugeRect, new()
    {
        var canvas = UiKit.Canvas();
        var bar = UiKit.Element<Image>(canvas, new Vector2(200f, 200f), Place, "Bar").RectTransform;
        bar.pivot = new Vector2(0f, 0f);
        // Element placed the bar before its pivot changed, so the position is assigned again; the
        // tests compare it with Place exactly.
        bar.AnchoredPosition = Place;
        var g = canvas.GameObject.AddComponent<T>();
        g.gauge = bar;
        return (g, bar);
    }

    [Theory]
    [InlineData(1.5f, 200f)]
    [InlineData(1f, 200f)]
    [InlineData(0.25f, 50f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void GaugeXClampsItsWidthToTheFullSize(float p, float width)
    {
        using var host = new HeadlessHost();
        var (g, bar) = Make<GaugeX>();
        g.Initialize(1f);

        g.UpdateGauge(p);

        Assert.Equal(width, bar.Width, 3);
        Assert.Equal(200f, bar.Height);
        Assert.Equal(Place, bar.AnchoredPosition);
        // The fraction is kept as given, 1.5 and NaN included; only the drawn width is clamped.
        // Assert.Equal counts NaN as equal to NaN.
        Assert.Equal(p, g.Percentage);
        // The full size stays 200 even when the bar is now 50 or 0 wide, so the next update still
        // scales from the whole bar.
        Assert.Equal(200f, g.gaugeSize);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(1.5f, 200f)]
    [InlineData(0.5f, 100f)]
    [InlineData(-0.5f, -100f)]
    public void GaugeYLimitsItsHeightOnlyFromAbove(float p, float height)
    {
        using var host = new HeadlessHost();
        var (g, bar) = Make<GaugeY>();
        g.Initialize(0f);

        g.UpdateGauge(p);

        // −0.5 × 200 gives −100: a negative height passes through, where GaugeX stops at 0.
        Assert.Equal(height, bar.Height, 3);
        Assert.Equal(200f, bar.Width);
        Assert.Equal(Place, bar.AnchoredPosition);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnUpdateBeforeTheFirstInitializeMeasuresTheBarAndKeepsItInPlace()
    {
        using var host = new HeadlessHost();
        var (g, bar) = Make<GaugeX>();

        // No Initialize came before, so 0.5 can only give a width of 100 if the update itself
        // first measures the 200 wide bar.
        g.UpdateGauge(0.5f);

        Assert.Equal(100f, bar.Width, 3);
        Assert.Equal(Place, bar.AnchoredPosition);
        Assert.Empty(host.Errors);
    }

    public static TheoryData<string> Kinds => new() { "image", "x", "y" };

    /// <summary>
    /// The delegate reads the drawn element and not Percentage, so a test can hold one against the
    /// other. 200 is the full bar size set in Make; a kind other than "image" or "x" gives a
    /// GaugeY.
    /// </summary>
    static (GaugeParent gauge, Func<float> shown) MakeKind(string kind)
    {
        if (kind == "image")
        {
            var canvas = UiKit.Canvas();
            var img = UiKit.Element<Image>(canvas, new Vector2(200f, 40f));
            img.type = ImageType.Filled;
            var g = canvas.GameObject.AddComponent<GaugeImage>();
            g.gauge = img;
            return (g, () => img.FillAmount);
        }
        if (kind == "x")
        {
            var (x, bar) = Make<GaugeX>();
            return (x, () => bar.Width / 200f);
        }
        var (y, ybar) = Make<GaugeY>();
        return (y, () => ybar.Height / 200f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnimationFillsToItsFractionAndANewOneStartsFromTheFractionShown(string kind)
    {
        using var host = new HeadlessHost();
        var (g, shown) = MakeKind(kind);
        host.Step(3);
        g.Initialize(0.25f);

        g.GaugeAnimation(0.75f, 1f);
        Assert.Equal(0.25f, shown(), 4);
        var seen = UiKit.Record(host, shown, () => !g.IsAnimating);
        // One second takes about 60 steps; one frame either way is allowed.
        Assert.InRange(seen.Count, 59, 61);
        Assert.True(seen.Zip(seen.Skip(1)).All(s => s.Second >= s.First));
        Assert.Equal(0.75f, seen[^1], 4);
        Assert.Equal(0.75f, g.Percentage);

        g.GaugeAnimation(0f, 1f);
        host.Step(30);
        float mid = g.Percentage;
        // Halfway from 0.75 to 0 an even pace would stand at 0.375, inside this range.
        Assert.InRange(mid, 0.3f, 0.45f);
        g.GaugeAnimation(1f, 0.5f);
        host.Step(1);
        // One frame after the restart the fraction is at or just above mid, so the new animation
        // began neither at 0.75 nor at 0.
        Assert.InRange(g.Percentage, mid, mid + 0.05f);
        host.Step(40);
        Assert.Equal(1f, g.Percentage);

        // With three arguments the first is the start, the second the target and the third the
        // duration. A duration of 0 still shows the start until the next frame.
        g.GaugeAnimation(0.25f, 0.5f, 0f);
        Assert.Equal(0.25f, g.Percentage);
        host.Step(1);
        Assert.Equal(0.5f, g.Percentage);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnAnInactiveObjectTheGaugeShowsTheTargetAtOnce(string kind)
    {
        using var host = new HeadlessHost();
        var (g, shown) = MakeKind(kind);
        g.Initialize(0f);
        g.GameObject.SetActive(false);

        g.GaugeAnimation(0.6f, 1f);

        // No frame is stepped after the call, so the target must be drawn before GaugeAnimation
        // returns.
        Assert.Equal(0.6f, shown(), 4);
        Assert.Equal(0.6f, g.Percentage);
        Assert.False(g.IsAnimating);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AGaugeWithoutItsElementReportsItOnce()
    {
        using var host = new HeadlessHost();
        var g = UiKit.Canvas().GameObject.AddComponent<GaugeX>();
        g.Initialize(0f);
        g.GaugeAnimation(1f, 0.2f);
        host.Step(30);

        Assert.Equal(1f, g.Percentage);
        // The 30 steps outlast the 0.2 seconds, so many updates run without a bar: the fraction
        // still reaches 1, but the error is logged a single time.
        Assert.Single(host.Errors);
    }
}
