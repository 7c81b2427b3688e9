/*
 * Plays couch duels in a headless game, from boot through the start screen and the race to the
 * level built after it. Each test boots a game of its own, runs frames until a condition holds or
 * a frame limit is passed, acts through keys, taps or autoplay, and then reads the static
 * instances of the level, the players and the screens. Those instances exist only after some
 * frames, so the waiting has to come before the reads. The start screen tests also keep apart the
 * level picked for a duel and the campaign's level in the save.
 */
using Engine;
using Kelvra;

namespace Game.Tests;

/// <summary>Whole couch duels from boot, headless: both people's input paths, the end, and what a duel leaves in the save.</summary>
public class DuelGameTests
{
    [Fact]
    public void In_a_duel_W_A_S_D_steer_the_player_and_the_arrow_keys_the_second_player()
    {
        // The duel keys are joined to the game's own input source through the filter, so both feed
        // the same race.
        var keys = new DuelKeyboard(new KeyboardFinger());
        using var g = new HeadlessGame(new GameOptions { Level = 3, Players = 2 }, seed: 2, inputFilter: i => new CompositeInput(i, keys));
        g.Boot();
        Assert.True(g.RunUntil(() => FizzoSecondPlayer.Instance is not null && FizzoLevel.Instance is { HasProgress: true }, 600));
        GameManager.Instance!.StartGame();
        var player = FizzoPlayer.Instance!.Transform;
        var second = FizzoSecondPlayer.Instance!.Transform;

        // Each turn pairs a key with the racer it should move; the other racer is the control.
        foreach (var (key, moved) in new[] { (Key.Right, second), (Key.D, player) })
        {
            // Positions are taken anew on each turn, so the way the second player went in the
            // first turn does not count against it in the next.
            var (p0, s0) = (player.Position, second.Position);
            g.Host.Input.KeyDown(key);
            g.Frames(60);
            g.Host.Input.KeyUp(key);
            // The frames after the key is let go also count, so a late move of the wrong racer
            // would show.
            g.Frames(30);
            var still = moved == player ? second : player;
            Assert.True(moved.Position.X - (moved == player ? p0 : s0).X > 1f, $"{key} did not move its racer to the right");
            // The full distance is measured, not only X, so the other racer may not run forward
            // either.
            Assert.True(Vector3.Distance(still.Position, still == player ? p0 : s0) < 0.05f, $"{key} moved the other racer");
        }
    }

    [Fact]
    public void An_autoplayed_duel_ends_with_both_people_placed_and_leaves_the_level_and_coins_as_they_were()
    {
        var phase = new RacePhase();
        using var g = new HeadlessGame(new GameOptions { Level = 3, Autoplay = true, Players = 2, Phase = phase }, seed: 1);
        g.Boot();
        Assert.True(g.RunRace(240, out _), "the duel did not end");
        var level = FizzoLevel.Instance!;
        Assert.Equal(2, level.PlayersArrived);
        Assert.Equal(2, phase.Players.Count);
        Assert.All(phase.Players, p => Assert.True(p.Finished && p.Place > 0 && p.Seconds > 0));
        // The places are compared between two sources, the level's own ranking and the phase,
        // where entry 0 is the first player and entry 1 the second.
        Assert.Equal(level.PlaceOf(FizzoPlayer.Instance), phase.Players[0].Place);
        Assert.Equal(level.PlaceOf(FizzoSecondPlayer.Instance), phase.Players[1].Place);
        Assert.Equal(0, UIManager.Instance!.endScreen!.CollectedCoins);

        // The count is read before the wait, so that only a level created after the race ends it.
        // That new level is the sign that the end screen has been collected.
        var created = phase.LevelsCreated;
        Assert.True(g.RunUntil(() => phase.LevelsCreated > created, 60 * 20), "the end screen was never collected");
        // Raced on level 3, named on the command line: the campaign stays on its first level.
        Assert.Equal((1, 0L), (SaveManager.saveContainer.progression.level, SaveManager.saveContainer.progression.coins));
        Assert.Equal("Level level03", LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name);
        Assert.NotNull(FizzoSecondPlayer.Instance);   // the next race is a duel again
    }

