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
        foreach (var name in GameClips.Names)
        {
            var clip = GameClips.Make(name)!;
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
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{GameClips.Names.Count()} sounds made in {total:F0} ms."));

        // A race in fifteen seconds, mixed as the game mixes it, at the sound table's volumes.
        var moment = RaceMoment(GameClips.LoadTable(Path.Combine(ContentPaths.Settings, "SoundSettings.json")));
        var (mp, mr, mc) = Measure(moment.Samples);
        clippedAny |= mc > 0;
        var momentPath = Path.Combine(folder, "race-moment.wav");
        WaveFile.Write(momentPath, moment);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"race-moment",-16}{"",9}{moment.Length,9:F3}{Db(mp),11:F1}{Db(mr),10:F1}{mc,9}  {momentPath}"));
        return clippedAny ? 1 : 0;
    }

    /// <summary>
    /// Menu music, the countdown and GO, the race music under a streak of pops, a capture's sweep,
    /// a rival knocked out, your trail cut, your gate opening and the win fanfare, mixed through
    /// the game's mixer.
    /// </summary>
    public static AudioClip RaceMoment(SoundSettings table)
    {
        var mixer = new VoiceMixer(Synth.SampleRate);
        var cues = new List<(float At, string Name, float Pitch)>
        {
            (1f, SoundManager.CountdownSoundName, 1f), (2f, SoundManager.CountdownSoundName, 1f), (3f, SoundManager.CountdownSoundName, 1f),
            (4f, SoundManager.GoSoundName, 1f), (9f, RaceSoundCues.KnockOutSound, 1f), (10f, RaceSoundCues.TrailCutSound, 1f),
            (11f, RaceSoundCues.GateReachedSound, 1f), (11f, RaceSoundCues.GateOpenSound, 1f), (12.2f, RaceSoundCues.WinSound, 1f),
        };
        var pops = new PitchStreak { Window = 0.45f, PlaysPerStep = 2, TopStep = 7 };
        for (var t = 4.5f; t < 7.5f; t += 0.12f) cues.Add((t, RaceSoundCues.PopSound, pops.Next(t)));
        var sweep = new PitchStreak { Window = 0.6f };
        for (var t = 8f; t < 8.6f; t += 0.05f) cues.Add((t, RaceSoundCues.CaptureSound, sweep.Next(t)));
        cues.Sort((a, b) => a.At.CompareTo(b.At));

        var samples = new float[15 * Synth.SampleRate];
        const int chunk = 512;
        var next = 0;
        Loop(table, mixer, RaceSoundCues.MenuMusic);
        for (var at = 0; at < samples.Length; at += chunk)
        {
            var now = (float)at / Synth.SampleRate;
            if (now >= 4f && now - (float)chunk / Synth.SampleRate < 4f) Loop(table, mixer, RaceSoundCues.RaceMusic);
            if (now >= 12f && now - (float)chunk / Synth.SampleRate < 12f) mixer.StopLoop();
            while (next < cues.Count && cues[next].At <= now)
            {
                foreach (var row in table.Li_SoundEffects)
                    if (row.s_SoundEffectName == cues[next].Name && row.Audio_Clip is { } clip) mixer.Play(clip, row.volume, cues[next].Pitch);
                next++;
            }
            mixer.Mix(samples.AsSpan(at, Math.Min(chunk, samples.Length - at)));
        }
        return new AudioClip("race-moment", samples, Synth.SampleRate);
    }

    static void Loop(SoundSettings table, VoiceMixer mixer, string name)
    {
        foreach (var row in table.Li_SoundEffects)
            if (row.s_SoundEffectName == name && row.Audio_Clip is { } clip)
            {
                _ = clip.Samples;
                mixer.PlayLoop(clip, row.volume);
                return;
            }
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
