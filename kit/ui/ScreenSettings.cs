using Engine;

namespace Kelvra;

/// <summary>
/// The settings screen: sound and vibration switches kept in the save record, and the rating
/// action that opens the game's store page and closes the "NotationScreen" pop-up.
/// </summary>
public class ScreenSettings : ScreenUI
{
    public const string NotationScreenName = "NotationScreen";

    public UIToggle? toggleSound;
    public UIToggle? toggleVibration;

    /// <summary>The store page opened by the rating action; a build setting.</summary>
    public string storeLink = "";

    /// <summary>Shown on this screen when the store page could not be opened (no browser), with the link.</summary>
    public UIText? linkFailedLabel;

    /// <summary>The localization text of that message ("{0}" is the link); -1 shows the link alone.</summary>
    public int linkFailedTextId = -1;

    protected override void Start()
    {
        linkFailedLabel?.GameObject.SetActive(false);
        InitSettings();
        if (toggleSound is not null) UIButtons.Bind(toggleSound, EnableSound);
        if (toggleVibration is not null) UIButtons.Bind(toggleVibration, EnableVibration);
    }

    /// <summary>Shows the saved switches (without saving them again) and sets the global volume.</summary>
    public void InitSettings()
    {
        var settings = SaveManager.saveContainer?.settings;
        if (settings is null) return;
        toggleSound?.SetIsOnWithoutNotify(settings.isSoundsOn);
        toggleVibration?.SetIsOnWithoutNotify(settings.isVibrationsOn);
        AudioListener.Volume = (toggleSound?.IsOn ?? settings.isSoundsOn) ? 1f : 0f;
    }

    public void EnableSound(bool on)
    {
        var settings = SaveManager.saveContainer?.settings;
        if (settings is null) return;
        settings.isSoundsOn = on;
        AudioListener.Volume = on ? 1f : 0f;
        SaveManager.Save(false);
    }

    public void EnableVibration(bool on)
    {
        var settings = SaveManager.saveContainer?.settings;
        if (settings is null) return;
        settings.isVibrationsOn = on;
        SaveManager.Save(false);
    }

    public void OpenRateTheGame()
    {
        if (string.IsNullOrWhiteSpace(storeLink)) Log.Warning("No store link set: the rating page cannot be opened.");
        else if (!Application.OpenUrl(storeLink) && linkFailedLabel is not null)
        {
            // Nothing opened: the player is told so, with the address to open by hand.
            var format = linkFailedTextId >= 0 ? LanguageManager.GetText(linkFailedTextId) : "";
            linkFailedLabel.Text = format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", "\n" + storeLink, StringComparison.Ordinal) : storeLink;
            linkFailedLabel.GameObject.SetActive(true);
        }
        DisplayPopupNotation(false);
    }

    public void DisplayPopupNotation(bool show) => UIManager.StaticShowScreen(show, NotationScreenName);
}
