using System.Globalization;
using Desktop.Hosting;
using Desktop.Rendering;
using Engine;

namespace Desktop.Bench;

/// <summary>
/// The benchmark's "game race frame": the game itself, autoplayed on the stress course (3 boards
/// of 50 x 50, 4 computer racers), with everything a race draws: interface, racers, trails,
/// effects, edge smoothing. Once the race has run a few seconds, its frames take turns leaving
/// out one layer each (one frame whole, the next without the interface, ...), so each layer's
/// cost is what the frame saves without it, measured over the same stretch of the race.
/// </summary>
sealed class GameRace : IDisposable
{
    /// <summary>Scenes the game puts at the head of the build list (boot, "Gameplay", "UI").</summary>
    public const int Scenes = 3;

    /// <summary>Frames the race may take to start and be measured before the benchmark gives it up.</summary>
    public const int MaxFrames = 6000;

    /// <summary>Race frames let pass before measuring: trails laid, loops closed, effects on screen.</summary>
    const int Settle = 300;

    static readonly (string Name, DrawLayers Skip)[] Turns =
    [
        ("whole frame", DrawLayers.None),
        ("interface", DrawLayers.Interface),
        ("edge smoothing", DrawLayers.Smoothing),
        ("bubble domes", DrawLayers.Domes),
        ("racers", DrawLayers.Racers),
        ("course, gates, trails", DrawLayers.Shapes),
        ("shadows", DrawLayers.Shadows),
        ("sprites (beacon, glows)", DrawLayers.Sprites),
        ("particles (effects)", DrawLayers.Particles),
        ("labels in the world", DrawLayers.Labels),
    ];

    readonly RacePhase phase = new();
    readonly List<double>[] times = Turns.Select(_ => new List<double>()).ToArray();
    readonly int perTurn;
    int frames;
    int raceFrames;
    int measuring = -1;

    GameRace(string level, string dataDir, int framesPerTurn)
    {
        DataDir = dataDir;
        perTurn = Math.Max(20, framesPerTurn);
        Recipes = GameBoot.CreateBuildList(new GameOptions { Autoplay = true, LevelFile = level, Phase = phase }, Finger);
    }

    public VirtualFinger Finger { get; } = new();

    public string DataDir { get; }

    public List<SceneRecipe> Recipes { get; }

    /// <summary>The race on the stress course, its save in a scratch folder; null when the course cannot be found (the program is not run from the repository).</summary>
    public static GameRace? Prepare(int framesPerTurn)
    {
        string? level = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && level is null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "levels", "stress.json");
            if (File.Exists(candidate)) level = candidate;
        }
        if (level is null) return null;
        var data = Path.Combine(Path.GetTempPath(), "fizzo-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Application.DataDir = data;
        return new GameRace(level, data, framesPerTurn);
    }

    /// <summary>Before each frame: sets which layer the next frame leaves out and files the last frame's time. False until the race is measured (or given up).</summary>
    public bool Step(HostOptions options, double lastFrameMs)
    {
        frames++;
        if (measuring >= 0) times[measuring % Turns.Length].Add(lastFrameMs);
        if (phase.Racing) raceFrames++;
        if (raceFrames <= Settle) return frames >= MaxFrames - perTurn * Turns.Length - 10 && Leave();
        measuring++;
        if (measuring >= perTurn * Turns.Length || !phase.Racing) return Leave();
        options.SkipLayers = Turns[measuring % Turns.Length].Skip;
        return false;
    }

    // The game's managers are kept across scene loads: they go with the race, or their camera
    // and their routines would stay in the cases' scenes.
    static bool Leave()
    {
        foreach (var go in World.Current.KeptScene.GetRootGameObjects()) EngineObject.Destroy(go);
        return true;
    }

    /// <summary>The row "game race frame" and its layers: what each costs, and the frame against the bare frame and the benchmark's race view.</summary>
    public void Report(TextWriter output, double empty, double bare, double raceView)
    {
        if (times[0].Count == 0)
        {
            output.WriteLine("game race frame: the race did not start on the stress course; nothing measured");
            return;
        }
        var medians = times.Select(Median).ToArray();
        var whole = medians[0];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"game race frame",-32} {whole,8:F2} ms {1000 / Math.Max(whole, 0.001),8:F1} fps {whole / Math.Max(empty, 0.001),7:F1} x empty   stress course, {times[0].Count} frames a layer"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the game race frame is {whole / Math.Max(bare, 0.001):F2}x the bare empty frame and {whole / Math.Max(raceView, 0.001):F2}x the race view over 7500"));
        output.WriteLine("layer                            cost ms   share of the frame");
        for (var i = 1; i < Turns.Length; i++)
        {
            var cost = whole - medians[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Turns[i].Name,-30} {cost,7:F2}   {100 * cost / Math.Max(whole, 0.001),5:F0} %"));
        }
    }

    static double Median(List<double> t)
    {
        if (t.Count == 0) return 0;
        var sorted = t.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    public void Dispose()
    {
        Application.DataDir = null;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
