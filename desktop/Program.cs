/*
 * Turns the command line into one action and its exit code. Main wraps Run, which parses the
 * arguments, answers the options that print or write something and stop, then hands over to a
 * command or to the game. Simulate is the command carried out here: it plays a batch of runs in a
 * scratch folder, prints their summary and removes the folder. Errors caught here become one-line
 * messages on the error stream, so standard output keeps only results.
 */
using Desktop.Hosting;
using Engine;
using Kelvra;

namespace Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        // A closed or full standard output or error must cost nothing but what was printed there.
        StandardStreams.Install();
        return StandardStreams.Finish(Run(args));
    }

    static int Run(string[] args)
    {
        Application.Identity = GameInfo.Identity;
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"FizzoRace: {e.Message}");
            Console.Error.WriteLine("Run with --help to see what the game accepts.");
            // Exit code 2 marks a command line that could not be parsed; failures caught later in
            // this method return 1.
            return 2;
        }
        // The order of these checks decides which option wins when several are given: help,
        // version, icon, bench, then the command. With both help and a command, only the usage
        // text is printed.
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            var app = new AppInfo();
            Console.WriteLine($"{app.ProductName} {app.Version}");
            return 0;
        }
        if (options.IconPath is { } icon)
        {
            try
            {
                // A false result and a caught exception both end at the return of 1 below; only a
                // successful write returns 0.
                if (GameIcon.Write(icon)) return 0;
                Console.Error.WriteLine($"FizzoRace: the icon could not be written to '{icon}'.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"FizzoRace: the icon could not be written: {FileFault.Describe(e, icon)}.");
            }
            return 1;
        }
        if (options.Bench) return Desktop.Bench.RenderBench.Run(Console.Out);
        try
        {
            // No command, or one not listed here, starts the game.
            return options.Command switch
            {
                "validate" => LevelValidateCommand.Run(options.ValidateFolder, GameLimits.MaxOpponents, Console.Out),
                "simulate" => Simulate(options),
                "sounds" => SoundsCommand.Run(options.ValidateFolder ?? "sounds", Console.Out),
                "editor" => Desktop.Editor.EditorCommand.Run(options),
                _ => Play(options),
            };
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"FizzoRace: {e.Message}");
            // The filter reads as (validate or sounds) and (IOException or
            // UnauthorizedAccessException), so the same exceptions from the game or the editor
            // pass through. Simulate catches its own.
            return 1;
        }
        catch (Exception e) when (options.Command is "validate" or "sounds" && e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be read or written: said in one line, as for bad content.
            var path = options.ValidateFolder ?? (options.Command == "sounds" ? "sounds" : ContentFolder.Root);
            Console.Error.WriteLine($"FizzoRace: {options.Command}: {FileFault.Describe(e, path)}.");
            return 1;
        }
    }

    static int Simulate(LaunchOptions o)
    {
        Log.ConsoleLevel = LogLevel.Error;
        var level = o.Level ?? 1;
        using var quit = QuitSignal.Listen();
        // Never more jobs than runs: 8 processors and 3 runs give 3 jobs, and a single run takes
        // the one-thread path below.
        var jobs = Math.Min(o.Jobs ?? Environment.ProcessorCount, o.Runs);
        var progress = o.Runs >= 5 && !Console.IsErrorRedirected ? Console.Error : null;
        // Process id and a new GUID keep simulates running at the same time out of each other's
        // folders, which matters because the whole folder is deleted at the end.
        var scratch = Path.Combine(Path.GetTempPath(), "fizzo-simulate", $"{Environment.ProcessId}-{Guid.NewGuid():N}");
        SimulateCommand.Summary summary;
        try
        {
            Directory.CreateDirectory(scratch);
            SaveContainer.PrepareAhead();
            // One thread reuses a small young generation that stays in the processor's cache; many threads pay for collections instead.
            using var hold = jobs > 1 ? SimulateCommand.HoldCollections() : null;
            summary = jobs <= 1
                ? SimulateCommand.Run(level, o.Runs, o.Seed ?? 1, progress, skill: o.AutoplaySkill, scratch: scratch, stop: () => quit.Requested, levelFile: o.LevelFile)
                : SimulateCommand.RunParallel(level, o.Runs, o.Seed ?? 1, jobs, scratch, progress, () => quit.Requested, o.AutoplaySkill, levelFile: o.LevelFile);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"FizzoRace: simulate failed: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its scratch folders live in the temporary folder (TMPDIR): one that cannot be used is said in one line.
            Console.Error.WriteLine($"FizzoRace: simulate failed: {FileFault.Describe(e, scratch)}.");
            return 1;
        }
        finally
        {
            // Runs after the failure returns above as well; a folder that cannot be deleted is
            // ignored, so the exit code stands.
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            // The folder of every simulate's scratch folders goes too when this one was the last in it.
            try { if (Directory.GetFileSystemEntries(Path.GetDirectoryName(scratch)!).Length == 0) Directory.Delete(Path.GetDirectoryName(scratch)!); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        // An interrupted batch still prints the summary it has; the exit code below then reports
        // the signal instead of the results.
        Console.WriteLine(o.Json ? SimulateCommand.Json(summary) : SimulateCommand.Table(summary));
        if (quit.Requested)
        {
            Console.Error.WriteLine($"FizzoRace: simulate interrupted by {quit.SignalName}: {summary.RunCount} of {o.Runs} runs finished.");
            return quit.ExitCode ?? 1;
        }
        return SimulateCommand.ExitCode(summary);
    }
}
