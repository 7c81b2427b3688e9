using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// How far each texel of a font atlas lies from its glyph, kept in the atlas's grey channel, so an
/// outlined text draws its rim in the same pass as its letters: the rim covers every texel closer
/// to the glyph than the outline is wide. Grey is 255 on and round the glyph's own texels (where
/// the letters are drawn, plain text looks as before: the grey only tints what the alpha shows)
/// and falls to 0 at <c>reach</c> texels away; the distance is a true one (round rims), measured
/// within each glyph's cell of the atlas (its rectangle and the padding round it).
/// </summary>
static class RimField
{
    /// <summary>A texel is inside the glyph from this much coverage on (its edge: half covered).</summary>
    const byte Inside = 128;

    const float Far = 1e10f;

    /// <summary>Writes the field into <paramref name="greyAlpha"/> (two bytes a texel, grey then alpha, rows from the top).</summary>
    public static void Write(Span<byte> greyAlpha, int width, int height, ReadOnlySpan<Rectangle> glyphs, int reach)
    {
        var side = 0;
        foreach (var g in glyphs) side = Math.Max(side, (int)MathF.Max(g.Width, g.Height) + 2 * reach + 2);
        var squared = new float[side * side];
        var line = new float[side];
        var done = new float[side];
        var parabolas = new int[side];
        var bounds = new float[side + 1];
        foreach (var g in glyphs)
        {
            int x0 = Math.Max(0, (int)g.X - reach), y0 = Math.Max(0, (int)g.Y - reach);
            int x1 = Math.Min(width, (int)(g.X + g.Width) + reach), y1 = Math.Min(height, (int)(g.Y + g.Height) + reach);
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0) continue;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    squared[y * w + x] = greyAlpha[((y0 + y) * width + x0 + x) * 2 + 1] >= Inside ? 0f : Far;
            // Squared distances: along each column, then along each row of those.
            for (var x = 0; x < w; x++)
            {
                for (var y = 0; y < h; y++) line[y] = squared[y * w + x];
                Distances(line, done, h, parabolas, bounds);
                for (var y = 0; y < h; y++) squared[y * w + x] = done[y];
            }
            for (var y = 0; y < h; y++)
            {
                var row = squared.AsSpan(y * w, w);
                row.CopyTo(line);
                Distances(line, done, w, parabolas, bounds);
                done.AsSpan(0, w).CopyTo(row);
            }
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var at = ((y0 + y) * width + x0 + x) * 2;
                    if (greyAlpha[at + 1] > 0)
                    {
                        greyAlpha[at] = 255;
                        continue;
                    }
                    // From the middle of the nearest inside texel to its edge: half a texel nearer.
                    var away = MathF.Max(0f, MathF.Sqrt(squared[y * w + x]) - 0.5f);
                    greyAlpha[at] = (byte)MathF.Round(255f * Math.Clamp(1f - away / reach, 0f, 1f));
                }
        }
    }

    /// <summary>
    /// The squared distance transform of one line (each point's least (q - p)² + f(p)), in linear
    /// time: the lower envelope of the parabolas rooted at every point.
    /// </summary>
    static void Distances(float[] f, float[] d, int n, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            float s;
            while (true)
            {
                var p = v[k];
                s = (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
                if (s > z[k]) break;
                k--;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var p = v[k];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }
}
