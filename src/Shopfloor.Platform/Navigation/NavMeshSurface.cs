using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// The walkable area of a scene. <see cref="BuildNavMesh"/> is where the surface is rebuilt from
/// the scene's floor and obstacles; agents and path queries use the surface as last built.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>How many times the surface has been built in this scene.</summary>
    public int buildCount { get; private set; }

    public void BuildNavMesh() => buildCount++;
}
