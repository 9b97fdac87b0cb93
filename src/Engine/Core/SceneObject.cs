/*
 * Forms the nodes of the scene tree. Components live in a list here, parentage lives in the
 * Transform, and the World, when there is one, is told of new roots, behaviours, activity changes
 * and destruction. An object created with a world starts as a root, and Transform.SetParent takes
 * it off the root list. Component lookups walk these lists directly and skip destroyed entries,
 * while the static Find methods ask World.Current.
 */
namespace Quillmere.Engine;

/// <summary>A node of the scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "SceneObject") : this(name, World.Current) { }

    /// <summary>
    /// A null world is allowed: the object is then not listed as a root, its behaviours are not
    /// registered, and Destroy takes effect at once.
    /// </summary>
    public SceneObject(string name, World? world)
    {
        Name = name;
        Transform = new Transform(this);
        World = world;
        world?.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public World? World { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool PendingDestroy;

    /// <summary>Survives <see cref="World.LoadScene"/>.</summary>
    public bool KeepAcrossScenes { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive ancestor is enough to make the whole subtree inactive, whatever the
            // flags below it. The destroyed flag is checked on this object alone.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Read before the flag flips, so the two states can be compared. Under an inactive parent
        // both are false, and the world hears nothing.
        var before = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(before);
    }

    /// <summary>
    /// Shared by SetActive and Transform.SetParent; the caller passes the state it read before its
    /// change.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool before)
    {
        var now = ActiveInHierarchy;
        if (before == now || World == null) return;
        World.OnActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type needs a public parameterless constructor and must derive from Component, or
    /// creation or the cast throws.
    /// </summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // Attached and listed before Register, so whatever the world does with the behaviour can
        // already reach its object and sibling components.
        c.Attach(this);
        _components.Add(c);
        if (c is Behaviour b) World?.Register(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins. T may be an interface, as the test is on the runtime
        // type.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Self first, then descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree unless includeInactive is set, so the search
        // stops here without visiting children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var f = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>Like <see cref="GetComponentsInChildren{T}(bool)"/>, appending to a list the caller keeps.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        Collect(this, into, includeInactive);
    }

    private static void Collect<T>(SceneObject o, List<T> into, bool inactive) where T : class
    {
        // Prunes the branch, since nothing below an inactive node can be active in the hierarchy.
        if (!inactive && !o.ActiveInHierarchy) return;
        foreach (var c in o._components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Destroys one component now, leaving its object and the other components.</summary>
    public void DestroyComponentImmediate(Component? c)
    {
        // The Contains check keeps a component of another object from being destroyed through this
        // one.
        if (c == null || c.IsDestroyed || !_components.Contains(c)) return;
        if (World != null) World.DestroyComponentNow(c);
        else c.IsDestroyed = true;
        // List.Remove does nothing for a missing item, so this holds even if the component has
        // already left the list.
        _components.Remove(c);
    }

    /// <summary>
    /// Sets flags only and calls no hooks. The components stay in the list, which is why the
    /// lookups test IsDestroyed.
    /// </summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.IsDestroyed = true;
    }

    internal void DetachWorld() => World = null;

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Without a world there is no end of frame to wait for, so the object goes now.
        if (obj.World == null) { DestroyImmediate(obj); return; }
        obj.World.QueueDestroy(obj);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.World != null) obj.World.DestroyNow(obj);
        else obj.MarkDestroyed();
    }

    /// <summary>Builds a fresh object tree from a template, under the given parent (or at the root).</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        // The parent's world comes first, so the new tree joins the world it is placed in;
        // World.Current is the fallback.
        var world = parent?.SceneObject.World ?? World.Current ?? throw new InvalidOperationException("no world");
        var obj = world.BuildDetached(template);
        // Parented before Activate, so activation sees the final place in the hierarchy. Passing
        // false keeps the template's local values, which then count relative to the new parent.
        if (parent != null) obj.Transform.SetParent(parent, false);
        world.Activate(obj);
        return obj;
    }

    public static T? FindObjectOfType<T>() where T : class => World.Current?.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>() where T : class => World.Current?.FindObjectsOfType<T>() ?? new List<T>();
    public static SceneObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);
    public static List<SceneObject> FindObjectsWithTag(string tag) => World.Current?.FindObjectsWithTag(tag) ?? new List<SceneObject>();

    public override string ToString() => $"SceneObject({Name})";
}
