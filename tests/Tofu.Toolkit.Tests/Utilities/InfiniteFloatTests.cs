/*
 * Checks InfiniteFloat, a number held as a float mantissa (Value) and a power of ten in a long
 * (Index), through construction, arithmetic, comparison, functions, conversion and storage. N
 * builds a number from such a pair and AssertPair compares both held fields. Two tables hold
 * delegates instead of finished numbers, so each calculation runs inside its test. For the results
 * that are not finite this lets WarningsOf catch what is logged while they are made.
 */
using System.Globalization;
using System.Runtime.Serialization;
using System.Text.Json;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Utilities;

public sealed class InfiniteFloatTests
{
    /// <summary>
    /// The pair need not be in normal form, since CreateInstance brings it there: N(5, -2) is 0.05
    /// and N(500, 0) is 500.
    /// </summary>
    static InfiniteFloat N(float value, long index) => InfiniteFloat.CreateInstance(value, index);

    /// <summary>
    /// The exponent must match exactly and the mantissa to one part in a million. The allowance
    /// scales with the expected value, so an expected 0 permits no difference.
    /// </summary>
    static void AssertPair(float value, long index, InfiniteFloat actual)
    {
        Assert.Equal(index, actual.Index);
        Assert.True(MathF.Abs(actual.Value - value) <= MathF.Abs(value) * 1e-6f, $"mantissa {actual.Value}, expected {value}");
    }

    // Construction and normal form: (how, mantissa, exponent) → held mantissa and exponent.
    [Theory]
    [InlineData("create", 1234f, 0L, 1.234f, 3L)]
    [InlineData("create", 0.5f, 3L, 500f, 0L)]
    [InlineData("create", 0.5f, 0L, 5f, -1L)]
    [InlineData("create", 0f, 7L, 0f, 0L)]
    [InlineData("create", -0f, 0L, 0f, 0L)]
    [InlineData("create", 5f, 2L, 500f, 0L)]
    [InlineData("create", 5000f, -1L, 500f, 0L)]
    [InlineData("create", 0.05f, 0L, 5f, -2L)]
    [InlineData("create", -1234f, 0L, -1.234f, 3L)]
    [InlineData("create", -0.5f, 0L, -5f, -1L)]
    // Folded from an exponent of 1 or 2 the mantissa could keep five digits; it is taken on to the next thousand.
    [InlineData("create", 999000f, -1L, 99.9f, 3L)]
    [InlineData("create", 99900000f, -1L, 9.99f, 6L)]
    [InlineData("create", 3e38f, 2L, 30f, 39L)]
    [InlineData("fold", 5f, 4L, 50f, 3L)]
    [InlineData("fold", 5f, -4L, 5f, -4L)]
    [InlineData("fold", 5f, 5L, 500f, 3L)]
    [InlineData("fold", 1f, 53L, 100f, 51L)]
    [InlineData("fold", 3e38f, 1L, 3f, 39L)]
    public void PairsAreHeldInTheirNormalForm(string how, float value, long index, float heldValue, long heldIndex)
    {
        // Both ways of building must give one form. From 1 upwards the exponent is a multiple of
        // three and the mantissa lies from 1 to below 1000; below 1 the exponent is negative and
        // the mantissa has one digit before the point. So 0.5 with exponent 3 becomes 500 with 0,
        // 1 with 53 becomes 100 with 51, and 0.05 becomes 5 with −2.
        var n = how == "create" ? InfiniteFloat.CreateInstance(value, index) : new InfiniteFloat(value, index);
        AssertPair(heldValue, heldIndex, n);
        // Negative zero would pass AssertPair, because −0 equals 0, so its sign is checked
        // separately.
        Assert.False(float.IsNegative(n.Value) && n.Value == 0f);
    }

    /// <summary>
    /// A float mantissa keeps about seven digits, so 999,999,999,999 is held as 1 with exponent 12,
    /// and ulong.MaxValue, about 1.8446744 × 10^19, as 18.446744 with exponent 18.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0f, 0L)]
    [InlineData(999_999UL, 999.999f, 3L)]
    [InlineData(1_000_000_000UL, 1f, 9L)]
    [InlineData(1_000_000_001UL, 1f, 9L)]
    [InlineData(999_999_999_999UL, 1f, 12L)]
    [InlineData(1_000_000_000_000UL, 1f, 12L)]
    [InlineData(ulong.MaxValue, 18.446744f, 18L)]
    public void UnsignedIntegersAreCutByThousandsOnlyAboveAThousandMillion(ulong value, float heldValue, long heldIndex)
    {
        AssertPair(heldValue, heldIndex, new InfiniteFloat(value));
        // 1,000,000,000 itself is converted whole; one more is divided once (and loses its last digits).
        if (value == 1_000_000_001UL) Assert.Equal(1_000_000_000UL, new InfiniteFloat(value).ToULong());
    }

