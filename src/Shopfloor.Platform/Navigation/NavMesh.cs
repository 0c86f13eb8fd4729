using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Navigation;

/// <summary>The navigation system of the current run: its two global settings and path queries on the surface as last built.</summary>
public static class NavMesh
{
    /// <summary>How far ahead, in seconds, agents look when they steer round each other.</summary>
    public static float avoidancePredictionTime
    {
        get => Engine.Current.Navigation.avoidancePredictionTime;
        set => Engine.Current.Navigation.avoidancePredictionTime = value;
    }

    /// <summary>Search iterations all agents together may use in one frame; a longer search goes on next frame.</summary>
    public static int pathfindingIterationsPerFrame
    {
        get => Engine.Current.Navigation.pathfindingIterationsPerFrame;
        set => Engine.Current.Navigation.pathfindingIterationsPerFrame = Math.Max(1, value);
    }

    /// <summary>
    /// A path from <paramref name="source"/> to <paramref name="target"/>, found at once. The path
    /// is complete when it reaches the target, partial when the target is cut off, inside an
    /// obstacle or off the surface (it then ends at the reachable point nearest to it), and invalid
    /// when the source is off the surface; returns false only for invalid.
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Engine.Current.NavigationWorld.CalculatePath(source, target, path);
    }
}
