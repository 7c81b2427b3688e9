/// <summary>An axis-aligned area of the ground plane: x across the course, z along it.</summary>
public readonly record struct GroundArea(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;

    public static GroundArea Of(float x0, float z0, float x1, float z1) =>
        new(MathF.Min(x0, x1), MathF.Min(z0, z1), MathF.Max(x0, x1), MathF.Max(z0, z1));
}

/// <summary>A piece of a level's course seen from above: its name in reports, the board it belongs to (0-based) and its area.</summary>
public sealed record CoursePiece(string Name, int Board, GroundArea Area);

/// <summary>
/// A level's course as the level builds it, from above: the floor pieces racers stand on (board
/// floors, the links between boards and the finish grounds, the gates' bridges and finish floors)
/// and the solid pieces that stop them (side rails, the boards' own walls, the gate rows' fences
/// and posts, the walls at the joints of a chain, the finish walls). Gates' locks are left out:
/// they open. The level build places its joint walls from here, and the course check reads the
/// whole of it.
/// </summary>
public sealed class CourseLayout
{
    // The bubble grid's pitch, half the bubble's size (one world unit).
    static readonly float PitchX = BubbleTemplates.VisualScale.X * 0.5f, PitchZ = BubbleTemplates.VisualScale.Z * 0.5f;

    readonly List<CoursePiece> floors = [];
    readonly List<CoursePiece> walls = [];

    public IReadOnlyList<CoursePiece> Floors => floors;

    public IReadOnlyList<CoursePiece> Walls => walls;

    /// <summary>The ground of one board as laid out by the level build.</summary>
    public readonly record struct BoardGround(float Left, float Right, float Back, float RowZ, float End);

    public static BoardGround GroundOf(BoardData board, bool last)
    {
        float nx = board.Columns, ny = board.Rows, ox = board.Offset.X, oz = board.Offset.Y;
        // The grid lies half a pitch towards -x and -z of the board centre.
        var left = ox - PitchX * nx * 0.5f - PitchX * 0.5f;
        var right = ox + PitchX * nx * 0.5f - PitchX * 0.5f;
        var back = oz - PitchZ * ny * 0.5f - LevelTemplates.FloorLeadIn;
        var rowZ = oz + PitchZ * ny * 0.5f + 1f;
        var end = rowZ + (last ? GateTemplates.FinishLength : GateTemplates.BridgeLength);
        return new BoardGround(left, right, back, rowZ, end);
    }

    /// <summary>
    /// The rails the level adds where the boards' own walls leave an edge of the floor open. Behind
    /// the first board: its own back wall is as wide as the board is long, so a board much wider
    /// than long leaves the corners of its floor's back edge open. Where one board's ground meets
    /// the next's: a board wider than the link before it leaves its floor's back edge open beside
    /// that link, and one narrower leaves the link's far end open beside it. Each open stretch gets
    /// a rail from the rail it starts at to the rail or wall it meets. Boards whose grounds do not
    /// meet (a gap along the course) get none.
    /// </summary>
    public static List<CoursePiece> EdgeWalls(LevelData data)
    {
        var list = new List<CoursePiece>();
        const float t = LevelTemplates.RailThickness;
        if (data.Boards.Count > 0)
        {
            var first = data.Boards[0];
            var g = GroundOf(first, data.Boards.Count == 1);
            var half = (PitchZ * first.Rows + 10f) * 0.5f;
            if (g.Left < first.Offset.X - half)
                list.Add(new CoursePiece("Board Back Rail 0", 0, GroundArea.Of(g.Left - t, g.Back, first.Offset.X - half, g.Back + t)));
            if (g.Right > first.Offset.X + half)
                list.Add(new CoursePiece("Board Back Rail 0", 0, GroundArea.Of(first.Offset.X + half, g.Back, g.Right + t, g.Back + t)));
        }
        for (var i = 0; i + 1 < data.Boards.Count; i++)
        {
            var a = GroundOf(data.Boards[i], false);
            var b = GroundOf(data.Boards[i + 1], i + 2 == data.Boards.Count);
            if (b.Back > a.End + 0.001f || b.Back < a.RowZ) continue;
            var name = $"Board Joint Wall {i + 1}";
            // The next board's back edge beside the link.
            if (b.Left < a.Left) list.Add(new CoursePiece(name, i + 1, GroundArea.Of(b.Left - t, b.Back, a.Left, b.Back + t)));
            if (b.Right > a.Right) list.Add(new CoursePiece(name, i + 1, GroundArea.Of(a.Right, b.Back, b.Right + t, b.Back + t)));
            // The link's far end beside the next board.
            if (a.Left < b.Left) list.Add(new CoursePiece(name, i, GroundArea.Of(a.Left - t, a.End - t, MathF.Min(b.Left, a.Right + t), a.End)));
            if (a.Right > b.Right) list.Add(new CoursePiece(name, i, GroundArea.Of(MathF.Max(b.Right, a.Left - t), a.End - t, a.Right + t, a.End)));
        }
        return list;
    }

