using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Agents bucketed into square cells each frame (a counting sort), so neighbours are found in the
/// 3 × 3 cells around a point. The arrays only grow; a steady frame allocates nothing.
/// </summary>
internal sealed class AgentGrid
{
    private int[] _cellStart = new int[1];
    private int[] _items = new int[16];
    private int[] _cellOf = new int[16];
    private int[] _cursor = new int[1];
    private float _minX, _minZ, _cellSize = 1f;
    private int _columns = 1, _rows = 1;

    public int Columns => _columns;
    public int Rows => _rows;

    /// <summary>Buckets positions[0 .. count) over the area from (minX, minZ) to (maxX, maxZ); points outside go to the border cells.</summary>
    public void Build(ReadOnlySpan<Vector2> positions, float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        _minX = minX;
        _minZ = minZ;
        _cellSize = cellSize;
        _columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        _rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        int cells = _columns * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        if (_items.Length < positions.Length)
        {
            _items = new int[positions.Length * 2];
            _cellOf = new int[positions.Length * 2];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        if (_cursor.Length < cells) _cursor = new int[cells];
        for (int k = 0; k < positions.Length; k++)
        {
            int cell = CellOf(positions[k]);
            _cellOf[k] = cell;
            _cellStart[cell + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        Array.Copy(_cellStart, _cursor, cells);
        // In index order, so each cell lists its agents in creation order.
        for (int k = 0; k < positions.Length; k++) _items[_cursor[_cellOf[k]]++] = k;
    }

    public void CellAt(Vector2 p, out int column, out int row)
    {
        column = Math.Clamp((int)MathF.Floor((p.X - _minX) / _cellSize), 0, _columns - 1);
        row = Math.Clamp((int)MathF.Floor((p.Y - _minZ) / _cellSize), 0, _rows - 1);
    }

    /// <summary>Squared distance from <paramref name="p"/> to the nearest point of a cell.</summary>
    public float DistanceSquared(Vector2 p, int column, int row)
    {
        float x0 = _minX + column * _cellSize, z0 = _minZ + row * _cellSize;
        float dx = p.X < x0 ? x0 - p.X : p.X > x0 + _cellSize ? p.X - x0 - _cellSize : 0f;
        float dz = p.Y < z0 ? z0 - p.Y : p.Y > z0 + _cellSize ? p.Y - z0 - _cellSize : 0f;
        return dx * dx + dz * dz;
    }

    /// <summary>Agent indices by cell; the agents of one cell are Items[from .. to) of <see cref="Range"/>.</summary>
    public int[] Items => _items;

    public void Range(int column, int row, out int from, out int to)
    {
        int c = row * _columns + column;
        from = _cellStart[c];
        to = _cellStart[c + 1];
    }

    private int CellOf(Vector2 p)
    {
        CellAt(p, out int column, out int row);
        return row * _columns + column;
    }
}
