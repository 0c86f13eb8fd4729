using System.Diagnostics;
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Navigation;

namespace Shopfloor.Bench;

/// <summary>
/// Navigation on the store map: the 20 × 20 floor walled on the back and sides, a front wall with
/// the door opening at x ∈ [−2, 2], the wider pavement in front, the storage strip behind the back
/// wall (cut off from the floor), and 60 one-unit item footprints on random cells.
/// </summary>
public static class NavBench
{
    public const int Items = 60;
    public const int Agents = 500;
    public const int CrowdAgents = 1000;
    private const int Queries = 2000;
    private const int Rounds = 5;
    private const int Builds = 200;

    /// <summary>Gives every agent that has arrived a new random destination, so all 500 keep walking.</summary>
    private sealed class Wanderer : Component
    {
        public NavMeshAgent[] agents = [];
        public Vector3[] points = [];
        public Rng random = new(1);

        protected override void Update()
        {
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                if (!a.pathPending && a.remainingDistance < 0.45f) a.SetDestination(points[random.Next(0, points.Length)]);
            }
        }
    }

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 11 });
        var surface = BuildStore();
        var random = new Rng(5);
        var floor = WalkablePoints(random, 1000, new Vector3(0f, 0f, 15f), minZ: -10f);
        var storage = WalkablePoints(random, 200, new Vector3(0, 0, -12f), minZ: -13f, maxZ: -10f);
        var path = new NavMeshPath();

        report.Figure("nav.path_median_us", MedianQuery(floor, floor, path, NavMeshPathStatus.Complete), "us");
        report.Figure("nav.path_unreachable_us", MedianQuery(floor, storage, path, NavMeshPathStatus.Partial), "us");
        report.Figure("nav.rebuild_ms", MedianBuild(surface), "ms");

        NavMesh.avoidancePredictionTime = 0.5f;
        NavMesh.pathfindingIterationsPerFrame = 500;
        var driver = new GameObject("wander").AddComponent<Wanderer>();
        driver.points = floor;
        AddWanderers(driver, floor, Agents);
        var (us, bytes) = FrameTimer.Measure(host.Engine.Step);
        report.Figure("nav.agents500_step_us", us, "us");
        report.Figure("nav.agents500_budget_ratio", us / FrameTimer.FrameBudgetMicroseconds, "ratio");
        report.Figure("nav.agents500_alloc_bytes_per_frame", bytes, "bytes");

        // As many as the busy store holds, on the same floor: the crowd step at its heaviest.
        AddWanderers(driver, floor, CrowdAgents);
        (us, bytes) = FrameTimer.Measure(host.Engine.Step);
        report.Figure("nav.agents1000_step_us", us, "us");
        report.Figure("nav.agents1000_alloc_bytes_per_frame", bytes, "bytes");
    }

    /// <summary>Brings the wanderers up to <paramref name="count"/>, each new one on the next floor point.</summary>
    private static void AddWanderers(Wanderer driver, Vector3[] floor, int count)
    {
        var agents = new NavMeshAgent[count];
        driver.agents.CopyTo(agents, 0);
        for (int i = driver.agents.Length; i < count; i++)
        {
            var go = new GameObject("agent");
            go.transform.position = floor[i];
            agents[i] = go.AddComponent<NavMeshAgent>();
        }
        driver.agents = agents;
    }

    private static NavMeshSurface BuildStore()
    {
        var surface = new GameObject("navigation").AddComponent<NavMeshSurface>();
        surface.agentRadius = 0.25f;
        surface.AddWalkableArea(new GroundRect(-10f, -10f, 10f, 10f));
        surface.AddWalkableArea(new GroundRect(-16f, 10f, 16f, 17f));
        surface.AddWalkableArea(new GroundRect(-10f, -13f, 10f, -10f));
        const float t = 0.2f;
        Obstacle(-10f - t, -10f - t, 10f + t, -10f);
        Obstacle(-10f - t, -10f - t, -10f, 10f + t);
        Obstacle(10f, -10f - t, 10f + t, 10f + t);
        Obstacle(-10f - t, 10f, -2f, 10f + t);
        Obstacle(2f, 10f, 10f + t, 10f + t);
        // Items on random cells (seeded), as a player scatters them; the door cells stay free.
        var random = new Rng(21);
        var taken = new bool[400];
        for (int placed = 0; placed < Items;)
        {
            int cell = random.Next(0, 400);
            int row = cell / 20, column = cell % 20;
            if (taken[cell] || (row >= 18 && column is >= 8 and <= 11)) continue;
            taken[cell] = true;
            placed++;
            Obstacle(column - 10f, row - 10f, column - 9f, row - 9f);
        }
        surface.BuildNavMesh();
        return surface;
    }

    private static void Obstacle(float minX, float minZ, float maxX, float maxZ)
    {
        var go = new GameObject("obstacle");
        go.transform.position = new Vector3(minX, 0f, minZ);
        var o = go.AddComponent<NavMeshObstacle>();
        o.center = new Vector3((maxX - minX) * 0.5f, 0.5f, (maxZ - minZ) * 0.5f);
        o.size = new Vector3(maxX - minX, 1f, maxZ - minZ);
    }

    /// <summary>Random points of the map from which <paramref name="anchor"/> is reached: they share its region (a pocket walled in by items is left out).</summary>
    private static Vector3[] WalkablePoints(Rng random, int count, Vector3 anchor, float minZ, float maxZ = 17f)
    {
        var points = new Vector3[count];
        var path = new NavMeshPath();
        int n = 0;
        while (n < count)
        {
            var p = new Vector3(random.NextFloat(-16f, 16f), 0f, random.NextFloat(minZ, maxZ));
            if (NavMesh.CalculatePath(p, anchor, path) && path.status == NavMeshPathStatus.Complete) points[n++] = p;
        }
        return points;
    }

    private static double MedianQuery(Vector3[] from, Vector3[] to, NavMeshPath path, NavMeshPathStatus expected)
    {
        var times = new double[Queries * Rounds];
        for (int round = -1; round < Rounds; round++)
        {
            for (int i = 0; i < Queries; i++)
            {
                var a = from[i % from.Length];
                var b = to[(i * 7 + 3) % to.Length];
                long start = Stopwatch.GetTimestamp();
                NavMesh.CalculatePath(a, b, path);
                double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (path.status != expected) throw new InvalidOperationException($"query {a} → {b} ended {path.status}, not {expected}");
                // Round −1 warms up.
                if (round >= 0) times[round * Queries + i] = us;
            }
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    private static double MedianBuild(NavMeshSurface surface)
    {
        for (int i = 0; i < 20; i++) surface.BuildNavMesh();
        var times = new double[Builds];
        for (int i = 0; i < Builds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            surface.BuildNavMesh();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Builds / 2];
    }
}
