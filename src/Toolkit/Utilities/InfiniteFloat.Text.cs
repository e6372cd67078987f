using System.Globalization;

namespace Tofu.Toolkit;

public partial struct InfiniteFloat : ISpanFormattable, ISpanParsable<InfiniteFloat>
{
    static readonly string[] unit = { "", "K", "M", "B", "T", "Q" };
    static readonly string[] unitC = { "", "万", "億", "兆", "京", "垓", "秭", "穣", "溝", "澗", "正", "載", "極" };

    /// <summary>The Western suffixes by thousands: "", "K", "M", "B", "T", "Q" (entry k stands for 10^3k).</summary>
    public static IReadOnlyList<string> Unit => unit;

    /// <summary>The myriad units by ten-thousands, "" and 万 to 極 (entry k stands for 10^4k); the last also ends the overflow text.</summary>
    public static IReadOnlyList<string> UnitC => unitC;

    const int StackChars = 128;
    /// <summary>The most decimals a text shows; a larger count is taken as this.</summary>
    public const uint MaxDecimals = 99;

    enum Style : byte { Western, WesternInt, Myriad, MyriadInt }

    /// <summary>One decimal, a unit from 10^3 on ("1.2K", "500.0", "1.5e18", "5.00e-2"), in the current culture.</summary>
    public override readonly string ToString() => Text(Style.Western, unit, unitC[^1], 1, 3, null);

    /// <summary>As <see cref="ToString()"/> with the caller's suffixes by thousands.</summary>
    public readonly string ToString(IReadOnlyList<string> unit) => Text(Style.Western, Check(unit), unitC[^1], 1, 3, null);

    /// <summary>With <paramref name="decimalCount"/> decimals and units from the decimal exponent <paramref name="minIndex"/> on.</summary>
    public readonly string ToString(uint decimalCount, int minIndex) => Text(Style.Western, unit, unitC[^1], decimalCount, minIndex, null);

    /// <summary>As <see cref="ToString(uint, int)"/>, but numbers below the units are whole ("500", not "500.0").</summary>
    public readonly string ToStringInt(uint decimalCount, int minIndex) => Text(Style.WesternInt, unit, unitC[^1], decimalCount, minIndex, null);

    /// <summary>Myriad units with one decimal: "1234.5万", "1.2億", "5000.0", "1.00極+2".</summary>
    public readonly string ToChineseNumerals() => Text(Style.Myriad, unitC, unitC[^1], 1, 0, null);

    public readonly string ToChineseNumerals(IReadOnlyList<string> unit, string lastUnit) => Text(Style.Myriad, Check(unit), lastUnit ?? "", 1, 0, null);

    /// <summary>As <see cref="ToChineseNumerals()"/>, but without units the number is whole ("5000").</summary>
    public readonly string ToChineseNumeralsInt() => Text(Style.MyriadInt, unitC, unitC[^1], 1, 0, null);

    public readonly string ToChineseNumeralsInt(IReadOnlyList<string> unit, string lastUnit) => Text(Style.MyriadInt, Check(unit), lastUnit ?? "", 1, 0, null);

