using Tofu.Engine;
using Tofu.Game;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Scenes;

public sealed class PlaceholderTests
{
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
        var name = scene.SceneName();
        PlaceholderScenes.Open(scene);
        host.StepSeconds(0.5f);
        Assert.True(SceneManager.IsLoaded(name), name + " did not open");

        if (scene.IsScreen())
        {
            Assert.False(SceneManager.IsLoaded("Main"));
            TapOn(host, "BackButton");
            host.Step(2);
            Assert.Equal("Main", SceneManager.GetActiveScene()?.Name);
        }
        else
        {
            Assert.True(SceneManager.IsLoaded("Main"));
            TapOn(host, scene == GameScenes.ApplicationExitConfirmDialog ? "CancelButton" : "CloseButton");
            host.StepSeconds(0.5f);
            Assert.False(DialogManager.isShowing);
            Assert.False(OverwrapDialogManager.isShowing);
            Assert.Equal(0, Back.Count);
        }
        Assert.False(SceneManager.IsLoaded(name));
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main) }, Transitions.loadedSceneList);
        Assert.Empty(host.Errors);
    }
}
