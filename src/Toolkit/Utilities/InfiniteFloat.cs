using System.Runtime.Serialization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// A number far beyond the range of a float: a single-precision mantissa times ten to a 64-bit
/// exponent, kept so that the exponent moves in thousands for large values (1.234 at 3 is 1234)
/// and in plain scientific steps below 1 (5 at −2 is 0.05). Precision is the mantissa's, about
/// seven digits. Infinities and NaN are values of their own (exponent 0), as in IEEE arithmetic;
/// zero has one form, without a sign.
/// </summary>
[Serializable]
[DataContract(Name = "InfiniteFloat", Namespace = "")]
[JsonConverter(typeof(InfiniteFloatJsonConverter))]
public partial struct InfiniteFloat : IEquatable<InfiniteFloat>, IComparable<InfiniteFloat>, IComparable
{
    [DataMember(Name = "value", Order = 0)]
    float value;

    [DataMember(Name = "index", Order = 1)]
    long index;

    const float Thousandth = 0.001f;
    const float Tenth = 0.1f;
    const string FloatInfinityWarning = "float value is Infinity.";
    const string FloatNaNWarning = "float value is NaN.";
    const string DoubleInfinityWarning = "double value is Infinity.";
    const string DoubleNaNWarning = "double value is NaN.";
    // Beyond this a float mantissa could overflow when it is folded (× 100) or multiplied.
    const float FoldSafe = 1e35f;
    const double Ln10 = 2.302585092994046;
    const double Log10E = 0.4342944819032518;

    // 10^n in single precision, for n from MinPow10 to MaxPow10 (nearest float; 0 and ∞ beyond).
    const int MinPow10 = -45, MaxPow10 = 38;
    static readonly float[] Pow10Table = MakePow10Table();

    /// <summary>The mantissa.</summary>
    public readonly float Value => value;
    /// <summary>The decimal exponent: the number is <see cref="Value"/> × 10^<see cref="Index"/>.</summary>
    public readonly long Index => index;

    public static InfiniteFloat Zero => default;
    public static InfiniteFloat One => new() { value = 1f };
    public static InfiniteFloat PositiveInfinity => new() { value = float.PositiveInfinity };
    public static InfiniteFloat NegativeInfinity => new() { value = float.NegativeInfinity };
    public static InfiniteFloat NaN => new() { value = float.NaN };

    public readonly bool IsFinite => float.IsFinite(value);
    public readonly bool IsNaN => float.IsNaN(value);
    public readonly bool IsInfinity => float.IsInfinity(value);
    public readonly bool IsZero => value == 0f;

    /// <summary>
    /// <paramref name="value"/> × 10^<paramref name="index"/>. The exponent is first folded to a
    /// multiple of 3 toward zero (5 at 4 becomes 50 at 3, 5 at −4 becomes 0.5 at −3), then the pair
    /// is normalised.
    /// </summary>
    public InfiniteFloat(float value, long index)
    {
        if (float.IsFinite(value) && value != 0f)
        {
            int r = (int)(index % 3);
            if (r != 0)
            {
                if (MathF.Abs(value) >= FoldSafe) Reduce(ref value, ref index);
                else
                {
                    value *= Pow10(r);
                    index -= r;
                }
            }
        }
        this.value = value;
        this.index = index;
        ToShorten(ref this.value, ref this.index);
    }

    /// <summary>
    /// An unsigned integer: above 1,000,000,000 it is cut by thousands (integer division) until at
    /// most 999,999,999 remains, then converted.
    /// </summary>
    public InfiniteFloat(ulong value)
    {
        long e = 0;
        if (value > 1_000_000_000UL)
        {
            ulong before;
            do
            {
                before = value;
                value /= 1000UL;
                e += 3;
            } while (before > 999_999_999_999UL);
        }
        this.value = (float)(double)value;
        index = e;
        ToShorten(ref this.value, ref index);
    }

    /// <summary>Normalises the pair as it is (no folding first).</summary>
    public static InfiniteFloat CreateInstance(float value, long index)
    {
        ToShorten(ref value, ref index);
        return new InfiniteFloat { value = value, index = index };
    }

