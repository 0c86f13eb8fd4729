namespace Shopfloor.Platform.Rendering;

/// <summary>
/// The order sprites are blended in: by sorting order, and within one order the farther first, so
/// a nearer picture covers a farther one. Sprites as far away as each other keep the order they were
/// made in, so the parts of one billboard (an outline, then the picture on it) stay stacked as built
/// even where rounding puts them a hair apart.
/// </summary>
internal static class SpriteDrawOrder
{
    /// <summary>Sprites closer in depth than this count as equally far.</summary>
    public const float SameDepth = 1e-3f;

    /// <summary>
    /// A stable insertion sort of <paramref name="sprites"/> and their <paramref name="depths"/>
    /// (distance along the view) together; the lists are short and mostly in order already.
    /// </summary>
    public static void Sort(List<SpriteRenderer> sprites, float[] depths)
    {
        for (int i = 1; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            float depth = depths[i];
            int order = sprite.sortingOrder;
            int j = i - 1;
            while (j >= 0 && DrawsAfter(sprites[j].sortingOrder, depths[j], order, depth))
            {
                sprites[j + 1] = sprites[j];
                depths[j + 1] = depths[j];
                j--;
            }
            sprites[j + 1] = sprite;
            depths[j + 1] = depth;
        }
    }

    private static bool DrawsAfter(int order, float depth, int otherOrder, float otherDepth) =>
        order > otherOrder || (order == otherOrder && depth < otherDepth - SameDepth);
}
