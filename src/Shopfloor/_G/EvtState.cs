using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// Shows its child objects in the listed game states and hides them in all others. It never
/// switches its own object, so it stays active and keeps listening.
/// </summary>
public sealed class EvtState : Component
{
    public Game.State[] states = [];

    protected override void Start()
    {
        var game = Game.Instance;
        if (game == null) return;
        game.BindState(FnState, this);
    }

    private void FnState(Game.State aState)
    {
        if (Array.IndexOf(states, aState) >= 0) FnShow();
        else FnHide();
    }

    private void FnShow()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);
    }

    private void FnHide()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }
}