    /// <summary>A double, split into mantissa and exponent first so that nothing beyond the float range is lost.</summary>
    public static InfiniteFloat FromDouble(double value)
    {
        long e = 0;
        ToShorten(ref value, ref e);
        if (!double.IsFinite(value)) return new InfiniteFloat { value = (float)value };
        return CreateInstance((float)value, e);
    }

    // A stored pair may come from an older or hand-written file: it is read as the number it stands for.
    [OnDeserialized]
    void OnDeserialized(StreamingContext context) => this = new InfiniteFloat(value, index);

    /// <summary>Sets the value to zero in place.</summary>
    public void Reset()
    {
        value = 0f;
        index = 0;
    }

    // ------------------------------------------------------------------ normalisation

    /// <summary>
    /// Brings a pair into its normal form: exponents above 0 are multiples of 3 with
    /// 1 ≤ |mantissa| &lt; 1000; exponent 0 holds 1 ≤ |mantissa| &lt; 1000; exponents below 0 hold
    /// 1 ≤ |mantissa| &lt; 10. Zero is (0, 0). An infinite or NaN mantissa is kept, with exponent 0,
    /// after a warning; an exponent beyond the 64-bit range is infinity above and zero below.
    /// </summary>
    public static void ToShorten(ref float value, ref long index) => Normalise(ref value, ref index, warn: true);

    static void Normalise(ref float value, ref long index, bool warn)
    {
        if (!float.IsFinite(value))
        {
            if (warn) Debug.LogWarning(float.IsNaN(value) ? FloatNaNWarning : FloatInfinityWarning);
            index = 0;
            return;
        }
        if (value == 0f)
        {
            // One zero: a negative zero would show as "-0.0".
            value = 0f;
            index = 0;
            return;
        }
        if (MathF.Abs(value) >= FoldSafe) Reduce(ref value, ref index);
        Fold(ref value, ref index);
        bool positive = value > 0f;
        float a = positive ? value : -value;
        while (a >= 1000f)
        {
            if (index > long.MaxValue - 3) { Overflow(ref value, ref index, positive, warn); return; }
            a *= Thousandth;
            index += 3;
        }
        while (a >= 10f && index < 0)
        {
            a *= Tenth;
            index += 1;
        }
        while (a < 1f && index > 0)
        {
            a *= 1000f;
            index -= 3;
        }
        while (a < 1f && index <= 0)
        {
            if (index == long.MinValue) { value = 0f; index = 0; return; }
            a *= 10f;
            index -= 1;
        }
        value = positive ? a : -a;
        Fold(ref value, ref index);
        // A fold from an exponent of 1 or 2 can leave up to five digits; one more step by a
        // thousand keeps one form per number, which the comparisons and texts rely on.
        if (MathF.Abs(value) >= 1000f)
        {
            if (index > long.MaxValue - 3) { Overflow(ref value, ref index, positive, warn); return; }
            value *= Thousandth;
            index += 3;
        }
    }

    static void Fold(ref float value, ref long index)
    {
        if (index < 1) return;
        int r = (int)(index % 3);
        if (r == 0) return;
        value *= Pow10(r);
        index -= r;
    }

    // Takes a huge mantissa down by thousands before anything multiplies it.
    static void Reduce(ref float value, ref long index)
    {
        while (MathF.Abs(value) >= FoldSafe && index <= long.MaxValue - 3)
        {
            value *= Thousandth;
            index += 3;
        }
    }

    static void Overflow(ref float value, ref long index, bool positive, bool warn)
    {
        if (warn) Debug.LogWarning(FloatInfinityWarning);
        value = positive ? float.PositiveInfinity : float.NegativeInfinity;
        index = 0;
    }

