using System.Collections;
using System.Globalization;
using Engine;

namespace Kelvra;

/// <summary>
/// The end-of-level screen, after a victory and a defeat alike: a title, a coin reward drawn at
/// the game end and a collect button that starts the end-of-level collection.
/// </summary>
public class ScreenEnd : ScreenUI
{
    public const int VictoryTitleText = 53;
    public const int DefeatTitleText = 54;
    public const int VictoryButtonText = 15;
    public const int DefeatButtonText = 19;

    /// <summary>Smallest and one past the largest reward.</summary>
    public const int MinReward = 30, MaxRewardExclusive = 99;

    public UIText? titleText;
    public UIText? buttonText;
    public UIText? collectedCoinsText;
    public UIButton? collectBtn;

    /// <summary>Decorations shown after a victory or after a defeat only (optional).</summary>
    public GameObject? victoryPicture, defeatPicture;
    long collectedCoins;
    bool isSessionSucces;

    readonly WaitForSeconds tick = new(0.02f);

    /// <summary>The reward not yet counted.</summary>
    public long CollectedCoins => collectedCoins;

    protected override void OnEnable() => GameManager.OnGameEnd += UIEndGame;

    protected override void OnDisable() => GameManager.OnGameEnd -= UIEndGame;

    public void UIEndGame(bool success)
    {
        isSessionSucces = success;
        collectBtn?.GameObject.SetActive(true);
        // A duel leaves the coins alone: it rewards nothing.
        collectedCoins = Duel.IsOn ? 0 : GameRandom.Range(MinReward, MaxRewardExclusive);
        SetText(collectedCoinsText, collectedCoins.ToString(CultureInfo.InvariantCulture));
        SetText(titleText, LanguageManager.GetText(success ? VictoryTitleText : DefeatTitleText));
        SetText(buttonText, LanguageManager.GetText(success ? VictoryButtonText : DefeatButtonText));
        victoryPicture?.SetActive(success);
        defeatPicture?.SetActive(!success);
    }

    /// <summary>The collect press: the button goes away, so one game end gives one collection.</summary>
    public void OnClickCollectEndScreen()
    {
        var manager = UIManager.Instance;
        if (manager is null || collectBtn is { GameObject.ActiveSelf: false }) return;
        collectBtn?.GameObject.SetActive(false);
        manager.StartRoutine(manager.CollectEndScreenCoroutine(isSessionSucces));
    }

    /// <summary>
    /// Adds the reward to the saved total at once, then counts it down here and up on the HUD for
    /// at most a second, and ends on "0" and the saved total.
    /// </summary>
    public IEnumerator CollectCoinsCoutdownEnd()
    {
        var start = Time.TimeSinceLevelLoad;
        const float duration = 1f;
        var amount = collectedCoins;
        var progression = SaveManager.saveContainer?.progression;
        var shown = progression?.coins ?? 0;
        if (progression is not null)
        {
            progression.AddCoins(collectedCoins);
            SaveManager.Save(false);
        }
        var total = UIManager.Instance?.hudLowScreen?.totalCoinsText;
        while (Time.TimeSinceLevelLoad < start + duration && collectedCoins >= 1)
        {
            var step = amount / 100;
            if (step == 0) step = 1;
            var c = Math.Min(step, collectedCoins);
            shown = SaveContainer.Progression.AddSaturating(shown, c);
            collectedCoins -= c;
            SetText(collectedCoinsText, collectedCoins.ToString(CultureInfo.InvariantCulture));
            SetText(total, shown.ToString(CultureInfo.InvariantCulture));
            yield return tick;
        }
        collectedCoins = 0;
        SetText(collectedCoinsText, "0");
        SetText(total, (SaveManager.saveContainer?.progression.coins ?? shown).ToString(CultureInfo.InvariantCulture));
    }

    static void SetText(UIText? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
