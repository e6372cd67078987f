/*
 * Assembles the notice that mission mode has opened. Build creates the reward-style frame and its
 * manager first, because both controls are bound to manager methods: the large button to
 * OnTransition, which runs the stored callback, and the close control to OnClose, which only
 * closes the notice.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>The release notice: a ribbon, a cheering tofu with its flag in a spotlight, the line about missions and the button into them.</summary>
public static class MissionReleaseDialogScene
{
    /// <summary>
    /// Higher than the 100 of the lock and selection dialogs.
    /// </summary>
    public const int SortingOrder = 150;
    public static readonly Vector2 WindowSize = new(600f, 760f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = RewardDialogLayout.Frame("MissionReleaseDialog", WindowSize, SortingOrder);
        var manager = frame.Canvas.GameObject.AddComponent<MissionReleaseDialogManager>();
        manager.dialogAnimator = frame.Animator;
        var content = frame.Content;
        float top = WindowSize.Y * 0.5f;
        RewardDialogParts.Ribbon(content, UiWords.GetWordUI(UiWords.MissionReleasedTitle), new Vector2(0f, top - 30f), 600f);
        var pivot = RewardDialogParts.Spotlight(content, new Vector2(0f, top - 270f), 400f);
        GameUI.Picture(pivot.Transform, "Released", MissionArt.Released, new Vector2(260f, 238f), Vector2.Zero);
        GameUI.Label(content, "Message", UiWords.GetWordUI(UiWords.MissionReleasedMessage), 30f, Palette.SoftInk,
            new Vector2(520f, 100f), new Vector2(0f, -top + 210f), TextAnchor.MiddleCenter, FontStyle.Normal);
        manager.playButton = GameUI.Button(content, "PlayButton", UiWords.GetWordUI(UiWords.Play), new Vector2(400f, 110f),
            new Vector2(0f, -top + 90f), ButtonStyle.Confirm, manager.OnTransition);
        // Stored as well as bound: NextChoice returns this button until the notice is hiding or
        // leading into the missions.
        manager.closeButton = RewardDialogLayout.CloseControl(content, WindowSize, manager.OnClose);
    }
}
