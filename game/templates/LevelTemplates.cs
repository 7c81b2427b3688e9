using Engine;
using static RecipeParts;

/// <summary>
/// Turns a level file into the level's template: a root carrying the <see cref="BubblesManager"/>
/// (its boards, the bubble and gate-row recipes, the loop settings) and the <see cref="FizzoLevel"/>,
/// a floor and side rails under every board, fences beside every gate row, and the racers. The
/// manager builds the bubbles, walls and gate rows (with the finish behind the last row) at the
/// level's first frame.
/// </summary>
public static class LevelTemplates
{
    /// <summary>Floor reaching back from a board's first row (meets the bridge of the previous board).</summary>
    public const float FloorLeadIn = 2.5f;

    public static readonly Color FloorColor = Color.FromBytes(92, 106, 140);
    public static readonly Color RailColor = Color.FromBytes(60, 68, 90);
    public const float RailHeight = 0.8f, RailThickness = 0.3f, RailColliderHeight = 3f;

    /// <summary>
    /// The one-way step behind every gate row but the last: a gentle rise from the gate line to a
    /// ledge this high, this far on, then a drop to the link floor. Racers walk up it and hop
    /// down; from the far side the ledge stands higher than a racer's rounded foot (its capsule's
    /// radius), too high to climb, so nobody walks back through a gate they have passed.
    /// </summary>
    public const float StepHeight = 0.55f, StepLength = 1.8f, StepThickness = 0.8f;

    /// <summary>How far the floor between two boards lies below the gates' bridges.</summary>
    public const float LinkSink = 0.02f;

    public static readonly Color StepColor = Color.FromBytes(132, 140, 160);
    public static readonly Color StepLipColor = Color.FromBytes(255, 235, 4);

    /// <summary>
    /// A small level to try the whole race with: two boards of 10 x 10 and two computer racers.
    /// </summary>
    public static LevelData TestLevel { get; } = new(
        "test", "Test Course", LevelKind.Normal, Color.FromBytes(48, 69, 120), 1, true,
        [new BoardData(10, 10, Vector2.Zero, 12), new BoardData(10, 10, new Vector2(0, 18), 12)],
        [
            new RacerData(RacerKind.Player, new Vector3(0, 0, -4.5f), 0, Color.FromBytes(255, 235, 4), 4.5f, 8),
            new RacerData(RacerKind.Computer, new Vector3(-3, 0, -4.5f), 0, Color.FromBytes(0, 114, 178), 3.2f, 8),
            new RacerData(RacerKind.Computer, new Vector3(3, 0, -4.5f), 0, Color.FromBytes(213, 94, 0), 3.2f, 8),
        ]);

    public static Template FromData(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var fingerprint = new Lazy<string>(() => LevelIdentity.Fingerprint(data));
        return new Template($"Level {data.Id}", root => Build(root, data, fingerprint));
    }

    static void Build(GameObject root, LevelData data, Lazy<string> fingerprint)
    {
        root.AddComponent(new LevelFacts(data.Id, fingerprint));
        var manager = root.AddComponent(new BubblesManager());
        manager.bubblePrefab = BubbleTemplates.Bubble;
        manager.gatePrefabs = [.. GateTemplates.Rows];
        manager.distanceToCloseLoop = data.DistanceToCloseLoop;
        manager.fillLoopWithCenter = data.FillLoopWithCenter;
        manager.bubbleBoards = new BubbleBoard[data.Boards.Count];
        for (var i = 0; i < data.Boards.Count; i++)
        {
            var b = data.Boards[i];
            manager.bubbleBoards[i] = new BubbleBoard
            {
                bubbleNumber = new Vector2(b.Columns, b.Rows),
                bubblesOffset = b.Offset,
                bubblesNeed = b.BubblesNeed,
            };
        }
        root.AddComponent(new FizzoLevel());

        var pitch = new Vector2(BubbleTemplates.VisualScale.X * 0.5f, BubbleTemplates.VisualScale.Z * 0.5f);
        // A duel's second player has a gate of its own in every row: the rows are one gate wider.
        var duel = Kelvra.Duel.IsOn;
        var gatesBesidePlayer = data.OpponentCount + (duel ? 1 : 0);
        for (var i = 0; i < data.Boards.Count; i++) BuildGround(root, i, data.Boards[i], gatesBesidePlayer, i == data.Boards.Count - 1);
        // Where a board is wider or narrower than the link before it, or the first board's own back
        // wall leaves the corners behind it open, the open edge gets a rail too.
        foreach (var wall in CourseLayout.EdgeWalls(data)) EdgeRail(root, wall);

        foreach (var racer in data.Racers)
        {
            RacerTemplates.Create(root.Transform, racer);
            if (duel && racer.Kind == RacerKind.Player) RacerTemplates.Create(root.Transform, DuelPlayers.SecondPlayer(data, racer, pitch), secondPlayer: true);
        }
    }

