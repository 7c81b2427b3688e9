using System.Diagnostics;
using System.Globalization;
using Engine;
using Kelvra;

/// <summary>
/// The "sounds [DIR]" command: makes every sound of the game, writes each as a WAV file into the
/// folder, and prints a table of what it made: time to make, length, peak and loudness, and how
/// many samples would clip.
/// </summary>
public static class SoundsCommand
{
    public static int Run(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        output.WriteLine($"{"clip",-16}{"make ms",9}{"seconds",9}{"peak dBFS",11}{"rms dBFS",10}{"clipped",9}  file");
        var total = 0.0;
        var clippedAny = false;
        foreach (var name in GeneratedClips.Names)
        {
            var clip = GeneratedClips.Make(name)!;
            var timer = Stopwatch.StartNew();
            var samples = clip.Samples;
            var ms = timer.Elapsed.TotalMilliseconds;
            total += ms;
            var (peak, rms, clipped) = Measure(samples);
            clippedAny |= clipped > 0;
            var path = Path.Combine(folder, name + ".wav");
            WaveFile.Write(path, clip);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-16}{ms,9:F1}{clip.Length,9:F3}{Db(peak),11:F1}{Db(rms),10:F1}{clipped,9}  {path}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{GeneratedClips.Names.Count()} sounds made in {total:F0} ms."));
        return clippedAny ? 1 : 0;
    }

    /// <summary>Peak and root-mean-square level (0..1) of the samples, and how many reach full scale.</summary>
    public static (float Peak, float Rms, int Clipped) Measure(float[] samples)
    {
        var peak = 0f;
        double sum = 0;
        var clipped = 0;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            peak = Math.Max(peak, a);
            sum += (double)s * s;
            if (a >= 1f) clipped++;
        }
        return (peak, (float)Math.Sqrt(sum / Math.Max(1, samples.Length)), clipped);
    }

    static float Db(float level) => level > 0f ? 20f * MathF.Log10(level) : float.NegativeInfinity;
}
