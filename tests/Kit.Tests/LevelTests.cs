/*
 * Checks how LevelSettings turns a saved level number into a level entry, and how LevelManager
 * builds, replaces and advances levels as games end and reset. Two builders make the settings, one
 * for a flat list and one for worlds, and entry names spell out their place, so an expected name
 * is an expected position. A test first opens a world with the wanted level number, then queries
 * settings or creates the managers and runs a frame.
 */
using Engine;
using Kelvra;
using TestSupport;
using static Kelvra.LevelSettings;

namespace Kit.Tests;

public class LevelTests
{
    /// <summary>
    /// Static because the templates hand this one list to each Probe they create. World empties it,
    /// and xUnit runs the tests of one class one after another.
    /// </summary>
    static readonly List<string> Journal = [];

    static SubLevel Entry(string name, LevelType type = LevelType.Normal, Color? background = null) =>
        new(new Template(name, root => root.AddComponent(new Probe { Journal = Journal, Label = name })), type, background);

    static LevelSettings Bar(int count) => new()
    {
        levelProgressionTypeOnGameplay = LevelProgressionType.Bar,
        simpleLevels = [.. Enumerable.Range(0, count).Select(i => Entry("bar" + i))],
    };

    /// <summary>
    /// Names count from zero: Step(3, 2) gives w0l0 to w0l2, then w1l0 and w1l1. The last entry of
    /// a world is its Boss, so a world of one entry holds only a Boss.
    /// </summary>
    static LevelSettings Step(params int[] worldSizes) => new()
    {
        levelProgressionTypeOnStartScreen = LevelProgressionType.Step,
        worldLevels = [.. worldSizes.Select((n, w) => new WorldLevel(Enumerable.Range(0, n).Select(i => Entry($"w{w}l{i}", i == n - 1 ? LevelType.Boss : LevelType.Normal))))],
    };

    /// <summary>
    /// The level is set after the boot, so it replaces whatever the boot put there, and only in
    /// memory. The caller owns the returned world and disposes it.
    /// </summary>
    static SessionTestWorld World(int level)
    {
        Journal.Clear();
        var w = new SessionTestWorld();
        w.BootSave();
        SaveManager.saveContainer.progression.level = level;
        return w;
    }

    /// <summary>
    /// From level 1 up, the expected index is (level - 1) modulo the list length: with five
    /// entries, level 12 gives 11 mod 5 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, "bar0")]
    [InlineData(5, "bar4")]
    [InlineData(6, "bar0")]
    [InlineData(12, "bar1")]
    [InlineData(0, "bar0")]   // a record below level 1 plays level 1
    public void Bar_mode_plays_the_flat_list_and_repeats_it_after_its_end(int level, string expected)
    {
        using var w = World(level);
        var s = Bar(5);
        Assert.True(s.CheckHasLevels());
        Assert.Equal(expected, s.GetLevel()!.Name);
        Assert.Equal(expected, Bar(5).EntryFor(level)!.level!.Name);
    }

    /// <summary>
    /// One cycle holds 5 entries and 2 worlds. Level 9 has offset 8: one full cycle, then offset 3,
    /// which passes the first world's 3 entries and lands on index 1, position 0, with world number
    /// 2 + 1 + 1 = 4. Level 1,000,001 follows 200,000 cycles, hence world number 400,001.
    /// </summary>
    [Theory]
    // worlds of 3 and 2 entries: (level, world number, world index, position)
    [InlineData(1, 1, 0, 0)]
    [InlineData(3, 1, 0, 2)]
    [InlineData(4, 2, 1, 0)]
    [InlineData(5, 2, 1, 1)]
    [InlineData(6, 3, 0, 0)]
    [InlineData(8, 3, 0, 2)]
    [InlineData(9, 4, 1, 0)]
    [InlineData(10, 4, 1, 1)]
    [InlineData(11, 5, 0, 0)]
    [InlineData(1_000_001, 400_001, 0, 0)]
    public void Step_mode_walks_the_worlds_as_a_cycle_and_counts_world_numbers_on(int level, int number, int index, int position)
    {
        using var w = World(level);
        var s = Step(3, 2);
        Assert.True(s.CheckHasLevels());
        Assert.Equal((number, index, position), (s.GetCurrentWorldNumber(), s.GetCurrentWorldIndex(), s.GetCurrentStepLevelWorldIndex()));
        Assert.Equal($"w{index}l{position}", s.GetLevel()!.Name);
        Assert.Equal($"w{index}l{position}", Step(3, 2).EntryFor(level)!.level!.Name);   // the same entry, without the save
    }

