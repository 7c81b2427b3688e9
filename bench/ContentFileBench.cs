using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Kelvra;

namespace Bench;

/// <summary>
/// Reading the files a player or a designer may have made large: the shipped localization table,
/// a table of the same size whose header names 15,000 language columns (its cost must stay that
/// of one reading), and a recording of an hour of play.
/// </summary>
[MemoryDiagnoser]
public class ContentFileBench
{
    string shipped = "", wide = "", recording = "";

    [GlobalSetup]
    public void Setup()
    {
        // The repository's content folder, above the benchmark's binaries.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content", LocalizationTable.FileName))) dir = dir.Parent;
        shipped = LocalizationTable.Load(Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no content folder above the benchmark"), "content"));
        var table = new StringBuilder("Key,English");
        for (var i = 0; i < 15_000; i++) table.Append(",1");
        table.Append('\n');
        for (var r = 1; r < 190_000; r++) table.Append("t,text").Append(r % 10).Append('\n');
        wide = table.ToString();
        var rec = new StringBuilder(InputRecording.Header).Append('\n');
        for (var f = 0; f < 60 * 60 * 60; f++) rec.Append(f % 3 == 0 ? "f\n" : "f t:0:Moved:270.5:480.25\n");
        recording = rec.ToString();
    }

    [Benchmark(Baseline = true)]
    public int ParseShippedTable() => LocalizationTable.Parse(shipped).Count;

    [Benchmark]
    public int ParseAndCheckTableWith15000LanguageColumns() => LocalizationTable.Parse(wide).Count + LocalizationTable.Check(wide).Count;

    [Benchmark]
    public int ParseAnHourOfRecording() => InputRecording.Parse(recording).Frames.Count;
}
