using Engine;

// Gate wiring at level start, and what the manager does with every pop: counts, trail cuts,
// trails and loop closing.
public partial class BubblesManager
{
    readonly Stack<PoppedBubbleState> spareStates = new();
    int bubbleTotal;

    // The world's own handler lists and live board manager (a new world starts with none).
    sealed class Statics
    {
        public BubblesManager? Instance;
        public Action<Bubble, FizzoCharacter, bool>? BubblePopped;
        public Action<FizzoCharacter>? LoopClosed;
        public Action<FizzoCharacter, FizzoCharacter>? TrailCut;
        public bool SweepBeforeBuild = true;
        public int BubblesPerFrame;
    }

    static Statics S => World.Current.State<Statics>();

    /// <summary>
    /// True (the default): a level build starts with a young-generation collection, so the boards'
    /// new objects are not copied by one in the middle of the build. Races run side by side on
    /// threads turn it off: every collection stops all of them, and one per race adds up.
    /// </summary>
    public static bool SweepBeforeBuild { get => S.SweepBeforeBuild; set => S.SweepBeforeBuild = value; }

    /// <summary>A bubble changed owner: the bubble, its new owner, and true when a fill took it (false: a racer ran over it).</summary>
    public static event Action<Bubble, FizzoCharacter, bool>? OnBubblePopped { add => S.BubblePopped += value; remove => S.BubblePopped -= value; }

    /// <summary>A racer's trail closed a loop, whose inside is about to flood in its colour.</summary>
    public static event Action<FizzoCharacter>? OnLoopClosed { add => S.LoopClosed += value; remove => S.LoopClosed -= value; }

    /// <summary>A racer's open trail was cut: the racer knocked out, then the one that crossed its trail.</summary>
    public static event Action<FizzoCharacter, FizzoCharacter>? OnTrailCut { add => S.TrailCut += value; remove => S.TrailCut -= value; }

    /// <summary>The computer racers, in hierarchy order, as <see cref="WireGates"/> found them.</summary>
    public IReadOnlyList<FizzoIA> Opponents { get; private set; } = [];

    /// <summary>
    /// Wires gate row i to board i and gate j to racer j (the player first, a duel's second player
    /// next, then the computer racers in hierarchy order), starts every count at 1 and shows board 0's labels.
    /// </summary>
    public void WireGates()
    {
        // One walk of the subtree (thousands of bubbles) finds the rows and the racers, each in hierarchy order.
        var rows = new List<FizzoGateController>();
        var players = new List<FizzoPlayer>();
        var opponents = new List<FizzoIA>();
        CollectActive(Transform, rows, players, opponents);
        gateControllers = [.. rows];
        Opponents = opponents;

        if (players.Count == 0) throw new InvalidOperationException("The level has no player racer: its gates cannot be wired.");
        var racers = new List<FizzoCharacter>(players.Count + opponents.Count) { players[0] };
        // A duel's second player comes right after the player: gate 1 of every row is its own.
        foreach (var p in players)
            if (p is FizzoSecondPlayer) racers.Add(p);
        racers.AddRange(opponents);

        foreach (var racer in racers)
        {
            racer.bubblePoppedCountList = new List<int>(bubbleBoards.Length);
            racer.bubbleOwnedCountList = new List<int>(bubbleBoards.Length);
            for (var i = 0; i < bubbleBoards.Length; i++)
            {
                racer.bubblePoppedCountList.Add(1);
                racer.bubbleOwnedCountList.Add(0);
            }
        }

        var last = bubbleBoards.Length - 1;
        for (var i = 0; i < bubbleBoards.Length; i++)
        {
            var gates = gateControllers[i].gates;
            for (var j = 0; j < gates.Length; j++)
            {
                var gate = gates[j];
                gate.gateBoardIndex = i;
                gate.SetCharacterInfo(racers[j]);
                if (i == last)
                {
                    gate.arrivalObject?.SetActive(true);
                    gate.lastGroundBridge?.SetActive(false);
                }
                else PlaceExitOnNextBoard(gate, bubbleBoards[i + 1]);
            }
        }

        // Room for every racer's trail made now: a race's pops, loops and cuts allocate nothing.
        var bubbleCount = 0;
        foreach (var board in bubbleBoards)
        {
            var onBoard = 0;
            foreach (var column in board.allBubbles) onBoard += column.Count;
            bubbleCount += onBoard;
            // A gate shows what its racer still needs: from the board's need down past zero by a fill.
            CountLabels.Prepare(board.bubblesNeed - onBoard, board.bubblesNeed);
            // A capture's "+N" counts up to what one loop can take: a whole board.
            PlusLabels.Prepare(onBoard);
        }
        bubbleTotal = bubbleCount;
        PrepareFloodSteps(ReserveFor(bubbleBoards).Sequences);
        PrepareLoopFills(racers.Count, bubbleCount);
        poppedBubbles.EnsureCapacity(racers.Count);
        while (spareStates.Count < racers.Count) spareStates.Push(new PoppedBubbleState(bubbleCount));

        gateControllers[0].SetCharacterEnterOnBoard();
        gateControllers[0].SetGatesCount();
    }

