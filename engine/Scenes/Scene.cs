namespace Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for the scene that keeps objects across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public GameObject[] GetRootGameObjects() => [.. Roots];

    public override string ToString() => Name;
}

/// <summary>A named scene in the build list: a recipe that creates its root objects.</summary>
public sealed class SceneRecipe
{
    readonly Action<Scene> build;

    public SceneRecipe(string name, Action<Scene> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(Scene scene) => build(scene);
}

public enum LoadSceneMode { Single, Additive }
