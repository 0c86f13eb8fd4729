/*
 * Checks how font coverage becomes premultiplied pixels with mipmaps, first on a tiny atlas whose
 * averages can be worked out by hand, then on the bundled font file. The second test needs the
 * font in the assets folder beside the test binaries.
 */
using Shopfloor.Platform.Raylib;

namespace Shopfloor.Tests.Rendering;

public class FontRasterTests
{
    [Fact]
    public void Each_mipmap_level_is_premultiplied_white_averaged_from_the_one_above()
    {
        // A 4 × 2 atlas of white with these coverages, as raylib's gray-and-alpha pairs.
        byte[] coverage = [0, 255, 100, 50, 10, 20, 30, 40];
        var grayAlpha = coverage.SelectMany(a => new byte[] { 255, a }).ToArray();

        var (pixels, levels) = FontRaster.PremultipliedMipmaps(grayAlpha, 4, 2);

        Assert.Equal(3, levels); // 4 × 2, 2 × 1, 1 × 1
        Assert.Equal((8 + 2 + 1) * 4, pixels.Length);
        // The added 2 rounds the division by 4 to nearest: 287 / 4 gives 71 and 222 / 4 gives 55.
        byte[] level1 = [(0 + 255 + 10 + 20 + 2) / 4, (100 + 50 + 30 + 40 + 2) / 4];
        byte level2 = (byte)((level1[0] + level1[1] + level1[1] + level1[0] + 2) / 4); // one row, one column: both edges repeat
        byte[] expected = [.. coverage, .. level1, level2];
        // Premultiplied white has all four channels equal to its coverage, so one expected byte
        // checks a whole pixel.
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(new[] { expected[i], expected[i], expected[i], expected[i] }, pixels[(i * 4)..(i * 4 + 4)]);
    }

    [Fact]
    public void The_bundled_font_rasterises_every_label_glyph_inside_its_atlas_and_a_missing_file_gives_none()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var raster = FontRaster.Rasterize(Path.Combine(fonts, FontFiles.RegularFile));

        Assert.NotNull(raster);
        Assert.Equal(95 + 96 + 17, raster.Glyphs.Length);
        Assert.Contains(raster.Glyphs, g => g.Codepoint == 0x20AC);
        Assert.All(raster.Glyphs, g =>
        {
            Assert.True(g.Rec.X >= 0 && g.Rec.Y >= 0 && g.Rec.X + g.Rec.Width <= raster.Width && g.Rec.Y + g.Rec.Height <= raster.Height, $"glyph {g.Codepoint} lies outside the atlas");
            // A glyph with no drawn area is let through here; the space is checked separately
            // below.
            if (g.Rec.Width > 0) Assert.True(g.AdvanceX > 0, $"glyph {g.Codepoint} takes no room on a line");
        });
        Assert.True(raster.Glyphs.Single(g => g.Codepoint == ' ').AdvanceX > 0);
        var a = raster.Glyphs.Single(g => g.Codepoint == 'A');
        // Byte offset of the pixel at the middle of the A: row times width plus column, times four
        // channels.
        int centre = ((int)(a.Rec.Y + a.Rec.Height / 2) * raster.Width + (int)(a.Rec.X + a.Rec.Width / 2)) * 4;
        // Only the first width × height × 4 bytes are the full-size level; smaller levels follow.
        Assert.Contains(raster.Pixels.AsSpan(0, raster.Width * raster.Height * 4).ToArray(), p => p == 255);
        Assert.Equal(raster.Pixels[centre], raster.Pixels[centre + 3]);

        // A missing file must yield null, not an exception.
        Assert.Null(FontRaster.Rasterize(Path.Combine(fonts, "no-such-font.ttf")));
    }
}
