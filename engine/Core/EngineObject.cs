namespace Engine;

/// <summary>
/// Base of everything that lives in a world: game objects and their components. Holds the
/// object-level operations game code calls from anywhere (instantiate, destroy, find).
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed; a destroyed object must not be used again.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when <paramref name="o"/> is set and not destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is { IsDestroyed: false };

    public static GameObject Instantiate(Template template, Transform? parent = null)
        => World.Current.Instantiate(template, parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => World.Current.Instantiate(template, position, rotation, parent);

    /// <inheritdoc cref="World.Instantiate(Template, Transform, System.Numerics.Vector3)"/>
    public static GameObject Instantiate(Template template, Transform parent, System.Numerics.Vector3 localPosition)
        => World.Current.Instantiate(template, parent, localPosition);

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (Alive(o)) World.Current.Destroy(o!);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (Alive(o)) World.Current.DestroyImmediate(o!);
    }

    /// <summary>Keeps a root object (and its children) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => World.Current.DontDestroyOnLoad(go);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive);
}
