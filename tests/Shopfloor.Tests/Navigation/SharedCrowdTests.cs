using System.Numerics;
using System.Text;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using static Shopfloor.Tests.Navigation.NavFixture;

namespace Shopfloor.Tests.Navigation;

public class SharedCrowdTests
{
    /// <summary>Sends its agent to another random point of the floor each time it arrives.</summary>
    private sealed class Wander : Component
    {
        public Rng random = new(1);
        private NavMeshAgent? _agent;

        protected override void Start() => _agent = GetComponent<NavMeshAgent>();

        protected override void Update()
        {
            if (_agent!.pathPending || !Arrived(_agent) && _agent.hasPath) return;
            _agent.SetDestination(At(random.NextFloat(0.3f, 11.7f), random.NextFloat(0.3f, 7.7f)));
        }
    }

    /// <summary>Every agent's place, to the bit, every 20 frames of a crowd too large for one thread walking the fixture for 300 frames.</summary>
    private static string Trace(bool workers, out int sharedSteps)
    {
        using var map = new NavFixture();
        var world = map.Host.Engine.NavigationWorld;
        world.UseWorkers = workers;
        var random = new Rng(9);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < NavigationWorld.SharedFrom + 64; i++)
        {
            var agent = Agent(random.NextFloat(0.3f, 11.7f), random.NextFloat(0.3f, 7.7f));
            agent.radius = random.NextFloat(0.15f, 0.3f);
            // A quarter stand where they were put, so walkers press past people standing still.
            if (i % 4 != 0) agent.gameObject.AddComponent<Wander>().random = new Rng((ulong)i + 1);
            agents.Add(agent);
        }
        var trace = new StringBuilder();
        for (int frame = 0; frame < 300; frame += 20)
        {
            map.Host.Step(20);
            foreach (var a in agents)
            {
                var p = a.transform.position;
                trace.Append($"{BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}\n");
            }
        }
        sharedSteps = world.SharedSteps;
        return trace.ToString();
    }

    [Fact]
    public void A_crowd_shared_out_among_the_workers_walks_exactly_as_on_one_thread()
    {
        string alone = Trace(workers: false, out int aloneShared);
        string shared = Trace(workers: true, out int sharedSteps);

        Assert.Equal(0, aloneShared);
        // Another test's engine may hold the workers now and then, but not for all of it.
        if (CrowdWorkers.Shared.Count > 0) Assert.True(sharedSteps > 0, "the workers never took part");
        Assert.Equal(alone, shared);
    }
}
