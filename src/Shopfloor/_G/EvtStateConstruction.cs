using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// The construction panel's switch: like <see cref="EvtState"/>, but the children stay hidden while
/// the merge tutorial is pending, so the first thing a new builder does is drag the tutorial shelf.
/// </summary>
public sealed class EvtStateConstruction : Component
{
    /// <summary>The one of the run; kept by the run, so it outlives a scene reload and never a run.</summary>
    public static EvtStateConstruction? Instance
    {
        get => RunState.Find()?.EvtStateConstruction;
        private set => RunState.Current.EvtStateConstruction = value;
    }

    public Game.State[] states = [];

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var game = Game.Instance;
        if (game == null) return;
        game.BindState(FnState, this);
    }

    /// <summary>Shows the children, unless the merge tutorial is still pending.</summary>
    public void FnShow()
    {
        var data = GameData.Instance;
        if (data == null || !data.DisableMergeHint) return;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);
    }

    private void FnState(Game.State aState)
    {
        if (Array.IndexOf(states, aState) >= 0) FnShow();
        else FnHide();
    }

    private void FnHide()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }
}
