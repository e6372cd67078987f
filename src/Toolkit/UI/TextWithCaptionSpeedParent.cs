using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// A text that reveals its characters one after another, <see cref="intervalForCharacterDisplay"/>
/// seconds each, on the real-time clock: the reveal keeps its pace while the game clock is
/// stopped. Rich-text tags take no time and are never cut. The subclasses decide how a part
/// of the text is shown.
/// </summary>
public abstract class TextWithCaptionSpeedParent : Text
{
    /// <summary>
    /// Raised when a reveal ends. Every reveal's callback stays listening, so the end of a later
    /// reveal runs the callbacks of the earlier ones too.
    /// </summary>
    public readonly UiEvent onEndChangingCaption = new();

    /// <summary>Seconds per character.</summary>
    public float intervalForCharacterDisplay = 0.05f;

    protected bool isChangingCaption;

    /// <summary>Seconds the whole reveal takes.</summary>
    protected float timeUntilDisplay;

    /// <summary>The whole text being revealed.</summary>
    protected string currentText = "";

    /// <summary>The real-time clock when the reveal started.</summary>
    protected double timeElapsed = 1;

    /// <summary>Characters shown at the last step.</summary>
    protected int lastUpdateCharacter = -1;

    /// <summary>Characters of <see cref="currentText"/> to reveal (tags not counted).</summary>
    protected int textLength;

    readonly CaptionCharacters characters = new();

    public bool IsChangingCaption => isChangingCaption;

    public float TimeUnitlDisplay => timeUntilDisplay;

    public void BeginChangingCaption(string text, float intervalForCharacterDisplay) =>
        BeginChangingCaption(text, intervalForCharacterDisplay, ActionExtensions.EmptyAction);

    public void BeginChangingCaption(string text, float intervalForCharacterDisplay, Action callback)
    {
        this.intervalForCharacterDisplay = intervalForCharacterDisplay;
        BeginChangingCaption(text, callback);
    }

    /// <summary>Reveals the text the element shows now.</summary>
    public void BeginChangingCaption(float intervalForCharacterDisplay) =>
        BeginChangingCaption(text, intervalForCharacterDisplay, ActionExtensions.EmptyAction);

    public void BeginChangingCaption(float intervalForCharacterDisplay, Action callback) =>
        BeginChangingCaption(text, intervalForCharacterDisplay, callback);

    public void BeginChangingCaption(string text) => BeginChangingCaption(text, ActionExtensions.EmptyAction);

    public void BeginChangingCaption() => BeginChangingCaption(text, ActionExtensions.EmptyAction);

    public void BeginChangingCaption(Action callback) => BeginChangingCaption(text, callback);

    /// <summary>Starts revealing <paramref name="text"/>; <paramref name="callback"/> runs at the end of this and every later reveal.</summary>
    public void BeginChangingCaption(string text, Action callback)
    {
        currentText = text ?? "";
        isChangingCaption = true;
        // The shared empty action would only make the listener list grow.
        if (callback is not null && !ReferenceEquals(callback, ActionExtensions.EmptyAction))
            onEndChangingCaption.AddListener(callback);
        characters.Build(currentText, supportRichText);
        textLength = characters.Count;
        timeUntilDisplay = intervalForCharacterDisplay * textLength;
        timeElapsed = Time.RealtimeSinceStartupAsDouble;
        lastUpdateCharacter = -1;
        // Hide the text now rather than at the next step, so that the whole text never flashes up.
        if (textLength > 0)
        {
            UpdateText(currentText, 0);
            lastUpdateCharacter = 0;
        }
    }

    /// <summary>Ends the reveal at once: the whole text shows and <see cref="onEndChangingCaption"/> is raised. Nothing happens when no reveal runs.</summary>
    public void ImmidiateEnd()
    {
        if (!isChangingCaption) return;
        isChangingCaption = false;
        lastUpdateCharacter = textLength;
        // Shown before the listeners run, so that one starting the next reveal is not overwritten.
        text = currentText;
        onEndChangingCaption.Invoke();
    }

    protected override void Update()
    {
        if (isChangingCaption) StepReveal();
    }

    void StepReveal()
    {
        double p = 1.0;
        if (timeUntilDisplay > 0f)
        {
            p = (Time.RealtimeSinceStartupAsDouble - timeElapsed) / timeUntilDisplay;
            p = p > 0.0 ? (p < 1.0 ? p : 1.0) : 0.0;
        }
        int n = (int)(p * textLength);
        if (n == lastUpdateCharacter) return;
        UpdateText(currentText, n);
        lastUpdateCharacter = n;
        if (n >= textLength) ImmidiateEnd();
    }

    /// <summary>Shows the first <paramref name="displayCharacterCount"/> characters of <paramref name="currentText"/>.</summary>
    protected abstract void UpdateText(string currentText, int displayCharacterCount);

    /// <summary>The characters of <paramref name="source"/> (those of the running reveal when it is that text).</summary>
    protected CaptionCharacters CharactersOf(string source)
    {
        if (!ReferenceEquals(characters.Source, source) || characters.Rich != supportRichText)
            characters.Build(source ?? "", supportRichText);
        return characters;
    }
}

/// <summary>Reveals by showing only the characters reached so far.</summary>
public class TextWithCaptionSpeed : TextWithCaptionSpeedParent
{
    protected override void UpdateText(string currentText, int displayCharacterCount)
    {
        var c = CharactersOf(currentText);
        int cut = c.CutIndex(displayCharacterCount);
        text = cut >= c.Source.Length ? c.Source : c.Source.Substring(0, cut);
    }
}

/// <summary>
/// Reveals by making the characters not reached yet transparent, so that the layout stays put
/// while the text appears.
/// </summary>
public class RichTextWithCaptionSpeed : TextWithCaptionSpeedParent
{
    const string HiddenOpen = "<color=#ffffff00>";
    const string HiddenClose = "</color>";

    readonly System.Text.StringBuilder builder = new(64);

    public RichTextWithCaptionSpeed() => supportRichText = true;

    protected override void UpdateText(string currentText, int displayCharacterCount)
    {
        var c = CharactersOf(currentText);
        int cut = c.CutIndex(displayCharacterCount);
        if (cut >= c.Source.Length || displayCharacterCount >= c.Count)
        {
            text = c.Source;
            return;
        }
        if (!supportRichText)
        {
            // Without tags the hidden part cannot be drawn transparent; show the part reached.
            text = c.Source.Substring(0, cut);
            return;
        }
        var sb = builder.Clear();
        sb.Append(c.Source, 0, cut).Append(HiddenOpen);
        // The hidden part's own colours would show through, so they are left out; its size and style tags stay for the layout.
        c.AppendWithoutColorTags(sb, cut);
        sb.Append(HiddenClose);
        text = sb.ToString();
    }
}
