/*
 * Checks that customers queuing at one shelf stand far enough apart for their bubbles not to cover
 * each other on screen. The test waits for five customers to settle, projects each bubble onto the
 * camera's plane as a rectangle, and compares each with the next in line.
 */
using System.Numerics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Tests.Floor;
using Shopfloor.Tests.StaffWork;
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.Look;

public sealed class LineBubbleTests
{
    // The round part of the outline picture, as fractions of the sprite's size from its middle
    // (the trailing puffs below it are left out): x ±0.453, y from −0.297 to +0.453.
    private const float HalfWidth = 0.453f, Below = 0.297f, Above = 0.453f;

    [Fact]
    public void The_bubbles_of_neighbours_in_a_line_do_not_overlap_on_screen()
    {
        using var store = StaffStore.Open(FloorStore.Layout((5, 14, Shelf, 1)));
        var shelf = StaffStore.ItemAt(5, 14);
        // Customers start 0.8 apart, from x -2 to +1.2 beside the shelf and 3 units off it in z.
        for (int i = 0; i < 5; i++) store.Customer(shelf.transform.position + new Vector3(-2f + i * 0.8f, 0f, 3f));
        store.Play();
        // A full list is not enough: customers still walking would be measured at passing
        // positions, so each must also be within 0.05 of its destination.
        store.Until(() => shelf.customerIsWaitingList.Count == 5
            && shelf.customerIsWaitingList.All(m => Vector3.Distance(m.transform.position, m.Agent!.destination) < 0.05f), 900, "the line never settled");
        store.Host.Step(2);

        var camera = Camera.main!;
        var right = camera.transform.right;
        var up = camera.transform.up;
        var rects = shelf.customerIsWaitingList.Select(m =>
        {
            var outline = m.bubble!.bubbleBase!;
            Assert.True(outline.activeInHierarchy, "a customer in line shows no bubble");
            var sprite = outline.GetComponent<SpriteRenderer>()!;
            float size = sprite.size.X * outline.transform.lossyScale.X;
            var c = outline.transform.position;
            // Measuring along the camera's own axes drops the depth and leaves the position as
            // seen on screen, in world units.
            float x = Vector3.Dot(c, right), y = Vector3.Dot(c, up);
            return (X0: x - HalfWidth * size, X1: x + HalfWidth * size, Y0: y - Below * size, Y1: y + Above * size);
        }).ToList();

        for (int i = 1; i < rects.Count; i++)
        {
            var (a, b) = (rects[i - 1], rects[i]);
            // Being clear on one axis is enough, and touching edges count as clear. At size 1 and
            // equal height, the middles must be 0.906 apart.
            bool apart = a.X1 <= b.X0 || b.X1 <= a.X0 || a.Y1 <= b.Y0 || b.Y1 <= a.Y0;
            Assert.True(apart, $"the bubbles of places {i} and {i + 1} overlap: {a} and {b}");
        }
    }
}