    /// <summary>
    /// Ground of one board: its floor, the floor on to the next board (or the finish ground and
    /// its back wall behind the last board), solid side rails the whole way, and fences beside
    /// the gate row. The manager's own walls stand around the board as well.
    /// </summary>
    static void BuildGround(GameObject root, int i, BoardData board, int opponents, bool last)
    {
        var ox = board.Offset.X;
        var (left, right, back, rowZ, end) = CourseLayout.GroundOf(board, last);
        var width = right - left;
        var midX = (left + right) * 0.5f;

        SolidBlock(root, $"Board Floor {i}", new Vector3(midX, GateTemplates.FloorTop - 0.5f, (back + rowZ) * 0.5f), new Vector3(width, 1f, rowZ - back), FloorColor);
        // The link sits a hair below the gates' bridges that lie on it, so the two tops never flicker through each other.
        var linkTop = last ? GateTemplates.FloorTop : GateTemplates.FloorTop - LinkSink;
        SolidBlock(root, last ? $"Finish Ground {i}" : $"Board Link {i}", new Vector3(midX, linkTop - 0.5f, (rowZ + end) * 0.5f), new Vector3(width, 1f, end - rowZ), last ? GateTemplates.FinishColor : FloorColor);
        if (!last) OneWayStep(root, i, midX, width, rowZ);
        if (last)
            SolidBlock(root, $"Finish Wall {i}", new Vector3(midX, GateTemplates.FloorTop + 1.5f, end + 0.2f), new Vector3(width + 2 * RailThickness, 3f, 0.4f), GateTemplates.FinishArchColor);

        foreach (var x in (ReadOnlySpan<float>)[left - RailThickness * 0.5f, right + RailThickness * 0.5f])
        {
            var rail = root.AddChild($"Board Rail {i}", null, new Vector3(x, GateTemplates.FloorTop + RailHeight * 0.5f, (back + end) * 0.5f));
            Box(rail, new Vector3(RailThickness, RailHeight, end - back), RailColor);
            Solid(rail, new Vector3(RailThickness, RailColliderHeight, end - back));
        }

        // Seen fences from the rails to the gate row (the row's own fences are solid but unseen).
        var half = GateTemplates.RowWidth(opponents) * 0.5f;
        if (ox - half > left)
            Box(root.AddChild($"Board Fence {i}", null, new Vector3((left + ox - half) * 0.5f, GateTemplates.FloorTop + 1f, rowZ)),
                new Vector3(ox - half - left, 2f, 0.5f), RailColor);
        if (ox + half < right)
            Box(root.AddChild($"Board Fence {i}", null, new Vector3((ox + half + right) * 0.5f, GateTemplates.FloorTop + 1f, rowZ)),
                new Vector3(right - ox - half, 2f, 0.5f), RailColor);
    }

    /// <summary>A rail across the course, as high and as solid as the side rails.</summary>
    static void EdgeRail(GameObject root, CoursePiece wall)
    {
        var a = wall.Area;
        var go = root.AddChild(wall.Name, null, new Vector3((a.MinX + a.MaxX) * 0.5f, GateTemplates.FloorTop + RailHeight * 0.5f, (a.MinZ + a.MaxZ) * 0.5f));
        Box(go, new Vector3(a.MaxX - a.MinX, RailHeight, a.MaxZ - a.MinZ), RailColor);
        Solid(go, new Vector3(a.MaxX - a.MinX, RailColliderHeight, a.MaxZ - a.MinZ));
    }

    /// <summary>The rise from the gate line to the ledge and its drop, across the whole width between the rails.</summary>
    static void OneWayStep(GameObject root, int i, float midX, float width, float rowZ)
    {
        var slope = MathF.Atan2(StepHeight, StepLength);
        var (sin, cos) = MathF.SinCos(slope);
        var length = MathF.Sqrt(StepLength * StepLength + StepHeight * StepHeight);
        // The slab's top face runs from the floor at the gate line up to the ledge.
        var topMiddle = new Vector3(midX, GateTemplates.FloorTop + StepHeight * 0.5f, rowZ + StepLength * 0.5f);
        var center = topMiddle - new Vector3(0f, cos, -sin) * (StepThickness * 0.5f);
        var step = root.AddChild($"One-way Step {i}", null, center);
        step.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        var size = new Vector3(width, StepThickness, length);
        Solid(step, size);
        Box(step, size, StepColor);
        // A bright lip along the ledge shows where the way back ends.
        var lip = root.AddChild($"One-way Lip {i}", null, new Vector3(midX, GateTemplates.FloorTop + StepHeight - 0.02f, rowZ + StepLength - 0.06f));
        Box(lip, new Vector3(width, 0.06f, 0.12f), StepLipColor);
    }
}
