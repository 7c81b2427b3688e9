using System.Text;
using System.Text.Json;

namespace Desktop.Hosting;

/// <summary>
/// The run report of <c>--stats</c>: every frame's update time (and drawing time in the window),
/// and, over the frames of races only (from a race's start to its end, never a frame that built a
/// level), the update and drawing percentiles, the bytes allocated per frame and the collections;
/// the time each level took to build (the frame that created it and its first frame); and how
/// often each sound played; and the last race a ghost ran in. <see cref="Json"/> is the one line printed at exit.
/// </summary>
public sealed class RunStats
{
    double[] update = new double[2048];
    double[] draw = new double[2048];
    int raceFrames;
    long raceBytes;
    int gen0, gen1, gen2;
    readonly List<double> builds = [];
    int frames;
    bool racingAtStart;
    int levelsAtStart;
    long bytesAtStart;
    int gen0AtStart, gen1AtStart, gen2AtStart;
    double pendingBuildMs = -1;
    bool untilGo;
    int untilGoFrames;
    double untilGoMax;

    public RunStats() => Grow();

    /// <summary>True while a race is on (read before and after each frame).</summary>
    public Func<bool>? Racing { get; set; }

    /// <summary>Levels created so far (a change during a frame marks a level build).</summary>
    public Func<int>? LevelsCreated { get; set; }

    /// <summary>How often each sound has played so far, read once at the end.</summary>
    public Func<IReadOnlyDictionary<string, int>>? Sounds { get; set; }

    /// <summary>How each person did in the last race that ended, read once at the end: place, finished, seconds.</summary>
    public Func<IReadOnlyList<PlayerResult>>? Players { get; set; }
    /// <summary>The last race a ghost ran in, read once at the end (none: <c>"ghost": null</c>).</summary>
    public Func<GhostReport?>? Ghost { get; set; }

    /// <summary>Lists what the runtime compiles during race frames (null: nothing is watched).</summary>
    public JitWatch? Jit { get; set; }

    DateTime frameStartUtc;
    IReadOnlyList<string>? raceCompiles;

    /// <summary>The methods compiled on the game's thread during race frames (after <see cref="Json"/>; empty without <see cref="Jit"/>).</summary>
    public IReadOnlyList<string> RaceCompiles => raceCompiles ?? [];

    /// <summary>Drawing times are part of the report (the window; headless runs draw nothing).</summary>
    public bool Window { get; set; }

    public int Frames => frames;

    /// <summary>Call right before a frame steps.</summary>
    public void BeginFrame()
    {
        racingAtStart = Racing?.Invoke() ?? false;
        levelsAtStart = LevelsCreated?.Invoke() ?? 0;
        gen0AtStart = GC.CollectionCount(0);
        gen1AtStart = GC.CollectionCount(1);
        gen2AtStart = GC.CollectionCount(2);
        if (Jit is not null) frameStartUtc = DateTime.UtcNow;
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Call right after the frame with its update time and drawing time in milliseconds.</summary>
    public void EndFrame(double updateMs, double drawMs)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        frames++;
        var racing = Racing?.Invoke() ?? false;
        var levels = LevelsCreated?.Invoke() ?? 0;
        // From a level's creation to its GO (the build, the start screen, the countdown, GO's own frame).
        if (levels != levelsAtStart) untilGo = true;
        if (untilGo)
        {
            untilGoFrames++;
            untilGoMax = Math.Max(untilGoMax, updateMs + drawMs);
            if (racing) untilGo = false;
        }
        if (pendingBuildMs >= 0)
        {
            // A level is built over the frame that creates it and its first frame.
            builds.Add(pendingBuildMs + updateMs);
            pendingBuildMs = -1;
            return;
        }
        if (levels != levelsAtStart)
        {
            pendingBuildMs = updateMs;
            return;
        }
        if (!racingAtStart || !racing) return;
        if (raceFrames == update.Length) Grow();
        update[raceFrames] = updateMs;
        draw[raceFrames] = drawMs;
        raceFrames++;
        raceBytes += bytes;
        Jit?.Watch(frameStartUtc, DateTime.UtcNow);
        gen0 += GC.CollectionCount(0) - gen0AtStart;
        gen1 += GC.CollectionCount(1) - gen1AtStart;
        gen2 += GC.CollectionCount(2) - gen2AtStart;
    }

