/*
 * Tests the game's dealings with the file system and the operating system: data folder, lock, log,
 * standard streams, permissions, signals and recordings. Most tests make a folder with Scratch,
 * start the built program through Run, or through Start when they must act while it is running,
 * and then check the exit code, the output and the files left behind. A few call LogFile, Log or
 * StandardStreams directly in the test process. Each test that makes a scratch folder deletes it
 * in a finally block.
 */
using System.Diagnostics;
using Desktop.Hosting;
using Engine;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The game as a player starts it (the built program, headless, in a child process): what it does
/// with a data folder it cannot use, a second copy on the same folder, a kill signal, its log.
/// </summary>
public class PlayerFolderTests
{
    /// <summary>The game's program, built next to these tests.</summary>
    static string Program => Path.Combine(AppContext.BaseDirectory, "FizzoRace.dll");

    /// <summary>
    /// Starts a child process with both output streams redirected, which the caller must read and
    /// dispose. An explicit program wins, then bash when shell is set, otherwise dotnet with the
    /// game's DLL as first argument. With a program or a shell the game is not added, so the
    /// caller's arguments have to name it.
    /// </summary>
    static Process Start(IEnumerable<string> args, Dictionary<string, string?>? env = null, bool shell = false, string? program = null)
    {
        // Prefers the host named by DOTNET_HOST_PATH, so that the child runs on the same dotnet as
        // the tests, and falls back to the one on the PATH when that is unset, empty or not a
        // file.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(program ?? (shell ? "bash" : dotnet)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!shell && program is null) info.ArgumentList.Add(Program);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Removed first so that a setting on the developer's machine cannot redirect the game's
        // data; env is applied afterwards and may set it again. A null value in env removes a
        // variable.
        info.Environment.Remove(GameInfo.Identity.DataDirVariable!);
        foreach (var (k, v) in env ?? []) { if (v is null) info.Environment.Remove(k); else info.Environment[k] = v; }
        return Process.Start(info)!;
    }

    /// <summary>
    /// Runs the child to its end and returns what it printed and how long it took. On a timeout it
    /// kills the whole process tree and fails the test, so that a hung game does not outlive it.
    /// </summary>
    static (int Exit, string Out, string Err, TimeSpan Took) Run(IEnumerable<string> args, Dictionary<string, string?>? env = null, int timeoutSeconds = 60, bool shell = false, string? program = null)
    {
        var clock = Stopwatch.StartNew();
        using var p = Start(args, env, shell, program);
        // Both reads start before the wait. A child that fills a pipe nobody reads would block and
        // look like a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed);
    }

    /// <summary>
    /// Makes a new, uniquely named folder under the system's temporary folder on each call, so
    /// tests do not meet each other's files. The caller deletes it.
    /// </summary>
    static string Scratch() => Directory.CreateTempSubdirectory("fizzo-folder-").FullName;

