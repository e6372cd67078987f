/*
 * Builds a modal purchase sheet on a canvas of its own and reports the player's choice through a
 * callback. Show lays out the window and keeps the callback; the buttons and the back key all end
 * in Answer, which closes the sheet before invoking it.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Platform;

public enum StorePromptAnswer { Buy, Cancel, Fail }

/// <summary>
/// The stand-in store's payment sheet: the product and its price, and three ways out — Buy
/// (the payment succeeds), Cancel (the player backs out; the back key too) and Fail (the
/// payment is declined). Each answer is given once.
/// </summary>
internal sealed class StorePrompt : StandInPrompt
{
    public const string ObjectName = "StandInStorePrompt";
    /// <summary>
    /// Child positions are offsets from the window's centre, y upwards, so content must stay within
    /// ±310 by ±340. The lowest buttons, centred at -268 and 92 high, reach -314, leaving 26 above
    /// the bottom edge.
    /// </summary>
    static readonly Vector2 WindowSize = new(620f, 680f);

    // ---- run time ----
    Action<StorePromptAnswer>? onAnswer;

    public static StorePrompt Show(string productTitle, string price, Action<StorePromptAnswer> onAnswer)
    {
        var (canvas, window) = StandInKit.Frame(ObjectName, WindowSize);
        var prompt = canvas.GameObject.AddComponent<StorePrompt>();
        // The inherited Update returns early while this is null, so without it the pop-in would
        // not play.
        prompt.window = window;
        prompt.onAnswer = onAnswer;
        var w = window.Transform;
        StandInKit.Picture(w, "Bag", StandInKit.BagSprite, new Vector2(120f, 120f), new Vector2(0f, 240f), StandInKit.White);
        StandInKit.Label(w, "Title", StandInTexts.Get(StandInTexts.StoreTitle), 38f, StandInKit.Ink, new Vector2(560f, 60f), new Vector2(0f, 150f));
        StandInKit.Label(w, "Product", productTitle, 34f, StandInKit.SoftInk, new Vector2(560f, 56f), new Vector2(0f, 85f), FontStyle.Normal);
        StandInKit.Label(w, "Price", price, 56f, StandInKit.Pink, new Vector2(560f, 80f), new Vector2(0f, 15f));
        StandInKit.Label(w, "Note", StandInTexts.Get(StandInTexts.StoreNote), 22f, StandInKit.SoftInk, new Vector2(560f, 60f), new Vector2(0f, -55f), FontStyle.Normal);
        StandInKit.Button(w, "BuyButton", StandInTexts.Get(StandInTexts.StoreBuy), new Vector2(500f, 104f), new Vector2(0f, -150f), StandInKit.Mint,
            () => prompt.Answer(StorePromptAnswer.Buy));
        StandInKit.Button(w, "CancelButton", StandInTexts.Get(StandInTexts.StoreCancel), new Vector2(240f, 92f), new Vector2(-130f, -268f), StandInKit.White,
            () => prompt.Answer(StorePromptAnswer.Cancel));
        StandInKit.Button(w, "FailButton", StandInTexts.Get(StandInTexts.StoreFail), new Vector2(240f, 92f), new Vector2(130f, -268f), StandInKit.Pale,
            () => prompt.Answer(StorePromptAnswer.Fail));
        return prompt;
    }

    /// <summary>
    /// Goes through Answer, not Close alone, so the caller still hears of the dismissal.
    /// </summary>
    public override void OnBackKey() => Answer(StorePromptAnswer.Cancel);

    public void Answer(StorePromptAnswer answer)
    {
        // The first answer wins; a later one stops here without reaching the callback.
        if (!Close()) return;
        // The field is cleared before the call, so the prompt no longer holds the delegate while
        // the caller's code runs.
        var answerTo = onAnswer;
        onAnswer = null;
        answerTo?.Invoke(answer);
    }
}
