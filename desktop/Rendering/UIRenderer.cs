using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws every enabled canvas over the 3D picture, in ascending sort order. A canvas is laid out
/// in its reference units and scaled to the picture's height; inside it objects draw in hierarchy
/// order (parents under children, earlier siblings under later ones). Images show their sprite
/// (nine-slice boxes keep round corners at any size) cut by their fill amount; labels use the
/// game's TrueType font, shrink to fit their box, and can carry an outline; canvas groups fade
/// whole branches; a pressed button darkens while the finger is over it; a joystick without
/// images of its own gets a default ring and knob.
/// </summary>
sealed unsafe class UIRenderer : IDisposable
{
    readonly SpriteLibrary sprites;
    readonly FontLibrary fonts;
    RimmedText? rimmed;
    readonly ConditionalWeakTable<UIText, LabelCache> labels = [];
    float unitsPerPixel;
    int height;

    /// <summary>
    /// A label's text as the font draws it: every line's UTF-8 bytes, each ended by a zero, one
    /// after another in a kept buffer, with the line's start and measured width. A new text reuses
    /// the buffers (they grow only for a longer text), so a counter ticking allocates nothing.
    /// </summary>
    sealed class LabelCache
    {
        public string? Text;
        public int FontVersion = -1;
        public byte[] Bytes = new byte[32];
        public int[] Starts = new int[2];
        public float[] Widths = new float[2];
        public int LineCount;
    }

    public UIRenderer(SpriteLibrary sprites, FontLibrary fonts)
    {
        this.sprites = sprites;
        this.fonts = fonts;
    }

    int view = 1;

    /// <summary>Outlines drawn as copies of the text round a circle even where the font's rim field would do (to compare the two).</summary>
    public bool RimCopies { get; set; }

