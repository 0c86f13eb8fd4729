/*
 * Checks ray queries against box colliders, both the search through the whole scene and the query
 * on one collider. Each test opens a headless host, builds boxes through a shared helper, changes
 * their state or transform, casts a ray and compares the hit with a distance worked out by hand.
 * An unscaled box is one unit wide, so its face stands half a unit before its centre. An expected
 * null or NaN stands for a miss, and the hit details are then left unread.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Physics;
using PhysicsQueries = Shopfloor.Platform.Physics.Physics;

namespace Shopfloor.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Used for distances and for the gap between points. Expected values are rounded, such as
    /// 9.29289 for 10 − √0.5, so exact float equality would fail.
    /// </summary>
    private const float Tolerance = 1e-4f;
    /// <summary>
    /// Starts at the origin with a direction of length one, so a hit's distance equals its z
    /// coordinate.
    /// </summary>
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// The collider keeps its default size and centre; tests that need another shape change the
    /// returned box or its transform afterwards.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<BoxCollider>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Measures the length of the difference, so the three axes share one tolerance instead of
        // having one each.
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    // A unit box "near" on layer 1 at z = 5 stands in front of a unit box "far" on layer 2 at z = 10.
    [Theory]
    [InlineData("", PhysicsQueries.DefaultRaycastLayers, 100f, "near", 4.5f)]
    [InlineData("", 1 << 1, 100f, "near", 4.5f)]
    [InlineData("", 1 << 2, 100f, "far", 9.5f)]
    [InlineData("", (1 << 0) | (1 << 3), 100f, null, 0f)]
    [InlineData("", PhysicsQueries.DefaultRaycastLayers, 4.5f, "near", 4.5f)]
    [InlineData("", PhysicsQueries.DefaultRaycastLayers, 4.4f, null, 0f)]
    [InlineData("", 1 << 2, 9f, null, 0f)]
    [InlineData("disabled", PhysicsQueries.DefaultRaycastLayers, 100f, "far", 9.5f)]
    [InlineData("inactive", PhysicsQueries.DefaultRaycastLayers, 100f, "far", 9.5f)]
    [InlineData("parent inactive", PhysicsQueries.DefaultRaycastLayers, 100f, "far", 9.5f)]
    [InlineData("trigger", PhysicsQueries.DefaultRaycastLayers, 100f, "far", 9.5f)]
    [InlineData("destroyed", PhysicsQueries.DefaultRaycastLayers, 100f, "far", 9.5f)]
    public void Raycast_returns_the_nearest_usable_collider_on_the_mask(string nearState, int mask, float maxDistance, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder");
        var near = Box("near", new Vector3(0, 0, 5), layer: 1, parent: holder.transform);
        Box("far", new Vector3(0, 0, 10), layer: 2);
        // An empty state matches no case and leaves the near box usable, as the mask and range
        // rows need. A range of 4.5 still reaches the near face at 5 − 0.5, so the limit is
        // inclusive, while 4.4 finds nothing.
        switch (nearState)
        {
            case "disabled": near.enabled = false; break;
            case "inactive": near.gameObject.SetActive(false); break;
            case "parent inactive": holder.SetActive(false); break;
            case "trigger": near.isTrigger = true; break;
            // Destruction takes effect at the end of a frame, so one frame must run before the ray
            // is cast.
            case "destroyed": near.gameObject.Destroy(); host.Step(); break;
        }

        bool found = PhysicsQueries.Raycast(AlongZ, out var hit, maxDistance, mask);

        Assert.Equal(expected != null, found);
        // The overload without hit details must give the same answer for the same ray, range and
        // mask.
        Assert.Equal(found, PhysicsQueries.Raycast(AlongZ, maxDistance, mask));
        if (expected == null) return;
        Assert.Equal(expected, hit.gameObject.name);
        Assert.Equal(distance, hit.distance, Tolerance);
        AssertNear(new Vector3(0, 0, distance), hit.point);
        AssertNear(-Vector3.UnitZ, hit.normal);
    }

    // The box's object stands at (0, 0, 10); the ray runs along +z from (rayX, 0, rayZ).
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0f, 0f, 9.5f)]
    [InlineData(45f, 1f, 1f, 0f, 0f, 0f, 9.29289f)]     // meets the turned box's vertical edge
    [InlineData(0f, 1f, 4f, 0f, 0f, 0f, 8f)]
    [InlineData(90f, 4f, 1f, 0f, 0f, 0f, 8f)]           // the local x scale now lies along world z
    [InlineData(90f, 1f, 4f, 0f, 1.5f, 0f, 9.5f)]       // …and the local z scale along world x
    [InlineData(90f, 1f, 4f, 0f, 2.5f, 0f, float.NaN)]
    [InlineData(90f, 1f, 1f, 1f, 1f, 0f, 9.5f)]         // a local centre offset of +z is turned to +x
    [InlineData(90f, 1f, 1f, 1f, 0f, 0f, float.NaN)]
    [InlineData(0f, 1f, 1f, 0f, 0f, 10.2f, 0f)]         // starting inside hits at the origin
    public void Raycast_hits_turned_scaled_and_offset_boxes_where_they_stand(float yaw, float scaleX, float scaleZ, float centerZ, float rayX, float rayZ, float expected)
    {
        using var host = new HeadlessHost();
        var box = Box("box", new Vector3(0, 0, 10));
        // Scale and centre are in the box's own axes and the yaw then turns them. At 90° a z scale
        // of 4 reaches 2 units either side along world x, so a ray at x = 1.5 hits and one at 2.5
        // misses.
        box.transform.localEulerAngles = new Vector3(0, yaw, 0);
        box.transform.localScale = new Vector3(scaleX, 1f, scaleZ);
        box.center = new Vector3(0, 0, centerZ);
        var ray = new Ray(new Vector3(rayX, 0, rayZ), Vector3.UnitZ);

        bool found = PhysicsQueries.Raycast(ray, out var hit, 100f);

        Assert.Equal(!float.IsNaN(expected), found);
        if (!found) return;
        Assert.Equal(expected, hit.distance, Tolerance);
        // Taking the point from the ray also covers the start inside the box, where distance 0
        // must give the ray's own origin.
        AssertNear(ray.GetPoint(expected), hit.point);
    }

    [Fact]
    public void A_box_sheared_by_its_parent_is_hit_on_the_slanted_face_with_that_face_normal()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // The parent's uneven scale applies after the child's turn, which makes a slanted shape
        // that no single position, rotation and scale could describe.
        parent.transform.localScale = new Vector3(1, 1, 3);
        var box = Box("box", Vector3.Zero, parent: parent.transform);
        box.transform.localEulerAngles = new Vector3(0, 45, 0);
        // The unit box turned 45° and stretched threefold along z is a rhombus in plan with corners
        // at x = ±0.707 and z = ±2.121; the ray crosses its edge from (−0.707, 0) to (0, 2.121).
        var ray = new Ray(new Vector3(-10, 0, 0.5f), Vector3.UnitX);

        Assert.True(PhysicsQueries.Raycast(ray, out var hit, 100f));

        float h = MathF.Sqrt(0.5f);
        // At z = 0.5 the ray has gone 0.5 / (3h) of the way up the edge, so x there is −h + 0.5 /
        // 3 ≈ −0.540 and the distance from x = −10 is about 9.460.
        Assert.Equal(10f - h + 0.5f / (3f * h) * h, hit.distance, Tolerance);
        // The edge runs along (1, 3) in x and z, so its outward perpendicular is (−3, 1). Merely
        // turning the unscaled face normal would give a different direction.
        AssertNear(Vector3.Normalize(new Vector3(-3, 0, 1)), hit.normal);
    }

    // A box made on layer 1 whose object then moves to layer 2 (and, for "back", to 1 again).
    [Theory]
    [InlineData("", 1 << 2, true)]
    [InlineData("", 1 << 1, false)]
    [InlineData("back", 1 << 1, true)]
    [InlineData("back", 1 << 2, false)]
    public void A_collider_answers_to_the_layer_its_object_is_on_now(string moves, int mask, bool hits)
    {
        using var host = new HeadlessHost();
        var box = Box("box", new Vector3(0, 0, 5), layer: 1);
        // The layer changes after the collider exists, so a layer remembered from its creation
        // would fail these rows.
        box.gameObject.layer = 2;
        if (moves == "back") box.gameObject.layer = 1;

        Assert.Equal(hits, PhysicsQueries.Raycast(AlongZ, out var hit, 100f, mask));
        if (hits) Assert.Same(box, hit.collider);
    }

    [Fact]
    public void At_equal_distance_the_collider_created_first_wins()
    {
        using var host = new HeadlessHost();
        // The first box has the higher layer number, so a search that went layer by layer from 0
        // would wrongly pick the second.
        var first = Box("first", new Vector3(0, 0, 5), layer: 9);
        Box("second", new Vector3(0, 0, 5), layer: 0);

        Assert.True(PhysicsQueries.Raycast(AlongZ, out var hit, 100f));
        Assert.Same(first, hit.collider);
    }

    [Theory]
    [InlineData("", 100f, 9.5f)]
    [InlineData("", 9f, float.NaN)]
    [InlineData("trigger", 100f, 9.5f)]
    [InlineData("disabled", 100f, float.NaN)]
    [InlineData("inactive", 100f, float.NaN)]
    public void Collider_raycast_tests_that_collider_alone_whatever_stands_in_front(string targetState, float maxDistance, float expected)
    {
        using var host = new HeadlessHost();
        var blocker = Box("blocker", new Vector3(0, 0, 5));
        // This query takes no mask, and the target shares neither layer nor place with the
        // blocker.
        var target = Box("target", new Vector3(0, 0, 10), layer: 31);
        switch (targetState)
        {
            case "trigger": target.isTrigger = true; break;
            case "disabled": target.enabled = false; break;
            case "inactive": target.gameObject.SetActive(false); break;
        }

        bool found = target.Raycast(AlongZ, out var hit, maxDistance);

        // Confirms that the blocker really stands in front for a scene search; a miss there
        // becomes null and fails the check.
        Assert.Same(blocker, PhysicsQueries.Raycast(AlongZ, out var blocked, 100f) ? blocked.collider : null);
        Assert.Equal(!float.IsNaN(expected), found);
        if (!found) return;
        Assert.Same(target, hit.collider);
        Assert.Equal(expected, hit.distance, Tolerance);
    }
}
