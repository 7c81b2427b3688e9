using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The rim field of a font atlas: true distances round each glyph, within its cell only.</summary>
public class RimFieldTests
{
    const int Width = 40, Height = 30, Reach = 6;

    /// <summary>
    /// One glyph, a solid block of 6 x 5 texels at (10, 10), with a faint texel (alpha 50) on its
    /// left at (9, 12); every other texel empty, its grey 77 (what the field must overwrite).
    /// </summary>
    static byte[] Atlas()
    {
        var texels = new byte[Width * Height * 2];
        for (var i = 0; i < Width * Height; i++) texels[i * 2] = 77;
        for (var y = 10; y < 15; y++)
            for (var x = 10; x < 16; x++) texels[(y * Width + x) * 2 + 1] = 255;
        texels[(12 * Width + 9) * 2 + 1] = 50;
        RimField.Write(texels, Width, Height, [new Rectangle(10, 10, 6, 5)], Reach);
        return texels;
    }

    [Theory]
    [InlineData(12, 12, 255)]   // in the glyph
    [InlineData(9, 12, 255)]    // faint, but drawn: the letter keeps its own look
    [InlineData(16, 12, 234)]   // a texel off the edge: half a texel away, 1 - 0.5 / 6 of the way
    [InlineData(18, 12, 149)]   // three off: 2.5 away
    [InlineData(8, 12, 191)]    // two off the solid edge: the faint texel is not inside
    [InlineData(18, 17, 96)]    // off the corner, three and three: sqrt(18) - 0.5 away, a round rim
    [InlineData(4, 12, 21)]     // at the cell's edge: 5.5 away
    [InlineData(3, 12, 77)]     // outside the cell: untouched
    [InlineData(30, 25, 77)]
    public void Each_texel_keeps_its_distance_from_the_glyph(int x, int y, int grey)
    {
        var texels = Atlas();
        Assert.Equal(grey, texels[(y * Width + x) * 2]);
    }

    [Fact]
    public void The_field_leaves_every_alpha_as_it_was()
    {
        var texels = Atlas();
        for (var i = 0; i < Width * Height; i++)
        {
            int x = i % Width, y = i / Width;
            var expected = x >= 10 && x < 16 && y >= 10 && y < 15 ? 255 : x == 9 && y == 12 ? 50 : 0;
            Assert.Equal(expected, texels[i * 2 + 1]);
        }
    }
}
