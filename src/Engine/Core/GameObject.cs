/*
 * Ties components and a transform into one scene node and caches whether that node is active. The
 * cached activeInHierarchy follows from activeSelf and the parent's flag or, for a root, from
 * having a scene; RefreshHierarchyActive recomputes it and passes a change on to behaviours and
 * children. Searches walk the component list and the transform links, skipping components already
 * marked destroyed. DestroyNow tears a subtree down from the leaves up, reporting behaviours to
 * Runtime before marking them.
 */
namespace Tofu.Engine;

/// <summary>A node of the scene graph: a name, a transform, components and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    string name;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;

    /// <summary>
    /// Raised by one every time the object stops being active in the hierarchy (or is destroyed).
    /// Timed calls remember the value they started with and end when it moves on.
    /// </summary>
    internal int deactivationEpoch;

    public GameObject(string name = "GameObject") : this(name, null, true) { }

    /// <summary>
    /// With attachToActiveScene false the scene argument is ignored: the object starts with no
    /// scene and inactive.
    /// </summary>
    internal GameObject(string name, Scene? scene, bool attachToActiveScene)
    {
        this.name = name;
        Transform = new Transform();
        Transform.Attach(this);
        // Added directly, since AddComponent refuses transforms; this also puts the transform at
        // index 0.
        components.Add(Transform);
        if (attachToActiveScene)
        {
            var target = scene ?? Runtime.Current.Scenes.ActiveSceneForNewObjects;
            this.scene = target;
            target.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public override string Name { get => name; set => name = value; }
    public Transform Transform { get; }
    public Scene? Scene => scene;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>
    /// Under an inactive parent this only records activeSelf: the refresh finds the effective state
    /// still false and tells no behaviour.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshHierarchyActive();
    }

    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        bool shouldBe = activeSelf && (parent is null ? scene is not null : parent.GameObject.activeInHierarchy);
        // An unchanged flag ends the walk here, since children depend on this flag and not on
        // activeSelf.
        if (shouldBe == activeInHierarchy) return;
        // Stored before the callbacks and the recursion, because children read it from their
        // parent.
        activeInHierarchy = shouldBe;
        if (!shouldBe) deactivationEpoch++;
        var rt = Runtime.Current;
        // Count is read on each pass, so a callback may add a component; a foreach would throw
        // then.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b) rt.OnHierarchyActiveChanged(b, shouldBe);
        }
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshHierarchyActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        // Attached and listed before the runtime hears of it, so GetComponent can already find the
        // component by then.
        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b) Runtime.Current.OnBehaviourAdded(b);
        return c;
    }

    /// <summary>
    /// T may be an interface as well as a component class; the earliest added live match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, which the recursive GetComponentsInChildren relies on to gather a
    /// subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts its whole subtree out of the search, not just itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root, whatever the active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal override void DestroyNow()
    {
        if (destroyed) return;
        // Children first so that their OnDestroy still sees a live parent chain.
        var children = Transform.children;
        // Runs backwards so that a child leaving the list does not shift those still to be
        // visited.
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyNow();
        // Saved before the flag is cleared, because the runtime needs to know whether the
        // behaviours were active.
        bool wasActive = activeInHierarchy;
        activeInHierarchy = false;
        deactivationEpoch++;
        var rt = Runtime.Current;
        // Last added goes first, which leaves the transform at index 0 until the end.
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c is Behaviour b) rt.OnBehaviourDestroyed(b, wasActive);
            else c.OnComponentDestroyed();
            c.destroyed = true;
        }
        destroyed = true;
        Transform.DetachForDestroy();
        scene?.RemoveRoot(this);
        scene = null;
    }

    /// <summary>
    /// The component is notified while still listed and unmarked; the mark then makes a repeated
    /// call return early.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b) Runtime.Current.OnBehaviourDestroyed(b, activeInHierarchy);
        else c.OnComponentDestroyed();
        c.destroyed = true;
        components.Remove(c);
    }

    /// <summary>
    /// Changes only the scene reference; active flags keep their values until
    /// RefreshHierarchyActive runs.
    /// </summary>
    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(s);
    }

    /// <summary>Finds a live object by name among the roots of the loaded scenes and their descendants.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindObject(name);
}