    /// <summary>
    /// Compiles the one-pass outline shader and draws with it once into a picture no one sees (the
    /// driver prepares a draw's program at its first use): called once the first picture is up, so
    /// the window does not open later for it. Until then outlines are drawn as copies.
    /// </summary>
    public void Prepare()
    {
        if (rimmed is not null) return;
        rimmed = RimmedText.Load();
        if (rimmed is null)
        {
            Log.Warning("The outline shader did not compile: outlined texts are drawn as copies of the text.");
            return;
        }
        var picture = Raylib.LoadRenderTexture(8, 8);
        if (picture.Id == 0) return;
        Raylib.BeginTextureMode(picture);
        rimmed.Begin(fonts);
        var text = stackalloc byte[] { (byte)'8', 0 };
        if (RimmedText.Fits(fonts, 1f, 1f))
            rimmed.DrawLine(fonts, text, Vector2.Zero, fonts.BaseSize, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255), 1f, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)255));
        Raylib.DrawRectangle(0, 0, 2, 2, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255));
        rimmed.End();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(picture);
    }

    /// <param name="view">Which view of a split picture this is (1 or 2; 1 when it is not split): branches shown in another view only are left out.</param>
    public void Render(World world, int height, int view = 1)
    {
        this.height = height;
        this.view = view;
        var events = world.ExistingModule<UIEventSystem>();
        if (events is null) return;
        Rlgl.DisableBackfaceCulling();
        rimmed?.Begin(fonts);
        var canvases = events.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            unitsPerPixel = c.ReferenceHeight / Math.Max(1, height);
            Draw(c.GameObject, 1f, false, true);
        }
        if (rimmed is not null) rimmed.End();
        else Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        rimmed?.Dispose();
        rimmed = null;
    }

    void Draw(GameObject go, float alpha, bool pressed, bool isCanvas)
    {
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas when !isCanvas: return;   // a nested canvas draws in its own turn
                case ViewOnly only when only.View != view: return;
                case CanvasGroup { Enabled: true } g: alpha *= g.Alpha; break;
                case UIButton { IsPressed: true, IsPointerOver: true }: pressed = true; break;
            }
        }
        if (alpha <= 0.002f) return;
        Rectangle? rect = null;
        var hasImage = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIImage { Enabled: true } img:
                    hasImage = true;
                    rect ??= PixelRect(go);
                    DrawImage(img, rect.Value, alpha, pressed);
                    break;
                case UIText { Enabled: true } text:
                    rect ??= PixelRect(go);
                    DrawLabel(text, rect.Value, alpha, pressed);
                    break;
                case Joystick { Enabled: true } stick when !hasImage && stick.Handle is null:
                    rect ??= PixelRect(go);
                    DrawDefaultStick(stick, rect.Value, alpha);
                    break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Draw(t.GetChild(i).GameObject, alpha, pressed, false);
    }

    Rectangle PixelRect(GameObject go)
    {
        var r = UILayout.WorldRect(go);
        var k = 1f / unitsPerPixel;
        return new Rectangle(r.X * k, height - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
    }

    static Raylib_cs.Color Tint(EColor c, float alpha, bool pressed)
    {
        var shade = pressed ? 0.78f : 1f;
        return SceneRenderer.ToRl(new EColor(c.R * shade, c.G * shade, c.B * shade, c.A * alpha));
    }

    void DrawImage(UIImage img, Rectangle r, float alpha, bool pressed)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = Tint(img.Color, alpha, pressed);
        if (color.A == 0) return;
        var sprite = sprites.Get(img.Sprite);
        var fill = img.FillAmount;
        if (img.Fill == FillMethod.None || fill >= 1f)
        {
            // An image turned about its own centre (an arrow that points somewhere) draws turned.
            var q = img.Transform.LocalRotation;
            if (MathF.Abs(q.Z) > 1e-4f && sprite.Corner <= 0)
            {
                var degrees = -2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);   // the canvas turns counter-clockwise, y up
                var tex = sprite.Texture;
                var centred = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), centred, new Vector2(r.Width * 0.5f, r.Height * 0.5f), degrees, color);
                return;
            }
            DrawSprite(sprite, r, color);
            return;
        }
        if (fill <= 0f) return;
        switch (img.Fill)
        {
            case FillMethod.Horizontal:
                BeginClip(r.X, r.Y, r.Width * fill, r.Height);
                DrawSprite(sprite, r, color);
                EndClip();
                break;
            case FillMethod.Vertical:
                BeginClip(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill);
                DrawSprite(sprite, r, color);
                EndClip();
                break;
            default:
                DrawRadial(sprite.Texture, r, fill, color);
                break;
        }
    }

    /// <summary>
    /// Where the picture's top-left corner sits in what is drawn to (zero in the off-screen
    /// picture; the letterbox's corner when the interface is drawn straight into the window).
    /// Clipping rectangles are in those pixels, so they move with it.
    /// </summary>
    public static (int X, int Y) ClipOrigin { get; set; }

    static void BeginClip(float x, float y, float w, float h)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Floor(x) + ClipOrigin.X, (int)MathF.Floor(y) + ClipOrigin.Y, Math.Max(0, (int)MathF.Ceiling(w)), Math.Max(0, (int)MathF.Ceiling(h)));
    }

    static void EndClip() => Raylib.EndScissorMode();

    void DrawSprite(SpriteTexture sprite, Rectangle r, Raylib_cs.Color color)
    {
        var tex = sprite.Texture;
        if (sprite.Corner <= 0)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, color);
            return;
        }
        // Nine-slice: scale the corners to the wanted radius, then draw the box at that scale.
        var shortSide = MathF.Min(r.Width, r.Height);
        var radius = sprite.FullyRound ? shortSide * 0.5f : MathF.Min(shortSide * 0.3f, 36f / unitsPerPixel);
        var k = MathF.Max(0.01f, radius / sprite.Corner);
        var patch = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = sprite.Corner,
            Right = sprite.Corner,
            Top = sprite.Corner,
            Bottom = sprite.Corner,
            Layout = NPatchLayout.NinePatch,
        };
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.X, r.Y, 0);
        Rlgl.Scalef(k, k, 1);
        Raylib.DrawTextureNPatch(tex, patch, new Rectangle(0, 0, r.Width / k, r.Height / k), Vector2.Zero, 0f, color);
        Rlgl.PopMatrix();
    }

    /// <summary>The part of the picture swept clockwise from twelve o'clock by <paramref name="fill"/> of a turn.</summary>
    static void DrawRadial(Texture2D tex, Rectangle r, float fill, Raylib_cs.Color color)
    {
        var cx = r.X + r.Width * 0.5f;
        var cy = r.Y + r.Height * 0.5f;
        var steps = Math.Max(2, (int)MathF.Ceiling(fill * 48));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));   // clockwise from the top, y up
            var k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return d * k;
        }
        var prev = Edge(0f);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(MathF.Tau * fill * i / steps);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(cx, cy);
            Rlgl.TexCoord2f(0.5f + prev.X * 0.5f, 0.5f - prev.Y * 0.5f); Rlgl.Vertex2f(cx + prev.X * r.Width * 0.5f, cy - prev.Y * r.Height * 0.5f);
            Rlgl.TexCoord2f(0.5f + next.X * 0.5f, 0.5f - next.Y * 0.5f); Rlgl.Vertex2f(cx + next.X * r.Width * 0.5f, cy - next.Y * r.Height * 0.5f);
            prev = next;
        }
        Rlgl.End();
    }

    /// <summary>The lines a label draws for each of <paramref name="texts"/>, after those already encoded into the same cache (each text replaces the last).</summary>
    internal static string[] DrawnLines(params string[] texts)
    {
        var cache = new LabelCache();
        foreach (var t in texts) Encode(cache, t);
        var lines = new string[cache.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            var start = cache.Starts[i];
            var end = Array.IndexOf(cache.Bytes, (byte)0, start);
            lines[i] = Encoding.UTF8.GetString(cache.Bytes, start, end - start);
        }
        return lines;
    }

    /// <summary>The text's lines into the cache's buffers, control characters left out.</summary>
    static void Encode(LabelCache cache, string text)
    {
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        if (cache.Starts.Length < lines)
        {
            cache.Starts = new int[lines];
            cache.Widths = new float[lines];
        }
        // Room for the longest encoding: every line's bytes and its zero.
        var most = Encoding.UTF8.GetMaxByteCount(text.Length) + lines;
        if (cache.Bytes.Length < most) cache.Bytes = new byte[Math.Max(most, cache.Bytes.Length * 2)];
        var at = 0;
        var line = 0;
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var part = end < 0 ? rest : rest[..end];
            cache.Starts[line++] = at;
            // Runs between control characters (a carriage return, a tab): the font has no glyph for them.
            while (part.Length > 0)
            {
                var run = 0;
                while (run < part.Length && !char.IsControl(part[run])) run++;
                at += Encoding.UTF8.GetBytes(part[..run], cache.Bytes.AsSpan(at));
                part = part[Math.Min(part.Length, run + 1)..];
            }
            cache.Bytes[at++] = 0;
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
        cache.LineCount = line;
    }

    void DrawLabel(UIText label, Rectangle r, float alpha, bool pressed)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.FontSize <= 0f) return;
        var font = fonts.Font;
        var cache = labels.GetValue(label, static _ => new LabelCache());
        if (!ReferenceEquals(cache.Text, text) && cache.Text != text || cache.FontVersion != fonts.Version)
        {
            cache.Text = text;
            cache.FontVersion = fonts.Version;
            Encode(cache, text);
            fixed (byte* p = cache.Bytes)
                for (var i = 0; i < cache.LineCount; i++)
                    cache.Widths[i] = Raylib.MeasureTextEx(font, (sbyte*)(p + cache.Starts[i]), font.BaseSize, 0f).X;
        }
        var size = label.FontSize / unitsPerPixel;
        var k = size / font.BaseSize;
        var widest = 0f;
        for (var i = 0; i < cache.LineCount; i++) widest = MathF.Max(widest, cache.Widths[i] * k);
        var lineHeight = size * 1.15f;
        var total = lineHeight * (cache.LineCount - 1) + size;
        // Too long for its box: shrink to fit rather than spill.
        var fit = 1f;
        if (r.Width > 0 && widest > r.Width) fit = r.Width / widest;
        if (r.Height > 0 && total > r.Height * 1.05f) fit = MathF.Min(fit, r.Height * 1.05f / total);
        fit = MathF.Max(fit, 0.35f);
        size *= fit; k *= fit; lineHeight *= fit; total *= fit;
        var color = Tint(label.Color, alpha, pressed);
        var outline = label.OutlineWidth > 0f ? label.OutlineWidth / unitsPerPixel * fit : 0f;
        var outlineColor = Tint(label.OutlineColor, alpha, false);
        var y = r.Y + (r.Height - total) * 0.5f;
        for (var i = 0; i < cache.LineCount; i++)
        {
            var w = cache.Widths[i] * k;
            var x = label.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            fixed (byte* line = cache.Bytes)
            {
                var p = line + cache.Starts[i];
                var rimmedLine = outline > 0f && outlineColor.A > 0;
                if (rimmedLine && rimmed is not null && !RimCopies && RimmedText.Fits(fonts, outline, k))
                {
                    // Letters and rim in one pass.
                    rimmed.DrawLine(fonts, p, new Vector2(x, y), size, color, outline, outlineColor);
                }
                else
                {
                    if (rimmedLine) DrawRimAsCopies(font, p, x, y, size, outline, outlineColor);
                    Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), size, 0f, color);
                }
            }
            y += lineHeight;
        }
    }

    /// <summary>
    /// A rim as copies of the text round a circle (and a second ring for thick outlines), for a
    /// rim wider than the font's rim field or a font without one: about two pixels apart on each
    /// ring (8 to 16 copies), since every copy is a whole text's worth of pixels drawn again.
    /// </summary>
    static void DrawRimAsCopies(Font font, byte* line, float x, float y, float size, float outline, Raylib_cs.Color outlineColor)
    {
        var rings = outline >= 4f ? 2 : 1;
        for (var ring = 1; ring <= rings; ring++)
        {
            var radius = outline * ring / rings;
            var steps = Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / 2f), 8, 16);
            for (var j = 0; j < steps; j++)
            {
                var (s, c) = MathF.SinCos(j * MathF.Tau / steps);
                Raylib.DrawTextEx(font, (sbyte*)line, new Vector2(x + c * radius, y + s * radius), size, 0f, outlineColor);
            }
        }
    }

    void DrawDefaultStick(Joystick stick, Rectangle r, float alpha)
    {
        var ring = sprites.Get("ring");
        var knob = sprites.Get("circle");
        var a = (byte)(255 * alpha * 0.55f);
        Raylib.DrawTexturePro(ring.Texture, new Rectangle(0, 0, ring.Texture.Width, ring.Texture.Height), r, Vector2.Zero, 0f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a));
        var radius = r.Width * 0.5f;
        var c = new Vector2(r.X + radius + stick.Direction.X * radius * stick.HandleRange * 0.6f, r.Y + r.Height * 0.5f - stick.Direction.Y * radius * stick.HandleRange * 0.6f);
        var ks = r.Width * 0.42f;
        Raylib.DrawTexturePro(knob.Texture, new Rectangle(0, 0, knob.Texture.Width, knob.Texture.Height), new Rectangle(c.X - ks / 2, c.Y - ks / 2, ks, ks), Vector2.Zero, 0f, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha * 0.85f)));
    }
}
