/*
 * Assembles the mission lock notice in code. Build makes the dialog frame, puts the manager on its
 * canvas and gives it the frame's animator, then places title, picture, rule and button from the
 * window's half height. The manager has to be added before the button, since the button's click is
 * bound to its OnClose.
 */
using System.Globalization;
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>The lock notice: a padlocked tofu, the rule that opens missions, and an OK button.</summary>
public static class MissionLockDialogScene
{
    public const int SortingOrder = 100;
    public static readonly Vector2 WindowSize = new(580f, 620f);
    public const float ScreenMargin = 40f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("MissionLockDialog", WindowSize, SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);
        var manager = frame.Canvas.GameObject.AddComponent<MissionLockDialogManager>();
        manager.dialogAnimator = frame.Animator;
        var content = frame.Content;
        float top = WindowSize.Y * 0.5f;
        var title = GameUI.Title(content, UiWords.GetWordUI(UiWords.MissionLockedTitle), new Vector2(0f, top - 80f), 500f);
        title.fontSize = 42f;
        GameUI.FitWidth(title, 500f, 28f);
        GameUI.Picture(content, "Locked", MissionArt.Locked, new Vector2(220f, 200f), new Vector2(0f, top - 240f));
        // The score reaches the player only through a {0} placeholder in the message text, and a
        // malformed brace in that text makes Format throw while the dialog is being built.
        var rule = string.Format(CultureInfo.CurrentCulture, UiWords.GetWordUI(UiWords.MissionLockedMessage), Const.MissionUnlockScore);
        GameUI.Label(content, "Message", rule, 30f, Palette.SoftInk, new Vector2(500f, 100f), new Vector2(0f, -top + 190f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        GameUI.Button(content, "CloseButton", UiWords.GetWordUI(UiWords.Ok), new Vector2(300f, 96f), new Vector2(0f, -top + 80f),
            ButtonStyle.Confirm, manager.OnClose);
    }
}