    [Fact]
    public void ArithmeticMatchesTheNumbersItStandsFor()
    {
        var thousand = N(1, 3);
        AssertPair(1.5f, 3, thousand + N(500, 0));
        // 1000 − 0.5 drops below a thousand, so the exponent must fall back from 3 to 0.
        AssertPair(999.5f, 0, thousand - 0.5f);
        AssertPair(1.05f, 0, N(5, -2) + 1f);
        AssertPair(-999.95f, 0, 0.05f - thousand);
        AssertPair(1f, 9, N(1, 6) * N(1, 3));
        AssertPair(1f, 3, N(1, 6) / N(1, 3));
        AssertPair(2f, -3, 2f / N(1, 3));
        AssertPair(3f, 3, 3f * thousand);
        // 2.5 × 10^106 is held as 25 with exponent 105, the multiple of three below 106.
        AssertPair(25f, 105, N(2.5f, 100) * (double)1e6);
        // 2.5e299 does not fit in a float, so the double operand must keep its own range: 10^600 /
        // 2.5 × 10^299 is 4 × 10^300.
        AssertPair(4f, 300, N(1, 600) / 2.5e299d * 1e0d);
        AssertPair(2f, 600, 1e300d * N(2, 300));
        // A float far beyond the mantissa does not overflow it, and a huge gap adds nothing.
        AssertPair(99.9f, 39, N(999, 0) * 1e38f);
        AssertPair(1f, 0, N(1, 0) + N(1, -60));
        // The distance between these two exponents does not fit in a long; a wrapped difference
        // could make the tiny number look close to the huge one. long.MaxValue − 1 is a multiple
        // of three, so N leaves the pair as it is.
        AssertPair(5f, long.MaxValue - 1, N(5, long.MaxValue - 1) + N(5, long.MinValue + 2));
        AssertPair(-1f, 0, -InfiniteFloat.One);
        // Full cancellation must give the one zero, with exponent 0 and not the 3 of its operands.
        Assert.Equal(InfiniteFloat.Zero, N(5, 3) - N(5, 3));
        var lerped = InfiniteFloat.Lerp(N(1, 3), N(2, 3), 0.25f);
        // A quarter of the way from 1000 to 2000 is 1250.
        AssertPair(1.25f, 3, lerped);
    }

    // Results that leave the finite numbers: the IEEE answer, and a warning where a finite sum turned into one.
    public static TheoryData<string, Func<InfiniteFloat>, string, bool> NotFiniteCases => new()
    {
        { "a / 0", () => N(5, 3) / InfiniteFloat.Zero, "+inf", true },
        { "-a / 0", () => N(-5, 3) / InfiniteFloat.Zero, "-inf", true },
        { "0 / 0", () => InfiniteFloat.Zero / InfiniteFloat.Zero, "nan", true },
        { "a / 0f", () => N(5, 3) / 0f, "+inf", true },
        { "exponent overflow ×", () => N(5, long.MaxValue - 2) * N(5, long.MaxValue - 2), "+inf", true },
        { "exponent overflow × negative", () => N(-5, long.MaxValue - 2) * N(5, 9), "-inf", true },
        { "exponent overflow /", () => N(5, long.MaxValue - 2) / N(5, -9), "+inf", true },
        { "exponent underflow ×", () => N(5, long.MinValue + 2) * N(5, long.MinValue + 2), "0", false },
        { "exponent underflow /", () => N(5, long.MinValue + 2) / N(5, 9), "0", false },
        { "normalising past the top", () => N(5000, long.MaxValue), "+inf", true },
        { "float infinity", () => N(float.PositiveInfinity, 7), "+inf", true },
        { "float NaN", () => new InfiniteFloat(float.NaN, 4), "nan", true },
        { "double infinity", () => InfiniteFloat.FromDouble(double.NegativeInfinity), "-inf", true },
        { "inf + 1", () => InfiniteFloat.PositiveInfinity + 1f, "+inf", false },
        { "inf - inf", () => InfiniteFloat.PositiveInfinity - InfiniteFloat.PositiveInfinity, "nan", false },
        { "inf × 0", () => InfiniteFloat.PositiveInfinity * InfiniteFloat.Zero, "nan", false },
        { "inf × -2", () => InfiniteFloat.PositiveInfinity * -2f, "-inf", false },
        { "1 / inf", () => InfiniteFloat.One / InfiniteFloat.NegativeInfinity, "0", false },
        { "nan × 0", () => InfiniteFloat.NaN * 0f, "nan", false },
        { "sqrt(-4)", () => N(-4, 0).Sqrt(), "nan", true },
        { "log(0)", () => InfiniteFloat.Zero.Log(), "-inf", true },
        { "log(-1)", () => N(-1, 0).Log(), "nan", true },
        { "exp(1e30)", () => N(1, 30).Exp(), "+inf", true },
        { "exp(-1e30)", () => N(-1, 30).Exp(), "0", false },
        { "0^-1", () => InfiniteFloat.Zero.Pow(-1), "+inf", true },
        { "(-8)^0.5", () => N(-8, 0).Pow(0.5f), "nan", true },
    };

