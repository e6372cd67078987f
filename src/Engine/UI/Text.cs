using System.Text;

namespace Tofu.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>A stretch of the shown text with one style. Offsets index <see cref="Text.DisplayText"/>.</summary>
public readonly struct TextRun
{
    public TextRun(int start, int length, Color color, bool hasColor, FontStyle style, float size)
    {
        Start = start;
        Length = length;
        Color = color;
        HasColor = hasColor;
        Style = style;
        Size = size;
    }

    public int Start { get; }
    public int Length { get; }

    /// <summary>The tag's colour; it replaces the element's colour when <see cref="HasColor"/>.</summary>
    public Color Color { get; }
    public bool HasColor { get; }
    public FontStyle Style { get; }

    /// <summary>Font size from a size tag; 0 means the element's size.</summary>
    public float Size { get; }
}

/// <summary>One laid-out line: a slice of <see cref="Text.DisplayText"/> and its width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Measures text for layout. The windowed backend installs one backed by its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the characters at the given size, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, string? fontKey, float fontSize);

    /// <summary>Distance between baselines at line spacing 1.</summary>
    float LineHeight(string? fontKey, float fontSize);
}

/// <summary>The measurer in use; headless runs estimate from the font size.</summary>
public static class TextMeasurer
{
    static ITextMeasurer? current;

    public static ITextMeasurer Current
    {
        get => current ?? EstimatingTextMeasurer.Instance;
        set => Install(value);
    }

    /// <summary>Bumped whenever the measurer changes, so that cached layouts are redone.</summary>
    public static int Version { get; private set; }

    public static void Install(ITextMeasurer? measurer)
    {
        current = measurer;
        Version++;
    }
}

/// <summary>
/// Widths without a font: Latin characters about half the size, East Asian and other wide
/// characters the full size. Close enough for layout tests and headless play.
/// </summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public static readonly EstimatingTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, string? fontKey, float fontSize)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i]);
        return w * fontSize;
    }

    public float LineHeight(string? fontKey, float fontSize) => fontSize * 1.2f;

    static float Advance(char c)
    {
        if (c == ' ') return 0.3f;
        if (c < 0x0300) return 0.55f;
        if (TextLayout.IsWide(c)) return 1f;
        return 0.6f;
    }
}

/// <summary>
/// An interface text. The shown text is <see cref="text"/> with rich-text tags taken out
/// (<c>&lt;color=#RRGGBB[AA]&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c>, nested);
/// tags it does not know, or with bad values, show as written. Parsing and line layout are
/// cached until the text, the size or the rectangle's width changes.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public float fontSize = 14f;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool supportRichText = true;

    /// <summary>Which font the renderer uses: a language code or a font name; null for the default.</summary>
    public string? fontKey;

    readonly List<TextRun> runs = new(2);
    readonly List<TextLine> lines = new(2);
    string? parsedSource;
    bool parsedRich;
    string displayText = "";

    string? layoutSource;
    float layoutWidth = float.NaN, layoutSize, layoutSpacing;
    string? layoutFont;
    HorizontalWrapMode layoutWrap;
    int layoutMeasurer = -1;
    bool layoutRich;

    /// <summary>The characters shown, tags removed.</summary>
    public string DisplayText
    {
        get
        {
            EnsureParsed();
            return displayText;
        }
    }

    /// <summary>Style runs covering <see cref="DisplayText"/> in order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return lines;
        }
    }

    /// <summary>Distance between the lines' baselines in canvas units.</summary>
    public float LineAdvance => TextMeasurer.Current.LineHeight(fontKey, fontSize) * lineSpacing;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            return TextLayout.WidestLine(displayText, fontKey, fontSize);
        }
    }

    /// <summary>Height of the text laid out at the rectangle's width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            if (lines.Count == 0) return 0f;
            var m = TextMeasurer.Current;
            return m.LineHeight(fontKey, fontSize) * (1f + (lines.Count - 1) * lineSpacing);
        }
    }

    void EnsureParsed()
    {
        var source = text ?? "";
        if (ReferenceEquals(source, parsedSource) && parsedRich == supportRichText) return;
        parsedSource = source;
        parsedRich = supportRichText;
        if (supportRichText) displayText = RichText.Parse(source, runs);
        else
        {
            displayText = source;
            runs.Clear();
            if (source.Length > 0) runs.Add(new TextRun(0, source.Length, Color.White, false, FontStyle.Normal, 0f));
        }
    }

    void EnsureLayout()
    {
        EnsureParsed();
        float width = horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.width : float.PositiveInfinity;
        if (ReferenceEquals(layoutSource, parsedSource) && layoutRich == parsedRich && layoutWidth.Equals(width)
            && layoutSize == fontSize && layoutSpacing == lineSpacing && layoutFont == fontKey
            && layoutWrap == horizontalOverflow && layoutMeasurer == TextMeasurer.Version) return;
        layoutSource = parsedSource;
        layoutRich = parsedRich;
        layoutWidth = width;
        layoutSize = fontSize;
        layoutSpacing = lineSpacing;
        layoutFont = fontKey;
        layoutWrap = horizontalOverflow;
        layoutMeasurer = TextMeasurer.Version;
        TextLayout.BreakLines(displayText, fontKey, fontSize, width, lines);
    }
}

