using System.Text;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Outlined text in one pass: each glyph is one quad, wide enough for its rim, whose shader reads
/// the letter from the atlas's alpha and the rim from its <see cref="RimField"/>, and lays the
/// letter over the rim. Drawing the rim as copies of the text round a circle costs 9 to 17 whole
/// texts' worth of pixels and quads for every label; this costs one.
/// <para>The interface draws with this shader throughout (<see cref="Begin"/>, <see cref="End"/>):
/// every other picture and shape keeps raylib's own look. A rim quad is told apart by its normal
/// (raylib's own quads face the viewer, (0, 0, 1)): the normal's direction carries the rim's width
/// and its colour's place in a small table of the pass's rim colours (raylib makes every normal a
/// unit one, so only ratios survive), and rimmed labels of any colours share the interface's
/// batch.</para>
/// </summary>
sealed unsafe class RimmedText : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec3 fragRim;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRim = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Rim colours one pass can hold; a pass with more starts the table again after drawing what it has.</summary>
    const int Colours = 32;

    // A rim quad's normal points along (rim width in atlas texels, 1 + its colour's entry, 1).
    // Anything else (raylib's own quads face the viewer) is drawn as raylib draws it.
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec3 fragRim;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float rimReach;
        uniform vec4 rimColours[32];
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (fragRim.y <= 0.0 || fragRim.z <= 0.0)
            {
                finalColor = texel * colDiffuse * fragColor;
                return;
            }
            // Texels of the atlas under one pixel: the rim's edge is smoothed over that much.
            vec2 size = vec2(textureSize(texture0, 0));
            float texels = max(max(abs(dFdx(fragTexCoord.x)) * size.x, abs(dFdy(fragTexCoord.y)) * size.y), 0.001);
            vec4 rimColour = rimColours[clamp(int(fragRim.y / fragRim.z + 0.5) - 1, 0, 31)];
            float away = (1.0 - texel.r) * rimReach;
            float rim = clamp((fragRim.x / fragRim.z - away) / texels + 0.5, 0.0, 1.0) * rimColour.a;
            float letter = texel.a * fragColor.a;
            float a = letter + rim * (1.0 - letter);
            vec3 rgb = (fragColor.rgb * letter + rimColour.rgb * rim * (1.0 - letter)) / max(a, 0.0001);
            finalColor = vec4(rgb, a) * colDiffuse;
        }
        """;

    readonly Shader shader;
    readonly int locReach, locColours;
    float reach = -1f;
    readonly Vector4[] colours = new Vector4[Colours];
    int coloursUsed;

    RimmedText(Shader shader)
    {
        this.shader = shader;
        locReach = Raylib.GetShaderLocation(shader, "rimReach");
        locColours = Raylib.GetShaderLocation(shader, "rimColours");
    }

    /// <summary>The shader compiled; null when the driver refuses it (outlines are then drawn as copies).</summary>
    public static RimmedText? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new RimmedText(shader);
    }

    /// <summary>The interface's pictures, shapes and texts draw through this shader from here on.</summary>
    public void Begin(FontLibrary fonts)
    {
        Raylib.BeginShaderMode(shader);
        Rlgl.Normal3f(0f, 0f, 1f);
        coloursUsed = 0;
        if (fonts.RimReach != reach)
        {
            reach = fonts.RimReach;
            var value = reach;
            Raylib.SetShaderValue(shader, locReach, &value, ShaderUniformDataType.Float);
        }
    }

    public void End() => Raylib.EndShaderMode();

    /// <summary>Whether a rim of <paramref name="rimPixels"/> round letters drawn <paramref name="scale"/> times the atlas's size fits in the field.</summary>
    public static bool Fits(FontLibrary fonts, float rimPixels, float scale) =>
        fonts.RimReach > 0 && scale > 0f && Reach(rimPixels, scale) <= fonts.RimReach;

    /// <summary>Texels of the atlas a rim's quads reach round each glyph: the rim and its smoothed half pixel, and half a texel more.</summary>
    static float Reach(float rimPixels, float scale) => (rimPixels + 0.5f) / scale + 0.5f;

    /// <summary>
    /// One line of text (UTF-8, ended by a zero) at <paramref name="at"/>, letters
    /// <paramref name="size"/> pixels tall, with a rim <paramref name="rimPixels"/> wide: the same
    /// letters, spacing and smoothing as raylib's own text drawing, in one quad a glyph.
    /// </summary>
    public void DrawLine(FontLibrary fonts, byte* text, Vector2 at, float size, Raylib_cs.Color color, float rimPixels, Raylib_cs.Color rim)
    {
        var font = fonts.Font;
        var scale = size / font.BaseSize;
        var rimTexels = rimPixels / scale;
        var pad = Math.Min(fonts.RimReach, (int)MathF.Ceiling(Reach(rimPixels, scale)));
        float tw = font.Texture.Width, th = font.Texture.Height;
        var entry = Entry(rim);
        var x = at.X;
        var length = 0;
        while (text[length] != 0) length++;
        var rest = new ReadOnlySpan<byte>(text, length);
        Rlgl.SetTexture(font.Texture.Id);
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf8(rest, out var rune, out var used);
            rest = rest[Math.Max(1, used)..];
            var index = fonts.GlyphIndex(rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                float x0 = x + (glyph.OffsetX - pad) * scale, y0 = at.Y + (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale, y1 = y0 + (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(rimTexels, entry + 1, 1f);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
            }
            x += fonts.Advance(index) * scale;
        }
        // Whatever is drawn next without a normal of its own is drawn plainly.
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.SetTexture(0);
    }

    /// <summary>The rim colour's entry in the pass's table, added (and sent to the shader) when new.</summary>
    int Entry(Raylib_cs.Color rim)
    {
        var c = new Vector4(rim.R, rim.G, rim.B, rim.A) / 255f;
        for (var i = 0; i < coloursUsed; i++)
            if (colours[i] == c) return i;
        if (coloursUsed == Colours)
        {
            // The quads drawn so far keep the table they were made with.
            Rlgl.DrawRenderBatchActive();
            coloursUsed = 0;
        }
        colours[coloursUsed++] = c;
        fixed (Vector4* values = colours)
            Raylib.SetShaderValueV(shader, locColours, values, ShaderUniformDataType.Vec4, coloursUsed);
        return coloursUsed - 1;
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
