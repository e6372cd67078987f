using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Hears a character model's numbered animation events (the function "AnimationEvent" with an
/// int payload) and passes them to listeners registered by number. Listeners may add or remove
/// listeners while being called.
/// </summary>
public sealed class ModelEventReceiver : Behaviour, IAnimationEventReceiver
{
    public const string FunctionName = "AnimationEvent";

    /// <summary>The moment in a hit animation at which the round may go on.</summary>
    public const int HitEvent = 1;
    /// <summary>The end of the title animation.</summary>
    public const int TitleEndEvent = 2;

    readonly List<(int id, Action action)> listeners = new(4);
    readonly List<Action> calling = new(4);
    int depth;

    public void AddListener(int id, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add((id, action));
    }

    public bool RemoveListener(int id, Action action)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            if (listeners[i].id == id && listeners[i].action == action)
            {
                listeners.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public bool HasListener(int id, Action action)
    {
        for (int i = 0; i < listeners.Count; i++)
            if (listeners[i].id == id && listeners[i].action == action) return true;
        return false;
    }

    public void OnAnimationEvent(AnimationEvent e) => Raise(e.IntParameter, e.FunctionName);

    /// <summary>Calls the listeners of an event number, as the model's animation does.</summary>
    public void Raise(int id, string functionName = FunctionName)
    {
        if (functionName != FunctionName) return;
        // A listener that raises another event gets its own list; the shared one is busy.
        var list = depth == 0 ? calling : new List<Action>(4);
        depth++;
        try
        {
            list.Clear();
            for (int i = 0; i < listeners.Count; i++)
                if (listeners[i].id == id) list.Add(listeners[i].action);
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        finally
        {
            list.Clear();
            depth--;
        }
    }
}
