/*
 * Both tests take the exact bytes of two records as the only contents "Save.s" may ever have. Each
 * round starts one or two children on the same data folder, waits for their "ready" line, kills
 * them after a random pause and compares what is left. BootsCleanly then boots a game inside the
 * test process on a copy of that folder. The data folder is kept between rounds, so each round
 * starts from what the last kill left behind. Failure messages carry the round and the seed of the
 * random pauses.
 */
using System.Diagnostics;
using Engine;
using Kelvra;

namespace Kit.Tests;

/// <summary>
/// A game killed at any moment while it saves leaves "Save.s" holding either the record before or
/// the record after, never a mix, and whatever else the kill left in the folder does not disturb
/// the next boot. The saving game is a child process (tests/SaveStress) killed at random moments:
/// 20 times here, FIZZO_KILL_ROUNDS times when set.
/// </summary>
public class SaveKillTests
{
    /// <summary>
    /// Text that is no number, zero or a negative count falls back to 20.
    /// </summary>
    static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("FIZZO_KILL_ROUNDS"), out var n) && n > 0 ? n : 20;

    /// <summary>The child's build output, next to this test project's in the same configuration.</summary>
    static string ChildPath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));   // tests/Kit.Tests/bin/CONFIG/TFM
        var tfm = output.Name;
        var configuration = output.Parent!.Name;
        // Four steps up from the framework folder: configuration, bin, Kit.Tests, tests. The child
        // is then looked up under the same configuration and framework names.
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "SaveStress", "bin", configuration, tfm, "SaveStress.dll");
        Assert.True(File.Exists(path), $"The saving child is not built at '{path}': build tests/SaveStress in {configuration}.");
        return path;
    }

    /// <summary>
    /// The values follow from the arguments so that two records differ in every field BootsCleanly
    /// compares: level 3 gives a duration of 4.5 and level 4 gives 6, and noads is the opposite of
    /// sounds.
    /// </summary>
    static SaveContainer Record(string version, int level, long coins, bool sounds) => new()
    {
        appVersion = version,
        noads = !sounds,
        isFirstLaunch = false,
        settings = new SaveContainer.Settings { isSoundsOn = sounds, isVibrationsOn = sounds },
        progression = new SaveContainer.Progression { highScore = level * 10, coins = coins, level = level, levelDuration = level * 1.5f },
    };

    [Fact]
    public void Killed_while_saving_the_file_is_always_the_old_or_the_new_record_and_the_next_boot_reads_it()
    {
        var work = Directory.CreateTempSubdirectory("fizzo-kill-").FullName;
        try
        {
            // The record files stay outside this folder, so that it holds only what the saving
            // leaves there.
            var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
            // Two records of different lengths (one of some 40 kB, so that a write takes a while).
            var records = new[] { Record("1.0", 3, 120, true), Record(new string('v', 40_000), 4, 5_000_000_000L, false) };
            // Written by the same Save method and read back as raw bytes, so the file left by a
            // kill can be compared byte for byte.
            var files = records.Select((r, i) => Path.Combine(work, $"record{i}.xml")).ToArray();
            for (var i = 0; i < 2; i++) records[i].Save(files[i]);
            var bytes = files.Select(File.ReadAllBytes).ToArray();
            Assert.NotEqual(bytes[0].Length, bytes[1].Length);

            var child = ChildPath();
            var seed = Environment.TickCount;
            var random = new Random(seed);
            var found = new int[2];
            var leftTemp = 0;
            for (var round = 0; round < Rounds; round++)
            {
                var why = $"round {round}, seed {seed}";
                using (var p = Start(child, data, files))
                {
                    // Blocks until the child reports, and gives null if it exits without a word.
                    // The read of "Save.s" below has no check for a missing file, so it relies on
                    // the child having saved once before it prints "ready".
                    var line = p.StandardOutput.ReadLine();
                    if (line != "ready")
                    {
                        // Killed first, because ReadToEnd on the error stream would otherwise wait
                        // for as long as the child lives.
                        p.Kill(entireProcessTree: true);
                        Assert.Fail($"{why}: the child did not start saving ({line ?? "no output"}): {p.StandardError.ReadToEnd()}");
                    }
                    // A pause of 0 to 39 ms makes the kill land at a different point of the saving
                    // each round.
                    Thread.Sleep(random.Next(0, 40));
                    p.Kill(entireProcessTree: true);
                    // Kill only asks for the end; the folder must not be read until the process is
                    // really gone.
                    p.WaitForExit();
                }

                var saved = File.ReadAllBytes(Path.Combine(data, "Save.s"));
                // Gives 0 or 1 for the record found, and -1 for bytes that match neither, such as
                // a half-written file.
                var which = Array.FindIndex(bytes, b => b.AsSpan().SequenceEqual(saved));
                Assert.True(which >= 0, $"{why}: 'Save.s' ({saved.Length} bytes) is neither record.");
                found[which]++;
                // A leftover temporary file is counted but is no failure: a kill in mid-write may
                // leave one, and BootsCleanly checks that it does no harm.
                if (Directory.GetFiles(data, "Save.s.*.tmp").Length > 0) leftTemp++;
                Assert.Empty(Directory.GetFiles(data, "Save.s.damaged-*"));

                BootsCleanly(data, records[which], why);
            }
            Console.WriteLine($"Kill test: {Rounds} rounds, first record {found[0]}, second {found[1]}, temporary file left {leftTemp} times.");
        }
        finally { Directory.Delete(work, true); }
    }

    [Fact]
    public void Two_games_saving_on_one_folder_never_tear_the_file_and_killing_both_leaves_a_whole_record()
    {
        var work = Directory.CreateTempSubdirectory("fizzo-kill2-").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
            var records = new[] { Record("1.0", 3, 120, true), Record(new string('w', 40_000), 4, 5_000_000_000L, false) };
            var files = records.Select((r, i) => Path.Combine(work, $"record{i}.xml")).ToArray();
            for (var i = 0; i < 2; i++) records[i].Save(files[i]);
            var bytes = files.Select(File.ReadAllBytes).ToArray();
            var child = ChildPath();
            var seed = Environment.TickCount;
            var random = new Random(seed);
            var reads = 0;
            // Half the rounds, but at least 5: the default 20 gives 10, and a setting of 4 gives
            // 5.
            for (var round = 0; round < Math.Max(5, Rounds / 2); round++)
            {
                var why = $"round {round}, seed {seed}";
                using var a = Start(child, data, files);
                using var b = Start(child, data, files);
                // Both children must be saving before the reads begin, or the loop would watch
                // only one writer.
                foreach (var p in new[] { a, b })
                    if (p.StandardOutput.ReadLine() != "ready") Assert.Fail($"{why}: a child did not start saving: {p.StandardError.ReadToEnd()}");
                // While both write, every read finds one whole record.
                var until = DateTime.UtcNow.AddMilliseconds(random.Next(20, 120));
                while (DateTime.UtcNow < until)
                {
                    byte[] seen;
                    // A read that collides with a writer may fail with an IOException; it is tried
                    // again and not counted. Only bytes that were really read are judged.
                    try { seen = File.ReadAllBytes(Path.Combine(data, "Save.s")); }
                    catch (IOException) { continue; }
                    reads++;
                    Assert.True(Array.FindIndex(bytes, x => x.AsSpan().SequenceEqual(seen)) >= 0, $"{why}: a read saw {seen.Length} bytes that are neither record.");
                }
                a.Kill(entireProcessTree: true);
                // For up to 19 ms the second child goes on saving alone, in a folder where the
                // first may have died in mid-save.
                Thread.Sleep(random.Next(0, 20));
                b.Kill(entireProcessTree: true);
                a.WaitForExit();
                b.WaitForExit();
                var saved = File.ReadAllBytes(Path.Combine(data, "Save.s"));
                var which = Array.FindIndex(bytes, x => x.AsSpan().SequenceEqual(saved));
                Assert.True(which >= 0, $"{why}: 'Save.s' ({saved.Length} bytes) is neither record.");
                BootsCleanly(data, records[which], why);
            }
            // If every read had failed, the loop would have checked nothing, so at least one must
            // have succeeded.
            Assert.True(reads > 0);
        }
        finally { Directory.Delete(work, true); }
    }

    static Process Start(string child, string data, string[] files)
    {
        // The dotnet host that runs this test (the CLI hands its path to test runs), else the one on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The order matters: the host takes the first argument as the program to run and passes it
        // the data folder and the two record files. ArgumentList does the quoting, so paths may
        // contain spaces.
        foreach (var a in new[] { child, data, files[0], files[1] }) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>A boot on a copy of the folder as the kill left it reads the record with no warning, and its next save leaves no temporary file.</summary>
    static void BootsCleanly(string data, SaveContainer expected, string why)
    {
        // The boot and the save below change the folder, so they work on a copy under a unique
        // name and leave the original to the next round.
        var copy = Path.Combine(Path.GetTempPath(), "fizzo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        // Leftover temporary files are copied too, since the boot has to cope with them.
        foreach (var f in Directory.GetFiles(data)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        using var w = new SessionTestWorld(dataDir: copy);
        w.BootSave();
        var r = SaveManager.saveContainer;
        Assert.True(w.Host.Logged.All(e => e.Level < LogLevel.Warning), $"{why}: {string.Join(" / ", w.Host.Logged.Select(e => e.Message))}");
        Assert.Equal((expected.noads, expected.settings.isSoundsOn, expected.progression.level, expected.progression.coins, expected.progression.levelDuration),
            (r.noads, r.settings.isSoundsOn, r.progression.level, r.progression.coins, r.progression.levelDuration));
        SaveManager.Save(true);
        // The copy may have arrived with temporary files from the kill; by now those must be gone
        // as well as any from this save.
        Assert.Equal(["Save.s"], Directory.GetFiles(copy).Select(Path.GetFileName));
    }
}
