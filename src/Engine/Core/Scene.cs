namespace Tofu.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    static int nextHandle = 1;
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        Handle = nextHandle++;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsPersistent { get; }
    public int RootCount => roots.Count;

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(roots);
    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => Name;
}

/// <summary>A background scene load or unload; done at the end of the frame that started it.</summary>
public sealed class SceneOperation
{
    Action<SceneOperation>? completed;

    internal SceneOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }

    /// <summary>Called off before it ran (<see cref="Cancel"/>): nothing was loaded or unloaded.</summary>
    public bool IsCancelled { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public Scene? Scene { get; internal set; }

    /// <summary>Runs when the operation is done; at once if it already is.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>
    /// Calls the operation off if it has not run yet; it then completes, unsucceeded and cancelled,
    /// at the end of the frame. Answers whether it was called off.
    /// </summary>
    public bool Cancel()
    {
        if (IsDone || IsCancelled) return false;
        IsCancelled = true;
        return true;
    }

    internal void Complete(bool succeeded)
    {
        IsDone = true;
        Succeeded = succeeded;
        var c = completed;
        completed = null;
        if (c is null) return;
        try { c(this); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