    /// <summary>
    /// Splits a double into a mantissa and exponent (added to <paramref name="index"/>): below 1000
    /// and at least 1 in size, without folding to thousands. Infinity and NaN give a warning and
    /// are kept.
    /// </summary>
    public static void ToShorten(ref double value, ref long index)
    {
        if (double.IsNaN(value)) { Debug.LogWarning(DoubleNaNWarning); return; }
        if (double.IsInfinity(value)) { Debug.LogWarning(DoubleInfinityWarning); return; }
        if (value == 0d) { value = 0d; return; }
        bool positive = value > 0d;
        double a = positive ? value : -value;
        // Whole powers first, so a double of 1e300 or 1e-300 takes a few steps, not hundreds.
        if (a >= 1e3 || a < 1d)
        {
            int k = (int)Math.Floor(Math.Log10(a));
            if (k >= 3) k -= k % 3;
            a /= Math.Pow(10d, k);
            if (double.IsInfinity(a)) { a = positive ? value : -value; k = 0; }
            index += k;
        }
        while (a >= 1000d) { a *= 0.001; index += 3; }
        while (a < 1d) { a *= 10d; index -= 1; }
        value = positive ? a : -a;
    }

    /// <summary>10^n in single precision: 0 below the float range, ∞ above it.</summary>
    static float Pow10(long n)
    {
        if (n < MinPow10) return 0f;
        if (n > MaxPow10) return float.PositiveInfinity;
        return Pow10Table[n - MinPow10];
    }

    static float[] MakePow10Table()
    {
        var t = new float[MaxPow10 - MinPow10 + 1];
        for (int n = MinPow10; n <= MaxPow10; n++) t[n - MinPow10] = (float)Math.Pow(10d, n);
        return t;
    }

    /// <summary>A double mantissa times 10^<paramref name="e"/>, normalised; used where a float product could overflow.</summary>
    static InfiniteFloat Make(double m, long e)
    {
        if (!double.IsFinite(m)) return CreateInstance((float)m, 0);
        if (m == 0d) return Zero;
        while (Math.Abs(m) >= 1e30)
        {
            if (e > long.MaxValue - 3) return CreateInstance(m > 0 ? float.PositiveInfinity : float.NegativeInfinity, 0);
            m *= 1e-3;
            e += 3;
        }
        while (Math.Abs(m) < 1e-30)
        {
            if (e < long.MinValue + 3) return Zero;
            m *= 1e3;
            e -= 3;
        }
        return CreateInstance((float)m, e);
    }

    /// <summary>10^<paramref name="log10"/> as a big number; ∞ or 0 beyond the exponent range.</summary>
    static InfiniteFloat FromLog10(double log10, bool negative)
    {
        if (double.IsNaN(log10)) return CreateInstance(float.NaN, 0);
        if (log10 >= 9.2e18) return CreateInstance(negative ? float.NegativeInfinity : float.PositiveInfinity, 0);
        if (log10 <= -9.2e18) return Zero;
        double e = Math.Floor(log10);
        double m = Math.Pow(10d, log10 - e);
        return Make(negative ? -m : m, (long)e);
    }

    // ------------------------------------------------------------------ arithmetic

    public static InfiniteFloat operator +(InfiniteFloat a, InfiniteFloat b) => AddSigned(a, b.value, b.index);
    public static InfiniteFloat operator -(InfiniteFloat a, InfiniteFloat b) => AddSigned(a, -b.value, b.index);
    public static InfiniteFloat operator -(InfiniteFloat a) => new() { value = a.value == 0f ? 0f : -a.value, index = a.index };

    static InfiniteFloat AddSigned(InfiniteFloat a, float bValue, long bIndex)
    {
        if (!float.IsFinite(a.value) || !float.IsFinite(bValue)) return Special(a.value + bValue);
        if (bValue == 0f) return CreateInstance(a.value, a.index);
        if (a.value == 0f) return CreateInstance(bValue, bIndex);
        if (bIndex < a.index)
            return CreateInstance(a.value + bValue * Pow10Gap(a.index, bIndex), a.index);
        if (a.index < bIndex)
            return CreateInstance(a.value * Pow10Gap(bIndex, a.index) + bValue, bIndex);
        return CreateInstance(a.value + bValue, a.index);
    }

