/*
 * Checks texts that count from one number to another over a duration and show it through a format
 * string. The int and float variants keep a value from which the next count starts, while
 * TextWithCountUp is given both ends with each call. The tests set a start with ChangeValue, begin
 * a CountUpAnimation and sample value or text frame by frame until IsCounting turns false. They
 * also cover replaced and stopped counts, inactive objects, cultures, refused formats and a text
 * that follows an anchor in the scene.
 */
using System.Globalization;
using System.Numerics;
using Korvu.UI;
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.UI;

public sealed class CountUpTextTests
{
    /// <summary>
    /// All three kinds come back as TextWithCountUpInt, so one test body covers them. Any name
    /// other than "plain" or "rich" gives the scene text.
    /// </summary>
    static TextWithCountUpInt MakeInt(string kind, Canvas canvas) => kind switch
    {
        "plain" => UiKit.Element<TextWithCountUpInt>(canvas, new Vector2(300, 60)),
        "rich" => UiKit.Element<RichInterfaceTextWithCountUpInt>(canvas, new Vector2(300, 60)),
        _ => UiKit.Element<RichSceneTextWithCountUpInt>(canvas, new Vector2(300, 60)),
    };

    [Theory]
    [InlineData("plain", 0, 100, 1f, 60)]
    [InlineData("rich", 100, 0, 0.5f, 30)]
    [InlineData("scene", -40, 40, 0.25f, 15)]
    [InlineData("plain", 7, 7, 0.5f, 30)]
    [InlineData("plain", 0, 100, 0f, 1)]
    [InlineData("plain", 0, int.MaxValue, 1f, 60)]
    [InlineData("plain", int.MinValue, int.MaxValue, 1f, 60)]
    public void CountsFromTheValueShownToTheTargetOverTheDurationThenCallsBack(string kind, int from, int to, float duration, int frames)
    {
        using var host = new HeadlessHost();
        var text = MakeInt(kind, UiKit.Canvas());
        host.Step(5);
        // Sets the number the count starts from, since CountUpAnimation takes only the target.
        text.ChangeValue("{0}", from);
        int callbacks = 0, callbackValue = 0;

        // The callback stores the value it sees, to prove that the target is already in place when
        // it runs.
        text.CountUpAnimation("{0}", to, duration, () => { callbacks++; callbackValue = text.value; });
        Assert.Equal(from.ToString(CultureInfo.CurrentCulture), text.text);
        var values = UiKit.Record(host, () => text.value, () => !text.IsCounting);

        // A count from 7 to 7 still lasts its full 30 frames, and a duration of 0 takes one frame.
        Assert.InRange(values.Count, frames - 1, frames + 1);
        // Exact even for int.MaxValue, which a float can't hold: it would round to 2147483648.
        Assert.Equal(to, values[^1]);
        Assert.Equal(to.ToString(CultureInfo.CurrentCulture), text.text);
        long lo = Math.Min(from, to), hi = Math.Max(from, to);
        for (int i = 1; i < values.Count; i++)
        {
            Assert.InRange(values[i], lo, hi);
            // Widened to long because the distance from int.MinValue to int.MaxValue doesn't fit
            // in an int. Multiplying by the direction's sign lets one check serve rising, falling
            // and level counts.
            Assert.True(((long)values[i] - values[i - 1]) * Math.Sign((long)to - from) >= 0, "the count never turns back");
        }
        Assert.Equal(1, callbacks);
        Assert.Equal(to, callbackValue);
        host.Step(10);
        Assert.Equal(1, callbacks);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ACountUpToAHundredRisesSmoothlyAndTruncatesTowardZero()
    {
        using var host = new HeadlessHost();
        var text = UiKit.Element<TextWithCountUpInt>(UiKit.Canvas(), new Vector2(300, 60));
        host.Step(5);

        text.CountUpAnimation("{0}", 100, 1f);
        var shown = UiKit.Record(host, () => text.text, () => !text.IsCounting);

        // The count moves 100/60 = 1.67 per frame, so nearly all of the 60 frames bring a new
        // whole number; 50 leaves some slack.
        Assert.True(shown.Distinct().Count() > 50, "most frames show a new number");
        Assert.Equal("1", shown[0]); // 100 × 1/60 = 1.67, truncated
        Assert.Equal("100", shown[^1]);
        Assert.Equal(100, text.value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ANewCountContinuesFromTheNumberReachedAndTheReplacedCountNeverCallsBack()
    {
        using var host = new HeadlessHost();
        var text = UiKit.Element<TextWithCountUpInt>(UiKit.Canvas(), new Vector2(300, 60));
        host.Step(5);
        bool firstDone = false, secondDone = false;
        text.CountUpAnimation("{0}", 100, 1f, () => firstDone = true);
        host.Step(30);
        int reached = text.value;
        // Half of the second has passed, so the count stands near 50.
        Assert.InRange(reached, 40, 60);

        text.CountUpAnimation("{0}", 200, 1f, () => secondDone = true);
        Assert.Equal(reached, text.value);
        Assert.Equal(reached.ToString(CultureInfo.CurrentCulture), text.text);
        host.Step(1);
        // From about 50 to 200 in 60 frames is 2.5 per frame. A restart from 0 or a jump ahead
        // would fall outside this range.
        Assert.InRange(text.value, reached, reached + 5);
        // Goes past the end of both counts, so the first callback would have had time to run.
        host.Step(70);

        Assert.False(firstDone);
        Assert.True(secondDone);
        Assert.Equal(200, text.value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void OnAnInactiveObjectTheTargetShowsAtOnceButTheValueStaysForTheNextCount()
    {
        using var host = new HeadlessHost();
        var text = UiKit.Element<TextWithCountUpInt>(UiKit.Canvas(), new Vector2(300, 60));
        host.Step(5);
        text.ChangeValue("{0}", 10);
        text.GameObject.SetActive(false);
        bool called = false;

        // An inactive object can't animate, so the text and the callback are dealt with inside
        // this call. The value stays at 10, and the next count starts from there.
        text.CountUpAnimation("{0}", 50, 1f, () => called = true);

        Assert.True(called);
        Assert.Equal("50", text.text);
        Assert.Equal(10, text.value);
        Assert.False(text.IsCounting);
        text.GameObject.SetActive(true);
        text.CountUpAnimation("{0}", 90, 1f);
        // The count starts at the kept value, not at the 50 that was on display.
        Assert.Equal("10", text.text);
        host.Step(70);
        Assert.Equal("90", text.text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ChangeValueStopsARunningCount()
    {
        using var host = new HeadlessHost();
        var text = UiKit.Element<TextWithCountUpInt>(UiKit.Canvas(), new Vector2(300, 60));
        host.Step(5);
        bool called = false;
        text.CountUpAnimation("{0}", 100, 1f, () => called = true);
        host.Step(10);

        text.ChangeValue("{0} coins", 7);
        // Runs beyond the end of the stopped count, which would otherwise put its own number back
        // and call back.
        host.Step(70);

        Assert.Equal("7 coins", text.text);
        Assert.Equal(7, text.value);
        Assert.False(called);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("de-DE", "{0:N0} coins", 1234567, "1.234.567 coins")]
    [InlineData("en-US", "{0:N0}", 1234567, "1,234,567")]
    [InlineData("fr-FR", "<color=#ffcc00ff>{0}</color>", -5, "<color=#ffcc00ff>-5</color>")]
    [InlineData("en-US", "", 5, "")]
    [InlineData("en-US", "{0,8}|", 42, "      42|")]
    public void FormatsTheNumberInTheDeviceCulture(string culture, string format, int value, string expected)
    {
        using var host = new HeadlessHost();
        // The current culture outlives this test if left changed, and other tests here compare
        // against it, so it is restored in the finally block even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var text = UiKit.Element<RichInterfaceTextWithCountUpInt>(UiKit.Canvas(), new Vector2(300, 60));
            text.ChangeValue(format, value);
            // N0 groups digits as the culture does, with dots for de-DE and commas for en-US. An
            // empty format gives an empty text, and "{0,8}|" pads 42 to eight places with six
            // spaces.
            Assert.Equal(expected, text.text);
        }
        finally { CultureInfo.CurrentCulture = saved; }
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("{1}")]
    [InlineData("{0} of {1}")]
    [InlineData("{0")]
    public void AFormatThatCannotTakeOneNumberIsRefusedAndNothingChanges(string format)
    {
        using var host = new HeadlessHost();
        var text = UiKit.Element<TextWithCountUpInt>(UiKit.Canvas(), new Vector2(300, 60));
        text.ChangeValue("{0}", 3);

        // "{1}" asks for an argument that isn't there and "{0" is never closed. Both are refused
        // by the call itself, before text or value changes and before a count begins.
        Assert.Throws<FormatException>(() => text.CountUpAnimation(format, 10, 1f));
        Assert.Throws<FormatException>(() => text.ChangeValue(format, 10));
        Assert.Throws<ArgumentNullException>(() => text.ChangeValue(null!, 10));

        Assert.Equal("3", text.text);
        Assert.Equal(3, text.value);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFloatCountEndsExactlyOnItsTarget()
    {
        using var host = new HeadlessHost();
        var text = UiKit.Element<TextWithCountUpFloat>(UiKit.Canvas(), new Vector2(300, 60));
        host.Step(5);
        text.ChangeValue("{0:0.00}", 0.1f);

        text.CountUpAnimation("{0:0.00}", 0.7f, 0.5f);
        Assert.Equal(0.1f.ToString("0.00", CultureInfo.CurrentCulture), text.text);
        var values = UiKit.Record(host, () => text.value, () => !text.IsCounting);

        Assert.InRange(values.Count, 29, 31);
        // Compared without tolerance: the last value is the target itself, not a sum of steps
        // close to it.
        Assert.Equal(0.7f, values[^1]);
        Assert.Equal(0.7f.ToString("0.00", CultureInfo.CurrentCulture), text.text);
        // Pairs each value with its successor; equal neighbours are allowed, a drop is not.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First));

        text.GameObject.SetActive(false);
        text.CountUpAnimation("{0:0.00}", 2f, 1f);
        Assert.Equal(2f.ToString("0.00", CultureInfo.CurrentCulture), text.text);
        // As with the int variant, a count on an inactive object shows its target but leaves the
        // value alone.
        Assert.Equal(0.7f, text.value);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFreeCountShowsTheNumbersBetweenTheGivenCountsAndANewOneReplacesIt(bool whole)
    {
        using var host = new HeadlessHost();
        var text = UiKit.Element<TextWithCountUp>(UiKit.Canvas(), new Vector2(300, 60));
        host.Step(5);
        // Chooses between the int and float overloads, so both are held to the same expectations.
        // The format "{0:0}" prints whole numbers for either, which lets int.Parse read them
        // below.
        void Count(float from, float to, float d)
        {
            if (whole) text.CountUpAnimation("{0:0}", (int)from, (int)to, d);
            else text.CountUpAnimation("{0:0}", from, to, d);
        }

        Count(1000, 2000, 1f);
        Assert.Equal("1000", text.text);
        // Leaves the first count halfway, so it is still running when the next one starts.
        host.Step(30);
        Count(0, 10, 0.5f);
        Assert.Equal("0", text.text);
        var shown = UiKit.Record(host, () => text.text, () => !text.IsCounting);

        // If the first count were still writing, numbers between 1000 and 2000 would show up here.
        Assert.All(shown, s => Assert.InRange(int.Parse(s, CultureInfo.CurrentCulture), 0, 10));
        Assert.Equal("10", text.text);
        text.GameObject.SetActive(false);
        Count(3, 4, 1f);
        Assert.Equal("4", text.text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ASceneTextStandsOverItsWorldAnchor()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.GameObject.Tag = "MainCamera";
        cam.orthographicSize = 6.67f;
        var anchor = new GameObject("Block").Transform;
        anchor.Position = new Vector3(2f, 3f, 0f);
        var text = UiKit.Element<RichSceneTextWithCountUpInt>(UiKit.Canvas(), new Vector2(200, 60));
        text.sceneAnchor = anchor;
        text.sceneOffset = new Vector3(0f, 0.5f, 0f);

        host.Step();
        // The expected point is anchor plus offset: 3 + 0.5 = 3.5 in height.
        AssertOver(new Vector3(2f, 3.5f, 0f));
        anchor.Position = new Vector3(-1f, -2f, 0f);
        // Anchor and camera both move, so the text has to work out its place again from the two of
        // them, within a single step.
        cam.Transform.Position = new Vector3(0f, 1f, -10f);
        host.Step();
        AssertOver(new Vector3(-1f, -1.5f, 0f));
        Assert.Empty(host.Errors);

        void AssertOver(Vector3 world)
        {
            var expected = cam.WorldToScreenPoint(world);
            var actual = text.RectTransform.ScreenPosition;
            // The last argument is a tolerance, so the text may be up to 2 units off on each
            // screen axis.
            Assert.Equal(expected.X, actual.X, 2f);
            Assert.Equal(expected.Y, actual.Y, 2f);
        }
    }
}
