using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Navigation;

/// <summary>Global navigation settings of the current run.</summary>
public static class NavMesh
{
    public static float avoidancePredictionTime
    {
        get => Engine.Current.Navigation.avoidancePredictionTime;
        set => Engine.Current.Navigation.avoidancePredictionTime = value;
    }

    public static int pathfindingIterationsPerFrame
    {
        get => Engine.Current.Navigation.pathfindingIterationsPerFrame;
        set => Engine.Current.Navigation.pathfindingIterationsPerFrame = Math.Max(1, value);
    }
}
