using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;

namespace Shopfloor.Tests.Navigation;

public class SurfaceLookupTests
{
    /// <summary>The cell an exhaustive scan finds: the last line at or below v, short of the last line; −1 outside.</summary>
    private static int CellByScan(float[] lines, float v)
    {
        if (!(v >= lines[0]) || !(v <= lines[^1])) return -1;
        int i = 0;
        while (i < lines.Length - 2 && lines[i + 1] <= v) i++;
        return i;
    }

    [Fact]
    public void The_cell_under_a_value_is_the_one_a_scan_of_every_line_finds()
    {
        var random = new Rng(4);
        for (int set = 0; set < 3000; set++)
        {
            // Lines at whole, tenth and hundredth units, as obstacle edges fall; values on them
            // and a hair either side are where rounding can land a value in the wrong step.
            var lines = new SortedSet<float>();
            int count = random.Next(2, 50);
            while (lines.Count < count) lines.Add(MathF.Round(random.NextFloat(-20f, 20f), random.Next(0, 3)));
            var values = lines.SelectMany(l => new[] { l, MathF.BitDecrement(l), MathF.BitIncrement(l) })
                .Concat(Enumerable.Range(0, 20).Select(_ => random.NextFloat(-21f, 21f)))
                .Append(float.NaN);
            var sorted = lines.ToArray();
            var grid = new GridLines(sorted);

            foreach (float v in values)
            {
                int expected = CellByScan(sorted, v), found = grid.Cell(v);
                if (found != expected) Assert.Fail($"lines [{string.Join(", ", sorted)}], value {v}: cell {found}, not {expected}");
            }
        }
    }

    /// <summary>
    /// The fixture's x and z values to try: on the grid lines, where a point touches two cells, a
    /// hair either side of them, and <paramref name="anywhere"/> more anywhere, a little beyond the ground too.
    /// </summary>
    private static (float[] Xs, float[] Zs) Probes(WalkableSurface surface, Rng random, int anywhere)
    {
        var xs = surface.Xs.SelectMany(x => new[] { x, MathF.BitDecrement(x), MathF.BitIncrement(x) })
            .Concat(Enumerable.Range(0, anywhere).Select(_ => random.NextFloat(-1f, 13f))).ToArray();
        var zs = surface.Zs.SelectMany(z => new[] { z, MathF.BitDecrement(z), MathF.BitIncrement(z) })
            .Concat(Enumerable.Range(0, anywhere).Select(_ => random.NextFloat(-1f, 12f))).ToArray();
        return (xs, zs);
    }

    [Fact]
    public void A_point_is_found_in_a_piece_that_holds_it_exactly_when_it_is_walkable()
    {
        using var map = new NavFixture();
        var surface = map.Host.Engine.NavigationWorld.Surface!;
        var (xs, zs) = Probes(surface, new Rng(9), 60);

        foreach (float x in xs)
        {
            foreach (float z in zs)
            {
                bool onGround = x >= 0f && x <= 12f && z >= 0f && z <= 11f;
                bool inObstacle = surface.Obstacles.Any(o => x > o.minX && x < o.maxX && z > o.minZ && z < o.maxZ);
                int piece = surface.Locate(new Vector2(x, z));
                if (onGround && !inObstacle) Assert.True(piece >= 0 && surface.Pieces[piece].Contains(x, z), $"({x}, {z}) in piece {piece}");
                else Assert.True(piece == -1, $"({x}, {z}) is not walkable but was found in piece {piece}");
            }
        }
    }

    [Fact]
    public void A_remembered_cell_never_changes_which_piece_a_point_is_found_in()
    {
        using var map = new NavFixture();
        var surface = map.Host.Engine.NavigationWorld.Surface!;
        var (xs, zs) = Probes(surface, new Rng(12), 30);
        // The cell of the point before, and numbers that name no cell of this surface or none at all.
        int carried = WalkableSurface.NoCell;
        int[] strays = [0, 1 << 16 | 1, int.MaxValue, 0xFFFF, 4000 << 16, -5];

        foreach (float x in xs)
        {
            foreach (float z in zs)
            {
                var p = new Vector2(x, z);
                int expected = surface.Locate(p);
                Assert.Equal(expected, surface.Locate(p, ref carried));
                // Remembered from this very point, then tried on it again.
                int again = carried;
                Assert.Equal(expected, surface.Locate(p, ref again));
                foreach (int stray in strays)
                {
                    int cell = stray;
                    if (surface.Locate(p, ref cell) != expected) Assert.Fail($"({x}, {z}) with cell {stray} remembered");
                }
            }
        }
    }
}
