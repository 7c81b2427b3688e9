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

    /// <summary>One race; <see cref="Ended"/> is false when it ran out of time before the player arrived.</summary>
    public sealed record RunResult(int Seed, IReadOnlyList<RacerRun> Racers)
    {
        [JsonIgnore] public bool Ended { get; init; } = true;
    }

    public sealed record Summary(int Level, int RunCount, int Seed, int Unfinished, bool Interrupted, IReadOnlyList<RacerSummary> Racers, IReadOnlyList<RunResult> Runs);

    /// <summary>Runs <paramref name="runs"/> races one after another in this process (seeds <paramref name="seed"/> and on).</summary>
    public static Summary Run(int level, int runs, int seed, TextWriter? progress = null, string? contentRoot = null, float skill = AutopilotSkill.Typical)
    {
        var results = new List<RunResult>(runs);
        for (var run = 0; run < runs; run++)
        {
            results.Add(RunOne(level, seed + run, contentRoot, skill));
            progress?.Write(ProgressBar(run + 1, runs));
        }
        if (progress is not null && runs > 0) progress.WriteLine();
        return Summarize(level, seed, results, interrupted: false);
    }

    /// <summary>
    /// One whole headless race from boot with the game seeded by <paramref name="seed"/> and the
    /// player's autopilot at <paramref name="skill"/>, its data
    /// folder inside <paramref name="scratch"/> (a folder of its own when none is given), removed
    /// afterwards. <paramref name="stop"/> ends the race early (the run then counts as not ended).
    /// </summary>
    public static RunResult RunOne(int level, int seed, string? contentRoot = null, float skill = AutopilotSkill.Typical, string? scratch = null, Func<bool>? stop = null)
    {
        var dataDir = scratch is null ? null : Path.Combine(scratch, seed.ToString(CultureInfo.InvariantCulture));
        using var game = new HeadlessGame(new GameOptions { Level = level, Autoplay = true, AutoplaySkill = skill, RecordStats = true, ContentRoot = contentRoot }, seed, dataDir);
        try
        {
            game.Boot();
            bool? result = null;
            void OnEnd(bool success) => result = success;
            GameManager.OnGameEnd += OnEnd;
            try
            {
                game.RunUntil(() => result is not null || (stop?.Invoke() ?? false), (int)((RaceTimeout + 10) * 60));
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
            return new RunResult(seed, racers) { Ended = result is not null };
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
        foreach (var run in results)
        {
            if (!run.Ended) unfinished++;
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
        return new Summary(level, results.Count, seed, unfinished, interrupted, racers, results);
    }

    public static string ProgressBar(int done, int total, int width = 30)
    {
        var filled = total <= 0 ? width : (int)((long)done * width / total);
        return $"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total}";
    }

    public static string Table(Summary s)
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(c, "Level {0}: {1} runs from seed {2}{3}{4}", s.Level, s.RunCount, s.Seed,
                s.Unfinished > 0 ? $", {s.Unfinished} unfinished" : "", s.Interrupted ? " (interrupted)" : ""),
            "| racer | win rate | mean finish (s) | walked | filled | max filled | knock-outs |",
            "|---|---|---|---|---|---|---|",
        };
        foreach (var r in s.Racers)
            lines.Add(string.Format(c, "| {0} | {1:0%} | {2} | {3:0.0} | {4:0.0} | {5} | {6:0.00} |", r.Name, r.WinRate,
                r.MeanFinishSeconds is { } f ? f.ToString("0.0", c) : "-", r.MeanWalked, r.MeanFilled, r.MaxFilled, r.MeanKnockOuts));
        return string.Join(Environment.NewLine, lines);
    }

    static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    public static string Json(Summary s) => JsonSerializer.Serialize(s, JsonOptions);
}
