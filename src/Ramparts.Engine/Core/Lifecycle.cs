namespace Ramparts.Engine;

/// <summary>
/// Runs the creation, enable, first-frame, disable and destruction hooks at the right moments
/// and keeps the per-frame hook lists. While a scene or template is being built ("construction"),
/// new components wait and are created together, in the order they were added, when the build ends.
/// </summary>
internal sealed class Lifecycle
{
    readonly GameEngine _engine;
    public readonly HookList Updates = new(Hook.Update);
    public readonly HookList LateUpdates = new(Hook.LateUpdate);
    public readonly HookList FixedUpdates = new(Hook.FixedUpdate);
    /// <summary>Run in development builds only (see <see cref="Component.OnDrawGizmos"/>).</summary>
    public readonly HookList DrawGizmos = new(Hook.DrawGizmos);

    List<Component> _startQueue = new();
    List<Component> _startRunning = new();
    List<Component> _pendingAwake = new();
    int _constructionDepth;

    public Lifecycle(GameEngine engine) => _engine = engine;

    Log Log => _engine.Log;

    /// <summary>While the returned scope is open, created components wait; they are created when it closes.</summary>
    public ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    public readonly struct ConstructionScope : IDisposable
    {
        readonly Lifecycle _owner;
        public ConstructionScope(Lifecycle owner) => _owner = owner;
        public void Dispose() => _owner.EndConstruction();
    }

