/*
 * Boots the whole game headless and plays it through to the next level, once by autopilot, once by
 * taps and once by keyboard. Progress is followed through the static levelsCreated counter: a
 * count of 1 means the first level stands, and 2 means the end screen was collected and the next
 * level built. The tests then compare the level's template name, the save data and the analytics
 * file under the game's data directory.
 */
using System.Text.Json;
using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>The whole game from boot, headless, through the same touches a player makes.</summary>
public class EndToEndTests
{
    /// <summary>
    /// Shared by the tests of this class, so it has to go back to zero for each new game.
    /// </summary>
    static int levelsCreated;

    static HeadlessGame Boot(bool autoplay, int level = 1, string? dataDir = null)
    {
        var g = new HeadlessGame(new GameOptions { Level = level, Autoplay = autoplay }, seed: 3, dataDir);
        levelsCreated = 0;
        g.Boot();
        GameManager.OnLevelCreated += () => levelsCreated++;
        return g;
    }

    /// <summary>
    /// Taps the middle of the button, converted from canvas to screen coordinates, then runs three
    /// frames so that the game can take in the touch.
    /// </summary>
    static void Press(HeadlessGame g, UIButton button)
    {
        var canvas = UILayout.CanvasOf(button.GameObject)!;
        g.Finger.Tap(canvas.CanvasToScreen(UILayout.WorldRect(button.GameObject).Center));
        g.Frames(3);
    }

    [Fact]
    public void An_autoplayed_first_level_is_won_collected_and_saved()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-e2e", Guid.NewGuid().ToString("N"));
        try { WinFirstLevel(dir); }
        finally { Directory.Delete(dir, true); }
    }

    static void WinFirstLevel(string dir)
    {
        // Held without a using, because the game has to be closed halfway through to check what
        // closing writes.
        var g = Boot(autoplay: true, dataDir: dir);
        Assert.True(g.RunUntil(() => levelsCreated >= 1, 600), "the first level was never created");
        // The name of the container's first child tells which template the level was built from.
        var first = LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name;
        Assert.True(g.RunRace(120, out var won), "level 1 did not end within two minutes");
        Assert.True(won, "the autopilot lost level 1");
        var bar = UIManager.Instance!.hudHighScreen!.progressionBar.progressBarImage!;
        Assert.True(bar.FillAmount > 0.8f, $"the progress bar shows {bar.FillAmount} at the finish");
        Assert.True(g.RunUntil(() => levelsCreated >= 2, 60 * 20), "the end screen was never collected");

        Assert.NotEqual(first, LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name);
        var coins = SaveManager.saveContainer.progression.coins;
        // InRange includes both ends, hence the -1 on the exclusive maximum.
        Assert.InRange(coins, ScreenEnd.MinReward, ScreenEnd.MaxRewardExclusive - 1);
        // Read while the game still runs, so the level must already be on disk; the coins are
        // looked up in the file after Dispose.
        Assert.Equal(2, SaveContainer.Load(Path.Combine(dir, "Save.s")).progression.level);   // the win is saved at once

        var events = File.ReadAllLines(Path.Combine(g.DataDir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("progression").GetString()}").ToList();
        // By now the second level exists and may have logged events of its own, so the first two
        // are compared.
        Assert.Equal(["Start Level1", "Complete Level1"], events.Take(2));

        g.Dispose();                                             // the game closes: the collected coins reach the file
        var save = SaveContainer.Load(Path.Combine(dir, "Save.s"));
        Assert.Equal((2, coins), (save.progression.level, save.progression.coins));
    }

    [Fact]
    public void A_lost_level_is_played_again_on_the_same_template()
    {
        using var g = Boot(autoplay: false, level: 2);
        Assert.True(g.RunUntil(() => levelsCreated >= 1 && UiScene.Last is not null, 600));
        var ui = UiScene.Last!;
        var first = LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name;
        g.Frames(90);
        Press(g, ui.StartButton);
        // The start screen's parent going inactive is the sign that the race has begun.
        Assert.True(g.RunUntil(() => ui.Manager.startScreen is { } s && !s.ParentObject.ActiveInHierarchy, 60 * 5), "the start tap did not start the race");
        g.Frames(60);
        // Ending the game directly gives a certain loss, without waiting for a rival to win.
        GameManager.Instance!.EndGame(false);          // a rival reached the finish first
        g.Frames(120);
        Press(g, ui.CollectButton);
        Assert.True(g.RunUntil(() => levelsCreated >= 2, 60 * 20), "the end screen was never collected");

        // After a loss both the template and the saved level stay as they were, whereas a win
        // moves both on.
        Assert.Equal(first, LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name);
        Assert.Equal(2, SaveManager.saveContainer.progression.level);
        var lines = File.ReadAllLines(Path.Combine(g.DataDir, "analytics.jsonl"));
        Assert.Contains(lines, l => l.Contains("\"Fail\"") && l.Contains("\"Level2\""));
    }

    [Fact]
    public void The_keyboard_plays_the_loop_space_starts_arrows_steer_enter_collects()
    {
        // Boot() has no keyboard parameter, so its counter reset and subscription are repeated
        // here.
        using var g = new HeadlessGame(new GameOptions { Level = 1 }, seed: 3, keyboard: new KeyboardFinger());
        levelsCreated = 0;
        g.Boot();
        GameManager.OnLevelCreated += () => levelsCreated++;
        Assert.True(g.RunUntil(() => levelsCreated >= 1 && UiScene.Last is not null, 600));
        var ui = UiScene.Last!;
        g.Frames(90);
        g.Host.Input.Tap(Key.Space);
        Assert.True(g.RunUntil(() => !ui.Manager.startScreen!.ParentObject.ActiveInHierarchy, 60 * 5), "Space did not start the race");

        var from = FizzoPlayer.Instance!.Transform.Position;
        g.Host.Input.KeyDown(Key.Right);
        g.Frames(90);
        g.Host.Input.KeyUp(Key.Right);
        var moved = FizzoPlayer.Instance!.Transform.Position - from;
        // After 90 frames of the right arrow the racer must have gone more than 2 units along X,
        // with less drift along Z than that.
        Assert.True(moved.X > 2f && MathF.Abs(moved.Z) < moved.X, $"the right arrow moved the racer by {moved}");

        GameManager.Instance!.EndGame(true);
        g.Frames(120);
        g.Host.Input.Tap(Key.Enter);
        Assert.True(g.RunUntil(() => levelsCreated >= 2, 60 * 20), "Enter did not collect the end screen");
    }
}
