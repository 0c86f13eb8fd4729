namespace Shopfloor.Platform.Core;

/// <summary>The size of the view in pixels, as the host renders it.</summary>
public static class Screen
{
    public static int width => Engine.Current.ScreenWidth;
    public static int height => Engine.Current.ScreenHeight;
}
