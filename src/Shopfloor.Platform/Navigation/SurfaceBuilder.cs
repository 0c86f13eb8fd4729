using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Builds a <see cref="WalkableSurface"/> from walkable rectangles and (already grown) obstacle
/// rectangles. Every edge becomes a grid line, so the grid is exact: no cell is partly blocked.
/// Walkable cells are merged greedily, row by row, into rectangles, which keeps the search graph
/// to a few hundred pieces on a store floor however fine its features are.
/// </summary>
internal static class SurfaceBuilder
{
    /// <summary>Edges closer than this are one line, so rounding in placed items leaves no sliver cells.</summary>
    private const float LineTolerance = 1e-4f;

    public static WalkableSurface Build(float height, ReadOnlySpan<GroundRect> areas, ReadOnlySpan<GroundRect> obstacles)
    {
        var xs = Lines(areas, obstacles, vertical: true);
        var zs = Lines(areas, obstacles, vertical: false);
        int columns = Math.Max(0, xs.Length - 1), rows = Math.Max(0, zs.Length - 1);
        var state = new sbyte[columns * rows];
        // 1 = walkable, 0 = outside every area, -1 = blocked by an obstacle.
        foreach (var a in areas) Fill(state, columns, xs, zs, a, 1, onlyOver: 0);
        foreach (var o in obstacles) Fill(state, columns, xs, zs, o, -1, onlyOver: 1);

        var cellPiece = new int[columns * rows];
        var pieces = Merge(state, columns, rows, xs, zs, cellPiece);
        var (portalStart, portals) = Connect(pieces, cellPiece, columns, rows, xs, zs);
        var (region, regionStart, regionPieces) = Label(pieces.Length, portalStart, portals);
        return new WalkableSurface(height, xs, zs, cellPiece, pieces, portalStart, portals, region, regionStart, regionPieces, obstacles.ToArray());
    }

    private static float[] Lines(ReadOnlySpan<GroundRect> areas, ReadOnlySpan<GroundRect> obstacles, bool vertical)
    {
        var all = new float[(areas.Length + obstacles.Length) * 2];
        int n = 0;
        foreach (var a in areas)
        {
            all[n++] = vertical ? a.minX : a.minZ;
            all[n++] = vertical ? a.maxX : a.maxZ;
        }
        foreach (var o in obstacles)
        {
            all[n++] = vertical ? o.minX : o.minZ;
            all[n++] = vertical ? o.maxX : o.maxZ;
        }
        Array.Sort(all, 0, n);
        int kept = 0;
        for (int i = 0; i < n; i++)
            if (kept == 0 || all[i] - all[kept - 1] > LineTolerance) all[kept++] = all[i];
        Array.Resize(ref all, kept);
        return all;
    }

    /// <summary>The grid line nearest to v; every edge is within tolerance of one.</summary>
    private static int IndexOf(float[] lines, float v)
    {
        int i = Array.BinarySearch(lines, v);
        if (i >= 0) return i;
        i = ~i;
        if (i == lines.Length) return i - 1;
        if (i > 0 && v - lines[i - 1] <= lines[i] - v) return i - 1;
        return i;
    }

    private static void Fill(sbyte[] state, int columns, float[] xs, float[] zs, GroundRect r, sbyte value, sbyte onlyOver)
    {
        if (!(r.maxX > r.minX) || !(r.maxZ > r.minZ)) return;
        int i0 = IndexOf(xs, r.minX), i1 = IndexOf(xs, r.maxX);
        int j0 = IndexOf(zs, r.minZ), j1 = IndexOf(zs, r.maxZ);
        for (int j = j0; j < j1; j++)
            for (int i = i0; i < i1; i++)
            {
                ref var s = ref state[j * columns + i];
                if (s == onlyOver) s = value;
            }
    }

