/*
 * Builds the control tree for the hatched pet and wires it to its GetPetDialogManager. The name
 * label starts empty because the manager writes the pet's name in Awake.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>The hatched pet: the ribbon, the pet in a spotlight amid confetti, its name and the close button.</summary>
public static class GetPetDialogScene
{
    /// <summary>
    /// Above the egg dialog's 120, so the pet is drawn over it.
    /// </summary>
    public const int SortingOrder = 170;
    public static readonly Vector2 WindowSize = new(620f, 800f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (frame, manager, pivot) = RewardDialogLayout.Begin<GetPetDialogManager>("GetPetDialog", WindowSize, SortingOrder, UiWords.PetHatched, 120f);
        var content = frame.Content;
        manager.avatarPivot = pivot.Transform;
        manager.nameText = GameUI.Label(content, "NameText", "", 48f, Palette.Ink, new Vector2(560f, 70f), new Vector2(0f, -150f));
        manager.closeButton = GameUI.Button(content, "CloseButton", UiWords.GetWordUI(UiWords.Ok), new Vector2(320f, 104f), new Vector2(0f, -290f),
            ButtonStyle.Confirm, manager.OnClose);
        // False because this dialog builds neither a seal nor an actions rect, unlike the reward
        // dialog.
        manager.animator = RewardDialogParts.AddGetAnimator(frame.Window.GameObject, withSealAndActions: false);
    }
}