/// <summary>Line breaking shared by texts and their measurers.</summary>
public static class TextLayout
{
    /// <summary>East Asian wide characters, between which a line may break without a space.</summary>
    public static bool IsWide(char c) =>
        c >= 0x1100 && (c <= 0x115F || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3)
            || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60)
            || (c >= 0xFFE0 && c <= 0xFFE6));

    public static float WidestLine(string s, string? fontKey, float fontSize)
    {
        var m = TextMeasurer.Current;
        float best = 0f;
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            best = MathF.Max(best, m.MeasureWidth(s.AsSpan(start, i - start), fontKey, fontSize));
            start = i + 1;
        }
        return best;
    }

    /// <summary>
    /// Greedy breaking at spaces, between wide characters, and inside a word too long for a line.
    /// Hard breaks at '\n'. Trailing spaces of a broken line are not counted in its width.
    /// </summary>
    public static void BreakLines(string s, string? fontKey, float fontSize, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        if (s.Length == 0) return;
        var m = TextMeasurer.Current;
        int lineStart = 0;
        int i = 0;
        while (i <= s.Length)
        {
            int hardEnd = s.IndexOf('\n', i);
            if (hardEnd < 0) hardEnd = s.Length;
            if (float.IsPositiveInfinity(maxWidth))
            {
                lines.Add(new TextLine(lineStart, hardEnd - lineStart, m.MeasureWidth(s.AsSpan(lineStart, hardEnd - lineStart), fontKey, fontSize)));
            }
            else
            {
                BreakParagraph(s, lineStart, hardEnd, fontKey, fontSize, maxWidth, lines, m);
            }
            i = hardEnd + 1;
            lineStart = i;
            if (hardEnd == s.Length) break;
        }
    }

    static void BreakParagraph(string s, int start, int end, string? fontKey, float size, float maxWidth, List<TextLine> lines, ITextMeasurer m)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0, 0f));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lastBreak = -1;   // index where the next line would start
            int lastBreakEnd = -1; // end of the visible part before that break
            int j = lineStart;
            int fitEnd = lineStart;
            while (j < end)
            {
                int next = j + 1;
                float w = m.MeasureWidth(s.AsSpan(lineStart, next - lineStart), fontKey, size);
                if (w > maxWidth && s[j] != ' ' && next - lineStart > 1) break;
                fitEnd = next;
                if (s[j] == ' ')
                {
                    lastBreak = next;
                    lastBreakEnd = TrimEnd(s, lineStart, j);
                }
                else if (IsWide(s[j]) || next < end && IsWide(s[next]))
                {
                    lastBreak = next;
                    lastBreakEnd = next;
                }
                j = next;
            }
            if (fitEnd >= end)
            {
                int e = TrimEnd(s, lineStart, end);
                lines.Add(new TextLine(lineStart, e - lineStart, m.MeasureWidth(s.AsSpan(lineStart, e - lineStart), fontKey, size)));
                return;
            }
            int lineEnd, nextStart;
            if (lastBreak > lineStart)
            {
                lineEnd = lastBreakEnd;
                nextStart = lastBreak;
            }
            else
            {
                lineEnd = nextStart = KeepClusterTogether(s, lineStart, fitEnd);
            }
            while (nextStart < end && s[nextStart] == ' ') nextStart++;
            lines.Add(new TextLine(lineStart, lineEnd - lineStart, m.MeasureWidth(s.AsSpan(lineStart, lineEnd - lineStart), fontKey, size)));
            lineStart = nextStart;
        }
    }

    /// <summary>
    /// A break inside a word moves back so that no line starts with a mark (a Thai vowel or tone mark
    /// above or below its letter, a combining accent) or the second half of a surrogate pair, and no
    /// line ends with a Thai vowel written before its letter.
    /// </summary>
    static int KeepClusterTogether(string s, int lineStart, int at)
    {
        int end = at;
        while (end > lineStart + 1 && end < s.Length && (IsMark(s[end]) || char.IsLowSurrogate(s[end]) || s[end - 1] is >= '\u0E40' and <= '\u0E44'))
            end--;
        return end;
    }

    static bool IsMark(char c) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) is
        System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.EnclosingMark;

    static int TrimEnd(string s, int start, int end)
    {
        while (end > start && s[end - 1] == ' ') end--;
        return end;
    }
}