    // 10^(low − high) for high > low; the gap may exceed the 64-bit range, so it is taken unsigned.
    static float Pow10Gap(long high, long low)
    {
        ulong gap = unchecked((ulong)(high - low));
        return gap > 60 ? 0f : Pow10(-(long)gap);
    }

    public static InfiniteFloat operator *(InfiniteFloat a, InfiniteFloat b)
    {
        double m = (double)a.value * b.value;
        if (!a.IsFinite || !b.IsFinite) return Special((float)m);
        if (m == 0d) return Zero;
        return ScaleExponent(m, a.index, b.index, add: true);
    }

    public static InfiniteFloat operator /(InfiniteFloat a, InfiniteFloat b)
    {
        if (!a.IsFinite || !b.IsFinite || b.value == 0f) return Special(a.value / b.value, warn: a.IsFinite && b.IsFinite);
        double m = (double)a.value / b.value;
        if (m == 0d) return Zero;
        return ScaleExponent(m, a.index, b.index, add: false);
    }

    // m × 10^(x ± y): an exponent beyond the 64-bit range is infinity above and zero below.
    static InfiniteFloat ScaleExponent(double m, long x, long y, bool add)
    {
        long e;
        bool overflow = add ? AddOverflows(x, y, out e) : SubtractOverflows(x, y, out e);
        if (overflow)
        {
            bool up = add ? x > 0 : x > y;
            return up ? CreateInstance(m > 0 ? float.PositiveInfinity : float.NegativeInfinity, 0) : Zero;
        }
        return Make(m, e);
    }

    static bool AddOverflows(long x, long y, out long sum)
    {
        sum = unchecked(x + y);
        return ((x ^ sum) & (y ^ sum)) < 0;
    }

    static bool SubtractOverflows(long x, long y, out long difference)
    {
        difference = unchecked(x - y);
        return ((x ^ y) & (x ^ difference)) < 0;
    }

    // A result that involves an infinity or NaN, or a division by zero: the IEEE answer, exponent 0.
    // Only a division of finite numbers warns: the other cases carry a value that already was not finite.
    static InfiniteFloat Special(float m, bool warn = false)
    {
        if (warn || float.IsFinite(m)) return CreateInstance(m, 0);
        return new InfiniteFloat { value = m };
    }

    // A float operand: its exponent is taken apart first, so a large float times a large mantissa
    // stays finite and a sum never raises a power of ten beyond the float range.
    static InfiniteFloat Of(float f) => CreateInstance(f, 0);

    public static InfiniteFloat operator +(InfiniteFloat a, float f) => a + Of(f);
    public static InfiniteFloat operator +(float f, InfiniteFloat a) => Of(f) + a;
    public static InfiniteFloat operator -(InfiniteFloat a, float f) => a - Of(f);
    public static InfiniteFloat operator -(float f, InfiniteFloat a) => Of(f) - a;
    public static InfiniteFloat operator *(InfiniteFloat a, float f) => a * Of(f);
    public static InfiniteFloat operator *(float f, InfiniteFloat a) => Of(f) * a;
    public static InfiniteFloat operator /(InfiniteFloat a, float f) => a / Of(f);
    public static InfiniteFloat operator /(float f, InfiniteFloat a) => Of(f) / a;

    public static InfiniteFloat operator *(InfiniteFloat a, double d) => a * FromDouble(d);
    public static InfiniteFloat operator *(double d, InfiniteFloat a) => FromDouble(d) * a;
    public static InfiniteFloat operator /(InfiniteFloat a, double d) => a / FromDouble(d);
    public static InfiniteFloat operator /(double d, InfiniteFloat a) => FromDouble(d) / a;

    // ------------------------------------------------------------------ comparisons

