using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Empty stand-ins for the scenes whose real builder is not registered yet, so every transition
/// and dialog can be opened: a screen shows its name and a way back to the title screen, a
/// dialog its name and a close button.
/// </summary>
public static class PlaceholderScenes
{
    public static void RegisterMissing(SceneRegistry scenes)
    {
        foreach (var scene in Enum.GetValues<GameScenes>())
        {
            if (scene == GameScenes.TransitionManager) continue;
            var name = scene.SceneName();
            if (scenes.IsRegistered(name)) continue;
            var s = scene;
            scenes.Register(name, _ => Build(s));
        }
    }

    static void Build(GameScenes scene)
    {
        var go = new GameObject(scene.SceneName());
        if (scene.IsScreen())
        {
            go.AddComponent<PlaceholderScreen>().scene = scene;
        }
        else
        {
            go.AddComponent<PlaceholderDialogManager>().scene = scene;
        }
    }
}
