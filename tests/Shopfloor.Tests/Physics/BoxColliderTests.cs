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
}
