using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// A text showing a big number through the caller's composite format ("{0}", "{0} coins"), in
/// one of four forms chosen in the scene, and counting to a new value on the smoothed game clock.
/// </summary>
public class TextWithCountUpInfiniteFloat : Text
{
    // ---- set in the scene ----
    /// <summary>With decimals ("500.0", "1.2K"), or whole below the units ("500").</summary>
    public bool isFloat = true;
    /// <summary>Myriad units (万, 億 …) instead of K, M, B ….</summary>
    public bool isChineseNumerals;
    /// <summary>Decimals of the units in the integer style.</summary>
    public uint decimalCount = 1;
    /// <summary>Smallest decimal exponent that takes a unit in the integer style.</summary>
    public int minUnitIndex = 3;
    /// <summary>A language's units and separators; none shows the built-in units in the device's culture.</summary>
    public InfiniteFloatLanguage? language;

    // ---- run time ----
    /// <summary>The number last shown.</summary>
    public InfiniteFloat value;

    /// <summary>The running count, if any.</summary>
    protected TimedCall? countUpCall;

    readonly OneNumberFormat number = new();
    InfiniteFloat fromValue, toValue;
    Action<float>? onProgress;

    public bool IsCounting => countUpCall is { IsRunning: true };

    /// <summary>Stops a running count and shows <paramref name="value"/> at once.</summary>
    public void ChangeValue(string format, InfiniteFloat value)
    {
        number.Use(format);
        StopCount();
        this.value = value;
        number.Show(this, Form(value));
    }

    /// <summary>
    /// Counts from <see cref="value"/> to <paramref name="toValue"/> over <paramref name="duration"/>
    /// seconds. On an inactive object the target is shown at once and <see cref="value"/> is kept.
    /// </summary>
    public void CountUpAnimation(string format, InfiniteFloat toValue, float duration)
    {
        number.Use(format);
        StopCount();
        if (!GameObject.ActiveInHierarchy)
        {
            number.Show(this, Form(toValue));
            return;
        }
        fromValue = value;
        this.toValue = toValue;
        countUpCall = this.CallLerpSmooth(duration, onProgress ??= Progress);
    }

    void StopCount()
    {
        this.SafeStopCoroutine(countUpCall);
        countUpCall = null;
    }

    void Progress(float p)
    {
        // Exactly the ends: the sum a + (b − a) × 1 need not give b back in a float mantissa.
        value = p >= 1f ? toValue : p <= 0f ? fromValue : InfiniteFloat.Lerp(fromValue, toValue, p);
        number.Show(this, Form(value));
    }

    Shown Form(InfiniteFloat v) => new(v, isFloat, isChineseNumerals, decimalCount, minUnitIndex, language);

    /// <summary>
    /// The caller's composite format with one number ("{0}", "{0,8} pt", "{{{0}}}"), read once per
    /// format and written into a reused buffer; a new string only when the shown characters change.
    /// Written here rather than by the framework's composite formatting, whose generic path boxes a
    /// value type until the JIT has optimised it for that type.
    /// </summary>
    sealed class OneNumberFormat
    {
        const int MaxLength = 1 << 16;

        string? source;
        string[] literals = { "" };
        int[] alignments = Array.Empty<int>();
        char[] buffer = new char[64];
        string? lastText;
        Shown lastShown;

        public void Use(string format)
        {
            ArgumentNullException.ThrowIfNull(format);
            if (format == source) return;
            Parse(format, out literals, out alignments);
            source = format;
            lastText = null;
        }

