using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Agents bucketed into square cells each frame, so neighbours are found in the cells around a
/// point. Cells are numbered row by row and the agents lie sorted by cell, each cell's in index
/// order, with their positions side by side, so a run of cells along a row is one run of memory.
/// A crowd that fills its grid is bucketed by a counting sort over the cells, which then finds a
/// cell's agents at once; a few agents over a wide grid are sorted among themselves instead, and a
/// cell's agents are found by a binary search over the sorted cells, so either way the work follows
/// the agents present, not the grid's area. The arrays only grow; a steady frame allocates nothing.
/// </summary>
internal sealed class AgentGrid
{
    /// <summary>Up to this many cells an agent, the counting sort over the cells is the quicker.</summary>
    private const int DenseCellsPerAgent = 16;

    private int[] _cellStart = new int[1];
    private int[] _items = new int[16];
    private Vector2[] _points = new Vector2[16];
    private int[] _cells = new int[16];
    private int[] _cellOf = new int[16];
    private long[] _order = new long[16];
    private int[] _cursor = new int[1];
    private float _minX, _minZ, _cellSize = 1f, _inverseCell = 1f;
    private int _columns = 1, _rows = 1, _count;
    private bool _dense;
    // Of a sparse grid, a bit for each row that holds agents (rows from 63 on share the last bit); all set for a full grid.
    private ulong _rowsHeld = ulong.MaxValue;

    public AgentGrid()
    {
        // The runtime makes its sorter for longs on the first sort it does; made here, with the
        // grid, and not on the first frame in the middle of play that a crowd thins out.
        _order.AsSpan(0, 2).Sort();
    }

    public int Columns => _columns;
    public int Rows => _rows;

    /// <summary>How many agents the grid was built from.</summary>
    public int Count => _count;

    /// <summary>Agent indices sorted by cell, each cell's in index order; the agents of cells first .. last of one row are Items[from .. to) of <see cref="Span"/>.</summary>
    public int[] Items => _items;

    /// <summary>The positions the grid was built from, in the order of <see cref="Items"/>.</summary>
    public Vector2[] Points => _points;

    /// <summary>Whether the grid was bucketed by counting over its cells, so <see cref="Starts"/> holds where every cell's agents begin.</summary>
    public bool Dense => _dense;

    /// <summary>Of a <see cref="Dense"/> grid, where each cell's agents begin in <see cref="Items"/>, cells row by row; one entry past the last cell closes it.</summary>
    public int[] Starts => _cellStart;

    /// <summary>The cell of each entry of <see cref="Items"/>, ascending.</summary>
    public int[] Cells => _cells;

    /// <summary>Makes room for grids of up to <paramref name="cells"/> cells, so building one that size later allocates nothing.</summary>
    public void Reserve(int cells)
    {
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        if (_cursor.Length < cells) _cursor = new int[cells];
    }

    /// <summary>Buckets positions[0 .. count) over the area from (minX, minZ) to (maxX, maxZ); points outside go to the border cells.</summary>
    public void Build(ReadOnlySpan<Vector2> positions, float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        Frame(minX, minZ, maxX, maxZ, cellSize);
        int cells = _columns * _rows;
        int count = positions.Length;
        _count = count;
        if (_items.Length < count)
        {
            _items = new int[count * 2];
            _points = new Vector2[count * 2];
            _cells = new int[count * 2];
            _cellOf = new int[count * 2];
            _order = new long[count * 2];
        }
        _dense = cells <= DenseCellsPerAgent * count;
        // A full grid finds a row's agents at once, so every row counts as held.
        _rowsHeld = ulong.MaxValue;
        if (_dense) CountingSort(positions, cells);
        else SortAmongThemselves(positions);
    }

    /// <summary>
    /// Whether row <paramref name="row"/> may hold agents: false only when it certainly holds none,
    /// so a search round a point can pass over empty rows of a sparse grid without looking.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool RowHeld(int row) => (_rowsHeld & 1UL << Math.Min(row, 63)) != 0;

