using Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>A carriage return left by a table saved with Windows line ends, or a tab, is not drawn as a box.</summary>
public class TextGlyphTests
{
    [Theory]
    [InlineData("Tap to play\r", "Tap to play")]
    [InlineData("a\tb\u0001c", "abc")]
    [InlineData("Déplacez-vous", "Déplacez-vous")]
    public void Control_characters_get_no_glyph_in_labels_or_3d_text(string text, string drawn)
    {
        Assert.Equal([drawn], UIRenderer.DrawnLines(text));
        int[] into = [];
        var n = SceneRenderer.ToCodepoints(text, ref into);
        Assert.Equal(drawn.EnumerateRunes().Select(r => r.Value), into.Take(n));
    }

    /// <summary>A label's kept buffers take each new text whole: longer or shorter, more or fewer lines.</summary>
    [Theory]
    [InlineData(new[] { "9" }, new[] { "9" })]
    [InlineData(new[] { "99", "100" }, new[] { "100" })]
    [InlineData(new[] { "a long first text to fill the buffer", "7" }, new[] { "7" })]
    [InlineData(new[] { "one", "two\nlines\r\n", "x" }, new[] { "x" })]
    [InlineData(new[] { "x", "Niveau\n\nTerminé !" }, new[] { "Niveau", "", "Terminé !" })]
    public void A_label_reencodes_into_its_kept_buffers(string[] texts, string[] lines)
    {
        Assert.Equal(lines, UIRenderer.DrawnLines(texts));
    }
}
