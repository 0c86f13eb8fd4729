namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Mipmap chains made on the CPU and uploaded with their texture, each level the two-by-two
/// average of the one above (the edge repeating where a side is odd), down to one pixel. Made
/// here, a texture's upload does not wait for the GL to shrink it, which on software GL first
/// compiles a pipeline of its own and then stalls the frame for every texture.
/// </summary>
internal static class Mipmaps
{
    /// <summary>The levels of a <paramref name="width"/> × <paramref name="height"/> picture, down to one pixel.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while ((width >> levels) > 0 || (height >> levels) > 0) levels++;
        return levels;
    }

    /// <summary>A side of <paramref name="level"/> for a top level with that side <paramref name="size"/>.</summary>
    public static int Side(int size, int level) => Math.Max(1, size >> level);

    /// <summary>Where <paramref name="level"/> starts in a chain, in bytes.</summary>
    public static int Offset(int width, int height, int level)
    {
        int offset = 0;
        for (int k = 0; k < level; k++) offset += Side(width, k) * Side(height, k) * 4;
        return offset;
    }

    /// <summary>
    /// <paramref name="rgba"/> (four bytes a pixel, rows top to bottom) followed by every smaller
    /// level, one after the other as raylib uploads them.
    /// </summary>
    public static (byte[] Pixels, int Levels) Chain(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int levels = LevelCount(width, height);
        var pixels = new byte[Offset(width, height, levels)];
        rgba[..(width * height * 4)].CopyTo(pixels);
        for (int level = 1; level < levels; level++)
            Shrink(pixels, width, height, level, 0, 0, Side(width, level), Side(height, level));
        return (pixels, levels);
    }

    /// <summary>
    /// Remakes every smaller level where it depends on the part [<paramref name="x0"/>,
    /// <paramref name="x1"/>) × [<paramref name="y0"/>, <paramref name="y1"/>) of the top level,
    /// which has changed, and writes the part remade at each level k into <paramref name="parts"/>[k - 1]
    /// (as x0, y0, x1, y1 in that level's pixels). Returns how many levels were remade.
    /// </summary>
    public static int ShrinkChanged(byte[] chain, int width, int height, int x0, int y0, int x1, int y1, Span<(int X0, int Y0, int X1, int Y1)> parts)
    {
        int levels = LevelCount(width, height), made = 0;
        for (int level = 1; level < levels; level++)
        {
            x0 /= 2;
            y0 /= 2;
            x1 = Math.Min(Side(width, level), (x1 + 1) / 2);
            y1 = Math.Min(Side(height, level), (y1 + 1) / 2);
            // A change only in an odd last row or column is left out by the halving.
            if (x0 >= x1 || y0 >= y1) break;
            Shrink(chain, width, height, level, x0, y0, x1, y1);
            parts[made++] = (x0, y0, x1, y1);
        }
        return made;
    }

    /// <summary>
    /// Remakes the pixels [<paramref name="x0"/>, <paramref name="x1"/>) × [<paramref name="y0"/>,
    /// <paramref name="y1"/>) of <paramref name="level"/> (in that level's pixels) from the level above.
    /// </summary>
    public static void Shrink(byte[] chain, int width, int height, int level, int x0, int y0, int x1, int y1)
    {
        int aboveWidth = Side(width, level - 1), aboveHeight = Side(height, level - 1);
        int levelWidth = Side(width, level);
        int from = Offset(width, height, level - 1), to = from + aboveWidth * aboveHeight * 4;
        for (int y = y0; y < y1; y++)
        {
            int row0 = from + Math.Min(2 * y, aboveHeight - 1) * aboveWidth * 4;
            int row1 = from + Math.Min(2 * y + 1, aboveHeight - 1) * aboveWidth * 4;
            for (int x = x0; x < x1; x++)
            {
                int a = Math.Min(2 * x, aboveWidth - 1) * 4, b = Math.Min(2 * x + 1, aboveWidth - 1) * 4;
                int p = to + (y * levelWidth + x) * 4;
                for (int c = 0; c < 4; c++)
                    chain[p + c] = (byte)((chain[row0 + a + c] + chain[row0 + b + c] + chain[row1 + a + c] + chain[row1 + b + c] + 2) / 4);
            }
        }
    }
}
