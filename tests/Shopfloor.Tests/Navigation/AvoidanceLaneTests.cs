/*
 * Checks that Avoidance, which works out one velocity limit per neighbour in several lanes at
 * once, gives the same bits as a plain scalar version. Neighbours are loaded lane by lane, Prepare
 * computes a whole set, and Line and the returned bit mask are read back for each lane. Reference
 * does the same sums for a single neighbour and also names the case it fell into. One test puts
 * chosen cases through each lane, the other uses random neighbours.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;

namespace Shopfloor.Tests.Navigation;

/// <summary>
/// The half-planes worked out side by side in vector lanes, lane by lane against a plain scalar
/// reference that takes only the one case its neighbour is in, bit for bit.
/// </summary>
public class AvoidanceLaneTests
{
    private const float InverseHorizon = 1f / 0.5f;
    private const float InverseStep = 60f;
    private const float MaxSpeed = 3.5f;

    /// <summary>
    /// Relative is the neighbour's position seen from the agent, Other its velocity and Combined
    /// the distance at which the two touch. Share is the part of the correction this agent takes:
    /// 0.5, or 1 when it takes it whole.
    /// </summary>
    private readonly record struct Case(Vector2 Relative, Vector2 Other, float Combined, float Share);

    private enum Kind { Circle, LeftLeg, RightLeg, Touching, TouchingStill }

    /// <summary>One neighbour's half-plane, written as the case analysis reads, with the lanes' formulas.</summary>
    private static (Vector2 Point, Vector2 Direction, bool Open, Kind Kind) Reference(Case c, Vector2 own)
    {
        float rx = c.Relative.X, rz = c.Relative.Y, r = c.Combined;
        float vx = own.X - c.Other.X, vz = own.Y - c.Other.Y;
        float distanceSq = rx * rx + rz * rz;
        float radiusSq = r * r;
        float ux, uz, dx, dz;
        Kind kind;
        // Exactly touching, with both squares equal, falls to the other branch and is resolved
        // over one step instead of the horizon.
        if (distanceSq > radiusSq)
        {
            float wx = vx - rx * InverseHorizon, wz = vz - rz * InverseHorizon;
            float wLengthSq = wx * wx + wz * wz;
            float dot = wx * rx + wz * rz;
            // The circle applies when the relative velocity lies on the near side of the cut-off.
            // Comparing squares avoids a root but loses the sign, so the sign of dot is tested
            // first.
            if (dot < 0f && dot * dot > radiusSq * wLengthSq)
            {
                kind = Kind.Circle;
                float wLength = MathF.Sqrt(wLengthSq);
                float inverse = 1f / wLength;
                float unitX = wx * inverse, unitZ = wz * inverse;
                // Negative when the velocity is already outside the circle. In the first case of
                // the table w is (-2.5, 0), so reach is 0.5 x 2 - 2.5 = -1.5, the correction is
                // (1.5, 0) and half of it moves the point to x 1.95.
                float reach = r * InverseHorizon - wLength;
                (dx, dz) = (unitZ, -unitX);
                (ux, uz) = (unitX * reach, unitZ * reach);
            }
            else
            {
                float leg = MathF.Sqrt(distanceSq - radiusSq);
                float inverseDistanceSq = 1f / distanceSq;
                // The sign of the cross product tells on which side of the line to the neighbour
                // the velocity lies; exactly zero goes to the right leg.
                if (rx * wz - rz * wx > 0f)
                {
                    kind = Kind.LeftLeg;
                    dx = (rx * leg - rz * r) * inverseDistanceSq;
                    dz = (rx * r + rz * leg) * inverseDistanceSq;
                }
                else
                {
                    kind = Kind.RightLeg;
                    dx = -(rx * leg + rz * r) * inverseDistanceSq;
                    dz = -(-rx * r + rz * leg) * inverseDistanceSq;
                }
                // Projects the relative velocity onto the leg; the correction is the shortest way
                // from the velocity to that line.
                float along = vx * dx + vz * dz;
                (ux, uz) = (along * dx - vx, along * dz - vz);
            }
        }
        else
        {
            float tx = vx - rx * InverseStep, tz = vz - rz * InverseStep;
            float tLength = MathF.Sqrt(tx * tx + tz * tz);
            float unitX, unitZ;
            // With hardly any length there is no direction to normalise, and dividing would give
            // infinities or NaN, so a fixed direction is used below.
            if (tLength > Avoidance.Epsilon)
            {
                kind = Kind.Touching;
                float inverse = 1f / tLength;
                (unitX, unitZ) = (tx * inverse, tz * inverse);
            }
            else
            {
                kind = Kind.TouchingStill;
                (unitX, unitZ) = (-1f, 0f);
            }
            float reach = r * InverseStep - tLength;
            (dx, dz) = (unitZ, -unitX);
            (ux, uz) = (unitX * reach, unitZ * reach);
        }
        float px = own.X + ux * c.Share, pz = own.Y + uz * c.Share;
        // Open means that no velocity up to MaxSpeed breaks the limit. For the first case of the
        // table the sum is -1.95 + 3.5 = 1.55, so that limit still counts.
        bool open = dx * pz - dz * px + MaxSpeed <= 0f;
        return (new Vector2(px, pz), new Vector2(dx, dz), open, kind);
    }

    /// <summary>
    /// The table is built around this velocity: the case on one point repeats it as the
    /// neighbour's, so that the relative velocity is exactly zero.
    /// </summary>
    private static readonly Vector2 Own = new(1.2f, -0.4f);

    private static readonly (string Name, Kind Kind, bool Open, Case Case)[] Cases =
    [
        ("closing slowly, cut off at the horizon", Kind.Circle, false, new(new(1.5f, 0f), new(0.7f, -0.4f), 0.5f, 0.5f)),
        ("closing fast, passing on the left", Kind.LeftLeg, false, new(new(1.5f, -0.3f), new(-2.8f, -0.4f), 0.5f, 0.5f)),
        ("closing fast, passing on the right", Kind.RightLeg, false, new(new(1.5f, 0.3f), new(-2.8f, -0.4f), 0.45f, 0.5f)),
        ("one that stands, taken whole", Kind.Circle, false, new(new(1.2f, -0.2f), Vector2.Zero, 0.49f, 1f)),
        ("moving apart, every velocity open", Kind.Circle, true, new(new(1.9f, 1.9f), new(5f, 3f), 0.4f, 0.5f)),
        ("overlapping, moving", Kind.Touching, false, new(new(0.3f, 0.2f), new(0.5f, 0.5f), 0.5f, 0.5f)),
        ("on one point, one velocity", Kind.TouchingStill, false, new(Vector2.Zero, new(1.2f, -0.4f), 0.5f, 0.5f)),
        ("exactly touching", Kind.Touching, false, new(new(0.5f, 0f), Vector2.Zero, 0.5f, 0.5f)),
    ];

    /// <summary>
    /// The theory is fed indices because Case and Kind are private and cannot appear in a public
    /// member's type.
    /// </summary>
    public static TheoryData<int> CaseIndices => new(Enumerable.Range(0, Cases.Length));

    /// <summary>Each case in every lane, the other lanes holding the other cases, so no lane borrows from its neighbours.</summary>
    [Theory]
    [MemberData(nameof(CaseIndices))]
    public void Each_case_in_every_lane_gives_the_scalar_half_plane_bit_for_bit(int index)
    {
        var (name, kind, isOpen, c) = Cases[index];
        var expected = Reference(c, Own);
        // Checks the table itself first: a case that slid into another branch would leave its own
        // branch untested.
        Assert.Equal((kind, isOpen), (expected.Kind, expected.Open));
        var avoidance = new Avoidance();
        for (int lane = 0; lane < Avoidance.Lanes; lane++)
        {
            for (int other = 0; other < Avoidance.Lanes; other++)
            {
                // Rotates through the table: for index 0 with lane 0 under test, lane 1 holds the
                // case at index 2.
                var fill = other == lane ? c : Cases[(index + other + 1) % Cases.Length].Case;
                avoidance.Neighbour(other, fill.Relative, fill.Other, fill.Combined, fill.Share);
            }
            // Alternates between sets 0 and 1, so that both are written and read back.
            int set = lane % 2;
            uint open = avoidance.Prepare(set, Own, MaxSpeed, InverseHorizon, InverseStep);
            AssertSame(expected, avoidance.Line(set, lane), (open >> lane & 1) != 0, $"{name}, lane {lane}");
        }
    }

    [Fact]
    public void Random_neighbours_give_the_scalar_half_planes_in_every_lane()
    {
        var random = new Rng(11);
        var avoidance = new Avoidance();
        var cases = new Case[Avoidance.Lanes];
        var seen = new HashSet<Kind>();
        for (int round = 0; round < 2000; round++)
        {
            var own = new Vector2(random.NextFloat(-3f, 3f), random.NextFloat(-3f, 3f));
            for (int lane = 0; lane < Avoidance.Lanes; lane++)
            {
                float combined = random.NextFloat(0.4f, 0.7f);
                // Some draws are narrowed to the combined radius, so that overlapping neighbours
                // turn up often enough among those further away.
                float reach = random.Next(0, 4) == 0 ? combined : 2.5f;
                var other = random.Next(0, 3) == 0 ? Vector2.Zero : new Vector2(random.NextFloat(-3f, 3f), random.NextFloat(-3f, 3f));
                cases[lane] = new Case(new(random.NextFloat(-reach, reach), random.NextFloat(-reach, reach)), other, combined, random.Next(0, 3) == 0 ? 1f : 0.5f);
                avoidance.Neighbour(lane, cases[lane].Relative, cases[lane].Other, cases[lane].Combined, cases[lane].Share);
            }
            uint open = avoidance.Prepare(round % 2, own, MaxSpeed, InverseHorizon, InverseStep);
            for (int lane = 0; lane < Avoidance.Lanes; lane++)
            {
                var expected = Reference(cases[lane], own);
                seen.Add(expected.Kind);
                AssertSame(expected, avoidance.Line(round % 2, lane), (open >> lane & 1) != 0, $"round {round}, lane {lane}");
            }
        }
        // The four other kinds must all have come up, or the random rounds prove less than they
        // seem to. TouchingStill needs an almost exact match of velocities, which random numbers
        // cannot be relied on to give.
        Assert.Equal(4, seen.Count(k => k != Kind.TouchingStill));
    }

    private static void AssertSame((Vector2 Point, Vector2 Direction, bool Open, Kind Kind) expected, (Vector2 Point, Vector2 Direction) line, bool open, string where)
    {
        // Comparing raw bits tells 0 from -0, which float equality would not, and lets identical
        // NaNs match.
        static int[] Bits(Vector2 p, Vector2 d) => [BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(d.X), BitConverter.SingleToInt32Bits(d.Y)];
        Assert.True(Bits(expected.Point, expected.Direction).SequenceEqual(Bits(line.Point, line.Direction)),
            $"{where} ({expected.Kind}): lanes gave {line.Point} {line.Direction}, the reference {expected.Point} {expected.Direction}");
        Assert.True(expected.Open == open, $"{where}: open {open}, the reference {expected.Open}");
    }
}