    /// <summary>The warnings logged on this thread while <paramref name="act"/> runs (other tests log on theirs).</summary>
    static List<string> WarningsOf(Action act)
    {
        var seen = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Listen(LogEntry e)
        {
            // The handler runs on the thread that logs, so comparing thread ids keeps out messages
            // from tests running at the same time.
            if (e.Level == LogLevel.Warning && Environment.CurrentManagedThreadId == thread) seen.Add(e.Message);
        }
        Debug.MessageLogged += Listen;
        // The event is static and outlives the test, so the listener is removed even when the
        // action throws.
        try { act(); }
        finally { Debug.MessageLogged -= Listen; }
        return seen;
    }

    [Theory]
    [MemberData(nameof(NotFiniteCases))]
    public void ResultsBeyondTheNumbersAreInfinityNaNOrZeroAsInIEEEArithmetic(string what, Func<InfiniteFloat> make, string expected, bool warns)
    {
        var r = InfiniteFloat.Zero;
        // The number is made inside the listening action, because the warning comes while it is
        // calculated and not when it is read.
        var warnings = WarningsOf(() => r = make());
        // NaN is asked for first, and an infinity takes its sign from the mantissa. A finite
        // result falls through to text such as 5e3, so a failure shows what came out.
        string seen = r.IsNaN ? "nan" : r.IsInfinity ? (r.Value > 0 ? "+inf" : "-inf") : r.IsZero ? "0" : r.Value + "e" + r.Index;
        Assert.True(expected == seen, $"{what}: {seen}");
        // Infinities, NaN and zero all hold exponent 0: infinity given with exponent 7 loses the
        // 7.
        Assert.Equal(0, r.Index);
        // Underflow to zero is silent, and so is arithmetic on operands that were already infinite
        // or NaN; 5000 / 0 warns, infinity × 0 does not.
        Assert.Equal(warns, warnings.Count > 0);
    }

    [Fact]
    public void NotFiniteResultsWarnWithTheirOwnWords()
    {
        var warnings = WarningsOf(() =>
        {
            _ = N(1, 0) / 0f;
            _ = InfiniteFloat.Zero / 0f;
            _ = InfiniteFloat.FromDouble(double.PositiveInfinity);
            _ = InfiniteFloat.FromDouble(double.NaN);
        });
        // The list is compared whole and in call order, so each of the four lines logs exactly one
        // warning. The wording names the type in which the value arrived.
        Assert.Equal(new[] { "float value is Infinity.", "float value is NaN.", "double value is Infinity.", "double value is NaN." }, warnings);
    }

