using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Physics;
using PhysicsQueries = Shopfloor.Platform.Physics.Physics;

namespace Shopfloor.Tests.Physics;

public class PhysicsAllocationTests
{
    private sealed class Tally : Component
    {
        public int Stays;
        public int Exits;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void Steady_trigger_steps_and_ray_casts_allocate_nothing_among_a_thousand_colliders()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var cell = new GameObject("cell") { layer = 6 };
            cell.transform.position = new Vector3(i % 40, 0, i / 40);
            cell.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.9f, 0.9f);
        }
        var tallies = new Tally[3];
        for (int t = 0; t < tallies.Length; t++)
        {
            var door = new GameObject("door");
            door.transform.position = new Vector3(5 + 10 * t, 0, 5);
            var volume = door.AddComponent<BoxCollider>();
            volume.size = new Vector3(3, 1, 3);
            volume.isTrigger = true;
            tallies[t] = door.AddComponent<Tally>();
        }
        var walker = new GameObject("walker").AddComponent<BoxCollider>();
        var physics = host.Engine.Physics;
        var ray = new Ray(new Vector3(7, 10, 3), -Vector3.UnitY);

        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // In and out of the first door, so its exits are part of the measured path.
                walker.transform.position = i % 2 == 0 ? new Vector3(5, 0, 5) : new Vector3(5, 0, -20);
                physics.StepTriggers();
                PhysicsQueries.Raycast(ray, out _, 100f, 1 << 6);
            }
        }

        Run(10);
        // The fewest bytes of three runs: a path that allocates does so in every run of 200 steps,
        // while late in a full test run the thread has once been seen charged a few kilobytes that
        // these steps alone never allocate (20,000 of them measured one by one allocated nothing).
        long allocated = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(200);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(305, tallies[0].Exits);
        Assert.True(PhysicsQueries.Raycast(ray, out var hit, 100f, 1 << 6));
        Assert.Equal(9.55f, hit.distance, 1e-4f);
    }
}
