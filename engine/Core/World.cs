namespace Engine;

/// <summary>
/// Everything that runs: objects, scenes, clocks, input, routines and the per-world modules
/// (tweens, physics). One world per thread is current; game code reaches it through the static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/> ...).
/// <para>
/// One frame, in <see cref="Step"/>: time advances → input sampled → pending Start calls →
/// Update → routines resume → modules in <see cref="FrameOrder"/> (UI events, tweens, physics
/// triggers, virtual cameras, particles and poses, audio) → LateUpdate → render hook →
/// deferred destroys and scene loads.
/// </para>
/// <para>
/// Structural changes take effect at fixed points: a batch of new objects (a template or a
/// scene) is built completely before any of its components gets Awake and OnEnable; Start runs
/// in the next pending-Start step, always before the component's first Update; Destroy waits
/// for the end of the frame.
/// </para>
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    readonly CallbackList updates = new(0);
    readonly CallbackList lateUpdates = new(1);
    readonly List<Behaviour> pendingStart = [];
    List<Behaviour> pendingAwake = [];
    readonly Stack<List<Behaviour>> spareBatches = new();
    int batchDepth;
    readonly List<EngineObject> pendingDestroy = [];
    readonly List<WorldModule> modules = [];
    readonly Dictionary<Type, WorldModule> moduleByType = [];

    // The two modules that thousands of components ask for when enabled, kept at hand (see RenderWorld.Of, PhysicsWorld.Of).
    internal RenderWorld? RenderModule;
    internal PhysicsWorld? PhysicsModule;
    bool inFrame;

    public World(int seed = 0)
    {
        Clock = new Clock();
        Random = new RandomSource(seed);
        Input = new InputState();
        App = new AppInfo();
        Services = new ServiceRegistry();
        Routines = new RoutineRunner(this);
        keptScene = new Scene("DontDestroyOnLoad", -1);
        activeScene = new Scene("Untitled", -1);
        loadedScenes.Add(activeScene);
        current = this;
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world on this thread: create one with new World() (or a host) first.");

    public static bool HasCurrent => current is not null;

    /// <summary>Makes this world the one the static facades use on this thread.</summary>
    public void MakeCurrent() => current = this;

    public Clock Clock { get; }
    public RandomSource Random { get; }
    public InputState Input { get; }
    public AppInfo App { get; }
    public ServiceRegistry Services { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Called after LateUpdate each frame; the desktop host draws here.</summary>
    public Action? RenderHook { get; set; }

    /// <summary>When set, an exception thrown by a callback stops the frame instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>The module of type <typeparamref name="T"/>, created on first use.</summary>
    public T Module<T>() where T : WorldModule, new()
    {
        if (moduleByType.TryGetValue(typeof(T), out var m)) return (T)m;
        var created = new T { World = this };
        moduleByType[typeof(T)] = created;
        var at = 0;
        while (at < modules.Count && modules[at].Order <= created.Order) at++;
        modules.Insert(at, created);
        return created;
    }

    public T? ExistingModule<T>() where T : WorldModule => moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    readonly Dictionary<object, object> states = [];

    /// <summary>
    /// This world's own <typeparamref name="T"/>, made on first use: the state a class keeps for the
    /// whole run (its static events, its one live instance, its session values) lives here, so each
    /// world is a whole game of its own and two worlds never see each other's.
    /// </summary>
    public T State<T>() where T : class, new() => State<T>(typeof(T));

    /// <summary>This world's own <typeparamref name="T"/> kept under <paramref name="key"/>, made on first use.</summary>
    public T State<T>(object key) where T : class, new() => State(key, static () => new T());

    /// <summary>This world's own <typeparamref name="T"/> kept under <paramref name="key"/>, made by <paramref name="make"/> on first use.</summary>
    public T State<T>(object key, Func<T> make) where T : class
    {
        if (states.TryGetValue(key, out var s)) return (T)s;
        var made = make();
        states[key] = made;
        return made;
    }

    /// <summary>Runs one frame. <paramref name="frameDelta"/> is already clamped by the host.</summary>
    public void Step(double frameDelta, double? realtime = null)
    {
        MakeCurrent();
        inFrame = true;
        try
        {
            Clock.Advance(frameDelta, realtime);
            Input.BeginFrame();
            RunPendingStarts();
            Run(updates, static b => b.Update());
            Routines.Step();
            for (var i = 0; i < modules.Count; i++) Guard(modules[i], static m => m.Step());
            Run(lateUpdates, static b => b.LateUpdate());
            RenderHook?.Invoke();
        }
        finally
        {
            FlushDestroys();
            inFrame = false;
        }
        FlushSceneLoads();
    }

    void RunPendingStarts()
    {
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.PendingStart = false;
            // Disabled again before its first frame: Start waits until it is enabled.
            if (b.IsDestroyed || !b.EnabledInWorld || b.Started) continue;
            b.Started = true;
            Guard(b, static x => x.Start());
        }
        pendingStart.Clear();
    }

    void Run(CallbackList list, Action<Behaviour> call)
    {
        list.Iterating++;
        var n = list.Items.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list.Items[i];
            if (b is null || !b.Started || !b.EnabledInWorld) continue;
            Guard(b, call);
        }
        list.Iterating--;
        list.CompactIfIdle();
    }

    internal void Guard<T>(T target, Action<T> call)
    {
        if (RethrowExceptions) { call(target); return; }
        try { call(target); }
        catch (Exception e) { Log.Error($"{target}: {e}"); }
    }

    // ---- objects and lifecycle ----

    internal void Register(GameObject go) => AddRoot(go, sceneBeingBuilt ?? activeScene);

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        var batch = pendingAwake;
        pendingAwake = spareBatches.Count > 0 ? spareBatches.Pop() : [];
        for (var i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            b.AwaitingBatch = false;
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy) Activate(b);
        }
        batch.Clear();
        spareBatches.Push(batch);
    }

    // The callback sets of the last few behaviour types added: a board's build adds the same three thousands of times.
    readonly Type?[] recentTypes = new Type?[4];
    readonly CallbackSet?[] recentCallbacks = new CallbackSet?[4];
    int recentNext;

    CallbackSet CallbacksOf(Behaviour b)
    {
        var type = b.GetType();
        for (var i = 0; i < recentTypes.Length; i++)
            if (ReferenceEquals(recentTypes[i], type)) return recentCallbacks[i]!;
        var set = b.LookUpCallbacks();
        recentTypes[recentNext] = type;
        recentCallbacks[recentNext] = set;
        recentNext = (recentNext + 1) % recentTypes.Length;
        return set;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.Callbacks = CallbacksOf(b);
        if (batchDepth > 0)
        {
            b.AwaitingBatch = true;
            pendingAwake.Add(b);
        }
        else if (b.GameObject.ActiveInHierarchy)
        {
            Activate(b);
        }
    }

    void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            if (b.Callbacks.Awake) Guard(b, static x => x.Awake());
        }
        if (b.Enabled && !b.EnabledInWorld && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    void Enable(Behaviour b)
    {
        b.EnabledInWorld = true;
        if (b.Callbacks.Update) updates.Add(b);
        if (b.Callbacks.LateUpdate) lateUpdates.Add(b);
        if (!b.Started && !b.PendingStart)
        {
            // Nothing to start and nothing to run each frame (a board's colliders and renderers): started at once.
            if (b.Callbacks.NoFrameCallbacks) b.Started = true;
            else
            {
                b.PendingStart = true;
                pendingStart.Add(b);
            }
        }
        if (b.Callbacks.OnEnable) Guard(b, static x => x.OnEnable());
    }

    void Disable(Behaviour b)
    {
        b.EnabledInWorld = false;
        updates.Remove(b);
        lateUpdates.Remove(b);
        if (b.Callbacks.OnDisable) Guard(b, static x => x.OnDisable());
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.AwaitingBatch || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnabledInWorld) Enable(b);
        else if (!b.Enabled && b.EnabledInWorld) Disable(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        // By index: switching objects on and off happens in race frames and must not allocate.
        var components = go.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is not Behaviour b || b.IsDestroyed || b.AwaitingBatch) continue;
            if (nowActive) Activate(b);
            else
            {
                if (b.EnabledInWorld) Disable(b);
                Routines.StopAll(b);
            }
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            // An inactive child stays inactive whatever its parent does.
            if (child.ActiveSelf) OnHierarchyActiveChanged(child, nowActive);
        }
    }

    internal void Destroy(EngineObject o)
    {
        if (o is Transform t) o = t.GameObject;
        if (!pendingDestroy.Contains(o)) pendingDestroy.Add(o);
    }

    void FlushDestroys()
    {
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            var o = pendingDestroy[i];
            if (!o.IsDestroyed) DestroyImmediate(o);
        }
        pendingDestroy.Clear();
    }

    internal void DestroyImmediate(EngineObject o)
    {
        switch (o)
        {
            case Transform t:
                DestroyImmediate(t.GameObject);
                break;
            case GameObject go:
                DisableTree(go);
                DestroyTree(go);
                if (go.Transform.Parent is null) RemoveRoot(go);
                else go.Transform.DetachForDestroy();
                break;
            case Component c:
                if (c is Behaviour b)
                {
                    if (b.EnabledInWorld) Disable(b);
                    Routines.StopAll(b);
                    if (b.Awoken && b.Callbacks.OnDestroy) Guard(b, static x => x.OnDestroy());
                }
                c.IsDestroyed = true;
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    // Both walks go by index: a level's teardown visits thousands of objects, and an enumerator over the read-only list is an object each.
    void DisableTree(GameObject go)
    {
        go.IsBeingDestroyed = true;
        var components = go.Components;
        for (var k = 0; k < components.Count; k++)
            if (components[k] is Behaviour { EnabledInWorld: true } b) Disable(b);
        for (var i = 0; i < go.Transform.ChildCount; i++) DisableTree(go.Transform.GetChild(i).GameObject);
    }

    void DestroyTree(GameObject go)
    {
        go.IsDestroyed = true;
        var components = go.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                if (b.Awoken && b.Callbacks.OnDestroy) Guard(b, static x => x.OnDestroy());
            }
            c.IsDestroyed = true;
        }
        for (var i = 0; i < go.Transform.ChildCount; i++) DestroyTree(go.Transform.GetChild(i).GameObject);
    }

    // ---- finding ----

    IEnumerable<Scene> SearchScenes()
    {
        foreach (var s in loadedScenes) yield return s;
        yield return keptScene;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in SearchScenes())
            foreach (var root in s.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> found outside <paramref name="passOver"/>'s subtree, in
    /// the order <see cref="FindObjectOfType{T}(bool)"/> searches, else the first inside it: a
    /// look-up that need not walk a big subtree (a level's thousands of bubbles) to find an
    /// object that lives elsewhere.
    /// </summary>
    public T? FindObjectOfType<T>(GameObject passOver, bool includeInactive = false) where T : class
    {
        foreach (var s in SearchScenes())
            foreach (var root in s.Roots)
            {
                var found = FindBeside<T>(root, passOver, includeInactive);
                if (found is not null) return found;
            }
        return passOver.GetComponentInChildren<T>(includeInactive);
    }

    static T? FindBeside<T>(GameObject go, GameObject passOver, bool includeInactive) where T : class
    {
        if (ReferenceEquals(go, passOver) || (!includeInactive && !go.ActiveInHierarchy)) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindBeside<T>(go.Transform.GetChild(i).GameObject, passOver, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchScenes())
            foreach (var root in s.Roots) root.GetComponentsInChildren(includeInactive, list);
        return list;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var s in SearchScenes())
            foreach (var root in s.Roots)
            {
                var found = FindActive(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindActive(go.Transform.GetChild(i).GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- instantiating ----

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        BeginBatch();
        GameObject root;
        try
        {
            root = new GameObject(template.Name, parent);
            template.Build(root);
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        GameObject root;
        try
        {
            root = new GameObject(template.Name, parent);
            template.Build(root);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>
    /// Instantiates under <paramref name="parent"/> at <paramref name="localPosition"/>, placed
    /// before any of its components wakes: a collider is indexed once, where it stands (the many
    /// bubbles of a board).
    /// </summary>
    public GameObject Instantiate(Template template, Transform parent, System.Numerics.Vector3 localPosition)
    {
        BeginBatch();
        GameObject root;
        try
        {
            root = new GameObject(template.Name, parent);
            root.Transform.LocalPosition = localPosition;
            template.Build(root);
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>Counts live objects in every loaded scene (leak checks).</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var s in SearchScenes())
            foreach (var root in s.Roots) n += CountTree(root);
        return n;
    }

    static int CountTree(GameObject go)
    {
        var n = 1;
        for (var i = 0; i < go.Transform.ChildCount; i++) n += CountTree(go.Transform.GetChild(i).GameObject);
        return n;
    }

    public void Dispose()
    {
        foreach (var s in SearchScenes().ToList())
            foreach (var root in s.Roots.ToList()) DestroyImmediate(root);
        if (current == this) current = null;
    }

    /// <summary>A list of behaviours with one callback; removal leaves a hole filled in later.</summary>
    sealed class CallbackList(int slot)
    {
        public readonly List<Behaviour?> Items = [];
        public int Iterating;
        int holes;

        ref int Slot(Behaviour b) => ref slot == 0 ? ref b.UpdateSlot : ref b.LateUpdateSlot;

        public void Add(Behaviour b)
        {
            Slot(b) = Items.Count;
            Items.Add(b);
        }

        public void Remove(Behaviour b)
        {
            var i = Slot(b);
            if (i < 0 || i >= Items.Count || Items[i] != b) return;
            Items[i] = null;
            Slot(b) = -1;
            holes++;
            CompactIfIdle();
        }

        public void CompactIfIdle()
        {
            if (Iterating > 0 || holes == 0) return;
            var w = 0;
            for (var r = 0; r < Items.Count; r++)
            {
                var b = Items[r];
                if (b is null) continue;
                Slot(b) = w;
                Items[w++] = b;
            }
            Items.RemoveRange(w, Items.Count - w);
            holes = 0;
        }
    }
}
