using Engine;
using Kelvra;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The game's TrueType font, rasterised at a size that suits the window (it is loaded again when
/// the window grows or shrinks a lot, so text stays crisp) with the glyphs the texts need: ASCII,
/// common punctuation, and every character of the localization table. Falls back to raylib's
/// built-in font, with a warning, when no font file can be read.
/// <para>The glyphs are rasterised and packed into the atlas, with its smaller copies, on the
/// processor: <see cref="RasterizeAhead"/> does it on another thread while the window opens,
/// and only the upload waits for the window.</para>
/// </summary>
sealed unsafe class FontLibrary : IDisposable
{
    public const string BundledFont = "DejaVuSans-Bold.ttf";
    const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    readonly string? path;
    readonly int[] codepoints;
    Task<FontAtlas?>? ahead;
    bool loaded;

    /// <param name="ahead">An atlas started by <see cref="RasterizeAhead"/> for the size the window is expected to ask for.</param>
    public FontLibrary(string contentRoot, Task<FontAtlas?>? ahead = null)
    {
        path = FindFontFile(contentRoot);
        codepoints = Codepoints(contentRoot);
        this.ahead = ahead;
        if (path is null) Log.Warning($"No font file found (looked for content/fonts/{BundledFont} and {SystemFont}): using the built-in pixel font.");
    }

    Font font;
    int wanted;
    bool pending;

    /// <summary>The font for letters about the size last asked for (<see cref="Want"/>), loaded at its first use.</summary>
    public Font Font
    {
        get
        {
            Ready();
            return font;
        }
    }

    public int BaseSize => Font.BaseSize <= 0 ? 10 : Font.BaseSize;

    /// <summary>How far round each glyph the atlas's <see cref="RimField"/> reaches, in texels of the atlas (0: the font has none, outlines are drawn as copies).</summary>
    public int RimReach
    {
        get
        {
            Ready();
            return rimReach;
        }
    }

    int rimReach;

    /// <summary>Version bumps on each reload, so cached measurements can be dropped.</summary>
    public int Version
    {
        get
        {
            Ready();
            return version;
        }
    }

    int version;

    readonly Dictionary<int, int> glyphIndex = [];
    int indexedVersion = -1;
    int fallbackGlyph;

    /// <summary>
    /// Which of <see cref="Font"/>'s glyphs draws <paramref name="codepoint"/>, as raylib picks it
    /// (the first with that code point, else the question mark, else the first), from a table
    /// made once per loaded font instead of a walk of every glyph.
    /// </summary>
    public int GlyphIndex(int codepoint)
    {
        var f = Font;
        if (indexedVersion != version)
        {
            indexedVersion = version;
            glyphIndex.Clear();
            for (var i = f.GlyphCount - 1; i >= 0; i--) glyphIndex[f.Glyphs[i].Value] = i;
            fallbackGlyph = glyphIndex.GetValueOrDefault('?');
        }
        return glyphIndex.TryGetValue(codepoint, out var index) ? index : fallbackGlyph;
    }

    /// <summary>How far the pen moves past glyph <paramref name="index"/>, in the font's own pixels (raylib's rule: its advance, or its width when it has none).</summary>
    public float Advance(int index)
    {
        var f = Font;
        return f.Glyphs[index].AdvanceX != 0 ? f.Glyphs[index].AdvanceX : f.Recs[index].Width;
    }

    /// <summary>
    /// Asks for letters about <paramref name="pixels"/> tall; the font is loaded (or loaded again)
    /// when a text is next drawn, so a frame that draws none (the boot's blank first frame) does
    /// not wait for the atlas's upload.
    /// </summary>
    public void Want(int pixels)
    {
        wanted = pixels;
        pending = !loaded || path is not null && Math.Abs(SizeFor(pixels) - font.BaseSize) > font.BaseSize / 5;
    }

    void Ready()
    {
        if (!pending) return;
        pending = false;
        EnsureSize(wanted);
    }

    /// <summary>The size <see cref="EnsureSize"/> rasterises at for letters about <paramref name="pixels"/> tall.</summary>
    public static int SizeFor(int pixels) => Math.Clamp(pixels, 32, 160);

    /// <summary>Starts rasterising the font at <see cref="SizeFor"/>(<paramref name="pixels"/>) on another thread (null when there is no font file).</summary>
    public static Task<FontAtlas?> RasterizeAhead(string contentRoot, int pixels) =>
        Task.Run(() => FindFontFile(contentRoot) is { } file ? FontAtlas.Rasterize(file, SizeFor(pixels), Codepoints(contentRoot)) : null);

    /// <summary>Loads (or reloads) the font for letters about <paramref name="pixels"/> tall at most.</summary>
    public void EnsureSize(int pixels)
    {
        pending = false;
        pixels = SizeFor(pixels);
        if (loaded && (path is null || Math.Abs(pixels - font.BaseSize) <= font.BaseSize / 5)) return;
        if (loaded && path is not null) Raylib.UnloadFont(font);
        loaded = true;
        version++;
        if (path is not null)
        {
            var atlas = TakeAhead(pixels) ?? FontAtlas.Rasterize(path, pixels, codepoints);
            if (atlas?.Upload() is { } uploaded)
            {
                font = uploaded;
                rimReach = atlas.Reach;
                return;
            }
            Log.Warning($"The font {path} could not be loaded: using the built-in pixel font.");
        }
        font = Raylib.GetFontDefault();
        rimReach = 0;
    }