    [Theory]
    [InlineData("a file in the way", "a file of that name is in the way")]
    [InlineData("under a file", "cannot be created")]
    public void A_data_folder_that_cannot_be_made_is_reported_at_once_naming_it_and_the_exit_is_not_zero(string what, string expected)
    {
        var work = Scratch();
        try
        {
            var file = Path.Combine(work, "data");
            File.WriteAllText(file, "not a folder");
            // Either the data folder's own path is a file, or its parent is one, so that creating
            // it must fail.
            var folder = what == "under a file" ? Path.Combine(file, "deeper") : file;
            var r = Run(["--headless", "--frames", "5", "--data-dir", folder]);
            Assert.Equal(PlayerFolder.ExitCode, r.Exit);
            Assert.Contains($"'{folder}'", r.Err);
            Assert.Contains(expected, r.Err);
            // The limit covers the start of the runtime as well; it tells a prompt refusal from a
            // game that waits for something.
            Assert.True(r.Took < TimeSpan.FromSeconds(20), $"took {r.Took}");
            // The file in the way must survive untouched, not be replaced by a folder.
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally { Directory.Delete(work, true); }
    }

    [Theory]
    [InlineData("HOME unset")]
    [InlineData("HOME a file")]
    [InlineData("XDG_CONFIG_HOME under a file")]
    [InlineData("XDG_CONFIG_HOME an empty place")]
    public void A_headless_run_leaves_the_config_folder_alone_whatever_the_home_is(string what)
    {
        var work = Scratch();
        try
        {
            var file = Path.Combine(work, "file");
            File.WriteAllText(file, "mine");
            var config = Path.Combine(work, "config");
            // Null takes the variable out of the child's environment. The default case points at a
            // folder that does not exist yet, which is the one the run could create by mistake.
            Dictionary<string, string?> env = what switch
            {
                "HOME unset" => new() { ["HOME"] = null, ["XDG_CONFIG_HOME"] = null },
                "HOME a file" => new() { ["HOME"] = file, ["XDG_CONFIG_HOME"] = null },
                "XDG_CONFIG_HOME under a file" => new() { ["XDG_CONFIG_HOME"] = Path.Combine(file, "config") },
                _ => new() { ["XDG_CONFIG_HOME"] = config },
            };
            var r = Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(work, "data")], env);
            Assert.True(r.Exit == 0, r.Err);
            Assert.DoesNotContain("Unhandled", r.Err);
            Assert.False(Directory.Exists(config));
            Assert.Equal("mine", File.ReadAllText(file));
        }
        finally { Directory.Delete(work, true); }
    }

    /// <summary>
    /// Each row gives the game's arguments, a shell redirection and the exit code expected. Losing
    /// standard output changes the exit code, losing standard error alone does not, and a pipe
    /// reader that leaves early counts as success.
    /// </summary>
    [SkippableTheory]
    [InlineData("--help", ">&-", StandardStreams.OutputLostExitCode)]
    [InlineData("--help", ">/dev/full", StandardStreams.OutputLostExitCode)]
    [InlineData("validate", ">&-", StandardStreams.OutputLostExitCode)]
    [InlineData("--headless --frames 3 --stats", ">/dev/full", StandardStreams.OutputLostExitCode)]
    [InlineData("--headless --frames 3 --stats", "2>&-", 0)]
    [InlineData("--headless --frames 3 --stats", ">&- 2>&-", StandardStreams.OutputLostExitCode)]
    [InlineData("--help", "| head -c 1 >/dev/null", 0)]   // a reader that goes away: quiet, as for any tool
    public void A_closed_or_full_standard_stream_costs_only_what_was_printed_there(string args, string redirect, int exit)
    {
        Needs.Unix();
        var work = Scratch();
        try
        {
            var data = Path.Combine(work, "data");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
            var err = Path.Combine(work, "err.txt");
            // The shell runs the game with the stream closed or full; what it says on standard error (when open) goes to a file.
            var line = $"'{dotnet}' '{Program}' {args} --data-dir '{data}' 2>'{err}' {redirect}; echo \"exit $?\" >&3";
            // --help and validate are run without a data folder, so the option is cut out of the
            // line again.
            if (args.StartsWith("--help") || args == "validate") line = line.Replace($" --data-dir '{data}'", "");
            // After a pipe, $? would be the status of head. PIPESTATUS[0] is the game's own, and
            // as a bash array it needs bash rather than plain sh.
            if (redirect.StartsWith('|')) line = $"'{dotnet}' '{Program}' {args} 2>'{err}' {redirect}; echo \"exit ${{PIPESTATUS[0]}}\" >&3";
            // Descriptor 3 keeps a copy of the real standard output, so the exit line still
            // reaches the test when the game's output is closed or full. The row's redirection
            // comes after 2> in the line, so "2>&-" overrides the file.
            var r = Run(["-c", $"exec 3>&1; {line}"], shell: true);
            Assert.True(r.Out.Contains($"exit {exit}"), r.Out + r.Err + (File.Exists(err) ? File.ReadAllText(err) : ""));
            var said = File.Exists(err) ? File.ReadAllText(err) : "";
            Assert.DoesNotContain("Unhandled", said);
            // Three spaces and "at" begin a line of a .NET stack trace, so this catches an
            // exception dump printed to the user.
            Assert.DoesNotContain("   at ", said);
            if (exit == StandardStreams.OutputLostExitCode && !redirect.Contains("2>&-")) Assert.Contains("standard output was lost", said);
            if (redirect.StartsWith('|')) Assert.Equal("", said);
            // The log must be complete even when both streams are closed.
            if (args.Contains("--frames")) Assert.Contains("Headless run ended", File.ReadAllText(Path.Combine(data, LogFile.FileName)));
        }
        finally { Directory.Delete(work, true); }
    }

    [Fact]
    public void Terminal_codes_in_a_level_file_are_shown_escaped_on_the_console_and_in_the_log()
    {
        var work = Scratch();
        try
        {
            var levels = Path.Combine(work, "levels");
            Directory.CreateDirectory(levels);
            // A title change, a bell and a screen wipe, in a field's name and in a value.
            File.WriteAllText(Path.Combine(levels, "level01.json"), """{ "name": "\u001b]0;owned\u0007\u001b[2J", "\u001b[31mred": 1, "boards": "\u009b2J" }""");
            var r = Run(["validate", levels]);
            Assert.Equal(1, r.Exit);
            Assert.Contains("\\u001b[31mred", r.Out);
            // Looks for real control characters in the output. IsControl also covers the range
            // from U+007F to U+009F, so the one-character U+009B from the value is caught as well.
            Assert.DoesNotContain(r.Out + r.Err, c => char.IsControl(c) && c is not '\n' and not '\r' and not '\t');
            var logDir = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
            // This part runs in the test process: LogFile.Start opens the log, and Log.Write must
            // reach it with the same escaping.
            using (var log = LogFile.Start(logDir, "9.9.9"))
                Log.Write(LogLevel.Error, "level01.json: \u001b[2J\u0007");
            Assert.Contains("level01.json: \\u001b[2J\\u0007", File.ReadAllText(Path.Combine(logDir, LogFile.FileName)));
        }
        finally { Directory.Delete(work, true); }
    }

    /// <summary>
    /// A control character becomes six visible characters: the bell, U+0007, turns into a
    /// backslash, u and 0007. Letters outside ASCII are not control characters and pass through.
    /// </summary>
    [Theory]
    [InlineData("plain text, tabs\tand lines\r\n", "plain text, tabs\tand lines\r\n")]
    [InlineData("\u001b[2J", "\\u001b[2J")]
    [InlineData("bell\u0007 and csi \u009b and del \u007f", "bell\\u0007 and csi \\u009b and del \\u007f")]
    [InlineData("accents stay: é ü ß", "accents stay: é ü ß")]
    public void Printable_escapes_every_control_character_but_line_ends_and_tabs(string text, string shown) =>
        Assert.Equal(shown, StandardStreams.Printable(text));

    /// <summary>
    /// Attribute arguments must be constants, so {file} and {locked} are placeholders, filled in
    /// with the real paths just before the comparison. The levels folder row expects exit code 0:
    /// the message appears, but the run still ends normally.
    /// </summary>
    [SkippableTheory]
    [InlineData("sounds into a file", "'{file}' cannot be used: it is a file, not a folder", 1)]
    [InlineData("sounds into a folder it may not write", "'{locked}' cannot be used: permission denied", 1)]
    [InlineData("icon under a file", "'{file}' is a file, not a folder", 1)]
    [InlineData("validate a folder it may not read", "{locked}: the level folder cannot be read: permission denied", 1)]
    [InlineData("play with a levels folder it may not read", "levels: the level folder cannot be read: permission denied", 0)]
    [InlineData("play with a content folder it may not read", "BuildSettings.json' cannot be read: permission denied", 1)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_it_may_not_read_or_a_file_in_the_way_is_named_with_the_cause_in_one_message(string what, string expected, int exit)
    {
        Needs.Unix();
        // Permissions bind everyone but root: as root the game runs as the nobody user.
        var root = Environment.UserName == "root";
        Needs.Require(!root || File.Exists("/usr/bin/setpriv"), "as root this test needs setpriv to run the game as another user");
        var work = Scratch();
        try
        {
            // 0x1FF is all nine permission bits, rwxrwxrwx. A temporary folder is made for its
            // owner alone, and the nobody user has to get in when the tests run as root.
            File.SetUnixFileMode(work, (UnixFileMode)0x1FF);
            var file = Path.Combine(work, "file");
            File.WriteAllText(file, "mine");
            var locked = Path.Combine(work, "locked");
            Directory.CreateDirectory(locked);
            var content = Path.Combine(work, "content");
            // The game gets its own copy of the content, because taking permissions away from the
            // shared build output would break other tests.
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
            var data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            File.SetUnixFileMode(data, (UnixFileMode)0x1FF);
            string[] args = what switch
            {
                "sounds into a file" => ["sounds", file],
                "sounds into a folder it may not write" => ["sounds", locked],
                "icon under a file" => ["--write-icon", Path.Combine(file, "icon.png")],
                "validate a folder it may not read" => ["validate", locked],
                _ => ["--headless", "--frames", "5", "--data-dir", data],
            };
            // Done after the folders are filled, since nothing could be added later. For sounds,
            // reading and entering stay allowed so that writing alone fails. The Other bits matter
            // when root owns the folder and the game runs as another user.
            File.SetUnixFileMode(locked, what.StartsWith("sounds") ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute : UnixFileMode.None);
            // The setup depends on words in the case's name, so renaming a row can change what it
            // tests.
            if (what.Contains("levels folder")) File.SetUnixFileMode(Path.Combine(content, "levels"), UnixFileMode.None);
            if (what.Contains("content folder")) File.SetUnixFileMode(content, UnixFileMode.None);
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
            // Under setpriv the command has to spell out dotnet and the game's DLL, because Start
            // adds neither when it is given a program. Otherwise the plain arguments are enough.
            var command = root ? ["--reuid=65534", "--regid=65534", "--clear-groups", dotnet, Program, .. args] : args;
            var r = Run(command, new() { ["FIZZO_CONTENT_DIR"] = content, ["HOME"] = work }, program: root ? "/usr/bin/setpriv" : null);
            var said = r.Out + r.Err;
            Assert.True(r.Exit == exit, $"exit {r.Exit}: {said}");
            Assert.Contains(expected.Replace("{file}", file).Replace("{locked}", locked), said);
            Assert.DoesNotContain("   at ", said);
            Assert.DoesNotContain("Unhandled", said);
            Assert.Equal("mine", File.ReadAllText(file));
        }
        finally
        {
            // Permissions must come back before the delete can list the folders. The content
            // folder is opened first, since the levels folder inside it cannot be reached until
            // then.
            foreach (var d in Directory.GetDirectories(work, "*", SearchOption.TopDirectoryOnly)) File.SetUnixFileMode(d, (UnixFileMode)0x1FF);
            if (Directory.Exists(Path.Combine(work, "content", "levels"))) File.SetUnixFileMode(Path.Combine(work, "content", "levels"), (UnixFileMode)0x1FF);
            Directory.Delete(work, true);
        }
    }

    [Fact]
    public void The_flag_wins_over_the_variable_and_a_lock_left_by_a_killed_copy_does_not_block()
    {
        var work = Scratch();
        try
        {
            var flagged = Path.Combine(work, "flag");
            var variable = Path.Combine(work, "variable");
            Directory.CreateDirectory(flagged);
            File.WriteAllText(Path.Combine(flagged, PlayerFolder.LockFileName), "12345\n");   // as a killed copy leaves it
            var elsewhere = Path.Combine(work, "notes.txt");
            File.WriteAllText(elsewhere, "mine");
            var r = Run(["--headless", "--frames", "5", "--data-dir", flagged], new() { [GameInfo.Identity.DataDirVariable!] = variable });
            Assert.True(r.Exit == 0, r.Err);
            Assert.True(File.Exists(Path.Combine(flagged, LogFile.FileName)));
            // The variable's folder is not even created, so the flag replaces the variable rather
            // than adding to it.
            Assert.False(Directory.Exists(variable));
            // A link planted as the lock file is held like a lock file, and what it points to is not touched.
            File.Delete(Path.Combine(flagged, PlayerFolder.LockFileName));
            // Opening the lock through this link and writing to it would overwrite the notes file,
            // which the check on its text would reveal.
            File.CreateSymbolicLink(Path.Combine(flagged, PlayerFolder.LockFileName), elsewhere);
            Assert.Equal(0, Run(["--headless", "--frames", "5", "--data-dir", flagged]).Exit);
            Assert.Equal("mine", File.ReadAllText(elsewhere));
        }
        finally { Directory.Delete(work, true); }
    }

    [SkippableFact]
    public async Task A_second_copy_on_the_same_folder_is_refused_while_the_first_plays_on_and_sigterm_ends_the_first_cleanly()
    {
        Needs.Unix();
        var work = Scratch();
        try
        {
            var data = Path.Combine(work, "data");
            var recording = Path.Combine(work, "race.txt");
            // Started without --frames, so the game plays on until the signal below ends it.
            using var first = Start(["--headless", "--autoplay", "--record", recording, "--data-dir", data]);
            // Reading begins at once and runs alongside the game, so a long run cannot stall on a
            // full pipe.
            var firstErr = first.StandardError.ReadToEndAsync();
            var firstOut = first.StandardOutput.ReadToEndAsync();
            // Playing: it has won a level (the win is saved at once).
            var save = Path.Combine(data, "Save.s");
            // The loop polls the save every 100 ms until it shows level 2 or more. It also ends
            // when the minute is over or the game has exited, and the assertion after it then
            // reports the failure.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (SavedLevel(save) < 2 && DateTime.UtcNow < until && !first.HasExited) Thread.Sleep(100);
            Assert.True(SavedLevel(save) >= 2, "the first copy never won a level");

            var second = Run(["--headless", "--frames", "5", "--data-dir", data]);
            Assert.Equal(PlayerFolder.ExitCode, second.Exit);
            Assert.Contains($"Another copy of the game is already running on the data folder '{data}'", second.Err);
            Assert.True(second.Took < TimeSpan.FromSeconds(20), $"took {second.Took}");
            Assert.False(first.HasExited, "the first copy stopped");
            // The pattern matches numbered logs such as FizzoRace.1.log but not FizzoRace.log
            // itself, which the first copy is still writing.
            Assert.Empty(Directory.GetFiles(data, "FizzoRace.*.log"));   // the second copy did not even move the log

            Process.Start("kill", ["-TERM", first.Id.ToString()]).WaitForExit();
            Assert.True(first.WaitForExit(30_000), "SIGTERM did not end the game");
            // 143 is 128 + 15, the usual exit code for a process ended by SIGTERM, signal 15.
            Assert.Equal(143, first.ExitCode);
            Assert.Contains("Recorded", await firstOut);
            // The recording must load and contain frames although the run was cut short, so the
            // signal has to lead through an orderly shutdown.
            var rec = InputRecording.Load(recording);
            Assert.NotEmpty(rec.Frames);
            Assert.True(SavedLevel(save) >= 2);
            var log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
            Assert.Contains("Stopped by SIGTERM", log);
            Assert.Contains(LogFile.Platform, log);
            // The text is not checked; awaiting it lets the read finish before the process object
            // is disposed.
            _ = await firstErr;
        }
        finally { Directory.Delete(work, true); }
    }

    [Fact]
    public void A_run_leaves_its_warnings_in_the_log_and_the_last_runs_are_kept_each_capped()
    {
        var work = Scratch();
        try
        {
            // A content folder with one broken level: the game warns and plays the others.
            var content = Path.Combine(work, "content");
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
            File.WriteAllText(Path.Combine(content, "levels", "level02.json"), "{ \"boards\": 3 }");
            var data = Path.Combine(work, "data");
            // Two runs more than are kept, so that the oldest logs have to drop out.
            for (var run = 0; run < LogFile.KeptRuns + 2; run++)
            {
                var r = Run(["--headless", "--frames", "3", "--data-dir", data], new() { ["FIZZO_CONTENT_DIR"] = content });
                Assert.True(r.Exit == 0, r.Err);
            }
            var log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
            Assert.Contains("[warning] level02.json: boards", log);
            Assert.Contains("Level 'level02' was skipped", log);
            // Sorting makes the order independent of the file system. The digits sort before the l
            // of "log", so the current log comes last.
            var logs = Directory.GetFiles(data, "FizzoRace*.log").Select(f => Path.GetFileName(f)!).Order().ToArray();
            // The names are written out in full, so a change in how many logs are kept must be
            // made here too.
            Assert.Equal(["FizzoRace.1.log", "FizzoRace.2.log", "FizzoRace.3.log", "FizzoRace.4.log", "FizzoRace.log"], logs);
        }
        finally { Directory.Delete(work, true); }
    }

    /// <summary>
    /// Each row puts a link, a named pipe or a folder with a file in it at one log name. Rotation
    /// must get past it without following the link, hanging on the pipe or deleting the folder's
    /// contents.
    /// </summary>
    [SkippableTheory]
    [InlineData("link", "FizzoRace.log")]
    [InlineData("link", "FizzoRace.4.log")]
    [InlineData("link", "FizzoRace.2.log")]
    [InlineData("pipe", "FizzoRace.3.log")]
    [InlineData("folder", "FizzoRace.4.log")]
    [InlineData("folder", "FizzoRace.1.log")]
    public void Every_run_keeps_a_log_whatever_stands_where_an_old_log_should_be(string what, string name)
    {
        Needs.Unix();
        var dir = Scratch();
        try
        {
            var victim = Path.Combine(dir, "notes.txt");
            File.WriteAllText(victim, "mine");
            var at = Path.Combine(dir, name);
            switch (what)
            {
                case "link": File.CreateSymbolicLink(at, victim); break;
                // Opening a named pipe can block until someone opens the other end, so treating it
                // as an ordinary log could hang the start.
                case "pipe": Process.Start("mkfifo", at).WaitForExit(); break;
                default: Directory.CreateDirectory(at); File.WriteAllText(Path.Combine(at, "kept.txt"), "kept"); break;
            }
            Log.ConsoleLevel = LogLevel.Error;
            // The old logs move along the numbered names from run to run, so several starts are
            // needed before the higher numbers come into play.
            for (var run = 0; run < LogFile.KeptRuns + 3; run++)
            {
                using var log = LogFile.Start(dir, $"run {run}");
                Assert.NotNull(log);
                Assert.Contains($"run {run}", File.ReadAllText(Path.Combine(dir, LogFile.FileName)));
            }
            Assert.Equal("mine", File.ReadAllText(victim));
            if (what == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(at, "kept.txt")));
            // The first old log must be there, unless the obstacle occupies that very name.
            Assert.True(File.Exists(Path.Combine(dir, "FizzoRace.1.log")) || name == "FizzoRace.1.log");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_log_stops_at_its_cap_and_a_crash_report_holds_the_error_and_the_last_messages()
    {
        var dir = Scratch();
        try
        {
            Log.ConsoleLevel = LogLevel.Error;
            using (var log = LogFile.Start(dir, "9.9.9")!)
            {
                var line = new string('x', 1000);
                // Writes at least 49,000 characters more than the cap: the integer division drops
                // less than 1000, and the 50 extra lines add 50,000.
                for (var i = 0; i < LogFile.MaxBytes / 1000 + 50; i++) Log.Write(LogLevel.Warning, line);
                // Written after the cap is reached, so the crash report has to get it from the
                // messages the log object still holds, not from the file.
                Log.Write(LogLevel.Warning, "the last words");
                var report = LogFile.WriteCrashReport(dir, "9.9.9", new InvalidOperationException("boom"), log);
                var text = File.ReadAllText(report!);
                Assert.Contains("Fizzo Race 9.9.9", text);
                Assert.Contains("InvalidOperationException: boom", text);
                Assert.Contains("the last words", text);
            }
            var file = new FileInfo(Path.Combine(dir, LogFile.FileName));
            // The file may end a little short, where the next line of 1000 characters no longer
            // fitted, or a little over because of the closing note.
            Assert.InRange(file.Length, LogFile.MaxBytes - 2000, LogFile.MaxBytes + 500);
            Assert.Contains("the log stops here", File.ReadAllText(file.FullName));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_replay_on_another_level_than_its_own_says_so_and_exits_non_zero()
    {
        var work = Scratch();
        try
        {
            var data = Path.Combine(work, "data");
            var race = Path.Combine(work, "race.txt");
            var r = Run(["--headless", "--frames", "90", "--level", "2", "--record", race, "--data-dir", data]);
            Assert.True(r.Exit == 0, r.Err);
            // The id is the level's name, a space and a second part; the edits below change one of
            // the two at a time.
            Assert.StartsWith("level02 ", InputRecording.Load(race).Meta["levelId"]);

            // Without --level the replay takes the level from the recording and succeeds, which
            // shows that the failures below come from the mismatch.
            Assert.Equal(0, Run(["--headless", "--replay", race]).Exit);
            var other = Run(["--headless", "--replay", race, "--level", "3"]);
            Assert.Equal(1, other.Exit);
            Assert.Contains("it was recorded on level 2, not level 3", other.Err);

            var text = File.ReadAllText(race);
            var id = InputRecording.Load(race).Meta["levelId"];
            // Keeps the name but changes the second part, as if the level had been edited since
            // the recording.
            File.WriteAllText(race, text.Replace(id, "level02 000000000000"));
            var changed = Run(["--headless", "--replay", race]);
            Assert.Equal(1, changed.Exit);
            Assert.Contains("recorded on level 'level02' as it was then; that level has been changed since", changed.Err);
            // Starts again from the unedited text and changes only the name, keeping the second
            // part taken from the real id.
            File.WriteAllText(race, text.Replace(id, "level09 " + id.Split(' ')[1]));
            Assert.Contains("it was recorded on level 'level09', but level 2 is now 'level02'", Run(["--headless", "--replay", race]).Err);
        }
        finally { Directory.Delete(work, true); }
    }

    [WindowFact]
    public void In_a_window_an_unusable_folder_shows_an_error_screen_until_it_is_closed_then_exits_non_zero()
    {
        var work = Scratch();
        try
        {
            var file = Path.Combine(work, "data");
            File.WriteAllText(file, "not a folder");
            using var p = Start(["--data-dir", file], new() { ["DISPLAY"] = WindowRunner.DisplayForChildren() });
            // Started before the wait, so the message is collected while the screen is open.
            var err = p.StandardError.ReadToEndAsync();
            // The screen waits for the player: still open after a few seconds.
            Assert.False(p.WaitForExit(4000), "the error screen did not wait for the player");
            Process.Start("kill", ["-TERM", p.Id.ToString()]).WaitForExit();   // as the window manager's close does
            Assert.True(p.WaitForExit(20_000));
            // The window run ends with the same exit code as the headless runs that cannot use
            // their folder.
            Assert.Equal(PlayerFolder.ExitCode, p.ExitCode);
            Assert.Contains($"The data folder '{file}' cannot be used", err.Result);
        }
        finally { Directory.Delete(work, true); }
    }

    /// <summary>
    /// Reads the level reached from the save file. A file that is missing or cannot be loaded yet
    /// counts as 0, so the polling loop simply tries again; other exceptions fail the test.
    /// </summary>
    static int SavedLevel(string save)
    {
        try { return Kelvra.SaveContainer.Load(save).progression.level; }
        catch (Exception e) when (e is IOException or InvalidOperationException) { return 0; }
    }

    /// <summary>
    /// Copies a folder with its subfolders. File.Copy does not overwrite here, so the target must
    /// not already hold files of the same names.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
