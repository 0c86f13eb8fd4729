namespace Shopfloor.Platform.Tweening;

/// <summary>How a looping tween begins its next play.</summary>
public enum LoopType
{
    /// <summary>Every play runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Plays alternate: start to end, then end back to start.</summary>
    Yoyo,
}
