/*
 * Draws textured quads through rlgl's immediate-mode calls, in three independent passes: dark
 * blobs under humanoid figures, sprites placed by their world matrix, and particles turned to face
 * the camera. Shadows and sprites share the Quad helper and skip what lies outside the view planes
 * when Cull is on, so the planes must be current by then. Particles send their own vertices, to
 * keep a whole system inside one Begin and End.
 */
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The flat pass through the rlgl batch: blob shadows, sprites and particles.</summary>
sealed unsafe partial class SceneRenderer
{
    static void Quad(Texture2D tex, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Corners run a, b, c, d from lower left around to upper left. The lower edge takes v1
        // because v grows downward in the image.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    void DrawShadows(RenderWorld rw)
    {
        var tex = sprites.Get("shadow").Texture;
        var list = rw.SkinnedRenderers;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.Shape != MeshShape.Humanoid) continue;
            var p = s.Transform.Position;
            // The radius follows the largest axis scale and widens as the figure falls: at scale 1
            // it is 0.55 with Fallen 0 and 0.825 with Fallen 1.
            var r = 0.55f * MaxScale(s.DrawMatrix) * (1f + 0.5f * s.Fallen);
            if (Cull && !Visible(p, r)) continue;
            // Lifted slightly, so the blob does not share a plane with ground at the figure's own
            // height and flicker against it.
            var y = p.Y + 0.03f;
            Quad(tex, new(p.X - r, y, p.Z - r), new(p.X + r, y, p.Z - r), new(p.X + r, y, p.Z + r), new(p.X - r, y, p.Z + r),
                new Raylib_cs.Color(0, 0, 0, (int)(255 * Mathf.Clamp01(s.Color.A))));
        }
    }

    void DrawSprites(RenderWorld rw, Vector3 camPos)
    {
        spriteOrder.Clear();
        var list = rw.Sprites;
        // Squared distances sort the same way as real ones and save a square root.
        for (var i = 0; i < list.Count; i++) spriteOrder.Add((Vector3.DistanceSquared(list[i].Transform.Position, camPos), list[i]));
        // SortingOrder decides first, lower values drawn earlier; within one order the farthest
        // goes first, so nearer sprites blend over it. With equal orders, squared distance 25 is
        // drawn before 4.
        spriteOrder.Sort(static (a, b) => a.Sprite.SortingOrder != b.Sprite.SortingOrder
            ? a.Sprite.SortingOrder.CompareTo(b.Sprite.SortingOrder) : b.Distance.CompareTo(a.Distance));
        foreach (var (_, s) in spriteOrder)
        {
            var m = s.Transform.WorldMatrix;
            var hx = s.Size.X * 0.5f;
            var hy = s.Size.Y * 0.5f;
            if (Cull && !Visible(m.Translation, MathF.Max(hx, hy) * MaxScale(m))) continue;
            var tex = sprites.Get(s.Sprite).Texture;
            // Flipping swaps the texture coordinates and leaves the corners alone, so the quad's
            // winding stays the same.
            float u0 = s.FlipX ? 1 : 0, u1 = s.FlipX ? 0 : 1, v0 = s.FlipY ? 1 : 0, v1 = s.FlipY ? 0 : 1;
            Quad(tex, Vector3.Transform(new Vector3(-hx, -hy, 0), m), Vector3.Transform(new Vector3(hx, -hy, 0), m),
                Vector3.Transform(new Vector3(hx, hy, 0), m), Vector3.Transform(new Vector3(-hx, hy, 0), m), ToRl(s.Color), u0, v0, u1, v1);
        }
    }

    void DrawParticles(RenderWorld rw, Camera camera)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var tex = sprites.Get("glow").Texture;
        var disc = sprites.Get("circle").Texture;
        for (var i = 0; i < rw.Particles.Count; i++)
        {
            var ps = rw.Particles[i];
            var span = ps.Particles;
            if (span.Length == 0) continue;
            // A system's own sprite name wins; without one, a StartSize of 0.3 or more takes the
            // circle and smaller ones the glow.
            var t = ps.Sprite is { Length: > 0 } name ? sprites.Get(name).Texture : ps.StartSize >= 0.3f ? disc : tex;
            Rlgl.SetTexture(t.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in span)
            {
                // Half the edge length, as the corners are measured from the centre; particles
                // shrunk to nothing are skipped.
                var size = ps.SizeOf(p) * 0.5f;
                if (size <= 0f) continue;
                var c = ToRl(ps.ColorOf(p));
                var angle = p.Spin * p.Age;
                var (sin, cos) = MathF.SinCos(angle);
                // Turns the camera's right and up axes by the particle's angle in radians, keeping
                // the quad facing the camera. At angle 0 they are right and up; at a quarter turn
                // ax points up and ay points left.
                var ax = (right * cos + up * sin) * size;
                var ay = (up * cos - right * sin) * size;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var a = p.Position - ax - ay; var b = p.Position + ax - ay; var cc = p.Position + ax + ay; var d = p.Position - ax + ay;
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            Rlgl.End();
        }
    }
}
