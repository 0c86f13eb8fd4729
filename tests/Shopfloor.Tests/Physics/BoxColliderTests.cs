using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Physics;

namespace Shopfloor.Tests.Physics;

public class BoxColliderTests
{
    // The box's object stands at (1, 2, 3) with a local centre of (0, 0, 1).
    [Theory]
    [InlineData(0f, 1f, 1f, 2f, 4f, 1f, 1f, 1f)]
    [InlineData(0f, 2f, 1f, 2f, 4f, 2f, 1f, 1f)]
    [InlineData(90f, 2f, 2f, 2f, 3f, 1f, 1f, 2f)]
    [InlineData(45f, 1f, 1.70711f, 2f, 3.70711f, 1.41421f, 1f, 1.41421f)]
    public void World_bounds_enclose_the_box_as_its_object_turns_and_scales(float yaw, float scaleX, float cx, float cy, float cz, float sx, float sy, float sz)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        go.transform.localScale = new Vector3(scaleX, 1, 1);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0, 1);

        var bounds = box.bounds;

        Assert.True(Vector3.Distance(new Vector3(cx, cy, cz), bounds.center) < 1e-4f, $"centre {bounds.center}");
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), bounds.size) < 1e-4f, $"size {bounds.size}");

        // The triggers' reach test takes the bounds straight from the matrix: the same box, and it
        // follows a change of shape.
        var reach = box.WorldBounds;
        Assert.True(Vector3.Distance(bounds.center, reach.center) < 1e-5f && Vector3.Distance(bounds.size, reach.size) < 1e-5f, $"reach {reach.center} {reach.size}");
        box.size = new Vector3(2f, 2f, 2f);
        Assert.True(Vector3.Distance(box.bounds.size, box.WorldBounds.size) < 1e-5f, $"after resizing {box.WorldBounds.size}");
        Assert.True(Vector3.Distance(2f * bounds.size, box.WorldBounds.size) < 1e-4f, $"after resizing {box.WorldBounds.size}");
    }

    // The triggers' reach test passes over a box it can tell is far from where its object stands;
    // it must never pass over one whose bounds meet the area, however the object turns and scales,
    // and must pass over the plainly far ones: under a parent at the origin, or under one turned,
    // unevenly scaled and moved away, which shears the box in the world.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_said_to_miss_an_area_never_meets_it(bool placedParent)
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder");
        float depth = 10f;
        if (placedParent)
        {
            holder.transform.localPosition = new Vector3(0.5f, 0f, 10f);
            holder.transform.localEulerAngles = new Vector3(10f, 30f, 0f);
            holder.transform.localScale = new Vector3(1.3f, 0.8f, 1.1f);
            depth = 0f;
        }
        var go = new GameObject("box", holder.transform);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.8f, 0.3f);
        box.size = new Vector3(0.8f, 1.6f, 0.5f);
        var area = new Bounds(new Vector3(0f, 1.1f, 10f), new Vector3(4f, 1.8f, 1.2f));
        var random = new Rng(5);
        int missed = 0, met = 0;
        for (int i = 0; i < 4000; i++)
        {
            go.transform.localPosition = new Vector3(random.NextFloat(-5f, 5f), random.NextFloat(-2f, 4f), random.NextFloat(depth - 4f, depth + 4f));
            go.transform.localEulerAngles = new Vector3(random.NextFloat(0f, 360f), random.NextFloat(0f, 360f), 0f);
            go.transform.localScale = new Vector3(random.NextFloat(0.5f, 2f), random.NextFloat(-2f, 2f), 1f);
            bool misses = box.Misses(area);
            bool meets = box.WorldBounds.Intersects(area);
            Assert.False(misses && meets, $"said to miss at {go.transform.localPosition}");
            if (misses) missed++;
            if (meets) met++;
        }
        Assert.True(missed > 1000 && met > 200, $"missed {missed}, met {met}");

        go.transform.localPosition = new Vector3(0f, 0f, depth - 30f);
        Assert.True(box.Misses(area));
    }
}
