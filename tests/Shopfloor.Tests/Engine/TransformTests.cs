/*
 * Checks the engine's transforms through their public surface: turning, parenting, world values
 * read through a chain of parents, and the version number that tells when those values changed.
 * Tests that make objects open a headless host first and dispose it at the end; only the
 * look-rotation test needs none, because it calls a static function. The usual path is to build a
 * small chain, write local or world values, then read world values from a lower transform, so the
 * order of writes and reads is part of what is tested. Computed vectors mostly go through
 * AssertClose, while exact equality is kept for values that must come out unrounded.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;

namespace Shopfloor.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// The unturned forward axis is +Z, which is why the half turn about Y expects −1 in Z. The
    /// object has no parent, so the world angles written here are its whole rotation.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // turning right about Y points forward along +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitching down points forward at the floor
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_the_forward_axis(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void A_place_with_room_for_children_takes_them_on_and_off_without_allocating()
    {
        using var host = new HeadlessHost();
        var shelf = new GameObject("shelf").transform;
        // Room is made before the measurement starts, so storage for eight children is not
        // counted. Without this call the test would promise something about a list that still has
        // to grow.
        shelf.ReserveChildren(8);
        var units = Enumerable.Range(0, 8).Select(i => new GameObject("unit" + i).transform).ToArray();

        // The counter covers this thread only, and it is read after the objects and the array
        // exist. Between the two readings there are just the loops and the SetParent calls.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Repeating the cycle catches storage that is given up when the last child leaves and
        // allocated again on the next round.
        for (int round = 0; round < 3; round++)
        {
            foreach (var unit in units) unit.SetParent(shelf, false);
            foreach (var unit in units) unit.SetParent(null, false);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, shelf.childCount);
    }

    // Level directions take the quick turn about up; the rest the general one. Both keep up up.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-1e-7f, 0f, -1f)]
    [InlineData(3f, 0f, 4f)]
    [InlineData(-0.2f, 0f, -0.05f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(2f, 1f, -2f)]
    public void Look_rotation_turns_forward_onto_the_direction_and_keeps_up_up(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        // The directions need not be unit length: (3, 0, 4) has length 5 and must give a forward
        // of (0.6, 0, 0.8). The rows at and just beside (0, 0, −1) are the half turn, where the
        // direction is opposite to forward.
        var q = Transform.LookRotation(direction, Axes.Up);
        AssertClose(Vector3.Normalize(direction), Vector3.Transform(Axes.Forward, q), 1e-5f);
        // A tilted direction such as (2, 1, −2) makes the object's own up lean, so up cannot be
        // compared directly. A right axis with no height is what shows that there is no roll.
        var right = Vector3.Transform(Axes.Right, q);
        Assert.Equal(0f, right.Y, 5);
        // The quaternion must be of unit length, since Vector3.Transform would otherwise not be a
        // pure rotation.
        Assert.Equal(1f, q.Length(), 5);
    }

    /// <summary>
    /// The numbers themselves must return, not just an equal rotation: 270 may not come back as
    /// −90, nor 350 as −10, because AssertClose compares the plain values.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 90f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(x, y, z), t.localEulerAngles, 1e-3f);
    }

    [Fact]
    public void World_placement_follows_the_parent_and_survives_reparenting()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned onto +X as (2, 0, 0), then moved by
        // (1, 2, 3) to give (3, 2, 3).
        AssertClose(new Vector3(3, 2, 3), child.position);

        // By default SetParent keeps the world placement, so the child's local position becomes
        // (3, 2, 3) and it takes over the parent's quarter turn. The last step depends on both.
        child.SetParent(null);
        AssertClose(new Vector3(3, 2, 3), child.position);
        AssertClose(new Vector3(1, 0, 0), child.forward);

        child.SetParent(parent, worldPositionStays: false);
        // With worldPositionStays false the local (3, 2, 3) is kept and read under the parent
        // again: doubled to (6, 4, 6), turned to (6, 4, −6), moved to (7, 6, −3).
        AssertClose(new Vector3(7, 6, -3), child.position);
    }

    // Moves mark only the moved transform; everything below finds out when read, at any depth and in any order.
    [Fact]
    public void World_values_below_a_moved_ancestor_are_fresh_whatever_was_read_before()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var middle = new GameObject("middle", root).transform;
        middle.localPosition = new Vector3(0, 1, 0);
        var leaf = new GameObject("leaf", middle).transform;
        leaf.localPosition = new Vector3(0, 0, 1);
        var other = new GameObject("other", root).transform;
        // This read makes the leaf work out its world position once, so a value kept from here
        // would show up as stale below.
        AssertClose(new Vector3(0, 1, 1), leaf.position);

        root.position = new Vector3(5, 0, 0);
        // Only the middle is read between the move and the turn. The leaf must later pick up both
        // changes, although its parent was already brought up to date after the first.
        AssertClose(new Vector3(5, 1, 0), middle.position);
        root.eulerAngles = new Vector3(0, 90, 0);
        AssertClose(new Vector3(5, 0, 0), other.position);
        AssertClose(new Vector3(6, 1, 0), leaf.position);
        AssertClose(new Vector3(1, 0, 0), leaf.forward);

        middle.localScale = new Vector3(2, 2, 2);
        root.position = Vector3.Zero;
        // The doubled scale of the middle stretches the leaf's offset to 2, and the root's quarter
        // turn, still in force, lays it along +X.
        AssertClose(new Vector3(2, 1, 0), leaf.position);
    }

    // Under a parent at the origin the world position is read without the matrix: it must be the
    // matrix's own value, −0 included, and follow the parent once it moves and when it comes back.
    [Fact]
    public void Under_a_parent_at_the_origin_the_world_position_is_the_local_one_until_the_parent_moves()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder").transform;
        var person = new GameObject("person", holder).transform;
        person.localPosition = new Vector3(-0f, 0.5f, 2f);
        person.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // Ordinary float equality treats −0 and 0 as equal, so the sign can only be checked on the
        // bits.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(person.position.X));
        Assert.Equal(person.localToWorldMatrix.Translation, person.position);

        holder.position = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0.5f, 2f), person.position);
        holder.position = Vector3.Zero;
        holder.eulerAngles = new Vector3(0f, 90f, 0f);
        // The holder is back at the origin but turned, so its position alone does not allow the
        // local value to be used: (0, 0.5, 2) must become (2, 0.5, 0).
        AssertClose(new Vector3(2f, 0.5f, 0f), person.position);
        holder.eulerAngles = Vector3.Zero;
        Assert.Equal(new Vector3(0f, 0.5f, 2f), person.position);
    }

    // The renderer settles what holds still by this number: it must move with every change above and only then.
    [Fact]
    public void The_world_version_changes_exactly_when_something_above_moves()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var leaf = new GameObject("leaf", new GameObject("middle", root).transform).transform;
        var aside = new GameObject("aside").transform;
        int leafVersion = leaf.WorldVersion, asideVersion = aside.WorldVersion;

        // Writing back the value already held is no change and must leave the version alone, both
        // on an ancestor and on the leaf itself.
        root.position = root.position;
        leaf.localPosition = leaf.localPosition;
        Assert.Equal(leafVersion, leaf.WorldVersion);

        root.position = new Vector3(1, 0, 0);
        // Arguments are evaluated left to right: the old version is passed first, then the
        // variable takes the new one and passes that. The next line can therefore check that a
        // second read changes nothing.
        Assert.NotEqual(leafVersion, leafVersion = leaf.WorldVersion);
        Assert.Equal(leafVersion, leaf.WorldVersion);
        Assert.Equal(asideVersion, aside.WorldVersion);

        // The leaf's parent is the middle object, so this changes the chain one step above the
        // leaf. The version must change even though this form of SetParent keeps world placement.
        leaf.parent!.SetParent(aside);
        Assert.NotEqual(leafVersion, leafVersion = leaf.WorldVersion);
        // From here aside is above the leaf and root is not. The leaf's version must change for
        // the turn of aside, and the last move of root, made alone, must leave it as it was.
        aside.localRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        root.position = new Vector3(2, 0, 0);
        Assert.NotEqual(leafVersion, leafVersion = leaf.WorldVersion);
        root.position = new Vector3(3, 0, 0);
        Assert.Equal(leafVersion, leaf.WorldVersion);
    }

    [Theory]
    [InlineData(0f, 1f)]    // a parent that only moves
    [InlineData(90f, 1f)]   // one that turns
    [InlineData(0f, 2f)]    // one that scales
    public void A_world_position_written_under_a_parent_reads_back_as_written(float turn, float scale)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(-4, 1, 2.5f);
        parent.eulerAngles = new Vector3(0, turn, 0);
        parent.localScale = new Vector3(scale, scale, scale);
        var child = new GameObject("child", parent).transform;
        // The setter has to undo the parent's placement to find the local value. With turn 0 and
        // scale 2, the offset (7, −1, −9.5) is halved to (3.5, −0.5, −4.75).
        child.position = new Vector3(3, 0, -7);
        AssertClose(new Vector3(3, 0, -7), child.position);
    }

    // Bare objects start out sharing nothing-lists; what one of them gets must stay its own.
    [Fact]
    public void A_child_or_component_given_to_one_bare_object_appears_on_no_other()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var child = new GameObject("child", a.transform);
        var marker = a.AddComponent<Marker>();

        Assert.Equal(1, a.transform.childCount);
        Assert.Same(child.transform, a.transform.GetChild(0));
        Assert.Equal(0, b.transform.childCount);
        Assert.Equal(0, child.transform.childCount);
        Assert.Same(marker, a.GetComponent<Marker>());
        Assert.Null(b.GetComponent<Marker>());
        Assert.Null(child.GetComponent<Marker>());

        // Moving the child must take it off the old parent's list as well as put it on the new
        // one's, which until now has held nothing.
        child.transform.SetParent(b.transform);
        Assert.Equal(0, a.transform.childCount);
        Assert.Same(child.transform, b.transform.GetChild(0));
    }

    /// <summary>
    /// Has no behaviour; it exists so that GetComponent has a type to look for that only this test
    /// adds.
    /// </summary>
    private sealed class Marker : Component;

    [Fact]
    public void Rotate_turns_about_the_objects_own_axis()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(0, 90, 0);
        // The object already faces +X, so its own Z axis differs from the world's. Turns about the
        // world axis would tip it instead of rolling it to 90. The wider tolerance below leaves
        // room for the rounding of 90 small steps.
        for (int i = 0; i < 90; i++) t.Rotate(0, 0, 1);
        AssertClose(new Vector3(0, 90, 90), t.localEulerAngles, 1e-2f);
    }

    /// <summary>
    /// Compares by distance, with the tolerance itself still accepted. A NaN in either vector
    /// fails, because a comparison with NaN is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
