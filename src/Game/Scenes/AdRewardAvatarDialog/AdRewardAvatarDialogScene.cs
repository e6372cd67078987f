/*
 * Lays out the dialog that AdRewardAvatarDialogManager runs. Begin supplies the frame, the manager
 * and the icon pivot; Build adds texts and buttons that call the manager, then hands it the parts
 * it has to fill or switch. The manager's Awake fills in the name and icon and shows the "before"
 * group, and ShowGot swaps that for the "after" group.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The avatar-block offer: the outfit in a spotlight with the special block it came in, its name, a
/// video button and "no thanks"; after a watched video, the seal, the confetti and "Got it!".
/// </summary>
public static class AdRewardAvatarDialogScene
{
    /// <summary>
    /// Lower than the 300 of AdAlertPopupScene, so the notice that no video is ready appears over
    /// this offer.
    /// </summary>
    public const int SortingOrder = 120;
    public static readonly Vector2 WindowSize = new(640f, 900f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (frame, manager, pivot) = RewardDialogLayout.Begin<AdRewardAvatarDialogManager>("AdRewardAvatarDialog", WindowSize, SortingOrder, UiWords.NewOutfit, 175f);
        var content = frame.Content;
        RewardDialogLayout.CloseControl(content, WindowSize, manager.OnHide);
        // Empty until the manager's Awake writes the outfit's name through nameTextArray; without
        // an avatar it stays empty.
        var name = GameUI.Label(content, "NameText", "", 46f, Palette.Ink, new Vector2(580f, 70f), new Vector2(0f, -80f));

        var before = GameUI.CreateRect(content, "BeforeEffect", new Vector2(600f, 300f), new Vector2(0f, 0f));
        GameUI.Picture(before.Transform, "SpecialTofu", RewardDialogParts.MysteryTofu, new Vector2(120f, 102f), new Vector2(-190f, 120f));
        GameUI.Label(before.Transform, "Message", UiWords.GetWordUI(UiWords.SpecialTofuOutfit), 28f, Palette.SoftInk,
            new Vector2(560f, 90f), new Vector2(0f, -150f), TextAnchor.MiddleCenter, FontStyle.Normal);

        // Has the same size and place as the "before" group. The manager shows one and hides the
        // other, so both messages can use the spot at y = -150.
        var after = GameUI.CreateRect(content, "AfterEffect", new Vector2(600f, 300f), new Vector2(0f, 0f));
        GameUI.Label(after.Transform, "Message", UiWords.GetWordUI(UiWords.YouGotIt), 34f, Palette.Pink,
            new Vector2(560f, 70f), new Vector2(0f, -150f));

        var actions = GameUI.CreateRect(content, RewardDialogParts.ActionsName, new Vector2(600f, 230f), new Vector2(0f, -320f));
        manager.yesButton = GameUI.Button(actions.Transform, "YesButton", UiWords.GetWordUI(UiWords.Get), new Vector2(400f, 112f), new Vector2(0f, 40f),
            ButtonStyle.Primary, manager.OnYes, RewardDialogLayout.VideoIcon);
        GameUI.Button(actions.Transform, "NoButton", UiWords.GetWordUI(UiWords.ContinueNo), new Vector2(300f, 80f), new Vector2(0f, -70f),
            ButtonStyle.Plain, manager.OnNo);
        RewardDialogParts.GotSeal(content, new Vector2(170f, 60f), UiWords.GetWordUI(UiWords.GotIt));

        manager.beforeEffect = before.GameObject;
        manager.afterEffect = after.GameObject;
        manager.nameTextArray = new Text?[] { name };
        manager.iconPivotArray = new Transform?[] { pivot.Transform };
        manager.animator = RewardDialogParts.AddGetAnimator(frame.Window.GameObject);
    }
}