        static void Parse(string format, out string[] literals, out int[] alignments)
        {
            var texts = new List<string>();
            var holes = new List<int>();
            var literal = new System.Text.StringBuilder();
            for (int i = 0; i < format.Length; i++)
            {
                char c = format[i];
                if (c == '}')
                {
                    if (i + 1 < format.Length && format[i + 1] == '}') { literal.Append('}'); i++; continue; }
                    throw Bad(format);
                }
                if (c != '{') { literal.Append(c); continue; }
                if (i + 1 < format.Length && format[i + 1] == '{') { literal.Append('{'); i++; continue; }
                // {index[,alignment][:format]}; the index must be 0 and the item format is not used.
                int close = format.IndexOf('}', i);
                if (close < 0) throw Bad(format);
                var item = format.AsSpan(i + 1, close - i - 1);
                int colon = item.IndexOf(':');
                if (colon >= 0) item = item[..colon];
                int comma = item.IndexOf(',');
                var indexText = (comma >= 0 ? item[..comma] : item).Trim();
                if (!indexText.SequenceEqual("0"))
                    throw new FormatException("A count-up format takes one number, {0}; \"" + format + "\" asks for another.");
                int alignment = 0;
                if (comma >= 0 && !int.TryParse(item[(comma + 1)..].Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
                        System.Globalization.CultureInfo.InvariantCulture, out alignment))
                    throw Bad(format);
                texts.Add(literal.ToString());
                literal.Clear();
                holes.Add(alignment);
                i = close;
            }
            texts.Add(literal.ToString());
            literals = texts.ToArray();
            alignments = holes.ToArray();
        }

        static FormatException Bad(string format) => new("\"" + format + "\" is not a composite format.");

        public void Show(Text target, Shown shown)
        {
            if (source is null) throw new InvalidOperationException("No format was given.");
            // The same number in the same form, and nobody else has written the text since.
            if (lastText is not null && ReferenceEquals(target.text, lastText) && shown.Equals(lastShown)) return;
            int written;
            while (!TryWrite(shown, out written))
            {
                if (buffer.Length >= MaxLength) throw new FormatException("A count-up text is longer than " + MaxLength + " characters.");
                buffer = new char[buffer.Length * 2];
            }
            lastText = ShownText.Set(target, buffer.AsSpan(0, written));
            lastShown = shown;
        }

        bool TryWrite(Shown shown, out int written)
        {
            var span = buffer.AsSpan();
            written = 0;
            for (int k = 0; k < literals.Length; k++)
            {
                if (!literals[k].AsSpan().TryCopyTo(span[written..])) return false;
                written += literals[k].Length;
                if (k == alignments.Length) break;
                int start = written;
                if (!shown.TryFormat(span[written..], out int n, default, System.Globalization.CultureInfo.CurrentCulture)) return false;
                written += n;
                int width = Math.Abs(alignments[k]);
                if (n >= width) continue;
                int pad = width - n;
                if (written + pad > span.Length) return false;
                if (alignments[k] > 0)
                {
                    // Right-aligned: the number moves over and spaces come first.
                    span.Slice(start, n).CopyTo(span[(start + pad)..]);
                    span.Slice(start, pad).Fill(' ');
                }
                else
                {
                    span.Slice(written, pad).Fill(' ');
                }
                written += pad;
            }
            return true;
        }
    }

    /// <summary>A value with the form to show it in, written without making a string.</summary>
    readonly struct Shown(InfiniteFloat value, bool isFloat, bool isChineseNumerals, uint decimalCount, int minUnitIndex, InfiniteFloatLanguage? language)
        : ISpanFormattable, IEquatable<Shown>
    {
        readonly InfiniteFloat value = value;
        readonly bool isFloat = isFloat;
        readonly bool isChineseNumerals = isChineseNumerals;
        readonly uint decimalCount = decimalCount;
        readonly int minUnitIndex = minUnitIndex;
        readonly InfiniteFloatLanguage? language = language;

        // The form is the element's; a format given in the composite ("{0:x}") has no say.
        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
            value.TryWrite(destination, out charsWritten, isFloat, isChineseNumerals, decimalCount, minUnitIndex, language, provider);

        public string ToString(string? format, IFormatProvider? formatProvider)
        {
            Span<char> buffer = stackalloc char[256];
            return TryFormat(buffer, out int n, default, formatProvider) ? new string(buffer[..n]) : value.ToString();
        }

        public bool Equals(Shown other) =>
            value.Equals(other.value) && isFloat == other.isFloat && isChineseNumerals == other.isChineseNumerals
            && decimalCount == other.decimalCount && minUnitIndex == other.minUnitIndex && ReferenceEquals(language, other.language);

        public override bool Equals(object? obj) => obj is Shown other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(value, isFloat, isChineseNumerals, decimalCount, minUnitIndex);
    }
}
