using Desktop.Hosting;
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>What the window's start-up makes on the processor: the pictures' smaller copies, the font's glyph set, the screenshot file.</summary>
public unsafe class StartupAssetTests
{
    /// <summary>Each level halves the one before (odd sizes round down, at least a pixel); a pixel is the rounded mean of the two by two it covers, the last row or column counted twice.</summary>
    [Theory]
    [InlineData(1, 1, 1, new[] { 1 })]
    [InlineData(4, 4, 3, new[] { 16, 4, 1 })]
    [InlineData(5, 3, 3, new[] { 15, 2, 1 })]
    [InlineData(128, 128, 8, new[] { 16384, 4096, 1024, 256, 64, 16, 4, 1 })]
    [InlineData(1, 6, 3, new[] { 6, 3, 1 })]
    public void A_chain_of_smaller_copies_has_every_level_down_to_one_pixel(int width, int height, int levels, int[] pixels)
    {
        var top = new byte[width * height * 2];
        for (var i = 0; i < top.Length; i++) top[i] = (byte)(i * 37 % 251);
        var (chain, count) = Mipmaps.Chain(top, width, height, 2);
        Assert.Equal(levels, count);
        Assert.Equal(levels, Mipmaps.Count(width, height));
        Assert.Equal(pixels.Sum() * 2, chain.Length);
        Assert.Equal(top, chain[..top.Length]);
    }

    [Fact]
    public void A_smaller_copy_averages_what_it_covers()
    {
        // 3 x 2, one channel: the odd column is averaged with itself.
        byte[] top = [10, 20, 200, 30, 41, 100];
        var (chain, count) = Mipmaps.Chain(top, 3, 2, 1);
        Assert.Equal(2, count);
        Assert.Equal((byte)((10 + 20 + 30 + 41 + 2) / 4), chain[6]);
        Assert.Equal(7, chain.Length);
    }

    /// <summary>The atlas holds what the texts can show: ASCII and every character of the localization table, which sits in the content folder as one file.</summary>
    [Fact]
    public void The_font_takes_its_glyphs_from_the_localization_table_file()
    {
        var root = Directory.CreateTempSubdirectory("fizzo-font-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "localization.csv"), "Key,English,Other\ntap,Tap,Жмите ß\n");
            var points = FontLibrary.Codepoints(root);
            foreach (var c in "Жмитеß") Assert.Contains(c, points);
            for (var c = 32; c <= 126; c++) Assert.Contains(c, points);
            Assert.DoesNotContain('Ł', points);
            Assert.DoesNotContain('\n', points);
            Assert.Equal(points.Order(), points);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>A screenshot file reads back as the same pixels, whichever way the rows came, and the same pixels always give the same bytes.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screenshot_file_reads_back_as_its_pixels(bool bottomUp)
    {
        const int w = 5, h = 3;
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 53 % 256);
        var dir = Directory.CreateTempSubdirectory("fizzo-png-").FullName;
        try
        {
            var path = Path.Combine(dir, "shot.png");
            PngFile.Write(path, pixels, w, h, bottomUp);
            var again = Path.Combine(dir, "again.png");
            PngFile.Write(again, pixels, w, h, bottomUp);
            Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(again));

            var image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((w, h, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
                var read = new ReadOnlySpan<byte>(image.Data, pixels.Length).ToArray();
                for (var y = 0; y < h; y++)
                {
                    var from = bottomUp ? h - 1 - y : y;
                    Assert.Equal(pixels.AsSpan(from * w * 4, w * 4).ToArray(), read.AsSpan(y * w * 4, w * 4).ToArray());
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
