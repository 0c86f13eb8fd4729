using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>The result of a path query: its corners, start and end included, and how it ended. Reuse one to query without allocating.</summary>
public sealed class NavMeshPath
{
    // Room for as many corners as an agent keeps, so a path across a crowded floor does not grow it.
    private Vector3[] _corners = new Vector3[32];
    private int _count;

    public NavMeshPathStatus status { get; private set; } = NavMeshPathStatus.Invalid;

    /// <summary>The corners on the ground (y is the surface's height); empty for an invalid path.</summary>
    public ReadOnlySpan<Vector3> corners => _corners.AsSpan(0, _count);

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    internal void Set(NavMeshPathStatus pathStatus, ReadOnlySpan<Vector2> ground, float height)
    {
        status = pathStatus;
        if (_corners.Length < ground.Length) _corners = new Vector3[ground.Length * 2];
        for (int i = 0; i < ground.Length; i++) _corners[i] = new Vector3(ground[i].X, height, ground[i].Y);
        _count = ground.Length;
    }
}
