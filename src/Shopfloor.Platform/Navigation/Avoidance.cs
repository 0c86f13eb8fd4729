using System.Numerics;
using System.Runtime.Intrinsics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Reciprocal velocity avoidance. For each neighbour an agent may collide with within the
/// prediction time, the set of relative velocities that lead into it is a truncated cone; the
/// smallest change that takes the relative velocity out of it is split between the two agents
/// (half each between walkers; a walker takes all of it against an agent that stands), which
/// gives one half-plane of allowed velocities per neighbour. The new velocity is the one nearest
/// the wanted velocity inside every half-plane and the speed limit, found by an incremental 2D
/// linear program. The half-planes of all neighbours are worked out side by side, one a vector
/// lane, then taken into the program nearest neighbour first; one that allows every velocity
/// within the speed limit is left out, as it cannot change the answer. When a crowd leaves no
/// velocity that satisfies them all, the agent keeps the best one for the nearer neighbours (the
/// farther ones are not taken), and the separation pass afterwards keeps bodies apart.
/// </summary>
internal sealed class Avoidance
{
    /// <summary>Neighbours taken at most: their half-planes are worked out side by side, one a vector lane.</summary>
    public const int Lanes = 8;

    internal const float Epsilon = 1e-5f;
    // One degree.
    private const float TieCos = 0.9998477f;
    private const float TieSin = 0.0174524f;

    // Per neighbour lane: relative position x and z, its velocity x and z, the sum of the radii, our share.
    private const int RelativeX = 0, RelativeZ = Lanes, OtherX = 2 * Lanes, OtherZ = 3 * Lanes, Combined = 4 * Lanes, Share = 5 * Lanes;
    // Each array ends a cache line beyond what is used, so avoidances working side by side on
    // different threads never write to one line.
    private const int Pad = 64 / sizeof(float);
    private readonly float[] _lanes = new float[6 * Lanes + Pad];
    // Two sets of half-planes worked out, by lane: a point on each boundary line and its direction.
    private readonly float[] _lines = new float[2 * 4 * Lanes + Pad];
    private readonly Vector2[] _points = new Vector2[Lanes + Pad / 2];
    private readonly Vector2[] _directions = new Vector2[Lanes + Pad / 2];

    /// <summary>
    /// Sets neighbour <paramref name="lane"/> (0 nearest): its position relative to ours, its
    /// velocity, the sum of the radii and our share of the avoiding.
    /// </summary>
    public void Neighbour(int lane, Vector2 relative, Vector2 other, float combinedRadius, float share)
    {
        var lanes = _lanes;
        lanes[RelativeX + lane] = relative.X;
        lanes[RelativeZ + lane] = relative.Y;
        lanes[OtherX + lane] = other.X;
        lanes[OtherZ + lane] = other.Y;
        lanes[Combined + lane] = combinedRadius;
        lanes[Share + lane] = share;
    }

    /// <summary>
    /// Works out the half-planes of the neighbours set so far into line set <paramref name="set"/>
    /// (0 or 1), given our velocity, speed limit and the inverses of the prediction time and of the
    /// step; returns a bit per lane whose half-plane holds the whole speed disc. With two sets one
    /// agent's half-planes can be worked out while the program of the one before still runs.
    /// </summary>
    public uint Prepare(int set, Vector2 own, float maxSpeed, float inverseHorizon, float inverseStep) =>
        HalfPlanes(_lines.AsSpan(set * 4 * Lanes, 4 * Lanes), own, maxSpeed, inverseHorizon, inverseStep);

    /// <summary>The boundary of neighbour <paramref name="lane"/>'s half-plane in line set <paramref name="set"/> as <see cref="Prepare"/> left it: a point on it and its direction.</summary>
    public (Vector2 Point, Vector2 Direction) Line(int set, int lane)
    {
        var lines = _lines.AsSpan(set * 4 * Lanes, 4 * Lanes);
        return (new Vector2(lines[lane], lines[Lanes + lane]), new Vector2(lines[2 * Lanes + lane], lines[3 * Lanes + lane]));
    }

