/*
 * Tests the lists of renderers that RenderWorld keeps, using a headless host whose Step runs a
 * frame. Destroying only marks an object or component; the lists drop it once a frame has run, and
 * what remains stays in creation order. OnMeshes, the list of active renderers, must instead agree
 * with Meshes after each switch, even before the next Step. The last test uses weak references to
 * show that destroyed renderers can be collected although no list was read.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Destroyed_renderers_are_gone_from_the_draw_lists_when_read_after_the_frame_and_the_rest_keep_creation_order()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.Rendering;
        var parent = new GameObject("parent");
        var meshes = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            // Renderers 1 and 2 hang under the parent, so destroying it must take them along.
            var go = new GameObject($"m{i}", i is 1 or 2 ? parent.transform : null);
            meshes.Add(go.AddComponent<MeshRenderer>());
        }
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        var keptSprite = new GameObject("s2").AddComponent<SpriteRenderer>();
        // Shares an object with mesh 4. Only that mesh component is destroyed below, so the text
        // has to survive.
        var text = meshes[4].gameObject.AddComponent<TextMesh>();

        parent.Destroy();
        Component.Destroy(meshes[4]);
        sprite.gameObject.Destroy();
        // Nothing has left the list yet, because no frame has run since the destroys.
        Assert.Equal(6, world.Meshes.Count);

        host.Step();

        Assert.Equal(new[] { meshes[0], meshes[3], meshes[5] }, world.Meshes);
        Assert.Equal(new[] { keptSprite }, world.Sprites);
        Assert.Equal(new[] { text }, world.Texts);

        var later = new GameObject("later").AddComponent<MeshRenderer>();
        meshes[0].gameObject.Destroy();
        host.Step();
        Assert.Equal(new[] { meshes[3], meshes[5], later }, world.Meshes);
    }

    [Fact]
    public void The_renderers_that_are_on_are_listed_in_creation_order_through_any_switching()
    {
        // Objects and holders switched on and off, renderers disabled and destroyed, in a fixed scatter:
        // after each step the list of those on is exactly the full list's active ones, in its order.
        using var host = new HeadlessHost();
        var world = host.Engine.Rendering;
        var holders = Enumerable.Range(0, 4).Select(i => new GameObject($"holder{i}")).ToList();
        // A fixed seed keeps the sequence of switches the same on each run.
        var random = new Rng(5);
        var meshes = new List<MeshRenderer>();
        for (int step = 0; step < 400; step++)
        {
            int pick = random.Next(0, 6);
            // Objects already marked for destruction are left out, so that no later step switches
            // or destroys them again.
            var live = meshes.Where(m => !m.gameObject.IsDestroyed && !m.gameObject.PendingDestroy).ToList();
            if (pick == 0 || live.Count == 0)
            {
                var parent = random.Next(0, 3) == 0 ? null : holders[random.Next(0, holders.Count)].transform;
                var go = new GameObject($"m{step}", parent);
                if (random.Next(0, 4) == 0) go.SetActive(false);
                meshes.Add(go.AddComponent<MeshRenderer>());
            }
            else if (pick == 1) live[random.Next(0, live.Count)].gameObject.SetActive(random.Next(0, 2) == 0);
            else if (pick == 2) live[random.Next(0, live.Count)].enabled = random.Next(0, 2) == 0;
            else if (pick == 3) holders[random.Next(0, holders.Count)].SetActive(random.Next(0, 2) == 0);
            else if (pick == 4) live[random.Next(0, live.Count)].gameObject.Destroy();
            else host.Step();
            // Extra frames at a steady interval, besides those the dice pick.
            if (step % 7 == 0) host.Step();
            // Compared before any further frame, so a switch has to reach OnMeshes at once.
            // Assert.Equal also compares the order.
            Assert.Equal(world.Meshes.Where(m => m.isActiveAndEnabled), world.OnMeshes);
        }
        // Guards against a run that ends with no parented renderer on, where switching holders
        // would have shown little.
        Assert.Contains(world.OnMeshes, m => m.transform.parent != null);
    }

    [Fact]
    public void A_run_that_never_draws_lets_go_of_destroyed_renderers()
    {
        // Headless days never read the draw lists; the renderers a day destroys must still be freed.
        using var host = new HeadlessHost();
        // The objects are made in a separate method so that no local of this test keeps them alive
        // through the collection.
        var gone = DestroyRenderers(host);
        host.Step();

        // The second collection frees what only finalizers were still holding after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive));
    }

    private static List<WeakReference> DestroyRenderers(HeadlessHost host)
    {
        // Weak references let the test watch the renderers without keeping them alive.
        var gone = new List<WeakReference>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject($"gone{i}");
            gone.Add(new WeakReference(go.AddComponent<MeshRenderer>()));
            gone.Add(new WeakReference(go.AddComponent<TextMesh>()));
            gone.Add(new WeakReference(new GameObject($"sprite{i}").AddComponent<SpriteRenderer>()));
        }
        host.Step();
        // Loops over a copy, so destroying cannot disturb the enumeration.
        foreach (var go in host.Engine.Objects.ToList())
            if (go.name.StartsWith("gone", StringComparison.Ordinal) || go.name.StartsWith("sprite", StringComparison.Ordinal)) go.Destroy();
        return gone;
    }
}
