/*
 * Lays out the waiting-egg dialog and hands its controls to GetPetVideoDialogManager, which
 * decides what is visible. Build leaves the state of an egg still waiting: timer and video button
 * shown, open button hidden. The manager then writes the name and countdown, moves the gauge, and
 * swaps the buttons when the time is up.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The waiting egg: the pet's name, the egg (rocking while it waits, shaking with its cracks once it
/// can hatch), the timer with its gauge, the speed-up video button and the open button.
/// </summary>
public static class GetPetVideoDialogScene
{
    public const int SortingOrder = 120;
    public static readonly Vector2 WindowSize = new(640f, 900f);

    static readonly Color Track = new(0.89f, 0.86f, 0.92f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var (frame, manager, pivot) = RewardDialogLayout.Begin<GetPetVideoDialogManager>("GetPetVideoDialog", WindowSize, SortingOrder, UiWords.PetEgg, 160f);
        var content = frame.Content;
        manager.closeButton = RewardDialogLayout.CloseControl(content, WindowSize, manager.OnClose);
        var egg = RewardDialogParts.EggPicture(pivot.Transform, "Egg", Vector2.Zero, 240f);
        var eggAnimator = egg.GameObject.AddComponent<Animator>();
        // Unscaled time keeps the egg moving while the game clock is stopped, in step with the
        // real-time countdown.
        eggAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        eggAnimator.Controller = RewardDialogParts.EggController;
        manager.eggAnimator = eggAnimator;
        manager.nameText = GameUI.Label(content, "NameText", "", 46f, Palette.Ink, new Vector2(580f, 70f), new Vector2(0f, -100f));

        // The manager finds this panel as the gauge's parent and hides it through that link, so
        // the gauge must stay a direct child.
        var timer = GameUI.Panel(content, "TimerPanel", new Vector2(520f, 120f), new Vector2(0f, -190f), Palette.White);
        timer.raycastTarget = false;
        manager.petProgressText = GameUI.Label(timer.Transform, "PetProgressText", "", 30f, Palette.Ink,
            new Vector2(480f, 50f), new Vector2(0f, 24f));
        var track = GameUI.Panel(timer.Transform, "GaugeTrack", new Vector2(460f, 30f), new Vector2(0f, -28f), Track);
        track.raycastTarget = false;
        // Same size and place as the track and created after it, so it covers the track as it
        // fills. With a quarter of the wait left the manager sets 0.75, which fills 345 of the 460
        // units.
        var gauge = GameUI.Panel(timer.Transform, "PetProgressGauge", new Vector2(460f, 30f), new Vector2(0f, -28f), Palette.Mint);
        gauge.raycastTarget = false;
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0f;
        manager.petProgressGauge = gauge;

        manager.eggAdButton = GameUI.Button(content, "EggAdButton", UiWords.GetWordUI(UiWords.HatchSooner), new Vector2(420f, 112f),
            new Vector2(0f, -335f), ButtonStyle.Primary, manager.OnAd, RewardDialogLayout.VideoIcon);
        // Overlaps the video button: this one spans -356 to -244 vertically, the other -391 to
        // -279. The manager therefore never shows both together.
        manager.eggOpenButton = GameUI.Button(content, "EggOpenButton", UiWords.GetWordUI(UiWords.OpenEgg), new Vector2(420f, 112f),
            new Vector2(0f, -300f), ButtonStyle.Confirm, manager.OnOpen);
        // NextChoice picks this button whenever it is active, so it must start hidden until the
        // egg can open.
        manager.eggOpenButton.GameObject.SetActive(false);
    }
}
