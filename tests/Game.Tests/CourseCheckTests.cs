using Engine;

namespace Game.Tests;

/// <summary>The course check that validate and the level editor run: open edges a racer can reach are named, walled or unreachable ones are not.</summary>
public class CourseCheckTests
{
    static string Level(string boards, string racers = """{ "kind": "player", "position": [0, 0, -3.5], "color": "#FFEB04" }""") => $$"""
        { "background": "#304578", "boards": [ {{boards}} ], "racers": [ {{racers}} ] }
        """;

    // Two boards of 10 x 10 as the shipped chains lay them out (the second's offset 5 + 1 + 7 + 5 on), and as they should not be.
    const string Chained = """{ "columns": 10, "rows": 10, "offset": [0, 0], "bubblesNeed": 5 }, { "columns": 10, "rows": 10, "offset": [0, 18], "bubblesNeed": 5 }""";
    const string Gap = """{ "columns": 10, "rows": 10, "offset": [0, 0], "bubblesNeed": 5 }, { "columns": 10, "rows": 10, "offset": [0, 24], "bubblesNeed": 5 }""";
    const string Wider = """{ "columns": 10, "rows": 10, "offset": [0, 0], "bubblesNeed": 5 }, { "columns": 16, "rows": 10, "offset": [2, 18], "bubblesNeed": 5 }""";
    const string Narrower = """{ "columns": 16, "rows": 10, "offset": [0, 0], "bubblesNeed": 5 }, { "columns": 8, "rows": 10, "offset": [0, 18], "bubblesNeed": 5 }""";
    const string Wide = """{ "columns": 30, "rows": 8, "offset": [0, 0], "bubblesNeed": 5 }""";

    static LevelData Read(string id, string json)
    {
        var errors = new List<string>();
        var data = LevelFileReader.Read(id + ".json", json, GameLimits.MaxOpponents, errors);
        Assert.True(data is not null, string.Join("; ", errors));
        return data;
    }

    public static TheoryData<string, string, string[]> Courses => new()
    {
        { "chain", Chained, [] },
        { "wider", Wider, [] },
        { "narrower", Narrower, [] },
        // Wider than the first board's own back wall: rails close the corners behind it.
        { "wide", Wide, [] },
        // The link ends in the air before the next board (named once, not again for the bridge on
        // it), whose open edges no racer reaches.
        { "gap", Gap, GapFaults },
    };

    static readonly string[] GapFaults =
    [
        "gap.json: board 1, far edge of the link to board 2, x -5.4..4.4 at z 13.0: " + CourseCheck.OpenEdge,
    ];

    [Theory]
    [MemberData(nameof(Courses))]
    public void Open_edges_a_racer_can_reach_are_named_with_their_board_and_place(string id, string boards, string[] expected)
    {
        var faults = LevelChecks.Of(Read(id, Level(boards)));
        Assert.Equal(expected, faults.Select(f => f.ToString()));
        Assert.All(faults, f => Assert.Equal(0, f.BoardIndex));
    }

    [Fact]
    public void A_gate_row_wider_than_its_board_names_the_gates_behind_the_rails()
    {
        // Five gates (15 wide) before a board 8 wide: the outer two stand beyond its rails.
        var rivals = string.Join(", ", Enumerable.Range(1, 4).Select(i => $$"""{ "kind": "computer", "position": [{{i - 2}}, 0, -3.5], "color": "#0072B2" }"""));
        var data = Read("row", Level("""{ "columns": 8, "rows": 10, "offset": [0, 0], "bubblesNeed": 5 }""",
            """{ "kind": "player", "position": [0, 0, -3.5], "color": "#FFEB04" }, """ + rivals));
        Assert.Equal(
        [
            "row.json: board 1, gate 1 (the player's), x -7.5..-4.5 at z 6.0: " + CourseCheck.GateOffCourse,
            "row.json: board 1, gate 5 (rival 4's), x 4.5..7.5 at z 6.0: " + CourseCheck.GateOffCourse,
        ], LevelChecks.Of(data).Select(f => f.ToString()));
    }

    [Fact]
    public void Validate_fails_a_folder_with_an_open_edge_and_names_the_place()
    {
        var folder = Directory.CreateTempSubdirectory("fizzo-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "chain.json"), Level(Chained));
            File.WriteAllText(Path.Combine(folder, "gap.json"), Level(Gap));
            var output = new StringWriter();
            Assert.Equal(1, LevelValidateCommand.Run(folder, GameLimits.MaxOpponents, output));
            var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal([.. GapFaults, "1 problem(s) found; 2 level file(s) valid, 0 invalid."], lines);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Every_shipped_level_has_a_wall_along_every_edge_a_racer_can_reach()
    {
        var levels = LevelFolder.Load(Path.Combine(FixtureContent.ShippedRoot(), "levels"), GameLimits.MaxOpponents);
        Assert.Empty(levels.Errors);
        Assert.Empty(levels.Levels.Values.SelectMany(LevelChecks.Of).Select(f => f.ToString()));
    }

    /// <summary>
    /// The course the check reads is the course the game builds: the same floor blocks, and a
    /// solid block under every wall of the layout.
    /// </summary>
    [Theory]
    [InlineData("level27", null)]
    [InlineData("level06", null)]
    [InlineData("wide", Wide)]
    [InlineData("narrower", Narrower)]
    public void The_layout_is_the_course_as_built(string id, string? boards)
    {
        var json = boards is null ? File.ReadAllText(Path.Combine(FixtureContent.ShippedRoot(), "levels", id + ".json")) : Level(boards);
        var content = FixtureContent.WithLevels((id, json));
        try
        {
            using var g = new HeadlessGame(new GameOptions { Level = 1, ContentRoot = content }, seed: 1);
            g.Boot();
            Assert.True(g.RunUntil(() => BubblesManager.Instance is { gateControllers.Length: > 0 }, 600), "the level was never built");
            var root = BubblesManager.Instance!.GameObject;
            var built = new List<GroundArea>();
            var solids = new List<(GroundArea Area, float Top)>();
            foreach (var box in root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            {
                if (box.IsTrigger) continue;
                var b = box.WorldBounds;
                var area = new GroundArea(b.Center.X - b.Extents.X, b.Center.Z - b.Extents.Z, b.Center.X + b.Extents.X, b.Center.Z + b.Extents.Z);
                solids.Add((area, b.Center.Y + b.Extents.Y));
            }
            built.AddRange(CourseFloor.Of(root).Pieces.Select(p => new GroundArea(p.MinX, p.MinZ, p.MaxX, p.MaxZ)));

            var layout = CourseLayout.Of(Read(id, json));
            static string Round(GroundArea a) => FormattableString.Invariant($"{a.MinX:0.00} {a.MinZ:0.00} {a.MaxX:0.00} {a.MaxZ:0.00}");
            // A gate's bridge and its finish floor (shown behind the last row instead) lie on the same ground.
            Assert.Equal(layout.Floors.Select(f => Round(f.Area)).Order(), built.Select(Round).Distinct().Order());
            foreach (var wall in layout.Walls)
                Assert.True(solids.Any(s => s.Top > 0.7f && Covers(s.Area, wall.Area)), $"no solid block under the layout's {wall.Name} of board {wall.Board + 1} at {Round(wall.Area)}");
        }
        finally { Directory.Delete(content, true); }
    }

    static bool Covers(GroundArea outer, GroundArea inner) =>
        outer.MinX <= inner.MinX + 0.01f && outer.MinZ <= inner.MinZ + 0.01f && outer.MaxX >= inner.MaxX - 0.01f && outer.MaxZ >= inner.MaxZ - 0.01f;
}
