/*
 * Checks captions that reveal their text character by character, in a plain and a rich variant.
 * The tests start a reveal with BeginChangingCaption, step a HeadlessHost, and compare what is
 * visible on each frame with the full text. The plain variant grows its text, while the rich one
 * lays out everything from the start and keeps the hidden characters transparent, which is why
 * Visible filters by colour. Further tests cover how reveals end, replace each other and hand over
 * their callbacks.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.UI;

public sealed class CaptionTextTests
{
    /// <summary>
    /// Returns the shared parent type so that one test body can drive both variants.
    /// </summary>
    static TextWithCaptionSpeedParent Make(bool rich, string text = "")
    {
        var canvas = UiKit.Canvas();
        TextWithCaptionSpeedParent t = rich
            ? UiKit.Element<RichTextWithCaptionSpeed>(canvas, new Vector2(600, 200))
            : UiKit.Element<TextWithCaptionSpeed>(canvas, new Vector2(600, 200));
        t.text = text;
        return t;
    }

    /// <summary>What the player sees: the shown characters that are not transparent.</summary>
    static string Visible(Text t)
    {
        // Each run's start and length index into this string, not into the source with its tags.
        var shown = t.DisplayText;
        var chars = new System.Text.StringBuilder();
        // A run without a colour of its own counts as visible; only an alpha of 0 hides one.
        foreach (var run in t.Runs)
            if (!run.HasColor || run.Color.a > 0f) chars.Append(shown, run.Start, run.Length);
        return chars.ToString();
    }

    [Theory]
    [InlineData(false, "0123456789", 0.05f, 30)]
    [InlineData(true, "0123456789", 0.05f, 30)]
    [InlineData(false, "<b>01234</b><color=#ff0000ff>56789</color>", 0.05f, 30)]
    [InlineData(true, "<size=30>01</size>2<color=red>34<i>56</i></color>789", 0.05f, 30)]
    [InlineData(true, "ab", 0f, 1)]
    [InlineData(false, "", 0.05f, 1)]
    [InlineData(true, "a < b > c", 0.1f, 54)]
    public void RevealsOnRealTimeWhileTheGameClockStandsStillAndEndsOnce(bool rich, string source, float interval, int frames)
    {
        using var host = new HeadlessHost();
        // An ordinary text given the same source yields the characters left once the tags are
        // taken out, and so the expected end state and length.
        var probe = UiKit.Element<Text>(UiKit.Canvas(), new Vector2(600, 200));
        probe.text = source;
        string full = probe.DisplayText;
        var t = Make(rich);
        host.Step(3);
        Time.TimeScale = 0f;
        int ends = 0;

        t.BeginChangingCaption(source, interval, () => ends++);
        Assert.True(t.IsChangingCaption);
        // Tags cost no time: the bold and coloured row shows 10 characters, so it takes 10 × 0.05
        // = 0.5 s, or 30 frames. In "a < b > c" the brackets are ordinary characters, giving 9 ×
        // 0.1 = 0.9 s, or 54 frames.
        Assert.Equal(interval * full.Length, t.TimeUnitlDisplay, 4);
        var seen = new List<string> { Visible(t) };
        var layouts = new List<string> { t.DisplayText };
        // The sampling lambda fills layouts as well, so both lists keep the same index for the
        // same frame.
        seen.AddRange(UiKit.Record(host, () => { layouts.Add(t.DisplayText); return Visible(t); }, () => !t.IsChangingCaption));

        // The first entry was taken before any frame ran, so it is left out; one frame either way
        // allows for float rounding.
        Assert.InRange(seen.Count - 1, frames - 1, frames + 1);
        Assert.Equal(1, ends);
        Assert.Equal(source, t.text);
        for (int i = 0; i < seen.Count; i++)
        {
            Assert.StartsWith(seen[i], full); // a tag cut in half would show its characters
            if (i > 0) Assert.True(seen[i].Length >= seen[i - 1].Length);
            if (rich) Assert.Equal(full, layouts[i]); // every character keeps its place
        }
        host.Step(10);
        Assert.Equal(1, ends);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASurrogatePairIsNeverSplit(bool rich)
    {
        using var host = new HeadlessHost();
        var t = Make(rich);
        t.BeginChangingCaption("a\U0001F600b\U0001F600", 0.05f);
        var shown = UiKit.Record(host, () => t.DisplayText, () => !t.IsChangingCaption);
        // The length check comes first because a reveal can begin with an empty string, which has
        // no last character.
        Assert.All(shown, s => Assert.False(s.Length > 0 && char.IsHighSurrogate(s[^1]), "half a pair: " + s));
        // Each emoji is two chars but counts as one step, so the six chars take four intervals.
        Assert.Equal(4 * 0.05f, t.TimeUnitlDisplay, 4);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ALaterRevealAlsoRunsTheCallbacksOfEarlierOnes()
    {
        using var host = new HeadlessHost();
        var t = Make(false);
        var calls = new List<string>();
        t.BeginChangingCaption("first line", 0.05f, () => calls.Add("A"));
        // "first line" needs 10 × 0.05 = 0.5 s, so after five frames its callback is still owed
        // when the second reveal replaces it.
        host.Step(5);

        t.BeginChangingCaption("second", () => calls.Add("B"));
        Assert.Equal("", t.text);
        host.Step(60);

        // The replaced reveal's callback isn't lost: it runs too, ahead of the newer one.
        Assert.Equal(new[] { "A", "B" }, calls);
        Assert.Equal("second", t.text);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnImmediateEndShowsTheWholeTextAndRaisesTheEndOnlyOnce(bool rich)
    {
        using var host = new HeadlessHost();
        var t = Make(rich);
        int ends = 0;
        t.BeginChangingCaption("<color=#00ff00ff>Hello</color> there", 0.1f, () => ends++);
        // Ten frames are well short of the 11 × 0.1 = 1.1 s needed, so the reveal is cut off
        // midway.
        host.Step(10);
        Assert.NotEqual("Hello there", Visible(t));

        t.ImmidiateEnd();
        t.ImmidiateEnd();
        // Steps past the natural end at about frame 66, where a reveal still running underneath
        // would raise the end again.
        host.Step(120);

        Assert.False(t.IsChangingCaption);
        Assert.Equal("Hello there", Visible(t));
        Assert.Equal(1, ends);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void FormsWithoutTextRevealTheCurrentTextAndFormsWithAnIntervalKeepIt()
    {
        using var host = new HeadlessHost();
        var t = Make(true, "Hello");
        // With only an interval given, the current text is hidden and revealed anew: five
        // characters at 0.1 s make 0.5 s.
        t.BeginChangingCaption(0.1f);
        Assert.Equal(0.1f, t.intervalForCharacterDisplay);
        Assert.Equal(0.5f, t.TimeUnitlDisplay, 4);
        Assert.Equal("Hello", t.DisplayText);
        Assert.Equal("", Visible(t));
        host.Step(40);
        Assert.Equal("Hello", t.text);

        bool done = false;
        t.BeginChangingCaption(() => done = true);
        // No interval was passed, so the 0.1 s from the first call still applies.
        Assert.Equal(0.5f, t.TimeUnitlDisplay, 4);
        host.Step(40);
        Assert.True(done);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ACallbackThatStartsTheNextRevealIsNotOverwritten()
    {
        using var host = new HeadlessHost();
        var t = Make(false);
        bool chained = false;
        t.BeginChangingCaption("one", 0.05f, () =>
        {
            // Lets only the first run of the callback start a new reveal, so the test can't chain
            // without end.
            if (chained) return;
            chained = true;
            t.BeginChangingCaption("two two");
        });
        host.StepUntil(() => chained);

        Assert.True(t.IsChangingCaption);
        // Still empty right after the callback, so finishing "one" didn't write its text over the
        // reveal that has just begun.
        Assert.Equal("", t.text);
        host.Step(30);
        Assert.Equal("two two", t.text);
        Assert.Empty(host.Errors);
    }
}
