using System.Reflection;

namespace Ramparts.Engine;

internal enum Hook { Update = 0, LateUpdate = 1, FixedUpdate = 2, DrawGizmos = 3 }

/// <summary>
/// The components that receive one per-frame hook, in the order they were enabled.
/// Removal leaves a hole that is closed at the end of the frame, so iteration order stays
/// stable and removal during iteration is safe. A flag beside each place marks the holes and the
/// components that said their hook has nothing to do for now; the pass skips those without reading them.
/// </summary>
internal sealed class HookList
{
    readonly Hook _hook;
    Component?[] _items = new Component?[64];
    /// <summary>Beside <see cref="_items"/>: true where there is nothing to call.</summary>
    bool[] _skip = new bool[64];
    int _count;
    int _holes;
    /// <summary>The lowest slot emptied since the last compaction: the components before it keep their places.</summary>
    int _firstHole = int.MaxValue;

    readonly string _hookName;

    public HookList(Hook hook)
    {
        _hook = hook;
        _hookName = hook.ToString();
    }

    public int Count => _count;

    public void Add(Component c)
    {
        if (c.HookSlots[(int)_hook] >= 0) return;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _skip, _count * 2);
        }
        c.HookSlots[(int)_hook] = _count;
        _skip[_count] = c.IsHookIdle(_hook);
        _items[_count++] = c;
    }

    /// <summary>Whether the pass calls <paramref name="c"/> (it keeps its place either way).</summary>
    public void SetIdle(Component c, bool idle)
    {
        int slot = c.HookSlots[(int)_hook];
        if (slot >= 0) _skip[slot] = idle;
    }

    /// <summary>The next place from <paramref name="i"/> on (below <paramref name="n"/>) with something to call, or -1.</summary>
    int NextToCall(int i, int n)
    {
        // Read afresh each time: a hook may switch another component's hook on, or grow the arrays.
        int next = _skip.AsSpan(i, n - i).IndexOf(false);
        return next < 0 ? -1 : i + next;
    }

    public void Remove(Component c)
    {
        int slot = c.HookSlots[(int)_hook];
        if (slot < 0) return;
        _items[slot] = null;
        _skip[slot] = true;
        c.HookSlots[(int)_hook] = -1;
        _holes++;
        if (slot < _firstHole) _firstHole = slot;
    }

    /// <summary>Calls the hook on every component listed when the pass starts.</summary>
    public void Run(Log log)
    {
        if (FrameSteps.Enabled)
        {
            RunMeasured(log);
            return;
        }
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            if ((i = NextToCall(i, n)) < 0) break;
            // Read the live array: a hook that enables components may grow (replace) it mid-pass.
            var c = _items[i];
            if (c == null) continue;
            try { Call(c); }
            catch (Exception e) { log.Exception(e, c); }
        }
    }

    void Call(Component c)
    {
        switch (_hook)
        {
            case Hook.Update: c.Update(); break;
            case Hook.LateUpdate: c.LateUpdate(); break;
            case Hook.DrawGizmos: c.OnDrawGizmos(); break;
            default: c.FixedUpdate(); break;
        }
    }

    /// <summary>As <see cref="Run"/>, with each call's time and bytes added to its class's share.</summary>
    void RunMeasured(Log log)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            if ((i = NextToCall(i, n)) < 0) break;
            var c = _items[i];
            if (c == null) continue;
            var m = FrameSteps.Begin();
            try { Call(c); }
            catch (Exception e) { log.Exception(e, c); }
            FrameSteps.EndHook(c.GetType(), _hookName, m);
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = _firstHole;
        for (int r = _firstHole; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.HookSlots[(int)_hook] = w;
            _skip[w] = _skip[r];
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) c.HookSlots[(int)_hook] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}

/// <summary>Which hooks a component class actually overrides, found once per class.</summary>
internal static class HookOverrides
{
    [Flags]
    public enum Kind { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Start = 8, DrawGizmos = 16 }

    static readonly Dictionary<Type, Kind> _cache = new();

    public static Kind For(Type type)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out var k)) return k;
            k = Kind.None;
            if (Overrides(type, nameof(Component.Update))) k |= Kind.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) k |= Kind.LateUpdate;
            if (Overrides(type, nameof(Component.FixedUpdate))) k |= Kind.FixedUpdate;
            if (Overrides(type, nameof(Component.Start))) k |= Kind.Start;
            if (Overrides(type, nameof(Component.OnDrawGizmos))) k |= Kind.DrawGizmos;
            _cache[type] = k;
            return k;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
