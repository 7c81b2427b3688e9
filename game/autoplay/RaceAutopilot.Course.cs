// The course as the autopilot reads it: gates, board middles, the finish and a board's grid of cells.
public sealed partial class RaceAutopilot
{
    static FizzoGate? GateOf(FizzoCharacter player, BubblesManager manager, int board)
    {
        if (board >= manager.gateControllers.Length) return null;
        foreach (var g in manager.gateControllers[board].gates)
            if (g.character == player) return g;
        return null;
    }

    /// <summary>The middle of a board, at the bubbles' height.</summary>
    static Vector3 MiddleOf(BubblesManager manager, int board)
    {
        var b = manager.bubbleBoards[board];
        return new Vector3(b.bubblesOffset.X, 0f, b.bubblesOffset.Y);
    }

    static Vector3? Finish(BubblesManager manager) =>
        manager.gateControllers.Length > 0 && manager.gateControllers[^1].gates.Length > 0
            ? manager.gateControllers[^1].gates[0].arrivalObject?.Transform.Position
            : null;

    static Vector2 Toward(Vector3 from, Vector3 to) => Flat(to - from) is var d && d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : Vector2.Zero;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A board's cells by column and row, with their world positions.</summary>
    readonly struct Grid(BubbleBoard board, Vector2 pitch)
    {
        readonly Vector3 origin = board.allBubbles[0][0].Transform.Position;

        public int Columns => board.allBubbles.Count;
        public int Rows => board.allBubbles[0].Count;

        public (int, int) CellOf(Vector3 p) =>
            (Math.Clamp((int)MathF.Round((p.X - origin.X) / pitch.X), 0, Columns - 1),
             Math.Clamp((int)MathF.Round((p.Z - origin.Z) / pitch.Y), 0, Rows - 1));

        public Vector3 Position(int column, int row) => origin + new Vector3(column * pitch.X, 0f, row * pitch.Y);

        public Bubble? At(int column, int row) =>
            column >= 0 && column < Columns && row >= 0 && row < board.allBubbles[column].Count ? board.allBubbles[column][row] : null;

        /// <summary>How many cells the board has beyond (i, j) in direction (dx, dy).</summary>
        public int Room(int i, int j, int dx, int dy) =>
            dx > 0 ? Columns - 1 - i : dx < 0 ? i : dy > 0 ? Rows - 1 - j : dy < 0 ? j : 0;
    }
}
