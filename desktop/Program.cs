using Desktop.Hosting;
using Engine;
using Kelvra;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"FizzoRace: {e.Message}");
            Console.Error.WriteLine("Run with --help to see what the game accepts.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Bench) return Desktop.Bench.RenderBench.Run(Console.Out);
        try
        {
            return options.Command switch
            {
                "validate" => LevelValidateCommand.Run(options.ValidateFolder ?? ContentPaths.Levels, GameLimits.MaxOpponents, Console.Out),
                "simulate" => Simulate(options),
                _ => Play(options),
            };
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"FizzoRace: {e.Message}");
            return 1;
        }
    }

    static int Simulate(LaunchOptions o)
    {
        Log.ConsoleLevel = LogLevel.Error;
        var progress = o.Runs >= 5 && !Console.IsErrorRedirected ? Console.Error : null;
        var summary = SimulateCommand.Run(o.Level!.Value, o.Runs, o.Seed ?? 1, progress);
        Console.WriteLine(o.Json ? SimulateCommand.Json(summary) : SimulateCommand.Table(summary));
        return summary.Unfinished > 0 ? 1 : 0;
    }

    static int Play(LaunchOptions o)
    {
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
        var seed = o.Seed ?? MetaInt(replayed, "seed") ?? (o.RecordPath is null ? Environment.TickCount : 1);
        var level = o.Level ?? MetaInt(replayed, "level");
        // A recording names its level so that its replay starts on the same board.
        if (o.RecordPath is not null) level ??= SavedLevel();
        var autopilot = o.Autoplay ? new VirtualFinger() : null;
        var keyboard = new KeyboardFinger();
        InputRecorder? recorder = null;
        var replay = replayed is null ? null : new ReplayInput(replayed);

        var stats = o.Stats ? new RunStats() : null;
        var phase = o.Stats ? new RacePhase() : null;
        if (stats is not null)
        {
            stats.Racing = () => phase!.Racing;
            stats.LevelsCreated = () => phase!.LevelsCreated;
            stats.Sounds = () => SoundManager.PlayCounts;
        }
        var hostOptions = new HostOptions
        {
            Stats = stats,
            Frames = o.Frames,
            ScreenshotPath = o.ScreenshotPath,
            Headless = o.Headless,
            FrameOverlay = o.Overlay,
            Seed = seed,
            // A recording replays exactly only when every frame advances the same time.
            FixedStep = o.RecordPath is not null || replay is not null ? 1.0 / 60.0 : null,
            // A replay must not touch the player's own save.
            DataDir = replay is not null ? Path.Combine(Path.GetTempPath(), "fizzo-replay", Guid.NewGuid().ToString("N")) : null,
            InputFilter = device =>
            {
                IInputSource source = replay is not null ? replay : new CompositeInput(device, keyboard);
                if (autopilot is not null) source = new CompositeInput(source, autopilot);
                if (o.RecordPath is not null) source = recorder = new InputRecorder(source);
                return source;
            },
        };
        if (replay is not null)
            hostOptions.BeforeFrame = frame =>
            {
                if (replay.Finished && frame > replayed!.Frames.Count + 1) World.Current.App.QuitRequested = true;
            };

        List<SceneRecipe> buildList = o.Demo switch
        {
            "runner" => RunnerDemoScene.BuildList(),
            _ => GameBoot.CreateBuildList(new GameOptions { Level = level, Autoplay = o.Autoplay, LevelFile = o.LevelFile, Phase = phase }, autopilot, keyboard.Finger),
        };
        var host = new DesktopHost(hostOptions);
        var exit = host.Run(buildList);
        // Read while the game still stands: closing it destroys the sound manager and the levels.
        var report = stats?.Json();
        // Closing the game destroys its objects, which writes a save the throttle held back.
        host.World?.Dispose();
        if (replay is not null && hostOptions.DataDir is { } scratch)
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        if (report is not null) Console.WriteLine($"stats {report}");

        if (recorder is not null)
        {
            recorder.Recording.Meta["seed"] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            recorder.Recording.Meta["level"] = (level ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                recorder.Recording.Save(o.RecordPath!);
                Console.WriteLine($"Recorded {recorder.Recording.Frames.Count} frames to {o.RecordPath}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"FizzoRace: the recording could not be saved to '{o.RecordPath}': {e.Message}");
                return 1;
            }
        }
        return exit;
    }

    static int? MetaInt(InputRecording? r, string key) =>
        r is not null && r.Meta.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The level the player's save is at (1 without a readable save).</summary>
    static int SavedLevel()
    {
        try
        {
            var path = Path.Combine(new AppInfo().PersistentDataPath, "Save.s");
            return File.Exists(path) ? Math.Max(1, SaveContainer.Load(path).progression.level) : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return 1;
        }
    }
}