    // The operators between two big numbers let differing exponents decide whatever the signs; CompareTo is the numeric order.
    [Theory]
    [InlineData(-5f, 3L, 1f, 0L, true, -1)]
    [InlineData(5f, 3L, 1f, 0L, true, 1)]
    [InlineData(1f, 3L, 999f, 0L, true, 1)]
    [InlineData(2f, 3L, 1.5f, 3L, true, 1)]
    [InlineData(-2f, 3L, -1.5f, 3L, false, -1)]
    [InlineData(5f, -2L, 1f, 0L, false, -1)]
    [InlineData(-5f, -2L, -1f, 0L, false, 1)]
    [InlineData(0f, 0L, 5f, -2L, true, -1)]
    [InlineData(7f, 9L, 7f, 9L, false, 0)]
    public void BigNumbersCompareByExponentFirstWhileCompareToIsNumeric(float av, long ai, float bv, long bi, bool greater, int order)
    {
        var a = N(av, ai);
        var b = N(bv, bi);
        // −5000 has exponent 3 and 1 has 0, so the operator calls −5000 the greater while
        // CompareTo puts it below. In the same way 0, with exponent 0, is greater than 0.05, with
        // −2. At equal exponents the mantissas decide, as for −2000 and −1500, and both orders
        // agree. Code that sorts mixed signs or small fractions needs CompareTo.
        Assert.Equal(greater, a > b);
        Assert.Equal(greater, b < a);
        Assert.Equal(!greater, a <= b);
        Assert.Equal(order, Math.Sign(a.CompareTo(b)));
        // Swapping the operands must flip the sign, which sorting relies on.
        Assert.Equal(-order, Math.Sign(b.CompareTo(a)));
        Assert.Equal(order == 0, a == b);
    }

    // With a float the comparison is exact, tiny and huge exponents included.
    [Theory]
    [InlineData(5f, -50L, 0f, 1)]
    [InlineData(-5f, -50L, 0f, -1)]
    [InlineData(1f, -50L, 1f, -1)]
    [InlineData(1f, 60L, 1e38f, 1)]
    [InlineData(-1f, 60L, -1e38f, -1)]
    [InlineData(1.5f, 3L, 1500f, 0)]
    [InlineData(-5f, 3L, 1f, -1)]
    public void ComparisonsWithAFloatAreExact(float av, long ai, float f, int order)
    {
        // 5 × 10^−50 would become 0 as a float, so a comparison that first converted the number to
        // float would miss that it is above 0.
        var a = N(av, ai);
        Assert.Equal(order > 0, a > f);
        Assert.Equal(order >= 0, a >= f);
        Assert.Equal(order < 0, a < f);
        Assert.Equal(order <= 0, a <= f);
        // The float also stands on the left, which uses separate operators; the expected order is
        // then reversed.
        Assert.Equal(order < 0, f > a);
        Assert.Equal(order <= 0, f >= a);
    }

    [Fact]
    public void NaNIsUnorderedInTheOperatorsAndFirstInSorting()
    {
        var nan = InfiniteFloat.NaN;
        var other = InfiniteFloat.NaN;
        // NaN makes each ordering operator and == false, even against another NaN. The second
        // variable avoids comparing a variable with itself, which the compiler warns about.
        Assert.False(nan > 1f || nan < 1f || nan >= 1f || nan <= 1f || nan == other);
        Assert.False(nan > InfiniteFloat.One || nan < InfiniteFloat.One || nan >= InfiniteFloat.One);
        Assert.True(nan != other);
        // Equals differs from == here: it takes two NaNs as equal, so lookups and the array
        // comparison below can match them.
        Assert.True(nan.Equals(InfiniteFloat.NaN));
        Assert.True(InfiniteFloat.PositiveInfinity > N(1, 900));
        Assert.True(InfiniteFloat.NegativeInfinity < N(-1, 900));

        var sorted = new[] { N(1, 3), InfiniteFloat.NaN, N(-5, 3), InfiniteFloat.PositiveInfinity, N(5, -2), InfiniteFloat.Zero, InfiniteFloat.NegativeInfinity, N(-5, -2) };
        // Array.Sort goes through CompareTo, so −5000 comes before −0.05 and zero before 0.05,
        // which the operators would not give.
        Array.Sort(sorted);
        Assert.Equal(new[] { InfiniteFloat.NaN, InfiniteFloat.NegativeInfinity, N(-5, 3), N(-5, -2), InfiniteFloat.Zero, N(5, -2), N(1, 3), InfiniteFloat.PositiveInfinity }, sorted);
        Assert.Equal(N(1, 3), InfiniteFloat.Max(N(-5, 3), N(1, 3)));
        Assert.Equal(N(-5, 3), InfiniteFloat.Min(N(-5, 3), N(1, 3)));
        // Numbers that are equal must share a hash code; −0 with exponent 4 is brought to plain
        // zero on construction.
        Assert.Equal(InfiniteFloat.Zero.GetHashCode(), N(-0f, 4).GetHashCode());
    }

