/*
 * Checks how a slider turns pointer positions and assigned numbers into its value, and how the
 * value moves the fill and handle. Build assembles the track, fill and handle and returns the
 * parts the tests read. Pointer tests step a HeadlessHost before the first press, so that the
 * slider is laid out, and between pointer changes, so that each one is processed. A canvas x maps
 * to (x + 200) / 400 of the range.
 */
using System.Numerics;

namespace Tofu.Engine.Tests.UI;

public sealed class SliderTests
{
    // A 400-unit track centred on screen: canvas x -200 is the minimum, +200 the maximum.
    static (Slider slider, RectTransform fill, RectTransform handle) Build(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var canvas = Ui.Canvas();
        var root = Ui.Rect(canvas, "Slider", Vector2.Zero, new Vector2(400, 40));
        root.With<Image>();
        var fillArea = Ui.Rect(root, "Fill Area", Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        var fill = Ui.Rect(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.With<Image>();
        var handleArea = Ui.Rect(root, "Handle Slide Area", Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        var handle = Ui.Rect(handleArea, "Handle", Vector2.Zero, new Vector2(20, 0));
        // The handle gets a single x anchor at the start of the track, which the slider then
        // moves. Its 20 units of width stay fixed while its height stretches.
        handle.anchorMin = new Vector2(0, 0);
        handle.anchorMax = new Vector2(0, 1);
        var slider = root.With<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.direction = direction;
        return (slider, fill, handle);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, -100f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, true, -100f, 3f)]
    [InlineData(SliderDirection.RightToLeft, true, -100f, 8f)]
    [InlineData(SliderDirection.LeftToRight, true, 500f, 10f)]
    public void APressJumpsToThePoint(SliderDirection direction, bool whole, float x, float expected)
    {
        using var host = new HeadlessHost();
        // At x -100 the fraction is 0.25, or 2.5 of 10, and whole numbers take that half up to 3.
        // Right to left the fraction is 0.75, so 7.5 becomes 8.
        var (slider, _, _) = Build(direction);
        slider.MaxValue = 10f;
        slider.WholeNumbers = whole;
        host.Step();
        // The first release lands outside the slider's own rectangle to show it follows past the end.
        host.PointerDown(Ui.Screen(new Vector2(Math.Clamp(x, -199f, 199f), 0)));
        host.Step();
        host.PointerMove(Ui.Screen(new Vector2(x, 0)));
        host.Step();
        host.PointerUp();
        host.Step();

        Assert.Equal(expected, slider.Value, 3);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DraggingReportsWholeValuesAndMovesTheFillAndHandle()
    {
        using var host = new HeadlessHost();
        var (slider, fill, handle) = Build();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        host.Step();

        Ui.Gesture(host, Ui.Screen(new Vector2(-200, 0)), Ui.Screen(new Vector2(-118, 0)), Ui.Screen(new Vector2(0, 5)), Ui.Screen(new Vector2(121, -5)));

        // The press at the left end gives 0, which is already the value, so nothing is reported.
        // The moves give 2.05, 5 and 8.025, rounded to 2, 5 and 8, and the small y offsets do not
        // matter.
        Assert.Equal(new[] { 2f, 5f, 8f }, seen);
        Assert.Equal(8f, slider.Value);
        // The value reaches the visuals as anchors: 8 of 10 puts the fill's right edge and the
        // handle at 0.8 of their areas.
        Assert.Equal(0.8f, fill.anchorMax.X, 4);
        Assert.Equal(0.8f, handle.anchorMin.X, 4);
        slider.onValueChanged.RemoveAllListeners();
        slider.Value = 3f;
        Assert.Equal(3, seen.Count);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void ValuesStayInTheRange(float input, float expected)
    {
        using var host = new HeadlessHost();
        var (slider, _, _) = Build();
        // Starts from a value in mid-range, so the NaN case can show that the old value is kept.
        // The other inputs are clamped to the default range of 0 to 1.
        slider.Value = 0.5f;
        slider.Value = input;
        Assert.Equal(expected, slider.Value);
        // Lowering the maximum must pull the present value down with it, without a new assignment.
        slider.MaxValue = 0.25f;
        Assert.True(slider.Value <= 0.25f);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        using var host = new HeadlessHost();
        var (slider, _, _) = Build();
        slider.Interactable = false;
        host.Step();
        // On an interactable slider these points would give 0.75 and 0.875, so a value still at 0
        // shows that the pointer was ignored.
        Ui.Gesture(host, Ui.Screen(new Vector2(100, 0)), Ui.Screen(new Vector2(150, 0)));
        Assert.Equal(0f, slider.Value);
    }
}
