using Engine;

// Capturing a closed loop: the flood from a seed inside it, or the column fill.
public partial class BubblesManager
{
    /// <summary>Seconds between two rings of a flood.</summary>
    public const float FloodStepInterval = 0.05f;

    /// <summary>Most steps the seed walk takes from the loop's last bubble towards its centre.</summary>
    public const int FillPointMaxSteps = 20;

    readonly Stack<FloodStep> spareSteps = new();
    readonly List<(int board, int x)> spanOrder = [];
    readonly Dictionary<(int board, int x), (int low, int high)> spans = [];

    /// <summary>Number of flood steps scheduled and not yet run.</summary>
    public int PendingFloodSteps { get; private set; }

    /// <summary>
    /// Centre of a loop: the x and z of the loop's bubbles that are not in <paramref name="oldList"/>,
    /// summed, divided by the number of all bubbles of the loop.
    /// </summary>
    public Vector3 GetCenter(List<Bubble> bubbles, List<Bubble> oldList)
    {
        float sx = 0, sz = 0;
        foreach (var b in bubbles)
        {
            if (oldList.Contains(b)) continue;
            var p = b.Transform.Position;
            sx += p.X;
            sz += p.Z;
        }
        return new Vector3(sx / bubbles.Count, 0f, sz / bubbles.Count);
    }

