using System.Text;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// The characters a text shows, in reveal order: where each one ends in the source string and
/// where its colour tags are. Rich-text tags the texts understand take no place and are never
/// cut; a surrogate pair counts as one character. Built once per revealed text.
/// </summary>
public sealed class CaptionCharacters
{
    readonly List<int> ends = new(64);
    readonly List<int> colorTagStarts = new(4);
    readonly List<int> colorTagEnds = new(4);
    static readonly List<TextRun> scratchRuns = new(2);

    public string Source { get; private set; } = "";
    public bool Rich { get; private set; }

    /// <summary>Characters shown.</summary>
    public int Count => ends.Count;

    /// <summary>Reads <paramref name="source"/>; with <paramref name="rich"/> off every character counts.</summary>
    public void Build(string source, bool rich)
    {
        Source = source;
        Rich = rich;
        ends.Clear();
        colorTagStarts.Clear();
        colorTagEnds.Clear();
        bool tags = rich && source.IndexOf('<') >= 0;
        int bold = 0, italic = 0, color = 0, size = 0;
        int i = 0, n = source.Length;
        while (i < n)
        {
            char c = source[i];
            if (tags && c == '<')
            {
                // As the text reads it: a '<' whose next '>' closes a known tag is a tag; otherwise the '<' is shown.
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var kind = Classify(source, i, close, ref bold, ref italic, ref color, ref size);
                    if (kind != TagKind.None)
                    {
                        if (kind == TagKind.Color)
                        {
                            colorTagStarts.Add(i);
                            colorTagEnds.Add(close + 1);
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            i += char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(source[i + 1]) ? 2 : 1;
            ends.Add(i);
        }
    }

    /// <summary>Where the source is cut to show the first <paramref name="shown"/> characters (tags before them included).</summary>
    public int CutIndex(int shown)
    {
        if (shown <= 0) return 0;
        if (shown >= ends.Count) return Source.Length;
        return ends[shown - 1];
    }

    /// <summary>Appends the source from <paramref name="start"/> on without its colour tags (so that a colour around it holds).</summary>
    public void AppendWithoutColorTags(StringBuilder sb, int start)
    {
        int at = start;
        for (int k = 0; k < colorTagStarts.Count; k++)
        {
            int s = colorTagStarts[k], e = colorTagEnds[k];
            if (e <= at) continue;
            if (s > at) sb.Append(Source, at, s - at);
            at = e;
        }
        if (at < Source.Length) sb.Append(Source, at, Source.Length - at);
    }

    enum TagKind { None, Style, Color }

    static TagKind Classify(string s, int open, int close, ref int bold, ref int italic, ref int color, ref int size)
    {
        var tag = s.AsSpan(open + 1, close - open - 1);
        if (Is(tag, "b")) { bold++; return TagKind.Style; }
        if (Is(tag, "i")) { italic++; return TagKind.Style; }
        if (Is(tag, "/b")) return Close(ref bold, TagKind.Style);
        if (Is(tag, "/i")) return Close(ref italic, TagKind.Style);
        if (Is(tag, "/color")) return Close(ref color, TagKind.Color);
        if (Is(tag, "/size")) return Close(ref size, TagKind.Style);
        bool isColor = tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase);
        if (!isColor && !tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return TagKind.None;
        // The text's own reader decides whether the value is good: a known tag alone shows nothing.
        if (RichText.Parse(s.Substring(open, close - open + 1), scratchRuns).Length != 0) return TagKind.None;
        if (isColor)
        {
            color++;
            return TagKind.Color;
        }
        size++;
        return TagKind.Style;
    }

    static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    static TagKind Close(ref int depth, TagKind kind)
    {
        if (depth <= 0) return TagKind.None;
        depth--;
        return kind;
    }
}
