/*
 * Checks the debug console in two settings: alone on a bare panel, and inside a whole headless
 * game waiting at its start screen. The bare tests call the console's methods directly, then read
 * back its two labels and the save file. The game tests open it with button presses, change the
 * level, close it, and run a few frames before looking at what was built or shown. Both work on
 * the static SaveManager.saveContainer, which the Console helper replaces before each bare test so
 * that nothing carries over from the test before.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

public class DebugConsoleTests
{
    /// <summary>
    /// Builds a closed console with its labels as children of a switched-off panel, over a fresh
    /// save record. The caller owns the returned host and has to dispose it, which each test does
    /// through its using line.
    /// </summary>
    static (TestHost host, DebugConsole console, UIText level, UIText coins) Console()
    {
        var host = new TestHost();
        SaveManager.saveContainer = new SaveContainer();
        var panel = new GameObject("Console");
        panel.SetActive(false);
        var console = panel.AddComponent<DebugConsole>();
        console.levelText = panel.AddChild("Level").AddComponent<UIText>();
        console.coinsText = panel.AddChild("Coins").AddComponent<UIText>();
        return (host, console, console.levelText, console.coinsText);
    }

    [Fact]
    public void Ten_presses_keep_it_closed_the_eleventh_opens_it_and_every_later_press_too()
    {
        var (host, console, level, _) = Console();
        using var _h = host;
        // Ten presses must leave the panel off, so only the eleventh shows it. After OnPressClose
        // a single press is enough, which shows that closing does not start the count again.
        for (var i = 0; i < 10; i++) console.OnDebugConsoleButtonPress();
        Assert.False(console.GameObject.ActiveSelf);
        console.OnDebugConsoleButtonPress();
        Assert.True(console.GameObject.ActiveSelf);
        Assert.Equal("Level 1", level.Text);
        console.OnPressClose();
        Assert.False(console.GameObject.ActiveSelf);
        console.OnDebugConsoleButtonPress();
        Assert.True(console.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A step down from 1 stays at 1, while 5 goes down to 4 and 1 goes up to 2.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(1, true, 2)]
    [InlineData(5, false, 4)]
    public void Level_changes_never_go_below_1_and_are_saved_at_once(int start, bool up, int expected)
    {
        var (host, console, level, _) = Console();
        using var _h = host;
        SaveManager.saveContainer.progression.level = start;
        console.SetNextLevel(up);
        Assert.Equal(expected, SaveManager.saveContainer.progression.level);
        Assert.Equal($"Level {expected}", level.Text);
        // Read straight after the call, with no frame run in between, so a write put off until
        // later would fail here.
        Assert.Contains($"<level>{expected}</level>", File.ReadAllText(SaveManager.SavePath));
    }

    /// <summary>
    /// 100 - 500 would be -400 and is held at 0. long.MaxValue - 1 plus 10 would overflow to a
    /// negative number and is held at long.MaxValue instead.
    /// </summary>
    [Theory]
    [InlineData(100L, 50L, 150L)]
    [InlineData(100L, -500L, 0L)]
    [InlineData(long.MaxValue - 1, 10L, long.MaxValue)]
    public void Coins_never_go_below_zero_nor_wrap_past_the_top(long start, long add, long expected)
    {
        var (host, console, _, coins) = Console();
        using var _h = host;
        SaveManager.saveContainer.progression.coins = start;
        console.AddCoins(add);
        Assert.Equal(expected, SaveManager.saveContainer.progression.coins);
        Assert.Equal($"Coins {expected}", coins.Text);
    }

    [Fact]
    public void Clearing_replaces_the_record_and_writes_it()
    {
        var (host, console, level, coins) = Console();
        using var _h = host;
        // Both values differ from those of a new record, so the labels reading Level 1 and Coins 0
        // can only come from the clearing.
        SaveManager.saveContainer.progression.level = 9;
        SaveManager.saveContainer.progression.coins = 77;
        console.ClearSave();
        Assert.Equal(("Level 1", "Coins 0"), (level.Text, coins.Text));
        Assert.Contains("<coins>0</coins>", File.ReadAllText(SaveManager.SavePath));
    }
}

/// <summary>The console on the real start screen: the level it sets is the level then played.</summary>
public class DebugConsoleGameTests
{
    /// <summary>
    /// Names the level by the first child of the game container, so it may be called only once a
    /// level has been built.
    /// </summary>
    static string LevelOnScreen() => LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name;

    [Fact]
    public void Closing_the_console_after_a_level_change_builds_that_level_and_the_race_reports_it()
    {
        // The name to expect is taken from a game started on level 5 rather than written out here.
        // That game is disposed before the next one begins, because both use the same static
        // instances and events.
        string expected;
        using (var five = new HeadlessGame(new GameOptions { Level = 5 }, seed: 3))
        {
            var built = 0;
            five.Boot();
            GameManager.OnLevelCreated += () => built++;
            Assert.True(five.RunUntil(() => built >= 1, 600));
            expected = LevelOnScreen();
        }

        using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3, keyboard: new KeyboardFinger());
        var run = StartScreenRun.Reach(g);
        var first = LevelOnScreen();
        Assert.NotEqual(expected, first);
        var console = UiScene.Last!.Console;
        // The loop runs to PressesBeforeOpening inclusive, one press more than that number, and
        // the extra press opens the console. Four steps up then lead from level 1 to level 5.
        for (var i = 0; i <= DebugConsole.PressesBeforeOpening; i++) console.OnDebugConsoleButtonPress();
        for (var i = 0; i < 4; i++) console.SetNextLevel(true);
        g.Frames(2);
        Assert.Equal(first, LevelOnScreen());             // still the console: nothing rebuilt under it yet
        console.OnPressClose();
        g.Frames(2);
        Assert.Equal(expected, LevelOnScreen());
        Assert.Equal(5, SaveManager.saveContainer.progression.level);

        g.Frames(60);
        g.Host.Input.Tap(Key.Space);
        Assert.True(g.RunUntil(() => run.Started, 60 * 6), "the race did not start");
        g.Frames(2);
        // The race has to be reported under the level set in the console, not the one the game was
        // started with.
        var events = File.ReadAllText(Path.Combine(g.DataDir, "analytics.jsonl"));
        Assert.Contains("Level5", events);
        Assert.DoesNotContain("Level1", events);

        // Opened and closed without a change, it leaves the level alone.
        var before = run.Levels;
        // One press opens it now, as the count was passed earlier in this test.
        console.OnDebugConsoleButtonPress();
        console.OnPressClose();
        g.Frames(2);
        Assert.Equal(before, run.Levels);
    }

    [Fact]
    public void Closing_the_console_on_a_level_of_another_world_shows_that_world_on_the_start_screen()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3);
        var run = StartScreenRun.Reach(g);
        var steps = UIManager.Instance!.hudHighScreen!.progressionSteps;
        Assert.Equal(ScreenHUDHigh.WorldLabel(1), steps.worldText!.Text);
        // The picture of the first world is kept before the change, so that the check at the end
        // has something to differ from.
        var firstPicture = steps.currentEnvironmentImage!.Sprite;

        var console = UiScene.Last!.Console;
        for (var i = 0; i <= DebugConsole.PressesBeforeOpening; i++) console.OnDebugConsoleButtonPress();
        // Counting from 1 to 11 makes eleven steps, from level 1 to level 12, which lies in
        // another world.
        for (var i = 1; i < 12; i++) console.SetNextLevel(true);
        console.OnPressClose();
        g.Frames(2);

        var world = LevelManager.Instance!.currentWorldNumber;
        Assert.NotEqual(1, world);
        Assert.Equal(ScreenHUDHigh.WorldLabel(world), steps.worldText.Text);
        Assert.NotEqual(firstPicture, steps.currentEnvironmentImage.Sprite);
        // The marked step must be the very object the list holds at the level's index within its
        // world, not just one that looks like it.
        Assert.Same(steps.stepLevelList[LevelManager.Instance.currentStepLevelWorldIndex], steps.currentStep);
    }
}
