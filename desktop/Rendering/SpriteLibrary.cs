using Engine;
using Raylib_cs;
using Color = Engine.Color;

namespace Desktop.Rendering;

/// <summary>A loaded picture; <see cref="Corner"/> &gt; 0 marks a nine-slice (rounded box) whose corners keep their shape at any size.</summary>
readonly record struct SpriteTexture(Texture2D Texture, int Corner, bool FullyRound);

/// <summary>
/// The pictures UI images and sprite renderers name in their <c>Sprite</c> field. Built-in ones are
/// drawn in code at start-up (white shapes to be tinted, except the coin), and a PNG in
/// content/sprites/NAME.png adds a picture or replaces a built-in one.
/// <para>Built-in names: "square" (plain), "round" (rounded box, nine-slice), "bar" and "pill"
/// (box with fully round ends, nine-slice), "circle", "ring", "glow" (soft dot), "shadow" (soft
/// dark blot), "coin" (gold, not tinted white), "star", "pin", "hand" (pointing hand), "lock",
/// "head" (head and shoulders), "arrow" (pointing up), "restart" (a ring ending in an arrow), "chevron" (pointing right), "check",
/// "cross", "play", "pause", "gear", "sound", "sound_off", "vibrate", "vibrate_off", "crown", "heart", "ghost", "ghost_off".</para>
/// An unknown name draws a plain rectangle and is reported once.
/// </summary>
sealed unsafe class SpriteLibrary : IDisposable
{
    /// <summary>
    /// Side in pixels of the pictures drawn in code; PNG files keep their own size. The -1..1
    /// square is 2 units wide, so one unit is 64 pixels.
    /// </summary>
    public const int Size = 128;
    readonly Dictionary<string, SpriteTexture> sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already warned about, so a sprite asked for every frame logs a single line.
    /// </summary>
    readonly HashSet<string> reported = [];

    public static readonly string[] BuiltInNames =
    [
        "square", "round", "bar", "pill", "circle", "ring", "glow", "shadow", "coin", "star", "pin", "hand", "lock",
        "head", "arrow", "restart", "chevron", "check", "cross", "play", "pause", "gear", "sound", "sound_off", "vibrate", "vibrate_off", "crown", "heart", "ghost", "ghost_off",
    ];

    /// <summary>Largest picture file read from content/sprites.</summary>
    public const long MaxPictureBytes = 16 * 1024 * 1024;

    /// <param name="painted">The pictures made ahead by <see cref="PaintAhead"/> (null: made here, now).</param>
    public SpriteLibrary(string contentRoot, Task<PaintedSprites>? painted = null)
    {
        var made = painted is null ? Paint(contentRoot) : painted.GetAwaiter().GetResult();
        foreach (var warning in made.Warnings) Log.Warning(warning);
        foreach (var picture in made.Pictures)
        {
            var tex = Upload(picture);
            if (tex.Id == 0) { Log.Warning($"Sprite {picture.Name} could not be uploaded; it is skipped."); continue; }
            if (sprites.TryGetValue(picture.Name, out var old)) Raylib.UnloadTexture(old.Texture);
            sprites[picture.Name] = new SpriteTexture(tex, picture.Corner, picture.FullyRound);
        }
    }

    /// <summary>
    /// Starts making every picture's pixels on other threads (the built-in ones painted side by
    /// side, the content's PNG files read), each with its chain of smaller copies, while the
    /// window opens; the library's constructor then only uploads them.
    /// </summary>
    public static Task<PaintedSprites> PaintAhead(string contentRoot) => Task.Run(() => Paint(contentRoot));

    /// <summary>Pixels ready to upload, in the order they are added (a file after the built-in of its name replaces it), and what was skipped.</summary>
    internal sealed record PaintedSprites(List<SpritePixels> Pictures, List<string> Warnings);

    /// <summary>A picture's pixels (RGBA) followed by each of its smaller copies, every one half the one before, down to one pixel.</summary>
    internal sealed record SpritePixels(string Name, int Width, int Height, int Mipmaps, byte[] Levels, int Corner, bool FullyRound, bool Clamp);

