/*
 * Builds the window that offers to skip a stage. Build creates the frame, puts a
 * MissionSkipDialogManager on its canvas, then gives that manager the animator and two of the
 * buttons, and wires all three buttons to its handlers.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>The skip offer: a fast-forward tofu, the question, the skip button with the video mark, a decline button and a late close control.</summary>
public static class MissionSkipDialogScene
{
    /// <summary>
    /// Draws over dialogs at 100, such as the power-up dialog, and under the placeholders' overwrap
    /// dialogs at 150.
    /// </summary>
    public const int SortingOrder = 120;
    public static readonly Vector2 WindowSize = new(600f, 720f);
    public const float ScreenMargin = 40f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("MissionSkipDialog", WindowSize, SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);
        // Added before the buttons because their click handlers are methods of this instance.
        var manager = frame.Canvas.GameObject.AddComponent<MissionSkipDialogManager>();
        manager.dialogAnimator = frame.Animator;
        var content = frame.Content;
        // Positions count from the window's centre, so its edges lie at 360 and -360: the title
        // lands at 280, the skip button at -170.
        float top = WindowSize.Y * 0.5f;
        var title = GameUI.Title(content, UiWords.GetWordUI(UiWords.SkipStageTitle), new Vector2(0f, top - 80f), 470f);
        title.fontSize = 44f;
        GameUI.FitWidth(title, 470f, 30f);
        GameUI.Picture(content, "Skip", MissionArt.Skip, new Vector2(240f, 192f), new Vector2(0f, top - 250f));
        GameUI.Label(content, "Message", UiWords.GetWordUI(UiWords.SkipStageMessage), 30f, Palette.SoftInk,
            new Vector2(520f, 110f), new Vector2(0f, -20f), TextAnchor.MiddleCenter, FontStyle.Normal);
        manager.yesButton = GameUI.Button(content, "YesButton", UiWords.GetWordUI(UiWords.Skip), new Vector2(440f, 112f),
            new Vector2(0f, -top + 190f), ButtonStyle.Confirm, manager.OnYes, RewardDialogLayout.VideoIcon);
        GameUI.Button(content, "NoButton", UiWords.GetWordUI(UiWords.No), new Vector2(300f, 84f), new Vector2(0f, -top + 74f),
            ButtonStyle.Plain, manager.OnNo);
        // Centred at (284, 344), the 84-unit button overhangs the window's top right corner by 26
        // units each way, less than ScreenMargin.
        manager.closeButton = GameUI.IconButton(content, "CloseButton", GameUI.Icon("close"), new Vector2(84f, 84f),
            new Vector2(WindowSize.X * 0.5f - 16f, top - 16f), ButtonStyle.Plain, manager.OnHide);
    }
}