    private static GroundRect[] Merge(sbyte[] state, int columns, int rows, float[] xs, float[] zs, int[] cellPiece)
    {
        Array.Fill(cellPiece, -1);
        var pieces = new List<GroundRect>();
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                if (!Free(state, cellPiece, columns, i, j)) continue;
                int i1 = i + 1;
                while (i1 < columns && Free(state, cellPiece, columns, i1, j)) i1++;
                int j1 = j + 1;
                while (j1 < rows && RowFree(state, cellPiece, columns, i, i1, j1)) j1++;
                int id = pieces.Count;
                for (int jj = j; jj < j1; jj++)
                    for (int ii = i; ii < i1; ii++) cellPiece[jj * columns + ii] = id;
                pieces.Add(new GroundRect(xs[i], zs[j], xs[i1], zs[j1]));
            }
        }
        return pieces.ToArray();
    }

    private static bool Free(sbyte[] state, int[] cellPiece, int columns, int i, int j) =>
        state[j * columns + i] == 1 && cellPiece[j * columns + i] < 0;

    private static bool RowFree(sbyte[] state, int[] cellPiece, int columns, int i0, int i1, int j)
    {
        for (int i = i0; i < i1; i++)
            if (!Free(state, cellPiece, columns, i, j)) return false;
        return true;
    }

    /// <summary>Walks each piece's four sides cell by cell; each run of cells of one neighbour is one portal.</summary>
    private static (int[] Start, Portal[] Portals) Connect(GroundRect[] pieces, int[] cellPiece, int columns, int rows, float[] xs, float[] zs)
    {
        var start = new int[pieces.Length + 1];
        var portals = new List<Portal>(pieces.Length * 4);
        for (int p = 0; p < pieces.Length; p++)
        {
            start[p] = portals.Count;
            var r = pieces[p];
            int i0 = Array.BinarySearch(xs, r.minX), i1 = Array.BinarySearch(xs, r.maxX);
            int j0 = Array.BinarySearch(zs, r.minZ), j1 = Array.BinarySearch(zs, r.maxZ);
            if (j0 > 0) Side(portals, cellPiece, columns, i0, i1, j0 - 1, alongX: true, xs, zs[j0]);
            if (j1 < rows) Side(portals, cellPiece, columns, i0, i1, j1, alongX: true, xs, zs[j1]);
            if (i0 > 0) Side(portals, cellPiece, columns, j0, j1, i0 - 1, alongX: false, zs, xs[i0]);
            if (i1 < columns) Side(portals, cellPiece, columns, j0, j1, i1, alongX: false, zs, xs[i1]);
        }
        start[pieces.Length] = portals.Count;
        return (start, portals.ToArray());
    }

    /// <summary>
    /// One side of a piece: the cells from k0 to k1 along the side, in the row (alongX) or column
    /// <paramref name="across"/> just outside it; <paramref name="at"/> is the side's coordinate.
    /// </summary>
    private static void Side(List<Portal> portals, int[] cellPiece, int columns, int k0, int k1, int across, bool alongX, float[] lines, float at)
    {
        int k = k0;
        while (k < k1)
        {
            int n = alongX ? cellPiece[across * columns + k] : cellPiece[k * columns + across];
            int end = k + 1;
            while (end < k1 && (alongX ? cellPiece[across * columns + end] : cellPiece[end * columns + across]) == n) end++;
            if (n >= 0)
            {
                var a = alongX ? new Vector2(lines[k], at) : new Vector2(at, lines[k]);
                var b = alongX ? new Vector2(lines[end], at) : new Vector2(at, lines[end]);
                portals.Add(new Portal(n, a, b));
            }
            k = end;
        }
    }

    private static (int[] Region, int[] Start, int[] Pieces) Label(int count, int[] portalStart, Portal[] portals)
    {
        var region = new int[count];
        Array.Fill(region, -1);
        var order = new int[count];
        var starts = new List<int>();
        int filled = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (region[seed] >= 0) continue;
            int label = starts.Count;
            starts.Add(filled);
            region[seed] = label;
            int head = filled;
            order[filled++] = seed;
            while (head < filled)
            {
                int p = order[head++];
                for (int k = portalStart[p]; k < portalStart[p + 1]; k++)
                {
                    int n = portals[k].Neighbour;
                    if (region[n] >= 0) continue;
                    region[n] = label;
                    order[filled++] = n;
                }
            }
        }
        starts.Add(filled);
        return (region, starts.ToArray(), order);
    }
}
