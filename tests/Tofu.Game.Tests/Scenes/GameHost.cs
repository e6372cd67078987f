using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Scenes;

/// <summary>Starts the game in the headless host and plays it to the title screen.</summary>
internal static class GameHost
{
    /// <param name="dataDir">A data folder that outlives the host (a restart of the game); by default a fresh one of its own.</param>
    public static HeadlessHost Start(string? dataDir = null)
    {
        var host = new HeadlessHost(dataDir: dataDir);
        GameBootstrap.Start(host.Runtime);
        return host;
    }

    public static HeadlessHost StartAtMain(string? dataDir = null)
    {
        var host = Start(dataDir);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 600), "the title screen never came");
        host.Step(2);
        return host;
    }

    /// <summary>Moves the player's campaign schedule to an open campaign (the first one, 30 hours in), so its screen has one to show.</summary>
    public static void OpenACampaign(HeadlessHost host) =>
        GameDataManager.GameData.beginPlayTimeForCampaign = TimeStamp.FromUtc(host.Clock.UtcNow.AddHours(-30));

    public static TransitionManager Transitions => TransitionManager.Instance!;
    public static BackButtonManager Back => BackButtonManager.Instance!;

    public static List<string> LoadedSceneNames()
    {
        var names = new List<string>();
        var loaded = Runtime.Current.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) names.Add(loaded[i].Name);
        return names;
    }

    /// <summary>Presses Escape and plays until every dialog animation has finished.</summary>
    public static void PressBack(HeadlessHost host, float settleSeconds = 1.5f)
    {
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(settleSeconds);
    }

    /// <summary>Taps the middle of the named interface element, as a player would, and plays a frame after the release.</summary>
    public static void TapOn(HeadlessHost host, string elementName)
    {
        var element = GameObject.Find(elementName);
        Assert.True(element is not null, elementName + " is not on screen");
        host.Tap(element!.GetRectTransform().ScreenRect.Center);
        host.Step(3);
    }

    public static void Open(HeadlessHost host, GameScenes dialog, SceneType type = SceneType.Default)
    {
        Transitions.LoadSceneAdditive(dialog, type);
        host.Step(2);
    }
}
