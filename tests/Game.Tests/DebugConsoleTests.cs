/*
 * Drives the debug console through its button handlers and checks the panel's state, its two
 * labels and the save file. Each test starts with Console(), which resets the static state and
 * installs a fresh SaveContainer, since the tests and the console share SaveManager.saveContainer.
 * The host is handed back so that the test can dispose it when it ends.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

public class DebugConsoleTests
{
    /// <summary>
    /// The panel is switched off before the component is added, so the console starts closed, which
    /// the press test depends on.
    /// </summary>
    static (TestHost host, DebugConsole console, UIText level, UIText coins) Console()
    {
        StaticState.ResetAll();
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
        for (var i = 0; i < 10; i++) console.OnDebugConsoleButtonPress();
        Assert.False(console.GameObject.ActiveSelf);
        console.OnDebugConsoleButtonPress();
        Assert.True(console.GameObject.ActiveSelf);
        Assert.Equal("Level 1", level.Text);
        console.OnPressClose();
        Assert.False(console.GameObject.ActiveSelf);
        // One press is enough here because closing the panel does not restart the count of
        // presses.
        console.OnDebugConsoleButtonPress();
        Assert.True(console.GameObject.ActiveSelf);
    }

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
        // The file is read with no frame run and nothing disposed in between, so SetNextLevel
        // itself has to write it.
        Assert.Contains($"<level>{expected}</level>", File.ReadAllText(SaveManager.SavePath));
    }

    /// <summary>
    /// 100 - 500 would be -400 and must stop at 0; long.MaxValue - 1 + 10 would wrap to a negative
    /// number and must stop at long.MaxValue.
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
        // Values unlike the defaults, so that the reset shows in both labels.
        SaveManager.saveContainer.progression.level = 9;
        SaveManager.saveContainer.progression.coins = 77;
        console.ClearSave();
        Assert.Equal(("Level 1", "Coins 0"), (level.Text, coins.Text));
        Assert.Contains("<coins>0</coins>", File.ReadAllText(SaveManager.SavePath));
    }
}
