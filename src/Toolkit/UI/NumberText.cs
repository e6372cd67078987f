using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Writes one number through a composite format ("{0}", "{0:N0} coins") into a text, in the
/// device's culture. The format is parsed once per format string and the number is formatted
/// into a reused buffer, so a new string is made only when the shown characters change.
/// </summary>
internal sealed class NumberText<T> where T : struct, ISpanFormattable, IEquatable<T>
{
    const int MaxLength = 1 << 16;

    char[] buffer = new char[32];
    string? formatSource;
    CompositeFormat? format;
    // The bare number: its kept text (NumberStrings) is shown, so a count makes no strings.
    bool plain;
    string? lastText;
    T lastValue;

    /// <summary>Parses <paramref name="source"/> unless it is the format already in use. Throws for a format this number cannot fill.</summary>
    public void Use(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, formatSource) || source == formatSource) return;
        var parsed = CompositeFormat.Parse(source);
        if (parsed.MinimumArgumentCount > 1)
            throw new FormatException("A count-up format takes one number, {0}; \"" + source + "\" asks for more.");
        format = parsed;
        formatSource = source;
        plain = source == "{0}";
        lastText = null;
    }

    /// <summary>Shows <paramref name="value"/> in <paramref name="target"/> with the format last given to <see cref="Use"/>.</summary>
    public void Show(Text target, T value)
    {
        var f = format ?? throw new InvalidOperationException("No format was given.");
        // The same number in the same format, and nobody else has written the text since.
        if (lastText is not null && ReferenceEquals(target.text, lastText) && value.Equals(lastValue)) return;
        // A whole number of 0 or more reads the same in every culture: digits only.
        if (plain && typeof(T) == typeof(int) && Unsafe.As<T, int>(ref value) >= 0)
        {
            var kept = NumberStrings.Of(Unsafe.As<T, int>(ref value));
            var now = target.text;
            if (now is null || !kept.AsSpan().SequenceEqual(now)) target.text = kept;
            lastText = target.text;
            lastValue = value;
            return;
        }
        int written;
        while (!buffer.AsSpan().TryWrite(CultureInfo.CurrentCulture, f, out written, value))
        {
            if (buffer.Length >= MaxLength) throw new FormatException("A count-up text is longer than " + MaxLength + " characters.");
            buffer = new char[buffer.Length * 2];
        }
        lastText = ShownText.Set(target, buffer.AsSpan(0, written));
        lastValue = value;
    }
}

internal static class ShownText
{
    /// <summary>Sets the text to <paramref name="shown"/> unless it already reads so (no new string then); answers the text now shown.</summary>
    public static string Set(Text target, ReadOnlySpan<char> shown)
    {
        var current = target.text;
        if (current is null || !shown.SequenceEqual(current)) target.text = new string(shown);
        return target.text;
    }
}

/// <summary>The in-between numbers of a count.</summary>
internal static class CountUpMath
{
    /// <summary>
    /// a + p × (b − a) in single precision, truncated toward zero; exactly a at the start and b at
    /// the end (single precision cannot hold every large int), never outside a..b.
    /// </summary>
    public static int Lerp(int a, int b, float p)
    {
        if (!(p > 0f)) return a;
        if (p >= 1f) return b;
        float fa = a;
        float v = fa + p * ((float)b - fa);
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        if (!(v > lo)) return lo;
        if (v >= hi) return hi;
        return (int)v;
    }

    /// <summary>a + p × (b − a); exactly a at the start and b at the end.</summary>
    public static float Lerp(float a, float b, float p)
    {
        if (!(p > 0f)) return a;
        if (p >= 1f) return b;
        float v = a + p * (b - a);
        // b − a can overflow for values of opposite sign near the float limits.
        if (!float.IsFinite(v) && float.IsFinite(a) && float.IsFinite(b)) v = a * (1f - p) + b * p;
        return v;
    }

    public static float Clamp01(float p) => p > 0f ? (p < 1f ? p : 1f) : 0f;
}
