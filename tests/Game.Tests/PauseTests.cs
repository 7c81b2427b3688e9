/*
 * Drives headless games by keys, finger taps and window focus, and checks when a race can be
 * paused, what stands still meanwhile and how play goes on. StartRace brings a game into a running
 * race, and Press taps a button where it lies on the screen. Input is handled as frames run, so a
 * tap is followed by Frames before its effect is asserted. Each game gets a temporary data folder
 * of its own, deleted at the end of the test once the game is disposed. Much of the state is read
 * through statics such as FizzoPlayer.Instance and UiScene.Last.
 */
using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>The pause screen over a race: Esc/P and focus loss freeze it, Resume and Esc let it run on, and nothing is lost.</summary>
public class PauseTests
{
    /// <summary>
    /// The button's middle is known in canvas units and the finger works in screen units, hence the
    /// conversion. The three frames let the tap go through before the caller looks at the result.
    /// </summary>
    static void Press(HeadlessGame g, UIButton button)
    {
        var canvas = UILayout.CanvasOf(button.GameObject)!;
        g.Finger.Tap(canvas.CanvasToScreen(UILayout.WorldRect(button.GameObject).Center));
        g.Frames(3);
    }

    /// <summary>
    /// Plays level 1 on autopilot with a fixed seed up to the start of the race and 120 frames
    /// beyond, so there is progress that a pause could disturb. The caller has to dispose the game.
    /// </summary>
    static (HeadlessGame Game, UiScene.Handles Ui) StartRace(string dir)
    {
        var g = new HeadlessGame(new GameOptions { Level = 1, Autoplay = true }, seed: 3, dataDir: dir, keyboard: new KeyboardFinger());
        RaceStart.Reach(g, maxSeconds: 20);
        g.Frames(120);
        return (g, UiScene.Last!);
    }

    /// <summary>
    /// Snapshot of what must not change during a pause. Tuples compare by value, so two snapshots
    /// are equal just when the game time, the player's position and the total of popped bubbles all
    /// are.
    /// </summary>
    static (double Time, Vector3 Player, int Popped) Race() =>
        (World.Current.Clock.GameTime, FizzoPlayer.Instance!.Transform.Position, FizzoPlayer.Instance!.bubblePoppedCountList!.Sum());

