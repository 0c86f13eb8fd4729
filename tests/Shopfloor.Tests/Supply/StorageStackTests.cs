/*
 * Checks how a storage stack counts, places and gives up its boxes, and how one is picked among
 * the stacks that hold any. Each test opens the supply yard through SupplyScene and finds stacks
 * by id in static slots, which a scene load fills anew. Boxes are added with FnAdd directly, so no
 * van has to drive first.
 */
using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.Supply;

public class StorageStackTests
{
    [Fact]
    public void Taking_boxes_removes_them_from_the_top_and_an_empty_stack_refuses()
    {
        using var scene = SupplyScene.Start();
        var stack = SupplyScene.Stack(2);
        stack.FnAdd(3);
        var boxes = Enumerable.Range(0, 3).Select(k => stack.transform.GetChild(k)).ToList();

        // Two staff members loading in the same frame take two different boxes.
        Assert.True(stack.FnMinus());
        Assert.True(stack.FnMinus());
        Assert.Equal(1, stack.count);
        // Taken boxes leave the stack's children at once, while their destruction is checked only
        // after the next step.
        Assert.Equal(1, stack.transform.childCount);
        Assert.Same(boxes[0], stack.transform.GetChild(0));

        // A box unloaded in that same frame lands on the pile as it now is.
        stack.FnAdd(1);
        Assert.Equal(stack.transform.position + Axes.Up * 0.75f, stack.transform.GetChild(1).position);

        scene.Host.Step();
        Assert.True(boxes[1].gameObject.IsDestroyed);
        Assert.True(boxes[2].gameObject.IsDestroyed);
        // One box was left and one was added, so the third call finds nothing: it returns false
        // and the count stays at 0.
        Assert.True(stack.FnMinus());
        Assert.True(stack.FnMinus());
        Assert.False(stack.FnMinus());
        Assert.Equal(0, stack.count);
    }

    [Fact]
    public void Every_stack_holding_boxes_is_equally_likely_whatever_its_count()
    {
        using var scene = SupplyScene.Start(seed: 7);
        Assert.Null(StorageStack.FnGetHasStuff());

        // Ten boxes against one: a draw weighted by boxes would pick stack 0 about 3636 times in
        // 4000, far outside the band around 2000.
        SupplyScene.Stack(0).FnAdd(10);
        SupplyScene.Stack(4).FnAdd(1);
        const int draws = 4000;
        var picks = Enumerable.Range(0, draws).Select(_ => StorageStack.FnGetHasStuff()!.id).ToList();

        Assert.All(picks, id => Assert.Contains(id, new[] { 0, 4 }));
        // Half each; the band is five standard deviations either way, so only a biased choice falls outside.
        int zeros = picks.Count(id => id == 0);
        Assert.InRange(zeros, draws / 2 - 160, draws / 2 + 160);
    }

    [Fact]
    public void A_new_day_scene_puts_its_own_stacks_in_the_same_slots()
    {
        using var scene = SupplyScene.Start();
        var before = SupplyScene.Stack(5);
        before.FnAdd(4);

        SceneManager.LoadScene("Supply");
        scene.Host.Step(2);

        var after = SupplyScene.Stack(5);
        Assert.NotSame(before, after);
        Assert.Equal(0, after.count);
        Assert.Null(StorageStack.FnGetHasStuff());
        // The van slots are renewed as well, so the new scene's van 5 accepts a trip.
        Assert.True(Van.FnAddUnload(5));
    }
}
