namespace Desktop.Rendering;

/// <summary>
/// A picture's chain of smaller copies, made on the processor: each level is half the one before
/// (rounded down, at least one pixel), every pixel the average of the two by two it covers. The
/// graphics driver's own mipmap making is slow on a software renderer (about 4 ms for a 128 x
/// 128 picture), and this runs on any thread, ahead of the window.
/// </summary>
static class Mipmaps
{
    /// <summary>How many levels a picture of that size has, itself included (as the graphics library counts them).</summary>
    public static int Count(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>
    /// The picture (<paramref name="channels"/> bytes a pixel, rows from the top) followed by every
    /// smaller level, in one array, as the graphics library uploads them; and the number of levels.
    /// </summary>
    public static (byte[] Levels, int Count) Chain(byte[] top, int width, int height, int channels)
    {
        ArgumentNullException.ThrowIfNull(top);
        var count = Count(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < count; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        var levels = new byte[total];
        top.AsSpan(0, width * height * channels).CopyTo(levels);
        var from = 0;
        var to = width * height * channels;
        for (int i = 1, w = width, h = height; i < count; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(levels.AsSpan(from, w * h * channels), w, h, levels.AsSpan(to, nw * nh * channels), nw, nh, channels);
            from = to;
            to += nw * nh * channels;
            (w, h) = (nw, nh);
        }
        return (levels, count);
    }

    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels)
    {
        for (var y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                for (var c = 0; c < channels; c++)
                {
                    var sum = src[(y0 * w + x0) * channels + c] + src[(y0 * w + x1) * channels + c] + src[(y1 * w + x0) * channels + c] + src[(y1 * w + x1) * channels + c];
                    dst[(y * nw + x) * channels + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
