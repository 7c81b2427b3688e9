namespace Desktop.Tests;

/// <summary>
/// Bubble domes are drawn as traced quads: the same scene drawn with dome meshes shows what
/// they must look like, outline, depth against other things, and light.
/// </summary>
public class DomeWindowTests
{
    static Picture Shoot(string scene, bool meshes)
    {
        var shot = Path.Combine(Path.GetTempPath(), "fizzo-dome-tests", Guid.NewGuid().ToString("N"), "domes.png");
        string[] args = meshes
            ? ["--scene", scene, "--frames", "5", "--screenshot", shot, "--dome-meshes"]
            : ["--scene", scene, "--frames", "5", "--screenshot", shot];
        var run = WindowRunner.Run(args);
        Assert.True(run.ExitCode == 0, run.Output);
        // Were the dome shader refused, both pictures would be meshes and alike.
        Assert.DoesNotContain("bubble shader did not compile", run.Output);
        return new Picture(shot);
    }

    /// <summary>Which of the scene's colours a pixel shows (-1: none, an edge between two).</summary>
    static int Classify((int R, int G, int B) p)
    {
        for (var i = 0; i < DomeScene.Colors.Length; i++)
        {
            var c = DomeScene.Colors[i];
            if (Math.Abs(p.R - c.R * 255) + Math.Abs(p.G - c.G * 255) + Math.Abs(p.B - c.B * 255) < 24) return i;
        }
        return -1;
    }

    [WindowFact]
    public void Traced_domes_cover_what_their_meshes_cover_and_hide_what_is_inside_them()
    {
        using var quads = Shoot("domes", meshes: false);
        using var meshes = Shoot("domes", meshes: true);
        var both = new int[DomeScene.Colors.Length];
        var either = new int[DomeScene.Colors.Length];
        var counted = new int[DomeScene.Colors.Length];
        for (var y = 0; y < quads.Height; y++)
            for (var x = 0; x < quads.Width; x++)
            {
                var a = Classify(quads.At(x, y));
                var b = Classify(meshes.At(x, y));
                if (a >= 0) counted[a]++;
                if (a == b && a >= 0) both[a]++;
                else
                {
                    if (a >= 0) either[a]++;
                    if (b >= 0) either[b]++;
                }
            }
        // Skip the sky: compare each thing drawn. A mesh's outline is a polygon, a traced dome's a
        // true curve, so they differ along the outline by a pixel or two, never more.
        for (var i = 1; i < DomeScene.Colors.Length; i++)
        {
            Assert.True(counted[i] > 1000, $"colour {i} covers only {counted[i]} pixels of the traced picture");
            var overlap = (double)both[i] / (both[i] + either[i]);
            Assert.True(overlap > 0.93, $"colour {i}: traced and mesh pictures share only {overlap:P1} of its pixels");
        }
    }

    [WindowFact]
    public void Traced_domes_are_lit_like_their_meshes()
    {
        using var quads = Shoot("lit-domes", meshes: false);
        using var meshes = Shoot("lit-domes", meshes: true);
        // Each dome by its strongest channel: its mean brightness and how far it varies, in both pictures.
        for (var channel = 0; channel < 3; channel++)
        {
            var (a, b) = (Shade(quads, channel), Shade(meshes, channel));
            Assert.True(Math.Abs(a.Mean - b.Mean) < 12, $"channel {channel}: mean {a.Mean:F1} traced against {b.Mean:F1} meshes");
            Assert.True(a.Spread > 10 && Math.Abs(a.Spread - b.Spread) < 12,
                $"channel {channel}: shading spread {a.Spread:F1} traced against {b.Spread:F1} meshes");
        }
    }

    /// <summary>Mean and standard deviation of one channel over the pixels where it clearly leads.</summary>
    static (double Mean, double Spread) Shade(Picture pic, int channel)
    {
        double sum = 0, squares = 0;
        var n = 0;
        for (var y = 0; y < pic.Height; y += 2)
            for (var x = 0; x < pic.Width; x += 2)
            {
                var p = pic.At(x, y);
                int[] c = [p.R, p.G, p.B];
                var v = c[channel];
                if (v < 60 || c.Where((_, i) => i != channel).Any(o => o > v - 40)) continue;
                sum += v;
                squares += (double)v * v;
                n++;
            }
        Assert.True(n > 200, $"channel {channel} leads in only {n} samples");
        var mean = sum / n;
        return (mean, Math.Sqrt(Math.Max(0, squares / n - mean * mean)));
    }
}
