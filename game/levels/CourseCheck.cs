using System.Globalization;

/// <summary>
/// A fault of a level found by looking at it before it is played: the level's id, the board it
/// is on (0-based; -1 for the level as a whole), where on the course (a sentence for a
/// person: "board 2, back edge of the floor, x 8.8..12.5 at z 16.5") and what is wrong.
/// </summary>
public sealed record LevelFault(string Level, int BoardIndex, string Place, string Problem)
{
    /// <summary>The line validate prints: the level file, the place, the problem.</summary>
    public override string ToString() => $"{Level}.json: {Place}: {Problem}";
}

/// <summary>Every check of a level's layout that validate and the level editor run on a level in memory.</summary>
public static class LevelChecks
{
    /// <summary>The faults of <paramref name="data"/>, course first; none for a sound level.</summary>
    public static List<LevelFault> Of(LevelData data)
    {
        var faults = CourseCheck.Check(data);
        faults.AddRange(NeedCheck.Check(data));
        faults.AddRange(RivalSpeeds.Check(data));
        return faults;
    }
}

/// <summary>
/// Checks that no racer can walk off a level's course: every edge of its floor (boards, links,
/// bridges and finish grounds) that a racer can reach from its start has a wall along it. The
/// course is read from <see cref="CourseLayout"/>, as the level build lays it out; where the
/// racers can go is found by walking a fine grid of the floor from every racer's start, with
/// the gates open and around the walls by a racer's width.
/// </summary>
public static class CourseCheck
{
    public const string OpenEdge = "open edge: a racer can walk off the course here and never come back";

    /// <summary>How close a racer's middle comes to a wall (a little less than its radius, to err on the side of reaching).</summary>
    const float Clearance = 0.3f;

    /// <summary>Distance between two points looked at along an edge.</summary>
    const float Step = 0.1f;

    /// <summary>At most this many grid cells: a huge level is walked on a coarser grid.</summary>
    const int MaxCells = 4_000_000;

    public static List<LevelFault> Check(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var layout = CourseLayout.Of(data);
        var faults = new List<LevelFault>();
        if (layout.Floors.Count == 0) return faults;
        var reach = Reach.Walk(layout, data.Racers);
        foreach (var piece in layout.Floors)
            foreach (var edge in Edges(piece.Area))
                OpenStretches(layout, reach, piece, edge, faults, data.Id);
        GatesInReach(data, reach, faults);
        return faults;
    }

    public const string GateOffCourse = "no racer can walk up to this gate: its lane lies outside the floor between the rails";

    /// <summary>
    /// Every gate of every row can be walked up to from the board before it: a row wider than its
    /// board puts its outer gates behind the rails, and the racer whose gate it is can never pass.
    /// </summary>
    static void GatesInReach(LevelData data, Reach reach, List<LevelFault> faults)
    {
        var c = CultureInfo.InvariantCulture;
        var opponents = data.OpponentCount;
        var half = GateTemplates.RowWidth(opponents) * 0.5f;
        for (var i = 0; i < data.Boards.Count; i++)
        {
            var board = data.Boards[i];
            var g = CourseLayout.GroundOf(board, i == data.Boards.Count - 1);
            // A board no racer reaches at all is the fault of what lies before it, named there.
            if (!reach.AnyIn(new GroundArea(g.Left, g.Back, g.Right, g.RowZ))) continue;
            for (var j = 0; j <= opponents; j++)
            {
                var x = board.Offset.X - half + GateTemplates.GateSpacing * (j + 0.5f);
                if (reach.Reached(x, g.RowZ - 0.9f)) continue;
                var whose = j == 0 ? "the player's" : $"rival {j}'s";
                var place = string.Format(c, "board {0}, gate {1} ({2}), x {3:0.0}..{4:0.0} at z {5:0.0}", i + 1, j + 1, whose,
                    x - GateTemplates.GateSpacing * 0.5f, x + GateTemplates.GateSpacing * 0.5f, g.RowZ);
                faults.Add(new LevelFault(data.Id, i, place, GateOffCourse));
            }
        }
    }

    readonly record struct Edge(string Name, float X0, float Z0, float X1, float Z1, float NormalX, float NormalZ)
    {
        public bool AlongX => Z0 == Z1;
    }

