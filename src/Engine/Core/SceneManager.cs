namespace Tofu.Engine;

/// <summary>
/// Scenes are builders registered by name. Loading runs the builder, which creates the
/// scene's objects; their components wake when the build is complete. The root scene and
/// the persistent scene are never unloaded by a single-mode load.
/// </summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly Runtime runtime;
    Scene? active;
    Scene? building;

    internal SceneRegistry(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true) { IsLoaded = true };
        Fallback = new Scene("Untitled") { IsLoaded = true };
    }

    /// <summary>Holds the objects that survive every scene change.</summary>
    public Scene Persistent { get; }

    /// <summary>Receives objects created while no scene is loaded.</summary>
    internal Scene Fallback { get; }

    /// <summary>The scene a single-mode load keeps (the first scene loaded unless set).</summary>
    public string? RootSceneName { get; set; }

    public int SceneCount => loaded.Count;
    public Scene GetSceneAt(int index) => loaded[index];
    public IReadOnlyList<Scene> Loaded => loaded;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    internal Scene ActiveSceneForNewObjects => building ?? active ?? Fallback;

    public Scene? ActiveScene => active;

    public bool SetActiveScene(Scene? scene)
    {
        if (scene is null || !scene.IsLoaded || scene.IsPersistent || !loaded.Contains(scene))
        {
            Debug.LogError($"SetActiveScene failed: scene '{scene?.Name ?? "(none)"}' is not loaded.");
            return false;
        }
        active = scene;
        return true;
    }

    public Scene? GetSceneByName(string name)
    {
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i].Name == name) return loaded[i];
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>Loads at once. Single mode first unloads every scene but the root and the persistent objects.</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var builder))
        {
            Debug.LogError($"Scene '{name}' is not registered.");
            return null;
        }
        if (mode == LoadSceneMode.Single)
        {
            for (int i = loaded.Count - 1; i >= 0; i--)
            {
                var s = loaded[i];
                if (s.Name != RootName) UnloadNow(s);
            }
        }
        return Build(name, builder, makeActive: mode == LoadSceneMode.Single || active is null);
    }

    /// <summary>Loads in the background: the scene exists and its callback runs at the end of this frame, unless the load is called off first.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new SceneOperation(name);
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' is not registered.");
            runtime.EndOfFrame(() => op.Complete(false));
            return op;
        }
        runtime.EndOfFrame(() =>
        {
            if (op.IsCancelled)
            {
                op.Complete(false);
                return;
            }
            var scene = LoadScene(name, mode);
            op.Scene = scene;
            op.Complete(scene is not null);
        });
        return op;
    }

    /// <summary>Unloads at once, destroying the scene's objects.</summary>
    public bool UnloadScene(string name)
    {
        var s = GetSceneByName(name);
        if (s is null)
        {
            Debug.LogError($"UnloadScene: scene '{name}' is not loaded.");
            return false;
        }
        UnloadNow(s);
        return true;
    }

    public bool UnloadScene(Scene scene)
    {
        if (!loaded.Contains(scene))
        {
            Debug.LogError($"UnloadScene: scene '{scene.Name}' is not loaded.");
            return false;
        }
        UnloadNow(scene);
        return true;
    }

    /// <summary>Unloads at the end of this frame.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name);
        var s = GetSceneByName(name);
        if (s is null)
        {
            Debug.LogError($"UnloadSceneAsync: scene '{name}' is not loaded.");
            runtime.EndOfFrame(() => op.Complete(false));
            return op;
        }
        op.Scene = s;
        runtime.EndOfFrame(() =>
        {
            bool ok = !op.IsCancelled && loaded.Contains(s);
            if (ok) UnloadNow(s);
            op.Complete(ok);
        });
        return op;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        var obj = root.GameObject;
        obj.scene?.RemoveRoot(obj);
        Persistent.AddRoot(obj);
        obj.SetSceneRecursive(Persistent);
    }

    string? RootName => RootSceneName ?? (loaded.Count > 0 ? loaded[0].Name : null);

    Scene? Build(string name, Action<Scene> builder, bool makeActive)
    {
        var scene = new Scene(name);
        loaded.Add(scene);
        var previousBuilding = building;
        building = scene;
        runtime.BeginBuild();
        bool ok = true;
        try
        {
            builder(scene);
        }
        catch (Exception ex)
        {
            ok = false;
            Debug.LogError($"Scene '{name}' failed to build: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
        finally
        {
            building = previousBuilding;
        }
        if (!ok)
        {
            runtime.EndBuild(discard: true);
            UnloadNow(scene);
            return null;
        }
        scene.IsLoaded = true;
        if (makeActive) active = scene;
        runtime.EndBuild(discard: false);
        return scene;
    }

    void UnloadNow(Scene s)
    {
        loaded.Remove(s);
        s.IsLoaded = false;
        for (int i = s.roots.Count - 1; i >= 0; i--)
        {
            if (i < s.roots.Count) s.roots[i].DestroyNow();
        }
        s.roots.Clear();
        if (active == s) active = loaded.Count > 0 ? loaded[^1] : null;
    }

    /// <summary>First live object of the name among all loaded scenes, the persistent one included.</summary>
    public GameObject? FindObject(string name)
    {
        for (int k = 0; k < SearchCount; k++)
        {
            var s = SearchScene(k);
            for (int i = 0; i < s.roots.Count; i++)
            {
                var r = s.roots[i];
                if (!r.ActiveInHierarchy) continue;
                if (r.Name == name) return r;
                var t = r.Transform.FindDeep(name);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>First live, active component of the type in the loaded scenes and the persistent one.</summary>
    public T? FindFirstObjectByType<T>() where T : class
    {
        for (int k = 0; k < SearchCount; k++)
        {
            var s = SearchScene(k);
            for (int i = 0; i < s.roots.Count; i++)
            {
                var found = s.roots[i].GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        }
        return null;
    }

    // Loaded scenes first, then the persistent and fallback ones; indexed so searches allocate nothing.
    int SearchCount => loaded.Count + 2;

    Scene SearchScene(int k) => k < loaded.Count ? loaded[k] : k == loaded.Count ? Persistent : Fallback;

    internal void UnloadEverything()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) UnloadNow(loaded[i]);
        foreach (var s in new[] { Persistent, Fallback })
        {
            for (int i = s.roots.Count - 1; i >= 0; i--) s.roots[i].DestroyNow();
            s.roots.Clear();
        }
    }
}

/// <summary>Static access to the running engine's scenes.</summary>
public static class SceneManager
{
    static SceneRegistry R => Runtime.Current.Scenes;
    public static void Register(string name, Action<Scene> builder) => R.Register(name, builder);
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadScene(name, mode);
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => R.LoadSceneAsync(name, mode);
    public static bool UnloadScene(string name) => R.UnloadScene(name);
    public static SceneOperation UnloadSceneAsync(string name) => R.UnloadSceneAsync(name);
    public static Scene? GetActiveScene() => R.ActiveScene;
    public static bool SetActiveScene(Scene? scene) => R.SetActiveScene(scene);
    public static Scene? GetSceneByName(string name) => R.GetSceneByName(name);
    public static bool IsLoaded(string name) => R.IsLoaded(name);
    public static int SceneCount => R.SceneCount;
    public static Scene GetSceneAt(int index) => R.GetSceneAt(index);
    public static void DontDestroyOnLoad(GameObject go) => R.DontDestroyOnLoad(go);
    public static T? FindFirstObjectByType<T>() where T : class => R.FindFirstObjectByType<T>();

    /// <summary>
    /// Drops cached assets no scene uses any more, then collects garbage unless told not to: a full
    /// collection stalls the frame it runs in, so callers ask for it where the screen is covered.
    /// </summary>
    public static void UnloadUnusedAssets(bool collectGarbage = true)
    {
        Resources.ReleaseUnused();
        if (collectGarbage) GC.Collect();
    }
}