    /// <summary>
    /// The velocity within <paramref name="maxSpeed"/> nearest to <paramref name="wanted"/> that
    /// keeps to the half-planes of neighbours 0 .. count in line set <paramref name="set"/>, but for
    /// those <see cref="Prepare"/> found open. When no velocity keeps to them all, the best one for
    /// the nearer neighbours: a neighbour that leaves none settles the answer.
    /// </summary>
    public Vector2 Solve(int set, uint open, Vector2 wanted, float maxSpeed, int count)
    {
        var result = Limit(wanted, maxSpeed);
        if (count == 0) return result;
        var lines = _lines.AsSpan(set * 4 * Lanes, 4 * Lanes);
        var points = _points.AsSpan();
        var directions = _directions.AsSpan();
        int taken = 0;
        // False while the wanted velocity itself keeps to every half-plane so far.
        bool solving = false;
        for (int n = 0; n < count; n++)
        {
            // A half-plane that holds the whole speed disc cannot change the answer.
            if ((open >> n & 1) != 0) continue;
            var point = new Vector2(lines[n], lines[Lanes + n]);
            var direction = new Vector2(lines[2 * Lanes + n], lines[3 * Lanes + n]);
            points[taken] = point;
            directions[taken] = direction;
            taken++;
            if (!Breaks(point, direction, result)) continue;
            if (solving)
            {
                if (!OnLine(points[..(taken - 1)], directions[..(taken - 1)], point, direction, wanted, maxSpeed, out var onLine)) break;
                result = onLine;
                continue;
            }
            // Turned a hair to one side: a walker heading straight at someone would otherwise only
            // slow down in front of them, since every change straight ahead is as small as any other.
            solving = true;
            wanted = new Vector2(wanted.X * TieCos - wanted.Y * TieSin, wanted.X * TieSin + wanted.Y * TieCos);
            result = Limit(wanted, maxSpeed);
            if (!TakeAll(points[..taken], directions[..taken], wanted, maxSpeed, ref result)) break;
        }
        return result;
    }

    /// <summary>
    /// Works out every lane's half-plane at once, each lane as the one neighbour would alone, and
    /// returns a bit per lane whose half-plane holds the whole speed disc. The boundary line goes
    /// through own + share · u, where u is the smallest change of the relative velocity out of the
    /// cone (or, for bodies already touching, apart within this step); allowed is its left.
    /// </summary>
    private uint HalfPlanes(Span<float> lines, Vector2 own, float maxSpeed, float inverseHorizon, float inverseStep)
    {
        var lanes = _lanes.AsSpan();
        var relativeX = Vector256.Create(lanes.Slice(RelativeX, Lanes));
        var relativeZ = Vector256.Create(lanes.Slice(RelativeZ, Lanes));
        var combined = Vector256.Create(lanes.Slice(Combined, Lanes));
        var share = Vector256.Create(lanes.Slice(Share, Lanes));
        var ownX = Vector256.Create(own.X);
        var ownZ = Vector256.Create(own.Y);
        var velocityX = ownX - Vector256.Create(lanes.Slice(OtherX, Lanes));
        var velocityZ = ownZ - Vector256.Create(lanes.Slice(OtherZ, Lanes));
        var zero = Vector256<float>.Zero;
        var one = Vector256<float>.One;
        var distanceSq = relativeX * relativeX + relativeZ * relativeZ;
        var radiusSq = combined * combined;
        var apart = Vector256.GreaterThan(distanceSq, radiusSq);

        // Apart: the cone's apex is cut off by a circle at the prediction time.
        var horizon = Vector256.Create(inverseHorizon);
        var wX = velocityX - relativeX * horizon;
        var wZ = velocityZ - relativeZ * horizon;
        var wLengthSq = wX * wX + wZ * wZ;
        var dot = wX * relativeX + wZ * relativeZ;
        var onCircle = Vector256.LessThan(dot, zero) & Vector256.GreaterThan(dot * dot, radiusSq * wLengthSq);
        var wLength = Vector256.Sqrt(wLengthSq);
        var inverseW = one / wLength;
        var circleX = wX * inverseW;
        var circleZ = wZ * inverseW;
        var circleReach = combined * horizon - wLength;
        // Else off the nearer leg of the cone.
        var leg = Vector256.Sqrt(distanceSq - radiusSq);
        var inverseDistanceSq = one / distanceSq;
        var onLeft = Vector256.GreaterThan(relativeX * wZ - relativeZ * wX, zero);
        var legX = Vector256.ConditionalSelect(onLeft,
            (relativeX * leg - relativeZ * combined) * inverseDistanceSq,
            -(relativeX * leg + relativeZ * combined) * inverseDistanceSq);
        var legZ = Vector256.ConditionalSelect(onLeft,
            (relativeX * combined + relativeZ * leg) * inverseDistanceSq,
            -(-relativeX * combined + relativeZ * leg) * inverseDistanceSq);
        var along = velocityX * legX + velocityZ * legZ;
        var legUX = along * legX - velocityX;
        var legUZ = along * legZ - velocityZ;

        // Already touching: get apart within this step.
        var step = Vector256.Create(inverseStep);
        var tX = velocityX - relativeX * step;
        var tZ = velocityZ - relativeZ * step;
        var tLength = Vector256.Sqrt(tX * tX + tZ * tZ);
        // Two bodies at one point with one velocity: any fixed way out will do.
        var moving = Vector256.GreaterThan(tLength, Vector256.Create(Epsilon));
        var inverseT = one / tLength;
        var touchX = Vector256.ConditionalSelect(moving, tX * inverseT, -one);
        var touchZ = Vector256.ConditionalSelect(moving, tZ * inverseT, zero);
        var touchReach = combined * step - tLength;

        // The unit vectors of the circle and touching cases point out of the cone; the line runs across them.
        var unitX = Vector256.ConditionalSelect(apart, circleX, touchX);
        var unitZ = Vector256.ConditionalSelect(apart, circleZ, touchZ);
        var reach = Vector256.ConditionalSelect(apart, circleReach, touchReach);
        var directionX = Vector256.ConditionalSelect(apart & ~onCircle, legX, unitZ);
        var directionZ = Vector256.ConditionalSelect(apart & ~onCircle, legZ, -unitX);
        var uX = Vector256.ConditionalSelect(apart & ~onCircle, legUX, unitX * reach);
        var uZ = Vector256.ConditionalSelect(apart & ~onCircle, legUZ, unitZ * reach);
        var pointX = ownX + uX * share;
        var pointZ = ownZ + uZ * share;
        pointX.CopyTo(lines);
        pointZ.CopyTo(lines.Slice(Lanes));
        directionX.CopyTo(lines.Slice(2 * Lanes));
        directionZ.CopyTo(lines.Slice(3 * Lanes));
        var open = Vector256.LessThanOrEqual(directionX * pointZ - directionZ * pointX + Vector256.Create(maxSpeed), zero);
        return open.ExtractMostSignificantBits();
    }

