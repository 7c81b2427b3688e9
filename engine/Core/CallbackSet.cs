using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>Which lifecycle callbacks a behaviour type overrides, looked up once per type.</summary>
internal sealed class CallbackSet
{
    /// <summary>What the lookup reads of a behaviour type: its methods, public and not (the callbacks are protected).</summary>
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    // One walk per type for the whole process: when races on several threads meet a type at once,
    // one of them reads it and the others wait for its answer.
    static readonly ConcurrentDictionary<Type, Lazy<CallbackSet>> cache = new();

    public bool Awake { get; private set; }
    public bool OnEnable { get; private set; }
    public bool Start { get; private set; }
    public bool Update { get; private set; }
    public bool LateUpdate { get; private set; }
    public bool OnDisable { get; private set; }
    public bool OnDestroy { get; private set; }
    public bool TriggerEnter { get; private set; }
    public bool TriggerExit { get; private set; }
    public bool ControllerHit { get; private set; }

    /// <summary>
    /// Nothing to run before or during its frames: no Start, Update or LateUpdate. Such a
    /// behaviour (a collider, a renderer) is taken as started when it is enabled, instead of
    /// waiting in the pending-Start list (thousands of them in a board).
    /// </summary>
    public bool NoFrameCallbacks => !Start && !Update && !LateUpdate;

    public static CallbackSet For([DynamicallyAccessedMembers(Methods)] Type t) =>
        (cache.TryGetValue(t, out var known) ? known : cache.GetOrAdd(t, new Lazy<CallbackSet>(() => Build(t), LazyThreadSafetyMode.ExecutionAndPublication))).Value;

    /// <summary>One walk of the type's methods for every callback (a type is read once, at its first instance).</summary>
    static CallbackSet Build([DynamicallyAccessedMembers(Methods)] Type t)
    {
        var set = new CallbackSet();
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // An override of one of the behaviour's callbacks (not a method that merely shares its name).
            if (!m.IsVirtual || m.DeclaringType == typeof(Behaviour) || m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            switch (m.Name)
            {
                case nameof(Behaviour.Awake): set.Awake = true; break;
                case nameof(Behaviour.OnEnable): set.OnEnable = true; break;
                case nameof(Behaviour.Start): set.Start = true; break;
                case nameof(Behaviour.Update): set.Update = true; break;
                case nameof(Behaviour.LateUpdate): set.LateUpdate = true; break;
                case nameof(Behaviour.OnDisable): set.OnDisable = true; break;
                case nameof(Behaviour.OnDestroy): set.OnDestroy = true; break;
                case nameof(Behaviour.OnTriggerEnter): set.TriggerEnter = true; break;
                case nameof(Behaviour.OnTriggerExit): set.TriggerExit = true; break;
                case nameof(Behaviour.OnControllerColliderHit): set.ControllerHit = true; break;
            }
        }
        return set;
    }
}
