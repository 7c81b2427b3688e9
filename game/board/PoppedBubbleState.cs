/// <summary>
/// One racer's trail state: the open trail (bubbles popped by walking since its last closed
/// loop) and the closed list (bubbles of its earlier trails since it last lost its trail).
/// </summary>
public sealed class PoppedBubbleState
{
    /// <summary>Trail bubbles at least this many places back can close a loop with the newest one.</summary>
    public const int LoopLookBack = 10;

    /// <summary>A trail of this many bubbles or fewer never closes a loop.</summary>
    public const int ShortestOpenTrail = 12;

    static readonly List<Bubble> NoLoop = [];

    // The last closed loop; refilled at every loop so that closing one allocates nothing.
    readonly List<Bubble> loop;

    /// <summary>The open trail, oldest first.</summary>
    public List<Bubble> bubbles;

    /// <summary>The closed list, in the order bubbles were moved here.</summary>
    public List<Bubble> oldList;

    public PoppedBubbleState() : this(0) { }

    /// <summary>A state whose lists hold <paramref name="capacity"/> bubbles (the level's count) without growing.</summary>
    public PoppedBubbleState(int capacity)
    {
        loop = new List<Bubble>(capacity);
        bubbles = new List<Bubble>(capacity);
        oldList = new List<Bubble>(capacity);
    }

    /// <summary>False on creation and after a loop closed; true while a trail is being extended.</summary>
    public bool loopStarted;

    /// <summary>Loop-closing distance in world units.</summary>
    public float distanceToCloseLoop;

    /// <summary>
    /// Appends <paramref name="bubble"/> to the trail and looks for a closed loop. Returns the loop
    /// (its own list, in trail order, valid until the next loop), the whole trail itself when it
    /// closes against the closed list, or an empty list. Callers only read the result.
    /// </summary>
    public List<Bubble> AddPopBubble(Bubble bubble, FizzoCharacter popper)
    {
        bubbles.Add(bubble);
        var n = bubbles.Count;
        if (n <= ShortestOpenTrail) return NoLoop;

        var at = bubble.Transform.Position;
        for (var j = 0; j < n - LoopLookBack; j++)
        {
            var c = bubbles[j];
            if (c.Popper == popper && bubble.Popper == popper && Vector3.Distance(at, c.Transform.Position) <= distanceToCloseLoop)
            {
                popper.OnLooped();
                loop.Clear();
                for (var k = j; k < n; k++) loop.Add(bubbles[k]);
                return loop;
            }
        }

        foreach (var c in oldList)
            if (c.Popper == popper && bubble.Popper == popper && Vector3.Distance(at, c.Transform.Position) <= distanceToCloseLoop)
                return bubbles;

        return NoLoop;
    }

    /// <summary>Moves the whole trail, in order, to the closed list and starts a new empty trail.</summary>
    public void Reset(bool loopStarted)
    {
        this.loopStarted = loopStarted;
        oldList.AddRange(bubbles);
        // Nobody keeps the old trail list: emptying it is starting a new one, without allocating.
        bubbles.Clear();
    }

    /// <summary>Back to the state of a new racer's first pop (lists empty, no loop started).</summary>
    internal void Clear(float distance)
    {
        bubbles.Clear();
        oldList.Clear();
        loop.Clear();
        loopStarted = false;
        distanceToCloseLoop = distance;
    }
}
