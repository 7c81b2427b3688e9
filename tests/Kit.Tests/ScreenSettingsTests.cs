/*
 * Drives the settings screen against a rig with a recording link opener, so no browser is started.
 * The shared helper builds the screen with its two toggles and a second, notation screen, and is
 * called from the rig's setup callback. The tests then flip toggles or ask for the store page, and
 * read the outcome from the save record, the listener volume, the opener's list and the objects'
 * active state.
 */
using Engine;
using Kelvra;

namespace Kit.Tests;

public class ScreenSettingsTests
{
    /// <summary>
    /// Adds the notation screen last, so a test can reach it as `screens[^1]`; registering another
    /// screen after it would break that lookup.
    /// </summary>
    static ScreenSettings Settings(ScreenRig r, out UIToggle sound, out UIToggle vibration)
    {
        var screen = ScreenRig.Screen<ScreenSettings>(r.Manager.GameObject, "SettingsScreen", out var parent);
        screen.toggleSound = sound = parent.AddChild("Sound").AddComponent<UIToggle>();
        screen.toggleVibration = vibration = parent.AddChild("Vibration").AddComponent<UIToggle>();
        screen.storeLink = "https://example.com/fizzo-race";
        r.Manager.screens.Add(screen);
        var notation = ScreenRig.Screen<ScreenUI>(r.Manager.GameObject, "NotationScreen", out _);
        r.Manager.screens.Add(notation);
        return screen;
    }

    [Fact]
    public void Saved_switches_show_on_the_toggles_and_sound_off_silences_everything()
    {
        ScreenSettings screen = null!;
        UIToggle sound = null!, vibration = null!;
        var opener = new RecordingLinkOpener();
        using var rig = new ScreenRig(r =>
        {
            // Switched off before the screen is built, so the toggle assertion below proves the
            // saved value was read; vibration is left alone and shows its default, on.
            SaveManager.saveContainer.settings.isSoundsOn = false;
            r.World.Services.Set<ILinkOpener>(opener);
            screen = Settings(r, out sound, out vibration);
        });
        Assert.False(sound.IsOn);
        Assert.True(vibration.IsOn);
        Assert.Equal(0f, AudioListener.Volume);

        sound.IsOn = true;
        vibration.IsOn = false;
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(SaveManager.saveContainer.settings.isSoundsOn);
        Assert.False(SaveManager.saveContainer.settings.isVibrationsOn);

        screen.DisplayPopupNotation(true);
        var notation = rig.Manager.screens[^1];
        Assert.True(notation.ParentObject.ActiveSelf);
        screen.OpenRateTheGame();
        Assert.Equal(["https://example.com/fizzo-race"], opener.Opened);
        // Opening the store page also closes the notation popup that was shown just before.
        Assert.False(notation.ParentObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Rate_us_says_so_when_nothing_could_open_the_store_page(bool opens, bool told)
    {
        ScreenSettings screen = null!;
        var opener = new RecordingLinkOpener { Succeeds = opens };
        using var rig = new ScreenRig(r =>
        {
            r.World.Services.Set<ILinkOpener>(opener);
            screen = Settings(r, out _, out _);
            screen.linkFailedLabel = screen.ParentObject.AddChild("LinkFailed").AddComponent<UIText>();
        });
        Assert.False(screen.linkFailedLabel!.GameObject.ActiveSelf);
        screen.OpenRateTheGame();
        Assert.Equal(["https://example.com/fizzo-race"], opener.Opened);
        Assert.Equal(told, screen.linkFailedLabel.GameObject.ActiveSelf);
        // The label carries the address itself, so a player whose link failed can still reach the
        // page by hand.
        if (told) Assert.Contains("https://example.com/fizzo-race", screen.linkFailedLabel.Text);
    }
}