    /// <summary>The atlas made ahead, when it was made at a size that fits <paramref name="pixels"/> (once; otherwise it is dropped).</summary>
    FontAtlas? TakeAhead(int pixels)
    {
        if (ahead is null) return null;
        var atlas = ahead.GetAwaiter().GetResult();
        ahead = null;
        if (atlas is null) return null;
        if (Math.Abs(pixels - atlas.Size) <= atlas.Size / 5 && atlas.Count == codepoints.Length) return atlas;
        atlas.Dispose();
        return null;
    }

    static string? FindFontFile(string contentRoot)
    {
        var bundled = Path.Combine(contentRoot, "fonts", BundledFont);
        if (File.Exists(bundled) && RegularFile.WhyNotRegular(bundled) is null) return bundled;
        return File.Exists(SystemFont) ? SystemFont : null;
    }

    /// <summary>ASCII, the punctuation and symbols the game's texts may use, and every character of the localization table (one file, or a folder of them).</summary>
    internal static int[] Codepoints(string contentRoot)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        foreach (var c in "‘’‚“”„…–—•·€×÷✓✔★☆♥→←↑↓") set.Add(c);
        var files = new List<string>();
        var table = Path.Combine(contentRoot, LocalizationTable.FileName);
        if (File.Exists(table)) files.Add(table);
        var folder = Path.Combine(contentRoot, "localization");
        if (Directory.Exists(folder)) files.AddRange(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories));
        foreach (var file in files)
        {
            try
            {
                var text = RegularFile.ReadAllText(file, 4 * 1024 * 1024);
                for (var i = 0; i < text.Length; i++)
                {
                    if (char.IsSurrogate(text[i])) continue;
                    if (text[i] >= 32 && text[i] != 127) set.Add(text[i]);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return [.. set];
    }

    public void Dispose()
    {
        if (loaded && path is not null && font.Texture.Id != 0) Raylib.UnloadFont(font);
        loaded = false;
        if (ahead is { IsCompletedSuccessfully: true } made && made.Result is { } unused) unused.Dispose();
        ahead = null;
    }
}

/// <summary>
/// A font rasterised on the processor: the glyphs (raylib's own records, freed with the font) and
/// the packed atlas (grey and alpha, two bytes a pixel) with its chain of smaller copies. Made on
/// any thread; <see cref="Upload"/> needs the window's.
/// </summary>
sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Texels round each glyph that a plain text draws (as raylib draws a TrueType font): room for the letters' smooth edge at every smaller copy.</summary>
    public const int DrawPadding = 4;

    /// <summary>
    /// The widest outline a label carries for its letter size: 7 units round letters 54 units tall
    /// (a knocked-out racer's name) is 0.13. Rims up to this share are drawn from the atlas's
    /// <see cref="RimField"/>; a wider one falls back to copies of the text.
    /// </summary>
    public const float WidestRim = 0.14f;

    /// <summary>Texels round each glyph in an atlas of <paramref name="size"/>: its rim field reaches this far.</summary>
    public static int RimReach(int size) => Math.Max(DrawPadding, (int)MathF.Ceiling(WidestRim * size) + 2);

    GlyphInfo* glyphs;
    Rectangle* recs;
    readonly byte[] levels;
    readonly int width, height, mipmaps;

    FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, int size, byte[] levels, int width, int height, int mipmaps)
    {
        Reach = RimReach(size);
        this.glyphs = glyphs;
        this.recs = recs;
        Count = count;
        Size = size;
        this.levels = levels;
        this.width = width;
        this.height = height;
        this.mipmaps = mipmaps;
    }

    /// <summary>Glyphs in the atlas.</summary>
    public int Count { get; }

    /// <summary>The size the glyphs were rasterised at (the font's base size).</summary>
    public int Size { get; }

    /// <summary>Texels round each glyph, as far as the rim field reaches.</summary>
    public int Reach { get; }

    /// <summary>Largest font file read.</summary>
    public const long MaxFontBytes = 64L * 1024 * 1024;

    /// <summary>The font file's glyphs for <paramref name="codepoints"/> at <paramref name="size"/> pixels; null when the file cannot be read as a font.</summary>
    public static FontAtlas? Rasterize(string file, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            // A font is a plain file of a few megabytes: a pipe or a device there is never read.
            data = RegularFile.ReadAllBytes(file, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (data.Length == 0) return null;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var reach = RimReach(size);
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, reach, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) Raylib.MemFree(recs);
                if (atlas.Data != null) Raylib.UnloadImage(atlas);
                return null;
            }
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            var top = new byte[atlas.Width * atlas.Height * 2];
            new ReadOnlySpan<byte>(atlas.Data, top.Length).CopyTo(top);
            RimField.Write(top, atlas.Width, atlas.Height, new ReadOnlySpan<Rectangle>(recs, codepoints.Length), reach);
            var (levels, count) = Mipmaps.Chain(top, atlas.Width, atlas.Height, 2);
            var made = new FontAtlas(glyphs, recs, codepoints.Length, size, levels, atlas.Width, atlas.Height, count);
            Raylib.UnloadImage(atlas);
            return made;
        }
    }

    /// <summary>The font on the graphics card, drawn smoothly at any smaller size; it owns the glyphs from now on (null when the upload failed).</summary>
    public Font? Upload()
    {
        if (glyphs == null) return null;
        Texture2D tex;
        fixed (byte* data = levels)
        {
            var image = new Image { Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayAlpha, Data = data };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id == 0)
        {
            Dispose();
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var font = new Font { BaseSize = Size, GlyphCount = Count, GlyphPadding = DrawPadding, Texture = tex, Recs = recs, Glyphs = glyphs };
        glyphs = null;
        recs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs != null) Raylib.UnloadFontData(glyphs, Count);
        if (recs != null) Raylib.MemFree(recs);
        glyphs = null;
        recs = null;
    }
}
