/*
 * Runs the simulate command as a child process and judges it from outside: by its exit code, its
 * two output streams and what it leaves on disk. Tests that care about leftovers give the child a
 * temporary folder of their own through TMPDIR, so whatever remains there came from that run. The
 * others use a helper that waits for the end and returns the collected output. The interruption
 * test also watches the child's scratch folders while it runs, to choose the moment for its
 * signal.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>The balance tool as a designer runs it: the built program in a child process.</summary>
public class SimulateTests
{
    /// <summary>
    /// A dll beside the test assembly, so it has to be started through the dotnet host.
    /// </summary>
    static string Program => Path.Combine(AppContext.BaseDirectory, "FizzoRace.dll");

    static Process Start(params string[] args) => StartIn(null, args);

    /// <summary>Simulate with its temporary files in <paramref name="tmp"/> (the system's when null).</summary>
    static Process StartIn(string? tmp, params string[] args)
    {
        // The host named by DOTNET_HOST_PATH comes first, so that the child runs on the same
        // installation; when the variable is unset, empty or names a missing file, dotnet is
        // looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The runtime takes its temporary path from TMPDIR on Unix. A null tmp leaves the
        // inherited value alone.
        if (tmp is not null) info.Environment["TMPDIR"] = tmp;
        return Process.Start(info)!;
    }

    /// <summary>
    /// Waits up to two minutes and keeps stdout apart from stderr, so that JSON can be parsed even
    /// when something was written to the error stream. Both reads start before the wait, because a
    /// full pipe would stall the child.
    /// </summary>
    static (int Exit, string Out, string Err) Run(params string[] args)
    {
        using var p = Start(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Simulate may have worker processes of its own, so the whole tree is ended.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"simulate did not end: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The folders' names start with the process id, which keeps simulations running side by side
    /// apart. Before the first folder is made the root does not exist, and the answer is an empty
    /// array.
    /// </summary>
    static string[] ScratchFolders(int pid, string? tmp = null)
    {
        var root = Path.Combine(tmp ?? Path.GetTempPath(), "fizzo-simulate");
        return Directory.Exists(root) ? Directory.GetDirectories(root, $"{pid}-*") : [];
    }

    /// <summary>
    /// As many jobs as runs, far more jobs than runs, and a level number far out of range. The exit
    /// code is not checked: only the empty folder counts.
    /// </summary>
    [Theory]
    [InlineData("2", "4", "4")]
    [InlineData("2", "3", "10000")]
    [InlineData("99999", "3", "3")]
    public void A_finished_or_refused_simulate_leaves_nothing_in_the_temporary_folder(string level, string runs, string jobs)
    {
        var tmp = Directory.CreateTempSubdirectory("fizzo-tmpdir-").FullName;
        using (var p = StartIn(tmp, "simulate", "--level", level, "--runs", runs, "--jobs", jobs, "--json"))
        {
            // The text is not needed, but the pipes must still be drained for the child to finish.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "simulate did not end");
        }
        Assert.Empty(Directory.GetFileSystemEntries(tmp));
        Directory.Delete(tmp, true);
    }

    /// <summary>
    /// TMPDIR points below a regular file, so no folder can be created there. The message has to
    /// name the file that is in the way, not just the path that was asked for.
    /// </summary>
    [Fact]
    public async Task A_temporary_folder_that_cannot_be_used_is_named_in_one_line()
    {
        var tmp = Directory.CreateTempSubdirectory("fizzo-tmpdir-").FullName;
        var file = Path.Combine(tmp, "file");
        File.WriteAllText(file, "mine");
        using (var p = StartIn(Path.Combine(file, "tmp"), "simulate", "--level", "2", "--runs", "2", "--jobs", "1"))
        {
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "simulate did not end");
            Assert.Equal(1, p.ExitCode);
            var said = await stderr;
            Assert.Contains($"'{file}' is a file, not a folder", said);
            // This is how a line of a .NET stack trace begins.
            Assert.DoesNotContain("   at ", said);
        }
        Assert.Equal("mine", File.ReadAllText(file));
        Directory.Delete(tmp, true);
    }

    [Fact]
    public void The_json_for_given_seeds_is_the_same_in_one_process_and_in_two_workers()
    {
        // Three runs from seed 7 use seeds 7, 8 and 9. The outputs are compared as text, so the
        // order of the runs must not depend on which worker finished first.
        var one = Run("simulate", "--level", "2", "--runs", "3", "--seed", "7", "--json", "--jobs", "1");
        var two = Run("simulate", "--level", "2", "--runs", "3", "--seed", "7", "--json", "--jobs", "2");
        Assert.Equal((0, ""), (one.Exit, one.Err));
        Assert.Equal((0, ""), (two.Exit, two.Err));
        Assert.Equal(one.Out, two.Out);

        using var json = JsonDocument.Parse(one.Out);
        var runs = json.RootElement.GetProperty("runs");
        Assert.Equal([7, 8, 9], runs.EnumerateArray().Select(r => r.GetProperty("seed").GetInt32()));
        var racer = runs[0].GetProperty("racers")[0];
        // Compared as a sequence: renaming, adding or reordering a property fails here.
        Assert.Equal(["name", "finished", "finishSeconds", "walked", "filled", "knockOuts"], racer.EnumerateObject().Select(p => p.Name));
        Assert.Equal("player", racer.GetProperty("name").GetString());
    }

    /// <summary>
    /// One job, two jobs, and forty, each stopped part way through 500 runs.
    /// </summary>
    [Theory]
    [InlineData("1", "INT")]
    [InlineData("2", "INT")]
    [InlineData("40", "TERM")]
    public async Task Ctrl_C_or_SIGTERM_prints_the_runs_finished_says_so_and_leaves_nothing_in_the_temporary_folder(string jobs, string signal)
    {
        var tmp = Directory.CreateTempSubdirectory("fizzo-tmpdir-").FullName;
        using var p = StartIn(tmp, "simulate", "--level", "12", "--runs", "500", "--seed", "1", "--json", "--jobs", jobs);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Some runs finish first: a race's data folder is named by its seed, and seed 3 is only
        // handed out once one of the first two races has finished. A race lasts a few hundredths
        // of a second, so its folder may come and go between two looks: any later seed will do.
        var clock = Stopwatch.StartNew();
        // Seeds start at 1, so forty jobs can take 1 to 40 at once and only seed 41 shows that a
        // race has ended. With two jobs that is seed 3; with one job seed 3 means two have ended.
        var third = jobs == "40" ? 41 : 3;
        static bool Reached(string folder, int seed) =>
            Directory.GetDirectories(folder).Any(d => int.TryParse(Path.GetFileName(d), out var n) && n >= seed);
        while (!ScratchFolders(p.Id, tmp).Any(f => Reached(f, third)) && clock.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(20);
        // The signal goes to the simulate process alone, not to its workers, so ending them is
        // left to simulate.
        Process.Start("kill", [$"-{signal}", p.Id.ToString()]).WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the signal did not end simulate");
        var (output, errors) = (await stdout, await stderr);

        // The shell's convention of 128 plus the signal's number: 128 + 2 for INT, 128 + 15 for
        // TERM.
        Assert.Equal(signal == "INT" ? 130 : 143, p.ExitCode);
        Assert.Contains($"interrupted by SIG{signal}", errors);
        using var json = JsonDocument.Parse(output);
        Assert.True(json.RootElement.GetProperty("interrupted").GetBoolean());
        var runs = json.RootElement.GetProperty("runs").EnumerateArray().Select(r => r.GetProperty("seed").GetInt32()).ToList();
        // At least one finished run is reported, and fewer than the 500 asked for, so the signal
        // really cut the work short.
        Assert.InRange(runs.Count, 1, 499);
        // Finished runs are listed by rising seed, even when several workers ended them out of
        // order.
        Assert.Equal(runs.Order(), runs);
        Assert.Equal(runs.Count, json.RootElement.GetProperty("runCount").GetInt32());
        // No scratch folder, and none of the runtime's debugging pipes or sockets of a worker ended early.
        Assert.Empty(Directory.GetFileSystemEntries(tmp));
        Directory.Delete(tmp, true);
    }

    [Fact]
    public void A_level_file_is_simulated_by_every_worker_in_place_of_the_campaign()
    {
        // Three rivals: no shipped early level has as many, so a worker racing level 1 instead would show.
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-simulate-file-tests", Guid.NewGuid().ToString("N"));
        var editor = new LevelEditor();
        editor.Do(new AddRacer(RacerKind.Computer));
        editor.Do(new AddRacer(RacerKind.Computer));
        var file = editor.Save(dir);
        try
        {
            var (exit, stdout, stderr) = Run("simulate", "--level-file", file, "--runs", "2", "--jobs", "2", "--json");
            // Either exit code will do here, as the test is about which level was raced; the
            // report must be complete in both cases.
            Assert.True(exit is 0 or 1, stderr);
            using var doc = JsonDocument.Parse(stdout);
            Assert.Equal(2, doc.RootElement.GetProperty("runCount").GetInt32());
            // The player and three rivals: the two racers added above join the two a new level
            // starts with.
            Assert.Equal(4, doc.RootElement.GetProperty("racers").GetArrayLength());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
