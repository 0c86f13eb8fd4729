using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.UI;

/// <summary>One graphic to draw: where on the screen (pixels, origin bottom-left) and in which colour after button tints.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, Rect ScreenRect, Color Color, float Scale);
