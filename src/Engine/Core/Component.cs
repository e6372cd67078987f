/*
 * Ties a piece of data or behaviour to its owner: Attach stores the owning object, and the name,
 * transform and component lookups are then forwarded to it, so using them earlier throws.
 */
namespace Tofu.Engine;

/// <summary>A piece of data or behaviour attached to one game object.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    /// <summary>
    /// Setting this renames the owning object, so its other components report the new name too.
    /// </summary>
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called when a non-behaviour component is destroyed, so engine systems can drop it.</summary>
    internal virtual void OnComponentDestroyed() { }

    internal override void DestroyNow()
    {
        // A repeated call on an already destroyed component ends here, before the owner is
        // touched.
        if (destroyed) return;
        if (this is Transform)
        {
            // A transform is not removed alone: destroying it destroys its whole object.
            GameObject.DestroyNow();
            return;
        }
        GameObject.RemoveComponent(this);
    }
}
