using System.Runtime.InteropServices;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// The walkable ground of a scene. The scene declares where agents may stand with
/// <see cref="AddWalkableArea"/> (the floor, the pavement, the storage strip…) and puts a
/// <see cref="NavMeshObstacle"/> on every wall and placed item; <see cref="BuildNavMesh"/> then
/// makes the surface from the areas minus every active obstacle grown by <see cref="agentRadius"/>.
/// Agents and path queries use the surface as last built: moving an item changes nothing until
/// the next build. Areas are where an agent's centre may be; their outer edges are not grown.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private readonly List<GroundRect> _areas = new();
    private readonly List<GroundRect> _grown = new();

    /// <summary>How far agents' centres keep from obstacles: the body radius the surface is built for.</summary>
    public float agentRadius { get; set; } = 0.25f;

    /// <summary>How many times the surface has been built in this scene.</summary>
    public int buildCount { get; private set; }

    /// <summary>Adds ground where agents may walk; areas that touch or overlap join up.</summary>
    public void AddWalkableArea(GroundRect area) => _areas.Add(area);

    /// <summary>Rebuilds the surface from the areas and the obstacles as they stand now.</summary>
    public void BuildNavMesh()
    {
        var world = Engine.Current.NavigationWorld;
        _grown.Clear();
        world.CollectObstacles(_grown);
        float margin = MathF.Max(0f, agentRadius);
        for (int i = 0; i < _grown.Count; i++) _grown[i] = _grown[i].Grown(margin);
        var surface = SurfaceBuilder.Build(transform.position.Y, CollectionsMarshal.AsSpan(_areas), CollectionsMarshal.AsSpan(_grown));
        buildCount++;
        world.SetSurface(this, surface);
    }

    internal override void Unregister() => Engine.Current.NavigationWorld.SurfaceDestroyed(this);
}
