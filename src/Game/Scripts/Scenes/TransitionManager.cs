using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The scene manager of the root scene. Every screen and dialog is loaded over the root scene;
/// the manager keeps its own list of what it loaded and how each is to be unloaded.
/// </summary>
public sealed class TransitionManager : SingletonBehaviour<TransitionManager>
{
    /// <summary>What this manager has loaded and not yet unloaded, oldest first; a scene loaded twice appears twice.</summary>
    public readonly List<(SceneType sceneType, GameScenes scene)> loadedSceneList = new();

    /// <summary>The screen the manager opens when it is created (the splash, in the game).</summary>
    public GameScenes firstScene = GameScenes.SplashScreen;

    // Copies already on their way out, so that two unloads of a doubled dialog take one copy each.
    readonly List<Scene> pendingUnloads = new();

    // The screen of the last full transition while its load has not run yet (it loads at the end of the frame).
    SceneOperation? pendingScreenLoad;
    GameScenes pendingScreen;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        Instance!.LoadScene(firstScene);
    }

    /// <summary>Whether the list holds an entry for the scene (false while its load is still running).</summary>
    public bool Exists(GameScenes scene)
    {
        for (int i = 0; i < loadedSceneList.Count; i++)
            if (loadedSceneList[i].scene == scene) return true;
        return false;
    }

    /// <summary>
    /// Full transition: unloads every <see cref="SceneType.Default"/> scene (newest first), releases
    /// unused assets, loads <paramref name="scene"/> over the root scene and makes it active a frame later.
    /// An unknown scene is refused before anything is unloaded, so the current screen stays. Of two
    /// transitions asked for before the first screen has loaded, the later wins: the earlier screen
    /// is never built.
    /// </summary>
    public void LoadScene(GameScenes scene)
    {
        if (!CanLoad(scene, nameof(LoadScene))) return;
        CancelPendingScreen();
        var registry = Runtime.Current.Scenes;
        for (int i = loadedSceneList.Count - 1; i >= 0; i--)
        {
            var entry = loadedSceneList[i];
            if (entry.sceneType != SceneType.Default) continue;
            loadedSceneList.RemoveAt(i);
            var loaded = FindCopy(entry.scene.SceneName());
            if (loaded is not null) registry.UnloadScene(loaded);
        }
        // The collection's stall is only hidden while the fade covers the screen.
        SceneManager.UnloadUnusedAssets(collectGarbage: FadeManager.ExistsInstance && FadeManager.Instance!.fadeAlpha >= 1f);

        var op = SceneManager.LoadSceneAsync(scene.SceneName(), LoadSceneMode.Additive);
        pendingScreenLoad = op;
        pendingScreen = scene;
        var item = (SceneType.Default, scene);
        loadedSceneList.Add(item);
        op.Completed += o =>
        {
            if (pendingScreenLoad == o) pendingScreenLoad = null;
            // Called off by a later transition or a reset, which took its entry already.
            if (o.IsCancelled) return;
            if (!o.Succeeded || o.Scene is null)
            {
                loadedSceneList.Remove(item);
                return;
            }
            var target = o.Scene;
            // One frame after the load has finished, as the scene's objects have then all started.
            if (this.CallWaitForOneFrame(() => Activate(target)) is null) Activate(target);
        };
    }

    /// <summary>Loads a scene over the current one in the background; it joins the list when loaded.</summary>
    public void LoadSceneAdditive(GameScenes scene, SceneType sceneType) => LoadSceneAdditive(scene, sceneType, null);

    /// <summary>As <see cref="LoadSceneAdditive(GameScenes, SceneType)"/>; <paramref name="onLoaded"/> hears whether the load succeeded.</summary>
    public void LoadSceneAdditive(GameScenes scene, SceneType sceneType, Action<bool>? onLoaded)
    {
        if (!CanLoad(scene, nameof(LoadSceneAdditive)))
        {
            onLoaded?.Invoke(false);
            return;
        }
        var op = SceneManager.LoadSceneAsync(scene.SceneName(), LoadSceneMode.Additive);
        op.Completed += o =>
        {
            if (o.Succeeded) loadedSceneList.Add((sceneType, scene));
            onLoaded?.Invoke(o.Succeeded);
        };
    }

    /// <summary>Unloads one copy of the scene in the background; its first list entry goes when that is done.</summary>
    public void UnloadScene(GameScenes scene) => StartUnload(scene, removeEntry: true, null);

    /// <summary>Unloads every <see cref="SceneType.Default"/> scene; <see cref="SceneType.ManualUnloadOnly"/> ones stay.</summary>
    public void ResetScene(Action? onDone = null)
    {
        // A screen still on its way in is a Default scene too: it is called off rather than left loading unlisted.
        CancelPendingScreen();
        int pending = 1;
        void One()
        {
            if (--pending == 0) onDone?.Invoke();
        }
        for (int i = loadedSceneList.Count - 1; i >= 0; i--)
        {
            var entry = loadedSceneList[i];
            if (entry.sceneType != SceneType.Default) continue;
            loadedSceneList.RemoveAt(i);
            pending++;
            StartUnload(entry.scene, removeEntry: false, One);
        }
        // The unloads finish at the end of this frame, in the order they were started.
        Runtime.Current.EndOfFrame(One);
    }

    /// <summary>
    /// Makes <paramref name="scene"/> the only screen: every listed scene goes (dialogs kept across
    /// transitions included), the root scene and the persistent objects stay. Both dialog queues
    /// and the back-key stack are cleared, since every dialog they refer to is gone.
    /// </summary>
    public void LoadOnlyScene(GameScenes scene)
    {
        if (!CanLoad(scene, nameof(LoadOnlyScene))) return;
        CancelPendingScreen();
        var registry = Runtime.Current.Scenes;
        for (int i = loadedSceneList.Count - 1; i >= 0; i--)
        {
            var entry = loadedSceneList[i];
            loadedSceneList.RemoveAt(i);
            var loaded = FindCopy(entry.scene.SceneName());
            if (loaded is not null) registry.UnloadScene(loaded);
        }
        DialogManager.ResetAll();
        OverwrapDialogManager.ResetAll();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.DestroyAllAction();
        LoadScene(scene);
    }

    void StartUnload(GameScenes scene, bool removeEntry, Action? done)
    {
        var name = scene.SceneName();
        var target = FindCopy(name);
        if (target is null)
        {
            Debug.LogWarning($"TransitionManager: {name} is not loaded; nothing to unload.");
            if (done is not null) Runtime.Current.EndOfFrame(done);
            return;
        }
        pendingUnloads.Add(target);
        Runtime.Current.EndOfFrame(() =>
        {
            pendingUnloads.Remove(target);
            // Gone already (a full transition took it): the list was updated then.
            if (target.IsLoaded)
            {
                Runtime.Current.Scenes.UnloadScene(target);
                if (removeEntry) RemoveFirst(scene);
            }
            done?.Invoke();
        });
    }

    /// <summary>
    /// Calls off the load of the last full transition's screen if it has not run yet, and takes its
    /// entry out of the list (the newest entry of that screen: nothing loaded since has finished).
    /// </summary>
    void CancelPendingScreen()
    {
        var op = pendingScreenLoad;
        pendingScreenLoad = null;
        if (op is null || !op.Cancel()) return;
        int i = loadedSceneList.LastIndexOf((SceneType.Default, pendingScreen));
        if (i >= 0) loadedSceneList.RemoveAt(i);
    }

    void RemoveFirst(GameScenes scene)
    {
        for (int i = 0; i < loadedSceneList.Count; i++)
        {
            if (loadedSceneList[i].scene != scene) continue;
            loadedSceneList.RemoveAt(i);
            return;
        }
    }

    /// <summary>The oldest loaded copy of a scene that is not already being unloaded.</summary>
    Scene? FindCopy(string name)
    {
        var loaded = Runtime.Current.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            var s = loaded[i];
            if (s.Name == name && !pendingUnloads.Contains(s)) return s;
        }
        return null;
    }

    static bool CanLoad(GameScenes scene, string operation)
    {
        if (scene == GameScenes.TransitionManager)
        {
            Debug.LogError($"TransitionManager.{operation}: the root scene is loaded once, at start.");
            return false;
        }
        if (!scene.IsDefined() || !Runtime.Current.Scenes.IsRegistered(scene.SceneName()))
        {
            Debug.LogError($"TransitionManager.{operation}: there is no scene {scene.SceneName()}.");
            return false;
        }
        return true;
    }

    static void Activate(Scene scene)
    {
        // Activation may fail (the scene went again meanwhile); the game carries on.
        if (scene.IsLoaded) SceneManager.SetActiveScene(scene);
    }
}
