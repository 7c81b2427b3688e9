using System.Globalization;
using Engine;
using Kelvra;

/// <summary>
/// A hidden panel for testers: opened by pressing its button more than ten times, it shows the
/// saved level and coins, changes them, and can clear the save record. The screens that show the
/// saved coins and level (the coin counter, the level numbers) show an edit at once, and closing
/// the console after the saved level changed builds that level in place of the one on screen, so
/// the board played, the HUD and the analytics all name the same level.
/// </summary>
public class DebugConsole : Behaviour
{
    /// <summary>Presses needed before the console opens: the eleventh opens it.</summary>
    public const int PressesBeforeOpening = 10;

    int nbrOfDebugPresses;
    int levelOnScreen;
    internal UIText? levelText;
    internal UIText? coinsText;

    public int Presses => nbrOfDebugPresses;

    public void OnDebugConsoleButtonPress()
    {
        nbrOfDebugPresses++;
        if (nbrOfDebugPresses <= PressesBeforeOpening) return;
        if (!GameObject.ActiveSelf) levelOnScreen = SaveManager.saveContainer?.progression.level ?? 0;
        GameObject.SetActive(true);
        UpdateDebugUI();
    }

    public void UpdateDebugUI()
    {
        var progression = SaveManager.saveContainer?.progression;
        if (progression is null) return;
        if (levelText is not null) levelText.Text = "Level " + progression.level.ToString(CultureInfo.InvariantCulture);
        if (coinsText is not null) coinsText.Text = "Coins " + progression.coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coin counter and the level numbers on screen take the saved values again.</summary>
    static void RefreshScreens()
    {
        var progression = SaveManager.saveContainer?.progression;
        if (progression is null || UIManager.Instance is not { } ui || !Alive(ui)) return;
        if (ui.hudLowScreen?.totalCoinsText is { } total) total.Text = progression.coins.ToString(CultureInfo.InvariantCulture);
        ui.hudHighScreen?.progressionBar.RefreshLevelNumbers();
    }

    public void OnPressClose()
    {
        GameObject.SetActive(false);
        // The console is opened from the start screen: the level waiting there becomes the saved one.
        var level = SaveManager.saveContainer?.progression.level ?? 0;
        if (level == levelOnScreen || LevelManager.Instance is not { } levels || !Alive(levels)) return;
        levelOnScreen = level;
        levels.CreateCurrentLevel(false);
        // The world label, the steps and the world pictures belong to the level built now.
        if (UIManager.Instance is { } ui && Alive(ui)) ui.hudHighScreen?.RefreshStartProgression();
    }

    public void SetNextLevel(bool up)
    {
        var progression = SaveManager.saveContainer?.progression;
        if (progression is null) return;
        if (up) progression.level++;
        else if (progression.level > 1) progression.level--;
        UpdateDebugUI();
        SaveManager.Save(true);
        RefreshScreens();
    }

    public void AddCoins(long coins)
    {
        var progression = SaveManager.saveContainer?.progression;
        if (progression is null) return;
        var sum = progression.coins + coins;
        // An overflow past the top keeps the largest balance instead of wrapping to a debt.
        if (coins > 0 && sum < progression.coins) sum = long.MaxValue;
        progression.coins = sum < 0 ? 0 : sum;
        UpdateDebugUI();
        SaveManager.Save(true);
        RefreshScreens();
    }

    public void ClearSave()
    {
        SaveManager.Clear();
        SaveManager.Save(true);
        UpdateDebugUI();
        RefreshScreens();
    }
}