    // Between two big numbers the exponents decide when they differ, whatever the signs
    // (so −5000 > 1); only equal exponents compare the mantissas. Infinities and NaN compare as
    // floats do. CompareTo gives the true numeric order.
    public static bool operator >(InfiniteFloat a, InfiniteFloat b) => !a.IsFinite || !b.IsFinite ? a.value > b.value : a.index != b.index ? a.index > b.index : a.value > b.value;
    public static bool operator >=(InfiniteFloat a, InfiniteFloat b) => !a.IsFinite || !b.IsFinite ? a.value >= b.value : a.index != b.index ? a.index > b.index : a.value >= b.value;
    public static bool operator <(InfiniteFloat a, InfiniteFloat b) => !a.IsFinite || !b.IsFinite ? a.value < b.value : a.index != b.index ? a.index < b.index : a.value < b.value;
    public static bool operator <=(InfiniteFloat a, InfiniteFloat b) => !a.IsFinite || !b.IsFinite ? a.value <= b.value : a.index != b.index ? a.index < b.index : a.value <= b.value;

    // With a float the comparison is the exact numeric one; NaN on either side answers false.
    public static bool operator >(InfiniteFloat a, float f) => Ordered(a, f) && CompareToFloat(a, f) > 0;
    public static bool operator >=(InfiniteFloat a, float f) => Ordered(a, f) && CompareToFloat(a, f) >= 0;
    public static bool operator <(InfiniteFloat a, float f) => Ordered(a, f) && CompareToFloat(a, f) < 0;
    public static bool operator <=(InfiniteFloat a, float f) => Ordered(a, f) && CompareToFloat(a, f) <= 0;
    public static bool operator >(float f, InfiniteFloat a) => a < f;
    public static bool operator >=(float f, InfiniteFloat a) => a <= f;
    public static bool operator <(float f, InfiniteFloat a) => a > f;
    public static bool operator <=(float f, InfiniteFloat a) => a >= f;

    /// <summary>Numeric equality; NaN equals nothing, as with floats.</summary>
    public static bool operator ==(InfiniteFloat a, InfiniteFloat b) => !a.IsNaN && !b.IsNaN && Compare(a, b) == 0;
    public static bool operator !=(InfiniteFloat a, InfiniteFloat b) => !(a == b);

    static bool Ordered(InfiniteFloat a, float f) => !a.IsNaN && !float.IsNaN(f);

    // In double precision where the value fits one, so that 1.5 at 3 equals 1500 exactly; beyond,
    // the two are far apart and the big-number order decides.
    static int CompareToFloat(InfiniteFloat a, float f)
    {
        if (a.IsFinite && a.index is > -300 and < 300) return a.ToDouble().CompareTo((double)f);
        return Compare(a, Quiet(f));
    }

    static InfiniteFloat Quiet(float f)
    {
        float v = f;
        long i = 0;
        Normalise(ref v, ref i, warn: false);
        return new InfiniteFloat { value = v, index = i };
    }

    /// <summary>
    /// The numeric order: negative below zero below positive, then by size; infinities at the ends
    /// and NaN below everything (as <see cref="double.CompareTo(double)"/> orders it).
    /// </summary>
    public static int Compare(InfiniteFloat a, InfiniteFloat b)
    {
        // A pair read from storage may not be in normal form; the order needs it.
        Normalise(ref a.value, ref a.index, warn: false);
        Normalise(ref b.value, ref b.index, warn: false);
        if (!a.IsFinite || !b.IsFinite) return a.value.CompareTo(b.value);
        int sa = MathF.Sign(a.value), sb = MathF.Sign(b.value);
        if (sa != sb) return sa.CompareTo(sb);
        if (sa == 0) return 0;
        int bySize = a.index != b.index ? a.index.CompareTo(b.index) : MathF.Abs(a.value).CompareTo(MathF.Abs(b.value));
        return sa > 0 ? bySize : -bySize;
    }

    public readonly int CompareTo(InfiniteFloat other) => Compare(this, other);

    public readonly int CompareTo(object? obj) => obj switch
    {
        null => 1,
        InfiniteFloat other => Compare(this, other),
        _ => throw new ArgumentException("The object is not an InfiniteFloat.", nameof(obj)),
    };

