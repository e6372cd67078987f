/*
 * Assembles the reward dialog and connects its buttons to GetRewardDialogManager. Both labels
 * start empty, since the manager fills them and the icon pivot from the collectible in Awake.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>The reward dialog: a ribbon, the item in a spotlight, its name and how it was earned, a video button and a close control.</summary>
public static class GetRewardDialogScene
{
    /// <summary>
    /// Below the hatched pet dialog's 170 and above the egg dialog's 120.
    /// </summary>
    public const int SortingOrder = 160;
    public static readonly Vector2 WindowSize = new(640f, 860f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (frame, manager, pivot) = RewardDialogLayout.Begin<GetRewardDialogManager>("GetRewardDialog", WindowSize, SortingOrder, UiWords.NewItem, 150f);
        var content = frame.Content;
        manager.closeButton = RewardDialogLayout.CloseControl(content, WindowSize, manager.OnClose);
        manager.iconPivot = pivot.Transform;
        manager.nameText = GameUI.Label(content, "NameText", "", 46f, Palette.Ink, new Vector2(580f, 70f), new Vector2(0f, -108f));
        manager.acquisitionConditionText = GameUI.Label(content, "AcquisitionConditionText", "", 28f, Palette.SoftInk,
            new Vector2(560f, 80f), new Vector2(0f, -172f), TextAnchor.MiddleCenter, FontStyle.Normal);
        // The button gets its own rect under a name shared through RewardDialogParts, so it can be
        // handled as a group apart from the close control.
        var actions = GameUI.CreateRect(content, RewardDialogParts.ActionsName, new Vector2(560f, 130f), new Vector2(0f, -310f));
        manager.adButton = GameUI.Button(actions.Transform, "AdButton", UiWords.GetWordUI(UiWords.Get), new Vector2(400f, 112f), Vector2.Zero,
            ButtonStyle.Primary, manager.OnAd, RewardDialogLayout.VideoIcon);
        RewardDialogParts.GotSeal(content, new Vector2(170f, 40f), UiWords.GetWordUI(UiWords.GotIt));
        // The manager fires this animator's trigger only after a successful advertisement, whereas
        // the pet dialog fires it on opening.
        manager.animator = RewardDialogParts.AddGetAnimator(frame.Window.GameObject);
    }
}
