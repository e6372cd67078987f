/*
 * Builds the save-failure dialog: a window with a warning picture, a title, two empty labels and
 * two buttons, and the manager that drives them. The manager is added before the buttons because
 * they bind its methods. Its Awake later writes both labels, so their fields must be set by then.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

public static class SaveFailedDialogScene
{
    public const int SortingOrder = 250;

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("SaveFailedDialog", new Vector2(640f, 760f), SortingOrder);
        var manager = frame.Canvas.GameObject.AddComponent<SaveFailedDialogManager>();
        manager.dialogAnimator = frame.Animator;

        var content = frame.Content;
        GameUI.Picture(content, "Warning", GameUI.Icon("warning"), new Vector2(130f, 130f), new Vector2(0f, 270f));
        GameUI.Title(content, UiWords.GetWordUI(UiWords.SaveFailedTitle), new Vector2(0f, 170f), 580f);
        // Message and reason are filled in when the dialog has read its errors.
        manager.messageText = GameUI.Label(content, "Message", "", 27f, Palette.Ink,
            new Vector2(560f, 250f), new Vector2(0f, 10f), TextAnchor.MiddleCenter, FontStyle.Normal);
        // Awake hides this label when neither error is known; its box starts at -117, just below
        // the message box, which ends at -115.
        manager.reasonText = GameUI.Label(content, "Reason", "", 20f, Palette.SoftInk,
            new Vector2(560f, 36f), new Vector2(0f, -135f), TextAnchor.MiddleCenter, FontStyle.Normal);
        GameUI.Button(content, "ContactButton", UiWords.GetWordUI(UiWords.ContactUs), new Vector2(400f, 96f), new Vector2(0f, -215f),
            ButtonStyle.Secondary, manager.OnOpenMailer, "mail");
        GameUI.Button(content, "CloseButton", UiWords.GetWordUI(UiWords.Close), new Vector2(400f, 96f), new Vector2(0f, -320f),
            ButtonStyle.Plain, manager.OnClose, "close");
    }
}