    /// <summary>Equal numbers (and NaN equals NaN, so that the value can be a key).</summary>
    public readonly bool Equals(InfiniteFloat other) => (IsNaN && other.IsNaN) || Compare(this, other) == 0;

    public override readonly bool Equals(object? obj) => obj is InfiniteFloat other && Equals(other);

    public override readonly int GetHashCode()
    {
        float v = value;
        long i = index;
        Normalise(ref v, ref i, warn: false);
        return HashCode.Combine(v, i);
    }

    public static InfiniteFloat Max(InfiniteFloat a, InfiniteFloat b) => a.IsNaN || b.IsNaN ? NaN : Compare(a, b) >= 0 ? a : b;
    public static InfiniteFloat Min(InfiniteFloat a, InfiniteFloat b) => a.IsNaN || b.IsNaN ? NaN : Compare(a, b) <= 0 ? a : b;

    // ------------------------------------------------------------------ functions

    /// <summary>
    /// The value to an integer power; a negative power is 1 over the positive one. Small powers
    /// are products (by squaring); large ones go through the logarithm in double precision, where
    /// a chain of float products would lose every digit.
    /// </summary>
    public readonly InfiniteFloat Pow(int p)
    {
        if (p == 0) return One;
        ulong n = p < 0 ? (ulong)(-(long)p) : (ulong)p;
        if (n > 64 && IsFinite && value != 0f)
            return FromLog10(Log10Of(this) * p, negative: value < 0f && (n & 1UL) != 0);
        var result = One;
        var square = this;
        while (true)
        {
            if ((n & 1UL) != 0) result *= square;
            n >>= 1;
            if (n == 0) break;
            square *= square;
        }
        return p < 0 ? 1f / result : result;
    }

    /// <summary>The value to a real power, e^(ln(x) × p). A negative value has a real power only for whole p.</summary>
    public readonly InfiniteFloat Pow(float p)
    {
        if (float.IsNaN(p) || IsNaN) return p == 0f ? One : NaN;
        if (p == 0f) return One;
        if (value < 0f)
        {
            if (p != MathF.Floor(p))
            {
                Debug.LogWarning(FloatNaNWarning);
                return NaN;
            }
            // Every float from 2^31 up is even, so the power is positive.
            if (MathF.Abs(p) < 2147483648f) return Pow((int)p);
            return FromLog10(Log10Of(this) * p, negative: false);
        }
        if (value == 0f) return p > 0f ? Zero : CreateInstance(float.PositiveInfinity, 0);
        if (IsInfinity) return p > 0f ? PositiveInfinity : Zero;
        return FromLog10(Log10Of(this) * p, negative: false);
    }

    /// <summary>The square root; of a negative value it is NaN.</summary>
    public readonly InfiniteFloat Sqrt()
    {
        if (IsNaN) return this;
        if (value < 0f)
        {
            Debug.LogWarning(FloatNaNWarning);
            return NaN;
        }
        if (IsInfinity || value == 0f) return this;
        if (index % 2 == 0) return CreateInstance(MathF.Sqrt(value), index / 2);
        return CreateInstance(MathF.Sqrt(value), 0) * CreateInstance(3.1622777f, index >> 1);
    }

    /// <summary>e to the power of the value; ∞ or 0 once the result leaves the exponent range.</summary>
    public readonly InfiniteFloat Exp()
    {
        if (IsNaN) return this;
        double x = ToDouble();
        if (double.IsPositiveInfinity(x)) return CreateInstance(float.PositiveInfinity, 0);
        if (double.IsNegativeInfinity(x)) return Zero;
        return FromLog10(x * Log10E, negative: false);
    }

    /// <summary>The natural logarithm: −∞ for zero, NaN for a negative value.</summary>
    public readonly InfiniteFloat Log()
    {
        if (IsNaN) return this;
        if (value < 0f)
        {
            Debug.LogWarning(FloatNaNWarning);
            return NaN;
        }
        if (value == 0f) return CreateInstance(float.NegativeInfinity, 0);
        if (IsInfinity) return this;
        return FromDouble(Log10Of(this) * Ln10);
    }

