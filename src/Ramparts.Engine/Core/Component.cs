namespace Ramparts.Engine;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The engine calls the hooks below;
/// override only the ones you need (a component is put on a per-frame list only when its
/// class overrides that hook, so idle components cost nothing per frame).
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? GameObjectOrNull;
    bool _enabled = true;

    // Lifecycle bookkeeping, owned by the engine.
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool PendingAwake;
    internal bool EnableHooksRan;
    internal readonly int[] HookSlots = { -1, -1, -1, -1 };
    /// <summary>One bit per <see cref="Hook"/>: the component said that hook has nothing to do for now.</summary>
    byte _idleHooks;

    public GameObject GameObject => GameObjectOrNull ?? throw new InvalidOperationException("Component is not attached to a GameObject.");
    public Transform Transform => GameObject.Transform;
    /// <summary>The engine of this component's object.</summary>
    public GameEngine Engine => GameObject.Engine;
    internal override GameEngine? OwnerEngine => GameObjectOrNull?.Engine;

    public override string Name
    {
        get => GameObjectOrNull?.Name ?? base.Name;
        set { if (GameObjectOrNull != null) GameObjectOrNull.Name = value; else base.Name = value; }
    }

    /// <summary>Switches this component on or off; off stops its per-frame hooks and runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObjectOrNull?.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObjectOrNull is { ActiveInHierarchy: true } && IsAlive;

    // ---- hooks ------------------------------------------------------------------------

    /// <summary>Creation: runs once, when the object is first active after the component is added.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Every time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>First frame: once, before the first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame, after all updates and routines.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Every physics step; <see cref="Time.DeltaTime"/> reads the fixed step inside it.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>When the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Destruction, for components that were created.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>The application window lost focus.</summary>
    protected internal virtual void OnFocusLost() { }
    /// <summary>
    /// Development builds only, every frame before it is drawn: draw the component's markers with
    /// <see cref="Gizmos"/> over the scene. Player builds never call it.
    /// </summary>
    protected internal virtual void OnDrawGizmos() { }

    /// <summary>
    /// Tells the engine whether <see cref="Update"/> has anything to do for now: while not, the update phase passes the
    /// component over (it keeps its place in the order) instead of calling a hook that would return at once. For the
    /// many copies of a crowd whose update mostly waits for something; say so again whenever that changes.
    /// </summary>
    protected void NeedsUpdate(bool needed) => SetHookIdle(Hook.Update, !needed);

    /// <summary>As <see cref="NeedsUpdate"/>, for <see cref="LateUpdate"/>.</summary>
    protected void NeedsLateUpdate(bool needed) => SetHookIdle(Hook.LateUpdate, !needed);

    /// <summary>As <see cref="NeedsUpdate"/>, for <see cref="FixedUpdate"/>.</summary>
    protected void NeedsFixedUpdate(bool needed) => SetHookIdle(Hook.FixedUpdate, !needed);

    internal bool IsHookIdle(Hook hook) => (_idleHooks & (1 << (int)hook)) != 0;

    void SetHookIdle(Hook hook, bool idle)
    {
        int bit = 1 << (int)hook;
        if (((_idleHooks & bit) != 0) == idle) return;
        _idleHooks = (byte)(idle ? _idleHooks | bit : _idleHooks & ~bit);
        if (HookSlots[(int)hook] < 0 || GameObjectOrNull is not { } go) return;
        var lifecycle = go.Lifecycle;
        switch (hook)
        {
            case Hook.Update: lifecycle.Updates.SetIdle(this, idle); break;
            case Hook.LateUpdate: lifecycle.LateUpdates.SetIdle(this, idle); break;
            case Hook.FixedUpdate: lifecycle.FixedUpdates.SetIdle(this, idle); break;
        }
    }

    // ---- conveniences -------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObjectOrNull?.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObjectOrNull?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObjectOrNull?.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine owned by this component's object; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => Engine.Routines.Stop(routine);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    internal override void DestroyNow()
    {
        if (GameObjectOrNull == null) { IsAlive = false; return; }
        GameObjectOrNull.RemoveComponent(this);
    }

    internal void MarkDead() => IsAlive = false;
}
