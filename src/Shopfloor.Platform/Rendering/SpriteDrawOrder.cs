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
    /// <paramref name="orders"/> (at least as long as the list) is room for the sprites' sorting
    /// orders, so the sort compares numbers side by side in memory instead of reaching into a
    /// sprite at every step, which a crowd's hundreds of bubbles make felt.
    /// </summary>
    public static void Sort(List<SpriteRenderer> sprites, float[] depths, int[] orders)
    {
        int count = sprites.Count;
        for (int i = 0; i < count; i++) orders[i] = sprites[i].sortingOrder;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sprites);
        for (int i = 1; i < count; i++)
        {
            var sprite = items[i];
            float depth = depths[i];
            int order = orders[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(orders[j], depths[j], order, depth))
            {
                items[j + 1] = items[j];
                depths[j + 1] = depths[j];
                orders[j + 1] = orders[j];
                j--;
            }
            items[j + 1] = sprite;
            depths[j + 1] = depth;
            orders[j + 1] = order;
        }
    }

    private static bool DrawsAfter(int order, float depth, int otherOrder, float otherDepth) =>
        order > otherOrder || (order == otherOrder && depth < otherDepth - SameDepth);
}