    static PaintedSprites Paint(string contentRoot)
    {
        var builtIn = new SpritePixels[BuiltInNames.Length];
        Parallel.For(0, BuiltInNames.Length, i => builtIn[i] = Make(BuiltInNames[i]));
        var result = new PaintedSprites([.. builtIn], []);
        var folder = Path.Combine(contentRoot, "sprites");
        if (!Directory.Exists(folder)) return result;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // Only plain pictures of a sane size are handed to the image loader (a pipe would hang it).
            if (RegularFile.WhyNotRegular(file) is { } why) { result.Warnings.Add($"Sprite {file} is skipped: {why}."); continue; }
            if (new FileInfo(file).Length > MaxPictureBytes) { result.Warnings.Add($"Sprite {file} is skipped: it is larger than {MaxPictureBytes} bytes."); continue; }
            var image = Raylib.LoadImage(file);
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                if (image.Data != null) Raylib.UnloadImage(image);
                result.Warnings.Add($"Sprite {file} could not be read; it is skipped.");
                continue;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var top = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, top.Length).CopyTo(top);
            var (levels, count) = Mipmaps.Chain(top, image.Width, image.Height, 4);
            result.Pictures.Add(new SpritePixels(name, image.Width, image.Height, count, levels, 0, false, false));
            Raylib.UnloadImage(image);
        }
        return result;
    }

    static Texture2D Upload(SpritePixels p)
    {
        fixed (byte* data = p.Levels)
        {
            var image = new Image { Width = p.Width, Height = p.Height, Mipmaps = p.Mipmaps, Format = PixelFormat.UncompressedR8G8B8A8, Data = data };
            var tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) return tex;
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            if (p.Clamp) Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public SpriteTexture White => sprites["square"];

    /// <summary>The picture of that name; null or "" is the plain square.</summary>
    public SpriteTexture Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (sprites.TryGetValue(name, out var s)) return s;
        if (reported.Add(name)) Log.Warning($"Unknown sprite '{name}': drawn as a plain rectangle. Known: {string.Join(", ", sprites.Keys)}.");
        return White;
    }

    // ---- drawing in code: signed distances in a -1..1 square, negative inside ----

    delegate float Shape(Vector2 p);

    static SpritePixels Make(string name)
    {
        switch (name)
        {
            case "square": return Paint(name, _ => -1f, Color.White, false, 0);
            case "round": return Paint(name, p => RoundBox(p, new Vector2(1f, 1f), 0.5f), Color.White, false, Size / 4);
            case "bar":
            case "pill": return Paint(name, p => Circle(p, 1f), Color.White, true, Size / 2);
            case "circle": return Paint(name, p => Circle(p, 0.96f), Color.White);
            case "ring": return Paint(name, p => MathF.Abs(Circle(p, 0.84f)) - 0.12f, Color.White);
            case "glow": return Gradient(name, r => MathF.Pow(Mathf.Clamp01(1f - r), 2f));
            case "shadow": return Gradient(name, r => 0.55f * Mathf.Clamp01((1f - r) * 1.6f));
            case "coin": return Coin(name);
            case "star": return Paint(name, p => Polygon(p, Star(5, 0.95f, 0.42f, 0f)), Color.White);
            case "pin":
                return Paint(name, p =>
                {
                    var head = Circle(p - new Vector2(0, 0.3f), 0.6f);
                    var tip = Polygon(p, [new(-0.52f, 0.0f), new(0.52f, 0.0f), new(0f, -0.95f)]);
                    return MathF.Max(MathF.Min(head, tip), -Circle(p - new Vector2(0, 0.3f), 0.24f));
                }, Color.White);
            case "hand": return Paint(name, Hand, Color.White);
            case "lock":
                return Paint(name, p =>
                {
                    var body = RoundBox(p - new Vector2(0, -0.35f), new Vector2(0.72f, 0.55f), 0.14f);
                    var shackle = MathF.Max(MathF.Abs(Circle(p - new Vector2(0, 0.25f), 0.42f)) - 0.11f, -(p.Y - 0.2f));
                    var legs = MathF.Min(Segment(p, new(-0.42f, 0.25f), new(-0.42f, 0f)) - 0.11f, Segment(p, new(0.42f, 0.25f), new(0.42f, 0f)) - 0.11f);
                    var hole = Segment(p, new(0, -0.25f), new(0, -0.5f)) - 0.09f;
                    return MathF.Max(MathF.Min(body, MathF.Min(shackle, legs)), -hole);
                }, Color.White);
            case "head":
                return Paint(name, p => MathF.Min(Circle(p - new Vector2(0, 0.35f), 0.45f),
                    MathF.Max(Circle(p - new Vector2(0, -0.95f), 0.85f), p.Y - (-0.05f) > 0 ? 1f : -1f)), Color.White);
            case "arrow":
                return Paint(name, p => MathF.Min(Polygon(p, [new(0f, 0.95f), new(0.8f, 0.1f), new(-0.8f, 0.1f)]),
                    RoundBox(p - new Vector2(0, -0.4f), new Vector2(0.3f, 0.55f), 0.05f)), Color.White);
            case "restart":
                // A ring open at the top right, its end an arrowhead turning into the gap.
                return Paint(name, p =>
                {
                    var a = MathF.Atan2(p.Y, p.X);
                    var ring = a > 0.9f && a < 1.9f ? 1f : MathF.Abs(p.Length() - 0.55f) - 0.13f;
                    return MathF.Min(ring, Polygon(p, [new(0.08f, 0.66f), new(0.55f, 0.68f), new(0.17f, 0.2f)]));
                }, Color.White);
            case "chevron":
                return Paint(name, p => MathF.Min(Segment(p, new(-0.35f, 0.7f), new(0.35f, 0f)), Segment(p, new(0.35f, 0f), new(-0.35f, -0.7f))) - 0.17f, Color.White);
            case "check":
                return Paint(name, p => MathF.Min(Segment(p, new(-0.7f, 0.05f), new(-0.2f, -0.5f)), Segment(p, new(-0.2f, -0.5f), new(0.75f, 0.6f))) - 0.16f, Color.White);
            case "cross":
                return Paint(name, p => MathF.Min(Segment(p, new(-0.6f, -0.6f), new(0.6f, 0.6f)), Segment(p, new(-0.6f, 0.6f), new(0.6f, -0.6f))) - 0.16f, Color.White);
            case "play": return Paint(name, p => Polygon(p, [new(-0.55f, 0.75f), new(0.8f, 0f), new(-0.55f, -0.75f)]), Color.White);
            case "pause":
                return Paint(name, p => MathF.Min(RoundBox(p - new Vector2(-0.35f, 0), new Vector2(0.2f, 0.75f), 0.06f), RoundBox(p - new Vector2(0.35f, 0), new Vector2(0.2f, 0.75f), 0.06f)), Color.White);
            case "gear":
                return Paint(name, p =>
                {
                    var a = MathF.Atan2(p.Y, p.X);
                    var teeth = 0.78f + 0.14f * MathF.Sign(MathF.Cos(a * 8f)) * MathF.Min(1f, MathF.Abs(MathF.Cos(a * 8f)) * 3f);
                    return MathF.Max(p.Length() - teeth, -Circle(p, 0.3f));
                }, Color.White);
            case "sound": return Paint(name, p => MathF.Min(Speaker(p), Waves(p)), Color.White);
            case "sound_off":
                return Paint(name, p => MathF.Min(Speaker(p), MathF.Min(Segment(p, new(0.25f, -0.35f), new(0.85f, 0.35f)), Segment(p, new(0.25f, 0.35f), new(0.85f, -0.35f))) - 0.09f), Color.White);
            case "vibrate": return Paint(name, Vibrate, Color.White);
            case "vibrate_off": return Paint(name, p => StruckThrough(p, Vibrate(p)), Color.White);
            case "crown":
                return Paint(name, p => MathF.Min(Polygon(p, [new(-0.85f, -0.55f), new(-0.9f, 0.5f), new(-0.45f, 0.05f), new(0f, 0.7f), new(0.45f, 0.05f), new(0.9f, 0.5f), new(0.85f, -0.55f)]),
                    MathF.Min(Circle(p - new Vector2(-0.9f, 0.55f), 0.11f), MathF.Min(Circle(p - new Vector2(0f, 0.75f), 0.11f), Circle(p - new Vector2(0.9f, 0.55f), 0.11f)))), Color.White);
            case "ghost": return Paint(name, Ghost, Color.White);
            case "ghost_off": return Paint(name, p => StruckThrough(p, Ghost(p)), Color.White);
            case "heart":
                return Paint(name, p =>
                {
                    var l = Circle(p - new Vector2(-0.42f, 0.28f), 0.46f);
                    var r = Circle(p - new Vector2(0.42f, 0.28f), 0.46f);
                    var v = Polygon(p, [new(-0.84f, 0.15f), new(0.84f, 0.15f), new(0f, -0.85f)]);
                    return MathF.Min(MathF.Min(l, r), v);
                }, Color.White);
            default: return Paint(name, _ => -1f, Color.White);
        }
    }

    static float Vibrate(Vector2 p)
    {
        var phone = MathF.Max(RoundBox(p, new Vector2(0.36f, 0.7f), 0.12f), -RoundBox(p - new Vector2(0, 0.05f), new Vector2(0.24f, 0.5f), 0.04f));
        var left = MathF.Min(Segment(p, new(-0.6f, 0.35f), new(-0.6f, -0.35f)), Segment(p, new(-0.82f, 0.22f), new(-0.82f, -0.22f))) - 0.06f;
        var right = MathF.Min(Segment(p, new(0.6f, 0.35f), new(0.6f, -0.35f)), Segment(p, new(0.82f, 0.22f), new(0.82f, -0.22f))) - 0.06f;
        return MathF.Min(phone, MathF.Min(left, right));
    }

    static float Ghost(Vector2 p)
    {
        // A round head over a body whose hem waves three times, with two eyes cut out.
        var head = Circle(p - new Vector2(0, 0.15f), 0.62f);
        var body = RoundBox(p - new Vector2(0, -0.3f), new Vector2(0.62f, 0.45f), 0.02f);
        var hem = p.Y - (-0.72f + 0.12f * MathF.Cos((p.X + 0.62f) / 1.24f * 3f * 2f * MathF.PI));
        var shape = MathF.Max(MathF.Min(head, body), -hem);
        var eyes = MathF.Min(Circle(p - new Vector2(-0.24f, 0.2f), 0.13f), Circle(p - new Vector2(0.24f, 0.2f), 0.13f));
        return MathF.Max(shape, -eyes);
    }

    /// <summary>A switched-off picture: the shape with a bar struck through it, a gap cut on each side of the bar.</summary>
    static float StruckThrough(Vector2 p, float shape)
    {
        var bar = Segment(p, new(-0.8f, 0.8f), new(0.8f, -0.8f));
        return MathF.Min(MathF.Max(shape, -(bar - 0.2f)), bar - 0.09f);
    }

    static float Speaker(Vector2 p) =>
        MathF.Min(RoundBox(p - new Vector2(-0.55f, 0), new Vector2(0.2f, 0.25f), 0.04f), Polygon(p, [new(-0.45f, 0.25f), new(0.05f, 0.65f), new(0.05f, -0.65f), new(-0.45f, -0.25f)]));

    static float Waves(Vector2 p)
    {
        // A distance of 1 counts as empty, which keeps the arcs clear of the speaker's cone, whose
        // right edge is at x = 0.05.
        if (p.X < 0.1f) return 1f;
        var d1 = MathF.Abs(Circle(p - new Vector2(0.05f, 0), 0.38f)) - 0.07f;
        var d2 = MathF.Abs(Circle(p - new Vector2(0.05f, 0), 0.68f)) - 0.07f;
        // Limits the arcs to a wedge opening to the right, about 42 degrees to either side of the
        // axis.
        var cone = MathF.Abs(p.Y) - (p.X - 0.05f) * 0.9f;
        return MathF.Max(MathF.Min(d1, d2), cone);
    }

    static float Hand(Vector2 p)
    {
        var palm = RoundBox(p - new Vector2(0.05f, -0.35f), new Vector2(0.42f, 0.4f), 0.2f);
        // The only long finger: with its round end it reaches y = 0.92, while the folded ones stop
        // at 0.25 or lower.
        var finger = Segment(p, new(-0.2f, -0.1f), new(-0.2f, 0.78f)) - 0.14f;
        var knuckles = MathF.Min(Segment(p, new(0.08f, -0.05f), new(0.08f, 0.12f)) - 0.13f,
            MathF.Min(Segment(p, new(0.3f, -0.1f), new(0.3f, 0.04f)) - 0.12f, Segment(p, new(0.46f, -0.2f), new(0.46f, -0.08f)) - 0.11f));
        var thumb = Segment(p, new(-0.38f, -0.45f), new(-0.62f, -0.1f)) - 0.13f;
        return MathF.Min(MathF.Min(palm, finger), MathF.Min(knuckles, thumb));
    }

    static SpritePixels Coin(string name)
    {
        var rim = new Color(0.82f, 0.55f, 0.05f);
        var face = new Color(1f, 0.78f, 0.15f);
        var shine = new Color(1f, 0.9f, 0.45f);
        var star = Star(5, 0.5f, 0.22f, 0f);
        return PaintColored(name, p =>
        {
            var outer = Circle(p, 0.96f);
            if (outer > 0f) return (outer, rim);
            var inner = Circle(p, 0.74f);
            if (inner > 0f) return (outer, Color.Lerp(rim, face, Mathf.Clamp01(-inner * 20f + 0.5f)));
            var s = Polygon(p, star);
            var c = s < 0f ? rim : Color.Lerp(face, shine, Mathf.Clamp01((p.Y + p.X) * 0.6f));
            return (outer, Color.Lerp(c, s < 0f ? face : rim, Mathf.Clamp01(0.5f - MathF.Abs(s) * Size * 0.5f)));
        });
    }

    static Vector2[] Star(int points, float outer, float inner, float turn)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            // Starts straight up and alternates outer and inner corners, 36 degrees apart for five
            // points.
            var a = MathF.PI / 2 + turn + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            // A five-pointed star reaches higher than it dips, so it is moved down: with an outer
            // radius of 0.95 it spans 0.90 to about -0.82 instead of 0.95 to -0.77.
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.05f);
        }
        return v;
    }

    static float Circle(Vector2 p, float r) => p.Length() - r;

    static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        // Folds the point into one quadrant and measures it from the box shrunk by r. The half
        // size includes the rounding: for half (1, 1) and r 0.5, the point (1, 0) gives 0, on the
        // edge, and (1, 1) gives about 0.21, outside.
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping to the segment is what rounds the ends of strokes. The two end points must
        // differ, or this divides by zero.
        var h = Mathf.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a simple polygon (either winding).</summary>
    static float Polygon(Vector2 p, Vector2[] v)
    {
        // Distances stay squared until the return, so one square root serves all edges.
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        // j trails i and starts at the last corner, so the closing edge is covered too.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed by a level ray from the point; an odd number of
            // crossings means inside. Pairing >= with < keeps a corner at the point's own height
            // from being counted twice.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    static SpritePixels Paint(string name, Shape shape, Color color, bool round = false, int corner = 0) =>
        Pixels(name, p => (shape(p), color), corner, round);

    static SpritePixels PaintColored(string name, Func<Vector2, (float, Color)> shade) => Pixels(name, shade, 0, false);

    static SpritePixels Gradient(string name, Func<float, float> alphaAtRadius) =>
        Pixels(name, p => (0f, Color.White.WithAlpha(alphaAtRadius(p.Length()))), 0, false);

    static SpritePixels Pixels(string name, Func<Vector2, (float Distance, Color Color)> shade, int corner, bool round)
    {
        var px = new byte[Size * Size * 4];
        const float pixel = 2f / Size;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Picture y runs downward; shapes are drawn with y up.
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                var (d, c) = shade(p);
                var coverage = Mathf.Clamp01(0.5f - d / pixel);
                var a = coverage * c.A;
                var o = (y * Size + x) * 4;
                px[o] = (byte)(Mathf.Clamp01(c.R) * 255f + 0.5f);
                px[o + 1] = (byte)(Mathf.Clamp01(c.G) * 255f + 0.5f);
                px[o + 2] = (byte)(Mathf.Clamp01(c.B) * 255f + 0.5f);
                px[o + 3] = (byte)(a * 255f + 0.5f);
            }
        var (levels, count) = Mipmaps.Chain(px, Size, Size, 4);
        return new SpritePixels(name, Size, Size, count, levels, corner, round, Clamp: true);
    }

    public void Dispose()
    {
        // Each name has a texture of its own, even "bar" and "pill", so none is unloaded twice.
        // Copies handed out by Get are unusable afterwards.
        foreach (var s in sprites.Values) Raylib.UnloadTexture(s.Texture);
        sprites.Clear();
    }
}
