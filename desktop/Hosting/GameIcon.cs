using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// The game's icon, painted here pixel by pixel: a rounded blue tile holding a big yellow bubble
/// (the player's colour) with two smaller ones in rival pink and blue, each lit from the top left.
/// The window shows it; the release's desktop entry uses the PNG that <c>--write-icon</c> writes.
/// </summary>
static class GameIcon
{
    /// <summary>The icon as RGBA bytes, row by row from the top.</summary>
    public static byte[] Paint(int size)
    {
        var px = new byte[size * size * 4];
        var s = size / 256f;
        (float X, float Y, float R, Vector3 Colour)[] bubbles =
        [
            (98, 160, 70, new Vector3(255, 201, 60)),
            (178, 96, 46, new Vector3(255, 92, 138)),
            (186, 186, 34, new Vector3(61, 123, 255)),
            (82, 72, 26, new Vector3(255, 255, 255)),
        ];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float fx = (x + 0.5f) / s, fy = (y + 0.5f) / s;
                // Tile: a rounded square with a top-to-bottom blue gradient.
                var tile = Coverage(RoundedBoxDistance(fx - 128, fy - 128, 118, 44), s);
                var colour = Vector3.Lerp(new Vector3(92, 170, 255), new Vector3(35, 78, 201), fy / 256f);
                foreach (var (bx, by, br, bc) in bubbles)
                {
                    var d = MathF.Sqrt((fx - bx) * (fx - bx) + (fy - by) * (fy - by));
                    var cover = Coverage(d - br, s);
                    if (cover <= 0) continue;
                    // Dome shading: light from the top left, a dark rim, a small white gloss.
                    var nx = (fx - bx) / br;
                    var ny = (fy - by) / br;
                    var light = Math.Clamp(0.75f - 0.35f * (nx + ny) * 0.7f, 0.45f, 1.1f);
                    var rim = Math.Clamp((d / br - 0.85f) / 0.15f, 0f, 1f);
                    var shade = Vector3.Min(bc * light * (1f - 0.35f * rim), new Vector3(255));
                    var gloss = Coverage(MathF.Sqrt((nx + 0.38f) * (nx + 0.38f) + (ny + 0.42f) * (ny + 0.42f)) * br - br * 0.2f, s);
                    shade = Vector3.Lerp(shade, new Vector3(255), 0.85f * gloss);
                    colour = Vector3.Lerp(colour, shade, cover);
                }
                var i = (y * size + x) * 4;
                px[i] = (byte)Math.Clamp(colour.X, 0, 255);
                px[i + 1] = (byte)Math.Clamp(colour.Y, 0, 255);
                px[i + 2] = (byte)Math.Clamp(colour.Z, 0, 255);
                px[i + 3] = (byte)(255 * tile);
            }
        return px;
    }

    /// <summary>Signed distance to a box of half-size <paramref name="half"/> with corners of radius <paramref name="radius"/>.</summary>
    static float RoundedBoxDistance(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x) - half + radius, qy = MathF.Abs(y) - half + radius;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>How much of a pixel lies inside, from the signed distance in icon units (one pixel of smoothing).</summary>
    static float Coverage(float distance, float scale) => Math.Clamp(0.5f - distance * scale, 0f, 1f);

    /// <summary>The icon as a raylib image (unload it after use).</summary>
    public static unsafe Image ToImage(int size)
    {
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.Blank);
        var px = Paint(size);
        fixed (byte* p = px) Buffer.MemoryCopy(p, image.Data, px.Length, px.Length);
        return image;
    }

    /// <summary>Sets the window's icon (call once the window is open).</summary>
    public static void SetOnWindow()
    {
        var image = ToImage(64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG; false when it could not be written.</summary>
    public static bool Write(string path, int size = 256)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var image = ToImage(size);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }
}
