/*
 * Builds the announcement window in code and hands its parts to the CampaignInfoDialogManager
 * added to the canvas. Picture, time left and reward icons have only empty holders here; the
 * manager's Awake fills them from the cached campaign, so its fields must be assigned before Awake
 * runs. Both buttons call back into the manager, which hides the dialog and then picks the
 * callback to run.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The new campaign's announcement: a ribbon heading, the campaign's panel (its picture and name),
/// its time left, its rewards on discs, a button to the campaign screen and a round close control.
/// </summary>
public static class CampaignInfoDialogScene
{
    public const int SortingOrder = 160;
    public static readonly Vector2 WindowSize = new(640f, 940f);
    /// <summary>
    /// Three 150-wide discs at a step of 180 span 510 of the window's 640 units; a fourth would
    /// need 690.
    /// </summary>
    const int RewardSlots = 3;
    const float RewardStep = 180f;
    static readonly Sprite DiscSprite = new("Sprites/PowerUpDialog/disc", new Vector2(0.64f, 0.64f));

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = RewardDialogLayout.Frame("CampaignInfoDialog", WindowSize, SortingOrder);
        var manager = frame.Canvas.GameObject.AddComponent<CampaignInfoDialogManager>();
        manager.dialogAnimator = frame.Animator;
        var content = frame.Content;
        RewardDialogParts.Ribbon(content, UiWords.GetWordUI(UiWords.NewEvent), new Vector2(0f, WindowSize.Y * 0.5f - 30f));
        manager.closeButton = RewardDialogLayout.CloseControl(content, WindowSize, manager.Close);

        manager.infoPivot = GameUI.CreateRect(content, "InfoPivot", CampaignArt.PictureSize, new Vector2(0f, 170f)).Transform;
        // The close control stands over the picture's corner.
        manager.closeButton.Transform.SetSiblingIndex(int.MaxValue);

        var limited = Pills.Create(content, "Limited", new Vector2(360f, 58f), new Vector2(0f, -40f), Palette.Butter);
        manager.limitedText = GameUI.Label(limited.Transform, "LimitedText", "", 28f, Palette.Ink, new Vector2(340f, 54f), new Vector2(0f, 1f));

        var pivots = new Transform?[RewardSlots];
        for (int i = 0; i < RewardSlots; i++)
        {
            // Offsets are centred on the middle slot: i = 0, 1, 2 gives x = -180, 0, 180.
            var slot = GameUI.CreateRect(content, "Reward" + i, new Vector2(150f, 150f), new Vector2((i - (RewardSlots - 1) * 0.5f) * RewardStep, -170f));
            GameUI.Picture(slot.Transform, "Disc", DiscSprite, new Vector2(150f, 150f), Vector2.Zero).color = new Color(1f, 0.93f, 0.8f, 1f);
            // Must stay a direct child of the slot: the manager switches the pivot's parent on or
            // off, so an unused reward hides its disc too.
            pivots[i] = GameUI.CreateRect(slot.Transform, "RewardIconPivot", new Vector2(112f, 112f), new Vector2(0f, 2f)).Transform;
        }
        manager.rewardIconPivots = pivots;

        manager.transitionButton = GameUI.Button(content, "TransitionButton", UiWords.GetWordUI(UiWords.SeeEvent), new Vector2(420f, 110f),
            new Vector2(0f, -350f), ButtonStyle.Primary, manager.Transition);
    }
}
