/*
 * Checks the icon painter by drawing shapes on small icons and reading single pixels back. Icons
 * are cleared first, so a pixel outside a shape must have zero alpha. Coordinates run down from
 * the top, and a pixel's centre lies half a unit past its index, which decides which pixels an
 * outline crosses.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.Rendering;

public class IconPainterTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    [Fact]
    public void A_circle_fills_its_inside_leaves_its_outside_clear_and_softens_its_edge_in_its_own_colour()
    {
        // With radius 10.5 the outline passes x = 26.5 on the right, the centre of column 26.
        var painter = new IconPainter(new Icon("dot", 32, 32)).Clear().FillCircle(16f, 16f, 10.5f, Red);

        Assert.Equal(Red, painter.GetPixel(16, 16));
        Assert.Equal(0f, painter.GetPixel(1, 1).a);
        Assert.Equal(0f, painter.GetPixel(16, 28).a);

        // The centre of pixel (26, 16) lies on the outline, so the pixel is half covered.
        var edge = painter.GetPixel(26, 16);
        Assert.InRange(edge.a, 0.3f, 0.7f);
        // The edge softens through alpha alone; blending the colour towards the cleared background
        // would darken the red.
        Assert.Equal(1f, edge.r, 2);
        Assert.Equal(0f, edge.g, 2);
    }

    [Theory]
    // Clock-face angles: 0° is straight up, sweeping clockwise; 0→90 is the upper-right quarter.
    [InlineData("pie", 24, 8, 8, 8)]
    [InlineData("pie-anticlockwise", 8, 8, 24, 8)]
    [InlineData("ring", 16, 4, 16, 16)]
    [InlineData("arc", 28, 16, 4, 16)]
    [InlineData("line", 16, 16, 16, 4)]
    [InlineData("rounded", 16, 2, 1, 1)]
    [InlineData("notch", 6, 24, 24, 6)] // an L-shaped polygon: its notch stays clear
    [InlineData("triangle", 16, 20, 4, 4)]
    public void A_shape_covers_the_pixels_inside_it_and_not_those_outside(string shape, int inX, int inY, int outX, int outY)
    {
        var painter = new IconPainter(new Icon(shape, 32, 32)).Clear();
        switch (shape)
        {
            case "pie": painter.FillPie(16f, 16f, 14f, 0f, 90f, Red); break;
            // A negative sweep turns the other way from straight up, so the upper-left quarter is
            // filled.
            case "pie-anticlockwise": painter.FillPie(16f, 16f, 14f, 0f, -90f, Red); break;
            case "ring": painter.Ring(16f, 16f, 12f, 3f, Red); break;
            // Pixel (4, 16) is also about 12 from the centre but lies on the left, outside the
            // half-turn, so the sweep alone keeps it clear.
            case "arc": painter.Arc(16f, 16f, 12f, 4f, 0f, 180f, Red); break;
            case "line": painter.Line(4f, 16.5f, 28f, 16.5f, 4f, Red); break;
            // The corner's centre is (8, 8), and pixel (1, 1) is about 9.2 from it, beyond the
            // radius of 8.
            case "rounded": painter.FillRoundedRect(0f, 0f, 32f, 32f, 8f, Red); break;
            case "notch": painter.FillPolygon([new(2f, 2f), new(12f, 2f), new(12f, 20f), new(30f, 20f), new(30f, 30f), new(2f, 30f)], Red); break;
            case "triangle": painter.FillTriangle(new Vector2(16f, 2f), new Vector2(30f, 28f), new Vector2(2f, 28f), Red); break;
        }
        Assert.Equal(1f, painter.GetPixel(inX, inY).a, 2);
        Assert.Equal(0f, painter.GetPixel(outX, outY).a);
    }

    [Fact]
    public void A_translucent_shape_blends_over_what_is_painted_and_over_nothing_keeps_its_colour()
    {
        var half = new Color(1f, 0f, 0f, 0.5f);
        // Blue fills the left four columns and half-red covers all eight, so one icon holds both
        // cases.
        var painter = new IconPainter(new Icon("blend", 8, 8))
            .Clear()
            .FillRect(0f, 0f, 4f, 8f, new Color(0f, 0f, 1f))
            .FillRect(0f, 0f, 8f, 8f, half);

        var over = painter.GetPixel(1, 1);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), Rounded(over));

        // Colour is stored unmultiplied: red stays 1 with alpha 0.5, where premultiplied storage
        // would read 0.5.
        var alone = painter.GetPixel(6, 1);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Rounded(alone));
    }

    [Fact]
    public void Painting_marks_the_icon_for_upload()
    {
        var icon = IconPainter.Paint("marked", 4, 4, p => p.Clear(Red));
        // The version is the sign that pixels changed, and one paint raises it to 1.
        Assert.Equal(1, icon.Version);
        Assert.Equal(255, icon.Pixels[0]);
        Assert.Equal(255, icon.Pixels[3]);
    }

    /// <summary>
    /// Half cannot be held exactly in a byte channel (128 / 255 ≈ 0.502), so rounding to one
    /// decimal allows exact comparison.
    /// </summary>
    private static Color Rounded(Color c) => new(MathF.Round(c.r, 1), MathF.Round(c.g, 1), MathF.Round(c.b, 1), MathF.Round(c.a, 1));
}
