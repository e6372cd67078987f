/*
 * Checks a text element that shows an InfiniteFloat inside a caller's format string, either set at
 * once with ChangeValue or counted up over time with CountUpAnimation. Make builds the element
 * with its two style switches and Of turns a double into the number. The tests of the written form
 * run inside InEnglish, so the machine's culture cannot change their separators. The others step
 * the host and follow value, text and IsCounting, and the last one measures allocation.
 */
using System.Globalization;
using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.UI;

public sealed class InfiniteFloatCountUpTests
{
    static InfiniteFloat Of(double d) => InfiniteFloat.FromDouble(d);

    /// <summary>Runs <paramref name="act"/> with the device culture American English (a point and commas).</summary>
    static void InEnglish(Action act)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // The culture is restored even when an assertion throws, or it would leak into later work
        // on the same thread.
        try { act(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    static TextWithCountUpInfiniteFloat Make(bool isFloat, bool isChineseNumerals)
    {
        var text = UiKit.Element<TextWithCountUpInfiniteFloat>(UiKit.Canvas(), new Vector2(300, 60));
        text.isFloat = isFloat;
        text.isChineseNumerals = isChineseNumerals;
        return text;
    }

    // The four forms the element's switches choose, for 500 and 12,345,678. The decimal style ignores
    // decimalCount and minUnitIndex (set here to 2 and 6); the integer style uses them.
    [Theory]
    [InlineData(true, false, "500.0 pt", "12.3M pt")]
    [InlineData(true, true, "500.0 pt", "1234.5万 pt")]
    [InlineData(false, true, "500 pt", "1234.5万 pt")]
    [InlineData(false, false, "500 pt", "12.34M pt")]
    public void TheSwitchesChooseTheForm(bool isFloat, bool isChineseNumerals, string small, string large)
    {
        using var host = new HeadlessHost();
        InEnglish(() =>
        {
            var text = Make(isFloat, isChineseNumerals);
            text.decimalCount = 2;
            text.minUnitIndex = 6;
            host.Step();
            text.ChangeValue("{0} pt", Of(500));
            Assert.Equal(small, text.text);
            // The digits are cut, not rounded: 12.345678M reads 12.34M, and 1234.5678万 reads
            // 1234.5万, where rounding would give 12.35 and 1234.6.
            text.ChangeValue("{0} pt", Of(12_345_678));
            Assert.Equal(large, text.text);
            Assert.Empty(host.Errors);
        });
    }

    /// <summary>
    /// 1234 is written 1.2K, four characters: a width of 7 puts three spaces before it and −6 puts
    /// two after it. Doubled braces print one brace, and a number format such as N0 has no effect.
    /// A null expectation marks a format that must be refused, be it malformed or asking for a
    /// second argument.
    /// </summary>
    [Theory]
    [InlineData("{0}", "1.2K")]
    [InlineData("×{0} coins", "×1.2K coins")]
    [InlineData("{{{0,7}}}", "{   1.2K}")]
    [InlineData("[{0,-6}]", "[1.2K  ]")]
    [InlineData("{0:N0} and {0}", "1.2K and 1.2K")]
    [InlineData("{1}", null)]
    [InlineData("{0", null)]
    [InlineData("0}", null)]
    [InlineData("{0,x}", null)]
    public void TheCallersFormatHoldsTheNumber(string format, string? expected)
    {
        using var host = new HeadlessHost();
        InEnglish(() =>
        {
            var text = Make(true, false);
            host.Step();
            if (expected is null)
            {
                // The format is refused inside ChangeValue, so the exception reaches the caller
                // and not a later frame.
                Assert.Throws<FormatException>(() => text.ChangeValue(format, Of(1234)));
                return;
            }
            text.ChangeValue(format, Of(1234));
            Assert.Equal(expected, text.text);
            Assert.Empty(host.Errors);
        });
    }

    [Fact]
    public void ACountRisesToItsTargetAndANewOneGoesOnFromWhereTheFirstStood()
    {
        using var host = new HeadlessHost();
        var text = Make(true, false);
        // The element's own language decides the final text: a decimal comma, a no-break space and
        // "Bio." for 10^12.
        text.language = InfiniteFloatLanguage.For("de");
        host.Step();
        text.ChangeValue("{0}", InfiniteFloat.Zero);

        text.CountUpAnimation("{0}", Of(2e9), 1f);
        host.Step(30);
        var halfway = text.value;
        // Half of the one second has passed, where an even pace from 0 to 2e9 would stand at 1e9.
        Assert.True(halfway > 0.8e9f && halfway < 1.2e9f, halfway.ToString());
        Assert.True(text.IsCounting);

        text.CountUpAnimation("{0}", Of(1e12), 0.5f);
        var seen = UiKit.Record(host, () => text.value, () => !text.IsCounting);
        // The first sample after the restart is already above halfway, so the second count did not
        // begin again at zero.
        Assert.True(seen[0] > halfway);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].CompareTo(seen[i - 1]) >= 0);
        Assert.Equal(Of(1e12), text.value);
        Assert.Equal("1,0\u00A0Bio.", text.text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void OnAnInactiveElementTheTargetShowsAtOnceAndTheValueStays()
    {
        using var host = new HeadlessHost();
        var text = Make(false, true);
        host.Step();
        text.ChangeValue("{0}", Of(5));
        text.GameObject.SetActive(false);

        text.CountUpAnimation("{0}", Of(123_456_780), 1f);

        // The text and the value part here: the text shows the target, 1.2345678億 cut to 1.2億,
        // while value stays at 5. No frame is stepped in between.
        Assert.Equal("1.2億", text.text);
        Assert.Equal(Of(5), text.value);
        Assert.False(text.IsCounting);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ChangingTheValueStopsTheCount()
    {
        using var host = new HeadlessHost();
        var text = Make(true, false);
        host.Step();
        text.CountUpAnimation("{0}", Of(1e6), 1f);
        host.Step(10);
        text.ChangeValue("{0}", Of(42));
        // Sixty more steps would have carried the one second count to its end at 1e6 if it were
        // still running.
        host.Step(60);
        Assert.Equal(Of(42), text.value);
        Assert.False(text.IsCounting);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ARunningCountAllocatesNothingWhileItsTextStands()
    {
        using var host = new HeadlessHost();
        var texts = new[] { Make(true, false), Make(true, true), Make(false, true), Make(false, false) };
        host.Step(3);
        foreach (var t in texts)
        {
            t.ChangeValue("{0} coins", Of(1e30));
            // Slow enough that the shown digits do not change while measuring.
            t.CountUpAnimation("{0} coins", Of(1.01e30), 1000f);
        }
        // These frames let the counts do their first-time work before the allocation counter is
        // read.
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A count that had stopped would allocate nothing either, so the zero only means something
        // while all four still run.
        Assert.All(texts, t => Assert.True(t.IsCounting));
        Assert.Empty(host.Errors);
    }
}
