/*
 * Checks that the level colours grow darker by a clear step each time, and that CreateMaterials
 * builds fresh materials in the same order as the colours.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.ItemLook;

public class LevelPaletteTests
{
    /// <summary>CIE L*: how light a colour looks, the cue that survives every kind of colour blindness.</summary>
    private static float Lightness(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float y = 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
        // Below 216/24389 a straight line replaces the cube root, and the two meet at L* 8. Black
        // gives 0, and white, with y = 1, gives 116 - 16 = 100.
        return y > 216f / 24389f ? 116f * MathF.Cbrt(y) - 16f : 24389f / 27f * y;
    }

    [Fact]
    public void Each_level_is_clearly_darker_than_the_one_below_it()
    {
        var colors = LevelPalette.Colors;
        Assert.Equal(LevelPalette.Levels, colors.Count);
        for (int i = 1; i < colors.Count; i++)
        {
            // Positive only when the higher level is the darker one, so a wrong order fails as
            // surely as too small a step.
            float step = Lightness(colors[i - 1]) - Lightness(colors[i]);
            Assert.True(step >= 10f, $"level {i + 1} is only {step:F1} L* darker than level {i}");
        }
    }

    [Fact]
    public void Each_call_gives_its_own_materials_in_level_order()
    {
        var first = LevelPalette.CreateMaterials();
        var second = LevelPalette.CreateMaterials();
        Assert.Equal(LevelPalette.Colors, first.Select(m => m.color));
        Assert.All(first, m => Assert.DoesNotContain(m, second));
    }
}
