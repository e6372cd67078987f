/*
 * Lays out one window for both forms of the egg dialog, the free one and the one paid for with a
 * video. Build always creates both sets of buttons; the manager's Awake then keeps the set that
 * fits, depending on whether a yes action was stored for this showing.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The pet egg found in a round: the egg in a spotlight, what it is, and either the free
/// take-home button or the video button with "no thanks"; after taking it, the seal and confetti.
/// </summary>
public static class AdRewardPetDialogScene
{
    public const int SortingOrder = 120;
    public static readonly Vector2 WindowSize = new(640f, 900f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (frame, manager, pivot) = RewardDialogLayout.Begin<AdRewardPetDialogManager>("AdRewardPetDialog", WindowSize, SortingOrder, UiWords.PetEgg, 170f);
        var content = frame.Content;
        RewardDialogLayout.CloseControl(content, WindowSize, manager.OnHide);
        var egg = RewardDialogParts.EggPicture(pivot.Transform, "Egg", Vector2.Zero, 230f);
        egg.GameObject.AddComponent<UiWobble>();
        GameUI.Label(content, "Title", UiWords.GetWordUI(UiWords.FoundPetEgg), 42f, Palette.Ink, new Vector2(580f, 70f), new Vector2(0f, -80f));
        // Empty here because the wording depends on the form: Awake writes the free or the video
        // text once isFree is known.
        manager.messageText = GameUI.Label(content, "Message", "", 28f, Palette.SoftInk,
            new Vector2(560f, 80f), new Vector2(0f, -145f), TextAnchor.MiddleCenter, FontStyle.Normal);

        var after = GameUI.CreateRect(content, "AfterEffect", new Vector2(600f, 100f), new Vector2(0f, -250f));
        GameUI.Label(after.Transform, "Message", UiWords.GetWordUI(UiWords.YouGotIt), 34f, Palette.Pink, new Vector2(560f, 70f), Vector2.Zero);
        manager.afterEffect = after.GameObject;

        var actions = GameUI.CreateRect(content, RewardDialogParts.ActionsName, new Vector2(600f, 230f), new Vector2(0f, -320f));
        // Calls the same OnYes as the video button. The manager tells the forms apart by its
        // stored yes action, not by the button pressed.
        manager.freeGetButton = GameUI.Button(actions.Transform, "FreeGetButton", UiWords.GetWordUI(UiWords.TakeHome), new Vector2(400f, 112f),
            new Vector2(0f, 10f), ButtonStyle.Confirm, manager.OnYes);
        var paid = GameUI.Button(actions.Transform, "YesButton", UiWords.GetWordUI(UiWords.TakeHome), new Vector2(400f, 112f), new Vector2(0f, 40f),
            ButtonStyle.Primary, manager.OnYes, RewardDialogLayout.VideoIcon);
        var no = GameUI.Button(actions.Transform, "NoButton", UiWords.GetWordUI(UiWords.ContinueNo), new Vector2(300f, 80f), new Vector2(0f, -70f),
            ButtonStyle.Plain, manager.OnNo);
        // The video button must stay first: in the paid form the manager's YesButton returns
        // element 0. Awake shows or hides the whole array together, and ShowGot hides it after a
        // paid egg is taken.
        manager.unFreeGetButtons = new Button?[] { paid, no };
        RewardDialogParts.GotSeal(content, new Vector2(170f, 55f), UiWords.GetWordUI(UiWords.GotIt));
        manager.animator = RewardDialogParts.AddGetAnimator(frame.Window.GameObject);
    }
}
