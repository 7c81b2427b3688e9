using Desktop.Editor;

namespace Desktop.Tests;

/// <summary>The editor's name box: typing into it replaces the old name, as in any text box.</summary>
public class EditorTextFieldTests
{
    [Theory]
    [InlineData("", "Twin Lakes")]              // typed straight away: the old name goes
    [InlineData("\b", "")]                      // Backspace first clears the selected name
    [InlineData("\b\bab", "ab")]
    [InlineData("→!", "My Level!")]             // an arrow key keeps the old name to add to
    [InlineData("→\b\b", "My Lev")]
    public void Typing_into_the_name_replaces_it_unless_the_cursor_was_moved_first(string keys, string expected)
    {
        var field = new TextField();
        field.Begin("My Level");
        foreach (var k in keys)
        {
            if (k == '\b') field.Backspace();
            else if (k == '→') field.Deselect();
            else field.Type(k.ToString());
        }
        if (keys.Length == 0) field.Type("Twin Lakes");
        Assert.Equal(expected, field.Text);
    }
}

/// <summary>Which edge of the picked board a press in the top view takes hold of.</summary>
public class EditorBoardEdgeTests
{
    [Theory]
    [InlineData(300, 200, "Columns")]   // on the right edge, halfway up
    [InlineData(307, 350, "Columns")]   // a little outside it, near the near end
    [InlineData(200, 100, "Rows")]      // on the far (top) edge
    [InlineData(200, 93, "Rows")]
    [InlineData(301, 99, "Corner")]     // where the two meet
    [InlineData(200, 200, null)]        // inside: the board itself is moved
    [InlineData(100, 200, null)]        // the left edge stays where it is
    [InlineData(200, 400, null)]        // and so does the near edge
    [InlineData(320, 200, null)]        // too far out
    public void A_press_near_the_right_or_far_edge_resizes_the_board(float x, float y, string? edge)
    {
        var board = new Raylib_cs.Rectangle(100, 100, 200, 300);
        Assert.Equal(edge, Desktop.Editor.EditorWindow.EdgeAt(board, new System.Numerics.Vector2(x, y))?.ToString());
    }
}

/// <summary>The side panel's texts are wrapped between words, never cut at the panel's edge.</summary>
public class EditorPanelTextTests
{
    // About the width of the panel's 15-pixel letters.
    static float Measure(string text) => text.Length * 8.5f;

    [Theory]
    [InlineData(EditorWindow.SimulationIntro, EditorWindow.SideWidth - 28)]
    [InlineData("Racing 20 times in the background… Keep editing", 120)]
    [InlineData("short", 300)]
    [InlineData("a_word_wider_than_the_panel stays whole", 100)]
    public void Every_word_is_shown_on_lines_that_fit_the_panel(string text, float width)
    {
        var lines = EditorWindow.SimulationShown([text], width, Measure);
        Assert.Equal(text, string.Join(" ", lines));
        Assert.All(lines, line => Assert.True(Measure(line) <= width || !line.Contains(' '), $"\"{line}\" runs past the panel's edge"));
    }
}
