/// <summary>
/// Where boards go in a chain, as the shipped chains lay them out: the next board's centre is
/// z + r / 2 + 1 + 7 + r' / 2 along the course (the gate row one unit beyond the last row, a
/// bridge 7 long), at the same x as the board before.
/// </summary>
public static class ChainLayout
{
    /// <summary>From a board's last row to the next board's first row: the gate row's unit and the bridge.</summary>
    public const float Gap = 1f + 7f;

    public static Vector2 After(IReadOnlyList<BoardData> chain, BoardData next)
    {
        if (chain.Count == 0) return Vector2.Zero;
        var last = chain[^1];
        return new Vector2(last.Offset.X, last.Offset.Y + MathF.Ceiling(last.Rows) / 2f + Gap + MathF.Ceiling(next.Rows) / 2f);
    }

    /// <summary>The boards in the same order, every one after the first placed after the one before it.</summary>
    public static List<BoardData> LayOut(List<BoardData> boards)
    {
        var laid = new List<BoardData>(boards.Count);
        foreach (var b in boards)
            laid.Add(laid.Count == 0 ? b : b with { Offset = new Vector2(b.Offset.X, After(laid, b).Y) });
        return laid;
    }

    /// <summary>A need a first try can meet: about a fifth of the board's bubbles.</summary>
    public static int SuggestedNeed(float columns, float rows) => Math.Max(1, (int)(MathF.Ceiling(columns) * MathF.Ceiling(rows) / 5f));

    /// <summary>The board's extent on the ground (x from, x to, z from, z to), as the level builds it: the grid lies half a unit towards -x and -z of the centre.</summary>
    public static (float X0, float X1, float Z0, float Z1) Extent(BoardData b)
    {
        float nx = MathF.Ceiling(b.Columns), ny = MathF.Ceiling(b.Rows);
        return (b.Offset.X - nx / 2f - 0.5f, b.Offset.X + nx / 2f - 0.5f, b.Offset.Y - ny / 2f - 0.5f, b.Offset.Y + ny / 2f - 0.5f);
    }
}
