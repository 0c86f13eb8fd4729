using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;

namespace Shopfloor.Tests.Navigation;

public class AgentGridTests
{
    /// <summary>
    /// One grid built over and over, from a crowd that fills it (bucketed by counting) to a few
    /// agents on a wide grid (sorted among themselves) and back, so neither way leaves anything
    /// behind for the other. Each build must list every agent once, sorted by cell and within a cell
    /// by index, and find each cell's agents where they lie.
    /// </summary>
    [Fact]
    public void Every_build_lists_the_agents_by_cell_then_index_whichever_way_it_sorts()
    {
        var grid = new AgentGrid();
        var random = new Rng(3);
        // (agents, cell size, spread beyond the area): crowded, sparse, stacked on few points, spilling over the edges.
        (int Count, float Cell, float Spill, bool Stacked)[] builds =
        [
            (600, 1f, 0f, false), (6, 0.5f, 0f, false), (40, 0.6f, 3f, true), (1, 1f, 0f, false),
            (900, 0.5f, 2f, false), (12, 1f, 5f, true), (0, 1f, 0f, false), (300, 2f, 0f, true),
        ];
        foreach (var (count, cell, spill, stacked) in builds)
        {
            var positions = new Vector2[count];
            for (int k = 0; k < count; k++)
            {
                // Stacked agents share a handful of points, so cells hold many and ties abound.
                var source = stacked ? new Rng((ulong)(k % 4) + 1) : random;
                positions[k] = new Vector2(source.NextFloat(-spill, 20f + spill), source.NextFloat(-spill, 15f + spill));
            }
            grid.Build(positions, 0f, 0f, 20f, 15f, cell);
            int cells = grid.Columns * grid.Rows;
            var cellOf = positions.Select(p => grid.Row(p.Y) * grid.Columns + grid.Column(p.X)).ToArray();
            var expected = Enumerable.Range(0, count).OrderBy(k => cellOf[k]).ThenBy(k => k).ToArray();
            Assert.Equal(count, grid.Count);
            Assert.Equal(expected, grid.Items.Take(count));
            Assert.Equal(expected.Select(k => positions[k]), grid.Points.Take(count));
            Assert.Equal(expected.Select(k => cellOf[k]), grid.Cells.Take(count));
            for (int c = 0; c <= cells; c++) Assert.Equal(cellOf.Count(x => x < c), grid.Start(c));
            for (int row = 0; row < grid.Rows; row += 3)
            {
                int first = row % grid.Columns, last = Math.Min(grid.Columns - 1, first + 2);
                grid.Span(row, first, last, out int from, out int to);
                int inSpan = cellOf.Count(x => x >= row * grid.Columns + first && x <= row * grid.Columns + last);
                Assert.Equal(inSpan, to - from);
                Assert.All(grid.Items[from..to], k => Assert.InRange(cellOf[k], row * grid.Columns + first, row * grid.Columns + last));
            }
        }
    }
}
