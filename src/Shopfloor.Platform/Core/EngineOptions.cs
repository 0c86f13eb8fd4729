using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Platform.Core;

/// <summary>What a program run is started with. Everything left null gets a quiet in-memory stand-in.</summary>
public sealed class EngineOptions
{
    public ulong Seed { get; init; } = 1;
    public IKeyValueStore? Store { get; init; }
    public IHaptics? Haptics { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 900;
}
