using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using static Shopfloor.Tests.Navigation.NavFixture;

namespace Shopfloor.Tests.Navigation;

public class CrowdTests
{
    private const float Step = 1f / 60f;

    /// <summary>Agents placed straight onto ground points (x, z), some walking, with radii from 0.2 to 0.35.</summary>
    private static NavMeshAgent[] Place(Rng random, int count, float minX, float minZ, float maxX, float maxZ)
    {
        var agents = new NavMeshAgent[count];
        for (int i = 0; i < count; i++)
        {
            var agent = Agent(0f, 0f);
            agent.Position = new Vector2(random.NextFloat(minX, maxX), random.NextFloat(minZ, maxZ));
            agent.radius = random.NextFloat(0.2f, 0.35f);
            agent.Walking = random.Next(0, 4) != 0;
            agent.Velocity = agent.Walking ? new Vector2(random.NextFloat(-1f, 1f), random.NextFloat(-1f, 1f)) : Vector2.Zero;
            agent.Wanted = agent.Velocity;
            agents[i] = agent;
        }
        return agents;
    }

    /// <summary>The distances of agent k's nearest agents within reach, nearest first, found by looking at everyone.</summary>
    private static float[] NearestByHand(NavMeshAgent[] agents, Vector2[] at, int k)
    {
        float widest = agents.Max(a => a.radius);
        float reach = Crowd.NeighbourRange + agents[k].radius + widest;
        return Enumerable.Range(0, agents.Length)
            .Where(m => m != k)
            .Select(m => Vector2.DistanceSquared(at[k], at[m]))
            .Where(d => d < reach * reach)
            .Order()
            .Take(Crowd.MaxNeighbours)
            .ToArray();
    }

    [Theory]
    [InlineData("scattered", 150, 0f, 0f, 12f, 11f)]
    [InlineData("packed", 150, 4.5f, 2.5f, 7.5f, 5.5f)]
    [InlineData("far apart", 30, 0f, 0f, 12f, 11f)]
    [InlineData("two huddles in far corners", 6, 0f, 0f, 12f, 11f)]
    [InlineData("over the edges", 120, -2f, -2f, 14f, 13f)]
    public void Each_walker_steers_by_its_nearest_agents_within_reach_nearest_first(string layout, int count, float minX, float minZ, float maxX, float maxZ)
    {
        using var map = new NavFixture(withBlock: false);
        var surface = map.Host.Engine.NavigationWorld.Surface!;
        var random = new Rng(7);
        var agents = Place(random, count, minX, minZ, maxX, maxZ);
        // Few agents over most of the room, each huddle over three rows: a grid of far more cells
        // than agents, searched row by row past the empty ones.
        if (layout == "two huddles in far corners")
        {
            Vector2[] at = [new(0.6f, 0.6f), new(1.4f, 1.5f), new(0.8f, 2.4f), new(11.4f, 10.4f), new(10.6f, 9.5f), new(11.2f, 8.6f)];
            for (int i = 0; i < count; i++) agents[i].Position = at[i];
        }
        var crowd = new Crowd();
        var seen = new List<Vector2[]>();
        var madeOn = new int[count];
        for (int frame = 0; frame < 4 * Crowd.ListFrames; frame++)
        {
            // Everyone shuffles a little, so lists made on an earlier frame go out of date, and some
            // stop or set off, so a walker may come back to a list it made long ago.
            foreach (var a in agents)
            {
                a.Position += new Vector2(random.NextFloat(-0.05f, 0.05f), random.NextFloat(-0.05f, 0.05f));
                if (frame > 0 && random.Next(0, 8) == 0) a.Walking = !a.Walking;
            }
            seen.Add(agents.Select(a => a.Position).ToArray());
            // A new crowd has no lists to keep; later the agents change once, and every list goes.
            bool changed = frame == 2 * Crowd.ListFrames;
            crowd.Avoid(agents, count, changed, surface, 0.5f, Step);

            for (int k = 0; k < count; k++)
            {
                if (!agents[k].Walking) continue;
                var listed = crowd.NeighboursOf(k).ToArray();
                // The list as it should have been made on a frame: the agents nearest then.
                bool MadeOn(int f) => listed.Select(m => Vector2.DistanceSquared(seen[f][k], seen[f][m])).SequenceEqual(NearestByHand(agents, seen[f], k));
                bool fresh = MadeOn(frame);
                Assert.True(fresh || frame > 0 && !changed && MadeOn(madeOn[k]), $"{layout}, frame {frame}: agent {k} lists [{string.Join(", ", listed)}]");
                if (fresh) madeOn[k] = frame;
                // After that each list is remade at least every few frames.
                Assert.True(frame - madeOn[k] < Crowd.ListFrames, $"{layout}, frame {frame}: agent {k}'s list is from frame {madeOn[k]}");
            }
        }
    }

