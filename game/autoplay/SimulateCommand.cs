using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvra;

/// <summary>
/// The balance tool: runs a level many times headless with the player autoplayed and prints, per
/// racer, how often it won, how fast it finished, how it took its bubbles and how often it was
/// knocked out, and every run on its own.
/// </summary>
public static class SimulateCommand
{
    /// <summary>Longest race, in game seconds, before a run counts as unfinished.</summary>
    public const double RaceTimeout = 300;

    public sealed record RacerSummary(string Name, double WinRate, double? MeanFinishSeconds, double MeanWalked, double MeanFilled, int MaxFilled, double MeanKnockOuts, int Finished);

    /// <summary>One racer in one run; <see cref="Rank"/> is its place at the finish (0: did not arrive).</summary>
    public sealed record RacerRun(string Name, bool Finished, double? FinishSeconds, int Walked, int Filled, int KnockOuts)
    {
        [JsonIgnore] public int Rank { get; init; }
    }

    /// <summary>
    /// One race; <see cref="Ended"/> is false when the player never arrived, and
    /// <see cref="Unfinished"/> then says why (one of <see cref="UnfinishedReasons"/>).
    /// <see cref="Broken"/> lists the race's rules it broke.
    /// </summary>
    public sealed record RunResult(int Seed, IReadOnlyList<RacerRun> Racers)
    {
        [JsonIgnore] public bool Ended { get; init; } = true;
        public string? Unfinished { get; init; }
        public IReadOnlyList<InvariantBreak> Broken { get; init; } = [];
    }

    /// <summary>
    /// The runs of one level; <see cref="UnfinishedWhy"/> counts the unfinished runs by reason,
    /// <see cref="BrokenRules"/> the race rules broken over all runs.
    /// </summary>
    public sealed record Summary(int Level, int RunCount, int Seed, int Unfinished, bool Interrupted, IReadOnlyList<RacerSummary> Racers, IReadOnlyList<RunResult> Runs)
    {
        public IReadOnlyDictionary<string, int> UnfinishedWhy { get; init; } = new Dictionary<string, int>();
        public int BrokenRules { get; init; }
    }

    /// <summary>
    /// Runs <paramref name="runs"/> races one after another in this process (seeds
    /// <paramref name="seed"/> and on), their data folders inside <paramref name="scratch"/> when
    /// given. When <paramref name="stop"/> turns true the race under way is dropped and the summary
    /// covers the runs finished, marked interrupted.
    /// </summary>
    public static Summary Run(int level, int runs, int seed, TextWriter? progress = null, string? contentRoot = null, float skill = AutopilotSkill.Typical,
        string? scratch = null, Func<bool>? stop = null, string? levelFile = null)
    {
        var results = new List<RunResult>(runs);
        var clock = Stopwatch.StartNew();
        for (var run = 0; run < runs && !(stop?.Invoke() ?? false); run++)
        {
            var result = RunOne(level, seed + run, contentRoot, skill, scratch, stop, levelFile);
            if (stop?.Invoke() ?? false) break;
            results.Add(result);
            progress?.Write(ProgressBar(run + 1, runs, clock.Elapsed));
        }
        if (progress is not null && runs > 0) progress.WriteLine();
        return Summarize(level, seed, results, interrupted: results.Count < runs);
    }