    /// <summary>
    /// Moves the exit of a gate that leads on to another board onto that board's first rows,
    /// straight ahead of the gate: a computer racer through the gate takes up its loops there
    /// rather than turning about on the bridge, and a racer knocked out later reappears at the
    /// start of the board it has reached.
    /// </summary>
    void PlaceExitOnNextBoard(FizzoGate gate, BubbleBoard next)
    {
        float nx = next.bubbleNumber.X, ny = next.bubbleNumber.Y;
        var firstRow = next.bubblesOffset.Y - pitchZ * ny * 0.5f;
        var left = next.bubblesOffset.X - pitchX * nx * 0.5f;
        var right = left + pitchX * (MathF.Ceiling(nx) - 1f);
        var at = gate.exit.Position;
        var x = right - left >= 2f * pitchX ? Math.Clamp(at.X, left + pitchX, right - pitchX) : (left + right) * 0.5f;
        var z = firstRow + pitchZ * Math.Min(1f, MathF.Ceiling(ny) - 1f);
        gate.exit.Position = new Vector3(x, at.Y, Math.Max(at.Z, z));
    }

    /// <summary>
    /// Depth first in child order over active objects, as the engine's children lookup goes. A
    /// board's node holds its bubbles and its gate row: only the row is walked there.
    /// </summary>
    /// <summary>
    /// Every <typeparamref name="T"/> under the manager in hierarchy order, as
    /// <see cref="GameObject.GetComponentsInChildren{T}(bool, List{T})"/> finds them, but passing
    /// over the boards' bubbles (thousands of objects, no racer and no solid block among them):
    /// what a race's start looks up among the level's objects costs a walk of the rest only.
    /// </summary>
    public void ComponentsBesideBubbles<T>(bool includeInactive, List<T> results) where T : class =>
        CollectBesideBubbles(Transform, includeInactive, results);

