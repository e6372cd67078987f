/*
 * Checks how InfiniteFloat becomes text and how text becomes a number again. The rows of the form
 * theories name a text form; Form turns the name into a call, and InCulture sets the thread's
 * culture around it, because calls without a provider take their separators from there. The
 * language test formats through InfiniteFloatLanguage and parses the result again to bound what
 * cut digits may lose. The parsing theories cover accepted and refused text and exponents past the
 * range, and the last test measures heap use when writing into a span.
 */
using System.Globalization;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Utilities;

public sealed class InfiniteFloatTextTests
{
    /// <summary>
    /// The no-break space that several languages put between number and unit. It is a constant so
    /// that it can be joined into attribute arguments, and escaped so that it is not taken for a
    /// plain space.
    /// </summary>
    const string Nbsp = "\u00A0";

    static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");

    static InfiniteFloat N(float value, long index) => InfiniteFloat.CreateInstance(value, index);

    static InfiniteFloat Of(double d) => InfiniteFloat.FromDouble(d);

    /// <summary>Runs <paramref name="act"/> with the device culture set to <paramref name="culture"/>.</summary>
    static T InCulture<T>(CultureInfo culture, Func<T> act)
    {
        // The culture stays set on the thread after the call, so the old one is put back in a
        // finally; a throwing act would otherwise leave later code with foreign separators.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try { return act(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Attribute arguments must be constants, so a row names its call by a string and this switch
    /// makes it. A name without an arm throws, so a mistyped row fails. Separators come from the
    /// current culture, hence the callers wrap this in InCulture.
    /// </summary>
    static string Form(InfiniteFloat n, string form) => form switch
    {
        "ToString" => n.ToString(),
        "ToStringInt" => n.ToStringInt(1, 3),
        "ToString(2,0)" => n.ToString(2, 0),
        "ToString(0,3)" => n.ToString(0, 3),
        "ToString(12,0)" => n.ToString(12, 0),
        "ToStringInt(1,12)" => n.ToStringInt(1, 12),
        "ToStringInt(1,40)" => n.ToStringInt(1, 40),
        "ToString(30,0)" => n.ToString(30, 0),
        "ToString(uint.MaxValue,0)" => n.ToString(uint.MaxValue, 0),
        "k table" => n.ToString(new[] { "", "k" }),
        "Myriad" => n.ToChineseNumerals(),
        "MyriadInt" => n.ToChineseNumeralsInt(),
        "short myriad" => n.ToChineseNumerals(new[] { "", "万", "億" }, "億"),
        "{0}" => string.Format(CultureInfo.CurrentCulture, "{0}", n),
        "{0:I}" => string.Format(CultureInfo.CurrentCulture, "{0:I}", n),
        "{0:G2}" => string.Format(CultureInfo.CurrentCulture, "{0:G2}", n),
        "{0:M}" => string.Format(CultureInfo.CurrentCulture, "{0:M}", n),
        "{0:MI}" => string.Format(CultureInfo.CurrentCulture, "{0:MI}", n),
        _ => throw new ArgumentException(form),
    };

    // Value as double (or mantissa and exponent), form → text, with a point and commas.
    [Theory]
    [InlineData(1234d, "ToString", "1.2K")]
    [InlineData(999_999d, "ToString", "999.9K")]
    [InlineData(123_456_789d, "ToString", "123.4M")]
    [InlineData(500d, "ToString", "500.0")]
    [InlineData(500d, "ToStringInt", "500")]
    [InlineData(0d, "ToString", "0.0")]
    [InlineData(0d, "ToStringInt", "0")]
    [InlineData(1.5e18, "ToString", "1.5e18")]
    [InlineData(1e53, "ToString", "1.0e53")]
    [InlineData(0.05, "ToString", "5.00e-2")]
    [InlineData(0.05, "ToStringInt", "0")]
    // Below the units the integer style cuts to one decimal, then shows none: 1233.9999 and 500.7 round up.
    [InlineData(1233.9999, "ToStringInt(1,12)", "1,234")]
    [InlineData(500.7, "ToStringInt", "501")]
    [InlineData(500.2, "ToStringInt", "500")]
    [InlineData(123_456_789d, "ToStringInt(1,12)", "123,456,800")]
    [InlineData(500d, "ToString(2,0)", "500.00")]
    [InlineData(1234d, "ToString(0,3)", "1K")]
    [InlineData(1.5, "ToString(12,0)", "1.500000000000")]
    [InlineData(1.1, "ToString(30,0)", "1.100000000000000000000000000000")]
    [InlineData(1e30, "ToStringInt(1,40)", "1.0e30")]
    [InlineData(1e27, "ToStringInt(1,40)", "1,000,000,000,000,000,000,000,000,000")]
    [InlineData(1.5e6, "k table", "1.5e6")]
    [InlineData(1500d, "k table", "1.5k")]
    [InlineData(1234d, "{0}", "1.2K")]
    [InlineData(500d, "{0:I}", "500")]
    [InlineData(1234d, "{0:G2}", "1.23K")]
    // Negative numbers mirror the positive ones: cut toward zero, never to a larger size.
    [InlineData(-999_999d, "ToString", "-999.9K")]
    [InlineData(-1234d, "ToString", "-1.2K")]
    [InlineData(-0.05, "ToString", "-5.00e-2")]
    [InlineData(-1.5e18, "ToString", "-1.5e18")]
    // Myriad units.
    [InlineData(12_345_678d, "Myriad", "1234.5万")]
    [InlineData(123_456_780d, "Myriad", "1.2億")]
    [InlineData(1.5e18, "Myriad", "150.0京")]
    [InlineData(5000d, "Myriad", "5000.0")]
    [InlineData(5000d, "MyriadInt", "5000")]
    [InlineData(500d, "Myriad", "500.0")]
    [InlineData(500d, "MyriadInt", "500")]
    [InlineData(1e48, "Myriad", "1.0極")]
    [InlineData(1e53, "Myriad", "1.00極+2")]
    [InlineData(1e52, "Myriad", "1.00極+1")]
    [InlineData(12_345_678d, "MyriadInt", "1234.5万")]
    [InlineData(0.05, "MyriadInt", "0")]
    // Below 1 the myriad text is scientific, as the Western one, not "5.0極+-2".
    [InlineData(0.05, "Myriad", "5.00e-2")]
    [InlineData(-12_345_678d, "Myriad", "-1234.5万")]
    // A shorter table ends its own count: 10^12 is one digit beyond what 億 counts with four places.
    [InlineData(1e12, "short myriad", "1.00億+1")]
    [InlineData(12_345_678d, "{0:M}", "1234.5万")]
    [InlineData(5000d, "{0:MI}", "5000")]
    public void TextForms(double number, string form, string expected)
    {
        // Digits are cut, so 999,999 gives 999.9K and not 1.0M. The number after a last myriad
        // unit counts on from that unit's fourth digit: 極 is 10^48 and reaches 10^51, so 1e53 is
        // 1.00極+2; with 億 (10^8) as the last unit the count starts at 10^11, and 10^12 gives +1.
        Assert.Equal(expected, InCulture(English, () => Form(Of(number), form)));
    }

    /// <summary>
    /// These rows need the exact mantissa and exponent. Negative zero loses its sign with exponent
    /// 5 as with 0, infinity and NaN take neither unit nor decimals, and a request for
    /// uint.MaxValue decimals ends at a fixed number of places.
    /// </summary>
    [Theory]
    [InlineData(1, 48L, "Myriad", "1.0極")]
    [InlineData(1, 53L, "Myriad", "1.00極+2")]
    [InlineData(1.234f, 3L, "ToString", "1.2K")]
    [InlineData(-0f, 5L, "ToString", "0.0")]
    [InlineData(-0f, 0L, "MyriadInt", "0")]
    [InlineData(float.PositiveInfinity, 0L, "ToString", "∞")]
    [InlineData(float.NegativeInfinity, 0L, "Myriad", "-∞")]
    [InlineData(float.NaN, 0L, "ToStringInt", "NaN")]
    [InlineData(1.5f, 0L, "ToString(uint.MaxValue,0)", "1.500000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000")]
    public void PairsAndValuesBeyondTheNumbers(float value, long index, string form, string expected)
    {
        Assert.Equal(expected, InCulture(English, () => Form(N(value, index), form)));
    }

    [Fact]
    public void TheDeviceCultureGivesTheSeparators()
    {
        // The 6 keeps 12,345 written out where the default form would shorten it to thousands, and
        // .678 is cut to one decimal. German groups with a point, French with the narrow no-break
        // space U+202F.
        var big = Of(12_345.678);
        Assert.Equal("12.345,6", InCulture(CultureInfo.GetCultureInfo("de-DE"), () => big.ToString(1, 6)));
        Assert.Equal("12\u202F345,6", InCulture(CultureInfo.GetCultureInfo("fr-FR"), () => big.ToString(1, 6)));
        // Only the separators follow the culture: the unit stays M, while the German language
        // entry writes Mio. for a million.
        Assert.Equal("1,2M", InCulture(CultureInfo.GetCultureInfo("de-DE"), () => Of(1.2e6).ToString()));
        Assert.Throws<FormatException>(() => big.ToString("X", English));
    }

    // Each language's usual text: 1,234,567 · 1.5e9 · 2.5e15 · 500 · 0.05.
    [Theory]
    [InlineData("ja", "123.4万", "15.0億", "2500.0兆", "500.0", "5.00e-2")]
    [InlineData("en", "1.2M", "1.5B", "2.5Q", "500.0", "5.00e-2")]
    [InlineData("zh-CN", "123.4万", "15.0亿", "2500.0兆", "500.0", "5.00e-2")]
    [InlineData("zh-TW", "123.4萬", "15.0億", "2500.0兆", "500.0", "5.00e-2")]
    [InlineData("id", "1,2" + Nbsp + "jt", "1,5" + Nbsp + "M", "2,5e15", "500,0", "5,00e-2")]
    [InlineData("th", "1.2M", "1.5B", "2.5e15", "500.0", "5.00e-2")]
    [InlineData("ko", "123.4만", "15.0억", "2500.0조", "500.0", "5.00e-2")]
    [InlineData("es", "1,2" + Nbsp + "M", "1,5" + Nbsp + "mil" + Nbsp + "M", "2,5e15", "500,0", "5,00e-2")]
    [InlineData("pt", "1,2" + Nbsp + "mi", "1,5" + Nbsp + "bi", "2,5e15", "500,0", "5,00e-2")]
    [InlineData("fr", "1,2" + Nbsp + "M", "1,5" + Nbsp + "Md", "2,5e15", "500,0", "5,00e-2")]
    [InlineData("de", "1,2" + Nbsp + "Mio.", "1,5" + Nbsp + "Mrd.", "2,5e15", "500,0", "5,00e-2")]
    [InlineData("vi", "1,2" + Nbsp + "Tr", "1,5" + Nbsp + "T", "2,5e15", "500,0", "5,00e-2")]
    public void EveryLanguageWritesItsOwnForm(string code, string million, string billion, string quadrillion, string small, string tiny)
    {
        var language = InfiniteFloatLanguage.For(code);
        // For answers English for a code it does not know, so the code is checked first; a missing
        // language would otherwise show only as a puzzling difference in the texts.
        Assert.Equal(code, language.Code);
        // The numbers stand in the order of the parameters. Without a unit for 10^15 a language
        // turns scientific, as 2,5e15 in Spanish, while Korean counts the same number as 2500
        // times 10^12.
        Assert.Equal(new[] { million, billion, quadrillion, small, tiny },
            new[] { 1_234_567d, 1.5e9, 2.5e15, 500d, 0.05 }.Select(d => language.Format(Of(d))).ToArray());
        Assert.Equal("500", language.Format(Of(500.2), isInt: true));
        // What a language writes, it reads back: the shown digits, cut toward zero, never more.
        foreach (var d in new[] { 1_234_567d, 1.5e9, 2.5e15, 500d, 0.05, -98_765.4, 1e53 })
        {
            var text = language.Format(Of(d));
            var back = InfiniteFloat.Parse(text, language);
            double b = back.ToDouble();
            // The sign is compared apart because Abs would hide a lost minus. The upper bound
            // leaves 1e-6 for rounding in the float mantissa, and the lower one allows for the
            // cut: 1,234,567 written as 1.2M comes back as 1,200,000, about 0.972 of the input.
            Assert.True(Math.Sign(b) == Math.Sign(d) && Math.Abs(b) <= Math.Abs(d) * (1 + 1e-6) && Math.Abs(b) >= Math.Abs(d) * 0.95, $"{code}: {text} read as {b}");
        }
    }

    [Fact]
    public void AllTwelveLanguagesAreThereAndOthersAreEnglish()
    {
        Assert.Equal(new[] { "ja", "en", "zh-CN", "zh-TW", "id", "th", "ko", "es", "pt", "fr", "de", "vi" }, InfiniteFloatLanguage.All.Select(l => l.Code));
        // A code need not match exactly: the Hant script leads to zh-TW, an underscore works like
        // a hyphen, and a code with no entry, or null, gets English.
        Assert.Equal("zh-TW", InfiniteFloatLanguage.For("zh-Hant-HK").Code);
        Assert.Equal("de", InfiniteFloatLanguage.For("de_AT").Code);
        Assert.Equal("en", InfiniteFloatLanguage.For("sv-SE").Code);
        Assert.Equal("en", InfiniteFloatLanguage.For(null).Code);
        // Myriad units step by four places, so thirteen entries span 10^0 to 10^48, the size of 極:
        // 48 / 4 + 1 = 13.
        Assert.All(InfiniteFloatLanguage.All.Where(l => l.CountsInMyriads), l => Assert.Equal(13, l.MyriadUnits!.Count));
    }

    // Text, reader (a culture name or "lang:" and a language code) → the number, or null where the text is not one.
    [Theory]
    [InlineData("1.2K", "en-US", 1200d)]
    [InlineData("1.2k", "en-US", 1200d)]
    [InlineData("1,234", "en-US", 1234d)]
    [InlineData("1,234,567.5", "en-US", 1_234_567.5)]
    [InlineData("  42  ", "en-US", 42d)]
    [InlineData("+7", "en-US", 7d)]
    [InlineData("−7", "en-US", -7d)]
    [InlineData(".5", "en-US", 0.5)]
    [InlineData("5.", "en-US", 5d)]
    [InlineData("0.000", "en-US", 0d)]
    [InlineData("5.00e-2", "en-US", 0.05)]
    [InlineData("1.5e18", "en-US", 1.5e18)]
    [InlineData("1.5E+18", "en-US", 1.5e18)]
    [InlineData("-999.9K", "en-US", -999_900d)]
    [InlineData("1234.5万", "en-US", 12_345_000d)]
    [InlineData("1.2億", "en-US", 120_000_000d)]
    [InlineData("1.00極+2", "en-US", 1e53)]
    [InlineData("00012345678901234567890123", "en-US", 1.2345678901234568e22)]
    [InlineData("0.000000000000000000000000000000000000000000000000001", "en-US", 1e-51)]
    [InlineData("1,2 Mrd.", "de-DE", 1.2e9)]
    [InlineData("1.234,5", "de-DE", 1234.5)]
    [InlineData("1,5B", "es-ES", 1.5e9)]
    [InlineData("1,5 B", "lang:es", 1.5e12)]
    [InlineData("1.5B", "lang:en", 1.5e9)]
    [InlineData("12 k", "fr-FR", 12_000d)]
    [InlineData("1 234,5", "fr-FR", 1234.5)]
    [InlineData("1\u202F234,5", "fr-FR", 1234.5)]
    [InlineData("3,5 mil M", "lang:es", 3.5e9)]
    [InlineData("2억", "lang:ko", 2e8)]
    [InlineData("7亿", "lang:zh-CN", 7e8)]
    // Not numbers.
    [InlineData("", "en-US", null)]
    [InlineData("   ", "en-US", null)]
    [InlineData("-", "en-US", null)]
    [InlineData("+", "en-US", null)]
    [InlineData("--5", "en-US", null)]
    [InlineData("1.2.3", "en-US", null)]
    [InlineData("1,2", "en-US", null)]
    [InlineData("1,23,456", "en-US", null)]
    [InlineData("1234,567", "en-US", null)]
    [InlineData(",123", "en-US", null)]
    [InlineData("123,", "en-US", null)]
    [InlineData("1 2", "en-US", null)]
    [InlineData("1.2", "de-DE", null)]
    [InlineData("1e", "en-US", null)]
    [InlineData("1e+", "en-US", null)]
    [InlineData("e5", "en-US", null)]
    [InlineData("K", "en-US", null)]
    [InlineData(".", "en-US", null)]
    [InlineData("1.5X", "en-US", null)]
    [InlineData("1.5KK", "en-US", null)]
    [InlineData("1e5K", "en-US", null)]
    [InlineData("1.5極+", "en-US", null)]
    [InlineData("1.5万+2", "en-US", null)]
    [InlineData("0x10", "en-US", null)]
    [InlineData("NaNa", "en-US", null)]
    [InlineData("1\0", "en-US", null)]
    public void ParsingReadsTheTextFormsAndRefusesMalformedText(string text, string reader, double? expected)
    {
        // Cutting the five characters of the prefix leaves the code. The reader decides the value
        // as well as the separators: B reads as 10^9 under the culture es-ES but as 10^12 under
        // lang:es, since a language brings its own units.
        IFormatProvider provider = reader.StartsWith("lang:") ? InfiniteFloatLanguage.For(reader[5..]) : CultureInfo.GetCultureInfo(reader);
        bool ok = InfiniteFloat.TryParse(text, provider, out var n);
        Assert.Equal(expected.HasValue, ok);
        if (expected is not double d)
        {
            // A refused text must leave Zero in the out value, and Parse must throw on the same
            // input, so that both ways in agree on what a number is.
            Assert.Equal(InfiniteFloat.Zero, n);
            Assert.Throws<FormatException>(() => InfiniteFloat.Parse(text, provider));
            return;
        }
        // The tolerance is relative because the mantissa is a float of about seven digits. For an
        // expected 0 it shrinks to 0, so zero has to come back exactly.
        Assert.True(Math.Abs(n.ToDouble() - d) <= Math.Abs(d) * 1e-6, $"{text}: {n.ToDouble()}");
    }

    [Theory]
    [InlineData("∞", "+inf")]
    [InlineData("-∞", "-inf")]
    [InlineData("Infinity", "+inf")]
    [InlineData("NaN", "nan")]
    [InlineData("-0", "0")]
    [InlineData("-0.0e5", "0")]
    [InlineData("1e99999999999999999999999999", "+inf")]
    [InlineData("-1e9223372036854775808", "-inf")]
    [InlineData("1000e9223372036854775806", "+inf")]
    [InlineData("1e-99999999999999999999999999", "0")]
    [InlineData("0e99999999999999999999999999", "0")]
    [InlineData("1.00極+99999999999999999999", "+inf")]
    [InlineData("1e9223372036854775807", "1.0e9223372036854775807")]
    public void ParsingBeyondTheExponentRangeGivesInfinityOrZero(string text, string expected)
    {
        // The exponent is a long, so 9223372036854775807 is the last that fits.
        // 1000e9223372036854775806 passes it only when the three places of 1000 are added, and
        // becomes infinity. A zero mantissa stays zero even with an exponent far beyond the range.
        var n = InfiniteFloat.Parse(text, English);
        string seen = n.IsNaN ? "nan" : n.IsInfinity ? (n.Value > 0 ? "+inf" : "-inf") : n.IsZero ? "0" : n.ToString();
        Assert.Equal(expected, seen);
        // Comparing with zero cannot tell -0 from 0, so the sign bit is read to prove that "-0"
        // was parsed to plain zero.
        Assert.False(n.IsZero && float.IsNegative(n.Value));
    }

    [Fact]
    public void NullTextIsNoNumber()
    {
        // TryParse reports null as false, but Parse throws ArgumentNullException and not the
        // FormatException of malformed text; Assert.Throws accepts only the exact type.
        Assert.False(InfiniteFloat.TryParse((string?)null, out _));
        Assert.Throws<ArgumentNullException>(() => InfiniteFloat.Parse(null!, English));
    }

    [Fact]
    public void TextFormsWrittenIntoASpanAllocateNothing()
    {
        Span<char> buffer = stackalloc char[64];
        var values = new[] { Of(1234), Of(12_345_678), Of(1e53), Of(-0.05), InfiniteFloat.NaN };
        var ko = InfiniteFloatLanguage.For("ko");
        // A first round before the count starts keeps what the first use of this form may set up
        // out of the measurement.
        foreach (var v in values) v.TryFormat(buffer, out _, "M", ko);
        // The counter is per thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        for (int i = 0; i < 100; i++)
            foreach (var v in values)
            {
                Assert.True(v.TryFormat(buffer, out int n, "G", English));
                Assert.True(v.TryFormat(buffer, out int m, "M", ko));
                total += n + m;
            }
        // 100 rounds of five values in two forms make 1000 calls, and the difference must be
        // exactly 0, so even one small object in a single call fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(total > 0);
        // Two characters are too few for the text of 1234. The call answers false and reports 0
        // written, so a caller cannot take a partial text for a result.
        Assert.False(Of(1234).TryFormat(buffer[..2], out int none, "G", English));
        Assert.Equal(0, none);
    }
}
