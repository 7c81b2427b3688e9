/*
 * Pins down the geometry and numbering that BubblesManager produces from a level's board settings.
 * Each test lets BoardFixture.Create build a level and run its first frame, in which the boards
 * appear, and then reads the manager's grids, gate rows and racers. Expected positions are worked
 * out by hand for a pitch of 1, so a change to the layout formula shows up here as moved bubbles,
 * walls or gates.
 */
using Engine;

namespace Game.Tests;

public class BoardLayoutTests
{
    // columns, rows, centre -> built columns, rows, first bubble, last bubble (pitch 1)
    public static TheoryData<TestBoard, int, int, Vector3, Vector3> Grids => new()
    {
        { new TestBoard(5, 5), 5, 5, new(-2.5f, 0, -2.5f), new(1.5f, 0, 1.5f) },
        { new TestBoard(10.5f, 4, 0, 2), 11, 4, new(-5.25f, 0, 0), new(4.75f, 0, 3) },
        { new TestBoard(3, 2.2f, 4, -1), 3, 3, new(2.5f, 0, -2.1f), new(4.5f, 0, -0.1f) },
    };

    /// <summary>
    /// The first bubble lies half the unrounded count before the centre. With 10.5 columns around x
    /// = 0 it sits at -5.25, and the 11 columns built end at -5.25 + 10 = 4.75, so rounding up adds
    /// a column without shifting the start.
    /// </summary>
    [Theory, MemberData(nameof(Grids))]
    public void Bubbles_are_built_column_by_column_and_a_fractional_count_rounds_up(TestBoard board, int columns, int rows, Vector3 first, Vector3 last)
    {
        using var f = BoardFixture.Create(boards: board);
        var grid = f.Manager.bubbleBoards[0].allBubbles;

        Assert.Equal(columns, grid.Count);
        Assert.All(grid, column => Assert.Equal(rows, column.Count));
        AssertNear(first, grid[0][0].Transform.Position);
        AssertNear(last, grid[^1][^1].Transform.Position);
        for (var x = 0; x < columns; x++)
            for (var y = 0; y < rows; y++)
            {
                // The index is (column, row), with columns running along x and rows along z.
                Assert.Equal((x, y), grid[x][y].index);
                Assert.Equal(0, grid[x][y].boardIndex);
                AssertNear(first + new Vector3(x, 0, y), grid[x][y].Transform.Position);
            }
    }

    [Fact]
    public void Every_board_gets_its_node_walls_and_gate_row()
    {
        using var f = BoardFixture.Create(boards: [new TestBoard(5, 5), new TestBoard(4, 6, 1, 12)]);
        var nodes = Enumerable.Range(0, f.Level.Transform.ChildCount).Select(i => f.Level.Transform.GetChild(i).GameObject)
            .Where(go => go.Name.StartsWith("Bubble Board", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Bubble Board 0", "Bubble Board 1"], nodes.Select(n => n.Name));

        (Vector3 center, Vector3 size)[] Walls(GameObject node) => [.. node.GetComponents<BoxCollider>().Select(b => (b.Center, b.Size))];
        Assert.All(nodes.SelectMany(n => n.GetComponents<BoxCollider>()), b => Assert.False(b.IsTrigger));
        // Walls are 5 thick and their inner faces stand half a pitch outside the outer bubbles:
        // the right one at 4.5 - 2.5 = 2, with the last bubble at 1.5.
        Assert.Equal(
            [(new Vector3(4.5f, 0, 0), new Vector3(5, 15, 15)), (new Vector3(-5.5f, 0, 0), new Vector3(5, 15, 15)), (new Vector3(0, 0, -5.5f), new Vector3(15, 15, 5))],
            Walls(nodes[0]));
        // Only side walls here: the third wall, across the low-z side, belongs to the first board.
        Assert.Equal(
            [(new Vector3(5, 0, 12), new Vector3(5, 15, 14)), (new Vector3(-4, 0, 12), new Vector3(5, 15, 14))],
            Walls(nodes[1]));
        Assert.All(nodes, n => AssertNear(Vector3.Zero, n.Transform.Position));

        // A gate row stands at the centre plus half the rows plus 1: 0 + 2.5 + 1 = 3.5 for the
        // first board and 12 + 3 + 1 = 16 for the second.
        AssertNear(new Vector3(0, 0, 3.5f), f.Manager.gateControllers[0].Transform.Position);
        AssertNear(new Vector3(1, 0, 16), f.Manager.gateControllers[1].Transform.Position);
        Assert.Equal(1, f.Manager.bubbleBoards[1].allBubbles[0][0].boardIndex);
    }

    [Fact]
    public void Computer_racers_are_numbered_and_the_gate_row_matches_their_count()
    {
        using var f = BoardFixture.Create(rivals: 3);
        Assert.Equal(3, f.Manager.opponentCount);
        Assert.Equal([1, 2, 3], f.Rivals.Select(r => r.characterIndex));
        Assert.Equal(0, f.Player.characterIndex);
        Assert.Equal("Gate Row 3", f.Manager.gateControllers[0].GameObject.Name);
        Assert.Equal(4, f.Manager.gateControllers[0].gates.Length);
    }

    [Fact]
    public void Switched_off_computer_racers_are_neither_numbered_nor_given_a_gate()
    {
        // The fixture puts the benched racer ahead of the active one in the hierarchy, so a count
        // that included it would give the active rival index 2 instead of 1.
        using var f = BoardFixture.Create(rivals: 1, inactiveRivals: 1);
        Assert.Equal(1, f.Manager.opponentCount);
        Assert.Equal(1, f.Rivals[0].characterIndex);
        Assert.Equal([f.Player, f.Rivals[0]], f.Manager.gateControllers[0].gates.Select(g => g.character));
    }

    [Fact]
    public void A_missing_gate_row_recipe_stops_the_building_with_an_error()
    {
        // Two recipes cover zero and one opponent, so two rivals ask for an index past the end.
        // With rethrow off, the exception ends up in the log, where the test can look for it.
        using var f = BoardFixture.Create(rivals: 2, gateRows: 2, rethrow: false);
        Assert.Contains(f.Host.Messages(LogLevel.Error), m => m.Contains("ArgumentOutOfRange", StringComparison.Ordinal));
        Assert.Empty(f.Manager.bubbleBoards[0].allBubbles);
        Assert.Empty(f.Manager.gateControllers);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
