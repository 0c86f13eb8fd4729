namespace Shopfloor.Platform.Tweening;

/// <summary>A tween of a value reached through a getter and a setter, from its value at the first play to an end value.</summary>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    private T _start;

    protected ValueTween(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    /// <summary>Interpolates without clamping, so overshooting curves overshoot the value too.</summary>
    protected abstract T Lerp(T from, T to, float t);

    private protected override void CaptureStart() => _start = _getter();

    private protected override void Interpolate(float eased) => _setter(Lerp(_start, _end, eased));

    private protected override void Snap(bool toEnd) => _setter(toEnd ? _end : _start);
}
