/*
 * Queues scene loads, carries them out, and tracks which scene holds each root object. A request
 * made during a frame waits until Step has flushed its destroys; one made outside a frame runs
 * before RequestLoad returns. A single load tears down the loaded scenes first, while an additive
 * one leaves them and the active scene in place. Register reads sceneBeingBuilt, so roots a recipe
 * creates land in the new scene.
 */
namespace Engine;

public sealed partial class World
{
    readonly List<Scene> loadedScenes = [];
    readonly Scene keptScene;
    readonly List<(SceneRecipe Recipe, int Index, LoadSceneMode Mode)> pendingLoads = [];
    Scene activeScene;
    Scene? sceneBeingBuilt;

    /// <summary>The scenes a game can load, in build order; index 0 is the boot scene.</summary>
    public List<SceneRecipe> BuildList { get; } = [];

    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    public Scene ActiveScene => activeScene;

    /// <summary>Holds the objects kept across single loads.</summary>
    public Scene KeptScene => keptScene;

    internal event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal void AddRoot(GameObject go, Scene? scene)
    {
        scene ??= activeScene;
        go.OwnScene = scene;
        scene.Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go.OwnScene?.Roots.Remove(go);

    internal void DontDestroyOnLoad(GameObject go)
    {
        // Given a child, this moves its whole tree, after a warning.
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"Keeping '{root.Name}' across loads: only a root object can be kept, and '{go.Name}' is under it.");
        RemoveRoot(root);
        AddRoot(root, keptScene);
    }

    internal void RequestLoad(string? name, int index, LoadSceneMode mode)
    {
        // A name overrides the index; an unknown one gives -1, which the range check rejects.
        if (name is not null) index = BuildList.FindIndex(r => r.Name == name);
        if (index < 0 || index >= BuildList.Count)
        {
            Log.Error(name is not null ? $"Scene '{name}' is not in the build list." : $"No scene at build index {index} (the build list has {BuildList.Count}).");
            return;
        }
        pendingLoads.Add((BuildList[index], index, mode));
        if (!inFrame) FlushSceneLoads();
    }

    void FlushSceneLoads()
    {
        while (pendingLoads.Count > 0)
        {
            var (recipe, index, mode) = pendingLoads[0];
            // Removed before loading, since a build outside a frame may request another load and
            // re-enter this loop.
            pendingLoads.RemoveAt(0);
            Load(recipe, index, mode);
        }
    }

    void Load(SceneRecipe recipe, int index, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loadedScenes)
            {
                // Iterates a copy because DestroyImmediate removes each root from Roots.
                foreach (var root in s.Roots.ToArray()) DestroyImmediate(root);
                s.IsLoaded = false;
            }
            loadedScenes.Clear();
            Clock.SceneLoadTime = Clock.GameTime;
        }
        var scene = new Scene(recipe.Name, index);
        loadedScenes.Add(scene);
        if (mode == LoadSceneMode.Single) activeScene = scene;
        BeginBatch();
        var outer = sceneBeingBuilt;
        sceneBeingBuilt = scene;
        try
        {
            recipe.Build(scene);
        }
        finally
        {
            // Restored before EndBatch, so roots created in Awake go to the outer scene being
            // built, or else the active one.
            sceneBeingBuilt = outer;
            EndBatch();
        }
        SceneLoaded?.Invoke(scene, mode);
    }
}