    [Theory]
    [InlineData("packed", 150, 4.5f, 2.5f, 7.5f, 5.5f)]
    [InlineData("in a row", 60, 0.5f, 5f, 11.5f, 5.2f)]
    public void When_people_leave_and_arrive_every_walker_lists_its_nearest_among_those_there(string layout, int count, float minX, float minZ, float maxX, float maxZ)
    {
        using var map = new NavFixture(withBlock: false);
        var surface = map.Host.Engine.NavigationWorld.Surface!;
        var random = new Rng(11);
        var agents = Place(random, count, minX, minZ, maxX, maxZ);
        if (layout == "in a row")
        {
            // Creation order runs along the row, so a list read at places shifted by the ones who
            // left names people much nearer or farther than the right ones.
            for (int i = 0; i < count; i++) agents[i].Position = new Vector2(minX + (maxX - minX) * i / count, agents[i].Position.Y);
        }
        var crowd = new Crowd();
        // Every list made and kept for a while, so each is full and current when the crowd changes.
        for (int frame = 0; frame < 2 * Crowd.ListFrames; frame++) crowd.Avoid(agents, count, frame == 0, surface, 0.5f, Step);

        // Some leave from the middle and the start, and newcomers (made later) join at the end.
        var stay = agents.Where((_, i) => i % 5 != 2 && i != 0).ToList();
        stay.AddRange(Place(random, 6, minX, minZ, maxX, maxZ));
        var now = stay.ToArray();
        foreach (var a in now) a.Walking = true;
        var at = now.Select(a => a.Position).ToArray();
        crowd.Avoid(now, now.Length, true, surface, 0.5f, Step);

        for (int k = 0; k < now.Length; k++)
        {
            var listed = crowd.NeighboursOf(k).ToArray();
            var distances = listed.Select(m => Vector2.DistanceSquared(at[k], at[m])).ToArray();
            Assert.True(distances.SequenceEqual(NearestByHand(now, at, k)), $"{layout}: agent {k} lists [{string.Join(", ", listed)}]");
        }
    }

    /// <summary>
    /// Every walker's neighbour list, as agent indices in list order, over a dozen frames of a crowd
    /// laid out as <paramref name="layout"/> says, made by searching the grid or, from
    /// <paramref name="lookAtAllUpTo"/> agents down, by looking at every agent.
    /// </summary>
    private static List<int[]> ListsMade(int lookAtAllUpTo, string layout, int count, float minX, float minZ, float maxX, float maxZ)
    {
        using var map = new NavFixture(withBlock: false);
        var surface = map.Host.Engine.NavigationWorld.Surface!;
        var random = new Rng(19);
        var agents = Place(random, count, minX, minZ, maxX, maxZ);
        // On the points of a lattice, so many of the distances are equal to the bit and the order
        // the agents are met in decides who comes first, and who is left out of a full list.
        bool lattice = layout.StartsWith("lattice", StringComparison.Ordinal);
        if (lattice)
        {
            int side = (int)MathF.Ceiling(MathF.Sqrt(count));
            for (int i = 0; i < count; i++) agents[i].Position = new Vector2(minX + (maxX - minX) * (i % side) / side, minZ + (maxZ - minZ) * (i / side) / side);
        }
        var crowd = new Crowd { DirectNearestUpTo = lookAtAllUpTo };
        var lists = new List<int[]>();
        for (int frame = 0; frame < 4 * Crowd.ListFrames; frame++)
        {
            foreach (var a in agents)
            {
                if (!lattice) a.Position += new Vector2(random.NextFloat(-0.05f, 0.05f), random.NextFloat(-0.05f, 0.05f));
                if (frame > 0 && random.Next(0, 8) == 0) a.Walking = !a.Walking;
            }
            crowd.Avoid(agents, count, frame == 2 * Crowd.ListFrames, surface, 0.5f, Step);
            var all = new List<int>();
            for (int k = 0; k < count; k++)
            {
                if (!agents[k].Walking) continue;
                all.Add(-1 - k);
                all.AddRange(crowd.NeighboursOf(k).ToArray());
            }
            lists.Add(all.ToArray());
        }
        return lists;
    }

