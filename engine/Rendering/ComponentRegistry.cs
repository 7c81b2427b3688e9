namespace Engine;

/// <summary>A component that sits in a registry while it is enabled; the registry keeps its slot.</summary>
public interface IRegistered
{
    int RegistrySlot { get; set; }
}

/// <summary>
/// The enabled components of one kind, for the systems that walk them every frame (the renderer,
/// the particle step, the UI events). Add and remove are O(1); removal moves the last item into
/// the hole, so the order is the order of registration only until something leaves. A component
/// that sits in a second registry (a humanoid among all renderers, a particle system among the
/// live ones) keeps that slot through the accessors given to the registry.
/// </summary>
public sealed class ComponentRegistry<T> where T : class
{
    readonly List<T> items = [];
    readonly Func<T, int> getSlot;
    readonly Action<T, int> setSlot;

    /// <summary>A registry of <see cref="IRegistered"/> components, holding their own slot.</summary>
    public ComponentRegistry() : this(static x => ((IRegistered)x).RegistrySlot, static (x, s) => ((IRegistered)x).RegistrySlot = s)
    {
        if (!typeof(IRegistered).IsAssignableFrom(typeof(T)))
            throw new InvalidOperationException($"{typeof(T).Name} keeps no registry slot: give the registry its slot accessors.");
    }

    /// <summary>A registry whose items keep their slot where <paramref name="getSlot"/> and <paramref name="setSlot"/> say (-1 when out).</summary>
    public ComponentRegistry(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (getSlot(item) >= 0) return;
        setSlot(item, items.Count);
        items.Add(item);
    }

    public void Remove(T item)
    {
        var i = getSlot(item);
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        var last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            setSlot(moved, i);
        }
        items.RemoveAt(last);
        setSlot(item, -1);
    }

    public bool Contains(T item)
    {
        var i = getSlot(item);
        return i >= 0 && i < items.Count && ReferenceEquals(items[i], item);
    }
}
