/// <summary>
/// Raised after a bubble is popped by contact: the bubble, its new owner and its owner before
/// this pop (none when it was unpopped). Listeners run in the order they were added.
/// </summary>
public sealed class BubbleEvent
{
    readonly List<Action<Bubble, FizzoCharacter, FizzoCharacter?>> listeners = [];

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
    readonly List<Action<Bubble, FizzoCharacter?>> listeners = [];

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
