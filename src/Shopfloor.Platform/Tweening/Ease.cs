namespace Shopfloor.Platform.Tweening;

/// <summary>The curves a tween can follow from its start to its end value.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InBack,
    OutBack,
    InOutBack,
}