    [Theory]
    [InlineData(true, true)]    // during the countdown: the race starts paused
    [InlineData(false, false)]  // on the start screen before the tap: nothing to pause, nothing kept
    public void Esc_during_the_countdown_pauses_the_race_at_go(bool afterTheTap, bool paused)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-pause", Guid.NewGuid().ToString("N"));
        try
        {
            using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3, dataDir: dir, keyboard: new KeyboardFinger());
            var run = StartScreenRun.Reach(g);
            g.Frames(30);
            if (!afterTheTap) { g.Host.Input.Tap(Key.Escape); g.Frames(2); }
            g.Host.Input.Tap(Key.Space);
            g.Frames(30);
            if (afterTheTap)
            {
                // Makes sure that Esc falls inside the countdown; later it would be an ordinary
                // pause.
                Assert.True(UIManager.Instance!.IsCountingDown);
                g.Host.Input.Tap(Key.Escape);
                g.Frames(2);
                // Esc neither starts the race nor stops the countdown, which still has to run out
                // below. The pause shows once the race has started.
                Assert.False(run.Started);
            }
            Assert.True(g.RunUntil(() => run.Started, 60 * 6), "the race did not start");
            g.Frames(1);
            var pause = UiScene.Last!.Pause;
            Assert.Equal(paused, pause.IsPaused);
            Assert.Equal(paused, pause.ParentObject.ActiveSelf);
            Assert.Equal(paused ? 0f : 1f, Time.TimeScale);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Esc_and_focus_loss_freeze_the_race_and_resuming_runs_it_on_to_a_collected_and_saved_reward()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-pause", Guid.NewGuid().ToString("N"));
        try
        {
            // There is no using here, because the game has to be disposed before its save file is
            // read back further down.
            var (g, ui) = StartRace(dir);
            var pause = ui.Pause;
            var savedBefore = File.GetLastWriteTimeUtc(Path.Combine(dir, "Save.s"));

            // Esc: frozen behind the pause screen; two seconds of frames change nothing in the race.
            g.Host.Input.Tap(Key.Escape);
            g.Frames(1);
            Assert.True(pause.IsPaused && pause.ParentObject.ActiveSelf);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(AudioListener.Pause);
            // Taken after the frame that applied the pause, so that the progress of that frame
            // does not pass for a change.
            var frozen = Race();
            g.Frames(120);
            Assert.Equal(frozen, Race());
            // Esc again: the race runs on from where it stood.
            g.Host.Input.Tap(Key.Escape);
            g.Frames(1);
            Assert.False(pause.IsPaused || pause.ParentObject.ActiveSelf);
            Assert.Equal((1f, false), (Time.TimeScale, AudioListener.Pause));
            g.Frames(30);
            Assert.True(Race().Time > frozen.Time);

            // The window losing focus pauses too, and the keyboard's steering does not reach the racer meanwhile.
            g.World.App.IsFocused = false;
            g.Frames(1);
            Assert.True(pause.IsPaused);
            frozen = Race();
            // The key goes down and up again while the race is paused, so no steering is left held
            // when it resumes.
            g.Host.Input.KeyDown(Key.Left);
            g.Frames(60);
            g.Host.Input.KeyUp(Key.Left);
            Assert.Equal(frozen, Race());
            g.World.App.IsFocused = true;
            g.Frames(10);
            Assert.True(pause.IsPaused, "focus coming back leaves the choice to the player");
            Press(g, ui.ResumeButton);
            Assert.False(pause.IsPaused);

            // P pauses as well; Settings opens over the pause screen and Esc closes it first.
            g.Host.Input.Tap(Key.P);
            g.Frames(1);
            Assert.True(pause.IsPaused);
            Press(g, ui.PauseSettingsButton);

            Assert.True(ui.Settings.ParentObject.ActiveSelf);
            g.Host.Input.Tap(Key.Escape);
            g.Frames(1);
            Assert.True(pause.IsPaused && !ui.Settings.ParentObject.ActiveSelf);
            g.Host.Input.Tap(Key.Enter);            // Enter (or Space, a gamepad's A) presses Resume
            g.Frames(1);
            Assert.False(pause.IsPaused);

            // The race ends as usual; on the end screen Esc does nothing and the reward is collected and saved.
            var ended = g.RunRace(120, out var won);
            Assert.True(ended && won == true, $"the autopilot did not win level 1 after the pauses (ended {ended}, won {won})");
            g.Host.Input.Tap(Key.Escape);
            g.Frames(1);
            Assert.False(pause.IsPaused);
            Assert.Equal(1f, Time.TimeScale);
            var levels = 0;
            // Subscribed after the race, so the first level counted is the one built when the end
            // screen has been collected.
            GameManager.OnLevelCreated += () => levels++;
            Assert.True(g.RunUntil(() => levels >= 1, 60 * 20), "the end screen was never collected");
            var coins = SaveManager.saveContainer.progression.coins;
            // InRange includes both ends, hence the 1 taken off the exclusive maximum.
            Assert.InRange(coins, ScreenEnd.MinReward, ScreenEnd.MaxRewardExclusive - 1);
            // With the game shut down, the values below come from the file and not from the
            // running game. Level 2 shows that the win moved the progress on from level 1.
            g.Dispose();
            var save = SaveContainer.Load(Path.Combine(dir, "Save.s"));
            Assert.Equal((2, coins), (save.progression.level, save.progression.coins));
            Assert.True(File.GetLastWriteTimeUtc(Path.Combine(dir, "Save.s")) >= savedBefore);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Outside_a_race_nothing_pauses_and_restart_level_rebuilds_the_same_level_at_its_start_screen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-pause", Guid.NewGuid().ToString("N"));
        try
        {
            using var g = new HeadlessGame(new GameOptions { Level = 2 }, seed: 3, dataDir: dir, keyboard: new KeyboardFinger());
            var run = StartScreenRun.Reach(g);
            var ui = UiScene.Last!;
            g.Frames(60);
            // The start screen: Esc and a focus loss leave it alone.
            g.Host.Input.Tap(Key.Escape);
            g.World.App.IsFocused = false;
            g.Frames(5);
            Assert.False(ui.Pause.IsPaused);
            Assert.Equal(1f, Time.TimeScale);
            g.World.App.IsFocused = true;

            // The name of the container's first child identifies the level and is compared again
            // after the restart.
            var first = LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name;
            g.Host.Input.Tap(Key.Space);
            Assert.True(g.RunUntil(() => ui.Pause.IsRacing, 60 * 6), "Space did not start the race");
            g.Frames(60);
            g.Host.Input.Tap(Key.Escape);
            g.Frames(1);
            // The button lies on the pause screen, which is why the race is paused just before.
            Press(g, ui.RestartButton);
            // The run counts the levels built: the first start made it 1, so 2 means that the
            // restart has built another. The start screen has to be back as well before the level
            // can be started again.
            Assert.True(g.RunUntil(() => run.Levels >= 2 && ui.Manager.startScreen!.ParentObject.ActiveInHierarchy, 60 * 5), "Restart level did not bring back the start screen");
            g.Frames(90);
            Assert.Equal(first, LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name);
            // A restart neither advances the level nor pays coins: the game began at level 2 and
            // no race has been finished.
            Assert.Equal((2, 0L), (SaveManager.saveContainer.progression.level, SaveManager.saveContainer.progression.coins));
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(ui.Pause.IsPaused || ui.Pause.ParentObject.ActiveSelf);
            // The level plays again from its start tap.
            g.Host.Input.Tap(Key.Space);
            Assert.True(g.RunUntil(() => ui.Pause.IsRacing, 60 * 6), "the restarted level did not start");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Quit_asks_first_cancel_and_esc_go_back_and_every_caption_reads_the_same_size()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-pause", Guid.NewGuid().ToString("N"));
        try
        {
            var (g, ui) = StartRace(dir);
            // Declared inside the try, so the game is disposed before the finally block deletes
            // its folder.
            using var _ = g;
            var pause = ui.Pause;
            g.Host.Input.Tap(Key.Escape);
            g.Frames(1);
            Press(g, ui.QuitButton);
            // Quit just opens the question. The request to close is a flag on the app, so the test
            // can read it while the game goes on.
            Assert.False(g.World.App.QuitRequested, "Quit closed the game without asking");
            Assert.True(pause.IsAskingToQuit && pause.IsPaused);
            Press(g, ui.QuitCancelButton);
            // Cancel drops the question but keeps the pause behind it.
            Assert.False(pause.IsAskingToQuit || g.World.App.QuitRequested);
            Assert.True(pause.IsPaused);
            Press(g, ui.QuitButton);
            g.Host.Input.Tap(Key.Escape);                     // Esc takes the question back, the race stays paused
            g.Frames(1);
            Assert.False(pause.IsAskingToQuit);
            Assert.True(pause.IsPaused);
            Press(g, ui.QuitButton);
            Press(g, ui.QuitConfirmButton);
            Assert.True(g.World.App.QuitRequested);

            // The buttons' captions are one size, and Restart level shows the restart sign.
            var captions = new[] { ui.ResumeButton, ui.RestartButton, ui.PauseSettingsButton, ui.QuitButton, ui.QuitConfirmButton, ui.QuitCancelButton }
                .Select(b => b.GameObject.GetComponentsInChildren<UIText>(true).Single().FontSize).Distinct().ToList();
            // The sizes went through Distinct, so a single entry means that all six buttons agree.
            // The search took in inactive objects too, so a caption need not be on show to be
            // measured.
            Assert.Single(captions);
            Assert.Equal("restart", ui.RestartButton.GameObject.GetComponentsInChildren<UIImage>(true).Single(i => i.GameObject.Name == "Icon").Sprite);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("VibrationIcon", "vibrate")]
    [InlineData("GhostIcon", "ghost")]
    public void Each_settings_icon_shows_whether_its_switch_is_on(string iconName, string sprite)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-pause", Guid.NewGuid().ToString("N"));
        try
        {
            using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3, dataDir: dir);
            var run = StartScreenRun.Reach(g);
            var settings = UiScene.Last!.Settings;
            // Inactive objects are included, since the test does not open the settings screen.
            var images = settings.ParentObject.GetComponentsInChildren<UIImage>(true);
            var icon = images.Single(i => i.GameObject.Name == iconName);
            // The switch on the same row as the icon.
            var row = UILayout.WorldRect(icon.GameObject).Center.Y;
            // The switch is found by its height: its middle must lie less than 1 unit from the
            // icon's. Single fails the test when no switch matches or several do, so two switches
            // must not share a row.
            var toggle = settings.ParentObject.GetComponentsInChildren<UIToggle>(true)
                .Single(t => MathF.Abs(UILayout.WorldRect(t.GameObject).Center.Y - row) < 1f);
            g.Frames(2);
            Assert.Equal(sprite, icon.Sprite);
            // The icon is checked a frame after the switch has changed. The name of the off
            // picture is the on name with _off added, as in ghost and ghost_off.
            toggle.IsOn = false;
            g.Frames(1);
            Assert.Equal(sprite + "_off", icon.Sprite);
            toggle.IsOn = true;
            g.Frames(1);
            Assert.Equal(sprite, icon.Sprite);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_sound_icon_shows_whether_sound_is_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-pause", Guid.NewGuid().ToString("N"));
        try
        {
            using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3, dataDir: dir);
            var run = StartScreenRun.Reach(g);
            var settings = UiScene.Last!.Settings;
            var icon = settings.ParentObject.GetComponentsInChildren<UIImage>(true).Single(i => i.GameObject.Name == "SoundIcon");
            g.Frames(2);
            Assert.Equal("sound", icon.Sprite);
            // This switch is reached through a field of the settings screen, so its row does not
            // matter here.
            settings.toggleSound!.IsOn = false;
            g.Frames(1);
            Assert.Equal("sound_off", icon.Sprite);
            settings.toggleSound.IsOn = true;
            g.Frames(1);
            Assert.Equal("sound", icon.Sprite);
        }
        finally { Directory.Delete(dir, true); }
    }
}
