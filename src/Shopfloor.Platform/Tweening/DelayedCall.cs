using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Tweening;

/// <summary>A tween of nothing: its callback is its completion, one play after its delay.</summary>
internal sealed class DelayedCall : Tween
{
    public DelayedCall(float delay, Action callback) : base(0f)
    {
        SetDelay(delay);
        OnComplete(callback);
    }

    /// <summary>Lets go of the callback and the link of a spent call, so the pool keeps nothing of a gone scene alive.</summary>
    public void Forget() => Rearm();

    /// <summary>A pooled call, forgotten when it was spent, set up for its next use.</summary>
    public void Reuse(float delay, Action callback, GameObject? link)
    {
        SetDelay(delay);
        OnComplete(callback);
        SetLink(link);
    }

    private protected override void CaptureStart() { }

    private protected override void Interpolate(float eased) { }

    private protected override void Snap(bool toEnd) { }
}