    void CollectBesideBubbles<T>(Transform node, bool includeInactive, List<T> results) where T : class
    {
        var go = node.GameObject;
        if (!includeInactive && !go.ActiveInHierarchy) return;
        go.GetComponents(results);
        var board = boardNodes.IndexOf(node);
        int first = board >= 0 ? firstBubbleChild[board] : 0, end = board >= 0 ? first + bubbleChildCount[board] : 0;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (i >= first && i < end) continue;
            CollectBesideBubbles(node.GetChild(i), includeInactive, results);
        }
    }

    void CollectActive(Transform node, List<FizzoGateController> rows, List<FizzoPlayer> players, List<FizzoIA> opponents)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf) return;
        var board = boardNodes.IndexOf(node);
        if (board >= 0)
        {
            // The bubbles sit in one run of the node's children, made together: everything else is walked.
            int first = firstBubbleChild[board], end = first + bubbleChildCount[board];
            for (var i = 0; i < node.ChildCount; i++)
            {
                if (i >= first && i < end) continue;
                CollectActive(node.GetChild(i), rows, players, opponents);
            }
            return;
        }
        var components = go.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c].IsDestroyed) continue;
            switch (components[c])
            {
                case FizzoGateController row: rows.Add(row); break;
                case FizzoPlayer player: players.Add(player); break;
                case FizzoIA ia: opponents.Add(ia); break;
            }
        }
        for (var i = 0; i < node.ChildCount; i++) CollectActive(node.GetChild(i), rows, players, opponents);
    }

    /// <summary>A contact pop of <paramref name="bubble"/> by <paramref name="popper"/>, taken from <paramref name="oldPopper"/>.</summary>
    public void Bubble_OnPopped(Bubble bubble, FizzoCharacter popper, FizzoCharacter? oldPopper)
    {
        if (!poppedBubbles.TryGetValue(popper, out var state))
        {
            // A state dropped by a trail cut is reused, emptied: the same as a new one.
            if (spareStates.Count > 0) { state = spareStates.Pop(); state.Clear(distanceToCloseLoop); }
            else state = new PoppedBubbleState(bubbleTotal) { distanceToCloseLoop = distanceToCloseLoop };
            poppedBubbles.Add(popper, state);
        }

        S.BubblePopped?.Invoke(bubble, popper, false);
        var board = bubble.boardIndex;
        popper.bubblePoppedCountList![board] += 1;
        if (oldPopper is not null) oldPopper.bubblePoppedCountList![board] -= 1;
        gateControllers[board].SetGatesCount();

        if (!state.loopStarted)
        {
            if (fillLoopWithCenter) state.Reset(true);
            else state.loopStarted = true;
            state.bubbles.Add(bubble);
            return;
        }

        CheckForKill(bubble, oldPopper);
        var loop = state.AddPopBubble(bubble, popper);
        if (loop.Count == 0) return;
        S.LoopClosed?.Invoke(popper);

        if (!fillLoopWithCenter)
        {
            state.Reset(false);
            FillFrom(state.oldList, popper);
            return;
        }

        var start = loop[^1];
        var center = GetCenter(loop, state.oldList);
        var target = GetBubbleFromPos(center);
        var seed = target is null ? start : GetFillPoint(start, target);
        FillLoop(loop, seed, popper);
        state.loopStarted = false;
    }

    /// <summary>
    /// The trail cut: when <paramref name="bubble"/> was on its previous owner's open trail, that
    /// racer is knocked out, forgets its trail and closed list, and loses its bubbles on this board.
    /// A racer already through the finish is out of the race: the trail it left is only bubbles.
    /// </summary>
    public void CheckForKill(Bubble bubble, FizzoCharacter? oldPopper)
    {
        if (oldPopper is null || !poppedBubbles.TryGetValue(oldPopper, out var state)) return;

        if (state.bubbles.Contains(bubble) && !IsThrough(oldPopper))
        {
            oldPopper.Kill();
            if (bubble.Popper is { } cutter) S.TrailCut?.Invoke(oldPopper, cutter);
            poppedBubbles.Remove(oldPopper);
            spareStates.Push(state);
            foreach (var column in bubbleBoards[bubble.boardIndex].allBubbles)
                foreach (var b in column)
                    if (b.Popper == oldPopper) b.UnPop();
            // The bubbles given back are the racer's to pop again: its gate may ask for more now.
            RefreshGates(bubble.boardIndex);
        }
        else
        {
            state.oldList.Remove(bubble);
        }
    }

    // Knocked out on the finish, a racer was sent back onto the course and stunned amid its celebration.
    static bool IsThrough(FizzoCharacter racer) => FizzoLevel.Instance is { } level && Alive(level) && level.PlaceOf(racer) > 0;

    /// <summary>A fill took <paramref name="bubble"/> from <paramref name="oldPopper"/>: only its lists forget it.</summary>
    public void Bubble_OnPoppedFill(Bubble bubble, FizzoCharacter? oldPopper)
    {
        if (bubble.Popper is { } popper) S.BubblePopped?.Invoke(bubble, popper, true);
        if (oldPopper is not null && poppedBubbles.TryGetValue(oldPopper, out var state))
        {
            state.bubbles.Remove(bubble);
            state.oldList.Remove(bubble);
        }
        // A capture leaves its racer fewer bubbles to pop, which can be all its gate still asks for.
        RefreshGates(bubble.boardIndex);
    }

    /// <summary>Refreshes the closed gates of a board whose bubbles changed hands other than by a contact pop.</summary>
    void RefreshGates(int board)
    {
        if (board < gateControllers.Length) gateControllers[board].SetGatesCount();
    }
}
