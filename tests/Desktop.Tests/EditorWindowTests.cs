namespace Desktop.Tests;

/// <summary>The level editor in the real window: the course drawn by the game's renderer, the panel, and a refused file.</summary>
public class EditorWindowTests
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

    static bool Red((int R, int G, int B) p) => p.R > 200 && p.G < 120 && p.B < 110;

    [WindowFact]
    public void The_editor_shows_the_course_from_above_the_race_view_and_the_panel_and_says_why_a_file_is_refused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fizzo-editor-window-tests", Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "editor.png");
        var r = UiLoopWindowTests.RunGame(Path.Combine(dir, "data"), "editor", "--frames", "60", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.Output);
        using (var pic = new Picture(shot))
        {
            // 1280 x 860: the panel on the left (330), the top view in the middle, the race view at the top right.
            Assert.True(Count(pic, 440, 250, 820, 650, White) > 8000, "no field of white bubbles in the top view");
            Assert.True(Count(pic, 950, 40, 1270, 250, White) > 300, "no bubbles in the race view");
            var panel = pic.At(160, 700);
            Assert.True(panel.R < 50 && panel.G < 50 && panel.B < 70, $"panel background {panel}");
            Assert.True(Count(pic, 10, 10, 320, 45, White) > 40, "no title on the panel");
            Assert.True(Count(pic, 940, 290, 1270, 350, p => p.G > 180 && p.R < 140) > 40, "the checks do not say that all pass");
        }

        var bad = Path.Combine(dir, "bad.json");
        File.WriteAllText(bad, """{ "background": "#304578", "boards": [ { "columns": 0, "rows": 4, "bubblesNeed": 2 } ], "racers": [] }""");
        var refused = Path.Combine(dir, "refused.png");
        r = UiLoopWindowTests.RunGame(Path.Combine(dir, "data"), "editor", bad, "--frames", "30", "--screenshot", refused);
        Assert.True(r.ExitCode == 0, r.Output);
        using (var pic = new Picture(refused))
        {
            // The editor stays usable on a new level, and the reasons show in red beside it.
            Assert.True(Count(pic, 440, 250, 820, 650, White) > 8000, "no level to go on with");
            Assert.True(Count(pic, 940, 290, 1270, 600, Red) > 40, "the reasons the file was refused are not shown");
        }
        Directory.Delete(dir, true);
    }
}
