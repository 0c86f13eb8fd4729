/*
 * Checks when a panel with EvtStateConstruction shows its two children, which depends on both the
 * entered game state and whether the merge tutorial is done. Each test boots a scene through the
 * local Start helper, and most then step to the game's first state and enter further ones before
 * reading the children's flags. The last test covers the lifetime of the static Instance across
 * two boots.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.Panels;

public class EvtStateConstructionTests
{
    private static bool[] Shown(GameObject[] children) => Array.ConvertAll(children, c => c.activeSelf);

    private static PanelScene Start(out GameObject[] children, out EvtStateConstruction switcher, int day, bool mergeHintDone, Game.State[] states)
    {
        // A lambda cannot capture out parameters, so the build step fills these locals, which are
        // copied out after the scene has started.
        GameObject[] built = null!;
        EvtStateConstruction made = null!;
        var s = PanelScene.Start(() =>
        {
            GameObject panel;
            (panel, built) = PanelScene.Panel(UiNames.ConstructionPanel);
            made = panel.AddComponent<EvtStateConstruction>();
            made.states = states;
        }, day, mergeHintDone);
        children = built;
        switcher = made;
        return s;
    }

    [Theory]
    [InlineData(true, Game.State.Construction, true)]
    [InlineData(true, Game.State.Dragging, true)]
    [InlineData(true, Game.State.Play, false)]
    [InlineData(false, Game.State.Construction, false)]
    [InlineData(false, Game.State.Dragging, false)]
    public void The_construction_panel_follows_its_states_once_the_merge_tutorial_is_done(bool mergeHintDone, Game.State entered, bool shown)
    {
        using var s = Start(out var children, out _, 2, mergeHintDone, [Game.State.Construction, Game.State.Dragging]);
        s.FirstState();
        s.Game.EnterState(entered);
        Assert.Equal(new[] { shown, shown }, Shown(children));
    }

    [Fact]
    public void While_the_merge_tutorial_is_pending_the_panel_waits_for_the_release_of_the_first_dragged_item()
    {
        using var s = Start(out var children, out _, 2, mergeHintDone: false, [Game.State.Construction]);
        s.FirstState();
        // Construction is in the panel's states, so only the pending tutorial can be keeping the
        // children hidden.
        Assert.Equal(Game.State.Construction, s.Game.state);
        Assert.Equal(new[] { false, false }, Shown(children));

        // The first press on an item retires the merge hint and starts dragging it.
        s.Game.FnHideHandTutorMerge();
        // Retiring the hint shows nothing by itself here, because Dragging is not among this
        // panel's states; the return to Construction does.
        s.Game.EnterState(Game.State.Dragging);
        Assert.Equal(new[] { false, false }, Shown(children));

        s.Game.EnterState(Game.State.Construction);
        Assert.Equal(new[] { true, true }, Shown(children));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Showing_from_outside_is_refused_while_the_merge_tutorial_is_pending(bool mergeHintDone, bool shown)
    {
        using var s = Start(out var children, out var switcher, 1, mergeHintDone, [Game.State.Construction]);
        s.FirstState();
        // Hidden in both rows, even with the tutorial done, so the change after FnShow comes from
        // that call and not from a state.
        Assert.Equal(new[] { false, false }, Shown(children));
        switcher.FnShow();
        Assert.Equal(new[] { shown, shown }, Shown(children));
    }

    [Fact]
    public void The_singleton_is_set_at_creation_and_gone_in_a_fresh_program_run()
    {
        using (Start(out _, out var switcher, 1, true, []))
        {
            Assert.Same(switcher, EvtStateConstruction.Instance);
        }
        // This scene builds no panel, so an Instance left over from the disposed run would be seen
        // here.
        using var next = PanelScene.Start(() => { });
        Assert.Null(EvtStateConstruction.Instance);
    }
}
