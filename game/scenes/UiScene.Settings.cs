/*
 * Builds the settings pop-up and the rating pop-up that opens from it. SettingsScreen has to run
 * first, because NotationScreen takes its ScreenSettings and sends its own clicks there: one
 * object opens the rating pop-up, closes it and opens the store page. The sound and vibration
 * switches are handed to that screen, while the ghost switch is served by a component of its own.
 * Icons, labels and switches stand in rows 140 units apart.
 */
using Engine;
using Kelvra;

/// <summary>The settings and rating pop-ups of the "UI" scene.</summary>
public static partial class UiScene
{
    public const string SettingsScreenName = "SettingsScreen";

    const int LinkFailedText = 106;

    static ScreenSettings SettingsScreen(GameObject root, StoreSettings store, UIManager manager, Handles handles)
    {
        var screen = Screen<ScreenSettings>(root, "SettingsScreen", SettingsScreenName, out var content);
        screen.storeLink = store.storeLink;
        var panel = Panel(content, new Vector2(0, 60), new Vector2(820, 920));
        var banner = Picture(panel, "Banner", "round", Blue, Centre, new Vector2(0, 400), new Vector2(700, 150));
        Localized(banner.GameObject, "Title", SettingsText, 70, Paper, Centre, Vector2.Zero, new Vector2(640, 110), outline: 5);

        var soundIcon = Picture(panel, "SoundIcon", "sound", Blue, Centre, new Vector2(-290, 210), new Vector2(100, 100));
        // The label box starts at -230, ten units right of the icon's edge; left alignment makes
        // captions of different lengths begin there instead of being centred.
        Localized(panel, "SoundLabel", SoundText, 58, Ink, Centre, new Vector2(-60, 210), new Vector2(340, 90)).Align = TextAlign.Left;
        screen.toggleSound = Switch(panel, "SoundToggle", Centre, new Vector2(250, 210));
        // Needs the switch to exist already, which is why the icon gets this component after the
        // toggle is made.
        soundIcon.GameObject.AddComponent(new ToggleIcon { toggle = screen.toggleSound, image = soundIcon, on = "sound", off = "sound_off" });

        var vibrationIcon = Picture(panel, "VibrationIcon", "vibrate", Blue, Centre, new Vector2(-290, 70), new Vector2(100, 100));
        Localized(panel, "VibrationLabel", VibrationsText, 58, Ink, Centre, new Vector2(-60, 70), new Vector2(340, 90)).Align = TextAlign.Left;
        screen.toggleVibration = Switch(panel, "VibrationToggle", Centre, new Vector2(250, 70));
        vibrationIcon.GameObject.AddComponent(new ToggleIcon { toggle = screen.toggleVibration, image = vibrationIcon, on = "vibrate", off = "vibrate_off" });

        // The ghost of the player's best race, kept apart from the save.
        var ghostIcon = Picture(panel, "GhostIcon", "ghost", Blue, Centre, new Vector2(-290, -70), new Vector2(100, 100));
        Localized(panel, "GhostLabel", GhostText, 58, Ink, Centre, new Vector2(-60, -70), new Vector2(340, 90)).Align = TextAlign.Left;
        var ghost = Switch(panel, "GhostToggle", Centre, new Vector2(250, -70));
        // Unlike the two switches above, this one is not stored in the screen: GhostSwitch sits on
        // the toggle and holds the only link to it made here, apart from the icon's.
        ghost.GameObject.AddComponent(new GhostSwitch { toggle = ghost });
        ghostIcon.GameObject.AddComponent(new ToggleIcon { toggle = ghost, image = ghostIcon, on = "ghost", off = "ghost_off" });

        // Rate us, then room for two lines saying no browser opened the store page, then the version.
        var rate = RaisedButton(panel, "RateButton", Yellow, Centre, new Vector2(0, -205), new Vector2(520, 130), () => screen.DisplayPopupNotation(true));
        Picture(rate.GameObject, "Star", "star", Paper, Centre, new Vector2(-180, 0), new Vector2(80, 80));
        Localized(rate.GameObject, "Caption", RateUsText, 62, Paper, Centre, new Vector2(30, 0), new Vector2(380, 100), outline: 5);

        // Where "Rate us" says that nothing could open the store page.
        screen.linkFailedLabel = Label(panel, "LinkFailed", "", 34, Red, Centre, new Vector2(0, -330), new Vector2(760, 84));
        screen.linkFailedLabel.GameObject.SetActive(false);
        screen.linkFailedTextId = LinkFailedText;
        Label(panel, "Version", $"Version {World.Current.App.Version}", 34, Grey, Centre, new Vector2(0, -410), new Vector2(600, 60));

        // Centred 20 units inside the panel's corner with a radius of 55, so the button sticks out
        // 35 units past both edges.
        var close = Button(panel, "CloseButton", "circle", Red, TopRight, new Vector2(-20, -20), new Vector2(110, 110),
            () => manager.HideScreen(SettingsScreenName));
        Picture(close.GameObject, "Cross", "cross", Paper, new Vector2(56, 56));
        screen.bouncyButtons = [rate.Transform, close.Transform];
        handles.Settings = screen;
        return screen;
    }

    static ScreenUI NotationScreen(GameObject root, ScreenSettings settings)
    {
        // A plain ScreenUI without behaviour of its own. Its name is the constant kept in
        // ScreenSettings, so the screen that shows and hides it uses the same one.
        var screen = Screen<ScreenUI>(root, "NotationScreen", ScreenSettings.NotationScreenName, out var content);
        var panel = Panel(content, new Vector2(0, 40), new Vector2(780, 720));
        Localized(panel, "Title", RateUsText, 78, Ink, Centre, new Vector2(0, 250), new Vector2(700, 110));
        // Centres run from -240 to 240 in steps of 120, symmetric about the middle; 110-unit stars
        // leave gaps of 10. Another count needs a new start value to stay centred.
        for (var i = 0; i < 5; i++)
            Picture(panel, $"Star{i + 1}", "star", Yellow, Centre, new Vector2(-240 + 120 * i, 100), new Vector2(110, 110));
        Localized(panel, "Thanks", ThanksText, 50, Grey, Centre, new Vector2(0, -30), new Vector2(700, 80));
        var rate = RaisedButton(panel, "RateButton", Green, Centre, new Vector2(0, -200), new Vector2(480, 150), settings.OpenRateTheGame);
        Localized(rate.GameObject, "Caption", RateUsText, 62, Paper, Centre, Vector2.Zero, new Vector2(440, 100), outline: 5);
        var close = Button(panel, "CloseButton", "circle", Red, TopRight, new Vector2(-20, -20), new Vector2(110, 110),
            () => settings.DisplayPopupNotation(false));
        Picture(close.GameObject, "Cross", "cross", Paper, new Vector2(56, 56));
        screen.bouncyButtons = [rate.Transform];
        return screen;
    }
}
