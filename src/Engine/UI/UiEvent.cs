namespace Tofu.Engine;

/// <summary>
/// A list of listeners raised by an interface element. Listeners added or removed while it is
/// being raised take effect from the next raise; one that throws is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new(2);
    Action[] snapshot = Array.Empty<Action>();
    int snapshotCount;
    bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty) Refresh();
        int n = snapshotCount;
        var s = snapshot;
        for (int i = 0; i < n; i++)
        {
            try { s[i](); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    void Refresh()
    {
        dirty = false;
        // A fresh array when listeners change, so that a raise in progress keeps its own.
        snapshot = listeners.Count == 0 ? Array.Empty<Action>() : listeners.ToArray();
        snapshotCount = snapshot.Length;
    }
}

/// <summary>A listener list whose listeners receive a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new(2);
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            dirty = false;
            snapshot = listeners.Count == 0 ? Array.Empty<Action<T>>() : listeners.ToArray();
        }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](value); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
