using System.Diagnostics;
using System.Globalization;
using Desktop.Hosting;
using Desktop.Rendering;
using Engine;

namespace Desktop.Bench;

/// <summary>
/// Frame-time benchmark of the window's renderer, in one run at one window size: an empty frame,
/// then boards of 2500 and 7500 bubble domes drawn instanced and drawn one draw call per bubble,
/// an empty frame without the edge-smoothing pass, and the race view (a camera close over a
/// 7500-dome course, most of it off screen and skipped), also without smoothing, with every
/// dome at the usual detail, and with domes as meshes instead of traced quads. The cases take
/// turns over several rounds. Prints milliseconds per frame, frames per second, each case as a
/// multiple of the empty frame, and the draw calls of a frame. Needs a display (or xvfb-run).
/// </summary>
public static class RenderBench
{
    static readonly Color Sky = Color.FromBytes(110, 190, 255);

    static readonly Color[] DomeColors =
    [
        Color.FromBytes(255, 86, 120), Color.FromBytes(72, 200, 120), Color.FromBytes(255, 196, 42), Color.FromBytes(150, 110, 255),
    ];

    internal sealed record Case(string Name, int Domes, bool OneByOne, bool RaceView, bool Smooth = true, bool Detail = true, bool Quads = true, bool Duel = false);

