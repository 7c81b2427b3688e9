/// <summary>One board of a level: its grid size, where its centre sits, and what each racer must pop on it.</summary>
[Serializable]
public sealed class BubbleBoard
{
    /// <summary>x = columns, y = rows; a fractional count rounds up.</summary>
    public Vector2 bubbleNumber = new(50, 50);

    /// <summary>Board centre: x along world x, y along world z.</summary>
    public Vector2 bubblesOffset;

    /// <summary>The built grid, [column][row]; filled when the boards are built.</summary>
    public List<List<Bubble>> allBubbles = [];

    /// <summary>Popped-bubble count each racer needs on this board to open its gate.</summary>
    public int bubblesNeed;

    /// <summary>How many bubbles the built board holds.</summary>
    public int BubbleCount
    {
        get
        {
            var count = 0;
            foreach (var column in allBubbles) count += column.Count;
            return count;
        }
    }

    // Watchers of the bubbles' owners (a race rule keeping its own count); none in a race nobody watches.
    Listeners<Action<Bubble, FizzoCharacter?, FizzoCharacter?>> ownerWatchers;

    /// <summary>
    /// Calls <paramref name="watcher"/> with the bubble, its owner before and its owner after, each
    /// time a bubble built into this board changes owner (popped, captured, unpopped, or reset as
    /// the board is taken down), until <see cref="UnwatchOwners"/>.
    /// </summary>
    public void WatchOwners(Action<Bubble, FizzoCharacter?, FizzoCharacter?> watcher) => ownerWatchers.Add(watcher);

    public void UnwatchOwners(Action<Bubble, FizzoCharacter?, FizzoCharacter?> watcher) => ownerWatchers.Remove(watcher);

    internal void OwnerChanged(Bubble bubble, FizzoCharacter? was, FizzoCharacter? now)
    {
        var n = ownerWatchers.Count;
        for (var i = 0; i < n && i < ownerWatchers.Count; i++) ownerWatchers[i](bubble, was, now);
    }

    // Watchers of every pop on the board (the race's statistics); one subscription for the whole board.
    Listeners<Action<Bubble, FizzoCharacter, FizzoCharacter?, bool>> popWatchers;

    /// <summary>
    /// Calls <paramref name="watcher"/> after each pop of a bubble built into this board, once the
    /// bubble's own listeners have run: the bubble, its new owner, its owner before, and whether a
    /// fill popped it (else contact did), until <see cref="UnwatchPops"/>.
    /// </summary>
    public void WatchPops(Action<Bubble, FizzoCharacter, FizzoCharacter?, bool> watcher) => popWatchers.Add(watcher);

    public void UnwatchPops(Action<Bubble, FizzoCharacter, FizzoCharacter?, bool> watcher) => popWatchers.Remove(watcher);

    internal void Popped(Bubble bubble, FizzoCharacter popper, FizzoCharacter? was, bool byFill)
    {
        var n = popWatchers.Count;
        for (var i = 0; i < n && i < popWatchers.Count; i++) popWatchers[i](bubble, popper, was, byFill);
    }

    /// <summary>The bubble at a cell, or none when the board has no such cell.</summary>
    public Bubble? At(int x, int y) =>
        x >= 0 && x < allBubbles.Count && y >= 0 && y < allBubbles[x].Count ? allBubbles[x][y] : null;
}
