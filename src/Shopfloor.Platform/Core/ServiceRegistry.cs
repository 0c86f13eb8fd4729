namespace Shopfloor.Platform.Core;

/// <summary>
/// The services of one program run (<see cref="Engine.Services"/>) or of one scene
/// (<see cref="Engine.SceneServices"/>), found by their type or by a key object. Whatever is kept
/// here goes with its run or scene: a new <see cref="Engine"/> or scene load starts with an empty
/// registry, so nothing of an earlier one needs clearing.
/// </summary>
public sealed class ServiceRegistry
{
    private static int _typeCount;
    private object?[] _byType = new object?[16];
    private readonly Dictionary<object, object> _byKey = new(ReferenceEqualityComparer.Instance);

    /// <summary>Goes up whenever a service is added or replaced, so a caller may keep what it found until then.</summary>
    public int Version { get; private set; }

    /// <summary>The run's service of type <typeparamref name="T"/>, made with <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        int slot = TypeSlot<T>.Index;
        if (slot < _byType.Length && _byType[slot] is T found) return found;
        var made = create();
        Set(made);
        return made;
    }

    /// <summary>The run's service of type <typeparamref name="T"/>, or null when none has been added.</summary>
    public T? Find<T>() where T : class
    {
        int slot = TypeSlot<T>.Index;
        return slot < _byType.Length ? _byType[slot] as T : null;
    }

    /// <summary>Makes <paramref name="service"/> the run's service of its type, in place of any earlier one.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        int slot = TypeSlot<T>.Index;
        if (slot >= _byType.Length) Array.Resize(ref _byType, Math.Max(slot + 1, _byType.Length * 2));
        _byType[slot] = service;
        Version++;
    }

    /// <summary>The run's value kept for <paramref name="key"/> (an object that lives longer than runs, such as a template), made on first use.</summary>
    public T GetOrAdd<T>(object key, Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_byKey.TryGetValue(key, out var found)) return (T)found;
        var made = create();
        _byKey.Add(key, made);
        return made;
    }

    // Each service type gets its own slot number once per process; the slots themselves belong to a registry.
    private static class TypeSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typeCount) - 1;
    }
}
