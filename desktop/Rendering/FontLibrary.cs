using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The game's TrueType font, rasterised at a size that suits the window (it is loaded again when
/// the window grows or shrinks a lot, so text stays crisp) with every glyph the texts need:
/// ASCII, Latin-1 and Latin Extended-A (accents), common punctuation, and every character found
/// in the localization files. Falls back to raylib's built-in font, with a warning, when no font
/// file can be read.
/// </summary>
sealed unsafe class FontLibrary : IDisposable
{
    public const string BundledFont = "DejaVuSans-Bold.ttf";
    const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    readonly string? path;
    readonly int[] codepoints;
    bool loaded;

    public FontLibrary(string contentRoot)
    {
        path = FindFontFile(contentRoot);
        codepoints = Codepoints(contentRoot);
        if (path is null) Log.Warning($"No font file found (looked for content/fonts/{BundledFont} and {SystemFont}): using the built-in pixel font.");
    }

    public Font Font { get; private set; }

    public int BaseSize => Font.BaseSize <= 0 ? 10 : Font.BaseSize;

    /// <summary>Version bumps on each reload, so cached measurements can be dropped.</summary>
    public int Version { get; private set; }

    public string? FontPath => path;

    /// <summary>Loads (or reloads) the font for letters about <paramref name="pixels"/> tall at most.</summary>
    public void EnsureSize(int pixels)
    {
        pixels = Math.Clamp(pixels, 32, 160);
        if (loaded && (path is null || Math.Abs(pixels - Font.BaseSize) <= Font.BaseSize / 5)) return;
        if (loaded && path is not null) Raylib.UnloadFont(Font);
        loaded = true;
        Version++;
        if (path is not null)
        {
            var f = Raylib.LoadFontEx(path, pixels, codepoints, codepoints.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                var tex = f.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                f.Texture = tex;
                Font = f;
                return;
            }
            Log.Warning($"The font {path} could not be loaded: using the built-in pixel font.");
        }
        Font = Raylib.GetFontDefault();
    }

    static string? FindFontFile(string contentRoot)
    {
        var bundled = Path.Combine(contentRoot, "fonts", BundledFont);
        if (File.Exists(bundled) && RegularFile.WhyNotRegular(bundled) is null) return bundled;
        return File.Exists(SystemFont) ? SystemFont : null;
    }

    static int[] Codepoints(string contentRoot)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 160; c <= 383; c++) set.Add(c);
        foreach (var c in "‘’‚“”„…–—•·€×÷✓✔★☆♥→←↑↓") set.Add(c);
        var loc = Path.Combine(contentRoot, "localization");
        if (Directory.Exists(loc))
        {
            foreach (var file in Directory.EnumerateFiles(loc, "*", SearchOption.AllDirectories))
            {
                try
                {
                    var text = RegularFile.ReadAllText(file, 4 * 1024 * 1024);
                    for (var i = 0; i < text.Length; i++)
                    {
                        if (char.IsSurrogate(text[i])) continue;
                        if (text[i] >= 32) set.Add(text[i]);
                    }
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        return [.. set];
    }

    public void Dispose()
    {
        if (loaded && path is not null && Font.Texture.Id != 0) Raylib.UnloadFont(Font);
        loaded = false;
    }
}
