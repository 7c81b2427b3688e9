using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>Which lifecycle callbacks a behaviour type overrides, looked up once per type.</summary>
internal sealed class CallbackSet
{
    /// <summary>What the lookup reads of a behaviour type: its methods, public and not (the callbacks are protected).</summary>
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    static readonly ConcurrentDictionary<Type, CallbackSet> cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool TriggerEnter { get; private init; }
    public bool TriggerExit { get; private init; }
    public bool ControllerHit { get; private init; }

    public static CallbackSet For([DynamicallyAccessedMembers(Methods)] Type t) =>
        cache.TryGetValue(t, out var known) ? known : cache.GetOrAdd(t, Build(t));

    static CallbackSet Build([DynamicallyAccessedMembers(Methods)] Type t) => new()
    {
        Update = Overrides(t, nameof(Behaviour.Update)),
        LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
        TriggerEnter = Overrides(t, nameof(Behaviour.OnTriggerEnter)),
        TriggerExit = Overrides(t, nameof(Behaviour.OnTriggerExit)),
        ControllerHit = Overrides(t, nameof(Behaviour.OnControllerColliderHit)),
    };

    static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string name)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        }
        return false;
    }
}
