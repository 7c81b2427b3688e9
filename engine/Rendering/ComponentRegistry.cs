namespace Engine;

/// <summary>A component that sits in a registry while it is enabled; the registry keeps its slot.</summary>
public interface IRegistered
{
    int RegistrySlot { get; set; }
}

/// <summary>
/// The enabled components of one kind, for the systems that walk them every frame (the renderer,
/// the particle step, the UI events). Add and remove are O(1); removal moves the last item into
/// the hole, so the order is the order of registration only until something leaves.
/// </summary>
public sealed class ComponentRegistry<T> where T : class, IRegistered
{
    readonly List<T> items = [];

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.RegistrySlot;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        var last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            moved.RegistrySlot = i;
        }
        items.RemoveAt(last);
        item.RegistrySlot = -1;
    }

    public bool Contains(T item) => item.RegistrySlot >= 0 && item.RegistrySlot < items.Count && ReferenceEquals(items[item.RegistrySlot], item);
}
