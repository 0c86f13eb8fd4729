using System.Collections.Concurrent;
using System.Reflection;

namespace Shopfloor.Platform.Core;

internal static class ComponentCallbacksCache
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    public static ComponentCallbacks Find(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var result = ComponentCallbacks.None;
        if (Overrides(t, "Update")) result |= ComponentCallbacks.Update;
        if (Overrides(t, "LateUpdate")) result |= ComponentCallbacks.LateUpdate;
        if (Overrides(t, "OnTriggerStay")) result |= ComponentCallbacks.TriggerStay;
        if (Overrides(t, "OnTriggerExit")) result |= ComponentCallbacks.TriggerExit;
        return result;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
