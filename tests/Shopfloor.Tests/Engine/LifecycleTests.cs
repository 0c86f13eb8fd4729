/*
 * Pins down the order in which the engine calls components back, and when creation, switching,
 * destruction and scene loads take effect. Most tests build objects with Make, step a HeadlessHost
 * and compare the journal with the exact lines expected, so a missing, extra or misplaced callback
 * fails. Update and LateUpdate lines carry the frame number, which shows the frame a change
 * reached. The journal is static and shared by all components, so tests clear it once their set-up
 * lines are no longer wanted.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;

namespace Shopfloor.Tests.Engine;

public class LifecycleTests
{
    /// <summary>Writes every callback it gets into a shared journal as "object name:Callback".</summary>
    private sealed class Journal : Component
    {
        /// <summary>
        /// One list for all instances, as the order between components is what the tests compare.
        /// xUnit runs the tests of one class one after another, so their lines do not mix.
        /// </summary>
        public static readonly List<string> Lines = new();
        /// <summary>
        /// Runs after the Update line is written, so whatever it triggers appears below that line.
        /// Actions meant for a single frame set this back to null themselves.
        /// </summary>
        public Action? OnUpdate;

        protected override void Awake() => Lines.Add($"{gameObject.name}:Awake");
        protected override void OnEnable() => Lines.Add($"{gameObject.name}:OnEnable");
        protected override void Start() => Lines.Add($"{gameObject.name}:Start");
        protected override void Update()
        {
            Lines.Add($"{gameObject.name}:Update@{Time.frameCount}");
            OnUpdate?.Invoke();
        }
        protected override void LateUpdate() => Lines.Add($"{gameObject.name}:LateUpdate@{Time.frameCount}");
        protected override void OnDisable() => Lines.Add($"{gameObject.name}:OnDisable");
        protected override void OnDestroy() => Lines.Add($"{gameObject.name}:OnDestroy");
    }

    /// <summary>A registry that, like the game's, outlives scene reloads.</summary>
    private static class Registry
    {
        public static readonly List<string> Names = new();
    }

    /// <summary>
    /// Under an active parent, or none, the Awake and OnEnable lines are already written when this
    /// returns. Under an inactive parent nothing is written yet.
    /// </summary>
    private static Journal Make(string tag, Transform? parent = null)
    {
        return new GameObject(tag, parent).AddComponent<Journal>();
    }

    /// <summary>
    /// xUnit calls the constructor before each test, which drops the lines left by the one before.
    /// </summary>
    public LifecycleTests() => Journal.Lines.Clear();

    /// <summary>
    /// Awake and OnEnable run while each object is being made, before any frame. In a frame each
    /// phase goes through all components before the next phase begins, and Start belongs only to
    /// the first frame.
    /// </summary>
    [Fact]
    public void Callbacks_run_in_frame_order_and_creation_order()
    {
        using var host = new HeadlessHost();
        Make("a");
        Make("b");
        host.Step(2);
        Assert.Equal(new[]
        {
            "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable",
            "a:Start", "b:Start", "a:Update@1", "b:Update@1", "a:LateUpdate@1", "b:LateUpdate@1",
            "a:Update@2", "b:Update@2", "a:LateUpdate@2", "b:LateUpdate@2",
        }, Journal.Lines);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var a = Make("a");
        var b = Make("b");
        var child = Make("child", a.transform);
        host.Step();
        Journal.Lines.Clear();

        // Destroys a from the middle of the frame's updates. The child comes after b in creation
        // order and still gets its Update, and both doomed objects get their LateUpdate. Only then
        // do OnDisable and OnDestroy follow, parent before child.
        b.OnUpdate = () => { a.gameObject.Destroy(); b.OnUpdate = null; };
        host.Step();
        Assert.True(a.gameObject.IsDestroyed);
        Assert.True(child.gameObject.IsDestroyed);
        Assert.Equal(new[]
        {
            "a:Update@2", "b:Update@2", "child:Update@2",
            "a:LateUpdate@2", "b:LateUpdate@2", "child:LateUpdate@2",
            "a:OnDisable", "a:OnDestroy", "child:OnDisable", "child:OnDestroy",
        }, Journal.Lines);

        Journal.Lines.Clear();
        host.Step();
        Assert.Equal(new[] { "b:Update@3", "b:LateUpdate@3" }, Journal.Lines);
        Assert.DoesNotContain(a.gameObject, host.Engine.Objects);
    }

    [Fact]
    public void A_few_destroyed_among_many_get_no_more_frames_and_the_rest_keep_their_order()
    {
        // One or two gone among many leave the update lists unswept for a while; they must stay silent.
        using var host = new HeadlessHost();
        // ToList makes the ten objects now and once; a lazy query would make new ones each time it
        // was read.
        var all = Enumerable.Range(0, 10).Select(i => Make($"j{i}")).ToList();
        host.Step();
        all[3].gameObject.Destroy();
        // Destroys only the component, so its object must stay active without a Journal, unlike
        // number 3, whose whole object goes.
        Component.Destroy(all[6]);
        host.Step();
        // Joins while the gaps may still be in the lists, and must run after all the older ones.
        // Its Start falls in frame 3, which leaves frame 4 with nothing but updates.
        var later = Make("later");
        host.Step();
        Journal.Lines.Clear();

        host.Step();
        var live = new[] { 0, 1, 2, 4, 5, 7, 8, 9 }.Select(i => $"j{i}").Append("later").ToList();
        Assert.Equal(live.Select(n => $"{n}:Update@4").Concat(live.Select(n => $"{n}:LateUpdate@4")), Journal.Lines);
        Assert.True(all[6].gameObject.activeInHierarchy);
        Assert.Null(all[6].gameObject.GetComponent<Journal>());
    }

    [Fact]
    public void An_object_created_inactive_wakes_and_starts_when_first_activated()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var j = Make("late", parent.transform);
        host.Step(2);
        // Two frames pass without even an Awake, because the parent is off although the object's
        // own switch is on.
        Assert.Empty(Journal.Lines);
        Assert.False(j.gameObject.activeInHierarchy);
        Assert.True(j.gameObject.activeSelf);

        parent.SetActive(true);
        // Awake and OnEnable run inside SetActive, before any step. Start waits for the next
        // frame, which is number 3 because frames count on while the object sleeps.
        Assert.Equal(new[] { "late:Awake", "late:OnEnable" }, Journal.Lines);
        host.Step();
        Assert.Equal(new[] { "late:Awake", "late:OnEnable", "late:Start", "late:Update@3", "late:LateUpdate@3" }, Journal.Lines);

        Journal.Lines.Clear();
        parent.SetActive(false);
        host.Step();
        parent.SetActive(true);
        // A second switch-on brings OnEnable alone, since Awake and Start come once in a
        // component's life. The step in between adds no line, as the object was off.
        Assert.Equal(new[] { "late:OnDisable", "late:OnEnable" }, Journal.Lines);
    }

    // A sweep over a crowd reads IsStartedAndOn in place of isActiveAndEnabled: the two must agree
    // through every kind of switch once started, and the first says no before the start.
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("moved under an inactive object")]
    public void A_started_component_is_on_by_itself_exactly_while_active_and_enabled(string how)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var c = Make("c", parent.transform);
        // Turns the component on or off by the means the case names. The default branch changes no
        // switch at all: it moves the object between an active and an inactive parent.
        void Switch(bool on)
        {
            switch (how)
            {
                case "component": c.enabled = on; break;
                case "object": c.gameObject.SetActive(on); break;
                case "parent": parent.SetActive(on); break;
                default: c.transform.SetParent(on ? parent.transform : inactive.transform); break;
            }
        }

        Assert.True(c.isActiveAndEnabled);
        // The two properties differ only here: the component is enabled, but its Start has not run
        // until the first step.
        Assert.False(c.IsStartedAndOn);
        host.Step();
        Assert.True(c.IsStartedAndOn);
        foreach (bool on in new[] { false, true, false, true })
        {
            // No step follows the switch, so both properties have to change at once. Going off and
            // on twice also covers a component that has been off before.
            Switch(on);
            Assert.Equal(on, c.isActiveAndEnabled);
            Assert.Equal(on, c.IsStartedAndOn);
        }
        c.gameObject.Destroy();
        // Destruction takes effect at the end of a frame, so a step is needed before the check.
        host.Step();
        Assert.False(c.IsStartedAndOn);
    }

    // Frames with nothing switched on skip the look at the waiting ones; any switch, by enabling, by
    // activating or from inside another's frame, brings them to their Start on the next frame.
    [Fact]
    public void Components_switched_off_before_their_start_wait_in_queue_order_and_start_the_frame_after_they_come_back()
    {
        using var host = new HeadlessHost();
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        a.enabled = false;
        b.gameObject.SetActive(false);
        c.enabled = false;
        host.Step(3);
        Journal.Lines.Clear();

        // Comes back before b, yet b starts first below: OnEnable follows the order of switching,
        // Start the order of creation.
        c.enabled = true;
        b.gameObject.SetActive(true);
        c.OnUpdate = () =>
        {
            c.OnUpdate = null;
            // Frame 4 has already run its Starts when this happens. So a writes OnEnable at once
            // but gets no LateUpdate in that frame, and its Start and first Update come in frame
            // 5, ahead of b and c.
            a.enabled = true;
        };
        host.Step(2);
        Assert.Equal(new[]
        {
            "c:OnEnable", "b:OnEnable",
            "b:Start", "c:Start", "b:Update@4", "c:Update@4", "a:OnEnable", "b:LateUpdate@4", "c:LateUpdate@4",
            "a:Start", "a:Update@5", "b:Update@5", "c:Update@5", "a:LateUpdate@5", "b:LateUpdate@5", "c:LateUpdate@5",
        }, Journal.Lines);
    }

    /// <summary>
    /// The new component wakes at once, inside its maker's Update, but gets neither Update nor
    /// LateUpdate in that frame. Its Start comes first in the next one.
    /// </summary>
    [Fact]
    public void A_component_created_during_an_update_starts_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var spawner = Make("spawner");
        spawner.OnUpdate = () => { Make("spawned"); spawner.OnUpdate = null; };
        host.Step(2);
        Assert.Equal(new[]
        {
            "spawner:Awake", "spawner:OnEnable", "spawner:Start", "spawner:Update@1",
            "spawned:Awake", "spawned:OnEnable", "spawner:LateUpdate@1",
            "spawned:Start", "spawner:Update@2", "spawned:Update@2", "spawner:LateUpdate@2", "spawned:LateUpdate@2",
        }, Journal.Lines);
    }

    [Fact]
    public void A_template_holds_back_awake_until_the_tree_is_built_and_placed()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("shelf parent");
        parent.transform.position = new Vector3(10, 0, 0);
        Vector3 seenInAwake = default;
        var template = new Template<Journal>("item", () =>
        {
            var root = Make("root");
            var part = Make("part", root.transform);
            part.transform.localPosition = new Vector3(0.5f, 0, 0.5f);
            // Still empty although two components have been added: inside the builder nothing
            // wakes, so the tree can be completed first.
            Assert.Empty(Journal.Lines);
            // Despite the variable's name this is read in the root's first Update, so the Step
            // below must come before the last check.
            root.OnUpdate = () => seenInAwake = part.transform.position;
            return root;
        });

        var copy = template.Instantiate(new Vector3(2, 0, 3), Quaternion.Identity, parent.transform);
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "part:Awake", "part:OnEnable" }, Journal.Lines);
        Assert.Equal(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(2, 0, 3), copy.transform.position);
        // The position given to Instantiate is a world position: with the parent at x = 10, world
        // x = 2 becomes local 2 - 10 = -8. The part, 0.5 further along x and z, ends at (2.5, 0,
        // 3.5).
        Assert.Equal(new Vector3(-8, 0, 3), copy.transform.localPosition);
        host.Step();
        Assert.Equal(new Vector3(2.5f, 0, 3.5f), seenInAwake);
    }

    [Fact]
    public void A_reserved_copy_sleeps_until_handed_out_and_then_wakes_placed_like_a_fresh_one()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("reserve");
        holder.SetActive(false);
        var parent = new GameObject("parent");
        // Counts runs of the builder, which tells a copy taken from the reserve from one built on
        // demand.
        int built = 0;
        var template = new Template<Journal>("item", () =>
        {
            built++;
            var root = Make("root");
            Make("part", root.transform);
            return root;
        });

        // Builds both copies at once under the inactive holder, where they do not wake even when a
        // frame passes.
        template.Reserve(2, holder.transform);
        host.Step();
        Assert.Equal(2, built);
        Assert.Equal(2, template.reserved);
        Assert.Empty(Journal.Lines);

        var copy = template.Instantiate(new Vector3(2, 0, 3), Quaternion.Identity, parent.transform);
        Assert.Equal(2, built);
        Assert.Equal(1, template.reserved);
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "part:Awake", "part:OnEnable" }, Journal.Lines);
        Assert.Equal(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(2, 0, 3), copy.transform.position);
        Assert.True(copy.gameObject.activeInHierarchy);
        host.Step();
        Assert.Contains("root:Start", Journal.Lines);

        // One reserved copy is left, so the first call takes it and the second has to build: built
        // goes from 2 to 3.
        template.Instantiate(Vector3.Zero, Quaternion.Identity);
        template.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(3, built);
        Assert.Equal(0, template.reserved);
    }

    /// <summary>
    /// The template outlives the scene that held its reserve. Instantiate must pass over the three
    /// destroyed copies and build a new one, and none of them may still count as reserved.
    /// </summary>
    [Fact]
    public void Reserved_copies_gone_with_their_scene_are_never_handed_out()
    {
        using var host = new HeadlessHost();
        var template = new Template<Journal>("item", () => Make("copy"));
        SceneManager.Register("One", () =>
        {
            var holder = new GameObject("reserve");
            holder.SetActive(false);
            template.Reserve(3, holder.transform);
        });
        SceneManager.Register("Two", () => { });
        host.Engine.LoadFirstScene("One");
        host.Step();
        SceneManager.LoadScene("Two");
        host.Step();

        var copy = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.gameObject.IsDestroyed);
        Assert.True(copy.gameObject.activeInHierarchy);
        Assert.Equal(0, template.reserved);
        // The journal was not cleared, so this also shows that copies which never woke get no
        // OnDisable or OnDestroy when their scene goes.
        Assert.Equal(new[] { "copy:Awake", "copy:OnEnable" }, Journal.Lines);
    }

    [Fact]
    public void A_scene_load_replaces_every_object_at_the_end_of_the_frame_and_static_registries_survive()
    {
        using var host = new HeadlessHost();
        // Static, so it would keep names from an earlier run as surely as it keeps them across
        // scenes.
        Registry.Names.Clear();
        SceneManager.Register("One", () => { Make("one"); Registry.Names.Add("one"); });
        SceneManager.Register("Two", () => { Make("two-a"); Make("two-b"); Registry.Names.Add("two"); });
        host.Engine.LoadFirstScene("One");
        host.Step();
        Journal.Lines.Clear();

        SceneManager.LoadScene("Two");
        // LoadScene only asks for the change: the old scene stays active and runs one more full
        // frame. At its end the old objects are torn down before the new ones are built, and those
        // start a frame later.
        Assert.Equal("One", SceneManager.activeSceneName);
        host.Step();
        Assert.Equal(new[]
        {
            "one:Update@2", "one:LateUpdate@2", "one:OnDisable", "one:OnDestroy",
            "two-a:Awake", "two-a:OnEnable", "two-b:Awake", "two-b:OnEnable",
        }, Journal.Lines);
        Assert.Equal("Two", SceneManager.activeSceneName);
        Assert.Equal(new[] { "one", "two" }, Registry.Names);
        Assert.Equal(2, host.Engine.Objects.Count);
        host.Step();
        Assert.Contains("two-a:Start", Journal.Lines);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_is_kept_by_the_children_list()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var a = new GameObject("a", parent.transform);
        var b = new GameObject("b", parent.transform);
        var c = new GameObject("c", parent.transform);
        // From a, b, c this gives c, a, b; moving a to the end then gives c, b, a.
        c.transform.SetSiblingIndex(0);
        a.transform.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, 3).Select(i => parent.transform.GetChild(i).gameObject.name));
        Assert.Equal(1, b.transform.GetSiblingIndex());
    }

    /// <summary>
    /// Frames 2 and 3 pass without a line, and the component resumes in frame 4 without a second
    /// Start.
    /// </summary>
    [Fact]
    public void A_disabled_component_gets_no_frames_but_keeps_its_object_alive()
    {
        using var host = new HeadlessHost();
        var j = Make("j");
        host.Step();
        j.enabled = false;
        Journal.Lines.Clear();
        host.Step(2);
        Assert.Empty(Journal.Lines);
        j.enabled = true;
        host.Step();
        Assert.Equal(new[] { "j:OnEnable", "j:Update@4", "j:LateUpdate@4" }, Journal.Lines);
    }

    /// <summary>
    /// The walk through the updates has reached q when the switches happen. Being earlier, p has
    /// missed its turn and gets only LateUpdate in frame 3, while t, being later, gets both.
    /// Switched off before its turn, s gets neither.
    /// </summary>
    [Fact]
    public void Components_switched_during_an_update_keep_creation_order_and_run_that_frame_only_if_made_later()
    {
        using var host = new HeadlessHost();
        var p = Make("p");
        var q = Make("q");
        Make("r");
        var s = Make("s");
        var t = Make("t");
        host.Step();
        // p and t sit a frame out, so they have left the frame's list when they come back.
        p.gameObject.SetActive(false);
        t.gameObject.SetActive(false);
        host.Step();
        q.OnUpdate = () =>
        {
            q.OnUpdate = null;
            p.gameObject.SetActive(true);
            t.gameObject.SetActive(true);
            s.gameObject.SetActive(false);
        };
        Journal.Lines.Clear();
        host.Step(2);
        Assert.Equal(new[]
        {
            "q:Update@3", "p:OnEnable", "t:OnEnable", "s:OnDisable", "r:Update@3", "t:Update@3",
            "p:LateUpdate@3", "q:LateUpdate@3", "r:LateUpdate@3", "t:LateUpdate@3",
            "p:Update@4", "q:Update@4", "r:Update@4", "t:Update@4",
            "p:LateUpdate@4", "q:LateUpdate@4", "r:LateUpdate@4", "t:LateUpdate@4",
        }, Journal.Lines);
    }

    [Fact]
    public void A_component_switched_back_on_in_the_frame_it_was_passed_over_runs_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        var a = Make("a");
        var p = Make("p");
        var q = Make("q");
        host.Step();
        // a has left the frame's list; p is passed over switched off, and q brings both back,
        // a in front of where the walk has got to.
        a.gameObject.SetActive(false);
        host.Step();
        Journal.Lines.Clear();
        // Switched off after frame 2, so p is still in the list when frame 3 starts and is skipped
        // there, while a has already left it.
        p.gameObject.SetActive(false);
        q.OnUpdate = () =>
        {
            q.OnUpdate = null;
            a.gameObject.SetActive(true);
            p.gameObject.SetActive(true);
        };
        host.Step(2);
        // Both stand before q, so neither may get an Update in frame 3, but both get its
        // LateUpdate. From frame 4 each runs once per phase, in creation order.
        Assert.Equal(new[]
        {
            "p:OnDisable", "q:Update@3", "a:OnEnable", "p:OnEnable",
            "a:LateUpdate@3", "p:LateUpdate@3", "q:LateUpdate@3",
            "a:Update@4", "p:Update@4", "q:Update@4",
            "a:LateUpdate@4", "p:LateUpdate@4", "q:LateUpdate@4",
        }, Journal.Lines);
    }
}