    /// <summary>
    /// A cycle is 3 entries but also 3 worlds. Level 6 is one cycle plus offset 2, past the first
    /// world's two entries and the empty world, so the index is 2 and the number 3 + 2 + 1 = 6.
    /// </summary>
    [Theory]
    // worlds of 2, 0 and 1 entries: an empty world is passed over but still counts
    [InlineData(3, 3, 2, 0)]
    [InlineData(4, 4, 0, 0)]
    [InlineData(6, 6, 2, 0)]
    public void An_empty_world_is_passed_over_but_counts_in_the_world_number(int level, int number, int index, int position)
    {
        using var w = World(level);
        var s = Step(2, 0, 1);
        s.CheckHasLevels();
        Assert.Equal((number, index, position), (s.GetCurrentWorldNumber(), s.GetCurrentWorldIndex(), s.GetCurrentStepLevelWorldIndex()));
    }

    /// <summary>
    /// Step on either display wins, then Bar on either; the stored mode counts only when both
    /// displays are None. Both level lists are filled, so the one false answer comes from the mode
    /// and not from an empty list.
    /// </summary>
    [Theory]
    // (on start screen, on gameplay, stored) -> derived mode, has levels
    [InlineData(LevelProgressionType.None, LevelProgressionType.None, LevelProgressionType.Bar, LevelProgressionType.Bar, true)]
    [InlineData(LevelProgressionType.Bar, LevelProgressionType.Step, LevelProgressionType.None, LevelProgressionType.Step, true)]
    [InlineData(LevelProgressionType.Step, LevelProgressionType.Bar, LevelProgressionType.None, LevelProgressionType.Step, true)]
    [InlineData(LevelProgressionType.None, LevelProgressionType.Bar, LevelProgressionType.Step, LevelProgressionType.Bar, true)]
    [InlineData(LevelProgressionType.Bar, LevelProgressionType.None, LevelProgressionType.Step, LevelProgressionType.Bar, true)]
    [InlineData(LevelProgressionType.None, LevelProgressionType.None, LevelProgressionType.None, LevelProgressionType.None, false)]
    public void The_catalogue_mode_is_derived_from_the_display_types(LevelProgressionType start, LevelProgressionType gameplay, LevelProgressionType stored, LevelProgressionType derived, bool hasLevels)
    {
        using var w = World(1);
        var s = Step(1);
        s.simpleLevels = [Entry("flat")];
        s.levelProgressionTypeOnStartScreen = start;
        s.levelProgressionTypeOnGameplay = gameplay;
        s.levelProgressionType = stored;
        Assert.Equal(hasLevels, s.CheckHasLevels());
        Assert.Equal(derived, s.levelProgressionType);
        Assert.Equal(hasLevels ? [] : ["ProgressionTypeNotSupported"], w.Host.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The fallback is 1 for the number, which counts from one, and 0 for index and position, which
    /// count from zero. The tuple is evaluated left to right, which fixes the message order.
    /// </summary>
    [Fact]
    public void World_lookups_without_worlds_log_their_errors_and_answer_1_0_0()
    {
        using var w = World(4);
        var s = Bar(2);
        Assert.Equal((1, 0, 0), (s.GetCurrentWorldNumber(), s.GetCurrentWorldIndex(), s.GetCurrentStepLevelWorldIndex()));
        Assert.Equal(["No found the current World.", "No found the current World index.", "No found the current Step Level World index."], w.Host.Messages(LogLevel.Error));
    }

    [Fact]
    public void Level_types_on_steps_come_from_the_current_world_in_step_mode_and_from_the_flat_level_otherwise()
    {
        using var w = World(4);   // second world's first level
        var s = Step(3, 2);
        s.simpleLevels = [Entry("a"), Entry("b"), Entry("c"), Entry("d", LevelType.Bonus)];
        s.CheckHasLevels();
        Assert.Equal([LevelType.Normal, LevelType.Boss], [s.GetLevelTypeOnStepLevel(0), s.GetLevelTypeOnStepLevel(1)]);
        Assert.Equal(LevelType.Normal, s.GetCurrentLevelType());

        s.levelProgressionTypeOnStartScreen = LevelProgressionType.Bar;
        // CheckHasLevels derives the mode again from the changed display type. In bar mode the
        // step index has no effect: 0 and 7 both give the type of the fourth flat entry.
        s.CheckHasLevels();
        Assert.Equal([LevelType.Bonus, LevelType.Bonus], [s.GetLevelTypeOnStepLevel(0), s.GetLevelTypeOnStepLevel(7)]);
        Assert.Equal(LevelType.Bonus, s.GetCurrentLevelType());
    }

    [Fact]
    public void Selecting_a_level_sets_the_camera_background_only_when_backgrounds_change()
    {
        using var w = World(2);
        var camera = new GameObject("camera").AddComponent<Camera>();
        var s = Bar(0);
        s.simpleLevels = [Entry("a", background: Color.Red), Entry("b", background: Color.Green)];
        s.CheckHasLevels();
        var before = camera.BackgroundColor;
        s.GetLevel();
        Assert.Equal(before, camera.BackgroundColor);
        s.hasChangingBackgrounds = true;
        s.GetLevel();
        Assert.Equal(Color.Green, camera.BackgroundColor);
    }

    /// <summary>
    /// Settings and container are set in the initializer, so they are in place before the component
    /// is added. Callers run a frame before they look for the level.
    /// </summary>
    static (LevelManager manager, GameObject container) Manager(LevelSettings settings)
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        var container = new GameObject("Levels");
        var manager = new GameObject("LevelManager").AddComponent(new LevelManager { levelSettings = settings, gameContainer = container.Transform });
        return (manager, container);
    }

    static string[] Children(GameObject container) => [.. Enumerable.Range(0, container.Transform.ChildCount).Select(i => container.Transform.GetChild(i).GameObject.Name)];

    [Fact]
    public void A_lost_level_is_rebuilt_from_its_template_and_a_won_one_advances_saves_at_once_and_reports_the_completed_number()
    {
        using var w = World(1);
        var analytics = new RecordingAnalytics();
        w.Host.World.Services.Set<IAnalytics>(analytics);
        var created = 0;
        GameManager.OnLevelCreated += () => created++;
        var (manager, container) = Manager(Bar(3));
        w.Host.Frame();
        Assert.Same(manager, LevelManager.Instance);
        Assert.Equal(["bar0"], Children(container));
        Assert.Equal(1, created);

        // After a loss the saved number stays 1, so the child name is bar0 whether the level was
        // kept or rebuilt. The journal and the creation count tell the two apart.
        GameManager.Instance!.EndGame(false);
        GameManager.Instance.ResetGame(false);
        Assert.Equal(["bar0"], Children(container));
        Assert.Equal(["bar0.Awake", "bar0.OnEnable", "bar0.OnDisable", "bar0.OnDestroy", "bar0.Awake", "bar0.OnEnable"],
            Journal.Where(j => !j.EndsWith("Update") && !j.EndsWith("Start")));   // the old level is gone before the new one wakes
        Assert.Equal((1, 2), (SaveManager.saveContainer.progression.level, created));
        Assert.False(File.Exists(w.SavePath));

        // The win writes the file during EndGame, before any reset. The event names Level1, the
        // number just completed, although the saved number is already 2.
        GameManager.Instance.EndGame(true);
        Assert.Equal(2, SaveContainer.Load(w.SavePath).progression.level);
        Assert.Equal([new AnalyticsEvent("progression", AnalyticsProgressionStatus.Complete, "Level1", 0)], analytics.Events);
        Assert.Equal(["bar0"], Children(container));   // the next level waits for the reset
        GameManager.Instance.ResetGame(true);
        Assert.Equal(["bar1"], Children(container));
        Assert.Equal(3, created);
    }

    /// <summary>
    /// The case just below the maximum shows that the cap does not stop one level early. Memory and
    /// the reloaded file must agree.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]   // a hand-edited save at the last number plays it again instead of wrapping below 1
    public void A_won_level_advances_the_saved_number_up_to_the_largest_one(int level, int expected)
    {
        using var w = World(level);
        Manager(Bar(3));
        w.Host.Frame();
        GameManager.Instance!.EndGame(true);
        Assert.Equal(expected, SaveManager.saveContainer.progression.level);
        Assert.Equal(expected, SaveContainer.Load(w.SavePath).progression.level);
    }

    /// <summary>
    /// Level 3 is the last entry of a world of three, so the win crosses into the second world and
    /// (1, 0, 2) becomes (2, 1, 0).
    /// </summary>
    [Fact]
    public void Step_world_values_are_set_at_the_first_creation_and_follow_each_new_level()
    {
        using var w = World(3);
        var settings = Step(3, 2);
        settings.levelProgressionType = LevelProgressionType.Bar;   // stored mode differs from the derived one
        var (manager, container) = Manager(settings);
        w.Host.Frame();
        Assert.Equal((1, 0, 2), (manager.currentWorldNumber, manager.currentWorldIndex, manager.currentStepLevelWorldIndex));
        Assert.Equal(["w0l2"], Children(container));

        GameManager.Instance!.EndGame(true);
        GameManager.Instance.ResetGame(true);
        Assert.Equal((2, 1, 0), (manager.currentWorldNumber, manager.currentWorldIndex, manager.currentStepLevelWorldIndex));
        Assert.Equal(["w1l0"], Children(container));
    }

    /// <summary>
    /// With sizes 0 and 2 no level is made even though the second world has entries, because the
    /// first world decides. The two equal warnings belong to the first creation attempt and to the
    /// reset.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2 })]
    [InlineData(new[] { 0, 0 })]
    [InlineData(new int[0])]
    public void A_catalogue_whose_first_world_is_empty_creates_no_level_and_raises_nothing(int[] worlds)
    {
        using var w = World(1);
        var created = 0;
        GameManager.OnLevelCreated += () => created++;
        var (_, container) = Manager(Step(worlds));
        w.Host.Frame();
        GameManager.Instance!.ResetGame(false);
        Assert.Empty(Children(container));
        Assert.Equal(0, created);
        Assert.Equal(["Empty level List in Level Settings", "Empty level List in Level Settings"], w.Host.Messages(LogLevel.Warning));
    }
}
