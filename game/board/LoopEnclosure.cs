/// <summary>
/// The cells of one board that a closed loop encloses: those whose centres lie inside the polygon
/// through the loop's bubbles in trail order, closed by the segment from the last bubble back to
/// the first, or on its edges. Inside means a non-zero winding number, so a loop crossing itself
/// at a corner encloses both of its parts. The result covers the loop's bounding box on the
/// board; its buffers are kept, so computing a loop allocates nothing once they have grown.
/// </summary>
public sealed class LoopEnclosure
{
    const double Eps = 1e-9;

    double[] px = new double[64], py = new double[64];
    int corners;
    double[] crossX = new double[16];
    int[] crossDir = new int[16];
    byte[] cells = new byte[256];

    /// <summary>The box on the board the result covers: first column and row, and its size.</summary>
    public int X0 { get; private set; }
    public int Y0 { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Number of enclosed cells.</summary>
    public int Count { get; private set; }

    /// <summary>Grows the buffers for boxes of up to <paramref name="cellCount"/> cells and loops of up to <paramref name="loopLength"/> bubbles.</summary>
    public void Reserve(int cellCount, int loopLength)
    {
        if (cells.Length < cellCount) cells = new byte[cellCount];
        if (px.Length < loopLength)
        {
            px = new double[loopLength];
            py = new double[loopLength];
        }
        if (crossX.Length < loopLength)
        {
            crossX = new double[loopLength];
            crossDir = new int[loopLength];
        }
    }

    /// <summary>True when cell (x, y) of the board is enclosed.</summary>
    public bool Contains(int x, int y)
    {
        x -= X0;
        y -= Y0;
        return x >= 0 && y >= 0 && x < Width && y < Height && cells[y * Width + x] != 0;
    }

    /// <summary>
    /// Finds the cells of board <paramref name="board"/> (<paramref name="columns"/> x
    /// <paramref name="rows"/>, cell (0, 0) at <paramref name="origin"/>, cells
    /// <paramref name="pitch"/> apart) that <paramref name="loop"/> encloses. Bubbles of the loop
    /// on another board are placed on this board's grid by their world position.
    /// </summary>
    public int Compute(List<Bubble> loop, int board, int columns, int rows, Vector3 origin, Vector2 pitch)
    {
        Count = Width = Height = 0;
        corners = loop.Count;
        if (corners == 0 || columns <= 0 || rows <= 0) return 0;
        if (px.Length < corners)
        {
            var size = Math.Max(corners, px.Length * 2);
            px = new double[size];
            py = new double[size];
        }

        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (var i = 0; i < corners; i++)
        {
            var b = loop[i];
            if (b.boardIndex == board)
            {
                px[i] = b.index.x;
                py[i] = b.index.y;
            }
            else
            {
                var p = b.Transform.Position;
                px[i] = (p.X - origin.X) / pitch.X;
                py[i] = (p.Z - origin.Z) / pitch.Y;
            }
            minX = Math.Min(minX, px[i]);
            maxX = Math.Max(maxX, px[i]);
            minY = Math.Min(minY, py[i]);
            maxY = Math.Max(maxY, py[i]);
        }

        var x0 = Math.Max(0, (int)Math.Ceiling(minX - Eps));
        var x1 = Math.Min(columns - 1, (int)Math.Floor(maxX + Eps));
        var y0 = Math.Max(0, (int)Math.Ceiling(minY - Eps));
        var y1 = Math.Min(rows - 1, (int)Math.Floor(maxY + Eps));
        if (x1 < x0 || y1 < y0) return 0;
        X0 = x0;
        Y0 = y0;
        Width = x1 - x0 + 1;
        Height = y1 - y0 + 1;
        var area = Width * Height;
        if (cells.Length < area) cells = new byte[Math.Max(area, cells.Length * 2)];
        Array.Clear(cells, 0, area);

        for (var y = y0; y <= y1; y++) FillRow(y);
        for (var i = 0; i < corners; i++) MarkEdge(i, (i + 1) % corners);

        var count = 0;
        for (var i = 0; i < area; i++) count += cells[i];
        return Count = count;
    }

    /// <summary>Marks the cells of row <paramref name="y"/> whose winding number is not zero.</summary>
    void FillRow(int y)
    {
        var k = 0;
        for (var i = 0; i < corners; i++)
        {
            var j = i + 1 == corners ? 0 : i + 1;
            double ay = py[i], by = py[j];
            int dir;
            if (ay <= y && y < by) dir = 1;
            else if (by <= y && y < ay) dir = -1;
            else continue;
            var x = px[i] + (y - ay) * (px[j] - px[i]) / (by - ay);
            if (k == crossX.Length)
            {
                Array.Resize(ref crossX, k * 2);
                Array.Resize(ref crossDir, k * 2);
            }
            // Insertion in x order: a row of a loop crosses only a few edges.
            var at = k++;
            while (at > 0 && crossX[at - 1] > x)
            {
                crossX[at] = crossX[at - 1];
                crossDir[at] = crossDir[at - 1];
                at--;
            }
            crossX[at] = x;
            crossDir[at] = dir;
        }

        var winding = 0;
        var row = (y - Y0) * Width;
        for (var c = 0; c + 1 < k; c++)
        {
            winding += crossDir[c];
            if (winding == 0) continue;
            var from = Math.Max(X0, (int)Math.Ceiling(crossX[c] - Eps));
            var to = Math.Min(X0 + Width - 1, (int)Math.Floor(crossX[c + 1] + Eps));
            for (var x = from; x <= to; x++) cells[row + x - X0] = 1;
        }
    }

    /// <summary>Marks the cell centres lying on the edge from corner i to corner j (the edge belongs to the shape).</summary>
    void MarkEdge(int i, int j)
    {
        double ax = px[i], ay = py[i], bx = px[j], by = py[j];
        if (!Whole(ax) || !Whole(ay) || !Whole(bx) || !Whole(by))
        {
            // A corner off this board's grid: only its own cell centre, if it stands on one.
            Mark(ax, ay);
            return;
        }
        int sx = (int)Math.Round(ax), sy = (int)Math.Round(ay);
        int dx = (int)Math.Round(bx) - sx, dy = (int)Math.Round(by) - sy;
        var steps = Gcd(Math.Abs(dx), Math.Abs(dy));
        if (steps == 0) { Mark(sx, sy); return; }
        int ux = dx / steps, uy = dy / steps;
        for (var s = 0; s <= steps; s++) Mark(sx + ux * s, sy + uy * s);
    }

    void Mark(double x, double y)
    {
        if (!Whole(x) || !Whole(y)) return;
        var cx = (int)Math.Round(x) - X0;
        var cy = (int)Math.Round(y) - Y0;
        if (cx >= 0 && cy >= 0 && cx < Width && cy < Height) cells[cy * Width + cx] = 1;
    }

    static bool Whole(double v) => Math.Abs(v - Math.Round(v)) < Eps;

    static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