    /// <summary>
    /// Each row gives a label, the calculation and the expected double. The square roots of 1000,
    /// 0.5 and 0.001 start from odd exponents, which do not halve to whole ones. The floor of −5 ×
    /// 10^−50 is −1 however close to 0 it lies, and 170! is near the top of the double range.
    /// </summary>
    public static TheoryData<string, Func<InfiniteFloat>, double> FunctionCases => new()
    {
        { "sqrt 1000", () => N(1, 3).Sqrt(), 31.6227766 },
        { "sqrt 0.5", () => N(5, -1).Sqrt(), 0.70710678 },
        { "sqrt 1e-3", () => N(1, -3).Sqrt(), 0.0316227766 },
        { "sqrt 4e6", () => N(4, 6).Sqrt(), 2000 },
        { "2^10", () => N(2, 0).Pow(10), 1024 },
        { "2^-2", () => N(2, 0).Pow(-2), 0.25 },
        { "x^0", () => N(7, 300).Pow(0), 1 },
        { "(-2)^3", () => N(-2, 0).Pow(3), -8 },
        { "(-2)^3f", () => N(-2, 0).Pow(3f), -8 },
        { "1000^0.5", () => N(1, 3).Pow(0.5f), 31.6227766 },
        { "exp 1", () => InfiniteFloat.One.Exp(), Math.E },
        { "exp 0", () => InfiniteFloat.Zero.Exp(), 1 },
        { "exp -2", () => N(-2, 0).Exp(), Math.Exp(-2) },
        { "exp 100", () => N(1, 2).Exp(), Math.Exp(100) },
        { "log e", () => InfiniteFloat.FromDouble(Math.E).Log(), 1 },
        { "log 0.001", () => N(1, -3).Log(), Math.Log(0.001) },
        { "log 1e300", () => N(1, 300).Log(), 300 * Math.Log(10) },
        { "0!", () => InfiniteFloat.Factorial(0), 1 },
        { "10!", () => InfiniteFloat.Factorial(10), 3628800 },
        { "170!", () => InfiniteFloat.Factorial(170), 7.257415615307994e306 },
        { "floor 1234.5", () => InfiniteFloat.FromDouble(1234.5).Floor(), 1234 },
        { "floor -1.5", () => N(-1.5f, 0).Floor(), -2 },
        { "floor 0.05", () => N(5, -2).Floor(), 0 },
        { "floor -5e-50", () => N(-5, -50).Floor(), -1 },
    };

    [Theory]
    [MemberData(nameof(FunctionCases))]
    public void FunctionsAgreeWithDoubleArithmetic(string what, Func<InfiniteFloat> make, double expected)
    {
        double seen = make().ToDouble();
        // The allowance is two parts in a million of the expected value, so the floor of 0.05 must
        // be exactly 0.
        Assert.True(Math.Abs(seen - expected) <= Math.Abs(expected) * 2e-6, $"{what}: {seen}, expected {expected}");
    }

    [Fact]
    public void LargeFactorialsAndPowersFinishAndStayInRange()
    {
        var big = InfiniteFloat.Factorial(1_000_000);
        // 1,000,000! has 5,565,709 digits: log10 = 5565708.917…
        Assert.Equal(5_565_708.917, big.Index + Math.Log10(big.Value), 0.01);
        // 2^(2^31 − 1) has 646,456,993 digits; its inverse is as far below 1.
        var power = N(2, 0).Pow(int.MaxValue);
        Assert.Equal(646_456_992.945, power.Index + Math.Log10(power.Value), 0.01);
        // int.MinValue has no positive counterpart in an int, so a power that simply negated its
        // exponent would overflow here.
        var inverse = N(2, 0).Pow(int.MinValue);
        Assert.Equal(-646_456_993.246, inverse.Index + Math.Log10(inverse.Value), 0.01);
        // A negative base keeps its sign for an odd exponent, 65, and loses it for an even one,
        // 66.
        Assert.True(N(-2, 0).Pow(65) < 0f && N(-2, 0).Pow(66) > 0f);
        // 3e9 is beyond the int range and even, so the result is positive. With −3e9 the result is
        // far below 1 but must still count as finite.
        Assert.True(N(-2, 0).Pow(65f) < 0f && N(-2, 0).Pow(3e9f) > 0f && N(-2, 0).Pow(-3e9f).IsFinite);
        // 2^65 is about 3.7 × 10^19, so an allowance of 10^14 is roughly three parts in a million.
        Assert.Equal(Math.Pow(2, 65), N(2, 0).Pow(65).ToDouble(), 1e14);
    }

