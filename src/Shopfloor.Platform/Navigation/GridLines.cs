namespace Shopfloor.Platform.Navigation;

/// <summary>
/// The surface's grid lines along one axis, ascending, with a table of where each of a run of
/// equal steps along the axis starts (four to a cell on average): finding the cell under a value
/// starts there and walks to the exact one, instead of halving its way across every line.
/// </summary>
internal sealed class GridLines
{
    private readonly float[] _lines;
    private readonly int[] _steps;
    private readonly float _scale;

    public GridLines(float[] lines)
    {
        _lines = lines;
        int last = lines.Length - 1;
        _steps = new int[Math.Max(1, 4 * last)];
        if (last < 1) return;
        _scale = _steps.Length / (lines[last] - lines[0]);
        for (int s = 0, i = 0; s < _steps.Length; s++)
        {
            float start = lines[0] + s / _scale;
            while (i < last - 1 && lines[i + 1] <= start) i++;
            _steps[s] = i;
        }
    }

    /// <summary>Index i of the cell [lines[i], lines[i + 1]] holding v (the upper one on a line), or −1 outside.</summary>
    public int Cell(float v)
    {
        var lines = _lines;
        int last = lines.Length - 1;
        if (last < 1 || !(v >= lines[0]) || !(v <= lines[last])) return -1;
        int i = _steps[Math.Min(_steps.Length - 1, (int)((v - lines[0]) * _scale))];
        // Rounding can put v a hair before the start of its step.
        while (i > 0 && lines[i] > v) i--;
        while (i < last - 1 && lines[i + 1] <= v) i++;
        return i;
    }
}
