using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Kelvra;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Level after level from boot, as the autopilot plays them, every fifth race lost on purpose.
/// After each reset, once the next level stands on its start screen, the game must hold exactly
/// what it held the first time it showed that level, and the level before must be gone for good.
/// FIZZO_SOAK_LEVELS=N plays N levels instead of the short run.
/// </summary>
// Its memory figures are the whole process's: it runs alone.
[Collection(ProcessSettings.Name)]
public class SoakTests(ITestOutputHelper output)
{
    const int ShortRunLevels = 20;
    const int LossEvery = 5;

    // Half a second on the start screen: past the level's first frames, before the autopilot's
    // first press (Autopilot.PressDelay), so every visit of a level is measured at the same moment.
    const int SettleFrames = 30;

    // Memory may grow this much over a level's earlier figure. Some storage keeps its high-water
    // mark on purpose: the tween pool keeps as many tweens as ever ran at once (a few thousand
    // after a big flood, about 0.3 MB), lists and the trigger grid keep the capacity of the biggest
    // level. A steady leak must stay under 5 kB a level over 200 levels to hide in 1 MB; a whole
    // level left behind is caught exactly by the weak references below.
    const long MemoryTolerance = 1L << 20;

    readonly record struct Counts(int Objects, (int, int, int, int) Session, (int, int, int, int) Touch,
        int Tweens, int Sequences, int Routines);

    readonly record struct Sample(int Index, string Level, int LevelNumber, bool AfterLoss, bool WarmUp,
        Counts Counts, long Memory, int PreviousLevelAlive, int PreviousLevelObjects, double Milliseconds);

