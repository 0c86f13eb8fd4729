using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Reciprocal velocity avoidance. For each neighbour an agent may collide with within the
/// prediction time, the set of relative velocities that lead into it is a truncated cone; the
/// smallest change that takes the relative velocity out of it is split between the two agents
/// (half each between walkers; a walker takes all of it against an agent that stands), which
/// gives one half-plane of allowed velocities per neighbour. The new velocity is the one nearest
/// the wanted velocity inside every half-plane and the speed limit, found by an incremental 2D
/// linear program. Half-planes are added nearest neighbour first and each is taken into the
/// program as it comes; one that allows every velocity within the speed limit is left out, as it
/// cannot change the answer. When a crowd leaves no velocity that satisfies them all, the agent
/// keeps the best one for the nearer neighbours (so the farther ones need not be worked out), and
/// the separation pass afterwards keeps bodies apart.
/// </summary>
internal sealed class Avoidance
{
    private const float Epsilon = 1e-5f;
    // One degree.
    private const float TieCos = 0.9998477f;
    private const float TieSin = 0.0174524f;

    private Vector2[] _points = new Vector2[16];
    private Vector2[] _directions = new Vector2[16];
    private int _count;
    private Vector2 _wanted;
    private float _maxSpeed;
    private Vector2 _result;
    // False while the wanted velocity itself keeps to every half-plane so far.
    private bool _solving;
    private bool _settled;

    /// <summary>The velocity within the speed limit nearest to the wanted one that keeps to the half-planes added so far (the nearer ones first when not all can be kept).</summary>
    public Vector2 Result => _result;

    /// <summary>Starts over for an agent that wants <paramref name="wanted"/> and may go up to <paramref name="maxSpeed"/>.</summary>
    public void Begin(Vector2 wanted, float maxSpeed)
    {
        _count = 0;
        _wanted = wanted;
        _maxSpeed = maxSpeed;
        _result = Limit(wanted, maxSpeed);
        _solving = false;
        _settled = false;
    }

    /// <summary>
    /// Adds the half-plane for a neighbour at relative position <paramref name="relative"/> (its
    /// position minus ours) with velocity <paramref name="other"/>, given our velocity, the sum of
    /// the radii, our share of the avoiding and the inverses of the prediction time and of the
    /// step. Returns false once the answer is settled: no velocity keeps to the nearer half-planes,
    /// so the farther ones cannot change it.
    /// </summary>
    public bool Add(Vector2 own, Vector2 other, Vector2 relative, float combinedRadius, float share, float inverseHorizon, float inverseStep)
    {
        if (_settled) return false;
        var relativeVelocity = own - other;
        float distanceSq = Planar.LengthSquared(relative);
        float radiusSq = combinedRadius * combinedRadius;
        Vector2 direction, u;
        if (distanceSq > radiusSq)
        {
            // Apart: the cone's apex is cut off by a circle at the prediction time.
            var w = relativeVelocity - relative * inverseHorizon;
            float wLengthSq = Planar.LengthSquared(w);
            float dot = Planar.Dot(w, relative);
            if (dot < 0f && dot * dot > radiusSq * wLengthSq)
            {
                float wLength = MathF.Sqrt(wLengthSq);
                var unit = w * (1f / wLength);
                direction = new Vector2(unit.Y, -unit.X);
                u = unit * (combinedRadius * inverseHorizon - wLength);
            }
            else
            {
                float leg = MathF.Sqrt(distanceSq - radiusSq);
                float inverseDistanceSq = 1f / distanceSq;
                if (Funnel.Cross(relative, w) > 0f)
                    direction = new Vector2(relative.X * leg - relative.Y * combinedRadius, relative.X * combinedRadius + relative.Y * leg) * inverseDistanceSq;
                else
                    direction = -new Vector2(relative.X * leg + relative.Y * combinedRadius, -relative.X * combinedRadius + relative.Y * leg) * inverseDistanceSq;
                u = Planar.Dot(relativeVelocity, direction) * direction - relativeVelocity;
            }
        }
        else
        {
            // Already touching: get apart within this step.
            var w = relativeVelocity - relative * inverseStep;
            float wLength = Planar.Length(w);
            // Two bodies at one point with one velocity: any fixed way out will do.
            var unit = wLength > Epsilon ? w * (1f / wLength) : new Vector2(-1f, 0f);
            direction = new Vector2(unit.Y, -unit.X);
            u = unit * (combinedRadius * inverseStep - wLength);
        }
        var point = own + u * share;
        // Allowed is the left of the line: when the whole speed disc lies there, nothing changes.
        if (Funnel.Cross(direction, point) + _maxSpeed <= 0f) return true;
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _directions, _count * 2);
        }
        _points[_count] = point;
        _directions[_count] = direction;
        _count++;
        if (_solving) return Take(_count - 1);
        if (!Breaks(_count - 1, _result)) return true;
        // Turned a hair to one side: a walker heading straight at someone would otherwise only
        // slow down in front of them, since every change straight ahead is as small as any other.
        _solving = true;
        _wanted = new Vector2(_wanted.X * TieCos - _wanted.Y * TieSin, _wanted.X * TieSin + _wanted.Y * TieCos);
        _result = Limit(_wanted, _maxSpeed);
        for (int i = 0; i < _count; i++)
            if (!Take(i)) return false;
        return true;
    }

    /// <summary>Moves the result onto half-plane i if it lies outside; false, and settled, when no velocity keeps to it and those before it.</summary>
    private bool Take(int i)
    {
        if (!Breaks(i, _result)) return true;
        if (!OnLine(i, out var onLine))
        {
            _settled = true;
            return false;
        }
        _result = onLine;
        return true;
    }

    private static Vector2 Limit(Vector2 v, float maxSpeed) => Planar.LengthSquared(v) > maxSpeed * maxSpeed ? Planar.Normalize(v) * maxSpeed : v;

    /// <summary>Allowed is the left of each line; only a velocity on the wrong side needs moving.</summary>
    private bool Breaks(int line, Vector2 velocity) => Funnel.Cross(_directions[line], _points[line] - velocity) > 0f;

    /// <summary>The best velocity on line <paramref name="line"/> that keeps to the lines before it and the speed limit.</summary>
    private bool OnLine(int line, out Vector2 result)
    {
        result = default;
        var point = _points[line];
        var direction = _directions[line];
        float dot = Planar.Dot(point, direction);
        float discriminant = dot * dot + _maxSpeed * _maxSpeed - Planar.LengthSquared(point);
        if (discriminant < 0f) return false;
        float root = MathF.Sqrt(discriminant);
        float low = -dot - root, high = -dot + root;
        for (int j = 0; j < line; j++)
        {
            float denominator = Funnel.Cross(direction, _directions[j]);
            float numerator = Funnel.Cross(_directions[j], point - _points[j]);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                if (numerator < 0f) return false;
                continue;
            }
            float t = numerator / denominator;
            if (denominator >= 0f) high = MathF.Min(high, t);
            else low = MathF.Max(low, t);
            if (low > high) return false;
        }
        float best = Math.Clamp(Planar.Dot(direction, _wanted - point), low, high);
        result = point + best * direction;
        return true;
    }
}
