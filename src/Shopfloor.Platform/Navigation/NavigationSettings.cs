namespace Shopfloor.Platform.Navigation;

/// <summary>The navigation system's two global settings.</summary>
public sealed class NavigationSettings
{
    /// <summary>How far ahead, in seconds, agents look when they steer around each other.</summary>
    public float avoidancePredictionTime { get; set; } = 2f;

    /// <summary>How many path-search iterations all agents together may use in one frame.</summary>
    public int pathfindingIterationsPerFrame { get; set; } = 100;
}
