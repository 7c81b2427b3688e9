using Engine;

/// <summary>
/// One gate at the far end of a board, owned by one racer. Its label shows how many more
/// bubbles the racer must pop on the board; at zero the gate opens for good: the lock shrinks
/// away, the wall stops blocking and a computer racer is sent through.
/// </summary>
public class FizzoGate : Behaviour
{
    /// <summary>Seconds of the label's bounce and the size it bounces from.</summary>
    public const float BounceSeconds = 0.6f, BounceFrom = 0.8f;

    /// <summary>Seconds the lock takes to shrink away.</summary>
    public const float UnlockSeconds = 0.3f;

    public FizzoCharacter? character;
    public int gateBoardIndex;
    public bool isDisplayed;
    public bool isUnlocked;

    /// <summary>Point in front of the gate: a computer racer's first target.</summary>
    public Transform entry = null!;

    /// <summary>Point behind the gate: a computer racer's second target and the new respawn point.</summary>
    public Transform exit = null!;

    public GameObject lockerObject = null!;
    public Collider wallCollider = null!;
    public Transform bubbleTextParent = null!;
    public TextMesh3D countText = null!;
    public ParticleSystem? unlockParticle;
    public List<SpriteRenderer> spriteRenderersToChangeColor = [];

    /// <summary>Finish piece, shown on the last board only.</summary>
    public GameObject? arrivalObject;

    /// <summary>Bridge to the next board, hidden on the last board.</summary>
    public GameObject? lastGroundBridge;

    /// <summary>The count value the label last reacted to.</summary>
    public int lastBubbleCount;

    // What the label last showed; none before its first count.
    int lastRemaining = int.MinValue;

    BubblesManager? manager;

    /// <summary>A gate opened: its racer's count on its board was reached.</summary>
    public static event Action<FizzoGate>? OnGateUnlocked { add => unlocked.Value += value; remove => unlocked.Value -= value; }

    static readonly PerWorld<Action<FizzoGate>?> unlocked = new();

    /// <summary>
    /// The manager of this gate's own level (the current one when the gate stands outside any):
    /// while a level is being replaced, its gates never read the next level's boards.
    /// </summary>
    internal BubblesManager Manager => manager ??= GetComponentInParent<BubblesManager>(true) ?? BubblesManager.Instance!;

    protected override void Awake()
    {
        // The label keeps a fixed world orientation whatever the gate's own rotation.
        if (countText.Transform.Parent is { } holder) holder.Rotation = Quaternion.Identity;
        bubbleTextParent.GameObject.SetActive(false);
    }

    /// <summary>Gives the gate to <paramref name="_character"/> and tints its markers with the racer's colour.</summary>
    public void SetCharacterInfo(FizzoCharacter _character)
    {
        character = _character;
        foreach (var sprite in spriteRenderersToChangeColor) sprite.Color = _character.BubbleColor;
    }

    /// <summary>
    /// How many more bubbles the racer must pop on this board: the board's need less its count,
    /// but never more than the bubbles of the board it does not own, which are all it could still
    /// pop. A racer whose loops took nearly the whole board is not locked out of its gate: once it
    /// has popped whatever is left, the gate opens.
    /// </summary>
    public int Remaining
    {
        get
        {
            var racer = character!;
            var board = Manager.bubbleBoards[gateBoardIndex];
            var remaining = board.bubblesNeed - racer.bubblePoppedCountList![gateBoardIndex];
            if (racer.bubbleOwnedCountList is { } owned && gateBoardIndex < owned.Count)
                remaining = Math.Min(remaining, board.BubbleCount - owned[gateBoardIndex]);
            return remaining;
        }
    }

    /// <summary>
    /// Refreshes the label from the racer's count on this board (and from what is left for it to
    /// pop there); opens the gate when nothing remains.
    /// </summary>
    public void SetCountText(bool _doBounce)
    {
        var count = character!.bubblePoppedCountList![gateBoardIndex];
        var remaining = Remaining;
        if (count != lastBubbleCount || (lastRemaining != int.MinValue && remaining != lastRemaining))
        {
            lastRemaining = remaining;
            bubbleTextParent.GameObject.SetActive(true);
            countText.Text = CountLabels.Text(remaining);
            bubbleTextParent.KillTweens();
            bubbleTextParent.LocalScale = Vector3.One;
            if (_doBounce) bubbleTextParent.ScaleTo(BounceFrom, BounceSeconds).SetEase(Ease.OutElastic).From();
            if (remaining <= 0) DoUnlock();
        }
        lastBubbleCount = count;
    }

    /// <summary>Opens the gate; it stays open for the rest of the level.</summary>
    public void DoUnlock()
    {
        isUnlocked = true;
        bubbleTextParent.GameObject.SetActive(false);
        var locker = lockerObject;
        locker.Transform.ScaleTo(0f, UnlockSeconds).OnComplete(() => locker.SetActive(false));
        unlockParticle?.Play();
        if (character is FizzoIA ia) ia.MoveToGate(entry, exit);
        wallCollider.Enabled = false;
        unlocked.Value?.Invoke(this);
    }

    /// <summary>Shows the label with whatever text it last had.</summary>
    public void SetCharacterEnterOnBoard()
    {
        isDisplayed = true;
        bubbleTextParent.GameObject.SetActive(true);
    }
}

/// <summary>Decimal texts of gate counts, made once per value so that refreshing a label allocates nothing.</summary>
static class CountLabels
{
    const int Lowest = -512, Highest = 4096;
    static readonly string?[] Cache = new string?[Highest - Lowest + 1];

    /// <summary>Makes the texts of <paramref name="lowest"/> to <paramref name="highest"/> now (a level's build), so no race frame makes one.</summary>
    public static void Prepare(int lowest, int highest)
    {
        for (var v = Math.Max(lowest, Lowest); v <= Math.Min(highest, Highest); v++) Text(v);
    }

    public static string Text(int value)
    {
        if (value < Lowest || value > Highest) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Cache[value - Lowest] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
