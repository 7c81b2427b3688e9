using System.Globalization;
using System.Text.Json;

/// <summary>
/// The balance tool: runs a level many times headless with the player autoplayed and prints, per
/// racer, how often it won, how fast it finished, how it took its bubbles and how often it was
/// knocked out.
/// </summary>
public static class SimulateCommand
{
    /// <summary>Longest race, in game seconds, before a run counts as unfinished.</summary>
    public const double RaceTimeout = 300;

    public sealed record RacerSummary(string Name, double WinRate, double? MeanFinishSeconds, double MeanWalked, double MeanFilled, double MeanKnockOuts, int Finished);

    public sealed record Summary(int Level, int Runs, int Seed, int Unfinished, IReadOnlyList<RacerSummary> Racers);

    public static Summary Run(int level, int runs, int seed, TextWriter? progress = null, string? contentRoot = null, float skill = AutopilotSkill.Typical)
    {
        var totals = new List<(string Name, int Wins, double FinishSum, int Finished, long Walked, long Filled, long KnockOuts)>();
        var unfinished = 0;
        for (var run = 0; run < runs; run++)
        {
            using var game = new HeadlessGame(new GameOptions { Level = level, Autoplay = true, AutoplaySkill = skill, RecordStats = true, ContentRoot = contentRoot }, seed + run);
            game.Boot();
            if (!game.RunRace(RaceTimeout + 10, out _)) unfinished++;
            game.Frames(1);   // the arrival happened in the frame's trigger step: let the stats read the ranks
            var stats = game.Stats?.Racers ?? [];
            for (var i = 0; i < stats.Count; i++)
            {
                var r = stats[i];
                if (totals.Count <= i) totals.Add((r.Name, 0, 0, 0, 0, 0, 0));
                var t = totals[i];
                totals[i] = (t.Name, t.Wins + (r.Rank == 1 ? 1 : 0), t.FinishSum + (r.FinishTime ?? 0), t.Finished + (r.FinishTime is null ? 0 : 1),
                    t.Walked + r.Walked, t.Filled + r.Filled, t.KnockOuts + r.KnockOuts);
            }
            progress?.Write(ProgressBar(run + 1, runs));
        }
        if (progress is not null && runs > 0) progress.WriteLine();
        var racers = totals.Select(t => new RacerSummary(t.Name, (double)t.Wins / runs,
            t.Finished > 0 ? t.FinishSum / t.Finished : null, (double)t.Walked / runs, (double)t.Filled / runs, (double)t.KnockOuts / runs, t.Finished)).ToList();
        return new Summary(level, runs, seed, unfinished, racers);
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
            string.Format(c, "Level {0}: {1} runs from seed {2}{3}", s.Level, s.Runs, s.Seed, s.Unfinished > 0 ? $", {s.Unfinished} unfinished" : ""),
            "| racer | win rate | mean finish (s) | walked | filled | knock-outs |",
            "|---|---|---|---|---|---|",
        };
        foreach (var r in s.Racers)
            lines.Add(string.Format(c, "| {0} | {1:0%} | {2} | {3:0.0} | {4:0.0} | {5:0.00} |", r.Name, r.WinRate,
                r.MeanFinishSeconds is { } f ? f.ToString("0.0", c) : "-", r.MeanWalked, r.MeanFilled, r.MeanKnockOuts));
        return string.Join(Environment.NewLine, lines);
    }

    public static string Json(Summary s) => JsonSerializer.Serialize(s, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true });
}
