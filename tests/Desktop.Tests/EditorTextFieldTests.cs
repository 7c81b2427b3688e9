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
