namespace Shopfloor.Platform.Tweening;

/// <summary>A tween of nothing: its callback is its completion, one play after its delay.</summary>
internal sealed class DelayedCall : Tween
{
    public DelayedCall(float delay, Action callback) : base(0f)
    {
        SetDelay(delay);
        OnComplete(callback);
    }

    private protected override void CaptureStart() { }

    private protected override void Interpolate(float eased) { }

    private protected override void Snap(bool toEnd) { }
}
