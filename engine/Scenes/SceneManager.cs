namespace Engine;

/// <summary>
/// Scene loading for game code. Loads are carried out at the end of the current frame (or at
/// once when no frame is running), in the order they were asked for.
/// </summary>
public static class SceneManager
{
    public static Scene ActiveScene => World.Current.ActiveScene;

    public static int SceneCount => World.Current.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => World.Current.LoadedScenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in World.Current.LoadedScenes)
            if (s.Name == name) return s;
        return null;
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => World.Current.RequestLoad(name, -1, mode);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => World.Current.RequestLoad(null, buildIndex, mode);

    /// <summary>Raised after a scene has been built and its objects awoken.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => World.Current.SceneLoaded += value;
        remove => World.Current.SceneLoaded -= value;
    }
}
