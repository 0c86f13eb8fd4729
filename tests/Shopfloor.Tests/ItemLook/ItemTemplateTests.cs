/*
 * Builds items from ItemTemplate inside a running headless game and measures their parts:
 * structure, collider, size within the cell, and how shelf tiers and goods stack. Build places
 * each item at Corner, so world positions become cell positions by subtracting Corner. Stack adds
 * tiers and goods, and the Bounds methods turn the visible meshes into world-space boxes to
 * compare. A model has to be activated before it is measured, because the template starts with all
 * of them hidden.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Tests.Boot;
using PhysicsQueries = Shopfloor.Platform.Physics.Physics;

namespace Shopfloor.Tests.ItemLook;

public class ItemTemplateTests
{
    /// <summary>
    /// Slack for comparing positions that have been through matrix arithmetic in floats.
    /// </summary>
    private const float Eps = 1e-4f;

    // Off the store floor, so nothing of the scene stands in the way of a ray.
    private static readonly Vector3 Corner = new(40f, 0f, 30f);

    private static Item Build() => ItemTemplate.Create().Instantiate(Corner, Quaternion.Identity);

    /// <summary>Tiers and goods made the way the item does it: one unit apart above their anchors.</summary>
    private static List<Component> Stack(Template<Component> template, Transform anchor, int count) =>
        Enumerable.Range(0, count).Select(i => template.Instantiate(anchor.position + new Vector3(0f, i, 0f), Quaternion.Identity, anchor)).ToList();

    /// <summary>
    /// Only renderers on active objects are collected, so a hidden model would give none. The
    /// assertion catches that before a meaningless box is returned.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        return Bounds(renderers);
    }

    private static (Vector3 Min, Vector3 Max) Bounds(IEnumerable<MeshRenderer> renderers)
    {
        // The box starts inside out, so the first corner sets both ends. An empty sequence would
        // return it in that state.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var m = r.transform.localToWorldMatrix;
            var lo = r.mesh!.BoundsMin;
            var hi = r.mesh.BoundsMax;
            // All eight corners are transformed, not just the lowest and highest, because under a
            // rotation other corners can become the extremes.
            for (int c = 0; c < 8; c++)
            {
                // Each bit of c picks one axis: c = 5 is binary 101 and takes the high X, the low
                // Y and the high Z.
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Walks up the parents to the root. A transform counts as being under itself, because the walk
    /// starts at t.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_template_gives_the_item_every_part_it_drives()
    {
        using var host = GameHost.StartInMain();
        var item = Build();

        Assert.NotNull(item.stuffPrefab);
        Assert.NotNull(item.shelfPrefab);
        Assert.NotNull(item.shelfBase?.GetComponent<MeshRenderer>());
        Assert.NotNull(item.cashierBase?.GetComponent<MeshRenderer>());
        Assert.True(IsUnder(item.shelfBase!.transform, item.shelf!.transform));
        Assert.True(IsUnder(item.cashierBase!.transform, item.cashier!.transform));
        Assert.True(IsUnder(item.shelfSpawn!, item.shelf.transform));
        Assert.True(IsUnder(item.stuffSpawn!, item.shelf.transform));
        // A level change clears the tier anchor; the goods must not go with it.
        Assert.False(IsUnder(item.stuffSpawn!, item.shelfSpawn!));
        // Both anchors start empty, as tiers and goods depend on the level and are added later.
        Assert.Equal(0, item.stuffSpawn!.childCount);
        Assert.Equal(0, item.shelfSpawn!.childCount);
        Assert.NotNull(item.staff!.transform.Find(ItemTemplate.StaffBaseName)?.gameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(item.staff.transform.Find(ItemTemplate.StaffPlaceName));
        Assert.Equal(LevelPalette.Levels, item.materials.Length);
        // As many different colours as materials means that no two levels look alike.
        Assert.Equal(item.materials.Length, item.materials.Select(m => m.color).Distinct().Count());
        Assert.False(item.staffIsAtPosition);
    }

    [Fact]
    public void Every_part_belongs_to_exactly_one_model_and_nothing_shows_before_the_type_is_set()
    {
        using var host = GameHost.StartInMain();
        var item = Build();
        var models = new[] { item.shelf!.transform, item.cashier!.transform, item.staff!.transform };
        var all = new List<MeshRenderer>();
        // Inactive objects are included, since the models are hidden at this point and would
        // otherwise be missed.
        item.gameObject.GetComponentsInChildren(all, includeInactive: true);
        Assert.NotEmpty(all);
        Assert.All(all, r => Assert.Single(models, m => IsUnder(r.transform, m)));
        Assert.Equal(3, models.Distinct().Count());

        // The same search without inactive objects returns what would be drawn, which must be
        // nothing until a type is chosen.
        var shown = new List<MeshRenderer>();
        item.gameObject.GetComponentsInChildren(shown);
        Assert.Empty(shown);
    }

    /// <summary>
    /// The points lie just inside and just outside a margin of 0.05: 0.07 and 0.93 hit, 0.03 and
    /// 0.97 miss. The last two fall in neighbouring cells.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.07f, 0.07f, true)]
    [InlineData(0.93f, 0.93f, true)]
    [InlineData(0.03f, 0.5f, false)]
    [InlineData(0.5f, 0.97f, false)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(0.5f, -0.5f, false)]
    public void The_collider_covers_the_cell_but_its_margin_on_the_items_layer(float x, float z, bool hits)
    {
        using var host = GameHost.StartInMain();
        var item = Build();
        // The ray starts five units above the floor and goes straight down, so x and z alone
        // decide the hit. The mask limits it to the items' layer.
        var ray = new Ray(Corner + new Vector3(x, 5f, z), -Vector3.UnitY);
        bool hit = PhysicsQueries.Raycast(ray, out var found, 1000f, 1 << ItemTemplate.ItemLayer);
        // The found object is looked at only after a hit. Hitting some other object counts as a
        // miss.
        Assert.Equal(hits, hit && found.collider.gameObject == item.gameObject);
    }

    [Theory]
    [InlineData(Item.ItemType.Shelf)]
    [InlineData(Item.ItemType.Cashier)]
    [InlineData(Item.ItemType.Staff)]
    public void Each_model_stands_on_the_floor_within_its_cell_and_its_margin(Item.ItemType type)
    {
        using var host = GameHost.StartInMain();
        var item = Build();
        var model = type switch
        {
            Item.ItemType.Shelf => item.shelf!,
            Item.ItemType.Cashier => item.cashier!,
            _ => item.staff!,
        };
        model.SetActive(true);
        // Tiers and goods hang under the shelf model. For the cashier and staff cases that model
        // stays hidden, so they are not measured there.
        Stack(item.shelfPrefab!, item.shelfSpawn!, 3);
        Stack(item.stuffPrefab!, item.stuffSpawn!, 3);

        // The soft shadow on the floor may reach into the margin; the solid parts may not.
        var solids = new List<MeshRenderer>();
        model.GetComponentsInChildren(solids);
        // An alpha below 1 marks the shadow, so anything see-through is left out of the measured
        // box.
        solids.RemoveAll(r => r.material!.color.a < 1f);
        var (min, max) = Bounds(solids);
        min -= Corner;
        max -= Corner;
        // The last argument is the number of decimal places compared, so the model must touch the
        // floor to within about a thousandth.
        Assert.Equal(0f, min.Y, 3);
        Assert.True(min.X >= 0.05f - Eps && min.Z >= 0.05f - Eps, $"reaches into the margin at {min}");
        Assert.True(max.X <= 0.95f + Eps && max.Z <= 0.95f + Eps, $"reaches into the margin at {max}");
    }

    /// <summary>
    /// A shelf of one tier has no joint between tiers, so the loop over gaps is empty for level 1.
    /// Levels 4 and 7 check three and six joints.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Tiers_a_unit_apart_make_one_shelf_and_each_unit_of_goods_rests_on_its_own_board(int level)
    {
        using var host = GameHost.StartInMain();
        var item = Build();
        item.shelf!.SetActive(true);
        var tiers = Stack(item.shelfPrefab!, item.shelfSpawn!, level);
        var goods = Stack(item.stuffPrefab!, item.stuffSpawn!, level);

        var plinth = Bounds(item.shelfBase!);
        var first = Bounds(tiers[0].gameObject);
        Assert.True(first.Min.Y <= plinth.Max.Y + Eps, "the first tier floats above the plinth");
        // Neighbouring tiers may overlap but not part: the top of the lower one must reach the
        // foot of the next.
        for (int i = 1; i < level; i++)
            Assert.True(Bounds(tiers[i - 1].gameObject).Max.Y >= Bounds(tiers[i].gameObject).Min.Y - Eps, $"a gap under tier {i + 1}");
        // The shelf grows by exactly one tier height per level, so at level 4 its top is four tier
        // heights above the plinth.
        Assert.Equal(plinth.Max.Y + level * ItemTemplate.TierHeight, Bounds(tiers[^1].gameObject).Max.Y, 3);

        for (int k = 0; k < level; k++)
        {
            // Only the renderer on the tier's own root is measured as the board. Parts below it,
            // which the whole-tier bounds above would include, are left out.
            var board = Bounds([tiers[k].gameObject.GetComponent<MeshRenderer>()!]);
            var unit = Bounds(goods[k].gameObject);
            Assert.Equal(board.Max.Y, unit.Min.Y, 3);
            // The next board up starts a tier above this board's foot.
            Assert.True(unit.Max.Y < board.Min.Y + ItemTemplate.TierHeight, $"unit {k + 1} pokes through the board above");
        }
    }

    [Fact]
    public void The_staff_persons_place_is_on_top_of_the_podium_in_the_middle_of_the_cell()
    {
        using var host = GameHost.StartInMain();
        var item = Build();
        item.staff!.SetActive(true);
        var podium = Bounds(item.staff.transform.Find(ItemTemplate.StaffBaseName)!.gameObject);
        var place = item.staff.transform.Find(ItemTemplate.StaffPlaceName)!.position - Corner;
        Assert.Equal(0.5f, place.X, 3);
        Assert.Equal(0.5f, place.Z, 3);
        // The place may sit up to 0.05 above the podium's top, but not sink into it by more than
        // the float slack.
        Assert.InRange(place.Y, podium.Max.Y - Eps, podium.Max.Y + 0.05f);
    }
}
