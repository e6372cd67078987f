/*
 * Checks how a Text component parses rich text, breaks lines and colours its runs. Setting text is
 * enough to read DisplayText, Runs, Lines and PreferredHeight, so most tests never step a frame.
 * Runs and Lines both hold a start and length into DisplayText, the string with recognised tags
 * removed, and not into the source. Only the last test steps the host, because it also looks at
 * the collected draw item.
 */
using System.Numerics;
using System.Text;

namespace Tofu.Engine.Tests.UI;

public sealed class TextTests
{
    // Runs written as "text|colour|style" joined by spaces; "-" for no colour.
    [Theory]
    [InlineData("plain", "plain", "plain|-|N")]
    [InlineData("a<color=#FF0000>b</color>c", "abc", "a|-|N b|FF0000FF|N c|-|N")]
    [InlineData("<color=#11223344>x<color=#00FF00>y</color>z</color>", "xyz", "x|11223344|N y|00FF00FF|N z|11223344|N")]
    [InlineData("<b>bo<i>th</i></b>", "both", "bo|-|B th|-|BI")]
    [InlineData("<color=red>r</color>", "r", "r|FF0000FF|N")]
    [InlineData("1 < 2 <u>u</u>", "1 < 2 <u>u</u>", "1 < 2 <u>u</u>|-|N")]
    [InlineData("<color=#GG0000>bad</color>", "<color=#GG0000>bad</color>", "<color=#GG0000>bad</color>|-|N")]
    [InlineData("<color=#F00>short</color>", "<color=#F00>short</color>", "<color=#F00>short</color>|-|N")]
    [InlineData("stray</color> <b", "stray</color> <b", "stray</color> <b|-|N")]
    [InlineData("<color=#ffffff00>open to the end", "open to the end", "open to the end|FFFFFF00|N")]
    [InlineData("<size=40>big</size>", "big", "big|-|N")]
    [InlineData("", "", "")]
    public void RichTextBecomesShownTextAndRuns(string source, string shown, string expectedRuns)
    {
        using var host = new HeadlessHost();
        var text = Ui.Rect(Ui.Canvas(), "Label", Vector2.Zero, new Vector2(300, 100)).With<Text>();
        text.text = source;

        Assert.Equal(shown, text.DisplayText);
        var sb = new StringBuilder();
        // Writes the runs in the notation of the cases. Bold and italic are flags that can be
        // combined, so each is tested on its own, and N appears only when neither is set.
        foreach (var r in text.Runs)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(text.DisplayText, r.Start, r.Length).Append('|').Append(r.HasColor ? r.Color.ToHtmlRgba() : "-").Append('|');
            sb.Append((r.Style & FontStyle.Bold) != 0 ? "B" : "").Append((r.Style & FontStyle.Italic) != 0 ? "I" : "");
            if (r.Style == FontStyle.Normal) sb.Append('N');
        }
        Assert.Equal(expectedRuns, sb.ToString());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RichTextOffShowsTagsAndTheParseIsCachedUntilTheTextChanges()
    {
        using var host = new HeadlessHost();
        var text = Ui.Rect(Ui.Canvas(), "Label", Vector2.Zero, new Vector2(300, 100)).With<Text>();
        text.text = "<b>x</b>";
        var first = text.DisplayText;
        // The same string instance must come back, so a second read does not parse again.
        Assert.Same(first, text.DisplayText);
        // Switching rich text off must drop the cached result even though the text itself is
        // unchanged.
        text.supportRichText = false;
        Assert.Equal("<b>x</b>", text.DisplayText);
    }

    // The estimating measurer: Latin letters are 0.55 of the size, spaces 0.3, wide characters 1.
    [Theory]
    [InlineData("aaaa aaaa aaaa", 100f, 20f, new[] { "aaaa aaaa", "aaaa" })]
    [InlineData("aaaaaaaaaaaaaaaaaaaa", 100f, 20f, new[] { "aaaaaaaaa", "aaaaaaaaa", "aa" })]
    [InlineData("一二三四五六七", 100f, 20f, new[] { "一二三四五", "六七" })]
    [InlineData("one\n\ntwo", 500f, 20f, new[] { "one", "", "two" })]
    public void LinesWrapAtSpacesWideCharactersOrInsideLongWords(string source, float width, float size, string[] expected)
    {
        // At size 20 a letter is 11 wide, a space 6 and a wide character 20. Two words of four
        // letters take 94 of 100, nine letters 99, and five wide characters exactly 100, which
        // still fits. The space at a break belongs to neither line.
        using var host = new HeadlessHost();
        var rt = Ui.Rect(Ui.Canvas(), "Label", Vector2.Zero, new Vector2(width, 100));
        var text = rt.With<Text>();
        text.fontSize = size;
        text.text = source;

        var shown = new List<string>();
        foreach (var line in text.Lines)
        {
            shown.Add(text.DisplayText.Substring(line.Start, line.Length));
            // Allows a little float error, and a lone character wider than the box, since it
            // cannot be split further.
            Assert.True(line.Width <= width + 0.01f || line.Length == 1);
        }
        Assert.Equal(expected, shown);
        // Each line is 24 high at size 20, empty lines included, so three lines give 72.
        Assert.Equal(24f * (1 + (expected.Length - 1)), text.PreferredHeight, 3);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(90f)]
    [InlineData(130f)]
    public void AWordBrokenForWidthKeepsThaiMarksWithTheirLetters(float width)
    {
        using var host = new HeadlessHost();
        var text = Ui.Rect(Ui.Canvas(), "Label", Vector2.Zero, new Vector2(width, 400)).With<Text>();
        text.fontSize = 20f;
        text.text = "ได้เหรียญมากขึ้นทุกครั้งที่ลงพอดีเป๊ะ";

        var joined = new StringBuilder();
        Assert.True(text.Lines.Count > 1);
        foreach (var line in text.Lines)
        {
            var piece = text.DisplayText.Substring(line.Start, line.Length);
            joined.Append(piece);
            // A nonspacing mark is drawn on the letter before it, so a line that began with one
            // would have lost its letter.
            var first = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(piece[0]);
            Assert.NotEqual(System.Globalization.UnicodeCategory.NonSpacingMark, first);
            Assert.False(piece[^1] is >= '\u0E40' and <= '\u0E44', $"'{piece}' ends with a vowel written before its letter");
        }
        // The text has no spaces for a break to drop, so the pieces must add up to the whole
        // string.
        Assert.Equal(text.DisplayText, joined.ToString());
    }

    [Fact]
    public void ATransparentTailKeepsTheLayoutOfTheFullText()
    {
        using var host = new HeadlessHost();
        var text = Ui.Rect(Ui.Canvas(), "Caption", Vector2.Zero, new Vector2(200, 100)).With<Text>();
        text.fontSize = 20f;
        text.text = "hello there friend";
        // Copied before the text changes, so the comparison does not depend on what happens to the
        // component's own list.
        var full = new List<TextLine>(text.Lines);
        text.text = "hello t<color=#ffffff00>here friend</color>";

        // TextLine values refer to the shown string, which is the same with and without the tags,
        // so starts, lengths and widths must all match.
        Assert.Equal(full, text.Lines);
        var items = new List<UiDrawItem>();
        host.Step();
        UiDrawList.Collect(items);
        var item = items.Find(i => i.graphic == text);
        // The second run has the tag's alpha of 00, while the first has no colour of its own and
        // takes the opaque colour of the item.
        Assert.Equal(0f, item.RunColor(text.Runs[1]).a);
        Assert.Equal(1f, item.RunColor(text.Runs[0]).a);
    }
}