    /// <summary>Moves the result onto each half-plane in turn that it lies outside; false when one of them leaves no velocity.</summary>
    private static bool TakeAll(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> directions, Vector2 wanted, float maxSpeed, ref Vector2 result)
    {
        for (int i = 0; i < points.Length; i++)
        {
            if (!Breaks(points[i], directions[i], result)) continue;
            if (!OnLine(points[..i], directions[..i], points[i], directions[i], wanted, maxSpeed, out var onLine)) return false;
            result = onLine;
        }
        return true;
    }

    private static Vector2 Limit(Vector2 v, float maxSpeed) => Planar.LengthSquared(v) > maxSpeed * maxSpeed ? Planar.Normalize(v) * maxSpeed : v;

    /// <summary>Allowed is the left of each line; only a velocity on the wrong side needs moving.</summary>
    private static bool Breaks(Vector2 point, Vector2 direction, Vector2 velocity) => Funnel.Cross(direction, point - velocity) > 0f;

    /// <summary>The best velocity on the line through <paramref name="point"/> that keeps to the earlier lines and the speed limit.</summary>
    private static bool OnLine(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> directions, Vector2 point, Vector2 direction, Vector2 wanted, float maxSpeed, out Vector2 result)
    {
        result = default;
        float dot = Planar.Dot(point, direction);
        float discriminant = dot * dot + maxSpeed * maxSpeed - Planar.LengthSquared(point);
        if (discriminant < 0f) return false;
        float root = MathF.Sqrt(discriminant);
        float low = -dot - root, high = -dot + root;
        for (int j = 0; j < points.Length; j++)
        {
            float denominator = Funnel.Cross(direction, directions[j]);
            float numerator = Funnel.Cross(directions[j], point - points[j]);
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
        float best = Math.Clamp(Planar.Dot(direction, wanted - point), low, high);
        result = point + best * direction;
        return true;
    }
}
