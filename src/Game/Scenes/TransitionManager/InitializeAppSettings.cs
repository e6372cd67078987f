using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>The one-time hook the host runs before the first scene loads.</summary>
public static class InitializeAppSettings
{
    /// <summary>Analytics (which logs its start), the persistent object with the back key, the back key's fallback, the frame rate.</summary>
    public static void Initialize()
    {
        AnalyticsManager.Initialize();
        var prefab = Resources.LoadPrefab(GameBootstrap.DontDestroyObjectPath)
            ?? throw new InvalidOperationException("The template DontDestroyObject is not registered.");
        var persistent = Instantiation.Instantiate(prefab, System.Numerics.Vector3.Zero)
            ?? throw new InvalidOperationException("The template DontDestroyObject failed to build.");
        persistent.Name = GameBootstrap.DontDestroyObjectPath;
        SceneManager.DontDestroyOnLoad(persistent);
        // With no dialog open, the back key asks whether to quit.
        BackButtonManager.Instance!.SetGenericAction(ApplicationExitConfirmDialogManager.ShowDialog);
        Application.TargetFrameRate = 60;
    }
}
