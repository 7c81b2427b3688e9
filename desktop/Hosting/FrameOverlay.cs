using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// The frame-time overlay (F3): frames a second, the game's update time and the drawing time,
/// averaged over the last second with the worst frame, and the renderer's draw calls. Its text
/// is rebuilt twice a second, so showing it costs next to nothing. It sits in the bottom-left
/// corner of the picture, clear of the top HUD.
/// </summary>
sealed class FrameOverlay
{
    const int Window = 60;
    readonly double[] update = new double[Window];
    readonly double[] draw = new double[Window];
    readonly double[] frame = new double[Window];
    int count;
    double lastRefresh;
    string[] lines = [];

    public bool Visible { get; set; }

    /// <summary>Records one frame: the whole step (drawing included), the drawing alone and the frame's wall time, in ms.</summary>
    public void Record(double stepMs, double drawMs, double frameMs)
    {
        var i = count++ % Window;
        update[i] = Math.Max(0, stepMs - drawMs);
        draw[i] = drawMs;
        frame[i] = frameMs;
    }

    public void Draw(FrameStats stats, double now, int pictureHeight)
    {
        if (!Visible) return;
        if (now - lastRefresh > 0.5 || lines.Length == 0)
        {
            lastRefresh = now;
            var n = Math.Min(count, Window);
            if (n == 0) return;
            double Avg(double[] a) { var s = 0.0; for (var k = 0; k < n; k++) s += a[k]; return s / n; }
            double Max(double[] a) { var m = 0.0; for (var k = 0; k < n; k++) m = Math.Max(m, a[k]); return m; }
            var ft = Avg(frame);
            lines =
            [
                $"{(ft > 0 ? 1000.0 / ft : 0):0} fps  frame {ft:0.0} ms (worst {Max(frame):0.0})",
                $"update {Avg(update):0.00} ms (worst {Max(update):0.00})",
                $"draw {Avg(draw):0.0} ms (worst {Max(draw):0.0})",
                $"{stats.DrawCalls} draw calls, {stats.Instances} meshes, {stats.Triangles / 1000}k triangles",
            ];
        }
        const int size = 18, pad = 6;
        var width = 0;
        foreach (var l in lines) width = Math.Max(width, Raylib.MeasureText(l, size));
        var height = lines.Length * (size + 4) + pad * 2;
        var top = Math.Max(4, pictureHeight - height - 4);
        Raylib.DrawRectangle(4, top, width + pad * 2, height, new Color(0, 0, 0, 170));
        for (var k = 0; k < lines.Length; k++) Raylib.DrawText(lines[k], 4 + pad, top + pad + k * (size + 4), size, new Color(180, 255, 180, 255));
    }
}