/// <summary>Reads the rich-text tags texts understand.</summary>
public static class RichText
{
    [ThreadStatic] static StringBuilder? builder;
    [ThreadStatic] static List<Color>? colorStack;
    [ThreadStatic] static List<float>? sizeStack;

    /// <summary>Strips the known tags from <paramref name="source"/> and fills <paramref name="runs"/>; returns the shown text.</summary>
    public static string Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0) runs.Add(new TextRun(0, source.Length, Color.White, false, FontStyle.Normal, 0f));
            return source;
        }
        var sb = builder ??= new StringBuilder(64);
        var colors = colorStack ??= new List<Color>(4);
        var sizes = sizeStack ??= new List<float>(2);
        sb.Clear();
        colors.Clear();
        sizes.Clear();
        int bold = 0, italic = 0;
        int runStart = 0;

        void Flush()
        {
            if (sb.Length > runStart)
            {
                var style = (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
                bool has = colors.Count > 0;
                var c = has ? colors[^1] : Color.White;
                float size = sizes.Count > 0 ? sizes[^1] : 0f;
                if (runs.Count > 0 && Same(runs[^1], c, has, style, size) && runs[^1].Start + runs[^1].Length == runStart)
                {
                    var last = runs[^1];
                    runs[^1] = new TextRun(last.Start, last.Length + sb.Length - runStart, c, has, style, size);
                }
                else runs.Add(new TextRun(runStart, sb.Length - runStart, c, has, style, size));
            }
            runStart = sb.Length;
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i && IsKnown(source.AsSpan(i + 1, close - i - 1), colors, sizes, bold, italic))
                {
                    Flush();
                    Apply(source.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold, ref italic);
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return sb.ToString();
    }

    static bool Same(in TextRun r, Color c, bool has, FontStyle style, float size) =>
        r.HasColor == has && r.Style == style && r.Size == size && (!has || r.Color == c);

    static bool IsKnown(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, int bold, int italic)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("i", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return bold > 0;
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return italic > 0;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return colors.Count > 0;
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return sizes.Count > 0;
        if (StartsWith(tag, "color=")) return TryColor(tag[6..], out _);
        if (StartsWith(tag, "size=")) return TrySize(tag[5..], out _);
        return false;
    }

    static void Apply(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, ref int bold, ref int italic)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) bold++;
        else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) italic++;
        else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) bold--;
        else if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) italic--;
        else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) colors.RemoveAt(colors.Count - 1);
        else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) sizes.RemoveAt(sizes.Count - 1);
        else if (StartsWith(tag, "color=") && TryColor(tag[6..], out var c)) colors.Add(c);
        else if (StartsWith(tag, "size=") && TrySize(tag[5..], out var s)) sizes.Add(s);
    }

    static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a basic colour name.</summary>
    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        var v = Unquote(value);
        if (v.Length == 0) return false;
        if (v[0] != '#')
        {
            foreach (var ch in v)
                if (!char.IsAsciiLetter(ch)) return false;
            return Color.TryParseHtml(v.ToString(), out color);
        }
        v = v[1..];
        if (v.Length != 6 && v.Length != 8) return false;
        uint x = 0;
        foreach (var ch in v)
        {
            int d = ch >= '0' && ch <= '9' ? ch - '0' : ch >= 'a' && ch <= 'f' ? ch - 'a' + 10 : ch >= 'A' && ch <= 'F' ? ch - 'A' + 10 : -1;
            if (d < 0) return false;
            x = (x << 4) | (uint)d;
        }
        if (v.Length == 6) x = (x << 8) | 0xFF;
        color = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        return true;
    }

    static bool TrySize(ReadOnlySpan<char> value, out float size) =>
        float.TryParse(Unquote(value), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out size)
        && size > 0f && float.IsFinite(size);
}
