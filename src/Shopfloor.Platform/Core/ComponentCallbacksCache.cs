using System.Reflection;

namespace Shopfloor.Platform.Core;

/// <summary>
/// Which callbacks component type <typeparamref name="T"/> overrides, looked up by reflection once
/// per type and process: a scene makes thousands of components, and each reads its type's answer
/// from a static field instead of a search by type.
/// </summary>
internal static class ComponentCallbacksCache<T> where T : Component
{
    public static readonly ComponentCallbacks Value = Find(typeof(T));

    private static ComponentCallbacks Find(Type type)
    {
        var result = ComponentCallbacks.None;
        if (Overrides(type, "Update")) result |= ComponentCallbacks.Update;
        if (Overrides(type, "LateUpdate")) result |= ComponentCallbacks.LateUpdate;
        if (Overrides(type, "OnTriggerStay")) result |= ComponentCallbacks.TriggerStay;
        if (Overrides(type, "OnTriggerExit")) result |= ComponentCallbacks.TriggerExit;
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
