using Engine;

namespace Kelvra;

/// <summary>
/// The one live instance of a manager, behind the manager's static <c>Instance</c>: claimed when
/// the manager wakes, released when it goes (only by itself). Each world keeps its own: a new
/// world starts with none. <see cref="Claim"/> lets the newest manager win; <see cref="ClaimFirst"/>
/// keeps the first one alive and tells a later one to stand down.
/// </summary>
public sealed class SingleInstance<T> where T : Behaviour
{
    sealed class Slot
    {
        public T? Current;
    }

    Slot Here => World.Current.State<Slot>(this);

    /// <summary>The claimed instance, or null (also when no world runs on this thread).</summary>
    public T? Current => World.HasCurrent ? Here.Current : null;

    /// <summary>Makes <paramref name="owner"/> the instance, whatever held it before.</summary>
    public void Claim(T owner) => Here.Current = owner;

    /// <summary>Makes <paramref name="owner"/> the instance unless another one is alive; false then.</summary>
    public bool ClaimFirst(T owner)
    {
        var slot = Here;
        if (EngineObject.Alive(slot.Current) && slot.Current != owner) return false;
        slot.Current = owner;
        return true;
    }

    /// <summary>Lets go of the instance if <paramref name="owner"/> holds it.</summary>
    public void Release(T owner)
    {
        if (!World.HasCurrent) return;
        var slot = Here;
        if (slot.Current == owner) slot.Current = null;
    }
}
