/*
 * Runs the headless game and checks what the Escape key does through the stack of actions held by
 * the back-button manager. Each test starts a host of its own, presses Escape through PressBack or
 * calls Back directly, then compares the stack count, the loaded scenes and the dialog state. With
 * an empty stack the key opens the exit question, which adds an action of its own so that the next
 * press closes it. Buttons and direct calls have to consume that same action, or a later press
 * would act on a dialog that is gone.
 */
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Scenes;

public sealed class BackKeyTests
{
    static bool ExitDialogOpen => SceneManager.IsLoaded("ApplicationExitConfirmDialog");

    [Fact]
    public void BackOnTheTitleScreenAsksToQuitAndBackAgainClosesTheQuestion()
    {
        using var host = StartAtMain();
        PressBack(host);
        Assert.True(ExitDialogOpen);
        Assert.True(DialogManager.isShowing);
        Assert.Equal(1, Back.Count);
        // The question is listed as a scene of its own beside Main, and closing it has to take
        // that entry out again.
        Assert.Contains((SceneType.ManualUnloadOnly, GameScenes.ApplicationExitConfirmDialog), Transitions.loadedSceneList);

        PressBack(host);
        Assert.False(ExitDialogOpen);
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, Back.Count);
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main) }, Transitions.loadedSceneList);

        PressBack(host); // the stack is empty again: the question comes back
        Assert.True(ExitDialogOpen);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheCancelButtonConsumesTheSameBackAction()
    {
        using var host = StartAtMain();
        PressBack(host);
        TapOn(host, "CancelButton");
        // A second tap while it hides is ignored: nothing else is popped or closed twice.
        SceneManager.FindFirstObjectByType<ApplicationExitConfirmDialogManager>()?.OnHide();
        // TapOn plays only three frames after the tap, so the dialog is still hiding here. Its
        // action is already gone at the tap, not at the end of the animation.
        Assert.Equal(0, Back.Count);
        host.StepSeconds(1.5f);
        Assert.False(ExitDialogOpen);
        Assert.False(DialogManager.isShowing);
        PressBack(host);
        Assert.True(ExitDialogOpen);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheConfirmButtonQuits()
    {
        using var host = StartAtMain();
        PressBack(host);
        TapOn(host, "ExitButton");
        Assert.True(host.Runtime.QuitRequested);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BackDuringTheSplashAsksToQuitAndTheQuestionSurvivesTheMoveToTheTitle()
    {
        using var host = Start();
        host.Step(10);
        PressBack(host, 0.5f);
        Assert.True(ExitDialogOpen);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 300));
        Assert.True(ExitDialogOpen);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AfterDestroyAllActionBackAsksToQuitEvenWithADialogStillOnScreen()
    {
        using var host = StartAtMain();
        OverwrapDialogManager.ShowDialogScene(GameScenes.GetRewardDialog);
        host.Step(2);
        Assert.Equal(1, Back.Count);
        // This drops the reward dialog's action without running it. The dialog stays loaded, and
        // the next press finds an empty stack and opens the exit question.
        Back.DestroyAllAction();
        PressBack(host);
        Assert.True(ExitDialogOpen);
        Assert.True(SceneManager.IsLoaded("GetRewardDialog"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheNewestActionRunsFirstAndHearsWhoRanIt()
    {
        using var host = StartAtMain();
        var heard = new List<string>();
        // The last action added runs first, so the three below run as plain, new, old. The
        // argument tells whether the key ran the action (True) or a call to PopAction did (False).
        Back.SetAction(byKey => heard.Add("old:" + byKey));
        Back.SetAction(byKey => heard.Add("new:" + byKey));
        Back.SetAction(() => heard.Add("plain"));
        PressBack(host, 0.1f);
        Back.PopAction();
        // While disabled, the key runs nothing and removes nothing: "old" is still on the stack
        // for the press after SetEnable.
        Back.SetDisable();
        PressBack(host, 0.1f);
        Back.SetEnable();
        PressBack(host, 0.1f);
        Assert.Equal(new[] { "plain", "new:False", "old:True" }, heard);
        Assert.False(ExitDialogOpen);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void PopActionSwallowsFailuresAndAnEmptyStack()
    {
        using var host = StartAtMain();
        Back.PopAction();
        // The exception stays inside PopAction and is reported as a warning holding its message,
        // so the error list remains empty.
        Back.SetAction(() => throw new InvalidOperationException("boom"));
        Back.PopAction();
        Back.SetAction(() => { });
        Back.DestroyOneAction();
        Back.DestroyOneAction();
        Assert.Equal(0, Back.Count);
        Assert.Empty(host.Errors);
        Assert.Contains(host.Warnings, w => w.Contains("boom"));
    }

    [Fact]
    public void ADialogOpenWhileTheGameClockIsStoppedStillOpensHidesAndCloses()
    {
        using var host = StartAtMain();
        // At a time scale of 0 scaled time stands still, so the dialog can only finish opening and
        // hiding if its animations run on unscaled time.
        Time.TimeScale = 0f;
        PressBack(host);
        Assert.True(ExitDialogOpen);
        PressBack(host);
        Assert.False(ExitDialogOpen);
        Assert.False(DialogManager.isShowing);
        Assert.Empty(host.Errors);
    }
}
