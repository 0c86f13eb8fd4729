using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Agents bucketed into square cells each frame (a counting sort), so neighbours are found in the
/// cells around a point. Cells are numbered row by row and each cell's agents, with their
/// positions, lie side by side, so a run of cells along a row is one run of memory. The arrays only
/// grow; a steady frame allocates nothing.
/// </summary>
internal sealed class AgentGrid
{
    private int[] _cellStart = new int[1];
    private int[] _items = new int[16];
    private Vector2[] _points = new Vector2[16];
    private int[] _cellOf = new int[16];
    private int[] _cursor = new int[1];
    private float _minX, _minZ, _cellSize = 1f, _inverseCell = 1f;
    private int _columns = 1, _rows = 1;

    public int Columns => _columns;
    public int Rows => _rows;

    /// <summary>Agent indices by cell; the agents of cells first .. last of one row are Items[from .. to) of <see cref="Span"/>.</summary>
    public int[] Items => _items;

    /// <summary>The positions the grid was built from, in the order of <see cref="Items"/>.</summary>
    public Vector2[] Points => _points;

    /// <summary>Where each cell's agents begin in <see cref="Items"/>, cells row by row; one entry past the last cell closes it.</summary>
    public int[] Starts => _cellStart;

    /// <summary>Makes room for grids of up to <paramref name="cells"/> cells, so building one that size later allocates nothing.</summary>
    public void Reserve(int cells)
    {
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        if (_cursor.Length < cells) _cursor = new int[cells];
    }

    /// <summary>Buckets positions[0 .. count) over the area from (minX, minZ) to (maxX, maxZ); points outside go to the border cells.</summary>
    public void Build(ReadOnlySpan<Vector2> positions, float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        _minX = minX;
        _minZ = minZ;
        _cellSize = cellSize;
        _inverseCell = 1f / cellSize;
        _columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        int cells = _columns * _rows;
        Reserve(cells);
        if (_items.Length < positions.Length)
        {
            _items = new int[positions.Length * 2];
            _points = new Vector2[positions.Length * 2];
            _cellOf = new int[positions.Length * 2];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        for (int k = 0; k < positions.Length; k++)
        {
            int cell = Row(positions[k].Y) * _columns + Column(positions[k].X);
            _cellOf[k] = cell;
            _cellStart[cell + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        Array.Copy(_cellStart, _cursor, cells);
        // In index order, so each cell lists its agents in creation order.
        for (int k = 0; k < positions.Length; k++)
        {
            int at = _cursor[_cellOf[k]]++;
            _items[at] = k;
            _points[at] = positions[k];
        }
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
    public void Span(int row, int first, int last, out int from, out int to)
    {
        int c = row * _columns;
        from = _cellStart[c + first];
        to = _cellStart[c + last + 1];
    }
}
