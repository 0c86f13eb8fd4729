using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.UI;

/// <summary>
/// The root of a UI tree. Layout is written in reference units against a 1080 × 1350 portrait
/// screen; the canvas scales so the reference fits the window whole, and stretching anchors take
/// up whatever room the window's shape adds.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1350f);

    public Vector2 referenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Canvases with higher orders draw over lower ones and get the pointer first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Pixels per reference unit at the current screen size.</summary>
    public float scaleFactor => MathF.Min(Screen.width / referenceResolution.X, Screen.height / referenceResolution.Y);

    /// <summary>The canvas's own rectangle in reference units: the whole screen.</summary>
    public Rect rect
    {
        get
        {
            float s = scaleFactor;
            return new Rect(0f, 0f, Screen.width / s, Screen.height / s);
        }
    }

    /// <summary>Converts a screen point (pixels, origin bottom-left) to reference units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / scaleFactor;

    internal override void Register() => Engine.Current.Ui.Add(this);
    internal override void Unregister() => Engine.Current.Ui.Remove(this);
}