    // Conversions hold at the ends of their range; NaN gives 0.
    [Theory]
    [InlineData(1.5f, 3L, 1500, 1500UL, 1500f)]
    [InlineData(-1.5f, 3L, -1500, 0UL, -1500f)]
    [InlineData(1f, 12L, int.MaxValue, 1_000_000_000_000UL, 1e12f)]
    [InlineData(-1f, 12L, int.MinValue, 0UL, -1e12f)]
    [InlineData(1f, 19L, int.MaxValue, 10_000_000_000_000_000_000UL, 1e19f)]
    [InlineData(1f, 20L, int.MaxValue, ulong.MaxValue, 1e20f)]
    [InlineData(1f, 1_000_000_000_000_000L, int.MaxValue, ulong.MaxValue, float.PositiveInfinity)]
    [InlineData(5f, -2L, 0, 0UL, 0.05f)]
    [InlineData(5f, -60L, 0, 0UL, 0f)]
    [InlineData(float.PositiveInfinity, 0L, int.MaxValue, ulong.MaxValue, float.PositiveInfinity)]
    [InlineData(float.NaN, 0L, 0, 0UL, float.NaN)]
    public void ConversionsSaturate(float value, long index, int floorToInt, ulong toULong, float toFloat)
    {
        var n = N(value, index);
        // 10^12 is too big for an int and gives int.MaxValue, −10^12 gives int.MinValue, and 0.05
        // is floored to 0.
        Assert.Equal(floorToInt, n.FloorToInt());
        // There is nothing below 0 to return, so −1500 gives 0. 10^19 still fits, while 10^20
        // stops at ulong.MaxValue.
        Assert.Equal(toULong, n.ToULong());
        // A float has its own infinity, so a huge exponent gives that instead of a largest value,
        // and 5 × 10^−60 gives 0.
        Assert.Equal(toFloat, n.ToFloat(), 5);
    }

    [Fact]
    public void ResetAndTheStoredFormsKeepTheTwoFields()
    {
        var n = N(1.25f, 6);
        // Reset changes the struct in place, so it has to be called on a variable and not on a
        // copy.
        n.Reset();
        Assert.Equal(InfiniteFloat.Zero, n);
        Assert.Equal((0f, 0L), (n.Value, n.Index));

        var value = N(-1.25f, 60);
        var json = JsonSerializer.Serialize(value, JsonHelper.Options);
        // The exact text is pinned, since saved data depends on the lower-case names and on the
        // pair being written as held.
        Assert.Equal("{\"value\":-1.25,\"index\":60}", json);
        var back = JsonSerializer.Deserialize<InfiniteFloat>(json, JsonHelper.Options);
        Assert.Equal((value.Value, value.Index), (back.Value, back.Index));
        // A stored pair out of normal form is read as the number it stands for.
        var loose = JsonSerializer.Deserialize<InfiniteFloat>("{\"value\":5000,\"index\":1}", JsonHelper.Options);
        // 5000 with exponent 1 is 50,000, which is held as 50 with exponent 3, so reading must
        // normalise as construction does.
        AssertPair(50f, 3, loose);

        var serializer = new DataContractSerializer(typeof(InfiniteFloat));
        using var stream = new MemoryStream();
        serializer.WriteObject(stream, value);
        var xml = System.Text.Encoding.UTF8.GetString(stream.ToArray());
        // By default DataContractSerializer orders members by name, which would put index first;
        // this check pins value before index, the order the hand-written XML below also uses.
        Assert.Contains("<value>-1.25</value><index>60</index>", xml);
        // Writing left the stream at its end, so it is rewound before reading.
        stream.Position = 0;
        var read = (InfiniteFloat)serializer.ReadObject(stream)!;
        Assert.Equal((value.Value, value.Index), (read.Value, read.Index));
        // The root element carries no namespace, so this also pins the contract's name and its
        // lack of a namespace; with others the serializer would refuse the element.
        using var looseXml = new MemoryStream(System.Text.Encoding.UTF8.GetBytes("<InfiniteFloat><value>5000</value><index>1</index></InfiniteFloat>"));
        AssertPair(50f, 3, (InfiniteFloat)serializer.ReadObject(looseXml)!);
    }
}
