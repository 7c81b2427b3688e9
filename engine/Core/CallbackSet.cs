using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which lifecycle callbacks a behaviour type overrides, looked up once per type.</summary>
internal sealed class CallbackSet
{
    static readonly ConcurrentDictionary<Type, CallbackSet> cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool TriggerEnter { get; private init; }
    public bool TriggerExit { get; private init; }
    public bool ControllerHit { get; private init; }

    public static CallbackSet For(Type t) => cache.GetOrAdd(t, Build);

    static CallbackSet Build(Type t) => new()
    {
        Update = Overrides(t, nameof(Behaviour.Update)),
        LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
        TriggerEnter = Overrides(t, nameof(Behaviour.OnTriggerEnter)),
        TriggerExit = Overrides(t, nameof(Behaviour.OnTriggerExit)),
        ControllerHit = Overrides(t, nameof(Behaviour.OnControllerColliderHit)),
    };

    static bool Overrides(Type t, string name)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        }
        return false;
    }
}
