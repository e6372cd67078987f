using System.Numerics;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// The stand-in store's review card: five stars to choose from, Submit once a star is chosen,
/// and Not now (the back key too). As on a phone, the game never learns what the player chose.
/// </summary>
internal sealed class ReviewPrompt : StandInPrompt
{
    public const string ObjectName = "StandInReviewPrompt";
    public const int StarCount = 5;
    static readonly Vector2 WindowSize = new(620f, 520f);

    // ---- set in the scene ----
    public Image?[] stars = new Image?[StarCount];
    public Button? submitButton;

    // ---- run time ----
    public int rating;
    Action<int>? onClosed;

    /// <summary>Shows the card; <paramref name="onClosed"/> hears the stars given (0 for Not now).</summary>
    public static ReviewPrompt Show(Action<int> onClosed)
    {
        var (canvas, window) = StandInKit.Frame(ObjectName, WindowSize);
        var prompt = canvas.GameObject.AddComponent<ReviewPrompt>();
        prompt.window = window;
        prompt.onClosed = onClosed;
        var w = window.Transform;
        StandInKit.Label(w, "Title", StandInTexts.Get(StandInTexts.ReviewTitle), 40f, StandInKit.Ink, new Vector2(560f, 64f), new Vector2(0f, 180f));
        StandInKit.Label(w, "Message", StandInTexts.Get(StandInTexts.ReviewMessage), 28f, StandInKit.SoftInk, new Vector2(560f, 50f), new Vector2(0f, 115f), FontStyle.Normal);
        for (int i = 0; i < StarCount; i++)
        {
            int given = i + 1;
            var rt = StandInKit.Rect(w, "Star" + given, new Vector2(96f, 96f), new Vector2((i - 2) * 104f, 20f));
            var image = rt.GameObject.AddComponent<Image>();
            image.sprite = StandInKit.StarSprite;
            image.preserveAspect = true;
            image.color = StandInKit.Unlit;
            var button = rt.GameObject.AddComponent<Button>();
            button.targetGraphic = image;
            button.transition = SelectionTransition.None;
            button.onClick.AddListener(() => prompt.Rate(given));
            prompt.stars[i] = image;
        }
        prompt.submitButton = StandInKit.Button(w, "SubmitButton", StandInTexts.Get(StandInTexts.ReviewSubmit), new Vector2(250f, 96f),
            new Vector2(130f, -150f), StandInKit.Mint, prompt.Submit);
        prompt.submitButton.Interactable = false;
        StandInKit.Button(w, "NotNowButton", StandInTexts.Get(StandInTexts.ReviewNotNow), new Vector2(250f, 96f),
            new Vector2(-130f, -150f), StandInKit.White, prompt.NotNow);
        return prompt;
    }

    public void Rate(int given)
    {
        rating = Math.Clamp(given, 1, StarCount);
        for (int i = 0; i < StarCount; i++)
            if (stars[i] is { } star) star.color = i < rating ? StandInKit.Butter : StandInKit.Unlit;
        if (submitButton is not null) submitButton.Interactable = true;
    }

    public void Submit()
    {
        if (rating > 0) Finish(rating);
    }

    public void NotNow() => Finish(0);

    public override void OnBackKey() => NotNow();

    void Finish(int given)
    {
        if (!Close()) return;
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke(given);
    }
}
