/*
 * Tests the mipmap chain, one byte array holding the levels one after another, four bytes a pixel,
 * largest first. One theory changes a rectangle, has ShrinkChanged update the smaller levels in
 * place, and expects the bytes a fresh Chain call gives. The other checks a tiny chain against
 * averages worked out by hand.
 */
using Shopfloor.Platform.Raylib;

namespace Shopfloor.Tests.Rendering;

public class MipmapsTests
{
    [Theory]
    // width, height, changed part x0, y0, x1, y1 of the top level
    [InlineData(16, 16, 0, 0, 16, 16)]
    [InlineData(16, 16, 5, 3, 6, 4)]
    [InlineData(37, 20, 9, 7, 30, 11)]
    [InlineData(37, 20, 36, 19, 37, 20)]
    [InlineData(64, 8, 1, 0, 63, 8)]
    public void Remaking_the_levels_below_a_changed_part_gives_the_chain_made_from_scratch(int width, int height, int x0, int y0, int x1, int y1)
    {
        // Seeded from the case, so a failure repeats with the same bytes.
        var random = new Random(width * 31 + x0);
        var top = new byte[width * height * 4];
        random.NextBytes(top);
        var (chain, levels) = Mipmaps.Chain(top, width, height);

        // The same new byte goes into the source and the chain's top level, leaving only the
        // smaller levels stale. x1 and y1 are exclusive.
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                for (int c = 0; c < 4; c++)
                    top[(y * width + x) * 4 + c] = chain[(y * width + x) * 4 + c] = (byte)random.Next(256);
        var parts = new (int, int, int, int)[levels];
        int made = Mipmaps.ShrinkChanged(chain, width, height, x0, y0, x1, y1, parts);

        var (expected, _) = Mipmaps.Chain(top, width, height);
        // A change in an odd last row or column reaches no smaller level: the halving leaves it out.
        Assert.InRange(made, 0, levels - 1);
        Assert.Equal(expected, chain);
        for (int level = 1; level <= made; level++)
        {
            // Parts start at level 1, so level n sits at index n - 1.
            var (px0, py0, px1, py1) = parts[level - 1];
            Assert.True(px0 >= 0 && py0 >= 0 && px1 <= Mipmaps.Side(width, level) && py1 <= Mipmaps.Side(height, level) && px0 < px1 && py0 < py1,
                $"level {level} names a part outside it: {parts[level - 1]}");
        }
    }

    [Fact]
    public void A_chain_runs_down_to_one_pixel_and_each_level_averages_two_by_two()
    {
        // 3 × 1: the odd last column repeats; then 1 × 1.
        byte[] top = [0, 10, 20, 255, 100, 30, 40, 255, 7, 7, 7, 7];
        var (chain, levels) = Mipmaps.Chain(top, 3, 1);

        Assert.Equal(2, levels);
        Assert.Equal(3 * 4 + 4, chain.Length);
        // The single row counts twice and the 2 rounds to nearest: (200 + 2) / 4 = 50. The pixel
        // of sevens adds nothing.
        Assert.Equal(new byte[] { (0 + 100 + 0 + 100 + 2) / 4, (10 + 30 + 10 + 30 + 2) / 4, (20 + 40 + 20 + 40 + 2) / 4, 255 }, chain[12..16]);
    }
}
