namespace Tofu.Engine;

public enum RoutinePhase
{
    /// <summary>Advanced once per rendered frame, after the updates.</summary>
    Frame,
    /// <summary>Advanced once after each physics step.</summary>
    Physics,
}

/// <summary>
/// A small piece of deferred work owned by a component: the engine advances it once
/// per frame (or per physics step) until it reports that it has finished. It ends
/// without running further when its owner's object is deactivated or destroyed, and
/// stays ended when the object becomes active again. A routine that has ended may be started
/// again (a reusable timed call); starting one that is still listed keeps its place in the list.
/// </summary>
public abstract class Routine
{
    Component? owner;
    int ownerEpoch;
    bool running;

    /// <summary>In a routine list (running, or ended and not yet taken out).</summary>
    internal bool listed;

    public Component? Owner => owner;
    public bool IsRunning => running;

    /// <summary>In the engine's list: running, or ended and not yet let go (it is let go after the next step of its phase).</summary>
    public bool IsListed => listed;

    /// <summary>Advances one step; answers true when the work is complete.</summary>
    protected internal abstract bool Advance();

    /// <summary>Ends the routine; nothing further of it runs. Stopping twice is harmless.</summary>
    public void Stop()
    {
        if (!running) return;
        running = false;
        OnStopped();
    }

    protected virtual void OnStopped() { }

    internal bool OwnerGone => owner is null || owner.destroyed
        || !owner.GameObject.ActiveInHierarchy || owner.GameObject.deactivationEpoch != ownerEpoch;

    internal void Begin(Component ownerComponent)
    {
        owner = ownerComponent;
        ownerEpoch = ownerComponent.GameObject.deactivationEpoch;
        running = true;
    }

    internal void Finish() => running = false;
}

/// <summary>Keeps the running routines of one phase and advances them in start order.</summary>
internal sealed class RoutineList
{
    readonly List<Routine> items = new(64);
    readonly List<Routine> added = new(16);
    bool advancing;

    public int Count => items.Count + added.Count;

    public void Add(Routine r)
    {
        // Started again before the list let go of it: it keeps its place, and runs once per step.
        if (r.listed) return;
        r.listed = true;
        if (advancing) added.Add(r);
        else items.Add(r);
    }

    public void AdvanceAll()
    {
        advancing = true;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var r = items[i];
                if (!r.IsRunning) continue;
                if (r.OwnerGone)
                {
                    r.Stop();
                    continue;
                }
                bool done;
                try
                {
                    done = r.Advance();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                    done = true;
                }
                if (done) r.Finish();
            }
        }
        finally
        {
            advancing = false;
        }
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i];
            if (r.IsRunning) items[kept++] = r;
            else r.listed = false;
        }
        items.RemoveRange(kept, items.Count - kept);
        if (added.Count > 0)
        {
            for (int i = 0; i < added.Count; i++)
            {
                if (added[i].IsRunning) items.Add(added[i]);
                else added[i].listed = false;
            }
            added.Clear();
        }
    }

    public void Clear()
    {
        foreach (var r in items) r.listed = false;
        foreach (var r in added) r.listed = false;
        items.Clear();
        added.Clear();
    }
}
