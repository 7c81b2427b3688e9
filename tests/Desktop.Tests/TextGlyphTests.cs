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
        Assert.Equal(drawn, UIRenderer.Printable(text));
        Assert.Equal(drawn.EnumerateRunes().Select(r => r.Value), SceneRenderer.ToCodepoints(text));
    }
}
