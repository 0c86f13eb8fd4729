/*
 * Sends vans off with the static Van.FnAddUnload and steps the host to follow the trip: 18 units
 * out, ten boxes onto the stack with the same index, then back to the parking place. A trip takes
 * 360 frames, six seconds at 60 a second, with the van fully out at frame 180. Each test has its
 * own scene, so vans start parked and stacks empty.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;

namespace Shopfloor.Tests.Supply;

public class VanTests
{
    private const float Eps = 1e-4f;

    [Fact]
    public void A_van_on_its_trip_refuses_until_it_is_parked_again_six_seconds_later()
    {
        using var scene = SupplyScene.Start();
        var van = scene.Van(0);
        // SupplyScene.Start has already run the first frame, in which the vans take their places,
        // so this is the true parking position.
        var parking = van.transform.position;

        Assert.True(Van.FnAddUnload(0));
        Assert.Contains(scene.Host.Engine.Audio.PlayingVoices, v => v.Clip == SoundManager.Instance!.sfxBackup);

        // One frame short of the trip's end the van still refuses. The refused call does not
        // lengthen the trip, as the next frame finds the van parked and free.
        scene.Host.Step(359);
        Assert.False(Van.FnAddUnload(0));
        // Another van is free all the while.
        Assert.True(Van.FnAddUnload(3));

        scene.Host.Step();
        Assert.Equal(parking, van.transform.position);
        Assert.True(Van.FnAddUnload(0));
    }

    [Fact]
    public void Every_trip_drives_out_unloads_ten_and_parks_as_the_first_did()
    {
        using var scene = SupplyScene.Start();
        var van = scene.Van(2);
        var stack = SupplyScene.Stack(2);
        var parking = van.transform.position;
        // Each trip starts in the very frame the one before ended. Positions are compared exactly,
        // so drift from trip to trip would fail.
        for (int trip = 1; trip <= 3; trip++)
        {
            Assert.True(Van.FnAddUnload(2), $"trip {trip} refused");
            scene.Host.Step(180);
            Assert.Equal(parking + Axes.Forward * 18f, van.transform.position);
            scene.Host.Step(180);
            Assert.Equal(parking, van.transform.position);
            Assert.Equal(10 * trip, stack.count);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_trip_unloads_ten_boxes_a_tenth_of_a_second_apart_onto_the_vans_own_stack(int index)
    {
        using var scene = SupplyScene.Start();
        var van = scene.Van(index);
        var stack = SupplyScene.Stack(index);
        var parking = van.transform.position;
        // Drops whatever was played before the trip, so the ten impacts counted at the end are its
        // own.
        scene.Haptics.Clear();

        Assert.True(Van.FnAddUnload(index));
        var boxFrames = new List<int>();
        // 400 frames run past the trip's 360, so an eleventh box or a late impact would be caught.
        for (int frame = 1; frame <= 400; frame++)
        {
            int before = stack.count;
            scene.Host.Step();
            if (stack.count != before) boxFrames.Add(frame);
            Assert.True(stack.count - before is 0 or 1, $"frame {frame} added {stack.count - before} boxes");
            Assert.Equal(stack.count, stack.transform.childCount);
            if (frame == 180)
            {
                // Out 18 units along its forward, which points at the store, and there it stands by its stack.
                Assert.Equal(Axes.Forward, van.transform.forward);
                Assert.Equal(parking + Axes.Forward * 18f, van.transform.position);
                Assert.Equal(stack.transform.position.X, van.transform.position.X, 4);
            }
        }

        // Boxes land at frames 180, 186 and so on up to 234, since six frames are a tenth of a
        // second.
        Assert.Equal(Enumerable.Range(0, 10).Select(k => 180 + 6 * k), boxFrames);
        Assert.Equal(10, stack.count);
        for (int k = 0; k < 10; k++)
        {
            var box = stack.transform.GetChild(k);
            // Box k sits 0.75 × k above the stack's position, so the first is at the base and the
            // tenth 6.75 up.
            Assert.True(Vector3.Distance(stack.transform.position + Axes.Up * (0.75f * k), box.position) < Eps, $"box {k} at {box.position}");
            Assert.Equal(Quaternion.Identity, box.rotation);
        }
        Assert.All(Enumerable.Range(0, 6).Where(i => i != index), i => Assert.Equal(0, SupplyScene.Stack(i).count));
        Assert.Equal(Enumerable.Repeat(HapticPreset.LightImpact, 10), scene.Haptics.Played);
    }
}