    /// <summary>
    /// The bubble whose cell is nearest to <paramref name="pos"/>: the nearest column over every
    /// board, then the nearest row of that column over every board (the later wins a tie), taken
    /// from the last board. When the last board lacks that cell (boards of different sizes) the
    /// latest board that has it gives it; only the cell index matters to the seed walk.
    /// </summary>
    public Bubble? GetBubbleFromPos(Vector3 pos)
    {
        var c = -1;
        var best = float.PositiveInfinity;
        foreach (var board in bubbleBoards)
            for (var x = 0; x < board.allBubbles.Count; x++)
            {
                var column = board.allBubbles[x];
                if (column.Count == 0) continue;
                var d = MathF.Abs(pos.X - column[0].Transform.Position.X);
                if (d <= best) { best = d; c = x; }
            }
        if (c < 0) return null;

        var r = -1;
        best = float.PositiveInfinity;
        foreach (var board in bubbleBoards)
        {
            if (c >= board.allBubbles.Count) continue;
            var column = board.allBubbles[c];
            for (var y = 0; y < column.Count; y++)
            {
                var d = MathF.Abs(pos.Z - column[y].Transform.Position.Z);
                if (d <= best) { best = d; r = y; }
            }
        }
        if (r < 0) return null;

        for (var i = bubbleBoards.Length - 1; i >= 0; i--)
            if (bubbleBoards[i].At(c, r) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The flood seed: from <paramref name="startPoint"/>, on its board, step towards the cell of
    /// <paramref name="centerPoint"/> (along the larger gap; rows first on a tie) while the bubble
    /// is popped, at most 20 steps. A centre cell the start board lacks is taken at its edge.
    /// </summary>
    public Bubble GetFillPoint(Bubble startPoint, Bubble centerPoint)
    {
        var board = bubbleBoards[startPoint.boardIndex];
        var cols = board.allBubbles.Count;
        var tx = Math.Clamp(centerPoint.index.x, 0, cols - 1);
        var ty = Math.Clamp(centerPoint.index.y, 0, board.allBubbles[tx].Count - 1);

        var s = startPoint;
        for (var step = 0; step < FillPointMaxSteps && s.Popped; step++)
        {
            var (x, y) = s.index;
            var dx = Math.Abs(x - tx);
            var dy = Math.Abs(y - ty);
            s = dx > dy ? board.allBubbles[x - Math.Sign(x - tx)][y] : board.allBubbles[x][y - Math.Sign(y - ty)];
        }
        return s;
    }

    /// <summary>
    /// Flood fill: takes <paramref name="bubble"/> for <paramref name="popper"/> and schedules its
    /// four neighbours 0.05 s later. Stops at the popper's own bubbles and at bubbles of a
    /// racer who is knocked out. True when the bubble was taken and its neighbours scheduled.
    /// </summary>
    public bool FillFrom(Bubble bubble, FizzoCharacter popper)
    {
        if (bubble.Popped && bubble.Popper == popper) return false;
        if (bubble.Popper is { IsDefeated: true }) return false;

        bubble.Pop(popper, true);

        if (!TryFindCell(bubble, out var x, out var y)) return false;

        var step = spareSteps.Count > 0 ? spareSteps.Pop() : new FloodStep(this);
        step.bubble = bubble;
        step.x = x;
        step.y = y;
        step.popper = popper;
        PendingFloodSteps++;
        Tweens.Sequence().AppendInterval(FloodStepInterval).AppendCallback(step.Run).SetTarget(this);
        return true;
    }

    /// <summary>Makes <paramref name="count"/> flood steps ahead (a level's build), so a flood's front allocates nothing.</summary>
    void PrepareFloodSteps(int count)
    {
        spareSteps.EnsureCapacity(count);
        while (spareSteps.Count < count) spareSteps.Push(new FloodStep(this));
    }

    bool TryFindCell(Bubble bubble, out int x, out int y)
    {
        var columns = bubbleBoards[bubble.boardIndex].allBubbles;
        (x, y) = bubble.index;
        // A bubble's own index names its cell; searching is only needed if that ever disagrees.
        if (x >= 0 && x < columns.Count && y >= 0 && y < columns[x].Count && columns[x][y] == bubble) return true;
        for (x = 0; x < columns.Count; x++)
        {
            y = columns[x].IndexOf(bubble);
            if (y >= 0) return true;
        }
        x = y = -1;
        return false;
    }

    void RunFloodStep(FloodStep step)
    {
        var (bubble, x, y, popper) = (step.bubble!, step.x, step.y, step.popper!);
        step.bubble = null;
        step.popper = null;
        spareSteps.Push(step);
        PendingFloodSteps--;

        // A level being torn down runs nothing; its bubbles may already be gone.
        if (IsDestroyed || bubble.IsDestroyed || popper.IsDestroyed) return;

        var columns = bubbleBoards[bubble.boardIndex].allBubbles;
        var column = columns[x];
        if (y > 0) FillFrom(column[y - 1], popper);
        if (y < column.Count - 1) FillFrom(column[y + 1], popper);
        if (x > 0) FillFrom(columns[x - 1][y], popper);
        if (x < columns.Count - 1) FillFrom(columns[x + 1][y], popper);
    }

    /// <summary>
    /// Column fill: for every column holding bubbles of <paramref name="list"/>, pops every
    /// unpopped bubble from the lowest of them up to (not including) the highest. Columns are
    /// taken per board, so a list spanning boards fills each board's own spans.
    /// </summary>
    public void FillFrom(List<Bubble> list, FizzoCharacter popper)
    {
        if (list.Count == 0) return;
        spanOrder.Clear();
        spans.Clear();
        foreach (var b in list)
        {
            var key = (b.boardIndex, b.index.x);
            var y = b.index.y;
            if (spans.TryGetValue(key, out var span))
                spans[key] = (Math.Min(span.low, y), Math.Max(span.high, y));
            else
            {
                spans.Add(key, (y, y));
                spanOrder.Add(key);
            }
        }

        foreach (var key in spanOrder)
        {
            var (low, high) = spans[key];
            var column = bubbleBoards[key.board].allBubbles[key.x];
            for (var r = low; r < high; r++)
                if (!column[r].Popped) column[r].Pop(popper, true);
        }
    }

    /// <summary>One pending flood step: the cell it spreads from and the racer it fills for.</summary>
    sealed class FloodStep
    {
        readonly BubblesManager owner;
        public Bubble? bubble;
        public int x, y;
        public FizzoCharacter? popper;
        public readonly Action Run;

        public FloodStep(BubblesManager owner)
        {
            this.owner = owner;
            Run = () => this.owner.RunFloodStep(this);
        }
    }
}
