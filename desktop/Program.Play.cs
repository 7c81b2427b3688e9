using Desktop.Hosting;
using Engine;
using Kelvra;

namespace Desktop;

// Playing: the player's folder, its log and crash reports, then one run of the game in its window (or headless).
public static partial class Program
{
    /// <summary>Bubbles a level's build makes per frame in the window (a few milliseconds of the frame's time).</summary>
    internal const int WindowBubblesPerFrame = 1500;

    /// <summary>Bubbles per frame for a launch's level builds: a share in a window a person watches; all in the level's first frame headless or stepped at a fixed rate (screenshots, recordings, replays).</summary>
    internal static int BuildShare(HostOptions h) => !h.Headless && h.FixedStep is null && h.ScreenshotPath is null ? WindowBubblesPerFrame : 0;

    static int Play(LaunchOptions o)
    {
        // First of all, on another thread: a level build's arithmetic compiled in full (see CodeWarmup.FullyOptimized).
        CodeWarmup.StartOnce(nameof(CodeWarmup.FullyOptimizedEngineParts), static () => [() => _ = CodeWarmup.FullyOptimizedEngineParts()]);
        SaveContainer.PrepareAhead();
        InputRecording? replayed = null;
        if (o.ReplayPath is not null)
        {
            try
            {
                replayed = InputRecording.Load(o.ReplayPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"FizzoRace: cannot replay '{o.ReplayPath}': {e.Message}");
                return 1;
            }
        }
        // A replay runs in a scratch folder of its own; everything else plays on the player's folder.
        if (replayed is not null)
        {
            if (ReplayMismatch(o, replayed) is { } why)
            {
                Console.Error.WriteLine($"FizzoRace: cannot replay '{o.ReplayPath}': {why}");
                return 1;
            }
            return Play(o, replayed, null);
        }
        var path = PlayerFolder.Resolve(o.DataDir, out var problem);
        using var folder = path is null ? null : PlayerFolder.Open(path, out problem);
        if (folder is null)
        {
            Console.Error.WriteLine($"FizzoRace: {problem}");
            var inUse = problem!.StartsWith("Another copy", StringComparison.Ordinal);
            if (!o.Headless) ErrorScreen.Show(inUse ? "Fizzo Race is already running" : "Fizzo Race cannot start", problem, inUse ? 5 : null);
            return PlayerFolder.ExitCode;
        }
        // Every part of the game that asks for the data folder gets this one.
        Application.DataDir = folder.Path;
        var version = new AppInfo().Version;
        using var logFile = LogFile.Start(folder.Path, version);
        // An error on a thread of its own (a sound being made, a signal) ends the process: it leaves a report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error && LogFile.WriteCrashReport(folder.Path, version, error, logFile) is { } path)
                Console.Error.WriteLine($"FizzoRace stopped because of an unexpected error. A crash report was written to {path}; please send it along with what you were doing.");
        };
        try
        {
            return Play(o, null, folder.Path);
        }
        catch (SettingsException e)
        {
            // Broken content stops the start: the log keeps the reason too.
            logFile?.Line($"[error] {e.Message}");
            throw;
        }
        catch (Exception e)
        {
            var report = LogFile.WriteCrashReport(folder.Path, version, e, logFile);
            Console.Error.WriteLine(e);
            Console.Error.WriteLine(report is null
                ? "FizzoRace stopped because of an unexpected error (no crash report could be written)."
                : $"FizzoRace stopped because of an unexpected error. A crash report was written to {report}; please send it along with what you were doing.");
            return 70;
        }
    }

    static int Play(LaunchOptions o, InputRecording? replayed, string? dataDir)
    {
        var seed = o.Seed ?? MetaInt(replayed, "seed") ?? (o.RecordPath is null ? Environment.TickCount : 1);
        var level = o.Level ?? MetaInt(replayed, "level");
        // A recording names its level so that its replay starts on the same board.
        if (o.RecordPath is not null) level ??= SavedLevel(dataDir);
        // Which level, as it stands now, the recording starts on: its replay checks it is the same.
        var recordedLevel = o.RecordPath is not null ? LevelIdentity.Of(level ?? 1, levelFile: o.LevelFile) : null;
        var autopilot = o.Autoplay ? new VirtualFinger() : null;
        var secondAutopilot = o.Autoplay ? new VirtualFinger(Duel.FirstFingerId + 2) : null;
        // A recording names how many played, so that its replay races the same people.
        var players = o.Players ?? MetaInt(replayed, "players");
        var keyboard = new KeyboardFinger();
        var duelKeys = new DuelKeyboard(keyboard);
        InputRecorder? recorder = null;
        var replay = replayed is null ? null : new ReplayInput(replayed);

        var stats = o.Stats ? new RunStats() : null;
        using var jit = stats is not null && JitWatch.Requested ? new JitWatch() : null;
        if (stats is not null) stats.Jit = jit;
        var phase = o.Stats ? new RacePhase() : null;
        if (stats is not null)
        {
            stats.Racing = () => phase!.Racing;
            stats.LevelsCreated = () => phase!.LevelsCreated;
            stats.Sounds = () => SoundManager.PlayCounts;
            stats.Players = () => phase!.Players;
            stats.Ghost = () => RaceGhost.LastRace;
        }
        var hostOptions = new HostOptions
        {
            // The first level's start screen comes whole: the boot's blank picture stays while its boards are built.
            HoldBlankPicture = static () => BubblesManager.Instance is { Settled: false },
            Stats = stats,
            Frames = o.Frames,
            ScreenshotPath = o.ScreenshotPath,
            // A person watches every other window run: it is paced to the display.
            Uncapped = o.Fast || o.ScreenshotPath is not null,
            Headless = o.Headless,
            FrameOverlay = o.Overlay,
            SmoothEdges = o.SmoothEdges,
            Seed = seed,
            // A recording replays exactly only when every frame advances the same time.
            FixedStep = o.FixedStep || o.RecordPath is not null || replay is not null ? 1.0 / 60.0 : null,
            // The computer's races (attract mode) go on when another window takes the focus.
            PauseOnFocusLoss = !o.Autoplay,
            // The player's window comes back as it was left; scripted runs (screenshots, fixed steps, recordings, replays) open the usual one.
            // A headless run has no window to keep, and leaves the config folder alone.
            WindowSettingsPath = !o.Headless && o.ScreenshotPath is null && !o.FixedStep && o.RecordPath is null && replay is null ? WindowSettings.DefaultPath() : null,
            // A replay must not touch the player's own save.
            DataDir = replay is not null ? Path.Combine(Path.GetTempPath(), "fizzo-replay", Guid.NewGuid().ToString("N")) : dataDir,
            InputFilter = device =>
            {
                IInputSource source = replay is not null ? replay : new CompositeInput(device, duelKeys);
                if (autopilot is not null) source = new CompositeInput(source, autopilot, secondAutopilot!);
                if (o.RecordPath is not null) source = recorder = new InputRecorder(source);
                return source;
            },
        };
        // Ctrl-C or SIGTERM ends the game as its close button does: the save and the recording are written.
        using var quit = QuitSignal.Listen();
        hostOptions.BeforeFrame = frame =>
        {
            if (quit.Requested) World.Current.App.QuitRequested = true;
            if (replay is not null && replay.Finished && frame > replayed!.Frames.Count + 1) World.Current.App.QuitRequested = true;
        };

        // The content is read on another thread while the window opens (a window run takes the
        // scenes only once it is open); a content error still stops the start with its message.
        var reading = Task.Run(() => o.Demo switch
        {
            "runner" => RunnerDemoScene.BuildList(),
            _ => GameBoot.CreateBuildList(new GameOptions { Level = level, Autoplay = o.Autoplay, AutoplaySkill = o.AutoplaySkill, LevelFile = o.LevelFile, TestPlay = o.TestPlay, Phase = phase, Players = players }, autopilot, keyboard.Finger, secondAutopilot),
        });
        var buildList = WhenRead(reading);
        var host = new DesktopHost(hostOptions);
        // "Make a level" on the start screen's "Your levels" opens the editor beside the game, on the same data folder.
        var exit = host.Run(buildList, world =>
        {
            if (dataDir is not null && !o.Headless) world.Services.Set<ILevelEditorLauncher>(new Desktop.Editor.EditorLauncher(dataDir));
            // In the window a level's boards are built a share a frame, so no frame of a level's
            // start holds thousands of new bubbles; runs stepped at a fixed rate (screenshots,
            // recordings, replays) and headless runs keep building them in the level's first frame.
            BubblesManager.SetBubblesPerFrame(world, BuildShare(hostOptions));
        });
        if (quit.Requested)
        {
            Log.Info($"Stopped by {quit.SignalName}: the game closes as if its window were closed.");
            exit = quit.ExitCode ?? exit;
        }
        // Read while the game still stands (and in its world): closing it destroys the sound manager and the levels.
        host.World?.MakeCurrent();
        var report = stats?.Json();
        // Closing the game destroys its objects, which writes a save the throttle held back.
        host.World?.Dispose();
        if (replay is not null && hostOptions.DataDir is { } scratch)
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        if (report is not null) Console.WriteLine($"stats {report}");
        foreach (var method in stats?.RaceCompiles ?? []) Console.Error.WriteLine($"compiled during a race: {method}");

        if (recorder is not null && !SaveRecording(recorder.Recording, o.RecordPath!, seed, level, players, recordedLevel)) return 1;
        return exit;
    }

    /// <summary>The scenes, once <paramref name="reading"/> has read them (its error, as it was thrown).</summary>
    static IEnumerable<SceneRecipe> WhenRead(Task<List<SceneRecipe>> reading)
    {
        foreach (var recipe in reading.GetAwaiter().GetResult()) yield return recipe;
    }
}
