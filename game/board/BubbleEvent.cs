/// <summary>
/// Raised after a bubble is popped by contact: the bubble, its new owner and its owner before
/// this pop (none when it was unpopped). Listeners run in the order they were added.
/// </summary>
public sealed class BubbleEvent
{
    // A board's bubbles have one listener each (their manager): the list is made for a second one only.
    Listeners<Action<Bubble, FizzoCharacter, FizzoCharacter?>> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<Bubble, FizzoCharacter, FizzoCharacter?> listener) => listeners.Add(listener);

    public void RemoveListener(Action<Bubble, FizzoCharacter, FizzoCharacter?> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(Bubble bubble, FizzoCharacter popper, FizzoCharacter? oldPopper)
    {
        // Index loop over the live list: a listener added while raising runs from the next pop on.
        var n = listeners.Count;
        for (var i = 0; i < n && i < listeners.Count; i++) listeners[i](bubble, popper, oldPopper);
    }
}

/// <summary>Raised after a bubble is captured by a fill: the bubble and its owner before the fill.</summary>
public sealed class BubbleEventFill
{
    Listeners<Action<Bubble, FizzoCharacter?>> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<Bubble, FizzoCharacter?> listener) => listeners.Add(listener);

    public void RemoveListener(Action<Bubble, FizzoCharacter?> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(Bubble bubble, FizzoCharacter? oldPopper)
    {
        var n = listeners.Count;
        for (var i = 0; i < n && i < listeners.Count; i++) listeners[i](bubble, oldPopper);
    }
}

/// <summary>
/// An ordered list of listeners that holds its first one in a field and makes a list only for
/// the ones after it. Removal keeps the order, as a list's does.
/// </summary>
struct Listeners<T> where T : Delegate
{
    T? first;
    List<T>? rest;

    public readonly int Count => first is null ? 0 : 1 + (rest?.Count ?? 0);

    public readonly T this[int index] => index == 0 ? first! : rest![index - 1];

    public void Add(T listener)
    {
        if (first is null) first = listener;
        else (rest ??= []).Add(listener);
    }

    public void Remove(T listener)
    {
        if (first is null) return;
        if (first.Equals(listener))
        {
            if (rest is { Count: > 0 })
            {
                first = rest[0];
                rest.RemoveAt(0);
            }
            else first = null;
            return;
        }
        rest?.Remove(listener);
    }

    public void Clear()
    {
        first = null;
        rest?.Clear();
    }
}
