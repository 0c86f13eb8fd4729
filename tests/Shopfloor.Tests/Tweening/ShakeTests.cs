/*
 * Checks that ShakePosition keeps an object near its starting place, puts it back exactly and does
 * not draw from the engine's GameRandom. Both tests step a bare HeadlessHost frame by frame, and
 * the first reads the local position after each step.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Tests.Tweening;

public class ShakeTests
{
    /// <summary>
    /// An axis with strength 0 must not move at all, beyond rounding. The last row snaps to whole
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0.25f, 10, 90f, false, true)]
    [InlineData(0.1f, 0f, 0.1f, 0f, 2, 2f, false, true)]
    [InlineData(1f, 2f, 0f, 2f, 30, 180f, false, false)]
    [InlineData(0.5f, 3f, 3f, 3f, 10, 90f, true, true)]
    public void A_shake_stays_within_its_strength_and_ends_exactly_where_it_began(
        float duration, float sx, float sy, float sz, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("stack");
        // The parent stands away from the world's origin, so mixing up local and world positions
        // would show.
        parent.transform.position = new Vector3(-4f, 0f, 9f);
        var boxes = new GameObject("boxes", parent.transform);
        var origin = new Vector3(1f, 2f, 3f);
        boxes.transform.localPosition = origin;
        var strength = new Vector3(sx, sy, sz);
        var shake = boxes.transform.ShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut);

        bool moved = false;
        int frames = (int)MathF.Round(duration * Time.FramesPerSecond);
        // The last frame is left out and checked on its own below: 0.5 seconds are 30 frames, so
        // 29 are tested for range and the 30th must land on the origin.
        for (int i = 0; i < frames - 1; i++)
        {
            host.Step();
            var p = boxes.transform.localPosition;
            var offset = p - origin;
            Assert.InRange(MathF.Abs(offset.X), 0f, sx + 1e-5f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, sy + 1e-5f);
            Assert.InRange(MathF.Abs(offset.Z), 0f, sz + 1e-5f);
            if (snapping) Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
            // Without this a shake that never moved anything would pass every range check.
            moved |= offset != Vector3.Zero;
        }
        Assert.True(moved);
        Assert.True(shake.IsActive);
        host.Step();
        Assert.Equal(origin, boxes.transform.localPosition);
        Assert.False(shake.IsActive);
    }

    [Fact]
    public void A_shake_leaves_the_game_rules_random_numbers_alone()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 42 });
        var go = new GameObject("boxes");
        go.transform.ShakePosition(0.5f, Vector3.One);
        host.Step(40);
        // Forty steps outlast the 30-frame shake. The host's next number equals the first one from
        // a fresh Rng with the same seed only if none was drawn meanwhile.
        Assert.Equal(new Rng(42).NextUInt(), host.Engine.GameRandom.NextUInt());
    }
}
