using System.Collections.Concurrent;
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
    /// Runs the races in <paramref name="jobs"/> worker processes started by
    /// <paramref name="startWorker"/> (given its scratch folder; the worker reads seeds from its
    /// input, one a line, and answers each with <see cref="WorkerLine"/>), handing each worker the
    /// next seed as it finishes one. Results are kept in run order, so the summary for a seed is
    /// the same with any number of workers. When <paramref name="stop"/> turns true the workers are
    /// ended and the summary covers the runs finished, marked interrupted. Throws
    /// <see cref="InvalidOperationException"/> when a worker fails.
    /// </summary>
    public static Summary RunParallel(int level, int runs, int seed, int jobs, Func<string, ProcessStartInfo> startWorker, string scratch,
        TextWriter? progress = null, Func<bool>? stop = null)
    {
        jobs = Math.Clamp(jobs, 1, Math.Max(1, runs));
        var results = new RunResult?[runs];
        var events = new BlockingCollection<(int Worker, string? Line)>();
        var workers = new List<(Process Process, StringWriter Errors)>(jobs);
        var assigned = new int[jobs];
        var next = 0;
        var done = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var w = 0; w < jobs; w++)
            {
                var folder = Path.Combine(scratch, "worker-" + w.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                var info = startWorker(folder);
                info.RedirectStandardInput = info.RedirectStandardOutput = info.RedirectStandardError = true;
                info.UseShellExecute = false;
                var process = Process.Start(info) ?? throw new InvalidOperationException("a simulate worker could not be started");
                var errors = new StringWriter();
                var index = w;
                process.OutputDataReceived += (_, e) => events.Add((index, e.Data));
                process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.WriteLine(e.Data); };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                workers.Add((process, errors));
                assigned[w] = -1;
                Hand(w);
            }

            while (done < runs && !(stop?.Invoke() ?? false))
            {
                if (!events.TryTake(out var e, 100)) continue;
                var (worker, line) = e;
                if (line is null)
                {
                    if (assigned[worker] < 0) continue;   // a worker sent away after the last seed
                    var (process, errors) = workers[worker];
                    process.WaitForExit(2000);
                    // A Ctrl-C at the terminal reaches the workers too: they stop, and so do we.
                    if (stop?.Invoke() ?? false) break;
                    string text;
                    lock (errors) text = errors.ToString().Trim();
                    throw new InvalidOperationException($"a simulate worker stopped during seed {seed + assigned[worker]}{(text.Length > 0 ? ": " + text : "")}");
                }
                if (!line.StartsWith('{')) continue;
                var run = ParseWorkerLine(line);
                results[run.Seed - seed] = run;
                assigned[worker] = -1;
                done++;
                progress?.Write(ProgressBar(done, runs, clock.Elapsed));
                Hand(worker);
            }
        }
        finally
        {
            // Every result is in (or the run is stopped): each worker is told there is no more
            // work (its input ends), so that it ends as a program does and the runtime cleans up
            // after it; one still running a moment later is ended at once. (A worker starts no
            // processes of its own, so there is no tree to walk.)
            foreach (var (process, _) in workers)
            {
                try { process.StandardInput.Close(); }
                catch (Exception e) when (e is IOException or InvalidOperationException) { }
            }
            var graceUntil = Stopwatch.StartNew();
            foreach (var (process, _) in workers)
            {
                try
                {
                    var left = 3000 - (int)graceUntil.ElapsedMilliseconds;
                    if (!process.HasExited && (left <= 0 || !process.WaitForExit(left))) process.Kill();
                }
                catch (InvalidOperationException) { }
            }
            foreach (var (process, _) in workers)
            {
                try { process.WaitForExit(5000); }
                catch (InvalidOperationException) { }
                process.Dispose();
            }
            if (progress is not null && runs > 0) progress.WriteLine();
        }

        var finished = new List<RunResult>(done);
        foreach (var r in results)
            if (r is not null) finished.Add(r);
        return Summarize(level, seed, finished, interrupted: finished.Count < runs);

        void Hand(int worker)
        {
            var input = workers[worker].Process.StandardInput;
            if (next < runs)
            {
                assigned[worker] = next;
                input.WriteLine((seed + next++).ToString(CultureInfo.InvariantCulture));
                input.Flush();
            }
            else input.Close();
        }
    }

    /// <summary>
    /// A simulate worker: reads seeds from <paramref name="input"/>, one a line, runs each race with
    /// its data folder in <paramref name="scratch"/> and answers on <paramref name="output"/> with
    /// one line per race, until the input ends or <paramref name="stop"/> turns true.
    /// </summary>
    public static void Work(int level, float skill, string scratch, TextReader input, TextWriter output, string? contentRoot = null, Func<bool>? stop = null,
        string? levelFile = null)
    {
        while (!(stop?.Invoke() ?? false) && input.ReadLine() is { } line)
        {
            if (!int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) continue;
            var run = RunOne(level, seed, contentRoot, skill, scratch, stop, levelFile);
            if (stop?.Invoke() ?? false) return;
            output.WriteLine(WorkerLine(run));
            output.Flush();
        }
    }

    internal sealed record WorkerRacer(string Name, int Rank, double? FinishSeconds, int Walked, int Filled, int KnockOuts);

    internal sealed record WorkerRun(int Seed, bool Ended, List<WorkerRacer> Racers, string? Unfinished = null, List<InvariantBreak>? Broken = null);

    /// <summary>One race as a worker reports it: one line of JSON, ranks and all.</summary>
    public static string WorkerLine(RunResult run) =>
        JsonSerializer.Serialize(new WorkerRun(run.Seed, run.Ended, [.. run.Racers.Select(r => new WorkerRacer(r.Name, r.Rank, r.FinishSeconds, r.Walked, r.Filled, r.KnockOuts))],
            run.Unfinished, [.. run.Broken]), WorkerLineJson.Default.WorkerRun);

    public static RunResult ParseWorkerLine(string line)
    {
        var w = JsonSerializer.Deserialize(line, WorkerLineJson.Default.WorkerRun) ?? throw new InvalidOperationException("a simulate worker sent an empty line");
        return new RunResult(w.Seed, [.. w.Racers.Select(r => new RacerRun(r.Name, r.FinishSeconds is not null, r.FinishSeconds, r.Walked, r.Filled, r.KnockOuts) { Rank = r.Rank })])
        {
            Ended = w.Ended,
            Unfinished = w.Unfinished,
            Broken = w.Broken ?? [],
        };
    }

    /// <summary>
    /// One whole headless race from boot with the game seeded by <paramref name="seed"/> and the
    /// player's autopilot at <paramref name="skill"/>, its data
    /// folder inside <paramref name="scratch"/> (a folder of its own when none is given), removed
    /// afterwards. <paramref name="stop"/> ends the race early (the run then counts as not ended).
    /// </summary>
    public static RunResult RunOne(int level, int seed, string? contentRoot = null, float skill = AutopilotSkill.Typical, string? scratch = null, Func<bool>? stop = null,
        string? levelFile = null)
    {
        var dataDir = scratch is null ? null : Path.Combine(scratch, seed.ToString(CultureInfo.InvariantCulture));
        using var game = new HeadlessGame(new GameOptions { Level = level, Autoplay = true, AutoplaySkill = skill, RecordStats = true, Ghost = false, ContentRoot = contentRoot, LevelFile = levelFile }, seed, dataDir);
        try
        {
            game.Boot();
            bool? result = null;
            void OnEnd(bool success) => result = success;
            GameManager.OnGameEnd += OnEnd;
            try
            {
                // A player who can never arrive (it fell off the course) ends the run at once. The
                // rules come with the race's scene, after the boot: they are looked for until found.
                RaceInvariants? rules = null;
                bool Stranded() => (rules ??= game.World.FindObjectOfType<RaceInvariants>()) is { PlayerStranded: true };
                game.RunUntil(() => result is not null || (stop?.Invoke() ?? false) || Stranded(), (int)((RaceTimeout + 10) * 60));
            }
            finally
            {
                GameManager.OnGameEnd -= OnEnd;
            }
            game.Frames(1);   // the arrival happened in the frame's trigger step: let the stats read the ranks
            var stats = game.Stats?.Racers ?? [];
            var racers = new List<RacerRun>(stats.Count);
            foreach (var r in stats)
                racers.Add(new RacerRun(r.Name, r.FinishTime is not null, r.FinishTime is { } t ? Math.Round(t, 4) : null, r.Walked, r.Filled, r.KnockOuts) { Rank = r.Rank });
            var broken = game.World.FindObjectOfType<RaceInvariants>()?.Breaks.ToList() ?? [];
            var ended = result is not null;
            return new RunResult(seed, racers) { Ended = ended, Unfinished = ended ? null : UnfinishedReasons.Of(broken), Broken = broken };
        }
        finally
        {
            if (dataDir is not null)
                try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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

// The worker's lines and the summary are written and read by code made at compile time: a worker's
// first answer and the summary at the end do not wait for reflection to build a serializer.

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SimulateCommand.WorkerRun))]
sealed partial class WorkerLineJson : JsonSerializerContext;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(SimulateCommand.Summary))]
sealed partial class SummaryJson : JsonSerializerContext;