    /// <summary>
    /// Runs the races on <paramref name="jobs"/> threads of this process, each race a world of its
    /// own (its data folder inside <paramref name="scratch"/>), each thread taking the next seed as
    /// it finishes one. Results are kept in run order, so the summary for a seed is the same with
    /// any number of threads. When <paramref name="stop"/> turns true the races under way are
    /// dropped and the summary covers the runs finished, marked interrupted. A race that throws
    /// stops the others and is thrown again as an <see cref="InvalidOperationException"/>.
    /// </summary>
    public static Summary RunParallel(int level, int runs, int seed, int jobs, string? scratch = null, TextWriter? progress = null, Func<bool>? stop = null,
        float skill = AutopilotSkill.Typical, string? contentRoot = null, string? levelFile = null)
    {
        jobs = Math.Clamp(jobs, 1, Math.Max(1, runs));
        var results = new RunResult?[runs];
        var next = -1;
        var done = 0;
        Exception? failed = null;
        var clock = Stopwatch.StartNew();
        bool Stopped() => Volatile.Read(ref failed) is not null || (stop?.Invoke() ?? false);
        var threads = new Thread[jobs];
        for (var t = 0; t < jobs; t++)
        {
            threads[t] = new Thread(() =>
            {
                try
                {
                    for (var run = Interlocked.Increment(ref next); run < runs && !Stopped(); run = Interlocked.Increment(ref next))
                    {
                        var result = RunOne(level, seed + run, contentRoot, skill, scratch, Stopped, levelFile);
                        if (Stopped()) break;
                        results[run] = result;
                        var finished = Interlocked.Increment(ref done);
                        if (progress is not null)
                            lock (results) progress.Write(ProgressBar(finished, runs, clock.Elapsed));
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failed, e, null);
                }
            }, 16 * 1024 * 1024)
            { IsBackground = true, Name = "simulate " + t.ToString(CultureInfo.InvariantCulture) };
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
        if (progress is not null && runs > 0) progress.WriteLine();
        if (failed is not null) throw new InvalidOperationException($"a race failed: {failed.GetType().Name}: {failed.Message}", failed);

        var kept = new List<RunResult>(done);
        foreach (var r in results)
            if (r is not null) kept.Add(r);
        return Summarize(level, seed, kept, interrupted: kept.Count < runs);
    }

    /// <summary>
    /// One whole headless race from boot with the game seeded by <paramref name="seed"/> and the
    /// player's autopilot at <paramref name="skill"/>, its data
    /// folder inside <paramref name="scratch"/> (a folder of its own when none is given), removed
    /// afterwards. <paramref name="stop"/> ends the race early (the run then counts as not ended).
    /// The race is a world of its own: races on other threads at the same time do not touch it.
    /// </summary>
    public static RunResult RunOne(int level, int seed, string? contentRoot = null, float skill = AutopilotSkill.Typical, string? scratch = null, Func<bool>? stop = null,
        string? levelFile = null)
    {
        using var race = new Race(level, seed, contentRoot, skill, scratch, stop, levelFile);
        while (race.Step()) { }
        return race.Result();
    }

    /// <summary>
    /// One race of <see cref="RunOne"/> stepped a frame at a time, so several can be stepped in
    /// turn on one thread: each <see cref="Step"/> runs a frame of this race's own world.
    /// </summary>
    public sealed class Race : IDisposable
    {
        readonly HeadlessGame game;
        readonly string? dataDir;
        readonly Func<bool>? stop;
        readonly int seed;
        readonly int maxFrames = (int)((RaceTimeout + 10) * 60);
        readonly Action<bool> onEnd;
        RaceInvariants? rules;
        bool? result;
        int frames;
        bool over;

        public Race(int level, int seed, string? contentRoot = null, float skill = AutopilotSkill.Typical, string? scratch = null, Func<bool>? stop = null,
            string? levelFile = null)
        {
            this.seed = seed;
            this.stop = stop;
            dataDir = scratch is null ? null : Path.Combine(scratch, seed.ToString(CultureInfo.InvariantCulture));
            game = new HeadlessGame(new GameOptions { Level = level, Autoplay = true, AutoplaySkill = skill, RecordStats = true, Ghost = false, ContentRoot = contentRoot, LevelFile = levelFile }, seed, dataDir);
            // Nobody watches these frames, and a forced collection would stop every race on the other threads.
            game.World.MakeCurrent();
            BubblesManager.SweepBeforeBuild = false;
            // Nor does anyone wait on a frame: tween objects are made as they are first needed, not a board's worth ahead.
            Engine.Tweens.MakeAhead = false;
            game.Boot();
            onEnd = success => result = success;
            game.World.MakeCurrent();
            GameManager.OnGameEnd += onEnd;
        }

        /// <summary>Runs one frame; false once the race is over (the player arrived, could never arrive, or time ran out).</summary>
        public bool Step()
        {
            if (over) return false;
            // A player who can never arrive (it fell off the course) ends the run at once. The
            // rules come with the race's scene, after the boot: they are looked for until found.
            if (result is not null || (stop?.Invoke() ?? false) || Stranded() || frames >= maxFrames)
            {
                over = true;
                game.World.MakeCurrent();
                GameManager.OnGameEnd -= onEnd;
                game.Frames(1);   // the arrival happened in the frame's trigger step: let the stats read the ranks
                return false;
            }
            game.Frames(1);
            frames++;
            return true;
        }

        bool Stranded() => (rules ??= game.World.FindObjectOfType<RaceInvariants>()) is { PlayerStranded: true };

        /// <summary>What the race came to (once <see cref="Step"/> answered false).</summary>
        public RunResult Result()
        {
            game.World.MakeCurrent();
            var stats = game.Stats?.Racers ?? [];
            var racers = new List<RacerRun>(stats.Count);
            foreach (var r in stats)
                racers.Add(new RacerRun(r.Name, r.FinishTime is not null, r.FinishTime is { } t ? Math.Round(t, 4) : null, r.Walked, r.Filled, r.KnockOuts) { Rank = r.Rank });
            var broken = game.World.FindObjectOfType<RaceInvariants>()?.Breaks.ToList() ?? [];
            var ended = result is not null;
            return new RunResult(seed, racers) { Ended = ended, Unfinished = ended ? null : UnfinishedReasons.Of(broken), Broken = broken };
        }

        public void Dispose()
        {
            game.World.MakeCurrent();
            game.Dispose();
            if (dataDir is not null)
                try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Most memory a simulate process makes before it lets the garbage collector run (<see cref="HoldCollections"/>).</summary>
    public const long CollectionFreeBytes = 256L << 20;

    /// <summary>
    /// Holds the garbage collector off while a simulate process races, until it has made
    /// <paramref name="bytes"/> (at most an eighth of the machine's memory); past that it collects as
    /// usual. A race's world dies young, but a collection stops every thread while one core walks
    /// the worlds still racing: on 8 threads level 12's 64 races met two, a ninth of the run. The
    /// process holds up to that much more memory instead (on one thread the collections cost little,
    /// and a small young generation kept in the processor's cache is worth more: simulate holds them
    /// off only for races on threads). Disposing ends the hold; null when the runtime refuses one (too
    /// little memory, or a hold already on).
    /// </summary>
    public static IDisposable? HoldCollections(long bytes = CollectionFreeBytes)
    {
        bytes = Math.Min(bytes, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 8);
        try
        {
            return bytes > 0 && GC.TryStartNoGCRegion(bytes) ? new CollectionHold() : null;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return null;
        }
    }

    sealed class CollectionHold : IDisposable
    {
        public void Dispose()
        {
            // A run that made more than the hold allows has ended it already.
            if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
            try { GC.EndNoGCRegion(); } catch (InvalidOperationException) { }
        }
    }

    /// <summary>The means over <paramref name="results"/>, in run order, per racer position.</summary>
    public static Summary Summarize(int level, int seed, IReadOnlyList<RunResult> results, bool interrupted)
    {
        var totals = new List<(string Name, int Wins, double FinishSum, int Finished, long Walked, long Filled, int MaxFilled, long KnockOuts)>();
        var unfinished = 0;
        var why = new Dictionary<string, int>();
        var broken = 0;
        foreach (var run in results)
        {
            broken += run.Broken.Count;
            if (!run.Ended)
            {
                unfinished++;
                var reason = run.Unfinished ?? UnfinishedReasons.TimeLimit;
                why[reason] = why.GetValueOrDefault(reason) + 1;
            }
            for (var i = 0; i < run.Racers.Count; i++)
            {
                var r = run.Racers[i];
                if (totals.Count <= i) totals.Add((r.Name, 0, 0, 0, 0, 0, 0, 0));
                var t = totals[i];
                totals[i] = (t.Name, t.Wins + (r.Rank == 1 ? 1 : 0), t.FinishSum + (r.FinishSeconds ?? 0), t.Finished + (r.Finished ? 1 : 0),
                    t.Walked + r.Walked, t.Filled + r.Filled, Math.Max(t.MaxFilled, r.Filled), t.KnockOuts + r.KnockOuts);
            }
        }
        var n = Math.Max(1, results.Count);
        var racers = totals.Select(t => new RacerSummary(t.Name, (double)t.Wins / n, t.Finished > 0 ? t.FinishSum / t.Finished : null,
            (double)t.Walked / n, (double)t.Filled / n, t.MaxFilled, (double)t.KnockOuts / n, t.Finished)).ToList();
        return new Summary(level, results.Count, seed, unfinished, interrupted, racers, results) { UnfinishedWhy = UnfinishedReasons.Ordered(why), BrokenRules = broken };
    }

    /// <summary>The progress line: a bar, the runs done, and the time left at the pace so far.</summary>
    public static string ProgressBar(int done, int total, TimeSpan? elapsed = null, int width = 30)
    {
        var filled = total <= 0 ? width : (int)((long)done * width / total);
        var left = "";
        if (elapsed is { } e && done > 0 && done < total)
        {
            var seconds = (int)Math.Ceiling(e.TotalSeconds / done * (total - done));
            left = seconds >= 60 ? $", about {seconds / 60} min {seconds % 60:00} s left" : $", about {seconds} s left";
        }
        // Trailing spaces wipe what a longer line before left behind.
        return $"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total}{left}    ";
    }

    public static string Table(Summary s)
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(c, "Level {0}: {1} runs from seed {2}{3}{4}", s.Level, s.RunCount, s.Seed,
                s.Unfinished > 0 ? $", {s.Unfinished} unfinished ({string.Join(", ", s.UnfinishedWhy.Select(w => $"{w.Value} {w.Key}"))})" : "",
                s.Interrupted ? " (interrupted)" : ""),
            "| racer | win rate | mean finish (s) | walked | filled | max filled | knock-outs |",
            "|---|---|---|---|---|---|---|",
        };
        foreach (var r in s.Racers)
            lines.Add(string.Format(c, "| {0} | {1:0%} | {2} | {3:0.0} | {4:0.0} | {5} | {6:0.00} |", r.Name, r.WinRate,
                r.MeanFinishSeconds is { } f ? f.ToString("0.0", c) : "-", r.MeanWalked, r.MeanFilled, r.MaxFilled, r.MeanKnockOuts));
        if (s.BrokenRules > 0)
        {
            lines.Add(string.Format(c, "{0} race rule{1} broken:", s.BrokenRules, s.BrokenRules == 1 ? "" : "s"));
            foreach (var run in s.Runs)
                foreach (var b in run.Broken) lines.Add("  " + b);
        }
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>1 when a race did not finish or broke a race rule, else 0: a script sees at once that something is wrong.</summary>
    public static int ExitCode(Summary s) => s.Unfinished > 0 || s.BrokenRules > 0 ? 1 : 0;

    public static string Json(Summary s) => JsonSerializer.Serialize(s, SummaryJson.Default.Summary);
}

// The summary is written by code made at compile time: it does not wait for reflection to build a serializer.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(SimulateCommand.Summary))]
sealed partial class SummaryJson : JsonSerializerContext;
