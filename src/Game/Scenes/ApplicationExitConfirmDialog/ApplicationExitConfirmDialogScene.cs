using Tofu.Engine;

namespace Tofu.Game;

public static class ApplicationExitConfirmDialogScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var go = new GameObject("ApplicationExitConfirmDialog");
        go.AddComponent<ApplicationExitConfirmDialogManager>();
    }
}
