/*
 * Builds the quit question and ties its two buttons to an ApplicationExitConfirmDialogManager
 * added to the dialog's canvas object. The manager pauses the game clock in Awake and resumes it
 * on hiding or destruction, so Build only places widgets and passes handlers.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

public static class ApplicationExitConfirmDialogScene
{
    public const int SortingOrder = 300;

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("ApplicationExitConfirmDialog", new Vector2(600f, 470f), SortingOrder);
        var manager = frame.Canvas.GameObject.AddComponent<ApplicationExitConfirmDialogManager>();
        manager.dialogAnimator = frame.Animator;

        var content = frame.Content;
        GameUI.Picture(content, "Tofu", GameUI.TofuSprite, new Vector2(150f, 112f), new Vector2(0f, 150f));
        GameUI.Title(content, UiWords.GetWordUI(UiWords.ExitTitle), new Vector2(0f, 50f), 540f);
        GameUI.Label(content, "Message", UiWords.GetWordUI(UiWords.ExitMessage), 28f, Palette.SoftInk,
            new Vector2(520f, 90f), new Vector2(0f, -35f), TextAnchor.MiddleCenter, FontStyle.Normal);
        // Cancel runs the back action, which the manager sets to Hide, so button and back key
        // resume the clock by one path.
        GameUI.Button(content, "CancelButton", UiWords.GetWordUI(UiWords.Cancel), new Vector2(240f, 96f), new Vector2(-135f, -155f),
            ButtonStyle.Plain, manager.OnHide, "back");
        GameUI.Button(content, "ExitButton", UiWords.GetWordUI(UiWords.ExitConfirm), new Vector2(240f, 96f), new Vector2(135f, -155f),
            ButtonStyle.Primary, manager.OnExit, "exit");
    }
}
