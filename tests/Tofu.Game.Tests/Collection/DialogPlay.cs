using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;

namespace Tofu.Game.Tests.Collection;

/// <summary>A player's ways with the collection's dialogs: find one, press its buttons, watch its video.</summary>
internal static class DialogPlay
{
    public static T? Dialog<T>() where T : Component => SceneManager.FindFirstObjectByType<T>();

    public static bool Loaded(GameScenes scene) => GameHost.LoadedSceneNames().Contains(scene.SceneName());

    public static void Press(HeadlessHost host, Button? button)
    {
        Assert.True(button is not null && button.GameObject.ActiveInHierarchy, "the button is not on screen");
        host.Tap(button!.GameObject.GetRectTransform().ScreenRect.Center);
        host.Step(3);
    }

    /// <summary>Waits for the stand-in's rewarded video, watches it to its reward and closes it.</summary>
    public static void WatchVideo(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => AdMediation.StandIn?.ShowingAd is { CanClose: true, RewardGranted: true }, 60 * 60), "no video was shown to its end");
        host.Tap(AdMediation.StandIn!.ShowingAd!.CloseTapPoint);
        host.Step(10);
    }
}
