using Engine;

// Capturing a closed loop: floods over what it encloses, or the column fill.
public partial class BubblesManager
{
    /// <summary>Seconds between two rings of a flood.</summary>
    public const float FloodStepInterval = 0.05f;

    /// <summary>Most steps the seed walk takes from the loop's last bubble towards its centre.</summary>
    public const int FillPointMaxSteps = 20;

    readonly Stack<FloodStep> spareSteps = new();
    readonly Stack<Flood> spareFloods = new();
    readonly LoopEnclosure enclosure = new();
    readonly List<int> partSeeds = [];
    int[] partOf = new int[256], partQueue = new int[256];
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
    /// four neighbours 0.05 s later, over the bubble's whole board. Stops at the popper's own
    /// bubbles, at bubbles of a racer who is knocked out, and at bubbles this flood already took.
    /// True when the bubble was taken and its neighbours scheduled.
    /// </summary>
    public bool FillFrom(Bubble bubble, FizzoCharacter popper)
    {
        if (!CanTake(bubble, popper)) return false;
        if (!TryFindCell(bubble, out var x, out var y))
        {
            bubble.Pop(popper, true);
            return false;
        }

        var columns = bubbleBoards[bubble.boardIndex].allBubbles;
        var flood = RentFlood(bubble.boardIndex, popper, 0, 0, columns.Count, columns[0].Count);
        Array.Fill(flood.cells, Flood.Open, 0, flood.width * flood.height);
        TryTake(flood, x, y);
        return true;
    }

    /// <summary>
    /// Captures for <paramref name="popper"/> what <paramref name="loop"/> encloses on the board of
    /// <paramref name="seed"/>, and nothing else: a flood spreads ring by ring from the seed when
    /// the seed is one of the enclosed cells it can take, and from the enclosed cell nearest to
    /// the seed in every other part of the inside that the racer's own bubbles (or those of a
    /// knocked-out racer) cut off. True when anything is being taken.
    /// </summary>
    public bool FillLoop(List<Bubble> loop, Bubble seed, FizzoCharacter popper)
    {
        var boardIndex = seed.boardIndex;
        var columns = bubbleBoards[boardIndex].allBubbles;
        if (columns.Count == 0 || columns[0].Count == 0) return false;
        var e = enclosure;
        if (e.Compute(loop, boardIndex, columns.Count, columns[0].Count, columns[0][0].Transform.Position, Pitch) == 0) return false;

        var flood = RentFlood(boardIndex, popper, e.X0, e.Y0, e.Width, e.Height);
        var w = e.Width;
        var area = w * e.Height;
        for (var i = 0; i < area; i++)
        {
            var x = e.X0 + i % w;
            var y = e.Y0 + i / w;
            flood.cells[i] = e.Contains(x, y) && CanTake(columns[x][y], popper) ? Flood.Open : Flood.Closed;
        }

        // One seed per separate part of the inside: the loop's own seed for its part, the cell
        // nearest to it for every other. The seed's part goes first.
        if (partOf.Length < area)
        {
            partOf = new int[Math.Max(area, partOf.Length * 2)];
            partQueue = new int[partOf.Length];
        }
        Array.Clear(partOf, 0, area);
        partSeeds.Clear();
        var (sx, sy) = seed.index;
        var seedCell = sx >= e.X0 && sy >= e.Y0 && sx < e.X0 + w && sy < e.Y0 + e.Height ? (sy - e.Y0) * w + sx - e.X0 : -1;
        if (seedCell >= 0 && flood.cells[seedCell] == Flood.Open) partSeeds.Add(LabelPart(flood, seedCell, sx, sy));
        for (var i = 0; i < area; i++)
            if (flood.cells[i] == Flood.Open && partOf[i] == 0) partSeeds.Add(LabelPart(flood, i, sx, sy));

        foreach (var cell in partSeeds) TryTake(flood, e.X0 + cell % w, e.Y0 + cell / w);
        if (flood.pending > 0) return true;
        ReturnFlood(flood);
        return false;
    }

    /// <summary>
    /// Marks the open cells 4-connected to <paramref name="first"/> as one part and returns its
    /// cell nearest to (<paramref name="sx"/>, <paramref name="sy"/>); the earliest met wins a tie.
    /// </summary>
    int LabelPart(Flood flood, int first, int sx, int sy)
    {
        int w = flood.width, h = flood.height;
        int head = 0, tail = 0;
        partQueue[tail++] = first;
        partOf[first] = 1;
        var best = first;
        var bestD = long.MaxValue;
        while (head < tail)
        {
            var c = partQueue[head++];
            int cx = c % w, cy = c / w;
            long dx = flood.x0 + cx - sx, dy = flood.y0 + cy - sy;
            var d = dx * dx + dy * dy;
            if (d < bestD) { bestD = d; best = c; }
            if (cy > 0) Visit(flood, c - w, ref tail);
            if (cy < h - 1) Visit(flood, c + w, ref tail);
            if (cx > 0) Visit(flood, c - 1, ref tail);
            if (cx < w - 1) Visit(flood, c + 1, ref tail);
        }
        return best;
    }