    [Theory]
    [InlineData("a few scattered", 12, 0.5f, 0.5f, 11.5f, 10.5f)]
    [InlineData("a few in a huddle", 20, 5f, 4f, 6.2f, 5.2f)]
    [InlineData("a few over the edges", 30, -2f, -2f, 14f, 13f)]
    [InlineData("lattice of a few, half a unit apart", 25, 3f, 3f, 5.5f, 5.5f)]
    [InlineData("lattice of many, a unit apart", 100, 1f, 1f, 11f, 11f)]
    [InlineData("lattice of many, packed", 150, 4f, 2f, 8f, 6f)]
    public void Looking_at_every_agent_lists_the_neighbours_the_grid_lists_in_its_order(string layout, int count, float minX, float minZ, float maxX, float maxZ)
    {
        var byGrid = ListsMade(0, layout, count, minX, minZ, maxX, maxZ);
        var byLooking = ListsMade(int.MaxValue, layout, count, minX, minZ, maxX, maxZ);

        for (int frame = 0; frame < byGrid.Count; frame++)
        {
            int differs = FirstDifference(byGrid[frame], byLooking[frame]);
            Assert.True(differs < 0, $"{layout}, frame {frame}: the lists part at entry {differs}: [{string.Join(", ", byLooking[frame].Skip(Math.Max(0, differs - 4)).Take(12))}], the grid's [{string.Join(", ", byGrid[frame].Skip(Math.Max(0, differs - 4)).Take(12))}]");
        }
        // Walkers did list neighbours (a walker's own entry is its marker, below zero).
        Assert.True(byGrid.Sum(l => l.Count(entry => entry >= 0)) > 0, $"{layout}: nobody was listed");
    }

    /// <summary>Where two runs of bits first part, one being longer counting as parting where the shorter ends; −1 when they are the same.</summary>
    private static int FirstDifference(int[] want, int[] got)
    {
        int shorter = Math.Min(want.Length, got.Length);
        for (int i = 0; i < shorter; i++)
            if (want[i] != got[i]) return i;
        return want.Length == got.Length ? -1 : shorter;
    }

