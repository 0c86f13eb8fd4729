using System.Numerics;
using Shopfloor.Platform.Navigation;
using static Shopfloor.Tests.Navigation.NavFixture;

namespace Shopfloor.Tests.Navigation;

public class PathQueryTests
{
    private static readonly float AroundTop = 2f * MathF.Sqrt(2.75f * 2.75f + 1.25f * 1.25f) + 2.5f;

    [Theory]
    // Straight across open ground: no corners between start and goal.
    [InlineData("open", 1f, 1f, 11f, 1f, NavMeshPathStatus.Complete, 11f, 1f, 2)]
    // The block is in the way; going over its top is shorter, touching its two grown corners.
    [InlineData("around the block", 2f, 5f, 10f, 5f, NavMeshPathStatus.Complete, 10f, 5f, 4)]
    // A line place right beside an item lies on its grown edge; the edge is walkable.
    [InlineData("goal on the block's grown edge", 2f, 5f, 4.75f, 4f, NavMeshPathStatus.Complete, 4.75f, 4f, 2)]
    [InlineData("goal in the wall", 2f, 5f, 3f, 8.1f, NavMeshPathStatus.Partial, 3f, 7.75f, 2)]
    [InlineData("goal inside the block", 2f, 5f, 6f, 5.5f, NavMeshPathStatus.Partial, 6f, 6.25f, 3)]
    [InlineData("goal behind the wall", 2f, 5f, 3f, 10f, NavMeshPathStatus.Partial, 3f, 7.75f, 2)]
    [InlineData("goal off the ground", 2f, 5f, 14f, 7f, NavMeshPathStatus.Partial, 12f, 7f, 3)]
    [InlineData("within the cut-off room", 1f, 10f, 11f, 9f, NavMeshPathStatus.Complete, 11f, 9f, 2)]
    [InlineData("start off the ground", -1f, 5f, 2f, 5f, NavMeshPathStatus.Invalid, 0f, 0f, 0)]
    [InlineData("start inside the block", 6f, 4f, 2f, 5f, NavMeshPathStatus.Invalid, 0f, 0f, 0)]
    public void A_query_ends_at_the_goal_or_at_the_reachable_point_nearest_to_it(string what, float sx, float sz, float gx, float gz,
        NavMeshPathStatus status, float endX, float endZ, int cornerCount)
    {
        using var map = new NavFixture();
        var path = new NavMeshPath();

        bool found = NavMesh.CalculatePath(At(sx, sz), At(gx, gz), path);

        Assert.True(found == (status != NavMeshPathStatus.Invalid), what);
        Assert.Equal(status, path.status);
        Assert.Equal(cornerCount, path.corners.Length);
        if (cornerCount == 0) return;
        Assert.Equal(At(sx, sz), path.corners[0]);
        var end = path.corners[^1];
        Assert.Equal(endX, end.X, 1e-4f);
        Assert.Equal(endZ, end.Z, 1e-4f);
    }

    [Fact]
    public void The_way_round_the_block_is_the_shortest_one_with_corners_only_where_it_bends()
    {
        using var map = new NavFixture();
        var path = new NavMeshPath();

        NavMesh.CalculatePath(At(2f, 5f), At(10f, 5f), path);

        Assert.Equal(new[] { At(2f, 5f), At(4.75f, 6.25f), At(7.25f, 6.25f), At(10f, 5f) }, path.corners.ToArray());
        Assert.Equal(AroundTop, path.length, 1e-4f);
    }

    [Fact]
    public void A_diagonal_across_ground_cut_into_many_pieces_has_no_steps_along_them()
    {
        using var map = new NavFixture(withBlock: false);
        // Items beside the way (a column on the right, a row above) cut the open ground between
        // them into many small pieces; the straight line between the two points touches none of them.
        foreach (float z in new[] { 0.5f, 2.5f, 4.5f }) NavFixture.Obstacle(10f, z, 1f, 1f);
        foreach (float x in new[] { 1f, 3f, 5f, 7f }) NavFixture.Obstacle(x, 6.5f, 1f, 1f);
        map.Surface.BuildNavMesh();
        var path = new NavMeshPath();

        NavMesh.CalculatePath(At(0.5f, 0.5f), At(8.5f, 5.5f), path);

        Assert.Equal(new[] { At(0.5f, 0.5f), At(8.5f, 5.5f) }, path.corners.ToArray());
    }

    [Fact]
    public void A_moved_obstacle_counts_only_after_the_surface_is_rebuilt()
    {
        using var map = new NavFixture();
        var path = new NavMeshPath();
        var from = At(2f, 5f);
        var to = At(10f, 5f);

        map.Block!.transform.position = new Vector3(5f, 0f, -20f);
        NavMesh.CalculatePath(from, to, path);
        Assert.Equal(4, path.corners.Length);

        map.Surface.BuildNavMesh();
        NavMesh.CalculatePath(from, to, path);
        Assert.Equal(new[] { from, to }, path.corners.ToArray());

        // Put it on the goal: after the next build the goal is inside it.
        map.Block.transform.position = new Vector3(9f, 0f, 3f);
        map.Surface.BuildNavMesh();
        NavMesh.CalculatePath(from, to, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.status);
        Assert.Equal(8.75f, path.corners[^1].X, 1e-4f);
    }

    [Fact]
    public void Without_a_built_surface_every_query_is_invalid()
    {
        using var host = new Shopfloor.Platform.Hosting.HeadlessHost();
        var path = new NavMeshPath();

        Assert.False(NavMesh.CalculatePath(At(0f, 0f), At(1f, 0f), path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.status);
        Assert.Equal(0, path.corners.Length);
    }
}
