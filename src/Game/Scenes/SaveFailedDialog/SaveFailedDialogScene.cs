using Tofu.Engine;

namespace Tofu.Game;

public static class SaveFailedDialogScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var go = new GameObject("SaveFailedDialog");
        go.AddComponent<SaveFailedDialogManager>();
    }
}