    static IEnumerable<Edge> Edges(GroundArea a)
    {
        yield return new Edge("back edge", a.MinX, a.MinZ, a.MaxX, a.MinZ, 0f, -1f);
        yield return new Edge("far edge", a.MinX, a.MaxZ, a.MaxX, a.MaxZ, 0f, 1f);
        yield return new Edge("left edge", a.MinX, a.MinZ, a.MinX, a.MaxZ, -1f, 0f);
        yield return new Edge("right edge", a.MaxX, a.MinZ, a.MaxX, a.MaxZ, 1f, 0f);
    }

    static void OpenStretches(CourseLayout layout, Reach reach, CoursePiece piece, Edge edge, List<LevelFault> faults, string level)
    {
        var length = edge.AlongX ? edge.X1 - edge.X0 : edge.Z1 - edge.Z0;
        var samples = Math.Max(1, (int)MathF.Ceiling(length / Step));
        float? from = null, to = null;
        for (var k = 0; k <= samples; k++)
        {
            // Just inside the ends, so that a corner belongs to the edges that meet there.
            var t = Math.Clamp(k * Step, 0.02f, length - 0.02f);
            var x = edge.AlongX ? edge.X0 + t : edge.X0;
            var z = edge.AlongX ? edge.Z0 : edge.Z0 + t;
            var open = !OnFloor(layout, x + edge.NormalX * 0.05f, z + edge.NormalZ * 0.05f)
                && !OnBiggerPiece(layout, piece, x - edge.NormalX * 0.05f, z - edge.NormalZ * 0.05f)
                && !Walled(layout, x, z)
                && reach.Reached(x - edge.NormalX * (Clearance + 0.1f), z - edge.NormalZ * (Clearance + 0.1f));
            var along = edge.AlongX ? x : z;
            if (open)
            {
                from ??= along;
                to = along;
            }
            if ((!open || k == samples) && from is { } f)
            {
                faults.Add(new LevelFault(level, piece.Board, Place(piece, edge, f, to!.Value), OpenEdge));
                from = to = null;
            }
        }
    }

    static string Place(CoursePiece piece, Edge edge, float from, float to)
    {
        var c = CultureInfo.InvariantCulture;
        var name = piece.Name.StartsWith("board ", StringComparison.Ordinal) ? "floor" : piece.Name;
        var span = edge.AlongX
            ? string.Format(c, "x {0:0.0}..{1:0.0} at z {2:0.0}", from, to, edge.Z0)
            : string.Format(c, "z {0:0.0}..{1:0.0} at x {2:0.0}", from, to, edge.X0);
        return string.Format(c, "board {0}, {1} of the {2}, {3}", piece.Board + 1, edge.Name, name, span);
    }

    static bool OnFloor(CourseLayout layout, float x, float z)
    {
        foreach (var f in layout.Floors)
            if (f.Area.Contains(x, z)) return true;
        return false;
    }

    /// <summary>
    /// True when the floor just inside the edge also belongs to a bigger piece (a gate's bridge on
    /// the link under it): that piece names the stretch, so it is named once.
    /// </summary>
    static bool OnBiggerPiece(CourseLayout layout, CoursePiece piece, float x, float z)
    {
        var size = Size(piece.Area);
        foreach (var f in layout.Floors)
            if (!ReferenceEquals(f, piece) && Size(f.Area) > size && f.Area.Contains(x, z)) return true;
        return false;
    }

    static float Size(GroundArea a) => (a.MaxX - a.MinX) * (a.MaxZ - a.MinZ);

    static bool Walled(CourseLayout layout, float x, float z)
    {
        foreach (var w in layout.Walls)
            if (w.Area.Contains(x, z, 0.05f)) return true;
        return false;
    }

    /// <summary>The floor's grid, and which of its cells a racer can walk to from any start.</summary>
    sealed class Reach
    {
        readonly float minX, minZ, cell;
        readonly int columns, rows;
        readonly bool[] reached;

        Reach(float minX, float minZ, float cell, int columns, int rows)
        {
            (this.minX, this.minZ, this.cell, this.columns, this.rows) = (minX, minZ, cell, columns, rows);
            reached = new bool[columns * rows];
        }

