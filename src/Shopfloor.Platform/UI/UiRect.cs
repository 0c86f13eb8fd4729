using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle (or the canvas): anchors as
/// fractions of the parent, a pivot as a fraction of the element, and an offset and size delta in
/// reference units. Anchors that meet make a fixed-size element; anchors apart stretch it.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 anchorMin { get; set; } = Half;
    public Vector2 anchorMax { get; set; } = Half;
    public Vector2 pivot { get; set; } = Half;
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors both corners at one point of the parent, with a fixed size.</summary>
    public UiRect Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top) in reference units.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = Half;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The canvas this element belongs to, or null when it is not under one.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in reference units of the canvas, origin bottom-left.</summary>
    public Rect GetCanvasRect() => Place(ParentRect());

    /// <summary>The rectangle this element takes inside a parent rectangle (reference units).</summary>
    public Rect Place(Rect parentRect)
    {
        var anchorLow = parentRect.min + anchorMin * parentRect.size;
        var anchorHigh = parentRect.min + anchorMax * parentRect.size;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotPoint = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        var low = pivotPoint - size * pivot;
        return new Rect(low.X, low.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in screen pixels, origin bottom-left.</summary>
    public Rect GetScreenRect()
    {
        var c = canvas;
        return c == null ? GetCanvasRect() : GetCanvasRect().Scaled(c.scaleFactor);
    }

    private Rect ParentRect()
    {
        var parent = transform.parent;
        if (parent == null) return new Rect(0f, 0f, Screen.width, Screen.height);
        var parentUi = parent.gameObject.GetComponent<UiRect>();
        if (parentUi != null) return parentUi.GetCanvasRect();
        var c = parent.gameObject.GetComponentInParent<Canvas>();
        return c?.rect ?? new Rect(0f, 0f, Screen.width, Screen.height);
    }
}
