using System.Globalization;
using System.Numerics;
using System.Text;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using Shopfloor.Tests.Navigation;
using static Shopfloor.Tests.Navigation.NavFixture;

namespace Shopfloor.Tests.Golden;

/// <summary>
/// A fixed crowd on the navigation fixture walks its rounds; every agent's place every 60 frames
/// must be the kept one to the last bit, so a change to the path finder, the avoidance or the
/// separation that claims to keep the results proves it.
/// </summary>
public class CrowdTraceTests
{
    private const int Frames = 1800;
    private const int Every = 60;

    /// <summary>Walks its agent round fixed points, the next one each time it arrives.</summary>
    private sealed class Rounds : Component
    {
        public Vector3[] points = [];
        private int _next;
        private NavMeshAgent? _agent;

        protected override void Start() => _agent = GetComponent<NavMeshAgent>();

        protected override void Update()
        {
            if (_agent!.pathPending || _agent.remainingDistance >= 0.45f && _agent.hasPath) return;
            _agent.SetDestination(points[_next]);
            _next = (_next + 1) % points.Length;
        }
    }

    // Round the block, across the floor, and one point in the room behind the wall (reached only as near as the wall lets).
    private static readonly Vector3[] Corners =
    [
        At(1f, 1f), At(11f, 1f), At(11f, 7f), At(1f, 7f), At(6f, 9.5f), At(3.5f, 4f), At(8.5f, 4f),
    ];

    [Fact]
    public void A_crowd_on_the_fixture_walks_the_kept_trace()
    {
        using var map = new NavFixture();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 24; i++)
        {
            var agent = Agent(0.5f + i % 6 * 2f, 0.5f + i / 6 * 1.9f, "walker " + i);
            agent.radius = 0.2f + i % 4 * 0.04f;
            agent.speed = 2.5f + i % 3 * 0.5f;
            var rounds = agent.gameObject.AddComponent<Rounds>();
            // Each walker starts its round at another corner, and every other one goes round the other way.
            rounds.points = Enumerable.Range(0, Corners.Length)
                .Select(k => Corners[(i + (i % 2 == 0 ? k : Corners.Length - k)) % Corners.Length]).ToArray();
            agents.Add(agent);
        }
        // People standing in line across the floor, which the walkers must pass.
        for (int i = 0; i < 5; i++)
        {
            var standing = Agent(8f + i * 0.5f, 7.2f, "standing " + i);
            standing.SetDestination(At(8f + i * 0.5f, 7.2f));
            agents.Add(standing);
        }

        var trace = new StringBuilder();
        for (int frame = Every; frame <= Frames; frame += Every)
        {
            map.Host.Step(Every);
            foreach (var a in agents)
            {
                var p = a.transform.position;
                trace.Append(CultureInfo.InvariantCulture, $"{frame} {a.gameObject.name}: {p.X:R} {p.Z:R}\n");
            }
        }
        Golden.Check("crowd-trace.txt", trace.ToString());
    }
}