    [Fact]
    public void The_second_view_shows_the_bars_ends_and_the_world_and_level_as_the_first_does()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 12, Autoplay = true, Players = 2 }, seed: 1);
        var started = false;
        g.Boot();
        GameManager.OnGameStart += () => started = true;
        Assert.True(g.RunUntil(() => started, 60 * 20), "the duel did not begin");
        g.Frames(2);
        var overlay = GameObject.Find("DuelOverlay")!.Transform;
        // Gives the label's text, or "(hidden)" if it is missing or if it or a parent is switched
        // off. A hidden label thus fails the comparison even when its text is right.
        string Shown(string name) => overlay.FindDeep(name) is { } t && t.GameObject.ActiveInHierarchy ? t.GameObject.GetComponent<UIText>()?.Text ?? "" : "(hidden)";
        Assert.Equal(["World 3", "Level 12"], [Shown("WorldLabel"), Shown("LevelNumber")]);
        Assert.All(["CurrentBadge", "NextBadge"], name => Assert.True(overlay.FindDeep(name)?.GameObject.ActiveInHierarchy, name));
        // The same words as the first view's.
        var high = UIManager.Instance!.hudHighScreen!;
        Assert.Equal(high.progressionBar.worldText!.Text, Shown("WorldLabel"));
    }

    [Fact]
    public void Once_one_person_is_through_Enter_ends_the_race_for_the_other()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 3, Autoplay = true, Players = 2 }, seed: 1);
        g.Boot();
        // Collects each end of the race, so the test can tell none, one and a repeated end apart.
        var ends = new List<bool>();
        GameManager.OnGameEnd += ends.Add;
        Assert.True(g.RunUntil(() => FizzoLevel.Instance is { PlayersArrived: 1 }, 240 * 60), "nobody got through");
        // One person getting through must not end the race by itself; otherwise the Enter below
        // would prove nothing.
        Assert.Empty(ends);
        g.Host.Input.Tap(Key.Enter);
        g.Frames(2);
        Assert.Single(ends);
        // Ending early does not count the other person as arrived.
        Assert.Equal(1, FizzoLevel.Instance!.PlayersArrived);
    }

    [Fact]
    public void The_start_screens_world_follows_the_level_picked_for_a_duel_and_the_campaigns_comes_back_alone()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 12 }, seed: 1);
        g.Boot();
        Assert.True(g.RunUntil(() => FizzoLevel.Instance is not null && UIManager.Instance?.startScreen?.ParentObject is { ActiveSelf: true }, 600));
        g.Frames(5);
        var world = UIManager.Instance!.hudHighScreen!.progressionSteps.worldText!;
        Assert.Equal("World 3", world.Text);
        g.Host.Input.Tap(Key.Tab);
        g.Frames(3);
        Assert.True(Duel.IsOn);
        // The duel starts from level 12, and the taps lead to 11, 10, 9, 10 and 11. The label
        // changes between 11 and 10 and stays put between 10 and 9, so it follows the world and
        // not each tap.
        foreach (var (key, shown) in new[] { (Key.Left, "World 3"), (Key.Left, "World 2"), (Key.Left, "World 2"), (Key.Right, "World 2"), (Key.Right, "World 3") })
        {
            g.Host.Input.Tap(key);
            g.Frames(3);
            Assert.Equal(shown, world.Text);
        }
        // Two more steps, from 11 to 9, leave the duel's pick in World 2, so that going back to
        // World 3 afterwards is a visible change.
        g.Host.Input.Tap(Key.Left);
        g.Frames(3);
        g.Host.Input.Tap(Key.Left);
        g.Frames(3);
        Assert.Equal("World 2", world.Text);
        // Alone again, on the campaign's level 12.
        g.Host.Input.Tap(Key.Tab);
        g.Frames(3);
        Assert.False(Duel.IsOn);
        Assert.Equal("World 3", world.Text);
    }

    [Fact]
    public void The_start_screens_buttons_are_put_away_while_the_countdown_runs()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 3 }, seed: 1);
        g.Boot();
        Assert.True(g.RunUntil(() => FizzoLevel.Instance is not null && UIManager.Instance?.startScreen?.ParentObject is { ActiveSelf: true }, 600));
        g.Frames(3);
        // Switched to a duel first, and all four buttons seen to be up, so that their absence
        // later comes from starting the game.
        g.Host.Input.Tap(Key.Tab);
        g.Frames(3);
        var content = UIManager.Instance!.startScreen!.ParentObject.Transform;
        string[] buttons = ["PlayersButton", "DuelLevel", "SettingsButton", "YourLevelsButton"];
        // Asks for ActiveInHierarchy, so a button also counts as put away when only a parent is
        // switched off. A name that is not found throws instead of passing as hidden.
        bool[] Shown() => [.. buttons.Select(name => content.FindDeep(name)!.GameObject.ActiveInHierarchy)];
        Assert.Equal([true, true, true, true], Shown());
        UIManager.Instance!.OnClickStartGame();
        g.Frames(3);
        Assert.Equal([false, false, false, false], Shown());
    }

    [Fact]
    public void On_the_start_screen_Tab_and_the_button_switch_people_and_the_arrows_pick_a_level_reached()
    {
        using var g = new HeadlessGame(new GameOptions { Level = 5 }, seed: 1);
        g.Boot();
        // The built level's object name shows which level really stands in the scene, not just
        // which one is chosen.
        string Built() => LevelManager.Instance!.gameContainer!.GetChild(0).GameObject.Name;
        Assert.True(g.RunUntil(() => FizzoLevel.Instance is not null && UIManager.Instance?.startScreen?.ParentObject is { ActiveSelf: true }, 600));
        g.Frames(5);
        Assert.Null(FizzoSecondPlayer.Instance);

        g.Host.Input.Tap(Key.Tab);
        g.Frames(3);
        Assert.True(Duel.IsOn);
        Assert.NotNull(FizzoSecondPlayer.Instance);
        Assert.Equal("Level level05", Built());

        // Level 5 is the highest reached, so Right stays at 5; then Left gives 4 and 3, and Right
        // gives 4 again.
        foreach (var (key, level) in new[] { (Key.Right, 5), (Key.Left, 4), (Key.Left, 3), (Key.Right, 4) })
        {
            g.Host.Input.Tap(key);
            g.Frames(3);
            Assert.Equal($"Level level{level:00}", Built());
        }
        // Level 4 is built at this point, yet the save still holds 5: picking for a duel does not
        // move the campaign.
        Assert.Equal(5, SaveManager.saveContainer.progression.level);

        // The button is the parent of its label. Its centre is turned from canvas to screen
        // coordinates because the finger taps the screen.
        var button = UIManager.Instance!.startScreen!.GetComponentInChildren<DuelChoice>()!.playersLabel!.GameObject.Transform.Parent!.GameObject;
        var canvas = UILayout.CanvasOf(button)!;
        g.Finger.Tap(canvas.CanvasToScreen(UILayout.WorldRect(button).Center));
        g.Frames(4);
        Assert.False(Duel.IsOn);
        Assert.Null(FizzoSecondPlayer.Instance);
        // Leaving the duel drops the picked level 4 and builds the campaign's level 5 again.
        Assert.Equal("Level level05", Built());

        // Once the countdown runs, the choice is made.
        UIManager.Instance!.OnClickStartGame();
        g.Frames(3);
        g.Host.Input.Tap(Key.Tab);
        g.Frames(3);
        Assert.False(Duel.IsOn);
    }
}
