using Engine;

/// <summary>
/// One cell of a bubble board. A racer walking into it pops it in the racer's colour (taking it
/// over from a rival if needed); a fill pops it the same way but reports through
/// <see cref="OnPoppedFill"/>. Popping flips the <see cref="pop"/> node inside out and tints the
/// bubble's own colour; <see cref="UnPop"/> turns both back.
/// </summary>
public class Bubble : Behaviour
{
    /// <summary>Node whose vertical scale flips to -1 when the bubble pops.</summary>
    public Transform pop = null!;

    /// <summary>Visible body; its local scale sets the grid pitch (half of it) and is <see cref="Size"/>.</summary>
    public Transform visual = null!;

    /// <summary>Renderer whose colour shows the owner. Every bubble has its own renderer, so its colour is its own.</summary>
    public MeshRenderer bubbleRenderer = null!;

    /// <summary>The board's sparkle emitter: every pop throws its burst from the bubble's place.</summary>
    public ParticleSystem? particles;

    /// <summary>Seconds for the flip and for the colour change.</summary>
    public float timeForPop = 0.8f;

    /// <summary>Position of this bubble's board in the manager's boards.</summary>
    public int boardIndex;

    /// <summary>Column (x) and row (y) inside the board.</summary>
    public (int x, int y) index;

    /// <summary>The board this bubble is built into, told of every change of owner; none while the bubble waits in the pool.</summary>
    internal BubbleBoard? board;

    bool popped;
    FizzoCharacter? popper;
    Vector3 restScale = Vector3.One;

    /// <summary>Raised after a pop by contact.</summary>
    public readonly BubbleEvent OnPopped = new();

    /// <summary>Raised after a pop by a fill.</summary>
    public readonly BubbleEventFill OnPoppedFill = new();

    /// <summary>Colour of the unpopped bubble, read from its renderer when the bubble wakes.</summary>
    public Color defaultColor;

    public FizzoCharacter? Popper => popper;

    public bool Popped => popped;

    public Vector3 Size => visual.LocalScale;

    // Read when the bubble wakes, so that an UnPop before the first frame never turns it transparent.
    // No Start: a board's thousands of bubbles have nothing to do at their first frame.
    protected override void Awake()
    {
        if (bubbleRenderer is not null) defaultColor = bubbleRenderer.Color;
        if (pop is not null) restScale = pop.LocalScale;
    }

    /// <summary>
    /// Back to the state of a bubble just made, for a board of the next level (its tweens already
    /// ended): no owner, unpopped, its dome standing and in the unpopped colour, nobody listening.
    /// </summary>
    internal void ResetForReuse()
    {
        pop.LocalScale = restScale;
        bubbleRenderer.Color = defaultColor;
        SetPopper(null);
        popped = false;
        board = null;
        OnPopped.RemoveAllListeners();
        OnPoppedFill.RemoveAllListeners();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var racer = other.GameObject.GetComponent<FizzoCharacter>();
        if (racer is null) return;
        if (popped && popper == racer) return;
        Pop(racer, false);
    }

    /// <summary>Makes <paramref name="newPopper"/> the owner, whatever the bubble's state, and raises the matching event.</summary>
    public void Pop(FizzoCharacter newPopper, bool byFill)
    {
        pop.ScaleYTo(-1f, timeForPop).SetEase(Ease.OutBack);
        bubbleRenderer.ColorTo(newPopper.BubbleColor, timeForPop);
        if (particles is { } sparkle) sparkle.EmitAt(Transform.Position, sparkle.BurstCount);

        var oldPopper = popper;
        SetPopper(newPopper);
        popped = true;
        Own(oldPopper, -1);
        Own(newPopper, 1);

        if (byFill) OnPoppedFill.Invoke(this, oldPopper);
        else OnPopped.Invoke(this, newPopper, oldPopper);
        board?.Popped(this, newPopper, oldPopper, byFill);
    }

    /// <summary>Back to the unpopped look, without owner; raises nothing.</summary>
    public void UnPop()
    {
        pop.ScaleYTo(1f, timeForPop).SetEase(Ease.OutBack);
        bubbleRenderer.ColorTo(defaultColor, timeForPop);
        Own(popper, -1);
        SetPopper(null);
        popped = false;
    }

    // Every change of owner goes through here, so that the board's watchers see each one.
    void SetPopper(FizzoCharacter? racer)
    {
        var was = popper;
        popper = racer;
        board?.OwnerChanged(this, was, racer);
    }

    void Own(FizzoCharacter? racer, int change)
    {
        if (racer?.bubbleOwnedCountList is { } owned && boardIndex < owned.Count) owned[boardIndex] += change;
    }
}
