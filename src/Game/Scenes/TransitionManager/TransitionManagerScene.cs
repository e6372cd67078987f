using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>The root scene: the game-wide managers that live for the whole run.</summary>
public static class TransitionManagerScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var root = new GameObject("TransitionManager");
        root.AddComponent<FadeManager>();
        // Last, as its creation starts the first full transition.
        root.AddComponent<TransitionManager>();
    }
}
