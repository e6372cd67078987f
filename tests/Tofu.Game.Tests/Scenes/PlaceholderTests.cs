/*
 * Opens the game's scenes from the title and checks that leaving them restores the title exactly.
 * Screens take the place of Main, while dialogs load on top of it, so the two kinds are checked
 * and closed differently. After leaving, the loaded scene list must hold Main alone and the back
 * stack must be empty, since a leftover action would swallow the title's next Escape press. The
 * first theory covers the scenes by their enum values, and the second enters each screen twice to
 * compare the key with the control.
 */
using Tofu.Engine;
using Tofu.Game;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Scenes;

public sealed class PlaceholderTests
{
    /// <summary>
    /// The cases come from the enum, so a newly added scene is tested without a change here. It
    /// then needs a control with the default name, BackButton for a screen or CloseButton for a
    /// dialog, or a case of its own in the test.
    /// </summary>
    public static TheoryData<GameScenes> OtherScenes()
    {
        var data = new TheoryData<GameScenes>();
        foreach (var s in Enum.GetValues<GameScenes>())
            if (s is not (GameScenes.TransitionManager or GameScenes.SplashScreen or GameScenes.Main)) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(OtherScenes))]
    public void EveryStandInSceneOpensOverTheTitleScreenAndItsControlLeadsBack(GameScenes scene)
    {
        using var host = StartAtMain();
        OpenACampaign(host);
        var name = scene.SceneName();
        PlaceholderScenes.Open(scene);
        host.StepSeconds(0.5f);
        Assert.True(SceneManager.IsLoaded(name), name + " did not open");

        if (scene.IsScreen())
        {
            Assert.False(SceneManager.IsLoaded("Main"));
            // Mission mode opens on its stage selection, whose close control leads back.
            TapOn(host, scene == GameScenes.Mission ? "CloseButton" : "BackButton");
            host.Step(2);
            Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        }
        else
        {
            Assert.True(SceneManager.IsLoaded("Main"));
            // The continue offer's close control comes only after half its time; its decline is there at once.
            // The loading notice has no control: the back key closes it.
            if (scene == GameScenes.LoadingDialog) PressBack(host, 0.5f);
            else
            {
                TapOn(host, scene switch
                {
                    GameScenes.ApplicationExitConfirmDialog => "CancelButton",
                    GameScenes.ContinueDialog or GameScenes.MissionSkipDialog => "NoButton",
                    _ => "CloseButton",
                });
                host.StepSeconds(0.5f);
            }
            // Both queues are checked because a dialog may have been shown through either one, and
            // a queue still held would block its next dialog.
            Assert.False(DialogManager.isShowing);
            Assert.False(OverwrapDialogManager.isShowing);
            Assert.Equal(0, Back.Count);
        }
        Assert.False(SceneManager.IsLoaded(name));
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main) }, Transitions.loadedSceneList);
        Assert.Empty(host.Errors);
    }

    // How a player reaches each screen from the title: its button where the title has one.
    public static TheoryData<GameScenes, string?, string> Screens => new()
    {
        { GameScenes.Gacha, "GachaButton", "BackButton" },
        { GameScenes.Apartment, "ApartmentButton", "BackButton" },
        { GameScenes.Mission, "MissionButton", "CloseButton" },
        { GameScenes.Campaign, null, "BackButton" },
    };

    /// <summary>
    /// Each screen is visited twice in the same host, left first by Escape and then by its own
    /// control, so anything the first visit leaves behind shows up in the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void BackOnAStandInScreenGoesBackToTheTitleAndOnlyThereAsksToQuit(GameScenes screen, string? button, string backControl)
    {
        using var host = StartAtMain();
        GameDataManager.GameData.highScore = Const.MissionUnlockScore; // the mission button leads to the missions
        OpenACampaign(host);
        void Enter()
        {
            // The title's canvas is hidden while its opening plays, so a tap before this point
            // would have no button to hit. The manager is looked up afresh on every check, because
            // returning to the title loads a new Main. The limit of 600 frames is ten seconds at
            // 60 frames a second.
            Assert.True(host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting } game
                && game.canvas!.GameObject.ActiveSelf, 600), "the title never settled");
            // A null button marks a screen that is opened directly instead of by a tap on the
            // title.
            if (button is null) PlaceholderScenes.Open(screen);
            else TapOn(host, button);
            host.Step(2);
            Assert.Equal(screen.SceneName(), SceneManager.GetActiveScene()?.Name);
        }

        Enter();
        PressBack(host);
        Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        Assert.False(SceneManager.IsLoaded("ApplicationExitConfirmDialog"));
        // The key has used up the screen's own action, and the same press did not go on to open
        // the exit question.
        Assert.Equal(0, Back.Count);

        // Its back control takes the same action: nothing is left behind for the title's back key.
        Enter();
        host.Step(10);
        TapOn(host, backControl);
        host.Step(2);
        Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        Assert.Equal(0, Back.Count);
        PressBack(host);
        Assert.True(SceneManager.IsLoaded("ApplicationExitConfirmDialog"));
        // The comparison is by order as well as content: Main comes first, and the question loaded
        // over it second.
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main), (SceneType.ManualUnloadOnly, GameScenes.ApplicationExitConfirmDialog) },
            Transitions.loadedSceneList);
        Assert.Empty(host.Errors);
    }
}
