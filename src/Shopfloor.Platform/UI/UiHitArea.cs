namespace Shopfloor.Platform.UI;

/// <summary>A rectangle that takes presses: a button's, or a graphic marked as a raycast target.</summary>
internal readonly record struct UiHitArea(UiButton? Button, Rect ScreenRect);
