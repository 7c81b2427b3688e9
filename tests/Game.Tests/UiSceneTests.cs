/*
 * Drives the interface scene with simulated touches and checks what the screens show, what the
 * save holds and how many session handlers are registered. Rig sets up a host with a new save, the
 * managers, three empty levels and the loaded scene; its Tap presses the centre of an element, and
 * its Events list records race starts and resets in order. The restart test sets up its two hosts
 * through Launch instead, because it needs a SaveManager component and a data folder that outlives
 * the first host. Both set-ups create the managers before they load the scene.
 */
using Engine;
using Kelvra;
using TestSupport;

namespace Game.Tests;

/// <summary>The "UI" scene driven by taps, with the real content's settings and texts.</summary>
public class UiSceneTests
{
    /// <summary>
    /// Walks up from the test binaries to the nearest "content" folder that holds
    /// settings/GameSettings.json. A folder that only has the right name is passed over, and
    /// reaching the drive's root without a match throws.
    /// </summary>
    static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "settings", "GameSettings.json"))) return candidate;
        }
        throw new InvalidOperationException("content folder not found above the test binaries");
    }

    sealed class Rig : IDisposable
    {
        public readonly TestHost Host;
        public readonly List<string> Events = [];
        /// <summary>
        /// Looked up at each use rather than kept, because a test may load the scene again and
        /// handles kept from the earlier load would point at destroyed objects.
        /// </summary>
        public UiScene.Handles UI => UiScene.Last!;

        public Rig()
        {
            var content = ContentRoot();
            Host = new TestHost([UiScene.Create(content)]);
            Host.World.App.ScreenWidth = 1080;
            Host.World.App.ScreenHeight = 1920;
            // A new save for each rig: the coin and level checks count from 0 coins and level 1,
            // whatever an earlier test left.
            SaveManager.saveContainer = new SaveContainer();
            new GameObject("Language").AddComponent(new LanguageManager { localizationText = File.ReadAllText(Path.Combine(content, "localization.csv")) });
            new GameObject("Game").AddComponent<GameManager>();
            var levels = new GameObject("Levels").AddComponent<LevelManager>();
            // The template's build step does nothing, so the three levels exist for the
            // progression display only and no race content is made.
            var level = new Template("Level", _ => { });
            // The two forms differ on purpose: steps on the start screen and a bar in play let a
            // test see the HUD switch when the race starts.
            levels.levelSettings.levelProgressionTypeOnStartScreen = LevelSettings.LevelProgressionType.Step;
            levels.levelSettings.levelProgressionTypeOnGameplay = LevelSettings.LevelProgressionType.Bar;
            levels.levelSettings.worldLevels = [new LevelSettings.WorldLevel([new(level), new(level), new(level, LevelSettings.LevelType.Boss)])];
            levels.levelSettings.worldEnvironmentSprites = ["circle"];
            levels.gameContainer = new GameObject("Container").Transform;
            // These two handlers belong to the rig and not to the scene, so they stay registered,
            // and counted, while the interface is destroyed and loaded again.
            GameManager.OnGameStart += () => Events.Add("start");
            GameManager.OnGameReset += s => Events.Add($"reset {s}");
            SceneManager.LoadScene(UiScene.Name, LoadSceneMode.Additive);
            Host.Frames(2);
        }

        /// <summary>
        /// Press and release each get a frame of their own, so the interface sees the touch down
        /// before it sees it lifted. A tap therefore moves the game on by two frames.
        /// </summary>
        public void Tap(Component element)
        {
            var p = UILayout.WorldRect(element.GameObject).Center;   // canvas units are pixels on a 1080 x 1920 screen
            Host.Input.Hold(0, p);
            Host.Frame();
            Host.Input.Release(0);
            Host.Frame();
        }

        /// <summary>
        /// First throws on a name no screen has, so a misspelt name fails the test instead of
        /// passing as a hidden screen.
        /// </summary>
        public bool Shown(string screen) => UI.Manager.screens.First(s => s.screenName == screen).ParentObject.ActiveSelf;

        public void Dispose()
        {
            Host.Dispose();
        }
    }

    [Fact]
    public void Reloading_the_interface_leaves_as_many_session_handlers_as_one_load()
    {
        using var rig = new Rig();
        // The figure after one load is the measure for all three rounds, so a handler left behind
        // by any round shows in that round's comparison.
        var loaded = GameManager.SubscriberCounts();
        for (var i = 0; i < 3; i++)
        {
            foreach (var scene in rig.Host.World.LoadedScenes)
                if (scene.Name == UiScene.Name)
                    foreach (var root in scene.GetRootGameObjects()) EngineObject.Destroy(root);
            // The handlers are counted only after a frame has run, which gives the destroyed
            // objects the time to go and unsubscribe.
            rig.Host.Frame();
            var gone = GameManager.SubscriberCounts();
            // The screen manager, the end screen, the upper HUD, the race overlay's hints,
            // announcements and capture numbers (of both views of a duel), the pause screen and "Your levels" (a race's end) listen while they live, and only then.
            Assert.Equal((loaded.GameStart - 4, loaded.GameEnd - 9), (gone.GameStart, gone.GameEnd));

            SceneManager.LoadScene(UiScene.Name, LoadSceneMode.Additive);
            rig.Host.Frames(2);
            Assert.Equal(loaded, GameManager.SubscriberCounts());
        }
    }

    [Fact]
    public void Tap_to_play_race_end_and_collect_bring_the_start_screen_back_with_the_coins_saved()
    {
        using var rig = new Rig();
        var ui = rig.UI.Manager;
        Assert.True(rig.Shown("StartScreen") && rig.Shown("HUDHigh") && rig.Shown("HUDLow"));
        Assert.Equal("Fizzo Race", ui.startScreen!.gameTitle!.Text);
        Assert.Equal("Tap to play", ui.startScreen.tapToPlayMessage!.Text);
        Assert.Equal("World 1", ui.hudHighScreen!.progressionSteps.worldText!.Text);
        Assert.True(ui.hudHighScreen.virtualStick.handTuto!.ActiveSelf);

        rig.Tap(rig.UI.StartButton);
        // Tap has already run two frames, so an empty list here means the tap did not start the
        // race directly.
        Assert.Empty(rig.Events);   // the countdown runs first
        Assert.True(rig.Host.RunUntil(() => rig.Events.Count > 0, 300));
        Assert.Equal(["start"], rig.Events);
        Assert.False(rig.Shown("StartScreen"));
        Assert.True(ui.hudHighScreen.progressionBar.progressBar!.ActiveSelf);   // gameplay form: the bar
        Assert.False(ui.hudHighScreen.virtualStick.handTuto.ActiveSelf);

        // The race is ended by a direct call, and the checks that follow run without a frame
        // between: the end screen has to be up when EndGame returns.
        GameManager.Instance!.EndGame(true);
        Assert.True(rig.Shown("EndScreen"));
        Assert.Equal("Level complete!", ui.endScreen!.titleText!.Text);
        Assert.Equal("Next level", ui.endScreen.buttonText!.Text);
        Assert.True(ui.endScreen.victoryPicture!.ActiveSelf);
        Assert.False(ui.endScreen.defeatPicture!.ActiveSelf);
        // The amount is taken from the screen, so the test holds for any reward. The save began at
        // 0 coins, so the total after collecting must equal this figure. Parse accepts plain
        // digits only and would throw on a unit or a thousands separator.
        var reward = long.Parse(ui.endScreen.collectedCoinsText!.Text);
        rig.Host.Frames(30);   // the collect button pops in
        rig.Tap(rig.UI.CollectButton);
        Assert.True(rig.Host.RunUntil(() => rig.Events.Contains("reset True"), 300));
        Assert.True(rig.Shown("StartScreen"));
        Assert.False(rig.Shown("EndScreen"));
        // The coins, their counter and the fade are checked a second after the reset, not in the
        // frame that raised it.
        rig.Host.RunSeconds(1);
        Assert.Equal(reward, SaveManager.saveContainer.progression.coins);
        Assert.Equal(reward.ToString(), ui.hudLowScreen!.totalCoinsText!.Text);
        Assert.False(ui.fadeScreen!.ParentObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_puts_the_title_and_the_stick_hint_away_and_the_next_start_screen_has_them_again()
    {
        using var rig = new Rig();
        var start = rig.UI.Manager.startScreen!;
        // Assert.All passes on an empty list, so without this line the checks below could succeed
        // with nothing to hide.
        Assert.NotEmpty(start.hiddenDuringCountdown);
        Assert.All(start.hiddenDuringCountdown, go => Assert.True(go.ActiveSelf));
        rig.Tap(rig.UI.StartButton);
        // Few enough frames that the countdown is still running, as the visible timer confirms on
        // the next line.
        rig.Host.Frames(5);
        Assert.True(start.startTimerText!.GameObject.ActiveSelf);
        Assert.All(start.hiddenDuringCountdown, go => Assert.False(go.ActiveSelf));
        Assert.True(rig.Host.RunUntil(() => rig.Events.Count > 0, 300));
        Assert.All(start.hiddenDuringCountdown, go => Assert.True(go.ActiveSelf));   // ready for the next level's start screen
    }

    [Fact]
    public void Debug_console_edits_show_at_once_on_the_coin_counter_and_the_hud_level_number()
    {
        using var rig = new Rig();
        var ui = rig.UI.Manager;
        var console = rig.UI.Console;
        // No frame runs before the check, so the counter must be updated within the call. The two
        // edits further down are given one frame each.
        console.AddCoins(100);
        Assert.Equal("100", ui.hudLowScreen!.totalCoinsText!.Text);
        console.SetNextLevel(true);
        rig.Host.Frame();
        var level = rig.UI.Manager.hudHighScreen!.GameObject.GetComponentInChildren<HudRaceInfo>(true)!.levelLabel!;
        Assert.Equal("Level 2", level.Text);
        // The labels compared afterwards are the ones fetched before the save was cleared, so
        // those same objects must go back to "0" and "Level 1".
        console.ClearSave();
        rig.Host.Frame();
        Assert.Equal(("0", "Level 1"), (ui.hudLowScreen.totalCoinsText.Text, level.Text));
    }

    [Fact]
    public void The_settings_button_opens_the_switches_and_they_reach_the_save()
    {
        using var rig = new Rig();
        rig.Tap(rig.UI.SettingsButton);
        Assert.True(rig.Shown(UiScene.SettingsScreenName));
        rig.Host.Frames(40);   // buttons popped in
        var sound = rig.UI.Manager.screens.OfType<ScreenSettings>().Single().toggleSound!;
        rig.Tap(sound);
        // A new save has sounds on, so one tap turns them off. The save and the audible volume are
        // checked apart, since either could change without the other.
        Assert.False(SaveManager.saveContainer.settings.isSoundsOn);
        Assert.Equal(0f, AudioListener.Volume);
        // The start screen's tap button under the settings panel did not start the game.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Rate_us_stands_clear_of_the_ghost_switch_and_the_no_browser_message_has_two_lines_above_the_version()
    {
        using var rig = new Rig();
        rig.Tap(rig.UI.SettingsButton);
        rig.Host.Frames(40);   // buttons popped in
        var settings = rig.UI.Manager.screens.OfType<ScreenSettings>().Single();
        var label = settings.linkFailedLabel!;
        var panel = label.Transform.Parent!.GameObject;
        // Direct children only: a part nested deeper is neither found by Child nor measured among
        // the parts of the rate button.
        static IEnumerable<GameObject> Children(GameObject go) => Enumerable.Range(0, go.Transform.ChildCount).Select(i => go.Transform.GetChild(i).GameObject);
        GameObject Child(string name) => Children(panel).First(g => g.Name == name);
        // The button's visible parts are measured one by one, not the button's own rectangle, so a
        // part that sticks out of the button counts too.
        Rect[] rateParts = [.. Children(Child("RateButton")).Select(UILayout.WorldRect)];
        var message = UILayout.WorldRect(label.GameObject);
        var version = UILayout.WorldRect(Child("Version"));

        // Two rectangles are apart when a gap separates them on at least one axis, and touching
        // edges count as apart. If a ends at x = 100, a b that starts at 100 passes; one that
        // starts at 99 passes only if they are apart in height.
        static bool Apart(Rect a, Rect b) => a.Max.X <= b.X || b.Max.X <= a.X || a.Max.Y <= b.Y || b.Max.Y <= a.Y;
        var ghost = UILayout.WorldRect(Child("GhostToggle"));
        Assert.All(rateParts, part => Assert.True(Apart(part, ghost), $"Rate us {part} runs into the ghost switch {ghost}"));
        Assert.All(rateParts, part => Assert.True(Apart(part, message), $"Rate us {part} runs into the message {message}"));
        Assert.True(Apart(message, version), $"the message {message} runs into the version {version}");
        // The message names the store page, so it wraps onto a second line.
        Assert.True(message.Height >= 2 * label.FontSize * 1.2f, $"the message box {message.Height} is lower than two lines of {label.FontSize}");
    }

    [Fact]
    public void A_sound_switch_turned_off_is_still_off_after_a_restart()
    {
        var content = ContentRoot();
        // A new folder name for each run keeps saves of earlier runs out, while both launches
        // below share it, as two starts of one installed game would.
        var data = Path.Combine(Path.GetTempPath(), "fizzo-ui-restart", Guid.NewGuid().ToString("N"));
        // Starts the interface as a game launch would and returns the sound switch. The data path
        // is set before the SaveManager is added, so that the component finds the right folder
        // from its start.
        UIToggle Launch(TestHost host)
        {
            host.World.App.ScreenWidth = 1080;
            host.World.App.ScreenHeight = 1920;
            host.World.App.PersistentDataPath = data;
            new GameObject("SaveManager").AddComponent<SaveManager>();
            new GameObject("Language").AddComponent(new LanguageManager { localizationText = File.ReadAllText(Path.Combine(content, "localization.csv")) });
            new GameObject("Game").AddComponent<GameManager>();
            SceneManager.LoadScene(UiScene.Name, LoadSceneMode.Additive);
            host.Frames(2);
            return UiScene.Last!.Settings.toggleSound!;
        }

        // The block's end disposes the first host, and with it closes the game, before the second
        // host is made. The second launch can only learn of the change from the folder.
        using (var first = new TestHost([UiScene.Create(content)]))
        {
            var sound = Launch(first);
            Assert.True(sound.IsOn);
            first.Frames(60);
            sound.IsOn = false;   // within the save throttle: written when the game closes
        }
        using (var second = new TestHost([UiScene.Create(content)]))
        {
            var sound = Launch(second);
            Assert.False(sound.IsOn);
            // The restored setting must reach the sound output too, not only the look of the
            // switch.
            Assert.Equal(0f, AudioListener.Volume);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void Eleven_taps_on_the_hidden_button_open_the_debug_console()
    {
        using var rig = new Rig();
        // Ten taps must leave the console closed. Checking on both sides of the eleventh pins the
        // threshold exactly, where a single check at the end would also pass for a lower one.
        for (var i = 0; i < 10; i++) rig.Tap(rig.UI.DebugButton);
        Assert.False(rig.UI.Console.GameObject.ActiveSelf);
        rig.Tap(rig.UI.DebugButton);
        Assert.True(rig.UI.Console.GameObject.ActiveSelf);
        Assert.Equal("Level 1", rig.UI.Console.levelText!.Text);
    }
}