    static int SoakLevels() =>
        int.TryParse(Environment.GetEnvironmentVariable("FIZZO_SOAK_LEVELS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : ShortRunLevels;

    [Fact]
    public void Level_after_level_from_boot_leaves_nothing_behind()
    {
        var levels = SoakLevels();
        var samples = new List<Sample>(levels);
        var problems = new List<string>();
        var warnings = 0;
        var firstWarnings = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Level < LogLevel.Warning) return;
            warnings++;
            if (firstWarnings.Count < 5) firstWarnings.Add($"{e.Level}: {e.Message}");
        }

        using var game = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true }, seed: 5);
        Log.Written += OnLog;
        try
        {
            game.Boot();
            var created = 0;
            var started = 0;
            GameManager.OnLevelCreated += () => created++;
            GameManager.OnGameStart += () => started++;
            List<WeakReference> previousLevel = [];
            var seen = new HashSet<string>();
            var warmUp = true;
            var lost = false;
            var wins = 0;
            var clock = Stopwatch.StartNew();
            var lastMs = 0.0;
            for (var i = 1; i <= levels; i++)
            {
                Assert.True(game.RunUntil(() => created >= i, 60 * 60), $"level {i} of the soak was never created");
                game.Frames(SettleFrames);
                var alive = CollectAndCountAlive(previousLevel);
                var previousObjects = previousLevel.Count;
                previousLevel = [];                              // the marks themselves stay out of the memory figure
                var level = CurrentLevelName();
                // The catalogue has come round once a level shows again after a won race (a lost one is replayed at once).
                if (!seen.Add(level) && !lost) warmUp = false;
                var ms = clock.Elapsed.TotalMilliseconds;
                samples.Add(new Sample(i, level, SaveManager.saveContainer.progression.level, lost, warmUp, CountNow(game.World),
                    GC.GetTotalMemory(true), alive, previousObjects, ms - lastMs));
                lastMs = ms;
                Check(samples, problems);
                previousLevel = MarkCurrentLevel();

                lost = i % LossEvery == 0;
                if (lost)
                {
                    Assert.True(game.RunUntil(() => started >= i, 60 * 30), $"the race of soak level {i} never started");
                    game.Frames(60);
                    GameManager.Instance!.EndGame(false);      // a rival got there first
                }
                else
                {
                    Assert.True(game.RunRace(300, out var won), $"the race of soak level {i} did not end in five minutes");
                    if (won == true) wins++;
                    else lost = true;                           // a rival won: the level is replayed too
                }
            }
            output.WriteLine($"{levels} levels in {clock.Elapsed.TotalSeconds:0.0} s, {wins} won by the autopilot, {levels / LossEvery} lost on purpose, {levels - wins - levels / LossEvery} lost to a rival");
            output.WriteLine("index level number after-loss warm-up objects session touch tweens sequences routines memory-kB previous-alive ms");
            foreach (var s in samples)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{s.Index} {s.Level} {s.LevelNumber} {s.AfterLoss} {s.WarmUp} {s.Counts.Objects} {s.Counts.Session} {s.Counts.Touch} {s.Counts.Tweens} {s.Counts.Sequences} {s.Counts.Routines} {s.Memory / 1024} {s.PreviousLevelAlive}/{s.PreviousLevelObjects} {s.Milliseconds:0}"));
            Assert.True(wins > 0, "the autopilot won no race: the soak never went through a won level's reset");
        }
        finally
        {
            Log.Written -= OnLog;
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems.Take(20)));
        Assert.True(warnings == 0, $"{warnings} warnings or errors were logged, first: {string.Join(" | ", firstWarnings)}");
    }

    /// <summary>Compares the newest sample with the same level's first visit and, past the warm-up, with the whole run.</summary>
    static void Check(List<Sample> samples, List<string> problems)
    {
        var now = samples[^1];
        var where = $"level '{now.Level}' (soak level {now.Index})";
        if (now.PreviousLevelAlive > 0)
            problems.Add($"{where}: {now.PreviousLevelAlive} of the previous level's {now.PreviousLevelObjects} objects are still reachable");
        var first = samples.Find(s => s.Level == now.Level);
        if (first.Index == now.Index) return;
        if (now.Counts != first.Counts)
            problems.Add($"{where}: {now.Counts} instead of {first.Counts} at its first visit (soak level {first.Index})");

        // Memory: a replay within the first round is held to the first try; after the first round
        // to the level's first figure after it, and to the highest figure of the first round.
        var reference = now.WarmUp ? first : samples.Find(s => s.Level == now.Level && !s.WarmUp);
        if (now.Memory > reference.Memory + MemoryTolerance)
            problems.Add($"{where}: {now.Memory / 1024} kB of managed memory, {reference.Memory / 1024} kB at soak level {reference.Index}");
        if (!now.WarmUp)
        {
            var roundPeak = samples.Where(s => s.WarmUp).Max(s => s.Memory);
            if (now.Memory > roundPeak + MemoryTolerance)
                problems.Add($"{where}: {now.Memory / 1024} kB of managed memory, above the first round's peak of {roundPeak / 1024} kB");
        }
    }

    static Counts CountNow(World world) => new(world.CountObjects(), GameManager.SubscriberCounts(), Controller.SubscriberCounts(),
        Tweens.ActiveTweens, Tweens.ActiveSequences, world.Routines.Count);

    // The helpers below touch level objects in their own frames, so that no reference to one
    // stays behind in the test's own locals.

    [MethodImpl(MethodImplOptions.NoInlining)]
    static string CurrentLevelName()
    {
        var container = LevelManager.Instance!.gameContainer!;
        Assert.Equal(1, container.ChildCount);
        return container.GetChild(0).GameObject.Name;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> MarkCurrentLevel()
    {
        var marks = new List<WeakReference>();
        var container = LevelManager.Instance!.gameContainer!;
        for (var i = 0; i < container.ChildCount; i++) Mark(container.GetChild(i), marks);
        return marks;
    }

    static void Mark(Transform t, List<WeakReference> marks)
    {
        marks.Add(new WeakReference(t.GameObject));
        foreach (var c in t.GameObject.Components) marks.Add(new WeakReference(c));
        for (var i = 0; i < t.ChildCount; i++) Mark(t.GetChild(i), marks);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int CollectAndCountAlive(List<WeakReference> marks)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A board of the same size is used again by the next level (its node, its bubbles and their
        // parts): what is part of the current level now was not left behind. Everything else of
        // the previous level, kept boards no level took included, must be gone.
        var container = LevelManager.Instance!.gameContainer!;
        var alive = 0;
        foreach (var m in marks)
            if (m.Target is { } o && !PartOfLevel(o, container)) alive++;
        return alive;
    }

    static bool PartOfLevel(object o, Transform container) => o switch
    {
        GameObject go => !go.IsDestroyed && go.Transform.IsChildOf(container),
        Component c => !c.IsDestroyed && !c.GameObject.IsDestroyed && c.Transform.IsChildOf(container),
        _ => false,
    };
}
