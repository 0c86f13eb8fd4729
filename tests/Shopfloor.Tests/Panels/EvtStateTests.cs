/*
 * Checks that EvtState switches a panel's children on in the listed game states and off in others,
 * leaving the panel object itself active. Each test builds the panel inside PanelScene.Start, then
 * steps the host or enters states through the game and compares both children's flags.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.Panels;

public class EvtStateTests
{
    /// <summary>
    /// Reads each child's own flag, not its visibility in the hierarchy, so an inactive panel would
    /// go unnoticed here and needs its own check.
    /// </summary>
    private static bool[] Shown(GameObject[] children) => Array.ConvertAll(children, c => c.activeSelf);

    [Theory]
    [InlineData(new Game.State[0], Game.State.Play, false)]
    [InlineData(new Game.State[0], Game.State.Construction, false)]
    [InlineData(new[] { Game.State.Play, Game.State.Win }, Game.State.Play, true)]
    [InlineData(new[] { Game.State.Play, Game.State.Win }, Game.State.Win, true)]
    [InlineData(new[] { Game.State.Play, Game.State.Win }, Game.State.Construction, false)]
    [InlineData(new[] { Game.State.Category }, Game.State.Category, true)]
    public void A_panel_shows_its_children_in_its_states_only_and_never_switches_itself(Game.State[] states, Game.State entered, bool shown)
    {
        GameObject panel = null!;
        GameObject[] children = null!;
        using var s = PanelScene.Start(() =>
        {
            (panel, children) = PanelScene.Panel("Panel");
            panel.AddComponent<EvtState>().states = states;
        });
        // The children are built active and the state is still Null, which no row lists, so one
        // step must already hide them.
        s.Host.Step();
        Assert.Equal(new[] { false, false }, Shown(children));

        s.FirstState();
        s.Game.EnterState(entered);
        Assert.Equal(new[] { shown, shown }, Shown(children));
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void A_panel_that_starts_in_one_of_its_states_shows_at_once()
    {
        GameObject[] children = null!;
        using var s = PanelScene.Start(() =>
        {
            GameObject panel;
            (panel, children) = PanelScene.Panel("Panel");
            // Switched off first, because children are built active and the test would otherwise
            // pass without the component doing anything.
            foreach (var c in children) c.SetActive(false);
            panel.AddComponent<EvtState>().states = [Game.State.Null];
        });
        s.Host.Step();
        Assert.Equal(new[] { true, true }, Shown(children));
    }

    [Fact]
    public void Entering_the_current_state_again_applies_the_same_visibility_again()
    {
        GameObject[] children = null!;
        using var s = PanelScene.Start(() =>
        {
            GameObject panel;
            (panel, children) = PanelScene.Panel("Panel");
            panel.AddComponent<EvtState>().states = [Game.State.Play];
        });
        s.FirstState();
        Assert.Equal(Game.State.Play, s.Game.state);
        // Puts one child out of line by hand; only a repeated entry into Play that is not skipped
        // as unchanged can bring it back. The Win half does the same for hiding.
        children[0].SetActive(false);
        s.Game.EnterState(Game.State.Play);
        Assert.Equal(new[] { true, true }, Shown(children));

        s.Game.EnterState(Game.State.Win);
        children[1].SetActive(true);
        s.Game.EnterState(Game.State.Win);
        Assert.Equal(new[] { false, false }, Shown(children));
    }
}
