namespace Ramparts.Engine;

/// <summary>
/// State that belongs to one engine and dies with it: one instance per type, made on first use.
/// Modules and game code keep their mutable shared state here instead of in statics, so every
/// engine (each test starts its own) begins fresh and two engines never see each other's state.
/// Used from the engine's own thread; a lookup is an array read, cheap enough for every frame.
/// </summary>
public sealed class EngineState
{
    static int _typeCount;

    // Each type gets a slot number once per process; every engine's array is indexed by it.
    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typeCount) - 1;
    }

    object?[] _items = new object?[16];

    /// <summary>This engine's instance of <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        if (slot < _items.Length && _items[slot] is T item) return item;
        return Store(slot, new T());
    }

    /// <summary>This engine's instance of <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T Get<T>(Func<T> make) where T : class
    {
        int slot = Slot<T>.Index;
        if (slot < _items.Length && _items[slot] is T item) return item;
        return Store(slot, make());
    }

    /// <summary>Whether an instance of <typeparamref name="T"/> has been made.</summary>
    public bool Has<T>() where T : class
    {
        int slot = Slot<T>.Index;
        return slot < _items.Length && _items[slot] != null;
    }

    T Store<T>(int slot, T made) where T : class
    {
        if (slot >= _items.Length) Array.Resize(ref _items, Math.Max(slot + 1, _items.Length * 2));
        _items[slot] = made;
        return made;
    }

    internal void Clear() => Array.Clear(_items);
}
