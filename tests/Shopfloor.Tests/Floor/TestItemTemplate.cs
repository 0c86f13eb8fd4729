/*
 * Assembles an item template in code for tests that need items on the floor. Create makes the
 * materials and the tier template once and the item's build function captures them, so items built
 * from one template share both, while each build makes its own game objects.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.Floor;

/// <summary>A bare item template with the parts the floor logic touches: the collider, the three models, the tier anchor and the six level materials.</summary>
internal static class TestItemTemplate
{
    public static Template<Item> Create()
    {
        // Red rises and blue falls with the level, so each level has its own colour: level 3 gives
        // (0.5, 0.5, 0.5) and level 6 gives (1, 0.5, 0).
        var materials = Enumerable.Range(1, 6).Select(level => new Material("Level" + level, new Color(level / 6f, 0.5f, 1f - level / 6f))).ToArray();
        var tier = new Template<Component>("Tier", () =>
        {
            var r = new GameObject("Tier").AddComponent<MeshRenderer>();
            r.mesh = Meshes.Box(new Vector3(0.9f, 0.1f, 0.9f));
            return r;
        });
        return new Template<Item>("Item", () =>
        {
            var root = new GameObject("Item") { layer = 7 };
            var box = root.AddComponent<BoxCollider>();
            // The item's origin is a corner of its cell, so the box is shifted by half a unit and
            // spans 0.05 to 0.95 in x and z, clear of the neighbouring cells.
            box.center = new Vector3(0.5f, 0.5f, 0.5f);
            box.size = new Vector3(0.9f, 1f, 0.9f);
            var item = root.AddComponent<Item>();
            item.shelf = new GameObject("Shelf", root.transform);
            item.shelfBase = Base("ShelfBase", item.shelf);
            item.shelfSpawn = new GameObject("ShelfSpawn", item.shelf.transform).transform;
            item.shelfSpawn.localPosition = new Vector3(0.5f, 0.1f, 0.5f);
            item.stuffSpawn = new GameObject("StuffSpawn", item.shelf.transform).transform;
            item.cashier = new GameObject("Cashier", root.transform);
            item.cashierBase = Base("CashierBase", item.cashier);
            item.staff = new GameObject("Staff", root.transform);
            item.shelfPrefab = tier;
            item.materials = materials;
            return item;
        });
    }

    private static GameObject Base(string name, GameObject model)
    {
        // As a child of the model, the base disappears with it when the model is switched off.
        var go = new GameObject(name, model.transform);
        go.AddComponent<MeshRenderer>().mesh = Meshes.Box(new Vector3(0.9f, 0.1f, 0.9f));
        return go;
    }
}
