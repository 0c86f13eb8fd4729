/*
 * Carries bounds in reference units or pixels alike; the caller must keep the two apart.
 */
using System.Numerics;

namespace Shopfloor.Platform.UI;

/// <summary>An axis-aligned rectangle with its origin at the bottom-left (y grows upwards).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 min => new(x, y);
    public Vector2 size => new(width, height);

    /// <summary>
    /// Edges count as inside, so touching rectangles both contain their shared border.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;

    /// <summary>
    /// Scales position as well as size, about (0, 0).
    /// </summary>
    public Rect Scaled(float factor) => new(x * factor, y * factor, width * factor, height * factor);
}
