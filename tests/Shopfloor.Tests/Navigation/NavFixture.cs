using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Navigation;

namespace Shopfloor.Tests.Navigation;

/// <summary>
/// A small map: ground x ∈ [0, 12], z ∈ [0, 11]; a 2 × 4 block at x ∈ [5, 7], z ∈ [2, 6]; a wall
/// across the whole width at z ∈ [8, 8.2] that cuts off a back room. Obstacles grow by 0.25, so
/// the block's walkable outline is x ∈ [4.75, 7.25], z ∈ [1.75, 6.25] and the room starts at z = 8.45.
/// </summary>
internal sealed class NavFixture : IDisposable
{
    public const float Radius = 0.25f;

    public NavFixture(bool withBlock = true)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 3 });
        Surface = new GameObject("navigation").AddComponent<NavMeshSurface>();
        Surface.agentRadius = Radius;
        Surface.AddWalkableArea(new GroundRect(0f, 0f, 12f, 11f));
        if (withBlock) Block = Obstacle(5f, 2f, 2f, 4f);
        Obstacle(0f, 8f, 12f, 0.2f);
        Surface.BuildNavMesh();
    }

    public HeadlessHost Host { get; }
    public NavMeshSurface Surface { get; }
    public NavMeshObstacle? Block { get; }

    /// <summary>An obstacle whose object stands at its corner (x, z), like a placed item.</summary>
    public static NavMeshObstacle Obstacle(float x, float z, float width, float depth)
    {
        var go = new GameObject("obstacle");
        go.transform.position = new Vector3(x, 0f, z);
        var o = go.AddComponent<NavMeshObstacle>();
        o.center = new Vector3(width * 0.5f, 0.5f, depth * 0.5f);
        o.size = new Vector3(width, 1f, depth);
        return o;
    }

    public static NavMeshAgent Agent(float x, float z, string name = "agent")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, z);
        return go.AddComponent<NavMeshAgent>();
    }

    public static Vector3 At(float x, float z) => new(x, 0f, z);

    public static float GroundDistance(NavMeshAgent a, NavMeshAgent b)
    {
        var d = a.transform.position - b.transform.position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    public static bool Arrived(NavMeshAgent a) => !a.pathPending && a.remainingDistance < 0.45f;

    public void Dispose() => Host.Dispose();
}
