using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.Interface;

/// <summary>Shows a panel's children in the given states and hides them in all others, so the tests see the panels as a player does.</summary>
internal sealed class ShownInStates : Component
{
    public Game.State[] states = [];

    protected override void Start()
    {
        var game = Game.Instance!;
        game.evtState += Apply;
        Apply(game.state);
    }

    private void Apply(Game.State aState)
    {
        bool show = Array.IndexOf(states, aState) >= 0;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(show);
    }
}
