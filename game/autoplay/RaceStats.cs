using Engine;
using Kelvra;

/// <summary>
/// Watches one race and tells, per racer, where it finished and how: finish time, bubbles taken
/// by walking and by fills, and how often it was knocked out. Attach it for a race; it listens to
/// the level's bubbles once the boards exist and reads ranks and knock-outs every frame.
/// </summary>
public sealed class RaceStats : Behaviour
{
    public sealed class Racer(FizzoCharacter character, string name)
    {
        public FizzoCharacter Character { get; } = character;
        public string Name { get; } = name;
        /// <summary>
        /// Stays 0 until the racer first shows up in the level's ranks, so 0 doubles as "not
        /// finished yet".
        /// </summary>
        public int Rank { get; internal set; }
        public double? FinishTime { get; internal set; }
        public int Walked { get; internal set; }
        public int Filled { get; internal set; }
        public int KnockOuts { get; internal set; }
        /// <summary>
        /// Defeat state at the previous sample; a knock-out counts only on the change from false to
        /// true, however many frames the defeat lasts.
        /// </summary>
        internal bool WasDefeated;
    }

    readonly List<Racer> racers = [];
    readonly Dictionary<FizzoCharacter, Racer> byCharacter = [];
    BubblesManager? watched;
    readonly List<BubbleBoard> boards = [];
    Action<Bubble, FizzoCharacter, FizzoCharacter?, bool>? onPop;
    /// <summary>
    /// Negative means no start tap yet on this level.
    /// </summary>
    double startedAt = -1;

    public IReadOnlyList<Racer> Racers => racers;

    public bool Started => startedAt >= 0;

    /// <summary>Game seconds since the start tap.</summary>
    public double Elapsed => Started ? Time.GameTime - startedAt : 0;

    protected override void OnEnable()
    {
        GameManager.OnGameStart += GameManager_OnGameStart;
        GameManager.OnLevelCreated += GameManager_OnLevelCreated;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= GameManager_OnGameStart;
        GameManager.OnLevelCreated -= GameManager_OnLevelCreated;
    }

    protected override void OnDestroy() => Unwatch();

    void Unwatch()
    {
        foreach (var b in boards) b.UnwatchPops(onPop!);
        boards.Clear();
    }

    void GameManager_OnLevelCreated()
    {
        Unwatch();
        racers.Clear();
        byCharacter.Clear();
        watched = null;
        startedAt = -1;
    }

    void GameManager_OnGameStart() => startedAt = Time.GameTime;

    protected override void Update()
    {
        // Runs before the Started check, so the listeners can be in place ahead of the start tap.
        if (watched is null && BubblesManager.Instance is { } manager && Alive(manager) && manager.gateControllers.Length > 0)
            Watch(manager);
        if (watched is null || !Started) return;
        foreach (var r in racers)
        {
            if (!Alive(r.Character)) continue;
            if (r.Character.IsDefeated && !r.WasDefeated) r.KnockOuts++;
            r.WasDefeated = r.Character.IsDefeated;
        }
        if (FizzoLevel.Instance is { } level)
            for (var i = 0; i < level.characterRanks.Count; i++)
                if (byCharacter.TryGetValue(level.characterRanks[i], out var r) && r.Rank == 0)
                {
                    // Written once per racer: index 2 gives rank 3, and later frames skip it
                    // because Rank is no longer 0.
                    r.Rank = i + 1;
                    r.FinishTime = Elapsed;
                }
    }

    void Watch(BubblesManager manager)
    {
        watched = manager;
        // The racers beside the boards' bubbles: a walk of every bubble would weigh on the frame after the gates are wired.
        var found = new List<FizzoCharacter>();
        manager.ComponentsBesideBubbles(includeInactive: false, found);
        foreach (var c in found)
        {
            var name = c is FizzoPlayer ? "player" : $"rival {racers.Count}";
            var r = new Racer(c, name);
            racers.Add(r);
            byCharacter[c] = r;
        }
        // One subscription per board, not two listeners on each of its bubbles.
        onPop ??= Bubble_Popped;
        foreach (var board in manager.bubbleBoards)
        {
            board.WatchPops(onPop);
            boards.Add(board);
        }
    }

    void Bubble_Popped(Bubble bubble, FizzoCharacter popper, FizzoCharacter? old, bool byFill)
    {
        if (!Started) return;
        if (!byFill)
        {
            if (byCharacter.TryGetValue(popper, out var r)) r.Walked++;
        }
        else if (bubble.Popper is { } p && byCharacter.TryGetValue(p, out var f)) f.Filled++;
    }
}
