using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles ahead, on a background thread, code that would otherwise be compiled at its first call
/// in the middle of a race: the methods of .NET collections made for the game's own value types
/// (a list of a struct, a dictionary keyed by a tuple), which the precompiled images cannot carry.
/// Each layer names what it uses (<see cref="EngineParts"/> for the engine's own); the game starts
/// the work as it boots (<see cref="Start"/>) and waits for it before a race begins
/// (<see cref="Wait"/>), which in practice never waits: a few tens of milliseconds of work begun
/// seconds before.
/// <para>The work calls the code (a list of the struct gets an item added, read, removed...)
/// rather than asking the runtime to prepare methods by reflection: preparation passes over small
/// members (Add, Count, the indexer) that only a real call compiles, and looking methods up makes
/// garbage that would be collected in the middle of the first race.</para>
/// </summary>
public static class CodeWarmup
{
    static readonly object gate = new();
    static readonly List<Task> work = [];
    static readonly HashSet<string> startedOnce = new(StringComparer.Ordinal);

    /// <summary>The engine's own: what physics, tweens and animators use every frame.</summary>
    public static IEnumerable<Action> EngineParts =>
    [
        () => List(default(ControllerColliderHit)),
        () => List(default(SequenceItem)),
        () => Set(1L),
        () => Dictionary("warm-up", 1f),
        // The runtime's inner helper of a translation, which precompiled callers reach without a precompiled copy of it.
        () => typeof(Matrix4x4).GetNestedType("Impl", BindingFlags.NonPublic)?
            .GetMethod("CreateTranslation", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(Vector3).MakeByRefType()])?
            .Invoke(null, [Vector3.One]),
    ];

    /// <summary>Starts compiling <paramref name="parts"/> on a background thread (compiled code stays for the whole process: start each list once).</summary>
    public static void Start(IEnumerable<Action> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var list = parts.ToArray();
        lock (gate) work.Add(Task.Run(() => { foreach (var part in list) Run(part); }));
    }

    /// <summary>
    /// Starts <paramref name="parts"/> once for the whole process under <paramref name="key"/>: every
    /// world that boots asks, the first one starts the work (compiled code serves them all).
    /// </summary>
    public static void StartOnce(string key, Func<IEnumerable<Action>> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        lock (gate)
        {
            if (!startedOnce.Add(key)) return;
        }
        Start(parts());
    }

    /// <summary>Waits until the work begun by <see cref="Start"/> is done (returns at once when it is, or none was started).</summary>
    public static void Wait()
    {
        Task[] all;
        lock (gate) all = [.. work];
        Task.WaitAll(all);
    }

    // Compiling ahead only saves time: a part that fails leaves its code to be compiled at first use, as without it.
    static void Run(Action part)
    {
        try
        {
            part();
        }
        catch (Exception e)
        {
            Log.Warning($"Compiling ahead stopped on a part: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Compiles now the engine's methods marked for full optimization: the arithmetic of
    /// transforms, draw matrices and collider shapes that a level's build runs for thousands of
    /// objects at once. Precompiled code cannot take in the runtime's own matrix and quaternion
    /// methods and runs several times slower there than fully optimized code, so those methods are
    /// left out of the precompiled image and compiled here instead, ahead of their first call.
    /// </summary>
    /// <returns>How many methods were compiled.</returns>
    public static int FullyOptimizedEngineParts() =>
        FullyOptimized(typeof(Transform)) + FullyOptimized(typeof(MeshRenderer)) + FullyOptimized(typeof(BoxCollider))
        + FullyOptimized(typeof(SphereCollider)) + FullyOptimized(typeof(PhysicsWorld)) + FullyOptimized(typeof(SpatialGrid))
        + FullyOptimized(typeof(Shape));

    /// <summary>Compiles now the methods of <paramref name="type"/> marked for full optimization; returns how many.</summary>
    public static int FullyOptimized([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var compiled = 0;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            if ((m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0 || m.IsAbstract || m.ContainsGenericParameters) continue;
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
            compiled++;
        }
        return compiled;
    }

    /// <summary>Makes the marshalling stub of every native call <paramref name="type"/> declares (a call missing from the library is passed over).</summary>
    public static void NativeCalls([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            try { System.Runtime.InteropServices.Marshal.Prelink(m); }
            catch (EntryPointNotFoundException) { }
            catch (DllNotFoundException) { return; }
        }
    }

    // The three below are compiled without optimisation: an optimised copy would take the small
    // members it calls (Add, the enumerator's Current) into itself, and those would then still be
    // compiled at their first call in a race.

    /// <summary>A list of <typeparamref name="T"/>: what a race does with one (add past its room, read, write, walk, look up, remove, clear), done once on <paramref name="sample"/>.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)]
    public static void List<T>(T sample)
    {
        var list = new List<T>(1) { sample, sample };
        list[0] = list[list.Count - 1];
        foreach (var _ in list) { }
        _ = list.Contains(sample);
        list.RemoveAt(1);
        list.Remove(sample);
        list.Clear();
    }

    /// <summary>A set of <typeparamref name="T"/>, as <see cref="List{T}(T)"/>.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)]
    public static void Set<T>(T sample)
    {
        var set = new HashSet<T> { sample };
        foreach (var _ in set) { }
        _ = set.Contains(sample);
        set.Remove(sample);
        set.Clear();
    }

    /// <summary>A dictionary from <typeparamref name="TKey"/> to <typeparamref name="TValue"/>, as <see cref="List{T}(T)"/>.</summary>
    [MethodImpl(MethodImplOptions.NoOptimization)]
    public static void Dictionary<TKey, TValue>(TKey key, TValue value) where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>(1) { [key] = value };
        map[key] = map[key];
        _ = map.TryGetValue(key, out _);
        _ = map.ContainsKey(key);
        _ = map.TryAdd(key, value);
        foreach (var _ in map) { }
        map.Remove(key);
        map.Add(key, value);
        map.Clear();
    }
}
