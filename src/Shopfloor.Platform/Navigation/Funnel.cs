using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Pulls a path taut through a corridor of portals: the funnel from the apex is narrowed portal by
/// portal, and when one side would cross the other, that side's end becomes a corner and the new
/// apex. The result is the shortest path inside the corridor, with corners only where it bends
/// round an obstacle. "Left" of a direction d is where Cross(d, p) > 0.
/// </summary>
internal static class Funnel
{
    /// <summary>
    /// Portals 0 and count − 1 are the start and the end point (both sides equal). Writes the
    /// corners, start and end included, into <paramref name="corners"/>; returns how many.
    /// </summary>
    public static int Pull(Vector2[] lefts, Vector2[] rights, int count, ref Vector2[] corners)
    {
        int n = 0;
        Add(ref corners, ref n, lefts[0]);
        var apex = lefts[0];
        var left = lefts[0];
        var right = rights[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    Add(ref corners, ref n, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    Add(ref corners, ref n, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        Add(ref corners, ref n, lefts[count - 1]);
        return n;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void Add(ref Vector2[] corners, ref int n, Vector2 p)
    {
        if (n > 0 && corners[n - 1] == p) return;
        if (n == corners.Length) Array.Resize(ref corners, Math.Max(8, n * 2));
        corners[n++] = p;
    }
}
