namespace Ramparts.Engine;

/// <summary>
/// State that belongs to one engine and dies with it: one instance per type, made on first use.
/// Modules and game code keep their mutable shared state here instead of in statics, so every
/// engine (each test starts its own) begins fresh and two engines never see each other's state.
/// </summary>
public sealed class EngineState
{
    readonly Dictionary<Type, object> _items = new();

    /// <summary>This engine's instance of <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (_items.TryGetValue(typeof(T), out var item)) return (T)item;
        var made = new T();
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>This engine's instance of <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T Get<T>(Func<T> make) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var item)) return (T)item;
        var made = make();
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>Whether an instance of <typeparamref name="T"/> has been made.</summary>
    public bool Has<T>() where T : class => _items.ContainsKey(typeof(T));

    internal void Clear() => _items.Clear();
}