    /// <summary>
    /// Runs every case in turn, <paramref name="rounds"/> times over (a case's frames are split
    /// between the rounds), so a machine whose speed drifts during the run slows every case alike
    /// and the ratios between cases hold. A case's figure is the median of all its frames.
    /// </summary>
    public static int Run(TextWriter output, int frames = 150, int warmup = 30, int rounds = 5)
    {
        Case[] cases =
        [
            new("empty frame", 0, false, false),
            new("empty frame, no edge smoothing", 0, false, false, Smooth: false),
            new("2500 domes, instanced", 2500, false, false),
            new("7500 domes, instanced", 7500, false, false),
            new("2500 domes, one by one", 2500, true, false),
            new("7500 domes, one by one", 7500, true, false),
            new("race view over 7500, instanced", 7500, false, true),
            new("race view, no edge smoothing", 7500, false, true, Smooth: false),
            new("race view, one dome detail", 7500, false, true, Detail: false),
            new("race view, dome meshes", 7500, false, true, Quads: false),
            new("race view, couch duel", 7500, false, true, Duel: true),
        ];
        // One window for every case: each case is a scene of its own, loaded for each of its turns.
        // First the game itself races on the stress course (its boot, "Gameplay" and "UI" scenes
        // come first in the build list, as the game has them), then the cases take their turns.
        var framesPerTurn = Math.Max(1, frames / rounds);
        var warmupPerTurn = Math.Max(2, warmup / rounds);
        var perTurn = warmupPerTurn + framesPerTurn;
        var turns = rounds * cases.Length;
        var times = cases.Select(_ => new List<double>()).ToArray();
        var roundTimes = new List<double>[rounds, cases.Length];
        for (var r = 0; r < rounds; r++)
            for (var c = 0; c < cases.Length; c++) roundTimes[r, c] = [];
        var stats = new string[cases.Length];
        var clock = new Stopwatch();
        DesktopHost host = null!;
        var race = GameRace.Prepare(frames);
        var casesFrom = race is null ? 1 : 0; // the first frame of the cases' turns (set once the race is measured)
        var options = new HostOptions
        {
            Frames = race is null ? turns * perTurn + 1 : GameRace.MaxFrames,
            VSync = false,
            Uncapped = true,
            Audio = false,
            FixedStep = 1.0 / 60.0,
            DataDir = race?.DataDir,
            InputFilter = race is null ? null : device => new CompositeInput(device, race.Finger),
        };
        options.BeforeFrame = f =>
        {
            var elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (race is not null && casesFrom == 0)
            {
                if (!race.Step(options, elapsed)) return;
                // Measured (or given up): on to the cases, the first loaded now.
                casesFrom = f;
                options.SkipLayers = DrawLayers.None;
                options.Frames = f + turns * perTurn;
            }
            var turn = (f - casesFrom) / perTurn;
            var k = (f - casesFrom) % perTurn;
            if (turn > 0 && k == 0) stats[(turn - 1) % cases.Length] = $"{host.PictureSize.Width} x {host.PictureSize.Height}, {host.LastFrame}";
            if (turn >= turns) return;
            var i = turn % cases.Length;
            if (k == 0)
            {
                options.DrawOneByOne = cases[i].OneByOne;
                options.SmoothEdges = cases[i].Smooth;
                options.DomeDetail = cases[i].Detail;
                options.DomeQuads = cases[i].Quads;
                // Two views side by side, each as large as the picture alone.
                Kelvra.Duel.Players = cases[i].Duel ? 2 : 1;
                if (turn > 0 || race is not null) SceneManager.LoadScene(race is null ? i : GameRace.Scenes + i);
            }
            else if (k > warmupPerTurn)
            {
                times[i].Add(elapsed);
                roundTimes[turn / cases.Length, i].Add(elapsed);
            }
        };
        host = new DesktopHost(options);
        var recipes = cases.Select(c => new SceneRecipe(c.Name, _ => Build(c)));
        int code;
        try
        {
            code = host.Run(race is null ? recipes : race.Recipes.Concat(recipes));
        }
        finally
        {
            race?.Dispose();
        }
        if (code != 0) return code;
        var results = new List<(Case Case, double Ms, string Stats)>();
        for (var i = 0; i < cases.Length; i++) results.Add((cases[i], Median(times[i]), stats[i] ?? ""));
        var empty = Math.Max(0.001, results[0].Ms);
        output.WriteLine($"Renderer benchmark, {new HostOptions().Width} x {new HostOptions().Height}, median of {framesPerTurn * rounds} frames in {rounds} rounds");
        foreach (var (c, ms, cost) in results)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Name,-32} {ms,8:F2} ms {1000 / Math.Max(ms, 0.001),8:F1} fps {ms / empty,7:F1} x empty   {cost}"));
        var i7 = Index(cases, c => c.Domes == 7500 && !c.OneByOne && !c.RaceView);
        var o7 = Index(cases, c => c.Domes == 7500 && c.OneByOne);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"instanced is {results[o7].Ms / Math.Max(results[i7].Ms, 0.001):F1}x faster than one by one at 7500 domes"));
        // Against the bare frame (no smoothing): what the smoothing adds, and what the race view costs,
        // over the whole run and round by round (the spread shows how steady the machine was).
        var bare = Math.Max(0.001, results[1].Ms);
        var raceCase = Index(cases, c => c.RaceView && c.Smooth && c.Detail);
        var oneDetail = Index(cases, c => c.RaceView && !c.Detail);
        var meshes = Index(cases, c => c.RaceView && !c.Quads);
        var raceView = results[raceCase].Ms;
        var (low, high) = (double.MaxValue, 0.0);
        for (var r = 0; r < rounds; r++)
        {
            var ratio = Median(roundTimes[r, raceCase]) / Math.Max(0.001, Median(roundTimes[r, 1]));
            (low, high) = (Math.Min(low, ratio), Math.Max(high, ratio));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"edge smoothing adds {(results[0].Ms - bare) / bare:F2}x the bare empty frame; the race view over 7500 is {raceView / bare:F2}x it (rounds {low:F2}x to {high:F2}x)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dome detail by size on screen: the race view costs {raceView / Math.Max(0.001, results[oneDetail].Ms):F2}x what it costs with the usual dome everywhere"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traced domes: the race view costs {raceView / Math.Max(0.001, results[meshes].Ms):F2}x what it costs with dome meshes"));
        var duel = Index(cases, c => c.Duel);
        var (duelLow, duelHigh) = (double.MaxValue, 0.0);
        for (var r = 0; r < rounds; r++)
        {
            var ratio = Median(roundTimes[r, duel]) / Math.Max(0.001, Median(roundTimes[r, raceCase]));
            (duelLow, duelHigh) = (Math.Min(duelLow, ratio), Math.Max(duelHigh, ratio));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"couch duel: two views of the race cost {results[duel].Ms / Math.Max(0.001, raceView):F2}x the race view alone (rounds {duelLow:F2}x to {duelHigh:F2}x)"));
        if (race is null) output.WriteLine("game race frame: skipped (bench/levels/stress.json not found above the program's folder)");
        else race.Report(output, empty, bare, raceView);
        return 0;
    }

    static int Index(Case[] cases, Func<Case, bool> which)
    {
        for (var i = 0; i < cases.Length; i++) if (which(cases[i])) return i;
        throw new InvalidOperationException("no such case");
    }

    static double Median(List<double> t)
    {
        if (t.Count == 0) return 0;
        t.Sort();
        return t[t.Count / 2];
    }

    internal static void Build(Case c)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.Euler(55, -35, 0);
        if (c.Domes == 0)
        {
            cam.Transform.Position = new Vector3(0, 10, -10);
            return;
        }
        // Boards of 50 x 50 domes one after another along the course.
        var boards = c.Domes / 2500;
        for (var b = 0; b < boards; b++)
            for (var z = 0; z < 50; z++)
                for (var x = 0; x < 50; x++)
                {
                    var go = new GameObject("Bubble");
                    go.Transform.Position = c.RaceView ? new Vector3(x - 24.5f, 0, z + b * 56f) : new Vector3(x - 24.5f + (b - (boards - 1) / 2f) * 52f, 0, z);
                    go.Transform.LocalScale = new Vector3(0.92f, 0.8f, 0.92f);
                    var r = go.AddComponent<MeshRenderer>();
                    r.Shape = MeshShape.Dome;
                    r.Color = DomeColors[(x / 7 + z / 9 + b) % DomeColors.Length];
                }
        if (c.RaceView)
        {
            cam.Transform.Position = new Vector3(0, 14, -9.5f);
            cam.Transform.Rotation = Rotation.Euler(52, 0, 0);
            camera.FieldOfView = 55;
        }
        if (c.Duel)
        {
            // The second player's view, further along the board and to the side.
            var second = new GameObject("Second View Camera") { Tag = Camera.SecondViewTag };
            var view = second.AddComponent<Camera>();
            view.BackgroundColor = Sky;
            view.FieldOfView = 55;
            second.Transform.Position = new Vector3(3, 14, -9.5f);
            second.Transform.Rotation = Rotation.Euler(52, 0, 0);
        }
        else if (!c.RaceView)
        {
            // Far and high enough to see every dome of the row of boards.
            var width = boards * 52f;
            cam.Transform.Position = new Vector3(0, 30 + width * 1.1f, 25 - width * 0.35f);
            cam.Transform.Rotation = Rotation.Euler(75, 0, 0);
            camera.FieldOfView = 60;
        }
    }
}
