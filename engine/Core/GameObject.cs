namespace Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active flag, a <see cref="Engine.Transform"/>
/// and an ordered list of components. New objects join the scene being built, or the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;
    string name;

    public GameObject(string name = "GameObject") : this(name, (Transform?)null) { }

    /// <summary>A new object under <paramref name="parent"/>, in the parent's scene (never a root of its own); a root when there is none.</summary>
    internal GameObject(string name, Transform? parent)
    {
        this.name = name;
        World = World.Current;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is null) World.Register(this);
        else Transform.AttachNew(parent);
    }

    public World World { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene => Transform.Root.GameObject.OwnScene!;

    internal Scene? OwnScene { get; set; }

    public string Name { get => name; set => name = value ?? ""; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// True from the moment the object starts being destroyed (its behaviours' OnDisable calls run
    /// while it is set); an object merely switched off is not. What a behaviour wants to keep from
    /// the tree being destroyed, it moves out of it then.
    /// </summary>
    public bool IsBeingDestroyed { get; internal set; }

    /// <summary>Active and every parent active.</summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    public IReadOnlyList<Component> Components => components;

    // The list itself, for the engine's own loops (read through the interface, each look is a call).
    internal List<Component> ComponentList => components;

    /// <summary>Activating runs pending Awake and OnEnable calls below; deactivating runs OnDisable and stops routines.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (wasActive != ActiveInHierarchy) World.OnHierarchyActiveChanged(this, ActiveInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Attaches an already constructed component (used by recipes that configure before attaching).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform) throw new InvalidOperationException("A game object has exactly one transform.");
        component.Attach(this);
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // By index: asked thousands of times while a board is built.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object or below it, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>First match on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in all loaded scenes.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public override string ToString() => name;
}
