/*
 * Checks the yard as the whole store builds it, and that its static slots do not carry over from
 * one host to the next. The first test compares each van with the stack of the same id and
 * projects the van's meshes through the main camera. The second fills a stack in one run and looks
 * for leftovers in the next.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Supply;

public class SupplyYardTests
{
    [Fact]
    public void The_store_parks_six_vans_out_of_sight_behind_empty_stacks_with_the_same_ids()
    {
        // A later day opens in construction, before the first delivery sets off.
        var save = new InMemoryKeyValueStore();
        save.SetInt(GameData.DayKey, 2);
        using var host = GameHost.StartInMain(save);
        // Past the zoom to the opening view.
        host.Step(120);
        var camera = Camera.main!;
        var vans = host.Engine.Objects.Select(o => o.GetComponent<Van>()).OfType<Van>().OrderBy(v => v.index).ToList();

        // Comparing the sorted indexes with 0 to 5 rules out missing and duplicate vans in one go.
        Assert.Equal(Enumerable.Range(0, 6), vans.Select(v => v.index));
        foreach (var van in vans)
        {
            var stack = StorageStack.StorageStacks[van.index]!;
            Assert.Equal(van.index, stack.id);
            Assert.Equal(0, stack.count);
            Assert.Equal(0, stack.transform.childCount);
            // 18 is the length of the trip along Z, so even a van that has driven out stays short
            // of its stack.
            Assert.True(van.transform.position.Z + 18f < stack.transform.position.Z, "the van's trip ends behind its stack");
            Assert.Equal(stack.transform.position.X, van.transform.position.X, 4);

            var renderers = new List<MeshRenderer>();
            van.gameObject.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
                for (int c = 0; c < 8; c++)
                {
                    var lo = r.mesh!.BoundsMin;
                    var hi = r.mesh.BoundsMax;
                    // The three bits of c choose the low or high bound for X, Y and Z, giving the
                    // eight corners of the box: c = 5 takes high X, low Y and high Z.
                    var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                    var screen = camera.WorldToScreenPoint(r.transform.TransformPoint(corner));
                    Assert.True(screen.Y > Screen.height, $"van {van.index}'s {r.gameObject.name} shows at {screen}");
                }
        }
    }

    [Fact]
    public void A_new_program_run_forgets_the_last_runs_vans_and_stacks()
    {
        // The first run is disposed as soon as its stack holds three boxes, so a slot that was not
        // cleared would still offer them to FnGetHasStuff.
        using (SupplyScene.Start()) SupplyScene.Stack(1).FnAdd(3);

        using var host = GameHost.Start();

        Assert.All(StorageStack.StorageStacks, Assert.Null);
        Assert.Null(StorageStack.FnGetHasStuff());
        Assert.False(Van.FnAddUnload(1));
    }
}
