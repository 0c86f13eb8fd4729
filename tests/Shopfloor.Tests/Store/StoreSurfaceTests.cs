using System.Numerics;
using Shopfloor.Platform.Navigation;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Store;

public class StoreSurfaceTests
{
    [Theory]
    // from the pavement in through the door to the middle of the floor
    [InlineData(0f, 14f, 0f, 0f, NavMeshPathStatus.Complete)]
    // from the floor out to the storage strip through a back opening
    [InlineData(0f, 0f, -6f, -12f, NavMeshPathStatus.Complete)]
    // from the pavement to the storage strip, all the way through the store
    [InlineData(-12f, 16f, 6f, -12.5f, NavMeshPathStatus.Complete)]
    // into the default counter at row 6, column 11: inside an obstacle
    [InlineData(0f, 0f, 1.5f, -3.5f, NavMeshPathStatus.Partial)]
    // behind the side wall, outside the store
    [InlineData(0f, 0f, 12f, 0f, NavMeshPathStatus.Partial)]
    public void The_store_is_walkable_from_the_pavement_to_the_storage_strip(float fromX, float fromZ, float toX, float toZ, NavMeshPathStatus expected)
    {
        using var host = GameHost.StartInMain();
        // Day 1 opens the store a tenth of a second in, which builds the surface with the default items.
        host.Step(10);
        Assert.Equal(Game.State.Play, Game.Instance!.state);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), path);
        Assert.Equal(expected, path.status);
    }
}
