namespace Tofu.Engine;

/// <summary>
/// Base of everything that lives in the scene graph and can be destroyed.
/// Destruction is deferred to the end of the frame; <see cref="IsAlive"/>
/// turns false only once the object is really gone.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId = 1;

    readonly int instanceId = Interlocked.Increment(ref nextInstanceId);

    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>Identity hash, stable for the life of the object and unique in the run.</summary>
    public int GetInstanceID() => instanceId;

    public override int GetHashCode() => instanceId;

    /// <summary>False once the object has been destroyed (at the end of the frame Destroy was called in).</summary>
    public bool IsAlive => !destroyed;

    public abstract string Name { get; set; }

    /// <summary>True when <paramref name="obj"/> is present and not destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys a game object (with its children) or a single component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyPending) return;
        obj.destroyPending = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys at once. Used by scene unloads; game code prefers <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