    void Visit(Flood flood, int cell, ref int tail)
    {
        if (flood.cells[cell] != Flood.Open || partOf[cell] != 0) return;
        partOf[cell] = 1;
        partQueue[tail++] = cell;
    }

    /// <summary>A fill may take a bubble unless it is the popper's own or a knocked-out racer's.</summary>
    static bool CanTake(Bubble b, FizzoCharacter popper) =>
        !(b.Popped && b.Popper == popper) && b.Popper is not { IsDefeated: true };

    Flood RentFlood(int board, FizzoCharacter popper, int x0, int y0, int width, int height)
    {
        var flood = spareFloods.Count > 0 ? spareFloods.Pop() : new Flood();
        flood.board = board;
        flood.popper = popper;
        flood.x0 = x0;
        flood.y0 = y0;
        flood.width = width;
        flood.height = height;
        flood.pending = 0;
        if (flood.cells.Length < width * height) flood.cells = new byte[width * height];
        return flood;
    }

    void ReturnFlood(Flood flood)
    {
        flood.popper = null;
        spareFloods.Push(flood);
    }

    /// <summary>
    /// Takes the bubble at (x, y) for the flood and schedules its neighbours, when the cell is
    /// open to the flood (inside its box, enclosed, not yet taken by it) and the bubble may be taken.
    /// </summary>
    bool TryTake(Flood flood, int x, int y)
    {
        var cx = x - flood.x0;
        var cy = y - flood.y0;
        if (cx < 0 || cy < 0 || cx >= flood.width || cy >= flood.height) return false;
        var cell = cy * flood.width + cx;
        if (flood.cells[cell] != Flood.Open) return false;
        var bubble = bubbleBoards[flood.board].allBubbles[x][y];
        var popper = flood.popper!;
        if (!CanTake(bubble, popper)) return false;

        flood.cells[cell] = Flood.Taken;
        bubble.Pop(popper, true);

        var step = spareSteps.Count > 0 ? spareSteps.Pop() : new FloodStep(this);
        step.bubble = bubble;
        step.flood = flood;
        step.x = x;
        step.y = y;
        flood.pending++;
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

    /// <summary>
    /// Grows, at a level's build, what capturing loops uses: the enclosure and part buffers for the
    /// largest board, loops as long as every bubble of the level, and two floods per racer.
    /// </summary>
    void PrepareLoopFills(int racers, int bubbleCount)
    {
        var area = 0;
        foreach (var board in bubbleBoards)
            if (board.allBubbles.Count > 0) area = Math.Max(area, board.allBubbles.Count * board.allBubbles[0].Count);
        enclosure.Reserve(area, bubbleCount);
        if (partOf.Length < area)
        {
            partOf = new int[area];
            partQueue = new int[area];
        }
        partSeeds.Capacity = Math.Max(partSeeds.Capacity, 64);
        while (spareFloods.Count < 2 * racers) spareFloods.Push(new Flood { cells = new byte[area] });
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


    /// <summary>The next ring from cell (x, y): below, above, left, right, as far as the flood may go.</summary>
    void RunFloodStep(FloodStep step)
    {
        var (bubble, flood, x, y) = (step.bubble!, step.flood!, step.x, step.y);
        step.bubble = null;
        step.flood = null;
        spareSteps.Push(step);
        PendingFloodSteps--;
        flood.pending--;

        // A level being torn down runs nothing; its bubbles may already be gone.
        if (IsDestroyed || bubble.IsDestroyed || flood.popper!.IsDestroyed) return;

        TryTake(flood, x, y - 1);
        TryTake(flood, x, y + 1);
        TryTake(flood, x - 1, y);
        TryTake(flood, x + 1, y);
        if (flood.pending == 0) ReturnFlood(flood);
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


    /// <summary>
    /// One flood in progress: the box of the board it may enter and, for every cell of it, whether
    /// it is closed to the flood, open, or already taken by it (and so never entered again).
    /// </summary>
    sealed class Flood
    {
        public const byte Closed = 0, Open = 1, Taken = 2;
        public int board, x0, y0, width, height, pending;
        public FizzoCharacter? popper;
        public byte[] cells = [];
    }

    /// <summary>One pending flood step: the cell it spreads from and the flood it belongs to.</summary>
    sealed class FloodStep
    {
        readonly BubblesManager owner;
        public Bubble? bubble;
        public Flood? flood;
        public int x, y;
        public readonly Action Run;

        public FloodStep(BubblesManager owner)
        {
            this.owner = owner;
            Run = () => this.owner.RunFloodStep(this);
        }
    }
}
