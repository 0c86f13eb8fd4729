using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Tweening;

/// <summary>
/// Shakes a local position: the shake is cut into segments, each ending on a random offset, and
/// the position glides from one offset to the next. The first and last offsets are zero, so the
/// shake starts and ends exactly where the object stood.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private const float DegToRad = MathF.PI / 180f;

    private readonly Transform _target;
    private readonly Vector3 _strength;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly Vector3[] _offsets;
    private Vector3 _origin;

    public ShakeTween(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _strength = strength;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        int segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        _offsets = new Vector3[segments + 1];
    }

    private protected override void CaptureStart()
    {
        _origin = _target.localPosition;
        if (_strength == Vector3.Zero) return;
        var random = Runner.Engine.EffectsRandom;
        int segments = _offsets.Length - 1;
        // Swing back and forth along the strength, each swing bent off that line by up to `randomness` degrees.
        var axis = Vector3.Normalize(_strength);
        if (random.Next(0, 2) == 0) axis = -axis;
        for (int k = 1; k < segments; k++)
        {
            var direction = Bend((k & 1) == 1 ? axis : -axis, random);
            float decay = _fadeOut ? 1f - (float)k / segments : 1f;
            // A unit direction has no component beyond ±1 (clamped against rounding), so each axis stays within its strength.
            _offsets[k] = Vector3.Clamp(direction, -Vector3.One, Vector3.One) * _strength * decay;
        }
    }

    private protected override void Interpolate(float eased)
    {
        int segments = _offsets.Length - 1;
        float along = Math.Clamp(eased, 0f, 1f) * segments;
        int k = Math.Min((int)along, segments - 1);
        var position = _origin + Vector3.Lerp(_offsets[k], _offsets[k + 1], along - k);
        if (_snapping) position = new Vector3(MathF.Round(position.X), MathF.Round(position.Y), MathF.Round(position.Z));
        _target.localPosition = position;
    }

    private protected override void Snap(bool toEnd) => _target.localPosition = _origin;

    /// <summary>Tilts a unit direction by a random angle up to the randomness, towards a random side.</summary>
    private Vector3 Bend(Vector3 direction, Rng random)
    {
        float tilt = random.NextFloat(0f, _randomness) * DegToRad;
        float side = random.NextFloat(0f, 2f * MathF.PI);
        var helper = MathF.Abs(direction.X) < 0.9f ? Axes.Right : Axes.Up;
        var u = Vector3.Normalize(Vector3.Cross(direction, helper));
        var v = Vector3.Cross(direction, u);
        var perpendicular = u * MathF.Cos(side) + v * MathF.Sin(side);
        return Vector3.Normalize(direction * MathF.Cos(tilt) + perpendicular * MathF.Sin(tilt));
    }
}