    /// <summary>The report: <c>{"frames": N, "race": {...}, "level_build_ms": {...}, "build_to_go_ms": {...}, "players": [...], "sounds": {...}, "ghost": {...}}</c>.</summary>
    public string Json()
    {
        if (pendingBuildMs >= 0)
        {
            builds.Add(pendingBuildMs);
            pendingBuildMs = -1;
        }
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteStartObject("race");
            w.WriteNumber("frames", raceFrames);
            Percentiles(w, "update_ms", update, raceFrames);
            if (Window) Percentiles(w, "draw_ms", draw, raceFrames);
            w.WriteNumber("alloc_bytes_per_frame", Round(raceFrames == 0 ? 0 : (double)raceBytes / raceFrames, 2));
            w.WriteStartObject("gc");
            w.WriteNumber("gen0", gen0);
            w.WriteNumber("gen1", gen1);
            w.WriteNumber("gen2", gen2);
            w.WriteEndObject();
            if (Jit is not null)
            {
                raceCompiles = Jit.CompiledInWindows();
                w.WriteNumber("jit", raceCompiles.Count);
            }
            w.WriteEndObject();
            w.WriteStartObject("level_build_ms");
            w.WriteNumber("first", Round(builds.Count == 0 ? 0 : builds[0], 2));
            var sorted = builds.ToArray();
            Array.Sort(sorted);
            w.WriteNumber("median", Round(Median(sorted, sorted.Length), 2));
            w.WriteNumber("count", builds.Count);
            w.WriteEndObject();
            w.WriteStartObject("build_to_go_ms");
            w.WriteNumber("frames", untilGoFrames);
            w.WriteNumber("max", Round(untilGoMax, 3));
            w.WriteEndObject();
            w.WriteStartArray("players");
            if (Players?.Invoke() is { } players)
                foreach (var p in players)
                {
                    w.WriteStartObject();
                    w.WriteNumber("place", p.Place);
                    w.WriteBoolean("finished", p.Finished);
                    w.WriteNumber("seconds", Round(p.Seconds, 2));
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteStartObject("sounds");
            if (Sounds?.Invoke() is { } sounds)
            {
                var names = sounds.Keys.ToArray();
                Array.Sort(names, StringComparer.Ordinal);
                foreach (var name in names) w.WriteNumber(name, sounds[name]);
            }
            w.WriteEndObject();
            if (Ghost?.Invoke() is { } ghost)
            {
                w.WriteStartObject("ghost");
                w.WriteNumber("level", ghost.Level);
                w.WriteNumber("best_seconds", Round(ghost.BestSeconds, 3));
                w.WriteBoolean("shown", ghost.Shown);
                w.WriteEndObject();
            }
            else w.WriteNull("ghost");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Called once at the start too, so growing during a race never waits for the compiler.
    void Grow()
    {
        Array.Resize(ref update, update.Length * 2);
        Array.Resize(ref draw, draw.Length * 2);
    }

    static void Percentiles(Utf8JsonWriter w, string name, double[] values, int count)
    {
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        w.WriteStartObject(name);
        w.WriteNumber("p50", Round(Median(sorted, count), 3));
        w.WriteNumber("p99", Round(count == 0 ? 0 : sorted[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)], 3));
        w.WriteNumber("max", Round(count == 0 ? 0 : sorted[count - 1], 3));
        w.WriteEndObject();
    }

    static double Median(double[] sorted, int count) =>
        count == 0 ? 0 : count % 2 == 1 ? sorted[count / 2] : (sorted[count / 2 - 1] + sorted[count / 2]) * 0.5;

    static double Round(double v, int digits) => Math.Round(v, digits, MidpointRounding.AwayFromZero);
}
