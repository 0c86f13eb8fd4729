/*
 * Walks agents about a small map, stepping the host frame by frame, and checks how they keep clear
 * of one another, what they do to people standing still, that a run repeats exactly and that
 * walking allocates nothing. Each test opens a fixture before it places its agents, sends them off
 * and then steps. Where contact matters, the smallest centre distance is sampled while the host
 * steps, because the final places cannot show an overlap on the way.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using static Shopfloor.Tests.Navigation.NavFixture;

namespace Shopfloor.Tests.Navigation;

/// <summary>
/// Distances between agents run from centre to centre, so two bodies touch at twice the radius; the
/// thousandth taken off tolerates rounding and a trace of overlap.
/// </summary>
public class AvoidanceTests
{
    private const float Touching = 2f * Radius - 1e-3f;

    /// <summary>Sends its agent back and forth between two points, so it never stops walking for long.</summary>
    private sealed class Shuttle : Component
    {
        public Vector3 a, b;
        /// <summary>
        /// Starts false, so the first arrival turns it true and sends the agent to b; a is
        /// therefore meant to be where it already stands.
        /// </summary>
        private bool _toB;
        private NavMeshAgent? _agent;

        protected override void Start() => _agent = GetComponent<NavMeshAgent>();

        protected override void Update()
        {
            // Nothing else gives this agent a destination, so one that was never sent anywhere has
            // to count as arrived, or the shuttle would never set off.
            if (!Arrived(_agent!)) return;
            _toB = !_toB;
            _agent!.SetDestination(_toB ? b : a);
        }
    }

    /// <summary>
    /// Rows give a's start and goal, then b's, as x, z pairs that bring both to one point after
    /// equal distances. At right angles, a walks from x 2.5 and b from z 0.5, and each has 3.5
    /// units to go to (6, 4).
    /// </summary>
    [Theory]
    [InlineData("head on", 1f, 3f, 11f, 3f, 11f, 3f, 1f, 3f)]
    [InlineData("at right angles", 2.5f, 4f, 9.5f, 4f, 6f, 0.5f, 6f, 7.5f)]
    [InlineData("diagonally", 1f, 1f, 11f, 7f, 1f, 7f, 11f, 1f)]
    public void Two_walkers_on_a_collision_course_pass_each_other_without_touching(string how,
        float ax, float az, float agx, float agz, float bx, float bz, float bgx, float bgz)
    {
        using var map = new NavFixture(withBlock: false);
        var a = Agent(ax, az, "a");
        var b = Agent(bx, bz, "b");
        a.SetDestination(At(agx, agz));
        b.SetDestination(At(bgx, bgz));

        // Starting from infinity makes the first sample count, and if no frame ran at all, the
        // check that they came near would fail instead of passing on no evidence.
        float closest = float.PositiveInfinity;
        for (int frame = 0; frame < 600 && !(Arrived(a) && Arrived(b)); frame++)
        {
            map.Host.Step();
            closest = MathF.Min(closest, GroundDistance(a, b));
        }

        Assert.True(Arrived(a) && Arrived(b), how);
        Assert.True(closest >= Touching, $"{how}: came within {closest}");
        // They did meet: without steering aside they would have gone through each other.
        Assert.True(closest < 1.5f, $"{how}: never came near ({closest})");
    }

    /// <summary>
    /// Covers both kinds of standing agent: one that was given its own place as a destination, and
    /// one that was never given any.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(5, false)]
    public void People_standing_in_line_stay_put_while_a_walker_goes_round_them(int standing, bool sentToTheirPlaces)
    {
        using var map = new NavFixture(withBlock: false);
        var line = new NavMeshAgent[standing];
        for (int i = 0; i < standing; i++)
        {
            line[i] = Agent(3f + i, 5f, "in line " + i);
            if (sentToTheirPlaces) line[i].SetDestination(At(3f + i, 5f));
        }
        // Lets the line settle before its places are recorded, since they are later compared
        // exactly, with no tolerance.
        map.Host.Step(5);
        var places = line.Select(m => m.transform.position).ToArray();
        var walker = Agent(1f, 5f, "walker");
        walker.SetDestination(At(10f, 5f));

        float closest = float.PositiveInfinity;
        // The condition also does the measuring. It waits for zero velocity as well as arrival, so
        // that the end position checked below is one the walker has come to rest on.
        Assert.True(map.Host.StepUntil(() =>
        {
            foreach (var m in line) closest = MathF.Min(closest, GroundDistance(walker, m));
            return Arrived(walker) && walker.velocity == Vector3.Zero;
        }, 900));

        Assert.Equal(places, line.Select(m => m.transform.position).ToArray());
        Assert.True(closest >= Touching, $"came within {closest}");
        Assert.Equal(10f, walker.transform.position.X, 0.01f);
        Assert.Equal(5f, walker.transform.position.Z, 0.01f);
    }

    /// <summary>
    /// Five people stand in line one unit apart, as customers queue, so between two of them there is
    /// exactly one body's width; a walker of the same size crosses the line, at the game's prediction time.
    /// </summary>
    [Theory]
    [InlineData("aimed off the gap's middle", 3.5f, 3f, 3.6f, 7f)]
    [InlineData("starting off the gap's middle", 3.4f, 3f, 3.5f, 7f)]
    [InlineData("from the other side", 3.5f, 7f, 3.45f, 3f)]
    [InlineData("at a slant", 2f, 3f, 5f, 7f)]
    [InlineData("starting in the gap", 3.7f, 4.6f, 3.3f, 5.4f)]
    public void A_walker_squeezes_through_a_gap_one_body_wide_in_a_standing_line(string how, float x, float z, float goalX, float goalZ)
    {
        using var map = new NavFixture(withBlock: false);
        // A static setting, not one of an agent's own, so it holds for the people in line as well
        // as the walker; it is set before the first step.
        NavMesh.avoidancePredictionTime = 0.5f;
        var line = new NavMeshAgent[5];
        for (int i = 0; i < line.Length; i++)
        {
            // The line stands at x 1 to 5, so the gap between the third and fourth person has its
            // middle at 3.5, the value the rows start from or aim beside.
            line[i] = Agent(1f + i, 5f, "in line " + i);
            line[i].SetDestination(At(1f + i, 5f));
        }
        map.Host.Step(5);
        var walker = Agent(x, z, "walker");
        walker.SetDestination(At(goalX, goalZ));

        float closest = float.PositiveInfinity;
        bool through = map.Host.StepUntil(() =>
        {
            foreach (var m in line) closest = MathF.Min(closest, GroundDistance(walker, m));
            return Arrived(walker) && walker.velocity == Vector3.Zero;
        }, 600);

        Assert.True(through, $"{how}: stuck at {walker.transform.position}");
        Assert.All(line, (m, i) => Assert.Equal(At(1f + i, 5f), m.transform.position));
        Assert.True(closest >= Touching, $"{how}: came within {closest}");
    }

    /// <summary>
    /// People stand where nobody fits between them, right on the walker's way: a line whose members
    /// stopped short of their places, or someone against the block with a neighbour close beside.
    /// </summary>
    [Theory]
    [InlineData("across a line stood 0.9 apart", 2.35f, 3f, 2.35f, 7f, new[] { 1f, 5f, 1.9f, 5f, 2.8f, 5f, 3.7f, 5f })]
    [InlineData("past someone against the block", 4.5f, 1f, 4.5f, 7f, new[] { 4.5f, 4f, 3.6f, 4f })]
    public void A_walker_whose_way_is_blocked_by_people_standing_too_close_presses_through_and_they_step_back(string how, float x, float z, float goalX, float goalZ, float[] standing)
    {
        using var map = new NavFixture();
        NavMesh.avoidancePredictionTime = 0.5f;
        var people = new NavMeshAgent[standing.Length / 2];
        for (int i = 0; i < people.Length; i++)
        {
            // The array holds x, z pairs, so eight numbers make four people. In the first row the
            // walker's x of 2.35 is midway between those at 1.9 and 2.8.
            people[i] = Agent(standing[2 * i], standing[2 * i + 1], "standing " + i);
            people[i].SetDestination(At(standing[2 * i], standing[2 * i + 1]));
        }
        map.Host.Step(5);
        var walker = Agent(x, z, "walker");
        walker.SetDestination(At(goalX, goalZ));

        // Contact is expected here, so no closest distance is measured; arriving within the frame
        // limit is what counts.
        Assert.True(map.Host.StepUntil(() => Arrived(walker), 900), $"{how}: stuck at {walker.transform.position}");
        // Once it is through they go back to their places and stand again.
        Assert.True(map.Host.StepUntil(() => people.All(m => Arrived(m) && m.velocity == Vector3.Zero), 300), $"{how}: {string.Join(" ", people.Select(m => m.transform.position))}");
    }

    [Fact]
    public void A_disabled_agent_is_walked_through_and_does_not_move()
    {
        using var map = new NavFixture(withBlock: false);
        var off = Agent(6f, 3f, "off");
        off.enabled = false;
        var walker = Agent(1f, 3f, "walker");
        walker.SetDestination(At(11f, 3f));

        // The straight way runs along z 3 through the disabled agent at (6, 3), so the largest
        // departure from z 3 shows any sidestep.
        float widest = 0f;
        Assert.True(map.Host.StepUntil(() =>
        {
            widest = MathF.Max(widest, MathF.Abs(walker.transform.position.Z - 3f));
            return Arrived(walker);
        }, 600));

        Assert.Equal(0f, widest, 1e-4f);
        Assert.Equal(At(6f, 3f), off.transform.position);
    }

    [Fact]
    public void Two_agents_put_on_one_spot_are_pushed_apart()
    {
        using var map = new NavFixture(withBlock: false);
        var a = Agent(4f, 4f, "a");
        var b = Agent(4f, 4f, "b");

        map.Host.Step(3);

        // With both centres on one point there is no direction between them to push along, yet
        // three steps must part them fully.
        Assert.True(GroundDistance(a, b) >= Touching, $"{GroundDistance(a, b)}");
        // Neither was walking, so they share the way out.
        Assert.Equal(4f, (a.transform.position.X + b.transform.position.X) * 0.5f, 1e-3f);
    }

    [Fact]
    public void The_same_start_gives_the_same_walk()
    {
        static Vector3[] Run()
        {
            using var map = new NavFixture();
            var agents = new[]
            {
                Agent(1f, 1f), Agent(11f, 7f), Agent(1f, 7f), Agent(11f, 1f), Agent(6f, 0.5f), Agent(6f, 7.5f),
            };
            // Each goal is another agent's start straight across the map, so all six straight
            // lines cross at (6, 4) and the agents have to deal with one another.
            var goals = new[] { At(11f, 7f), At(1f, 1f), At(11f, 1f), At(1f, 7f), At(6f, 7.5f), At(6f, 0.5f) };
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(goals[i]);
            map.Host.Step(150);
            return agents.Select(a => a.transform.position).ToArray();
        }

        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
        // Guards against two runs that agree only because nobody moved.
        Assert.NotEqual(At(1f, 1f), first[0]);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_once_under_way()
    {
        using var map = new NavFixture();
        for (int i = 0; i < 24; i++)
        {
            // Two agents share each of six starting spots a side, z 0.5 to 6.5. Agent 0 shuttles
            // between (1, 0.5) and (11, 7.5), agent 12 between (11, 0.5) and (1, 7.5), so their
            // ways cross.
            float z = 0.5f + (i % 6) * 1.2f;
            var agent = Agent(i < 12 ? 1f : 11f, z);
            var shuttle = agent.gameObject.AddComponent<Shuttle>();
            shuttle.a = At(i < 12 ? 1f : 11f, z);
            shuttle.b = At(i < 12 ? 11f : 1f, 7.5f - (i % 6) * 1.2f);
        }

        // A warm-up, so that buffers grown and code compiled on first use are not charged to the
        // measured frames. The counter covers the calling thread only.
        map.Host.Step(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        map.Host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_crowd_spreading_over_ground_it_never_covered_allocates_nothing()
    {
        using var map = new NavFixture();
        // Packed into one corner, where they jostle and walk a little to start with.
        var crowd = Enumerable.Range(0, 30).Select(i => Agent(0.5f + (i % 6) * 0.4f, 0.5f + (i / 6) * 0.4f)).ToArray();
        for (int i = 0; i < crowd.Length; i++) crowd[i].SetDestination(At(0.5f + (i % 5) * 0.5f, 0.5f + (i / 5) * 0.3f));
        map.Host.Step(600);

        // The new goals reach from x 4 to 11.5 and z 1.9 to 7.5, far outside the corner used for
        // warming up. They are set before the counter is read, so only the stepping is measured,
        // including whatever the first steps over new ground need.
        for (int i = 0; i < crowd.Length; i++) crowd[i].SetDestination(At(11.5f - (i % 6) * 1.5f, 7.5f - (i / 6) * 1.4f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        map.Host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // They did spread: the last of them made it across the map.
        Assert.True(crowd[0].transform.position.X > 10f, $"{crowd[0].transform.position}");
    }
}
