namespace Shopfloor.Platform.Core;

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips the empty ones.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    TriggerStay = 4,
    TriggerExit = 8,
}
