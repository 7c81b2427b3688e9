/*
 * Builds the Linux release archive with the repository's own script, unpacks it into an empty
 * folder and starts the executable found there. One test walks the whole chain, and each stage
 * feeds the next: the version read from the build properties gives the archive's name, the archive
 * gives the folder, and the folder gives the program. Child processes go through one helper that
 * returns the exit code with the combined output, so a failed step can show what the child
 * printed. Everything is written under one uniquely named temporary folder, removed at the end.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using TestSupport;

namespace Desktop.Tests;

/// <summary>release/build for the platform the tests run on: the archive a player downloads, unpacked and started without the .NET SDK.</summary>
public class ReleaseBuildTests
{
    static string RepoRoot() => RepoFiles.Root;

    /// <summary>
    /// Variables in env are laid over the inherited environment, or are the only ones when clearEnv
    /// is set. Output is all of stdout followed by all of stderr, not interleaved, so an exact
    /// comparison also fails on a stray error line.
    /// </summary>
    static (int Code, string Output) Run(string file, string workDir, IDictionary<string, string>? env, bool clearEnv, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (clearEnv) psi.Environment.Clear();
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs: a child that fills an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Ten minutes, since the same helper runs the whole release build.
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [SkippableFact]
    public void The_linux_archive_is_named_with_the_version_and_runs_from_an_empty_folder_without_dotnet()
    {
        Needs.Require(OperatingSystem.IsLinux() && File.Exists("/usr/bin/tar"), "the release script needs Linux, bash and tar");
        var root = RepoRoot();
        // Without a match the group's value is an empty string, which the next line rejects before
        // it can end up in a file name.
        var version = Regex.Match(File.ReadAllText(Path.Combine(root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(version);
        var work = Path.Combine(Path.GetTempPath(), "fizzo-release-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var build = Run("bash", root, null, false, Path.Combine(root, "release", "build"), "--rid", "linux-x64", "--out", Path.Combine(work, "out"));
            Assert.True(build.Code == 0, build.Output);
            var name = $"FizzoRace-{version}-linux-x64";
            var archive = Path.Combine(work, "out", name + ".tar.gz");
            Assert.True(File.Exists(archive), build.Output);

            var empty = Directory.CreateDirectory(Path.Combine(work, "player")).FullName;
            Assert.Equal(0, Run("tar", empty, null, false, "-xzf", archive).Code);
            var dir = Path.Combine(empty, name);
            // Ordinal order puts capitals before lower case, whatever the machine's culture. The
            // list is compared whole, so an extra file in the archive fails as surely as a missing
            // one.
            var files = Directory.GetFileSystemEntries(dir).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["FizzoRace", "README.txt", "content", "fizzo-race.desktop", "fizzo-race.png", "install-menu-entry.sh", "libraylib.so"], files);
            foreach (var part in new[] { "localization.csv", "fonts/DejaVuSans-Bold.ttf", "levels/level01.json" })
                Assert.True(File.Exists(Path.Combine(dir, "content", part)), $"content/{part} is missing");
            var entry = File.ReadAllText(Path.Combine(dir, "fizzo-race.desktop"));
            Assert.Contains("Name=Fizzo Race", entry);
            Assert.Contains("Icon=fizzo-race", entry);

            // No dotnet on the path, no DOTNET_ROOT: the executable carries its runtime.
            var data = Path.Combine(work, "data");
            var env = new Dictionary<string, string> { ["PATH"] = "/nonexistent", ["HOME"] = Path.Combine(work, "home"), ["FIZZO_DATA_DIR"] = data };
            var exe = Path.Combine(dir, "FizzoRace");
            var v = Run(exe, empty, env, clearEnv: true, "--version");
            Assert.True(v.Code == 0, v.Output);
            Assert.Equal($"Fizzo Race {version}", v.Output.Trim());
            var validate = Run(exe, empty, env, clearEnv: true, "validate");
            Assert.True(validate.Code == 0, validate.Output);
            // The trimmed build still reads its settings (JSON) and writes the save (XML).
            var race = Run(exe, empty, env, clearEnv: true, "--headless", "--autoplay", "--seed", "3", "--level", "1", "--frames", "2000");
            Assert.True(race.Code == 0, race.Output);
            Assert.Contains("progression Complete Level1", race.Output);
            // Level 1 was just won, so a saved level of 2 or more shows that the win reached the
            // file in the data folder.
            var level = Regex.Match(File.ReadAllText(Path.Combine(data, "Save.s")), "<level>(\\d+)</level>");
            Assert.True(level.Success && int.Parse(level.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 2, "the won level was not saved");
            if (WindowRunner.CanRun(out _))
            {
                // The earlier runs had no DISPLAY at all; only this one opens a window.
                env["DISPLAY"] = WindowRunner.DisplayForChildren();
                var shot = Path.Combine(work, "shot.png");
                var window = Run(exe, empty, env, clearEnv: true, "--seed", "3", "--level", "1", "--frames", "30", "--screenshot", shot);
                Assert.True(window.Code == 0, window.Output);
                using var pic = new Picture(shot);
                Assert.Equal((540, 960), (pic.Width, pic.Height));
            }
        }
        finally
        {
            // An IOException here, such as the folder never having been created, must not replace
            // the test's own failure.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}
