/*
 * Draws each 3D label of the render world as a row of textured quads lying in the label's own
 * plane. DrawTexts walks the labels once per frame, refreshes a label's cache when its text or the
 * font has a new version, skips labels out of view, and calls DrawGlyphs once or twice with the
 * cached code points. Layout stays in font pixels until one matrix per label scales, turns and
 * places it, so resizing or moving a label leaves its cache valid. Render must have loaded the
 * camera matrices and switched off depth writes and backface culling before this pass.
 */
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The text pass: 3D text as glyph quads, with each text's codepoints cached until it changes.</summary>
sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Layout kept for one label, in font pixels and without the label's size, colour or position.
    /// The table that holds it is keyed weakly by the label, so an entry does not keep a dropped
    /// label alive.
    /// </summary>
    sealed class TextCache
    {
        /// <summary>
        /// Both versions start at -1 so that a new entry differs from a label or font counting from
        /// 0 and is filled on first use.
        /// </summary>
        public int Version = -1;
        public int FontVersion = -1;
        /// <summary>
        /// Only the first Count entries belong to the current text; the array is reused, so a
        /// shorter text leaves old values behind them.
        /// </summary>
        public int[] Codepoints = new int[16];
        public int Count;
        /// <summary>
        /// Sum of the glyph advances. DrawGlyphs steps by the same advances, which is what makes
        /// starting at minus half of this centre the line.
        /// </summary>
        public float Width;
    }

    void DrawTexts(RenderWorld rw)
    {
        var font = fonts.Font;
        for (var i = 0; i < rw.Texts.Count; i++)
        {
            var label = rw.Texts[i];
            // Without characters or a positive size there is nothing to show, and skipping here
            // also avoids making a cache entry.
            if (label.Text.Length == 0 || label.FontSize <= 0f) continue;
            var cache = textCache.GetValue(label, static _ => new TextCache());
            // The font's version counts too, because glyph indices and advances come from the
            // font: the same text can have another width after the font changes.
            if (cache.Version != label.Version || cache.FontVersion != fonts.Version)
            {
                cache.Version = label.Version;
                cache.FontVersion = fonts.Version;
                cache.Count = ToCodepoints(label.Text, ref cache.Codepoints);
                cache.Width = 0f;
                for (var c = 0; c < cache.Count; c++) cache.Width += fonts.Advance(fonts.GlyphIndex(cache.Codepoints[c]));
            }
            var scale = label.FontSize / font.BaseSize;
            var pos = label.Transform.Position;
            // The extent handed over is the full width in world units, twice what the text reaches
            // to either side of its position. The cache is refreshed before this test because the
            // test needs the width.
            if (Cull && !Visible(pos, cache.Width * scale)) continue;
            // Vectors are rows here, so the factors apply from left to right: scale, then turn,
            // then move. Another order would scale or swing the label's position as well.
            var basis = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(label.WorldRotation) * Matrix4x4.CreateTranslation(pos);
            // Height of the line's top above the label's position, in font pixels. With a base
            // size of 64, Bottom gives 64 (the text stands on the position), Top gives 0 (it hangs
            // below) and the rest give 32 (centred).
            var y0 = label.Anchor switch { TextAnchor3D.Bottom => font.BaseSize, TextAnchor3D.Top => 0f, _ => font.BaseSize * 0.5f };
            // The outline is a single copy shifted by 5% and 6% of the base size along the label's
            // x and y. It must come first: depth writes are off in this pass, so the later text
            // covers it by drawing order.
            if (label.OutlineColor.A > 0f)
                DrawGlyphs(fonts, cache, basis, -cache.Width * 0.5f + font.BaseSize * 0.05f, y0 + font.BaseSize * 0.06f, ToRl(label.OutlineColor), 0.002f);
            DrawGlyphs(fonts, cache, basis, -cache.Width * 0.5f, y0, ToRl(label.Color), 0f);
        }
    }

    /// <summary>Glyph quads in font pixels (x right, y down from the top of the line), placed by <paramref name="basis"/>.</summary>
    static void DrawGlyphs(FontLibrary fonts, TextCache cache, in Matrix4x4 basis, float x, float top, Raylib_cs.Color color, float behind)
    {
        var font = fonts.Font;
        // The texture is chosen before Begin, since it applies to the vertices that follow; one
        // atlas serves the whole line.
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        var pad = font.GlyphPadding;
        for (var k = 0; k < cache.Count; k++)
        {
            var cp = cache.Codepoints[k];
            var gi = fonts.GlyphIndex(cp);
            var rec = font.Recs[gi];
            var g = font.Glyphs[gi];
            // A space gets no quad but still moves the pen below, so the gap between words stays.
            if (cp != ' ')
            {
                // The quad and its texture rectangle grow by the same padding on every side, so
                // the glyph keeps its scale while its padded border in the atlas is drawn too.
                var x0 = x + g.OffsetX - pad;
                var y0 = g.OffsetY - pad;
                var w = rec.Width + 2 * pad;
                var h = rec.Height + 2 * pad;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                // Glyph offsets run downward while the label's y runs up, hence the subtraction
                // from top. With top 64, y0 6 and h 40, the quad reaches from 58 down to 18, and
                // its lower corners take v1, the lower edge in the atlas.
                var a = Vector3.Transform(new Vector3(x0, top - y0 - h, behind), basis);
                var b = Vector3.Transform(new Vector3(x0 + w, top - y0 - h, behind), basis);
                var c = Vector3.Transform(new Vector3(x0 + w, top - y0, behind), basis);
                var d = Vector3.Transform(new Vector3(x0, top - y0, behind), basis);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            x += fonts.Advance(gi);
        }
        Rlgl.End();
    }

    /// <summary>The text's code points into <paramref name="into"/> (grown only when too short); returns how many.</summary>
    internal static int ToCodepoints(string s, ref int[] into)
    {
        // One UTF-16 unit yields at most one code point, so the string's length is always room
        // enough. The old contents need no copying, as the loop writes from the start.
        if (into.Length < s.Length) into = new int[Math.Max(s.Length, into.Length * 2)];
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            // A surrogate pair becomes one code point and skips its second half, while a lone
            // surrogate falls through and is stored as it is. Line breaks count as control
            // characters and are dropped, so a text stays on one line: "A", a pair and a line feed
            // are four units but give two code points.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { into[n++] = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            else if (!char.IsControl(s[i])) into[n++] = s[i];   // a stray carriage return or tab has no glyph to draw
        }
        return n;
    }
}