    /// <summary>
    /// Lays the cells over the area from (minX, minZ) to (maxX, maxZ) without bucketing anyone, so
    /// <see cref="Column"/>, <see cref="Row"/> and <see cref="Cell"/> number places as
    /// <see cref="Build"/> over that area would.
    /// </summary>
    public void Frame(float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        _minX = minX;
        _minZ = minZ;
        _cellSize = cellSize;
        _inverseCell = 1f / cellSize;
        _columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
    }

    /// <summary>The cell holding ground point <paramref name="p"/>, cells numbered row by row; beyond the area, a border cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Cell(Vector2 p) => Row(p.Y) * _columns + Column(p.X);

    private void CountingSort(ReadOnlySpan<Vector2> positions, int cells)
    {
        Reserve(cells);
        Array.Clear(_cellStart, 0, cells + 1);
        for (int k = 0; k < positions.Length; k++)
        {
            int cell = Cell(positions[k]);
            _cellOf[k] = cell;
            _cellStart[cell + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        Array.Copy(_cellStart, _cursor, cells);
        // In index order, so each cell lists its agents in creation order.
        for (int k = 0; k < positions.Length; k++)
        {
            int cell = _cellOf[k];
            int at = _cursor[cell]++;
            _items[at] = k;
            _points[at] = positions[k];
            _cells[at] = cell;
        }
    }

    private void SortAmongThemselves(ReadOnlySpan<Vector2> positions)
    {
        // By cell, then by index: each cell lists its agents in creation order, as the counting sort does.
        var order = _order.AsSpan(0, positions.Length);
        // Rows from 63 on share the last bit: held if any of them is.
        ulong held = 0;
        for (int k = 0; k < order.Length; k++)
        {
            int row = Row(positions[k].Y);
            held |= 1UL << Math.Min(row, 63);
            order[k] = (long)(row * _columns + Column(positions[k].X)) << 32 | (uint)k;
        }
        _rowsHeld = held;
        order.Sort();
        for (int at = 0; at < order.Length; at++)
        {
            int k = (int)order[at];
            _items[at] = k;
            _points[at] = positions[k];
            _cells[at] = (int)(order[at] >> 32);
        }
    }

    /// <summary>Where the agents of cell <paramref name="cell"/> (0 .. cells, the last closing the grid) begin in <see cref="Items"/>: how many lie in the cells before it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Start(int cell) => _dense ? _cellStart[cell] : Search(cell);

    /// <summary>How many of the sorted agents lie in cells before <paramref name="cell"/>, by binary search.</summary>
    private int Search(int cell)
    {
        int low = 0, high = _count;
        var cells = _cells;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (cells[middle] < cell) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    /// <summary>The column holding world x; beyond the area, the border column.</summary>
    public int Column(float x) => Math.Clamp((int)MathF.Floor((x - _minX) * _inverseCell), 0, _columns - 1);

    /// <summary>The row holding world z; beyond the area, the border row.</summary>
    public int Row(float z) => Math.Clamp((int)MathF.Floor((z - _minZ) * _inverseCell), 0, _rows - 1);

    /// <summary>
    /// The least distance along z from <paramref name="z"/> to any agent bucketed in row
    /// <paramref name="row"/>, where z lies in row <paramref name="own"/>; 0 for that row itself.
    /// </summary>
    public float RowGap(float z, int own, int row)
    {
        if (row == own) return 0f;
        float gap = row < own ? z - (_minZ + (row + 1) * _cellSize) : _minZ + row * _cellSize - z;
        return MathF.Max(0f, gap);
    }

    /// <summary>How far round <paramref name="p"/> the 3 × 3 cells round its own cell reach at the least.</summary>
    public float BlockReach(Vector2 p, int column, int row)
    {
        float x = p.X - (_minX + column * _cellSize), z = p.Y - (_minZ + row * _cellSize);
        float edge = MathF.Min(MathF.Min(x, _cellSize - x), MathF.Min(z, _cellSize - z));
        return _cellSize + MathF.Max(0f, edge);
    }

    /// <summary>The agents of cells <paramref name="first"/> .. <paramref name="last"/> of one row: Items[from .. to).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Span(int row, int first, int last, out int from, out int to)
    {
        int c = row * _columns;
        from = Start(c + first);
        to = Start(c + last + 1);
    }
}