    /// <summary>
    /// Formats: "G" (or none) is <see cref="ToString()"/>, "G<i>n</i>" the same with n decimals,
    /// "I" and "I<i>n</i>" the integer style, "M" the myriad form and "MI" its integer style.
    /// An <see cref="InfiniteFloatLanguage"/> as provider brings its own units and separators.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        var f = Read(format);
        var names = formatProvider as InfiniteFloatLanguage;
        return Text(f.Style, UnitsFor(f.Style, names), LastUnit(names), f.Decimals, 3, formatProvider);
    }

    public readonly bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        var f = Read(format);
        var names = provider as InfiniteFloatLanguage;
        return TryWrite(destination, out charsWritten, f.Style, UnitsFor(f.Style, names), LastUnit(names), f.Decimals, 3, NumberFormatInfo.GetInstance(provider));
    }

    /// <summary>Writes one of the text forms without making a string (the count-up texts use this every frame).</summary>
    internal readonly bool TryWrite(Span<char> destination, out int charsWritten, bool isFloat, bool isChineseNumerals, uint decimalCount, int minIndex, InfiniteFloatLanguage? names, IFormatProvider? provider)
    {
        var style = isChineseNumerals ? (isFloat ? Style.Myriad : Style.MyriadInt) : (isFloat ? Style.Western : Style.WesternInt);
        // The decimal style always shows one decimal from 10^3 on, as ToString() does.
        if (style == Style.Western) { decimalCount = 1; minIndex = 3; }
        return TryWrite(destination, out charsWritten, style, UnitsFor(style, names), LastUnit(names), decimalCount, minIndex,
            NumberFormatInfo.GetInstance(names ?? provider));
    }

    static IReadOnlyList<string> Check(IReadOnlyList<string> units)
    {
        ArgumentNullException.ThrowIfNull(units);
        return units;
    }

    static IReadOnlyList<string> UnitsFor(Style style, InfiniteFloatLanguage? names)
    {
        bool myriad = style is Style.Myriad or Style.MyriadInt;
        if (names is null) return myriad ? unitC : unit;
        return myriad ? names.MyriadUnits ?? unitC : names.Units;
    }

    static string LastUnit(InfiniteFloatLanguage? names)
    {
        var units = names?.MyriadUnits ?? unitC;
        return units[^1];
    }

    readonly struct FormatCode(Style style, uint decimals)
    {
        public Style Style { get; } = style;
        public uint Decimals { get; } = decimals;
    }

    static FormatCode Read(ReadOnlySpan<char> format)
    {
        if (format.IsEmpty) return new FormatCode(Style.Western, 1);
        char c = char.ToUpperInvariant(format[0]);
        var rest = format[1..];
        if (c == 'M')
        {
            if (rest.IsEmpty) return new FormatCode(Style.Myriad, 1);
            if (rest.Length == 1 && char.ToUpperInvariant(rest[0]) == 'I') return new FormatCode(Style.MyriadInt, 1);
        }
        else if (c is 'G' or 'I')
        {
            uint decimals = 1;
            if (rest.IsEmpty || (uint.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out decimals) && decimals <= 99))
                return new FormatCode(c == 'G' ? Style.Western : Style.WesternInt, decimals);
        }
        throw new FormatException("A big number's format is G, Gn, I, In, M or MI; \"" + format.ToString() + "\" is none of them.");
    }

    readonly string Text(Style style, IReadOnlyList<string> units, string lastUnit, uint decimalCount, int minIndex, IFormatProvider? provider)
    {
        var nfi = NumberFormatInfo.GetInstance(provider);
        Span<char> stack = stackalloc char[StackChars];
        if (TryWrite(stack, out int n, style, units, lastUnit, decimalCount, minIndex, nfi)) return new string(stack[..n]);
        for (int size = StackChars * 4; ; size *= 4)
        {
            var heap = new char[size];
            if (TryWrite(heap, out n, style, units, lastUnit, decimalCount, minIndex, nfi)) return new string(heap, 0, n);
        }
    }

    readonly bool TryWrite(Span<char> destination, out int charsWritten, Style style, IReadOnlyList<string> units, string lastUnit, uint decimalCount, int minIndex, NumberFormatInfo nfi)
    {
        var w = new Writer(destination, nfi);
        // A pair read from storage may not be in normal form; the texts need it.
        float v = value;
        long i = index;
        Normalise(ref v, ref i, warn: false);
        if (!float.IsFinite(v)) w.Special(v);
        else if (style is Style.Western or Style.WesternInt) Western(ref w, v, i, units, style == Style.WesternInt, decimalCount, minIndex);
        else Myriad(ref w, v, i, units, lastUnit, style == Style.MyriadInt);
        charsWritten = w.Ok ? w.Position : 0;
        return w.Ok;
    }

    static void Western(ref Writer w, float value, long index, IReadOnlyList<string> units, bool isInt, uint decimalCount, int minIndex)
    {
        // The true decimal exponent p, with a mantissa a of one digit before the point.
        float a = value;
        long p = index;
        while (a >= 10f || a <= -10f)
        {
            a *= Tenth;
            p++;
        }
        if (index < 0)
        {
            // Below 1: scientific, or 0 in the integer style. (A negative exponent never takes a unit.)
            if (isInt) w.Append("0");
            else Scientific(ref w, value, index);
            return;
        }
        if (p < minIndex)
        {
            float x = value * Pow10(index);
            // Numbers from 10^28 on are never written out digit by digit: a float has seven of them.
            if (MathF.Abs(x) < 1e28f)
            {
                // Floored to one decimal before the rounding to none: float noise (1233.9999) reads 1,234.
                if (isInt) w.Number(FloorTo(x, 1), 'N', 0);
                else w.Number(FloorTo(x, decimalCount), 'N', decimalCount);
                return;
            }
        }
        long k = index / 3;
        if (k < units.Count)
        {
            w.Number(FloorTo(value, decimalCount), 'N', decimalCount);
            w.Append(units[(int)k]);
            return;
        }
        w.Number(FloorTo(a, decimalCount), 'N', decimalCount);
        w.Append("e");
        w.Integer(p);
    }

    static void Scientific(ref Writer w, float value, long index)
    {
        w.Number(FloorTo(value, 2), 'F', 2);
        w.Append("e");
        w.Integer(index);
    }

    static void Myriad(ref Writer w, float value, long index, IReadOnlyList<string> units, string lastUnit, bool isInt)
    {
        uint zeroDecimals = isInt ? 0u : 1u;
        if (index < 0)
        {
            // Below 1 the decimal style is scientific, as in the Western form, not a count of 極.
            if (isInt) w.Append("0");
            else Scientific(ref w, value, index);
            return;
        }
        if (index == 0)
        {
            w.Number(FloorTo(value, 1), 'F', zeroDecimals);
            return;
        }
        float s = value;
        long e = index;
        while (s >= 10f || s <= -10f)
        {
            s *= Tenth;
            e++;
        }
        long g = e / 4;
        int q = (int)(e % 4);
        if (g < units.Count)
        {
            // Up to four digits before the unit and one decimal, floored: 1234.5万.
            float m = MathF.Truncate(s * Pow10(q) * 10f) * Tenth;
            if (g == 0)
            {
                w.Number(m, 'F', zeroDecimals);
                return;
            }
            w.Number(m, 'F', 1);
            w.Append(units[(int)g]);
            return;
        }
        // Beyond the last unit: two decimals, the last unit and the digits beyond what it can
        // count with four places (10^(4 × entries − 1)); 10^53 with the 13 units is 1.00極+2.
        w.Number(FloorTo(s, 2), 'F', 2);
        w.Append(lastUnit);
        w.Append("+");
        w.Integer(e - (4L * units.Count - 1));
    }

    /// <summary>
    /// x cut to <paramref name="decimals"/> decimals toward zero (the texts never show more than
    /// there is, on either side of zero), in single precision as the mantissa is.
    /// </summary>
    static float FloorTo(float x, uint decimals)
    {
        float scale = decimals > 38 ? float.PositiveInfinity : Pow10(decimals);
        float scaled = x * scale;
        // At this scale a float has no digits left below the cut.
        if (!float.IsFinite(scaled) || MathF.Abs(scaled) >= 8388608f) return x;
        return MathF.Truncate(scaled) * Pow10(-(long)decimals);
    }

    /// <summary>Writes into a span and remembers whether everything fitted.</summary>
    ref struct Writer(Span<char> buffer, NumberFormatInfo nfi)
    {
        readonly Span<char> buffer = buffer;
        readonly NumberFormatInfo nfi = nfi;
        int position;
        bool overflow;

        public readonly bool Ok => !overflow;
        public readonly int Position => position;

        public void Append(string text)
        {
            if (overflow) return;
            if (!text.AsSpan().TryCopyTo(buffer[position..])) { overflow = true; return; }
            position += text.Length;
        }

        public void Special(float v) => Append(float.IsNaN(v) ? nfi.NaNSymbol : v > 0 ? nfi.PositiveInfinitySymbol : nfi.NegativeInfinitySymbol);

        public void Integer(long n)
        {
            if (overflow) return;
            if (!n.TryFormat(buffer[position..], out int w, default, nfi)) { overflow = true; return; }
            position += w;
        }

        /// <summary>
        /// A floored float in the fixed ('F') or grouped ('N') form. Taken through decimal, which
        /// keeps the float's seven significant digits, so that the float's binary tail never shows
        /// and the last digit rounds half away from zero.
        /// </summary>
        public void Number(float x, char kind, uint decimals)
        {
            if (overflow) return;
            if (x == 0f) x = 0f;
            decimals = Math.Min(decimals, MaxDecimals);
            // Decimal holds 28 decimals; more are zeros a float could not fill anyway.
            uint held = Math.Min(decimals, 28u);
            Span<char> format = stackalloc char[4];
            format[0] = kind;
            held.TryFormat(format[1..], out int digits, default, CultureInfo.InvariantCulture);
            var f = format[..(1 + digits)];
            bool done;
            int w;
            if (MathF.Abs(x) < 7.9e27f) done = ((decimal)x).TryFormat(buffer[position..], out w, f, nfi);
            else done = x.TryFormat(buffer[position..], out w, f, nfi);
            if (!done) { overflow = true; return; }
            position += w;
            for (uint k = held; k < decimals; k++) Append("0");
        }
    }

    // ------------------------------------------------------------------ parsing

    public static InfiniteFloat Parse(string s, IFormatProvider? provider)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Parse(s.AsSpan(), provider);
    }

    public static InfiniteFloat Parse(string s) => Parse(s, null);

    public static InfiniteFloat Parse(ReadOnlySpan<char> s, IFormatProvider? provider)
    {
        if (TryParse(s, provider, out var result)) return result;
        throw new FormatException("The text is not a number in a form a big number reads.");
    }

    public static bool TryParse(string? s, out InfiniteFloat result) => TryParse(s, null, out result);

    public static bool TryParse(string? s, IFormatProvider? provider, out InfiniteFloat result)
    {
        if (s is null) { result = Zero; return false; }
        return TryParse(s.AsSpan(), provider, out result);
    }

    /// <summary>
    /// Reads the text forms back, and plain numbers: an optional sign, digits with the culture's
    /// group separator between groups of three and its decimal separator, then either an exponent
    /// (e or E and a whole number) or a unit (the Western suffixes or the myriad units, "極+2"
    /// included), surrounding spaces allowed; also the culture's NaN and infinity symbols. An
    /// <see cref="InfiniteFloatLanguage"/> as provider reads its own units first ("1,2 Mrd."); a
    /// culture reads the built-in units first, then its language's. Exponents beyond the 64-bit
    /// range give infinity (or zero below). Anything else is not a number: false, zero out.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> s, IFormatProvider? provider, out InfiniteFloat result)
    {
        result = Zero;
        var nfi = NumberFormatInfo.GetInstance(provider);
        InfiniteFloatLanguage? own = provider as InfiniteFloatLanguage;
        InfiniteFloatLanguage? cultures = own is null && provider is CultureInfo c ? InfiniteFloatLanguage.Find(c.Name) : null;

        s = s.Trim();
        if (s.IsEmpty) return false;
        int pos = 0;
        bool negative = false;
        if (StartsWith(s, nfi.NegativeSign) is int neg and > 0) { negative = true; pos = neg; }
        else if (s[0] is '-' or '\u2212') { negative = true; pos = 1; }
        else if (StartsWith(s, nfi.PositiveSign) is int plus and > 0) pos = plus;
        else if (s[0] == '+') pos = 1;

        var rest = s[pos..];
        if (rest.Equals(nfi.NaNSymbol, StringComparison.OrdinalIgnoreCase) || rest.Equals("NaN", StringComparison.OrdinalIgnoreCase))
        {
            result = NaN;
            return true;
        }
        if (rest.Equals(nfi.PositiveInfinitySymbol, StringComparison.OrdinalIgnoreCase) || rest.Equals("∞", StringComparison.Ordinal)
            || rest.Equals("Infinity", StringComparison.OrdinalIgnoreCase))
        {
            result = negative ? NegativeInfinity : PositiveInfinity;
            return true;
        }

        // Digits: up to 19 significant ones are kept, the rest only move the exponent.
        ulong mantissa = 0;
        int kept = 0;
        Int128 exponent = 0;
        bool anyDigit = false;
        var group = nfi.NumberGroupSeparator;
        var point = nfi.NumberDecimalSeparator;
        int groupDigits = -1; // digits since the last group separator; −1 before the first one
        int leadDigits = 0;
        while (pos < s.Length)
        {
            char ch = s[pos];
            if (ch is >= '0' and <= '9')
            {
                anyDigit = true;
                Digit(ch - '0', ref mantissa, ref kept, ref exponent, fraction: false);
                if (groupDigits >= 0) { if (++groupDigits > 3) return false; }
                else leadDigits++;
                pos++;
                continue;
            }
            int sep = GroupSeparatorAt(s, pos, group);
            // A separator counts only between digits ("12 k" is 12 and a unit).
            if (sep == 0 || pos + sep >= s.Length || s[pos + sep] is < '0' or > '9') break;
            // One to three digits before the first separator, exactly three in every later group.
            bool fits = groupDigits < 0 ? leadDigits is >= 1 and <= 3 : groupDigits == 3;
            if (!fits) return false;
            groupDigits = 0;
            pos += sep;
        }
        if (groupDigits is >= 0 and not 3) return false;
        if (point.Length > 0 && s[pos..].StartsWith(point, StringComparison.Ordinal))
        {
            pos += point.Length;
            while (pos < s.Length && s[pos] is >= '0' and <= '9')
            {
                anyDigit = true;
                Digit(s[pos] - '0', ref mantissa, ref kept, ref exponent, fraction: true);
                pos++;
            }
        }
        if (!anyDigit) return false;

        if (pos < s.Length && s[pos] is 'e' or 'E')
        {
            pos++;
            bool expNegative = false;
            if (pos < s.Length && s[pos] is '-' or '\u2212') { expNegative = true; pos++; }
            else if (StartsWith(s[pos..], nfi.NegativeSign) is int en and > 0) { expNegative = true; pos += en; }
            else if (pos < s.Length && s[pos] == '+') pos++;
            Int128 e = 0;
            int start = pos;
            while (pos < s.Length && s[pos] is >= '0' and <= '9')
            {
                // Held well beyond the 64-bit range, so that an absurd exponent still reads as infinity.
                if (e < (Int128)1e30) e = e * 10 + (s[pos] - '0');
                pos++;
            }
            if (pos == start) return false;
            exponent += expNegative ? -e : e;
        }
        else
        {
            while (pos < s.Length && char.IsWhiteSpace(s[pos])) pos++;
            if (pos < s.Length)
            {
                if (!ReadUnit(s[pos..], own, cultures, out int unitLength, out long shift, out bool last, out var lastTable)) return false;
                pos += unitLength;
                if (last && pos < s.Length && s[pos] == '+')
                {
                    // The overflow form: the digits beyond what the last unit counts with four places.
                    pos++;
                    Int128 beyond = 0;
                    int start = pos;
                    while (pos < s.Length && s[pos] is >= '0' and <= '9')
                    {
                        if (beyond < (Int128)1e30) beyond = beyond * 10 + (s[pos] - '0');
                        pos++;
                    }
                    if (pos == start) return false;
                    // x極+n is x × 10^(4 × entries − 1 + n): the unit's own 10^48 is replaced.
                    shift = 0;
                    exponent += beyond + (4L * lastTable!.Count - 1);
                }
                exponent += shift;
            }
        }
        if (pos != s.Length) return false;

        if (mantissa == 0)
        {
            result = Zero;
            return true;
        }
        // mantissa × 10^exponent as d.ddd × 10^(exponent + digits − 1).
        int digits = DigitCount(mantissa);
        Int128 total = exponent + (digits - 1);
        double m = mantissa / Math.Pow(10d, digits - 1);
        if (negative) m = -m;
        if (total > long.MaxValue)
        {
            result = negative ? NegativeInfinity : PositiveInfinity;
            return true;
        }
        if (total < long.MinValue)
        {
            result = Zero;
            return true;
        }
        result = Make(m, (long)total);
        return true;
    }

    static void Digit(int d, ref ulong mantissa, ref int kept, ref Int128 exponent, bool fraction)
    {
        if (mantissa == 0 && d == 0)
        {
            // A leading zero: after the point it moves the number down.
            if (fraction) exponent--;
            return;
        }
        if (kept < 19)
        {
            mantissa = mantissa * 10 + (ulong)d;
            kept++;
            if (fraction) exponent--;
        }
        else if (!fraction)
        {
            exponent++;
        }
    }

    static int DigitCount(ulong n)
    {
        int d = 1;
        while (n >= 10) { n /= 10; d++; }
        return d;
    }

    static int StartsWith(ReadOnlySpan<char> s, string prefix) =>
        prefix.Length > 0 && s.StartsWith(prefix, StringComparison.Ordinal) ? prefix.Length : 0;

    // The culture's group separator; where it is a space of some kind, any of the usual spaces.
    static int GroupSeparatorAt(ReadOnlySpan<char> s, int pos, string group)
    {
        if (group.Length == 0) return 0;
        if (s[pos..].StartsWith(group, StringComparison.Ordinal)) return group.Length;
        if (group.Length == 1 && char.IsWhiteSpace(group[0]) && s[pos] is ' ' or '\u00A0' or '\u202F') return 1;
        return 0;
    }

    /// <summary>
    /// The longest unit at the start of <paramref name="s"/> in any of the tables ("Mrd." over "M");
    /// between units of the same length the language's own tables win, then the built-in ones,
    /// then those of the culture's language.
    /// </summary>
    static bool ReadUnit(ReadOnlySpan<char> s, InfiniteFloatLanguage? own, InfiniteFloatLanguage? cultures,
        out int length, out long shift, out bool last, out IReadOnlyList<string>? lastTable)
    {
        length = 0; shift = 0; last = false; lastTable = null;
        bool found = false;
        if (own is not null)
        {
            found |= Match(s, own.Units, 3, ref length, ref shift, ref last, ref lastTable);
            found |= Match(s, own.MyriadUnits, 4, ref length, ref shift, ref last, ref lastTable);
        }
        found |= Match(s, unit, 3, ref length, ref shift, ref last, ref lastTable);
        found |= Match(s, unitC, 4, ref length, ref shift, ref last, ref lastTable);
        if (cultures is not null)
        {
            found |= Match(s, cultures.Units, 3, ref length, ref shift, ref last, ref lastTable);
            found |= Match(s, cultures.MyriadUnits, 4, ref length, ref shift, ref last, ref lastTable);
        }
        return found;
    }

    static bool Match(ReadOnlySpan<char> s, IReadOnlyList<string>? units, int step, ref int length, ref long shift, ref bool last, ref IReadOnlyList<string>? lastTable)
    {
        if (units is null) return false;
        bool found = false;
        for (int k = 1; k < units.Count; k++)
        {
            int n = UnitLength(s, units[k]);
            if (n <= length) continue;
            length = n;
            shift = (long)step * k;
            last = step == 4 && k == units.Count - 1;
            lastTable = units;
            found = true;
        }
        return found;
    }

    // How much of s the unit takes, 0 when it is not there. Case does not matter, and a space of
    // any kind matches one in the unit (units are written with no-break spaces; the one before
    // the unit is already skipped).
    static int UnitLength(ReadOnlySpan<char> s, string unit)
    {
        var u = unit.AsSpan().TrimStart();
        if (u.IsEmpty || s.Length < u.Length) return 0;
        for (int i = 0; i < u.Length; i++)
        {
            char a = s[i], b = u[i];
            if (char.IsWhiteSpace(b) ? !char.IsWhiteSpace(a) : char.ToUpperInvariant(a) != char.ToUpperInvariant(b)) return 0;
        }
        return u.Length;
    }

}
