using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>
/// Paints anti-aliased shapes into an <see cref="Icon"/>. Coordinates are icon pixels with the
/// origin at the top-left corner and y growing downwards; a pixel's centre is at (x + 0.5, y + 0.5).
/// Angles are degrees clockwise from straight up (12 o'clock), as on a clock face. Every shape
/// is blended over what is already there; calls chain, and <see cref="Done"/> tells hosts to upload.
/// </summary>
public sealed class IconPainter
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly Icon _icon;
    private Vector2[] _scratch = new Vector2[8];

    public IconPainter(Icon icon) => _icon = icon;

    public Icon Icon => _icon;
    public int Width => _icon.Width;
    public int Height => _icon.Height;

    /// <summary>Makes a new icon, paints it and returns it ready to upload.</summary>
    public static Icon Paint(string name, int width, int height, Action<IconPainter> paint)
    {
        var painter = new IconPainter(new Icon(name, width, height));
        paint(painter);
        return painter.Done();
    }

    /// <summary>Marks the icon changed so hosts upload it again, and returns it.</summary>
    public Icon Done()
    {
        _icon.MarkChanged();
        return _icon;
    }

    /// <summary>Sets every pixel to <paramref name="color"/> (transparent when left out), without blending.</summary>
    public IconPainter Clear(Color color = default)
    {
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        var px = _icon.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
        return this;
    }

    public IconPainter FillRect(float x, float y, float width, float height, Color color) =>
        FillRoundedRect(x, y, width, height, 0f, color);

    /// <summary>A rectangle whose corners are rounded by <paramref name="radius"/> (clamped to half the shorter side).</summary>
    public IconPainter FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        var half = new Vector2(width, height) * 0.5f;
        var centre = new Vector2(x, y) + half;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        Fill(x, y, x + width, y + height, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
        return this;
    }

    public IconPainter FillCircle(float cx, float cy, float radius, Color color)
    {
        var c = new Vector2(cx, cy);
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, color, p => Vector2.Distance(p, c) - radius);
        return this;
    }

    public IconPainter FillCircle(Vector2 centre, float radius, Color color) => FillCircle(centre.X, centre.Y, radius, color);

    /// <summary>A circle outline <paramref name="thickness"/> wide, centred on <paramref name="radius"/>.</summary>
    public IconPainter Ring(float cx, float cy, float radius, float thickness, Color color)
    {
        var c = new Vector2(cx, cy);
        float halfT = thickness * 0.5f;
        float outer = radius + halfT;
        Fill(cx - outer, cy - outer, cx + outer, cy + outer, color, p => MathF.Abs(Vector2.Distance(p, c) - radius) - halfT);
        return this;
    }

    /// <summary>A pie slice from <paramref name="startDegrees"/>, sweeping clockwise (negative sweeps go anticlockwise).</summary>
    public IconPainter FillPie(float cx, float cy, float radius, float startDegrees, float sweepDegrees, Color color)
    {
        if (MathF.Abs(sweepDegrees) >= 360f) return FillCircle(cx, cy, radius, color);
        var c = new Vector2(cx, cy);
        var (axis, halfAperture) = Sector(startDegrees, sweepDegrees);
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, color, p => PieDistance(p - c, axis, halfAperture, radius));
        return this;
    }

    /// <summary>Part of a ring (a clock's progress track): <paramref name="thickness"/> wide around <paramref name="radius"/>, square ends.</summary>
    public IconPainter Arc(float cx, float cy, float radius, float thickness, float startDegrees, float sweepDegrees, Color color)
    {
        if (MathF.Abs(sweepDegrees) >= 360f) return Ring(cx, cy, radius, thickness, color);
        var c = new Vector2(cx, cy);
        float halfT = thickness * 0.5f;
        float outer = radius + halfT;
        var (axis, halfAperture) = Sector(startDegrees, sweepDegrees);
        Fill(cx - outer, cy - outer, cx + outer, cy + outer, color, p =>
        {
            var d = p - c;
            float ring = MathF.Abs(d.Length() - radius) - halfT;
            return MathF.Max(ring, PieDistance(d, axis, halfAperture, outer + 1f));
        });
        return this;
    }

    /// <summary>A straight stroke with round caps.</summary>
    public IconPainter Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        float halfT = thickness * 0.5f;
        float len2 = ab.LengthSquared();
        Fill(MathF.Min(x0, x1) - halfT, MathF.Min(y0, y1) - halfT, MathF.Max(x0, x1) + halfT, MathF.Max(y0, y1) + halfT, color, p =>
        {
            var ap = p - a;
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            return Vector2.Distance(ap, ab * t) - halfT;
        });
        return this;
    }

    public IconPainter Line(Vector2 from, Vector2 to, float thickness, Color color) => Line(from.X, from.Y, to.X, to.Y, thickness, color);

    /// <summary>Strokes a path of joined segments (round joins), for ticks, arrows and mouths.</summary>
    public IconPainter Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        // Blending segment by segment would darken the joins, so the whole path is one shape.
        if (points.Length == 0) return this;
        var path = Keep(points);
        int n = points.Length;
        float halfT = thickness * 0.5f;
        var (min, max) = BoundsOf(points);
        Fill(min.X - halfT, min.Y - halfT, max.X + halfT, max.Y + halfT, color, p =>
        {
            float best = Vector2.Distance(p, path[0]);
            for (int i = 0; i + 1 < n; i++)
            {
                var a = path[i];
                var ab = path[i + 1] - a;
                float len2 = ab.LengthSquared();
                float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            }
            return best - halfT;
        });
        return this;
    }

    public IconPainter FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Span<Vector2> points = [a, b, c];
        return FillPolygon(points, color);
    }

    /// <summary>Fills a simple polygon (convex or not, either winding).</summary>
    public IconPainter FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return this;
        var poly = Keep(points);
        int n = points.Length;
        var (min, max) = BoundsOf(points);
        Fill(min.X, min.Y, max.X, max.Y, color, p =>
        {
            // Distance to the nearest edge, negative inside by the crossing rule.
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                var a = poly[j];
                var e = poly[i] - a;
                var w = p - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                if ((poly[i].Y > p.Y) != (a.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * e.X / e.Y) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        });
        return this;
    }

    /// <summary>Reads a pixel back as a colour (row 0 at the top).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * _icon.Width + x) * 4;
        var px = _icon.Pixels;
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    /// <summary>Blends <paramref name="color"/> over one pixel with the given coverage (0 to 1).</summary>
    public void BlendPixel(int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)_icon.Width || (uint)y >= (uint)_icon.Height) return;
        float sa = color.a * Math.Clamp(coverage, 0f, 1f);
        if (sa <= 0f) return;
        var px = _icon.Pixels;
        int i = (y * _icon.Width + x) * 4;
        float da = px[i + 3] / 255f;
        // Straight (unpremultiplied) "over": a half-covered edge on a clear icon keeps the shape's own colour.
        float outA = sa + da * (1f - sa);
        float keep = da * (1f - sa) / outA;
        float take = sa / outA;
        px[i] = ToByte(color.r * take + px[i] / 255f * keep);
        px[i + 1] = ToByte(color.g * take + px[i + 1] / 255f * keep);
        px[i + 2] = ToByte(color.b * take + px[i + 2] / 255f * keep);
        px[i + 3] = ToByte(outA);
    }

    /// <summary>Covers the pixels of a box with a shape given by its signed distance (negative inside).</summary>
    private void Fill(float minX, float minY, float maxX, float maxY, Color color, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(_icon.Width - 1, (int)MathF.Ceiling(maxX) + 1);
        int y1 = Math.Min(_icon.Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // One pixel of soft edge centred on the outline.
                float coverage = 0.5f - distance(new Vector2(x + 0.5f, y + 0.5f));
                if (coverage > 0f) BlendPixel(x, y, color, coverage);
            }
        }
    }

    /// <summary>The middle direction of a sector and half its opening, in icon space (y down).</summary>
    private static (Vector2 Axis, float HalfAperture) Sector(float startDegrees, float sweepDegrees)
    {
        float mid = (startDegrees + sweepDegrees * 0.5f) * DegToRad;
        return (new Vector2(MathF.Sin(mid), -MathF.Cos(mid)), MathF.Abs(sweepDegrees) * 0.5f * DegToRad);
    }

    /// <summary>Signed distance to a pie slice whose middle points along <paramref name="axis"/>.</summary>
    private static float PieDistance(Vector2 d, Vector2 axis, float halfAperture, float radius)
    {
        // Into the slice's frame: along the axis and across it, folded onto one side.
        float along = Vector2.Dot(d, axis);
        float across = MathF.Abs(axis.X * d.Y - axis.Y * d.X);
        var p = new Vector2(across, along);
        var edge = new Vector2(MathF.Sin(halfAperture), MathF.Cos(halfAperture));
        float l = p.Length() - radius;
        float m = (p - edge * Math.Clamp(Vector2.Dot(p, edge), 0f, radius)).Length();
        return MathF.Max(l, m * MathF.Sign(edge.Y * p.X - edge.X * p.Y));
    }

    private Vector2[] Keep(ReadOnlySpan<Vector2> points)
    {
        if (_scratch.Length < points.Length) _scratch = new Vector2[points.Length];
        points.CopyTo(_scratch);
        return _scratch;
    }

    private static (Vector2 Min, Vector2 Max) BoundsOf(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