    static double Log10Of(InfiniteFloat x) => Math.Log10(Math.Abs(x.value)) + x.index;

    /// <summary>i! (1 for 0); exact products up to 1000, Stirling's series beyond.</summary>
    public static InfiniteFloat Factorial(uint i)
    {
        if (i <= 1000)
        {
            // The product in double precision, rounded to the mantissa once at the end.
            double m = 1d;
            long e = 0;
            for (uint k = 2; k <= i; k++)
            {
                m *= k;
                if (m >= 1e100) { m *= 1e-100; e += 100; }
            }
            return Make(m, e);
        }
        double n = i;
        double ln = n * Math.Log(n) - n + 0.5 * Math.Log(2d * Math.PI * n) + 1d / (12d * n) - 1d / (360d * n * n * n);
        return FromLog10(ln * Log10E, negative: false);
    }

    /// <summary>Rounded down to a whole number (values from a million up have no fraction a float can hold).</summary>
    public readonly InfiniteFloat Floor()
    {
        if (!IsFinite || index >= 6) return this;
        // Below 1 in size: a float power of ten would vanish for small exponents.
        if (index < 0) return value < 0f ? -One : Zero;
        return CreateInstance(MathF.Floor(value * Pow10(index)), 0);
    }

    /// <summary><see cref="Floor"/> as an int, held at the int range at either end; NaN gives 0.</summary>
    public readonly int FloorToInt()
    {
        double d = Floor().ToDouble();
        if (double.IsNaN(d)) return 0;
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    /// <summary>The value as a float: ∞ above the float range, 0 below it.</summary>
    public readonly float ToFloat() => (float)ToDouble();

    /// <summary>The value as a double: ∞ above the double range, 0 below it.</summary>
    public readonly double ToDouble()
    {
        if (!IsFinite || value == 0f) return value;
        if (index > 400) return value > 0f ? double.PositiveInfinity : double.NegativeInfinity;
        if (index < -400) return 0d;
        // Two steps, so that 10^index on its own never leaves the range when the product would not.
        double half = Math.Pow(10d, index / 2);
        return value * half * Math.Pow(10d, index - index / 2);
    }

    /// <summary>The whole part as an unsigned integer, held at 0 below and at the largest integer above; NaN gives 0.</summary>
    public readonly ulong ToULong()
    {
        if (IsNaN || value <= 0f) return 0;
        if (IsInfinity || index >= 20) return ulong.MaxValue;
        if (index <= 6)
        {
            double d = Math.Floor(value * (double)Pow10(index));
            return d >= ulong.MaxValue ? ulong.MaxValue : (ulong)d;
        }
        ulong r = (ulong)(value * 1_000_000f);
        for (long k = 6; k < index; k++)
        {
            if (r > ulong.MaxValue / 10) return ulong.MaxValue;
            r *= 10;
        }
        return r;
    }

    /// <summary>a + (b − a) × t, with t not clamped.</summary>
    public static InfiniteFloat Lerp(InfiniteFloat a, InfiniteFloat b, float t) => a + (b - a) * t;
}

/// <summary>
/// The JSON form of a big number, the two fields by name: {"value":1.5,"index":3}. A pair read
/// back is normalised (it may come from an older or hand-written file); a field left out is 0.
/// </summary>
public sealed class InfiniteFloatJsonConverter : JsonConverter<InfiniteFloat>
{
    public override InfiniteFloat Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A big number is an object with \"value\" and \"index\".");
        float value = 0f;
        long index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("A big number's member has no name.");
            var name = reader.GetString();
            reader.Read();
            if (name == "value") value = JsonSerializer.Deserialize<float>(ref reader, options);
            else if (name == "index") index = JsonSerializer.Deserialize<long>(ref reader, options);
            else reader.Skip();
        }
        return new InfiniteFloat(value, index);
    }

    public override void Write(Utf8JsonWriter writer, InfiniteFloat value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("value");
        JsonSerializer.Serialize(writer, value.Value, options);
        writer.WriteNumber("index", value.Index);
        writer.WriteEndObject();
    }
}
