/*
 * Carries the command line's choices to Launcher, fixed once created; a null leaves the choice to
 * the code that reads it.
 */
namespace Shopfloor.Desktop;

/// <summary>What the command line asked for, checked.</summary>
public sealed record LaunchOptions
{
    public string? SaveDir { get; init; }
    public ulong? Seed { get; init; }
    public bool Verbose { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int? Days { get; init; }
    public bool Autoplay { get; init; }
    public bool Json { get; init; }
}