    public static CourseLayout Of(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var layout = new CourseLayout();
        var opponents = data.OpponentCount;
        var rowWidth = GateTemplates.RowWidth(opponents);
        const float t = LevelTemplates.RailThickness;
        for (var i = 0; i < data.Boards.Count; i++)
        {
            var board = data.Boards[i];
            var last = i == data.Boards.Count - 1;
            var g = GroundOf(board, last);
            float nx = board.Columns, ny = board.Rows, ox = board.Offset.X, oz = board.Offset.Y;
            layout.floors.Add(new($"board {i + 1} floor", i, new GroundArea(g.Left, g.Back, g.Right, g.RowZ)));
            layout.floors.Add(new(last ? "finish ground" : $"link to board {i + 2}", i, new GroundArea(g.Left, g.RowZ, g.Right, g.End)));
            layout.walls.Add(new("left rail", i, new GroundArea(g.Left - t, g.Back, g.Left, g.End)));
            layout.walls.Add(new("right rail", i, new GroundArea(g.Right, g.Back, g.Right + t, g.End)));

            // The board's own walls: beside it, and behind the first board (sized as the board builds them).
            layout.walls.Add(new("right wall", i, GroundArea.Of(ox + PitchX * nx * 0.5f - 0.5f, oz - (PitchX * nx + 10f) * 0.5f, ox + PitchX * nx * 0.5f + 4.5f, oz + (PitchX * nx + 10f) * 0.5f)));
            layout.walls.Add(new("left wall", i, GroundArea.Of(ox - PitchX * nx * 0.5f - 5.5f, oz - (PitchX * nx + 10f) * 0.5f, ox - PitchX * nx * 0.5f - 0.5f, oz + (PitchX * nx + 10f) * 0.5f)));
            if (i == 0)
                layout.walls.Add(new("back wall", i, GroundArea.Of(ox - (PitchZ * ny + 10f) * 0.5f, oz - PitchZ * ny * 0.5f - 5.5f, ox + (PitchZ * ny + 10f) * 0.5f, oz - PitchZ * ny * 0.5f - 0.5f)));

            // The gate row: fences beyond its outer gates, posts beside each gate, a bridge or a finish floor behind it.
            var half = rowWidth * 0.5f;
            layout.walls.Add(new("gate row fence", i, GroundArea.Of(ox - half - GateTemplates.FenceReach, g.RowZ - 0.25f, ox - half, g.RowZ + 0.25f)));
            layout.walls.Add(new("gate row fence", i, GroundArea.Of(ox + half, g.RowZ - 0.25f, ox + half + GateTemplates.FenceReach, g.RowZ + 0.25f)));
            for (var j = 0; j <= opponents; j++)
            {
                var x = ox - half + GateTemplates.GateSpacing * (j + 0.5f);
                var s = GateTemplates.GateSpacing * 0.5f;
                layout.walls.Add(new($"gate {j + 1} post", i, GroundArea.Of(x - s, g.RowZ - 0.25f, x - s + 0.3f, g.RowZ + 0.25f)));
                layout.walls.Add(new($"gate {j + 1} post", i, GroundArea.Of(x + s - 0.3f, g.RowZ - 0.25f, x + s, g.RowZ + 0.25f)));
                var reach = last ? GateTemplates.FinishLength : GateTemplates.BridgeLength;
                layout.floors.Add(new(last ? $"gate {j + 1} finish floor" : $"gate {j + 1} bridge", i, GroundArea.Of(x - s, g.RowZ, x + s, g.RowZ + reach)));
                if (last) layout.walls.Add(new($"gate {j + 1} finish back", i, GroundArea.Of(x - s, g.RowZ + reach - 0.2f, x + s, g.RowZ + reach + 0.2f)));
            }
            if (last) layout.walls.Add(new("finish wall", i, GroundArea.Of(g.Left - t, g.End, g.Right + t, g.End + 0.4f)));
        }
        foreach (var w in EdgeWalls(data)) layout.walls.Add(w);
        return layout;
    }
}