    void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        var pending = _pendingAwake;
        _pendingAwake = new List<Component>();
        WakeAll(pending);
    }

    /// <summary>
    /// A construction that spans frames (a background scene load): while the scope is open, new
    /// components wait in <paramref name="held"/> and stay there when it closes, until <see cref="WakeHeld"/>.
    /// </summary>
    public HeldConstructionScope HoldConstruction(List<Component> held)
    {
        var scope = new HeldConstructionScope(this, _pendingAwake);
        _pendingAwake = held;
        _constructionDepth++;
        return scope;
    }

    public readonly struct HeldConstructionScope : IDisposable
    {
        readonly Lifecycle _owner;
        readonly List<Component> _outer;
        public HeldConstructionScope(Lifecycle owner, List<Component> outer) { _owner = owner; _outer = outer; }

        public void Dispose()
        {
            _owner._constructionDepth--;
            _owner._pendingAwake = _outer;
        }
    }

    /// <summary>Creates the components a held construction gathered, in the order they were added.</summary>
    public void WakeHeld(List<Component> held) => WakeAll(held);

    void WakeAll(List<Component> pending)
    {
        foreach (var c in pending)
        {
            c.PendingAwake = false;
            if (c.IsAlive && c.GameObjectOrNull!.ActiveInHierarchy) Wake(c);
        }
    }

    public void AddComponentInternal(GameObject go, Component c)
    {
        go.AttachComponent(c);
        if (c is Transform) { c.Awoken = true; return; }
        if (_constructionDepth > 0)
        {
            c.PendingAwake = true;
            _pendingAwake.Add(c);
        }
        else if (go.ActiveInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        if (c.IsAlive && c.Enabled && !c.EnableHooksRan && c.GameObjectOrNull!.ActiveInHierarchy) Enable(c);
    }

    void Enable(Component c)
    {
        c.EnableHooksRan = true;
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e, c); }
        if (!c.IsAlive || !c.EnableHooksRan) return;
        if (c.Started) Register(c);
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    void Disable(Component c)
    {
        if (!c.EnableHooksRan) return;
        c.EnableHooksRan = false;
        Unregister(c);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    void Register(Component c)
    {
        var kinds = HookOverrides.For(c.GetType());
        if ((kinds & HookOverrides.Kind.Update) != 0) Updates.Add(c);
        if ((kinds & HookOverrides.Kind.LateUpdate) != 0) LateUpdates.Add(c);
        if ((kinds & HookOverrides.Kind.FixedUpdate) != 0) FixedUpdates.Add(c);
        if ((kinds & HookOverrides.Kind.DrawGizmos) != 0 && _engine.App.IsDevelopmentBuild) DrawGizmos.Add(c);
    }

    void Unregister(Component c)
    {
        Updates.Remove(c);
        LateUpdates.Remove(c);
        FixedUpdates.Remove(c);
        DrawGizmos.Remove(c);
    }

    public void ComponentEnabledChanged(Component c)
    {
        var go = c.GameObjectOrNull!;
        if (!c.Awoken || c.PendingAwake || !go.ActiveInHierarchy) return;
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    /// <summary>The object just became active in the hierarchy: wake or enable it and its active children.</summary>
    public void Activate(GameObject go)
    {
        // Walk copies: hooks may add components or children while we go.
        var comps = Snapshot(go.ComponentList, out int n);
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || c.PendingAwake || !go.ActiveInHierarchy) continue;
            if (!c.Awoken) Wake(c);
            else if (c.Enabled && !c.EnableHooksRan) Enable(c);
        }
        Release(comps, n);
        var children = Snapshot(go.Transform.ChildList, out n);
        for (int i = 0; i < n; i++)
            if (children[i].GameObject.ActiveSelf && go.ActiveInHierarchy) Activate(children[i].GameObject);
        Release(children, n);
    }

    /// <summary>The object just stopped being active in the hierarchy.</summary>
    public void Deactivate(GameObject go)
    {
        _engine.Routines.StopAllOn(go);
        var comps = Snapshot(go.ComponentList, out int n);
        for (int i = 0; i < n; i++)
            if (comps[i].IsAlive) Disable(comps[i]);
        Release(comps, n);
        var children = Snapshot(go.Transform.ChildList, out n);
        for (int i = 0; i < n; i++)
            if (children[i].GameObject.ActiveSelf) Deactivate(children[i].GameObject);
        Release(children, n);
    }

    // Pooled copies of component and child lists, so that activating pooled objects allocates nothing.
    static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        list.CopyTo(copy);
        return copy;
    }

    static void Release<T>(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    /// <summary>First-frame hooks of components enabled before this frame began.</summary>
    public void RunStarts()
    {
        (_startRunning, _startQueue) = (_startQueue, _startRunning);
        foreach (var c in _startRunning)
        {
            c.StartQueued = false;
            if (!c.IsAlive || !c.EnableHooksRan || c.Started) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception e) { Log.Exception(e, c); }
            if (c.IsAlive && c.EnableHooksRan) Register(c);
        }
        _startRunning.Clear();
    }

    public void DestroyObject(GameObject go)
    {
        if (!go.IsAlive) return;
        // Going away disables the tree as deactivating it would, then destroys it.
        if (go.ActiveInHierarchy) Deactivate(go);
        DestroyTree(go);
        var t = go.Transform;
        if (t.Parent != null) t.Parent.ChildList.Remove(t);
        else _engine.Scenes.RemoveRoot(go);
    }

    void DestroyTree(GameObject go)
    {
        _engine.Routines.StopAllOn(go);
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.Awoken && c is not Transform)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, c); }
            }
            Unregister(c);
            c.MarkDead();
        }
        go.MarkDead();
        _engine.RaiseDestroyed(go);
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyTree(child.GameObject);
    }

    public void DestroyComponent(GameObject go, Component c)
    {
        if (c is Transform) { DestroyObject(go); return; }
        if (!c.IsAlive) return;
        Disable(c);
        _engine.Routines.StopAll(c);
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        Unregister(c);
        c.MarkDead();
        go.DetachComponent(c);
    }

    public void CompactHookLists()
    {
        Updates.Compact();
        LateUpdates.Compact();
        FixedUpdates.Compact();
        DrawGizmos.Compact();
    }

    public void Clear()
    {
        Updates.Clear();
        LateUpdates.Clear();
        FixedUpdates.Clear();
        DrawGizmos.Clear();
        _startQueue.Clear();
        _pendingAwake.Clear();
        _constructionDepth = 0;
    }
}
