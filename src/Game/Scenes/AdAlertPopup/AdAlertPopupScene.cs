/*
 * Builds the "no video" notice: a canvas with its manager, a picture, two texts and a single close
 * button. The manager is added before the button, because the button takes the manager's
 * OnClosePopUp as its handler.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

public static class AdAlertPopupScene
{
    /// <summary>Above the dialog queues: the notice answers a tap in any of them.</summary>
    public const int SortingOrder = 300;

    static readonly Sprite NoVideoSprite = new("Sprites/UI/no_video", new Vector2(2.4f, 2f));

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog(nameof(GameScenes.AdAlertPopup), new Vector2(600f, 640f), SortingOrder);
        var fit = frame.Canvas.GameObject.AddComponent<DialogFit>();
        fit.canvas = frame.Canvas;
        // The window's 600 × 640 plus a margin: 30 on the left and right, 40 above and below.
        fit.neededSize = new Vector2(660f, 720f);
        // The manager sits on the canvas object itself and gets the frame's animator as its
        // dialogAnimator.
        var manager = frame.Canvas.GameObject.AddComponent<AdAlertPopupManager>();
        manager.dialogAnimator = frame.Animator;

        var content = frame.Content;
        GameUI.Picture(content, "NoVideo", NoVideoSprite, new Vector2(240f, 200f), new Vector2(0f, 180f));
        GameUI.Title(content, UiWords.GetWordUI(UiWords.NoVideoTitle), new Vector2(0f, 40f), 540f);
        GameUI.Label(content, "Message", UiWords.GetWordUI(UiWords.NoVideoMessage), 28f, Palette.Ink,
            new Vector2(520f, 150f), new Vector2(0f, -90f), TextAnchor.MiddleCenter, FontStyle.Normal);
        manager.closeButton = GameUI.Button(content, "CloseButton", UiWords.GetWordUI(UiWords.Close), new Vector2(380f, 96f), new Vector2(0f, -240f),
            ButtonStyle.Plain, manager.OnClosePopUp, "close");
    }
}
