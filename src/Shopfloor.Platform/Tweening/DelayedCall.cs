using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Tweening;

/// <summary>A tween of nothing: its callback is its completion, one play after its delay.</summary>
internal sealed class DelayedCall : Tween
{
    /// <summary>An unarmed call, for the runner's pool.</summary>
    public DelayedCall() : base(0f) { }

    public DelayedCall(float delay, Action callback, GameObject? link) : this() => Arm(delay, callback, link);

    /// <summary>Sets a fresh or forgotten call up to run <paramref name="callback"/> after <paramref name="delay"/>.</summary>
    public void Arm(float delay, Action callback, GameObject? link)
    {
        SetDelay(delay);
        OnComplete(callback);
        SetLink(link);
    }

    private protected override void CaptureStart() { }

    private protected override void Interpolate(float eased) { }

    private protected override void Snap(bool toEnd) { }
}