        public static Reach Walk(CourseLayout layout, IReadOnlyList<RacerData> racers)
        {
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            foreach (var f in layout.Floors)
            {
                x0 = MathF.Min(x0, f.Area.MinX); z0 = MathF.Min(z0, f.Area.MinZ);
                x1 = MathF.Max(x1, f.Area.MaxX); z1 = MathF.Max(z1, f.Area.MaxZ);
            }
            var cell = MathF.Max(0.25f, MathF.Sqrt((x1 - x0) * (z1 - z0) / MaxCells));
            var reach = new Reach(x0, z0, cell, (int)MathF.Ceiling((x1 - x0) / cell) + 1, (int)MathF.Ceiling((z1 - z0) / cell) + 1);

            var open = new bool[reach.columns * reach.rows];
            foreach (var f in layout.Floors) reach.Fill(open, f.Area, 0f, true);
            foreach (var w in layout.Walls) reach.Fill(open, w.Area, Clearance, false);

            var queue = new Queue<int>();
            foreach (var r in racers)
            {
                // A start pressed against a wall counts from the nearest open cell within a racer's width.
                var start = reach.NearestOpen(open, r.Position.X, r.Position.Z, RacerTemplates.ControllerRadius * 2f);
                if (start >= 0 && !reach.reached[start])
                {
                    reach.reached[start] = true;
                    queue.Enqueue(start);
                }
            }
            while (queue.TryDequeue(out var i))
            {
                int cx = i % reach.columns, cz = i / reach.columns;
                foreach (var (dx, dz) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)])
                {
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= reach.columns || nz >= reach.rows) continue;
                    var n = nz * reach.columns + nx;
                    if (!open[n] || reach.reached[n]) continue;
                    reach.reached[n] = true;
                    queue.Enqueue(n);
                }
            }
            return reach;
        }

        /// <summary>Sets every cell whose middle lies in <paramref name="a"/> grown by <paramref name="grow"/>.</summary>
        void Fill(bool[] grid, GroundArea a, float grow, bool value)
        {
            var cx0 = Math.Max(0, (int)MathF.Ceiling((a.MinX - grow - minX) / cell - 0.5f));
            var cx1 = Math.Min(columns - 1, (int)MathF.Floor((a.MaxX + grow - minX) / cell - 0.5f));
            var cz0 = Math.Max(0, (int)MathF.Ceiling((a.MinZ - grow - minZ) / cell - 0.5f));
            var cz1 = Math.Min(rows - 1, (int)MathF.Floor((a.MaxZ + grow - minZ) / cell - 0.5f));
            for (var z = cz0; z <= cz1; z++)
                for (var x = cx0; x <= cx1; x++) grid[z * columns + x] = value;
        }

        int NearestOpen(bool[] open, float x, float z, float within)
        {
            var cx = (int)MathF.Floor((x - minX) / cell);
            var cz = (int)MathF.Floor((z - minZ) / cell);
            var r = (int)MathF.Ceiling(within / cell);
            var best = -1;
            var bestD = int.MaxValue;
            for (var dz = -r; dz <= r; dz++)
                for (var dx = -r; dx <= r; dx++)
                {
                    int nx = cx + dx, nz = cz + dz, d = dx * dx + dz * dz;
                    if (nx < 0 || nz < 0 || nx >= columns || nz >= rows || d > r * r || d >= bestD || !open[nz * columns + nx]) continue;
                    best = nz * columns + nx;
                    bestD = d;
                }
            return best;
        }

        /// <summary>True when a racer can stand somewhere in <paramref name="a"/>.</summary>
        public bool AnyIn(GroundArea a)
        {
            var cx0 = Math.Max(0, (int)MathF.Floor((a.MinX - minX) / cell));
            var cx1 = Math.Min(columns - 1, (int)MathF.Floor((a.MaxX - minX) / cell));
            var cz0 = Math.Max(0, (int)MathF.Floor((a.MinZ - minZ) / cell));
            var cz1 = Math.Min(rows - 1, (int)MathF.Floor((a.MaxZ - minZ) / cell));
            for (var z = cz0; z <= cz1; z++)
                for (var x = cx0; x <= cx1; x++)
                    if (reached[z * columns + x]) return true;
            return false;
        }

        /// <summary>True when a racer can stand in a cell within a cell's width of (x, z).</summary>
        public bool Reached(float x, float z)
        {
            var cx = (int)MathF.Floor((x - minX) / cell);
            var cz = (int)MathF.Floor((z - minZ) / cell);
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx, nz = cz + dz;
                    if (nx >= 0 && nz >= 0 && nx < columns && nz < rows && reached[nz * columns + nx]) return true;
                }
            return false;
        }
    }
}
