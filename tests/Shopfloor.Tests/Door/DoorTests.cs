/*
 * Checks when the door opens and closes and how its two panels slide. Walker puts a collider
 * outside, in the doorway or inside, and the tests move it by setting its position and then
 * stepping the day, since the door reacts only during a step. The results are read from the sound
 * log, which gives the order of openings and closings, and from the panels' local positions.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;
using Shopfloor.Tests.Customers;

namespace Shopfloor.Tests.Door;

using Door = Shopfloor.Door;

public class DoorTests
{
    private static readonly Vector3 Outside = new(0f, 0f, 13f);
    private static readonly Vector3 InDoorway = new(0f, 0f, 10f);
    private static readonly Vector3 Inside = new(0f, 0f, 7f);

    /// <summary>A body-sized collider standing at <paramref name="at"/>.</summary>
    private static Transform Walker(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        // With a height of 1.8 and its centre at 0.9, the box stands exactly on the floor.
        box.center = new Vector3(0f, 0.9f, 0f);
        box.size = new Vector3(0.5f, 1.8f, 0.5f);
        return go.transform;
    }

    [Fact]
    public void Someone_walking_through_opens_the_door_once_and_closes_it_once()
    {
        using var day = StoreDay.Open(open: false);
        var walker = Walker("walker", Outside);
        day.Step(5);
        Assert.Empty(day.Sounds.DoorSounds());
        walker.position = InDoorway;
        day.Step(30);
        Assert.Equal(new[] { "open" }, day.Sounds.DoorSounds());
        walker.position = Inside;
        day.Step(30);
        Assert.Equal(new[] { "open", "close" }, day.Sounds.DoorSounds());
    }

    /// <summary>
    /// One body leaving closes the door even though another is still inside; the one that stayed
    /// opens it again a step later. The bodies stand at x = -1 and x = 1, so their half-unit boxes
    /// do not touch.
    /// </summary>
    [Fact]
    public void With_two_inside_the_first_to_leave_closes_the_door_and_the_next_step_opens_it_again()
    {
        using var day = StoreDay.Open(open: false);
        var first = Walker("first", InDoorway with { X = -1f });
        Walker("second", InDoorway with { X = 1f });
        day.Step(10);
        first.position = Inside;
        day.Step();
        Assert.Equal(new[] { "open", "close" }, day.Sounds.DoorSounds());
        day.Step();
        Assert.Equal(new[] { "open", "close", "open" }, day.Sounds.DoorSounds());
    }

    [Fact]
    public void The_panels_cover_a_twentieth_of_the_way_left_each_frame_towards_open_and_back_to_closed()
    {
        using var day = StoreDay.Open(open: false);
        // Door means the type here because of the alias inside the namespace; without it the name
        // would bind to the namespace Shopfloor.Tests.Door.
        var door = day.Find<Door>();
        var left = door.sliderLeft!;
        var right = door.sliderRight!;
        day.Step(3);
        Assert.Equal(Door.LeftClosed, left.localPosition);
        Assert.Equal(Door.RightClosed, right.localPosition);

        var walker = Walker("walker", InDoorway);
        day.Step();
        // The left panel runs from x = -2 to x = -4.1, so the first frame covers 2.1 * 0.05 =
        // 0.105 and ends at -2.105.
        AssertNear(new Vector3(-2.105f, 0f, 0f), left.localPosition);
        AssertNear(new Vector3(0.105f, 0f, 0f), right.localPosition);
        // Each frame leaves 95% of the distance, so after 400 frames about a billionth remains,
        // far below the tolerance of AssertNear.
        day.Step(400);
        AssertNear(Door.LeftOpen, left.localPosition);
        AssertNear(Door.RightOpen, right.localPosition);

        walker.position = Inside;
        var wasLeft = left.localPosition;
        var wasRight = right.localPosition;
        day.Step();
        AssertNear(wasLeft + (Door.LeftClosed - wasLeft) * 0.05f, left.localPosition);
        AssertNear(wasRight + (Door.RightClosed - wasRight) * 0.05f, right.localPosition);
        // Pins the figure itself, apart from the formula above: -4.1 + 2.1 * 0.05 = -3.995.
        Assert.InRange(left.localPosition.X, -3.996f, -3.994f);
        day.Step(400);
        AssertNear(Door.LeftClosed, left.localPosition);
        AssertNear(Door.RightClosed, right.localPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
