using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Builds the Mission scene: the round's world (camera, scenery, spawner, character) as the endless
/// round has it, the goal line across the stack, and the stage's interface — its goal count during
/// play, the continue count-down, and the clear screen with its flash, confetti and reward gauge.
/// </summary>
public static class MissionSceneBuilder
{
    public const int SortingOrder = 0;
    /// <summary>The result view waits for the hit's moment of the continue offer, as the endless round's does.</summary>
    public const float ResultCameraDelay = 0.8f;
    public static readonly Vector2 ProgressSize = new(360f, 150f);
    public static readonly Vector2 ClearWindowSize = new(600f, 300f);
    /// <summary>The clear's ribbon hangs this far below the top, the reward panel this far above the bottom: she celebrates between them.</summary>
    public const float ClearRibbonFromTop = 330f;
    public const float ClearPanelFromBottom = 40f;
    public static readonly Vector2 GaugeSize = new(420f, 44f);
    public static readonly Vector2 CategoryIconSize = new(96f, 96f);

    public static void Build(Scene scene)
    {
        _ = scene;
        MainSceneBuilder.EnsureGameWideManagers();

        var gameObject = new GameObject("MissionManager");
        GameSounds.AddSceneMusic(gameObject, GameScenes.Mission);
        var stage = RoundStage.Build();
        var manager = gameObject.AddComponent<MissionManager>();
        manager.resultCameraDelayTime = ResultCameraDelay;
        manager.cameraPivot = stage.cameraPivot;
        manager.girl = stage.girl;
        manager.tofuManager = stage.tofuManager;
        manager.backgroundManager = stage.backgroundManager;

        var canvas = GameUI.CreateCanvas("MissionCanvas", SortingOrder);
        manager.canvas = canvas;
        var root = canvas.Transform;
        manager.goalLine = MissionArt.BuildGoalLine(root, stage.camera);
        manager.goalLine.SetActive(false);

        BuildProgress(manager, root);
        manager.continueCountDownObject = MainSceneBuilder.BuildContinueCountDown(root).GameObject;
        BuildClear(manager, root);
    }

    // The stage's number and its goal count at the top: the landed blocks out of the goal.
    static void BuildProgress(MissionManager manager, Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var panel = GameUI.Panel(root, "StageProgress", ProgressSize, new Vector2(0f, -30f - ProgressSize.Y * 0.5f), Palette.White.WithAlpha(0.92f), top);
        panel.raycastTarget = false;
        var t = panel.Transform;
        manager.stageText = GameUI.Label(t, "Stage", "", 30f, Palette.SoftInk, new Vector2(320f, 44f), new Vector2(0f, 42f));
        GameUI.Picture(t, "Flag", MissionArt.GoalFlag, new Vector2(70f, 44f), new Vector2(-120f, -18f));
        manager.landedText = GameUI.Label(t, "Landed", "0", 64f, Palette.Ink, new Vector2(110f, 80f), new Vector2(-30f, -18f),
            TextAnchor.MiddleRight);
        GameUI.Label(t, "Slash", "/", 48f, Palette.SoftInk, new Vector2(30f, 70f), new Vector2(38f, -20f));
        manager.goalText = GameUI.Label(t, "Goal", "0", 48f, Palette.SoftInk, new Vector2(100f, 70f), new Vector2(104f, -20f),
            TextAnchor.MiddleLeft);
        panel.GameObject.SetActive(false);
        manager.progressPanel = panel.GameObject;
    }

    // The clear screen: a flash over everything, confetti, the ribbon, and the gauge of the four
    // stages to the next reward with the reward's kind at its end.
    static void BuildClear(MissionManager manager, Transform root)
    {
        var flash = GameUI.Fill(root, "Flash", Palette.White, blocksTaps: false);
        flash.GameObject.AddComponent<Animator>().Controller = MissionArt.FlashController;
        flash.GameObject.SetActive(false);
        manager.flashEffect = flash.GameObject;

        var clear = GameUI.CreateRect(root, "ClearEffect", new Vector2(700f, 400f), new Vector2(0f, -ClearRibbonFromTop), new Vector2(0.5f, 1f));
        RewardDialogParts.Confetti(clear.Transform, Vector2.Zero, 300f);
        var ribbon = RewardDialogParts.Ribbon(clear.Transform, UiWords.GetWordUI(UiWords.StageClear), new Vector2(0f, 20f), 620f);
        _ = ribbon;
        clear.GameObject.AddComponent<Animator>().Controller = MissionArt.PopController;
        clear.GameObject.AddComponent<AnimationEventReceiver>();
        clear.GameObject.SetActive(false);
        manager.clearEffect = clear.GameObject;

        var window = GameUI.Panel(root, "ClearPanel", ClearWindowSize, new Vector2(0f, ClearPanelFromBottom + ClearWindowSize.Y * 0.5f),
            Palette.Cream, new Vector2(0.5f, 0f));
        window.raycastTarget = false;
        var w = window.Transform;
        GameUI.Label(w, "NextReward", UiWords.GetWordUI(UiWords.NextReward), 34f, Palette.Ink, new Vector2(540f, 56f), new Vector2(0f, 96f));
        manager.progressGauge = MissionArt.Gauge(w, new Vector2(-50f, 10f), GaugeSize);
        var pivot = new Vector2(ClearWindowSize.X * 0.5f - 80f, 10f);
        var disc = GameUI.Panel(w, "RewardDisc", new Vector2(120f, 120f), pivot, Palette.Butter);
        disc.raycastTarget = false;
        manager.rewardAvatarIcon = GameUI.Picture(w, "RewardAvatar", MissionArt.CategoryAvatar, CategoryIconSize, pivot).GameObject;
        manager.rewardStackObjectIcon = GameUI.Picture(w, "RewardStackObject", MissionArt.CategoryTofu, CategoryIconSize, pivot).GameObject;
        manager.rewardBackgroundIcon = GameUI.Picture(w, "RewardBackground", MissionArt.CategoryBackground, CategoryIconSize, pivot).GameObject;
        GameUI.Label(w, "Message", UiWords.GetWordUI(UiWords.NextStage), 30f, Palette.SoftInk, new Vector2(540f, 50f), new Vector2(0f, -92f),
            TextAnchor.MiddleCenter, FontStyle.Normal);
        window.GameObject.AddComponent<Animator>().Controller = MissionArt.PanelPopController;
        window.GameObject.SetActive(false);
        manager.clearPanel = window.GameObject;
    }
}