    /// <summary>
    /// A packed crowd of <paramref name="count"/> crossing the room round the block for a while, every
    /// fourth one standing where it was put, the crowd's work shared over <paramref name="pool"/>
    /// from any number of walkers on, or all on the calling thread without one; every frame's places
    /// and velocities, as bits, and the most pairs the separation listed in a frame.
    /// </summary>
    private static (List<int[]> Frames, int MostPairs) CrossTheRoom(WorkerPool? pool, int count)
    {
        using var map = new NavFixture();
        var crowd = map.Host.Engine.NavigationWorld.Crowd;
        if (pool == null) crowd.ShareFrom = int.MaxValue;
        else crowd.ShareOver(pool, 0);
        var random = new Rng(13);
        var agents = Enumerable.Range(0, count).Select(_ => Agent(random.NextFloat(0.5f, 11.5f), random.NextFloat(0.5f, 7.5f))).ToArray();
        // Those standing are pushed by walkers only when pressed, and push each other half each.
        for (int i = 0; i < count; i++)
        {
            var to = At(random.NextFloat(0.5f, 11.5f), random.NextFloat(0.5f, 7.5f));
            if (i % 4 != 3) agents[i].SetDestination(to);
        }
        var frames = new List<int[]>();
        int mostPairs = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            map.Host.Step();
            mostPairs = Math.Max(mostPairs, crowd.PairCount);
            frames.Add(agents.SelectMany(a => new[] { a.Position.X, a.Position.Y, a.Velocity.X, a.Velocity.Y }).Select(BitConverter.SingleToInt32Bits).ToArray());
        }
        return (frames, mostPairs);
    }

    [Theory]
    [InlineData(1, 257)]
    [InlineData(3, 257)]
    [InlineData(6, 257)]
    // So few that alone their pairs are found by trying every two, and shared out the grid
    // lists only its occupied cells, most bands holding none.
    [InlineData(3, 13)]
    public void A_crowd_walks_the_same_to_the_bit_whether_its_work_is_shared_out_or_not(int workers, int count)
    {
        var (alone, pairs) = CrossTheRoom(null, count);
        using var pool = new WorkerPool(workers);
        // The pool cuts the agents into runs of unequal length (4, 8 and 14 of them), and the
        // separation's grid into bands of rows with about as many agents each.
        var (shared, sharedPairs) = CrossTheRoom(pool, count);

        for (int frame = 0; frame < alone.Count; frame++)
        {
            int differs = FirstDifference(alone[frame], shared[frame]);
            Assert.True(differs < 0, $"frame {frame}: agent {differs / 4} differs");
        }
        Assert.Equal(pairs, sharedPairs);
        // The bodies did press together: the big crowd came to more than one pair a person.
        Assert.True(pairs > (count > 100 ? count : 0), $"at most {pairs} pairs");
        Assert.True(pool.PiecesOnWorkers > 0, "the workers took no piece");
        Assert.Equal(0, pool.WorkersAllocated);
        // The crowd did walk: many are well away from where they started.
        var start = alone[0];
        var end = alone[^1];
        int moved = Enumerable.Range(0, count).Count(k => MathF.Abs(BitConverter.Int32BitsToSingle(end[4 * k]) - BitConverter.Int32BitsToSingle(start[4 * k])) > 0.5f);
        Assert.True(moved > count / 4, $"only {moved} moved");
    }

    /// <summary>
    /// Agents of radii 0.2 to 0.35 set down in the area from (minX, minZ) to (maxX, maxZ), each
    /// walking to a place of its own in it, for 60 frames, the separation finding its pairs by the
    /// grid from <paramref name="directUpTo"/> agents on; every frame's pair list and places, as bits.
    /// </summary>
    private static (List<int[]> Pairs, List<int[]> Places) Jostle(int directUpTo, int count, float minX, float minZ, float maxX, float maxZ)
    {
        using var map = new NavFixture(withBlock: false);
        var crowd = map.Host.Engine.NavigationWorld.Crowd;
        crowd.DirectPairsUpTo = directUpTo;
        var random = new Rng(3);
        var agents = Enumerable.Range(0, count).Select(_ => Agent(random.NextFloat(minX, maxX), random.NextFloat(minZ, maxZ))).ToArray();
        foreach (var a in agents)
        {
            a.radius = random.NextFloat(0.2f, 0.35f);
            a.SetDestination(At(random.NextFloat(minX, maxX), random.NextFloat(minZ, maxZ)));
        }
        var pairs = new List<int[]>();
        var places = new List<int[]>();
        for (int frame = 0; frame < 60; frame++)
        {
            map.Host.Step();
            pairs.Add(crowd.Pairs.ToArray());
            places.Add(agents.SelectMany(a => new[] { a.Position.X, a.Position.Y }).Select(BitConverter.SingleToInt32Bits).ToArray());
        }
        return (pairs, places);
    }

    [Theory]
    [InlineData("a few scattered", 12, 0.5f, 0.5f, 11.5f, 10.5f)]
    [InlineData("a few in a huddle", 16, 5f, 4f, 6.2f, 5.2f)]
    [InlineData("a few on one spot", 10, 6f, 4f, 6f, 4f)]
    [InlineData("a packed crowd", 150, 4.5f, 2.5f, 7.5f, 5.5f)]
    public void Trying_every_two_agents_lists_the_pairs_the_grid_lists_in_its_order(string layout, int count, float minX, float minZ, float maxX, float maxZ)
    {
        var byGrid = Jostle(0, count, minX, minZ, maxX, maxZ);
        var byTrying = Jostle(int.MaxValue, count, minX, minZ, maxX, maxZ);

        for (int frame = 0; frame < byGrid.Pairs.Count; frame++)
        {
            int[] want = byGrid.Pairs[frame], got = byTrying.Pairs[frame];
            int differs = FirstDifference(want, got), pair = differs / 2;
            Assert.True(differs < 0, $"{layout}, frame {frame}: pair {pair} of {got.Length / 2} is ({string.Join(", ", got.Skip(2 * pair).Take(2))}), the grid's of {want.Length / 2} ({string.Join(", ", want.Skip(2 * pair).Take(2))})");
            Assert.True(FirstDifference(byGrid.Places[frame], byTrying.Places[frame]) < 0, $"{layout}, frame {frame}: the agents stand elsewhere");
        }
        Assert.True(byGrid.Pairs.Sum(p => p.Length) > 0, $"{layout}: no pair was ever listed");
    }

    [Fact]
    public void A_heap_of_people_dropped_on_one_spot_spreads_out_until_nobody_overlaps()
    {
        using var map = new NavFixture(withBlock: false);
        var random = new Rng(5);
        var heap = Enumerable.Range(0, 40).Select(_ => Agent(6f + random.NextFloat(-0.6f, 0.6f), 4f + random.NextFloat(-0.6f, 0.6f))).ToArray();

        map.Host.Step(120);

        float closest = float.PositiveInfinity;
        for (int i = 0; i < heap.Length; i++)
            for (int j = i + 1; j < heap.Length; j++) closest = MathF.Min(closest, GroundDistance(heap[i], heap[j]));
        Assert.True(closest >= 2f * Radius - 1e-3f, $"two still {closest} apart");
        // Pushed apart over the floor, not through the wall into the back room.
        Assert.All(heap, a => Assert.True(a.transform.position.Z < 8f, $"{a.transform.position}"));
    }
}
