/*
 * Tests the parts of a person that customers and staff share, mostly without opening the store, so
 * that no job interferes. Colours, goods and bubbles are read straight after the call that changes
 * them. Poses and facing need frames: the host is stepped, and limb angles or walking directions
 * are compared afterwards. Limb poses also depend on the engine's IsDrawn flag, which the pose
 * tests switch to compare drawn with undrawn runs. Several tests count what they saw or compare
 * with a differing pose, so that they cannot pass on people who never moved.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Tests.Floor;
using static Shopfloor.Man;

namespace Shopfloor.Tests.StaffWork;

/// <summary>What every person shares: level colours, carried goods, the task's bubble, and the body's poses.</summary>
public sealed class PersonCoreTests
{
    /// <summary>
    /// One level-1 post gives one staff member at 5,9. The store stays in construction until a test
    /// calls Play.
    /// </summary>
    private static StaffStore Open() => StaffStore.Open(FloorStore.Layout((5, 9, Item.ItemType.Staff, 1)));

    /// <summary>
    /// The material index is the level minus one and stops at 5, so level 4 wears material 3, and
    /// levels 6 and 9 both wear material 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(6, 5)]
    [InlineData(9, 5)]
    public void A_customer_wears_its_level_on_its_body_and_a_staff_member_on_its_cap(int level, int material)
    {
        using var store = Open();
        var customer = store.Customer(Vector3.Zero, level);
        var staff = StaffStore.StaffAt(5, 9);
        staff.StuffLevel = level;

        Assert.Same(customer.materials[material], customer.customerColor!.GetComponent<MeshRenderer>()!.material);
        Assert.Same(staff.materials[material], staff.staffCap!.GetComponent<MeshRenderer>()!.material);
    }

    [Fact]
    public void Carried_units_stack_upwards_0_7_apart_at_the_hands_up_to_the_level()
    {
        using var store = Open();
        var staff = StaffStore.StaffAt(5, 9);
        staff.StuffLevel = 3;
        // Pulses from setting up are dropped, so the count at the end covers the loading alone.
        store.Haptics.Clear();
        for (int i = 0; i < 3; i++) Assert.True(staff.FnAddStuff());
        // The fourth unit exceeds level 3 and is refused. It must add neither a child nor a haptic
        // pulse, which the counts of three below confirm.
        Assert.False(staff.FnAddStuff());

        var hands = staff.stuffSpawnBase!;
        Assert.Equal(3, hands.childCount);
        for (int i = 0; i < 3; i++)
        {
            var unit = hands.GetChild(i);
            // The height counts from the hands: units 0, 1 and 2 sit 0, 0.7 and 1.4 above them.
            Assert.True(Vector3.Distance(hands.position + new Vector3(0f, 0.7f * i, 0f), unit.position) < 1e-4f);
            Assert.Equal(new Vector3(0.7f), unit.localScale);
        }
        Assert.Equal(3, store.Haptics.Played.Count(p => p == HapticPreset.LightImpact));
    }

    [Fact]
    public void Dropping_one_unit_says_false_until_the_hands_are_empty_and_dropping_all_empties_them()
    {
        using var store = Open();
        var staff = StaffStore.StaffAt(5, 9);
        staff.StuffLevel = 3;
        // The result tells whether there was nothing left to drop when the call came, not whether
        // the hands are empty now. With one unit held, the first call drops it and says false, and
        // the next one says true.
        Assert.True(staff.FnCleanStuff(false));

        staff.FnAddStuff();
        Assert.False(staff.FnCleanStuff(false));
        Assert.Equal(0, staff.StuffCur);
        // No frame has run since the drop, so the unit must leave its parent within the call and
        // not at a later clean-up.
        Assert.Equal(0, staff.stuffSpawnBase!.childCount);
        Assert.True(staff.FnCleanStuff(false));

        staff.FnAddStuff();
        staff.FnAddStuff();
        // With true, both units go in one call, and the result is true although the hands were
        // full before it.
        Assert.True(staff.FnCleanStuff(true));
        Assert.Equal(0, staff.StuffCur);
        Assert.Equal(0, staff.stuffSpawnBase.childCount);
    }

    [Fact]
    public void Writing_the_same_task_again_leaves_the_bubble_as_it_is()
    {
        using var store = Open();
        var staff = StaffStore.StaffAt(5, 9);
        store.Play();
        var idle = staff.bubble!.bubbleIdle!;
        Assert.True(idle.activeSelf);

        // Hiding the bubble by hand leaves a mark: had the setter done its work again for the same
        // task, the bubble would be back on.
        idle.SetActive(false);
        staff.AgentTask = AgentTaskType.StaffIdle;
        Assert.False(idle.activeSelf);
        staff.AgentTask = AgentTaskType.StaffGoTrash;
        Assert.True(staff.bubble.bubbleTrash!.activeSelf);
    }

    [Theory]
    [InlineData(PersonAnimator.Walk, true, false, false)]
    [InlineData(PersonAnimator.Carry, true, true, false)]
    [InlineData(PersonAnimator.Sad, true, false, true)]
    [InlineData(PersonAnimator.Idle, false, false, false)]
    [InlineData(PersonAnimator.IdleCarry, false, true, false)]
    public void Each_body_state_has_its_own_pose(string state, bool striding, bool armsForward, bool headDown)
    {
        using var store = Open();
        // Limbs are posed only for a picture; a headless run leaves them at rest.
        store.Host.Engine.IsDrawn = true;
        var customer = store.Customer(new Vector3(-6f, 0f, 6f));
        var animator = customer.animator!;
        animator.Play(state);
        var swings = new List<float>();
        // Half a second of samples lets a stride show as a spread of leg angles. A single frame
        // could catch the legs at any point of their swing.
        for (int i = 0; i < 30; i++)
        {
            store.Host.Step();
            swings.Add(Pitch(animator.leftLeg!));
        }

        Assert.Equal(state, animator.stateName);
        Assert.Equal(striding, swings.Max() - swings.Min() > 10f);
        // A negative pitch lifts an arm forward, so both arms must be past −60, while a hanging
        // head has a positive pitch.
        Assert.Equal(armsForward, Pitch(animator.leftArm!) < -60f && Pitch(animator.rightArm!) < -60f);
        Assert.Equal(headDown, Pitch(animator.head!) > 15f);
    }

    // Without a window only the body's clock runs; the first drawn frame shows the very pose a run
    // drawn all along shows, to the bit.
    [Theory]
    [InlineData(PersonAnimator.Walk)]
    [InlineData(PersonAnimator.Sad)]
    [InlineData(PersonAnimator.IdleCarry)]
    public void A_body_posed_only_once_drawn_stands_as_one_posed_every_frame(string state)
    {
        var drawnAll = Pose(state, undrawnFrames: 0);
        var drawnLate = Pose(state, undrawnFrames: 36);
        Assert.Equal(drawnAll, drawnLate);
        // With all 37 frames undrawn the limbs are never posed, so this result must differ. It
        // shows that the equality above does not merely compare bodies at rest.
        Assert.NotEqual(drawnAll, Pose(state, undrawnFrames: 37));
    }

    /// <summary>
    /// The body's clock runs 37 frames whatever the split, so 0 and 36 undrawn frames end at the
    /// same moment of the pose. The store is made anew on each call, so nothing carries over
    /// between the runs compared.
    /// </summary>
    private static Quaternion[] Pose(string state, int undrawnFrames)
    {
        using var store = Open();
        var animator = store.Customer(new Vector3(-6f, 0f, 6f)).animator!;
        animator.Play(state);
        store.Host.Engine.IsDrawn = false;
        store.Host.Step(undrawnFrames);
        store.Host.Engine.IsDrawn = true;
        store.Host.Step(37 - undrawnFrames);
        // The body's position is packed into a quaternion so that one array comparison covers
        // turns and offset alike, without any tolerance.
        return [animator.leftLeg!.localRotation, animator.leftArm!.localRotation, animator.head!.localRotation, animator.body!.localRotation,
            new Quaternion(animator.body.localPosition, 0f)];
    }

    // Under a turned holder a walker turns so that it faces its way in the world: people under one
    // holder, then under another turned otherwise, then back under the first, and under none.
    [Fact]
    public void A_walker_faces_its_way_in_the_world_whatever_its_holder_s_turn()
    {
        // In construction nobody shops, so the walkers only go where they are sent; the walkable surface is built as opening does.
        using var store = Open();
        Game.Instance!.navMeshSurface!.BuildNavMesh();
        var left = new GameObject("TurnedLeft").transform;
        left.rotation = EulerAngles.ToQuaternion(new Vector3(0f, 70f, 0f));
        var right = new GameObject("TurnedRight").transform;
        right.rotation = EulerAngles.ToQuaternion(new Vector3(0f, -130f, 0f));
        Platform.Core.Transform?[] holders = [left, left, right, left, null];
        Vector3[] targets = [new(-6f, 0f, 0f), new(0f, 0f, 6f), new(-2f, 0f, 0f), new(4f, 0f, 4f), new(-8f, 0f, 2f)];
        var template = PersonTemplate.Create(ManType.Customer);
        var walkers = holders.Select((h, i) => template.Instantiate(new Vector3(-6f + 1.5f * i, 0f, 6f), Quaternion.Identity, h)).ToArray();
        // The new walkers get a frame to start before they are sent off.
        store.Host.Step();
        for (int i = 0; i < walkers.Length; i++) walkers[i].Agent!.SetDestination(targets[i]);

        int seen = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            store.Host.Step();
            foreach (var walker in walkers)
            {
                var velocity = walker.Agent!.velocity;
                // Below a speed of 0.01 there is no usable direction, and normalising a zero
                // velocity would give NaN.
                if (velocity.LengthSquared() < 1e-4f) continue;
                seen++;
                Assert.True(FacesItsWay(walker, velocity), $"{walker.transform.parent?.gameObject.name ?? "no holder"}: faces {walker.transform.forward}, walks {velocity}");
            }
        }
        // Five walkers over 40 frames give at most 200 samples. Requiring more than 150 keeps the
        // test from passing when the walkers hardly move.
        Assert.True(seen > 150, $"only {seen} walking frames");
    }

    // A walker switched off keeps its facing while it walks on, one switched on again turns its way,
    // and that holds for the right walkers after others have been destroyed and dropped from the
    // late pass's list, twice over.
    [Fact]
    public void Only_walkers_switched_on_turn_their_way_also_after_others_are_destroyed()
    {
        using var store = Open();
        Game.Instance!.navMeshSurface!.BuildNavMesh();
        var template = PersonTemplate.Create(ManType.Customer);
        var walkers = Enumerable.Range(0, 16).Select(i => template.Instantiate(new Vector3(-7f + 0.9f * i, 0f, 6f), Quaternion.Identity)).ToArray();
        store.Host.Step();
        for (int i = 0; i < walkers.Length; i++) walkers[i].Agent!.SetDestination(new Vector3(7f - 0.9f * i, 0f, -6f));
        // Frame: walkers destroyed, switched off, switched on.
        var plan = new Dictionary<int, (int[] Destroy, int[] Off, int[] On)>
        {
            // Walkers 5 and 12 go off together but come back at different frames, and two more are
            // destroyed while 5 is still off. The list thus changes with switched-off walkers both
            // before and behind the gaps.
            [3] = ([0, 1], [5, 12], []),
            [10] = ([], [7], [12]),
            [14] = ([2, 3], [14], [5]),
            [20] = ([], [], [7, 14]),
        };
        var gone = new HashSet<int>();
        // Holds the facing of each walker that is off at the moment, taken when it was switched
        // off. Being in this map decides which of the two checks below applies to a walker.
        var held = new Dictionary<int, Quaternion>();
        int turned = 0, stood = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            if (plan.TryGetValue(frame, out var step))
            {
                foreach (int i in step.Destroy)
                {
                    walkers[i].gameObject.Destroy();
                    gone.Add(i);
                }
                foreach (int i in step.Off)
                {
                    // Only the person component goes off. Its agent walks on, so there is still a
                    // velocity the body could wrongly turn to.
                    walkers[i].enabled = false;
                    held[i] = walkers[i].transform.rotation;
                }
                foreach (int i in step.On)
                {
                    walkers[i].enabled = true;
                    held.Remove(i);
                }
                // Everyone is sent another way, so a walker that turns when it should not, or the other way round, shows.
                for (int i = 0; i < walkers.Length; i++)
                    if (!gone.Contains(i)) walkers[i].Agent!.SetDestination(new Vector3(frame % 2 == 0 ? -7f : 7f, 0f, 6f - 0.8f * i));
            }
            store.Host.Step();
            for (int i = 0; i < walkers.Length; i++)
            {
                if (gone.Contains(i)) continue;
                var velocity = walkers[i].Agent!.velocity;
                if (velocity.LengthSquared() < 1e-4f) continue;
                if (held.TryGetValue(i, out var rotation))
                {
                    // The comparison is exact, because a walker that is off must not be turned at
                    // all.
                    Assert.True(rotation == walkers[i].transform.rotation, $"walker {i}, switched off, turned on frame {frame}");
                    stood++;
                }
                else
                {
                    Assert.True(FacesItsWay(walkers[i], velocity), $"walker {i} does not face its way on frame {frame}");
                    turned++;
                }
            }
        }
        // The plan allows at most 34 standing and 360 turning walker frames: walkers 5, 12, 7 and
        // 14 are off for 11, 7, 10 and 6 frames. The bounds leave a little room for frames without
        // movement.
        Assert.True(turned > 250 && stood >= 30, $"{turned} turning and {stood} standing walker frames");
    }

    /// <summary>
    /// A dot product of 0.9999 allows an error of about 0.8 degrees. The velocity must not be zero,
    /// which the callers check first.
    /// </summary>
    private static bool FacesItsWay(Man walker, Vector3 velocity) =>
        Vector3.Dot(Vector3.Normalize(velocity), walker.transform.forward) > 0.9999f;

    // A body switched off stands from its state's start once back on, as one told to play it then
    // does, whether the frames in between were drawn or not: the off frames never count.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 30)]
    [InlineData(true, 0)]
    [InlineData(true, 30)]
    public void A_body_switched_off_and_on_again_counts_its_pose_from_then(bool wholePerson, int undrawnFrames)
    {
        using var store = Open();
        var paused = store.Customer(new Vector3(-6f, 0f, 6f)).animator!;
        // This body idles until the other one is switched back on, so its walk begins at that very
        // moment and serves as the measure.
        var fresh = store.Customer(new Vector3(-4f, 0f, 6f)).animator!;
        paused.Play(PersonAnimator.Walk);
        fresh.Play(PersonAnimator.Idle);
        store.Host.Engine.IsDrawn = undrawnFrames == 0;
        store.Host.Step(5);
        SwitchOn(paused, false, wholePerson);
        store.Host.Step(10);
        SwitchOn(paused, true, wholePerson);
        // Both clocks have to start on the same frame; a step between these two calls would set
        // the poses apart.
        fresh.Play(PersonAnimator.Walk);
        // Fifteen frames have already run, so 30 undrawn frames leave 15 to go. In the drawn case
        // nothing is added, and both bodies walk just the seven frames below.
        store.Host.Step(undrawnFrames == 0 ? 0 : undrawnFrames - 15);
        store.Host.Engine.IsDrawn = true;
        store.Host.Step(7);

        Assert.Equal(Limbs(fresh), Limbs(paused));
        // Two bodies at rest would be equal as well, so the leg must have left its rest position.
        Assert.NotEqual(Limbs(fresh)[0], Quaternion.Identity);
    }

    /// <summary>
    /// The two ways differ in reach: the game object takes the person and its limbs along, while
    /// the component stops the posing alone.
    /// </summary>
    private static void SwitchOn(PersonAnimator body, bool on, bool wholePerson)
    {
        if (wholePerson) body.gameObject.SetActive(on);
        else body.enabled = on;
    }

    private static Quaternion[] Limbs(PersonAnimator body) =>
        [body.leftLeg!.localRotation, body.leftArm!.localRotation, body.body!.localRotation, new Quaternion(body.body.localPosition, 0f)];

    // The limbs turn about their own x axis; angles read as −180..180.
    private static float Pitch(Platform.Core.Transform limb)
    {
        // An arm stored as 280 reads as −80, so the pose tests can compare with plain signed
        // limits.
        float x = limb.localEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }
}
