/*
 * Runs the game as child processes of the editor: a test-play in its own window and a background
 * simulation whose JSON becomes lines of text. Both refuse a level with open problems, write it to
 * a scratch folder and start this same program through Self with other arguments. Nothing here
 * waits for a child: the frame loop calls PollRuns, which notices an exit, reports it and clears
 * the fields so that another run can start. On closing, StopRuns must come before CleanScratch, so
 * that the children are gone before their files are deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Editor;

sealed partial class EditorWindow
{
    /// <summary>
    /// Stays set after the game exits until PollRuns has read its exit code and disposed it, so
    /// test Running rather than null to learn whether it is still open.
    /// </summary>
    Process? testPlay;
    Process? simulation;
    /// <summary>
    /// Collects the child's standard output while it runs; PollRuns parses it once both this task
    /// and the process are done.
    /// </summary>
    Task<string>? simulationOutput;
    List<string> simulationLines = [SimulationIntro];
    string? scratch;

    /// <summary>Races of the level the simulation runs.</summary>
    public const int SimulationRuns = 20;

    /// <summary>
    /// False both before a first test-play and after an exit; the frame loop uses it to suspend
    /// editing and to show the waiting screen.
    /// </summary>
    bool Running => testPlay is { HasExited: false };

    string Scratch()
    {
        // Made on first use and then kept, so each later call gives the same folder. The process
        // id and the GUID keep two open editors apart.
        scratch ??= Path.Combine(Path.GetTempPath(), "fizzo-editor", $"{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(scratch);
        return scratch;
    }

    /// <summary>The level as it stands, in a scratch file named after it (its id is its file name), for the game to play.</summary>
    string WriteScratchLevel(string folder)
    {
        var dir = Path.Combine(Scratch(), folder);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, editor.Id + ".json");
        File.WriteAllText(path, editor.Json);
        return path;
    }

    /// <summary>This program again, with <paramref name="args"/>.</summary>
    internal static ProcessStartInfo Self(IEnumerable<string> args)
    {
        // Started through the dotnet host, the process path is the host and not this program, so
        // the program's dll has to be the first argument. With an executable of its own, the
        // arguments follow directly.
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(Program).Assembly.GetName().Name + ".dll"));
        // ArgumentList quotes each entry by itself, so paths with spaces arrive whole.
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Plays the level in the game's own window, on a scratch save; the editor waits, as it was, until the race is over or Esc.</summary>
    void StartTestPlay()
    {
        // The "play" folder is reused, so a second start would overwrite the level file of the
        // game still open.
        if (Running) return;
        if (editor.Problems.Count > 0)
        {
            Say("The game cannot play this level yet: fix the checks on the right first.", bad: true);
            return;
        }
        try
        {
            var file = WriteScratchLevel("play");
            // A save of its own each time: the race starts as it would for a player meeting the level.
            var data = Path.Combine(Scratch(), $"play-data-{Guid.NewGuid():N}");
            testPlay = Process.Start(Self(["--level-file", file, "--test-play", "--data-dir", data]));
            Say("Test-playing: Esc in the game, or the end screen, comes back here.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Say($"The test-play could not start: {e.Message}", bad: true);
        }
    }

    void StartSimulation()
    {
        // Not null until PollRuns has collected the result, so F6 during a run does nothing.
        if (simulation is not null) return;
        if (editor.Problems.Count > 0)
        {
            Say("The level cannot be simulated yet: fix the checks on the right first.", bad: true);
            return;
        }
        try
        {
            // A folder of its own for each simulation, so that no later write touches the file a
            // run is reading.
            var file = WriteScratchLevel($"simulate-{Guid.NewGuid():N}");
            // Half the processors, held between 1 and 4: 1 processor gives 0 and so 1 job, 6 give
            // 3, 16 give 8 and so 4.
            var jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 4).ToString(CultureInfo.InvariantCulture);
            var info = Self(["simulate", "--level-file", file, "--runs", SimulationRuns.ToString(CultureInfo.InvariantCulture), "--jobs", jobs, "--json"]);
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            simulation = Process.Start(info);
            simulationOutput = simulation!.StandardOutput.ReadToEndAsync();
            // Read and dropped: with the stream redirected and nobody reading, a child that writes
            // much would block on the full pipe.
            _ = simulation.StandardError.ReadToEndAsync();
            simulationLines = [$"Racing {SimulationRuns} times in the background…", "Keep editing; the figures are for the level as it was at F6."];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            simulation = null;
            simulationLines = [$"The simulation could not start: {e.Message}"];
        }
    }

    void PollRuns()
    {
        if (testPlay is { HasExited: true })
        {
            Say(testPlay.ExitCode == 0 ? "Back from the test-play." : $"The test-play ended with code {testPlay.ExitCode}.", bad: testPlay.ExitCode != 0);
            testPlay.Dispose();
            testPlay = null;
        }
        // The exit can be seen before the last output has been read. Waiting for both means Result
        // returns at once and the frame does not stall.
        if (simulation is { HasExited: true } && simulationOutput is { IsCompleted: true })
        {
            simulationLines = Summary(simulationOutput.Result, simulation.ExitCode);
            simulation.Dispose();
            simulation = null;
            simulationOutput = null;
        }
    }

    List<string> SimulationLines() => simulationLines;

    /// <summary>The win rates from the balance tool's JSON summary.</summary>
    internal static List<string> Summary(string json, int exitCode)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var lines = new List<string>();
            var runs = root.GetProperty("runCount").GetInt32();
            var unfinished = root.GetProperty("unfinished").GetInt32();
            foreach (var r in root.GetProperty("racers").EnumerateArray())
            {
                var rate = r.GetProperty("winRate").GetDouble();
                // A null time, or any other value that is not a number, leaves the finish out: a
                // rate of 0.35 with a mean of 41.6 reads "wins 35%, finishes in 42 s", without the
                // mean just "wins 35%".
                var time = r.GetProperty("meanFinishSeconds") is { ValueKind: JsonValueKind.Number } t ? $", finishes in {t.GetDouble():0} s" : "";
                lines.Add($"{r.GetProperty("name").GetString()}: wins {rate * 100:0}%{time}");
            }
            lines.Insert(0, unfinished > 0 ? $"{runs} races, {unfinished} not finished in time" : $"{runs} races:");
            return lines;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Empty output, broken JSON, a missing property or one of the wrong type all end here,
            // so a child that died shows its exit code in place of figures.
            return [$"The simulation failed (exit code {exitCode})."];
        }
    }

    void DrawRunning()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new RColor(10, 12, 20, 190));
        var text = "Test-playing in the game's window…";
        ui.Label((w - ui.Measure(text, 28)) / 2f, h / 2f - 30, text, 28, EditorUi.Accent);
        var sub = "Esc in the game, or collecting on its end screen, brings you back here as you left it.";
        ui.Label((w - ui.Measure(sub, 17)) / 2f, h / 2f + 10, sub, 17, EditorUi.Text);
    }

    void StopRuns()
    {
        foreach (var p in (Process?[])[testPlay, simulation])
        {
            if (p is null) continue;
            // The process can end between the check and the kill, which then throws
            // InvalidOperationException; it is gone either way. The whole tree is killed so that
            // processes it started go too.
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        testPlay = simulation = null;
    }

    void CleanScratch()
    {
        if (scratch is null) return;
        // A file still held open leaves the folder behind in the temp directory instead of failing
        // the editor's exit.
        try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
