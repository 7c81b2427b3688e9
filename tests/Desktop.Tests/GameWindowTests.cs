namespace Desktop.Tests;

/// <summary>The race and the end screen in the real window: the board, the racers and the HUD where a player expects them.</summary>
public class GameWindowTests
{
    static int Count(Picture pic, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
                if (match(pic.At(x, y))) n++;
        return n;
    }

    static bool White((int R, int G, int B) p) => p.R > 215 && p.G > 215 && p.B > 215;

    [WindowFact]
    public void A_race_shows_the_board_the_racers_and_the_hud_then_the_end_screen_its_reward_and_button()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-game-window-tests", Guid.NewGuid().ToString("N"));
        var race = Path.Combine(dir, "race.png");
        var end = Path.Combine(dir, "end.png");
        // Seeded and stepped at a fixed 60 frames a second, the autopilot's race is the same every run.
        var r = UiLoopWindowTests.RunGame(Path.Combine(dir, "a"), "--autoplay", "--seed", "3", "--level", "1", "--frames", "600", "--overlay", "--screenshot", race);
        Assert.True(r.ExitCode == 0, r.Output);
        var e = UiLoopWindowTests.RunGame(Path.Combine(dir, "b"), "--autoplay", "--seed", "3", "--level", "1", "--frames", "750", "--screenshot", end);
        Assert.True(e.ExitCode == 0, e.Output);

        using (var pic = new Picture(race))
        {
            // Unpopped domes fill the far half of the board (the follow camera shows it up to the gate row).
            Assert.True(Count(pic, 0, 350, 540, 550, White) > 800, "no field of white bubbles in the upper half");
            // The player's yellow racer and its trail in the lower half of the picture.
            var yellow = Count(pic, 0, 550, 540, 900, p => p.R > 150 && p.G > 130 && p.B < 90);
            Assert.True(yellow > 150, $"only {yellow} yellow samples around the player");
            // A rival in blue, and the popped bubbles of its colour.
            var blue = Count(pic, 0, 550, 540, 900, p => p.B > 90 && p.B > p.R + 50 && p.B > p.G + 20);
            Assert.True(blue > 100, $"only {blue} blue samples for the rival");
            // The top HUD's progress bar and the stick's ring at the bottom.
            Assert.True(White(pic.At(300, 115)), $"progress bar {pic.At(300, 115)}");
            Assert.True(Count(pic, 190, 600, 350, 750, White) > 150, "no stick ring at the bottom");
            // The frame-time overlay (--overlay, F3): light green text on a dark box at the bottom left, clear of the HUD.
            Assert.True(Count(pic, 6, 866, 200, 950, p => p.G > 200 && p.R < 200 && p.B < 200) > 20, "no frame-time overlay");
            Assert.True(Count(pic, 6, 6, 200, 96, p => p.G > 200 && p.R < 200 && p.B < 200) < 5, "the frame-time overlay covers the HUD");
        }
        using (var pic = new Picture(end))
        {
            var title = pic.At(110, 225);
            Assert.True(title.B > title.R + 80, $"end screen title band {title}");
            Assert.True(White(pic.At(100, 450)), $"end screen panel {pic.At(100, 450)}");
            var button = pic.At(200, 640);
            Assert.True(button.G > button.R + 60 && button.G > button.B + 40, $"collect button {button}");
            Assert.True(Count(pic, 140, 290, 400, 400, p => p.R > 220 && p.G > 160 && p.B < 100) > 100, "no stars on the win");
        }
        Directory.Delete(dir, true);
    }
}
