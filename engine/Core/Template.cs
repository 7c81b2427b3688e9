namespace Engine;

/// <summary>
/// A recipe for a tree of objects. Each instantiation runs <see cref="Build"/> on a fresh root
/// object; the whole tree is built before any of its components get Awake or OnEnable, so the
/// components of one template can find each other in Awake.
/// </summary>
public sealed class Template
{
    readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Fills <paramref name="root"/> (already named after the template) with components and children.</summary>
    public void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}

public static class TemplateExtensions
{
    /// <summary>Adds a child object built inline; handy inside recipes.</summary>
    public static GameObject AddChild(this GameObject parent, string name, Action<GameObject>? build = null, Vector3? localPosition = null)
    {
        var child = new GameObject(name, parent.Transform);
        if (localPosition is { } p) child.Transform.LocalPosition = p;
        build?.Invoke(child);
        return child;
    }

    /// <summary>Adds a child that is a fresh instance of <paramref name="template"/>.</summary>
    public static GameObject AddChild(this GameObject parent, Template template) =>
        World.Current.Instantiate(template, parent.Transform);
}
