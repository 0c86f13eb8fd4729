using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>
/// A pointing hand that shows a new player what to do, once per day at most: the wake hand bobs over
/// a sleeping staff member, the merge hand sweeps over the two tutorial shelves.
/// </summary>
public sealed class HandTutor : Component
{
    private Tween? _tween;
    private bool _shown;

    public void FnShowHand()
    {
        var data = GameData.Instance;
        if ((data != null && data.DisableHint) || _shown) return;
        gameObject.SetActive(true);
        _shown = true;
        _tween ??= transform.LocalMoveYTo(0.2f, 0.3f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        _tween.Restart();
    }

    public void FnShowHandMerge()
    {
        var data = GameData.Instance;
        if ((data != null && data.DisableMergeHint) || _shown) return;
        _shown = true;
        _tween ??= transform.LocalMoveYTo(2.3f, 0.8f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Restart)
            .SetDelay(1.6f).OnPlay(() => gameObject.SetActive(true));
        _tween.Restart();
    }

    public void FnHide()
    {
        _tween?.Kill();
        gameObject.SetActive(false);
    }
}
