using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Base of the game's managers: one registered component per type. The first to awake
/// registers itself; later copies destroy themselves. A registered component that is no
/// longer alive counts as absent, so nothing carries over from one engine runtime to the next.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    static T? instance;

    /// <summary>The registered component, else the first live one in the loaded scenes; null (and an error logged) when there is none.</summary>
    public static T? Instance
    {
        get
        {
            var found = Lookup();
            if (found is null) Debug.LogError(typeof(T).Name + " is nothing.");
            return found;
        }
    }

    /// <summary>Whether a component of the type is registered or live in the loaded scenes.</summary>
    public static bool ExistsInstance => Lookup() is not null;

    static T? Lookup()
    {
        var registered = instance;
        if (registered is not null)
        {
            if (registered.IsAlive) return registered;
            instance = null;
        }
        var found = SceneManager.FindFirstObjectByType<T>();
        if (found is null || !found.IsAlive) return null;
        // Remembered, so that later look-ups do not walk the scenes again.
        instance = found;
        return found;
    }

    protected override void Awake()
    {
        base.Awake();
        CheckInstance();
    }

    /// <summary>
    /// Registers this component unless another live one is registered already; in that case
    /// destroys this component and answers true.
    /// </summary>
    protected bool CheckInstance()
    {
        var registered = instance;
        if (registered is not null && registered != this && registered.IsAlive)
        {
            EngineObject.Destroy(this);
            return true;
        }
        instance = (T)this;
        return false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        base.OnDestroy();
    }
}
