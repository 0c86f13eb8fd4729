using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.Rendering;

public class SpriteDrawOrderTests
{
    /// <summary>
    /// Sprites named by what they are, listed in the order they were made, with their order and
    /// depth; the sort must give the expected drawing order (first drawn first).
    /// </summary>
    public static TheoryData<string, (string Name, int Order, float Depth)[], string[]> Cases => new()
    {
        {
            // The near bubble was made first: its outline must still cover the far bubble's picture.
            "near bubble made first",
            [("nearOutline", 20, 5f), ("nearPicture", 20, 5f), ("farOutline", 20, 10f), ("farPicture", 20, 10f)],
            ["farOutline", "farPicture", "nearOutline", "nearPicture"]
        },
        {
            // Rounding puts a picture a hair behind its own outline; it stays on top of it.
            "picture a hair farther than its outline",
            [("farOutline", 20, 10f), ("farPicture", 20, 10.00001f), ("nearOutline", 20, 5f), ("nearPicture", 20, 5.00002f)],
            ["farOutline", "farPicture", "nearOutline", "nearPicture"]
        },
        {
            "a higher order covers nearer sprites of a lower one",
            [("hand", 30, 20f), ("nearOutline", 20, 5f), ("farOutline", 20, 10f)],
            ["farOutline", "nearOutline", "hand"]
        },
        {
            "three depths made near to far",
            [("a", 20, 1f), ("b", 20, 2f), ("c", 20, 3f)],
            ["c", "b", "a"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sprites_draw_by_order_then_far_to_near_and_parts_of_one_billboard_as_made(
        string _, (string Name, int Order, float Depth)[] made, string[] expected)
    {
        using var host = new HeadlessHost();
        var sprites = made.Select(m =>
        {
            var s = new GameObject(m.Name).AddComponent<SpriteRenderer>();
            s.sortingOrder = m.Order;
            return s;
        }).ToList();
        var depths = made.Select(m => m.Depth).ToArray();

        SpriteDrawOrder.Sort(sprites, depths, new int[sprites.Count]);

        Assert.Equal(expected, sprites.Select(s => s.gameObject.name));
        Assert.Equal(expected.Select(n => made.Single(m => m.Name == n).Depth), depths);
    }
}
