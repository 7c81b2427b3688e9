using Engine;

/// <summary>
/// An ordered map from keyboard keys to camera objects, as authored. Adding a key that is already
/// mapped replaces its camera and keeps its place in the order.
/// </summary>
public sealed class KeyCam
{
    readonly List<KeyValuePair<Key, GameObject>> entries = [];

    public int Count => entries.Count;

    public KeyValuePair<Key, GameObject> this[int index] => entries[index];

    public void Add(Key key, GameObject camera)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Key != key) continue;
            entries[i] = new(key, camera);
            return;
        }
        entries.Add(new(key, camera));
    }

    public bool TryGetValue(Key key, out GameObject camera)
    {
        foreach (var e in entries)
        {
            if (e.Key != key) continue;
            camera = e.Value;
            return true;
        }
        camera = null!;
        return false;
    }
}
