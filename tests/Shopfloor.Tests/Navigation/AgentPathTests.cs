/*
 * Checks how navigation agents ask for, wait for, follow and lose their paths on the small
 * walkable map that NavFixture sets up. Most tests create the map, place an agent, give it a
 * destination and step the host, since searches and movement go forward with the frames. Some cut
 * the search budget to one iteration per frame, so that the time before a path is known can be
 * observed. Others switch, move or destroy agents and check that the navigation step keeps up.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using static Shopfloor.Tests.Navigation.NavFixture;

namespace Shopfloor.Tests.Navigation;

public class AgentPathTests
{
    /// <summary>Asks for a destination from inside Update, as the game does, and notes what the agent said in that same frame.</summary>
    private sealed class Asker : Component
    {
        public NavMeshAgent? agent;
        public Vector3 target;
        public bool askNow;
        public bool pendingSameFrame;
        public float remainingSameFrame;

        protected override void Update()
        {
            // The flag is cleared on use, so later frames do not ask again or overwrite what was
            // noted.
            if (!askNow) return;
            askNow = false;
            agent!.SetDestination(target);
            // Read straight after the request, within the same Update, so the notes show what game
            // code sees before a search has answered.
            pendingSameFrame = agent.pathPending;
            remainingSameFrame = agent.remainingDistance;
        }
    }

    [Fact]
    public void Until_the_path_is_known_the_arrival_test_cannot_pass_even_a_step_from_the_goal()
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        var asker = new GameObject("asker").AddComponent<Asker>();
        map.Host.Step();
        asker.agent = agent;
        // The goal is only 0.1 away. A plain straight-line distance would already be under the
        // 0.45 tested below, and a caller would take the agent as arrived before its path was
        // known.
        asker.target = At(2.1f, 5f);
        asker.askNow = true;

        // This one frame covers both moments: the asker's Update makes the request, and by the end
        // of the frame the search has answered.
        map.Host.Step();

        Assert.True(asker.pendingSameFrame);
        Assert.True(asker.remainingSameFrame >= 0.45f);
        // Found within the frame's budget: the short remaining distance is now real.
        Assert.False(agent.pathPending);
        Assert.True(agent.remainingDistance < 0.45f);
    }

    [Fact]
    public void Remaining_distance_runs_along_the_path_round_the_block_not_straight_to_the_goal()
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        agent.SetDestination(At(10f, 5f));
        map.Host.Step();

        // The agent may already have walked a little in this frame, so what it has covered is
        // taken off the full length below.
        var moved = agent.transform.position - At(2f, 5f);
        float straight = Vector3.Distance(agent.transform.position, At(10f, 5f));
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.Complete, agent.pathStatus);
        Assert.True(agent.remainingDistance > straight + 0.5f, $"{agent.remainingDistance} vs straight {straight}");
        // The way round is two slanted legs, each 2.75 along and 1.25 sideways, with 2.5 along the
        // block between them: 2 x 3.021 + 2.5 = 8.54, against 8 in a straight line.
        Assert.Equal(2f * MathF.Sqrt(2.75f * 2.75f + 1.25f * 1.25f) + 2.5f - moved.Length(), agent.remainingDistance, 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void An_agent_walks_its_path_brakes_and_stands_its_stopping_distance_short_of_the_end(float stoppingDistance)
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        agent.stoppingDistance = stoppingDistance;
        // Kept from before the walk, to compare with the rotation at the end.
        var facing = agent.transform.rotation;
        agent.SetDestination(At(10f, 5f));

        Assert.True(map.Host.StepUntil(() => Arrived(agent), 600));
        // Arrival is reported before the agent has finished braking, so standstill is waited for
        // separately. The 30 frames after it would reveal any creeping or drifting.
        Assert.True(map.Host.StepUntil(() => agent.velocity == Vector3.Zero, 120));
        map.Host.Step(30);

        Assert.True(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // The remaining distance is measured to the end of the path, not to the stopping point, so
        // with a stopping distance of 0.3 it rests at 0.3 and not at zero.
        Assert.Equal(stoppingDistance, agent.remainingDistance, 0.01f);
        Assert.Equal(stoppingDistance, Vector3.Distance(agent.transform.position, At(10f, 5f)), 0.01f);
        // The game turns people; the agent never does.
        Assert.Equal(facing, agent.transform.rotation);
    }

    [Fact]
    public void An_agent_sent_somewhere_it_cannot_reach_walks_to_the_nearest_point_and_arrives_there()
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        agent.SetDestination(At(3f, 10f));

        // Both must hold in the same frame: an agent that gave up early would stand still without
        // having arrived.
        Assert.True(map.Host.StepUntil(() => Arrived(agent) && agent.velocity == Vector3.Zero, 600));

        // Partial tells the caller that the path ends short of the goal. From (3, 10) the nearest
        // walkable point keeps x and lies 2.25 away, at z 7.75.
        Assert.Equal(NavMeshPathStatus.Partial, agent.pathStatus);
        Assert.Equal(3f, agent.transform.position.X, 0.01f);
        Assert.Equal(7.75f, agent.transform.position.Z, 0.01f);
    }

    [Fact]
    public void A_new_agent_without_a_destination_has_no_path_and_nothing_left_to_walk()
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        map.Host.Step();

        Assert.False(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.Equal(0f, agent.remainingDistance);
        // Compared exactly: a frame without a destination must not nudge the agent at all.
        Assert.Equal(At(2f, 5f), agent.transform.position);
    }

    [Fact]
    public void With_a_tiny_budget_searches_take_several_frames_and_wait_their_turn()
    {
        using var map = new NavFixture();
        // One iteration per frame stretches a search that would otherwise end in its first frame,
        // so both the waiting and the order of the two searches become visible.
        NavMesh.pathfindingIterationsPerFrame = 1;
        var first = Agent(1f, 1f, "first");
        var second = Agent(1f, 7f, "second");
        first.SetDestination(At(11f, 7f));
        second.SetDestination(At(11f, 1f));

        // Zero stands for not found yet, which is why the frames are counted from 1.
        int firstFound = 0, secondFound = 0;
        for (int frame = 1; frame <= 200 && (firstFound == 0 || secondFound == 0); frame++)
        {
            map.Host.Step();
            // Checked on each frame of the wait, not just the first, because a distance that
            // dipped under 0.45 even once would pass for arrival.
            if (first.pathPending) Assert.True(first.remainingDistance >= 0.45f);
            if (second.pathPending) Assert.True(second.remainingDistance >= 0.45f);
            if (firstFound == 0 && !first.pathPending) firstFound = frame;
            if (secondFound == 0 && !second.pathPending) secondFound = frame;
        }

        // More than two frames proves that the search was really spread out. The strict order
        // after it shows that the second request is finished in a later frame than the first.
        Assert.True(firstFound > 2, $"first found on frame {firstFound}");
        Assert.True(secondFound > firstFound, $"second on {secondFound}, first on {firstFound}");
        Assert.Equal(NavMeshPathStatus.Complete, first.pathStatus);
        Assert.Equal(NavMeshPathStatus.Complete, second.pathStatus);
    }

    [Fact]
    public void A_slow_search_finds_the_same_path_as_a_query_answered_at_once()
    {
        using var map = new NavFixture();
        var path = new NavMeshPath();
        NavMesh.CalculatePath(At(1f, 1f), At(11f, 7f), path);
        NavMesh.pathfindingIterationsPerFrame = 1;
        var agent = Agent(1f, 1f);
        // At zero speed the agent stays at its start when the path is found, so its remaining
        // distance is the length of the whole path.
        agent.speed = 0f;
        agent.SetDestination(At(11f, 7f));

        Assert.True(map.Host.StepUntil(() => !agent.pathPending, 200));

        // Answered within the call, from where the agent stands; the length of this path is the
        // one compared.
        Assert.True(agent.CalculatePath(At(11f, 7f), path));
        Assert.Equal(path.length, agent.remainingDistance, 1e-4f);
    }

    [Fact]
    public void Asking_again_while_a_search_is_under_way_leads_to_the_newer_destination()
    {
        using var map = new NavFixture();
        NavMesh.pathfindingIterationsPerFrame = 1;
        var agent = Agent(1f, 1f);
        agent.SetDestination(At(11f, 7f));
        map.Host.Step();
        // Makes sure the first search is still running, or the second request would interrupt
        // nothing.
        Assert.True(agent.pathPending);

        agent.SetDestination(At(1f, 7f));
        Assert.True(map.Host.StepUntil(() => Arrived(agent), 600));

        // Arrival allows some distance to the goal, hence the wide tolerance. The first goal is 10
        // further along x, so the two cannot be confused.
        Assert.Equal(1f, agent.transform.position.X, 0.45f);
        Assert.Equal(7f, agent.transform.position.Z, 0.45f);
    }

    [Fact]
    public void Asking_for_the_same_point_every_frame_does_not_keep_restarting_the_search()
    {
        using var map = new NavFixture();
        NavMesh.pathfindingIterationsPerFrame = 1;
        var agent = Agent(1f, 1f);

        int frames = 0;
        // The request is repeated before each step. If it started the search afresh, one iteration
        // per frame would never finish it, and the loop would run to its limit of 200.
        do
        {
            agent.SetDestination(At(11f, 7f));
            map.Host.Step();
        }
        while (agent.pathPending && ++frames < 200);

        Assert.False(agent.pathPending);
        Assert.Equal(NavMeshPathStatus.Complete, agent.pathStatus);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_walkable_point_nearest_and_drops_its_path()
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        agent.SetDestination(At(10f, 5f));
        map.Host.Step(5);

        // The point lies inside the blocked area. The edge at z 6.25 is 0.75 away, nearer than the
        // one at 3.75 or either side, so the agent is put there.
        Assert.True(agent.Warp(At(6f, 5.5f)));

        Assert.False(agent.hasPath);
        Assert.Equal(At(6f, 6.25f), agent.transform.position);
        // Further frames show that nothing of the old path is left to carry the agent on.
        map.Host.Step(10);
        Assert.Equal(At(6f, 6.25f), agent.transform.position);
    }

    [Fact]
    public void Agents_take_up_a_rebuilt_surface_and_its_new_ways_without_breaking_stride()
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        agent.SetDestination(At(10f, 5f));
        map.Host.Step(20);
        // Taken while the block still stands in the way, to prove below that the path did lead
        // round it.
        float around = agent.remainingDistance;

        // Moving the block changes no paths by itself; the surface has to be built again before
        // the straight way exists for the agents.
        map.Block!.transform.position = new Vector3(5f, 0f, -20f);
        map.Surface.BuildNavMesh();
        map.Host.Step();

        float straight = Vector3.Distance(agent.transform.position, At(10f, 5f));
        Assert.True(around > straight + 0.5f);
        // One frame after the rebuild the agent is already on the straight way, without a new
        // SetDestination.
        Assert.Equal(straight, agent.remainingDistance, 1e-3f);
        // A speed still above 2 shows that taking up the new surface did not bring the agent to a
        // halt.
        Assert.True(agent.velocity.Length() > 2f, $"{agent.velocity.Length()}");
    }

    [Fact]
    public void A_disabled_agent_refuses_destinations_and_forgets_its_path()
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        agent.SetDestination(At(10f, 5f));
        map.Host.Step(10);
        var stoppedAt = agent.transform.position;

        // Switched off in mid-walk, with a path and some speed, so that there is something to
        // forget.
        agent.enabled = false;
        map.Host.Step(10);

        // The refusal is reported by the return value, and the lines after it check that the call
        // left no path or movement behind.
        Assert.False(agent.SetDestination(At(1f, 1f)));
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(stoppedAt, agent.transform.position);
    }

    // Frames in which nothing is switched keep the last list of walking agents: every switch must show in the next one.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_switched_off_stands_through_quiet_frames_and_walks_the_frame_after_it_is_back(bool byObject)
    {
        using var map = new NavFixture();
        var walker = Agent(2f, 3f, "walker");
        var agent = Agent(2f, 5f);
        // Covers both ways to switch an agent off: its whole object, or the component alone.
        void Switch(bool on)
        {
            if (byObject) agent.gameObject.SetActive(on);
            else agent.enabled = on;
        }
        Switch(false);
        // Gives the navigation step somebody to move while the other agent is off and nothing is
        // being switched.
        walker.SetDestination(At(10f, 3f));
        map.Host.Step(20);
        var start = agent.transform.position;
        Assert.Equal(At(2f, 5f), start);

        Switch(true);
        // Accepted at once after switching on, before any frame has run.
        Assert.True(agent.SetDestination(At(10f, 5f)));
        map.Host.Step(2);
        Assert.True(agent.transform.position.X > start.X, $"{agent.transform.position} from {start}");

        Switch(false);
        // Read right after the switch and before the next frame, so that even one more step of
        // movement would be caught.
        var stoppedAt = agent.transform.position;
        map.Host.Step(20);
        Assert.Equal(stoppedAt, agent.transform.position);
    }

    /// <summary>After the agents' step of each frame, notes whether the agents it moved were exactly those on, in creation order.</summary>
    private sealed class ActiveWatch : Component
    {
        public readonly List<string> wrong = new();
        public string step = "";

        protected override void LateUpdate()
        {
            var world = Shopfloor.Platform.Core.Engine.Current.NavigationWorld;
            var moved = world.ActiveAgents.ToArray().Select(a => a.gameObject.name);
            var on = world.Agents.Where(a => a.isActiveAndEnabled).Select(a => a.gameObject.name);
            // Compares order as well as membership. Agents are told apart by name only, so each
            // one in the test needs a name of its own.
            if (!moved.SequenceEqual(on)) wrong.Add($"{step}: moved [{string.Join(" ", moved)}], on [{string.Join(" ", on)}]");
            if (world.Agents.Any(a => a.IsDestroyed)) wrong.Add($"{step}: a destroyed agent is still listed");
        }
    }

    // The step keeps its list of agents between switches: every way an agent can come on or go off
    // must show in it, and a switch elsewhere, or one that leaves an agent as it was, must not upset it.
    [Fact]
    public void The_agents_a_step_moves_are_those_on_after_every_kind_of_switch()
    {
        using var map = new NavFixture();
        var watch = new GameObject("watch").AddComponent<ActiveWatch>();
        var hall = new GameObject("hall");
        var room = new GameObject("room", hall.transform);
        var a = Agent(2f, 3f, "a");
        var b = Agent(2f, 4f, "b");
        b.transform.SetParent(room.transform);
        var c = Agent(2f, 5f, "c");
        c.transform.SetParent(room.transform);
        // Off by its own object, so c must stay off when the hall above it is switched off and on
        // again, until its own step turns it on.
        c.gameObject.SetActive(false);
        var lamp = new GameObject("lamp");
        var store = new GameObject("store");
        // Off from the start: an agent moved under it goes off without its own switches being
        // touched.
        store.SetActive(false);
        NavMeshAgent? late = null, swapped = null;
        var crowd = new List<NavMeshAgent>();
        // More than the step looks at one by one, and more than it has room for: every other one off.
        void LetIn(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var agent = Agent(1f + i % 10 * 0.8f, 9f + i / 10 * 0.4f, $"crowd{crowd.Count}");
                // The count is read before the agent is added, so the even numbers stay on and the
                // odd ones go off: crowd0 on, crowd1 off.
                agent.enabled = crowd.Count % 2 == 0;
                crowd.Add(agent);
            }
        }
        (string Name, Action Switch)[] steps =
        [
            ("nothing", () => { }),
            ("a disabled", () => a.enabled = false),
            ("a enabled", () => a.enabled = true),
            ("a's object off", () => a.gameObject.SetActive(false)),
            ("a's object on", () => a.gameObject.SetActive(true)),
            ("the hall off", () => hall.SetActive(false)),
            ("the hall on", () => hall.SetActive(true)),
            ("c on", () => c.gameObject.SetActive(true)),
            ("b off and on in one frame", () => { b.enabled = false; b.enabled = true; }),
            ("another object off", () => lamp.SetActive(false)),
            ("b moved under the store", () => b.transform.SetParent(store.transform)),
            ("a new agent", () => late = Agent(3f, 3f, "late")),
            ("late moved under the store", () => late!.transform.SetParent(store.transform)),
            ("the store on", () => store.SetActive(true)),
            ("a's agent destroyed", () => Component.Destroy(a)),
            ("b destroyed, one made", () => { b.gameObject.Destroy(); swapped = Agent(3f, 4f, "swapped"); }),
            ("the room destroyed", () => room.Destroy()),
            ("swapped off, a new one on", () => { swapped!.enabled = false; Agent(3f, 5f, "newest"); }),
            ("a crowd let in", () => LetIn(90)),
            ("a few of it switched", () => { crowd[7].enabled = true; crowd[8].enabled = false; crowd[40].gameObject.SetActive(false); }),
            ("a few of it gone", () => { crowd[0].gameObject.Destroy(); crowd[3].gameObject.Destroy(); crowd[88].gameObject.Destroy(); }),
            ("most of it gone", () => crowd.Skip(10).Take(70).ToList().ForEach(a => a.gameObject.Destroy())),
            ("the rest gone", () => crowd.ForEach(a => a.gameObject.Destroy())),
        ];
        foreach (var (name, change) in steps)
        {
            // Set before the change, so that a mismatch is reported under the step that caused it.
            watch.step = name;
            change();
            // Two frames for each step: the first must take up the switch, and the second is a
            // quiet one that must still have the right agents.
            map.Host.Step(2);
        }
        Assert.Empty(watch.wrong);
        // Guards against the watch agreeing with an empty world. Of the others, a, b, c and the
        // crowd are destroyed and swapped is disabled, which leaves these two in creation order.
        Assert.Equal(["late", "newest"], map.Host.Engine.NavigationWorld.ActiveAgents.ToArray().Select(x => x.gameObject.name));
    }

    [Fact]
    public void An_agent_moved_from_outside_goes_on_from_where_it_was_put()
    {
        using var map = new NavFixture();
        var agent = Agent(2f, 5f);
        // The agent is moved while disabled, so that on enabling it has to take its position from
        // the transform.
        agent.enabled = false;
        agent.transform.position = At(1f, 1f);
        agent.enabled = true;
        agent.SetDestination(At(3f, 1f));
        map.Host.Step();

        var p = agent.transform.position;
        Assert.Equal(1f, p.Z, 1e-4f);
        // A single frame's walk from x = 1: some progress, but under 0.1. An agent still working
        // from its old place would be near x = 2.
        Assert.InRange(p.X, 1.0001f, 1.1f);
        Assert.Equal(3f - p.X, agent.remainingDistance, 1e-3f);
    }

    [Fact]
    public void An_agent_under_a_moved_and_turned_parent_walks_at_its_speed()
    {
        using var map = new NavFixture();
        var parent = new GameObject("post");
        // The uneven offset and the turn make local and world positions differ on each axis, so an
        // error in converting between them at each frame would slow the agent or turn it aside.
        parent.transform.position = new Vector3(0.37f, 0.13f, 0.61f);
        parent.transform.eulerAngles = new Vector3(0f, 33f, 0f);
        var agent = Agent(2f, 5f);
        agent.transform.SetParent(parent.transform);
        map.Host.Step();
        agent.SetDestination(At(8f, 5f));
        map.Host.Step(60);
        // One second of walking from a standing start covers most of a second's worth of speed.
        Assert.True(agent.transform.position.X - 2f > agent.speed * 0.6f, $"walked only to x = {agent.transform.position.X}");
    }
}
