/*
 * Holds no colour itself: each read or write goes to the render world of the engine current at
 * that moment.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>The scene's lighting.</summary>
public static class RenderSettings
{
    public static Color ambientLight
    {
        get => Engine.Current.Rendering.AmbientLight;
        set => Engine.Current.Rendering.AmbientLight = value;
    }
}
