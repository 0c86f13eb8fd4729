using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// The surface as built: the ground cut into a grid along every edge of every walkable area and
/// grown obstacle, so each grid cell is wholly walkable or wholly blocked; the walkable cells
/// merged into rectangles ("pieces"); the edges pieces share (portals); and connected-region
/// labels. Ground points are <see cref="Vector2"/> with X = world x and Y = world z. Walkable
/// means: inside an area and not strictly inside a grown obstacle, so an obstacle's edge is walkable.
/// </summary>
internal sealed class WalkableSurface
{
    private readonly GridLines _columns, _rows;

    internal WalkableSurface(float height, float[] xs, float[] zs, int[] cellPiece, GroundRect[] pieces,
        int[] portalStart, Portal[] portals, int[] region, int[] regionStart, int[] regionPieces,
        GroundRect[] obstacles)
    {
        Height = height;
        Xs = xs;
        Zs = zs;
        CellPiece = cellPiece;
        Pieces = pieces;
        PortalStart = portalStart;
        Portals = portals;
        Region = region;
        RegionStart = regionStart;
        RegionPieces = regionPieces;
        Obstacles = obstacles;
        _columns = new GridLines(xs);
        _rows = new GridLines(zs);
    }

    /// <summary>World y of the ground the surface lies on.</summary>
    public float Height { get; }

    /// <summary>Grid lines along x and z, ascending.</summary>
    public float[] Xs { get; }
    public float[] Zs { get; }

    /// <summary>Per grid cell (column-fastest), the piece it belongs to or −1 when blocked.</summary>
    public int[] CellPiece { get; }

    public GroundRect[] Pieces { get; }

    /// <summary>The portals of piece p are <see cref="Portals"/>[PortalStart[p] .. PortalStart[p + 1]).</summary>
    public int[] PortalStart { get; }
    public Portal[] Portals { get; }

    /// <summary>Connected region of each piece; the pieces of region r are RegionPieces[RegionStart[r] .. RegionStart[r + 1]).</summary>
    public int[] Region { get; }
    public int[] RegionStart { get; }
    public int[] RegionPieces { get; }

    /// <summary>The grown obstacle footprints it was built from, for the debug view.</summary>
    public GroundRect[] Obstacles { get; }

    public int PieceCount => Pieces.Length;

    /// <summary>The piece holding <paramref name="p"/>, or −1 off the surface. On an edge between pieces the lower-indexed cell wins.</summary>
    public int Locate(Vector2 p)
    {
        int cell = NoCell;
        return Locate(p, ref cell);
    }

    /// <summary>No grid cell remembered (see <see cref="Locate(Vector2, ref int)"/>).</summary>
    public const int NoCell = -1;

    /// <summary>
    /// <see cref="Locate(Vector2)"/>, first trying the grid cell <paramref name="cell"/> remembered
    /// from the last call (column and row in one number, or <see cref="NoCell"/>): a point strictly
    /// inside it touches no other cell, so that cell alone answers, without looking for it along
    /// both axes. Someone pressed against a shelf is pushed into the same blocked cell again and
    /// again. Any number will do; one that names no cell of this surface is looked up afresh.
    /// Remembers the cell that held the point.
    /// </summary>
    public int Locate(Vector2 p, ref int cell)
    {
        var xs = Xs;
        var zs = Zs;
        int columns = xs.Length - 1;
        if (cell >= 0)
        {
            int ci = cell & 0xFFFF, cj = cell >> 16;
            if (ci + 1 < xs.Length && cj + 1 < zs.Length
                && xs[ci] < p.X && p.X < xs[ci + 1] && zs[cj] < p.Y && p.Y < zs[cj + 1])
            {
                int inside = CellPiece[cj * columns + ci];
                return inside >= 0 ? inside : -1;
            }
        }
        int i = _columns.Cell(p.X);
        int j = _rows.Cell(p.Y);
        cell = i >= 0 && j >= 0 && i <= 0xFFFF ? j << 16 | i : NoCell;
        if (i < 0 || j < 0) return -1;
        // A point on a grid line touches the cells on both sides; any walkable one holds it.
        int iLow = i > 0 && p.X == Xs[i] ? i - 1 : i;
        int jLow = j > 0 && p.Y == Zs[j] ? j - 1 : j;
        for (int jj = jLow; jj <= j; jj++)
        {
            for (int ii = iLow; ii <= i; ii++)
            {
                int piece = CellPiece[jj * columns + ii];
                if (piece >= 0) return piece;
            }
        }
        return -1;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within one region (or anywhere for −1),
    /// and its piece; −1 when the surface is empty. Looks at every piece of the region once: no search.
    /// </summary>
    public int Nearest(Vector2 p, int region, out Vector2 nearest)
    {
        int from = region < 0 ? 0 : RegionStart[region];
        int to = region < 0 ? PieceCount : RegionStart[region + 1];
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        nearest = p;
        for (int k = from; k < to; k++)
        {
            int piece = region < 0 ? k : RegionPieces[k];
            var q = Pieces[piece].Clamp(p);
            float d = Planar.DistanceSquared(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = piece;
                nearest = q;
            }
        }
        return best;
    }

    /// <summary>
    /// Where a step from <paramref name="from"/> (in piece <paramref name="piece"/>) towards
    /// <paramref name="to"/> ends on the surface: the target itself when it is walkable in the same
    /// region, else the nearest point of the piece or of a neighbour, so a blocked step slides along the edge.
    /// </summary>
    public Vector2 Constrain(ref int piece, Vector2 to)
    {
        int cell = NoCell;
        return Constrain(ref piece, ref cell, to);
    }

    /// <summary>
    /// <see cref="Constrain(ref int, Vector2)"/>, locating the target by way of a remembered grid
    /// cell (see <see cref="Locate(Vector2, ref int)"/>). A step that stays in its piece, most of
    /// them, is told where it is called.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 Constrain(ref int piece, ref int cell, Vector2 to) =>
        Pieces[piece].Contains(to.X, to.Y) ? to : ConstrainOutside(ref piece, ref cell, to);

    private Vector2 ConstrainOutside(ref int piece, ref int cell, Vector2 to)
    {
        int found = Locate(to, ref cell);
        if (found >= 0 && Region[found] == Region[piece])
        {
            piece = found;
            return to;
        }
        var best = Pieces[piece].Clamp(to);
        float bestDistance = Planar.DistanceSquared(best, to);
        int bestPiece = piece;
        for (int k = PortalStart[piece]; k < PortalStart[piece + 1]; k++)
        {
            int n = Portals[k].Neighbour;
            var q = Pieces[n].Clamp(to);
            float d = Planar.DistanceSquared(q, to);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
                bestPiece = n;
            }
        }
        piece = bestPiece;
        return best;
    }
}
