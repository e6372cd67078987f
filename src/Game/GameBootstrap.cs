using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Starts the game on a running engine: registers every scene and template, creates the
/// persistent object with the back key, and loads the root scene, which opens the splash.
/// </summary>
public static class GameBootstrap
{
    public const string RootSceneName = "TransitionManager";
    public const string DontDestroyObjectPath = "DontDestroyObject";

    /// <summary>Scene builders of the finished screens and dialogs; each replaces its placeholder.</summary>
    static void RegisterScenes(SceneRegistry scenes)
    {
        scenes.Register(RootSceneName, TransitionManagerScene.Build);
        scenes.Register(GameScenes.SplashScreen.SceneName(), SplashScreenScene.Build);
        scenes.Register(GameScenes.Main.SceneName(), MainSceneBuilder.Build);
        scenes.Register(GameScenes.Apartment.SceneName(), ApartmentSceneBuilder.Build);
        scenes.Register(GameScenes.ApartmentCoinDialog.SceneName(), ApartmentCoinDialogScene.Build);
        scenes.Register(GameScenes.ApplicationExitConfirmDialog.SceneName(), ApplicationExitConfirmDialogScene.Build);
        scenes.Register(GameScenes.SaveFailedDialog.SceneName(), SaveFailedDialogScene.Build);
        scenes.Register(GameScenes.SettingsDialog.SceneName(), SettingsDialogScene.Build);
        scenes.Register(GameScenes.GetRewardDialog.SceneName(), GetRewardDialogScene.Build);
        scenes.Register(GameScenes.AdRewardAvatarDialog.SceneName(), AdRewardAvatarDialogScene.Build);
        scenes.Register(GameScenes.AdRewardPetDialog.SceneName(), AdRewardPetDialogScene.Build);
        scenes.Register(GameScenes.GetPetVideoDialog.SceneName(), GetPetVideoDialogScene.Build);
        scenes.Register(GameScenes.GetPetDialog.SceneName(), GetPetDialogScene.Build);
        scenes.Register(GameScenes.AdAlertPopup.SceneName(), AdAlertPopupScene.Build);
        scenes.Register(GameScenes.DeleteAdDialog.SceneName(), DeleteAdDialogScene.Build);
        scenes.Register(GameScenes.PowerUpDialog.SceneName(), PowerUpDialogScene.Build);
        scenes.Register(GameScenes.ContinueDialog.SceneName(), ContinueDialogScene.Build);
        scenes.Register(GameScenes.Gacha.SceneName(), GachaSceneBuilder.Build);
        scenes.Register(GameScenes.LoginBonusListDialog.SceneName(), LoginBonusListDialogScene.Build);
        scenes.Register(GameScenes.AvatarDialog.SceneName(), AvatarDialogScene.Build);
        scenes.Register(GameScenes.LoadingDialog.SceneName(), LoadingDialogScene.Build);
        scenes.Register(GameScenes.Mission.SceneName(), MissionSceneBuilder.Build);
        scenes.Register(GameScenes.MissionSelectDialog.SceneName(), MissionSelectDialogScene.Build);
        scenes.Register(GameScenes.MissionSkipDialog.SceneName(), MissionSkipDialogScene.Build);
        scenes.Register(GameScenes.MissionLockDialog.SceneName(), MissionLockDialogScene.Build);
        scenes.Register(GameScenes.MissionReleaseDialog.SceneName(), MissionReleaseDialogScene.Build);
        scenes.Register(GameScenes.Campaign.SceneName(), CampaignSceneBuilder.Build);
        scenes.Register(GameScenes.CampaignInfoDialog.SceneName(), CampaignInfoDialogScene.Build);
        scenes.Register(GameScenes.History.SceneName(), HistorySceneBuilder.Build);
        PlaceholderScenes.RegisterMissing(scenes);
    }

    static void RegisterPrefabs()
    {
        Resources.RegisterPrefab(DontDestroyObjectPath, BuildDontDestroyObject);
    }

    /// <summary>Game-wide components that must exist before the first scene.</summary>
    static GameObject BuildDontDestroyObject()
    {
        var go = new GameObject(DontDestroyObjectPath);
        go.AddComponent<BackButtonManager>();
        return go;
    }

    static Task? preparation;

    /// <summary>
    /// Starts what the game can prepare without an engine, on a worker: a window host calls it
    /// before it opens its window, so the settings are read and the master tables decoded while
    /// the window opens (the splash starts the tables too, for hosts that do not). Nothing else
    /// may read the settings or the tables until <see cref="Start"/>, which waits for the worker
    /// to have read them.
    /// </summary>
    public static void Prepare() => preparation = Task.Run(static () => { SpreadsheetDataManager.PreloadInBackground(); });

    /// <summary>The host calls this once, on the runtime it has just created, before the first frame.</summary>
    public static void Start(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!ReferenceEquals(runtime, Runtime.Current))
            throw new InvalidOperationException("GameBootstrap.Start needs the current engine runtime.");
        // From here on the main thread reads the settings and the tables itself.
        var prepared = Interlocked.Exchange(ref preparation, null);
        if (prepared is not null)
        {
            try { prepared.Wait(); }
            catch (AggregateException) { } // only a head start: the first request loads the tables and reports
        }
        ResetStatics();
        RegisterScenes(runtime.Scenes);
        RegisterPrefabs();

        // Before any scene: analytics, the persistent object, the back key's fallback, the frame rate.
        InitializeAppSettings.Initialize();

        runtime.Scenes.RootSceneName = RootSceneName;
        runtime.Scenes.LoadScene(RootSceneName, LoadSceneMode.Single);
    }

    /// <summary>Process-wide state from an earlier run (tests start many) must not leak into this one.</summary>
    static void ResetStatics()
    {
        LocalCacheManager.Clear();
        RoundHistory.Reset();
        ResolutionAdjustment.isLoadedRate = false;
        LanguageManager.ResetForNewRun();
        // The phone's own prompts speak the game's language.
        StandInTexts.lookup = UI.UiWords.StandInWord;
        DialogManager.ResetAll();
        OverwrapDialogManager.ResetAll();
        FadeManager.singleSceneLoader = LoadOnlyScene;
        // Losing both copies of the progress tells the player; subscribed once however often the game starts.
        GameDataManager.SaveFailed -= SaveFailedDialogManager.ShowDialog;
        GameDataManager.SaveFailed += SaveFailedDialogManager.ShowDialog;
        GameDataManager.LoadWarning -= AnalyticsManager.DataLoadWarning;
        GameDataManager.LoadWarning += AnalyticsManager.DataLoadWarning;
        GameDataManager.SaveWarning -= AnalyticsManager.DataSaveWarning;
        GameDataManager.SaveWarning += AnalyticsManager.DataSaveWarning;
        RemoteSettings.Reset();
        DeleteAdDialogManager.ResetForNewRun();
    }

    static void LoadOnlyScene(string sceneName)
    {
        if (!GameScenesExtensions.TryParse(sceneName, out var scene))
        {
            Debug.LogError("GameBootstrap: there is no scene " + sceneName + ".");
            return;
        }
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadOnlyScene(scene);
    }
}
