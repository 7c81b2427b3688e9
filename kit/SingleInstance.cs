using Engine;

namespace Kelvra;

/// <summary>
/// The one live instance of a manager, behind the manager's static <c>Instance</c>: claimed when
/// the manager wakes, released when it goes (only by itself), cleared with the rest of the static
/// state. <see cref="Claim"/> lets the newest manager win; <see cref="ClaimFirst"/> keeps the first
/// one alive and tells a later one to stand down.
/// </summary>
public sealed class SingleInstance<T> where T : Behaviour
{
    T? current;

    public SingleInstance() => StaticState.Register(Clear);

    /// <summary>The claimed instance, or null.</summary>
    public T? Current => current;

    /// <summary>Makes <paramref name="owner"/> the instance, whatever held it before.</summary>
    public void Claim(T owner) => current = owner;

    /// <summary>Makes <paramref name="owner"/> the instance unless another one is alive; false then.</summary>
    public bool ClaimFirst(T owner)
    {
        if (EngineObject.Alive(current) && current != owner) return false;
        current = owner;
        return true;
    }

    /// <summary>Lets go of the instance if <paramref name="owner"/> holds it.</summary>
    public void Release(T owner)
    {
        if (current == owner) current = null;
    }

    void Clear() => current = null;
}
