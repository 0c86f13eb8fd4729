using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Physics;

namespace Shopfloor.Tests.Physics;

public class TriggerTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public Collider? LastExit;

        protected override void OnTriggerStay(Collider other) => Log.Add($"stay {other.gameObject.name}");

        protected override void OnTriggerExit(Collider other)
        {
            Log.Add($"exit {other.gameObject.name}");
            LastExit = other;
        }
    }

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    private static Recorder Door(out BoxCollider volume)
    {
        volume = Box("door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        return volume.gameObject.AddComponent<Recorder>();
    }

    private static string[] Frames(HeadlessHost host, Recorder recorder, int frames)
    {
        recorder.Log.Clear();
        host.Step(frames);
        return recorder.Log.ToArray();
    }

    [Theory]
    [InlineData("moved out", new[] { "exit m" })]
    [InlineData("disabled", new[] { "exit m" })]
    [InlineData("deactivated", new[] { "exit m" })]
    // Destroy takes effect at the end of the frame, after that frame's stay; the exit follows next frame.
    [InlineData("destroyed", new[] { "stay m", "exit m" })]
    public void A_collider_inside_stays_every_frame_and_exits_once_however_it_leaves(string how, string[] afterLeaving)
    {
        using var host = new HeadlessHost();
        var door = Door(out _);
        var mover = Box("m", new Vector3(0.5f, 0, 0), Vector3.One);

        Assert.Equal(new[] { "stay m", "stay m", "stay m" }, Frames(host, door, 3));

        switch (how)
        {
            case "moved out": mover.transform.position = new Vector3(3, 0, 0); break;
            case "disabled": mover.enabled = false; break;
            case "deactivated": mover.gameObject.SetActive(false); break;
            case "destroyed": mover.gameObject.Destroy(); break;
        }

        Assert.Equal(afterLeaving, Frames(host, door, 4));
        Assert.Same(mover, door.LastExit);
    }

    [Fact]
    public void Stays_come_in_collider_creation_order_and_all_before_the_exits()
    {
        using var host = new HeadlessHost();
        var door = Door(out _);
        var a = Box("a", new Vector3(0, 0, 0.5f), Vector3.One);
        Box("b", new Vector3(0, 0, -0.5f), Vector3.One);
        Box("c", new Vector3(0.5f, 0, 0), Vector3.One);

        Assert.Equal(new[] { "stay a", "stay b", "stay c" }, Frames(host, door, 1));

        a.transform.position = new Vector3(0, 0, 5);
        Assert.Equal(new[] { "stay b", "stay c", "exit a" }, Frames(host, door, 1));
    }

    // Three boxes on one object far from the door, one of them then destroyed: the object's move
    // must still reach the other two, whichever of them went.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_collider_left_on_a_moved_object_is_felt(int destroyed)
    {
        using var host = new HeadlessHost();
        var door = Door(out _);
        var mover = new GameObject("m");
        mover.transform.position = new Vector3(10, 0, 0);
        var boxes = Enumerable.Range(0, 3).Select(i => mover.AddComponent<BoxCollider>()).ToArray();
        for (int i = 0; i < boxes.Length; i++) boxes[i].center = new Vector3(0, 0, 0.3f * (i - 1));
        Assert.Empty(Frames(host, door, 2));

        Component.Destroy(boxes[destroyed]);
        Assert.Empty(Frames(host, door, 1));
        mover.transform.position = Vector3.Zero;
        Assert.Equal(new[] { "stay m", "stay m" }, Frames(host, door, 1));
        var kept = boxes.Where((_, i) => i != destroyed).ToArray();
        mover.transform.position = new Vector3(10, 0, 0);
        Frames(host, door, 1);
        Assert.Equal(kept[1], door.LastExit);
    }

    [Fact]
    public void Only_enabled_components_hear_a_trigger_and_it_feels_only_solid_colliders_of_other_objects()
    {
        using var host = new HeadlessHost();
        var door = Door(out var volume);
        var muted = volume.gameObject.AddComponent<Recorder>();
        muted.enabled = false;
        volume.gameObject.AddComponent<BoxCollider>();
        Box("other trigger", Vector3.Zero, Vector3.One, trigger: true);
        Box("m", Vector3.Zero, Vector3.One);

        Assert.Equal(new[] { "stay m", "stay m" }, Frames(host, door, 2));
        Assert.Empty(muted.Log);
    }

    [Fact]
    public void A_trigger_switched_off_forgets_what_it_held_without_exits()
    {
        using var host = new HeadlessHost();
        var door = Door(out var volume);
        var mover = Box("m", Vector3.Zero, Vector3.One);
        host.Step();

        volume.enabled = false;
        Assert.Empty(Frames(host, door, 2));

        mover.transform.position = new Vector3(5, 0, 0);
        volume.enabled = true;
        Assert.Empty(Frames(host, door, 2));

        mover.transform.position = Vector3.Zero;
        Assert.Equal(new[] { "stay m" }, Frames(host, door, 1));
    }

    // The box starts far to the right under a parent at the origin (or, as a trigger, in the door);
    // each way brings it in after the door has had frames to learn that it is out, then out again.
    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    // Each step of a frame's moves but the last leaves it plainly far: the last one counts.
    [InlineData("moved twice")]
    [InlineData("parent moved twice")]
    [InlineData("scaled")]
    [InlineData("centre moved")]
    [InlineData("grown")]
    [InlineData("became solid")]
    [InlineData("reparented")]
    // Moved off the origin and grown: only the parent's scale takes its box into the door.
    [InlineData("parent grown")]
    [InlineData("trigger moved")]
    public void A_collider_far_away_is_felt_the_frame_it_comes_in_and_left_the_frame_it_goes(string how)
    {
        using var host = new HeadlessHost();
        var door = Door(out var volume);
        var parent = new GameObject("p");
        bool solidLater = how == "became solid";
        var mover = Box("m", new Vector3(solidLater ? 0 : 10, 0, 0), Vector3.One, trigger: solidLater);
        mover.transform.SetParent(parent.transform);
        var elsewhere = new GameObject("q");
        elsewhere.transform.position = new Vector3(-10, 0, 0);
        Assert.Empty(Frames(host, door, 3));

        void Bring(bool inside)
        {
            switch (how)
            {
                case "moved": mover.transform.position = new Vector3(inside ? 0 : 10, 0, 0); break;
                case "parent moved": parent.transform.position = new Vector3(inside ? -10 : 0, 0, 0); break;
                case "moved twice":
                    mover.transform.position = new Vector3(30, 0, 0);
                    mover.transform.position = new Vector3(inside ? 0 : 10, 0, 0);
                    break;
                case "parent moved twice":
                    parent.transform.position = new Vector3(20, 0, 0);
                    parent.transform.position = new Vector3(inside ? -10 : 0, 0, 0);
                    break;
                case "scaled":
                    mover.transform.localScale = new Vector3(1, 1, 1.5f);
                    mover.transform.localScale = inside ? new Vector3(19, 1, 1) : Vector3.One;
                    break;
                case "centre moved": mover.center = new Vector3(inside ? -10 : 0, 0, 0); break;
                case "grown": mover.size = inside ? new Vector3(19, 1, 1) : Vector3.One; break;
                case "became solid": mover.isTrigger = !inside; break;
                case "parent grown":
                    parent.transform.localScale = inside ? new Vector3(4, 4, 4) : Vector3.One;
                    parent.transform.position = new Vector3(inside ? -38 : 0, 0, 0);
                    break;
                case "reparented": mover.transform.SetParent(inside ? elsewhere.transform : parent.transform, false); break;
                case "trigger moved": volume.transform.position = new Vector3(inside ? 10 : 0, 0, 0); break;
            }
        }

        Bring(inside: true);
        Assert.Equal(new[] { "stay m" }, Frames(host, door, 1));
        Bring(inside: false);
        Assert.Equal(new[] { "exit m" }, Frames(host, door, 2));
    }

    // A bar lying along z far from the door turns a little there; the door then comes up beside
    // it, and once the door has found it out of reach the bar turns across into it without its
    // origin ever moving: the turn is felt.
    [Fact]
    public void A_box_that_turns_into_a_trigger_where_it_stands_is_felt()
    {
        using var host = new HeadlessHost();
        var door = Door(out var volume);
        var bar = Box("bar", new Vector3(20, 0, 0), new Vector3(0.2f, 0.2f, 10f));
        Assert.Empty(Frames(host, door, 2));
        bar.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
        Assert.Empty(Frames(host, door, 1));

        volume.transform.position = new Vector3(24, 0, 0);
        Assert.Empty(Frames(host, door, 2));
        bar.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        Assert.Equal(new[] { "stay bar" }, Frames(host, door, 1));
    }

    // People come in, walk about, in and out of the door, and are destroyed, many at a time: the
    // door's stays each frame are exactly the live boxes inside, in creation order, and each box
    // that was inside and left, however, exits once. Enough go at once for the destroyed to be
    // cleared away, and for the new to take their places in the physics world. Now and then the
    // door is switched off for a frame, while boxes move and go: back, it starts afresh.
    [Fact]
    public void A_crowd_that_comes_and_goes_is_felt_exactly()
    {
        using var host = new HeadlessHost();
        var door = Door(out var volume);
        var random = new Rng(11);
        var live = new List<BoxCollider>();
        var inside = new HashSet<BoxCollider>();
        int made = 0;
        Vector3 Place() => random.Next(0, 3) == 0
            ? new Vector3(random.NextFloat(-1.4f, 1.4f), 0f, random.NextFloat(-1.4f, 1.4f))
            : new Vector3(random.NextFloat(3f, 30f), 0f, random.NextFloat(-30f, 30f));
        bool Inside(BoxCollider b) => MathF.Abs(b.transform.position.X) < 1.5f && MathF.Abs(b.transform.position.Z) < 1.5f;

        for (int frame = 0; frame < 120; frame++)
        {
            int arrivals = random.Next(0, 12);
            for (int i = 0; i < arrivals; i++) live.Add(Box($"b{made++}", Place(), Vector3.One));
            foreach (var b in live)
                if (random.Next(0, 3) == 0) b.transform.position = Place();
            // A box destroyed in this frame is still felt in it and exits in the next.
            var leaving = live.Where(_ => random.Next(0, 10) == 0).ToList();
            foreach (var b in leaving) b.gameObject.Destroy();

            bool off = frame % 15 == 7;
            volume.enabled = !off;
            var stays = off ? [] : live.Where(Inside).ToList();
            var expected = stays.Select(b => $"stay {b.gameObject.name}")
                .Concat(off ? [] : inside.Where(b => !stays.Contains(b)).OrderBy(b => b.Sequence).Select(b => $"exit {b.gameObject.name}"));
            Assert.Equal(expected, Frames(host, door, 1));

            inside = stays.ToHashSet();
            live.RemoveAll(leaving.Contains);
        }
    }

    // The objects of a run that has ended may still be moved about, say by a test's leftovers, while
    // another run goes on: the new run's colliders must not be mistaken for theirs.
    [Fact]
    public void Moving_an_ended_runs_colliders_leaves_the_new_runs_triggers_alone()
    {
        BoxCollider[] old;
        using (new HeadlessHost())
        {
            old = Enumerable.Range(0, 5).Select(i => Box($"old{i}", new Vector3(20 + i, 0, 0), Vector3.One)).ToArray();
        }
        using var host = new HeadlessHost();
        var door = Door(out _);
        var mover = Box("m", new Vector3(10, 0, 0), Vector3.One);
        Assert.Empty(Frames(host, door, 2));

        mover.transform.position = Vector3.Zero;
        foreach (var b in old) b.transform.position = new Vector3(0.5f, 0, 0);
        Assert.Equal(new[] { "stay m" }, Frames(host, door, 1));
        mover.transform.position = new Vector3(10, 0, 0);
        foreach (var b in old) b.transform.position = new Vector3(30, 0, 0);
        Assert.Equal(new[] { "exit m" }, Frames(host, door, 1));
    }

    // A 10 × 1 × 1 trigger at the origin turned about y: its bounding box covers points its box does not.
    [Theory]
    [InlineData(45f, 3f, -3f, true)]
    [InlineData(45f, -3f, 3f, true)]
    [InlineData(45f, 3f, 3f, false)]
    [InlineData(45f, 0f, 1f, true)]
    [InlineData(45f, 0f, 2f, false)]
    [InlineData(0f, 5.4f, 0f, true)]
    [InlineData(0f, 5.5f, 0f, false)]   // touching the end face is not overlapping
    [InlineData(0f, 0f, 0.9f, true)]
    [InlineData(0f, 0f, 1.1f, false)]
    public void A_turned_trigger_feels_only_what_overlaps_its_box(float yaw, float x, float z, bool inside)
    {
        using var host = new HeadlessHost();
        var volume = Box("bar", Vector3.Zero, new Vector3(10, 1, 1), trigger: true);
        volume.transform.localEulerAngles = new Vector3(0, yaw, 0);
        var recorder = volume.gameObject.AddComponent<Recorder>();
        Box("m", new Vector3(x, 0, z), Vector3.One);

        Assert.Equal(inside ? new[] { "stay m" } : Array.Empty<string>(), Frames(host, recorder, 1));
    }
}
