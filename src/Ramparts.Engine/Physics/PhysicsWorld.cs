using System.Numerics;

namespace Ramparts.Engine.Physics;

/// <summary>
/// Our physics world: static colliders and moving bodies, a grid broadphase, queries and a simple
/// overlap-resolving step. It knows nothing of the scene graph; owners copy poses in and out.
/// <para>
/// Threading: queries only read and may run on many threads at once, as long as nothing changes the
/// world meanwhile (no <see cref="Step"/>, no collider or body edits). Everything else is main-thread only.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private const sbyte StaticGrid = 0, DynamicGrid = 1, NoGrid = -1;

    internal ColliderProxy[] Proxies = new ColliderProxy[64];
    internal Collider?[] Colliders = new Collider?[64];
    private int _slotCount;
    private readonly Stack<int> _freeSlots = new();
    private int _colliderCount;

    private readonly UniformGrid _staticGrid;
    private readonly UniformGrid _dynamicGrid;
    private readonly List<Rigidbody> _bodies = new();

    public PhysicsWorld(PhysicsWorldSettings? settings = null)
    {
        settings ??= new PhysicsWorldSettings();
        if (!(settings.CellSize > 0f) || !float.IsFinite(settings.CellSize))
            throw new ArgumentOutOfRangeException(nameof(settings), "CellSize must be a positive number.");
        if (!(settings.GridSizeX > 0f) || !(settings.GridSizeZ > 0f) || (long)settings.CellsX * settings.CellsZ > 1 << 24)
            throw new ArgumentOutOfRangeException(nameof(settings), "The grid needs a positive size and at most 16M cells.");
        Settings = settings;
        int maxCells = Math.Max(1, settings.MaxCellsPerCollider);
        _staticGrid = new UniformGrid(settings.GridMinX, settings.GridMinZ, settings.CellSize, settings.CellsX, settings.CellsZ, maxCells);
        _dynamicGrid = new UniformGrid(settings.GridMinX, settings.GridMinZ, settings.CellSize, settings.CellsX, settings.CellsZ, maxCells);
    }

    public PhysicsWorldSettings Settings { get; }

    /// <summary>This world's layer names and which layer pairs collide in the step.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliderCount;

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    // ---- membership ----------------------------------------------------------------------------------

    public void AddCollider(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.World == this) return;
        if (collider.World != null)
            throw new InvalidOperationException("The collider is already in another world.");
        if (collider.AttachedBody != null && collider.AttachedBody.World != null && collider.AttachedBody.World != this)
            throw new InvalidOperationException("The collider's body is in another world.");
        CompleteReaders();

        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_slotCount == Proxies.Length)
            {
                Array.Resize(ref Proxies, _slotCount * 2);
                Array.Resize(ref Colliders, _slotCount * 2);
            }
            slot = _slotCount++;
        }
        collider.World = this;
        collider.Slot = slot;
        Colliders[slot] = collider;
        Proxies[slot] = new ColliderProxy { Grid = NoGrid, Body = -1, CellMinX = -1 };
        _colliderCount++;
        OnColliderChanged(collider);
    }

    /// <summary>Takes the collider out of the world (it stays attached to its body, if any).</summary>
    public void RemoveCollider(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.World != this) return;
        CompleteReaders();
        int slot = collider.Slot;
        ref ColliderProxy p = ref Proxies[slot];
        if (p.Grid >= 0) GridOf(p.Grid).Remove(slot, p);
        p = default;
        Colliders[slot] = null;
        _freeSlots.Push(slot);
        collider.Slot = -1;
        collider.World = null;
        _colliderCount--;
    }

    /// <summary>Adds the body and every collider attached to it.</summary>
    public void AddBody(Rigidbody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World == this) return;
        if (body.World != null) throw new InvalidOperationException("The body is already in another world.");
        CompleteReaders();
        body.World = this;
        body.Index = _bodies.Count;
        _bodies.Add(body);
        MakeRoomForPairs();
        foreach (Collider c in body.ColliderList)
        {
            if (c.World == null) AddCollider(c);
            else if (c.World == this) OnColliderChanged(c);
            else throw new InvalidOperationException("A collider of the body is in another world.");
        }
    }

    /// <summary>Takes the body out together with its colliders.</summary>
    public void RemoveBody(Rigidbody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World != this) return;
        CompleteReaders();
        foreach (Collider c in body.ColliderList)
            RemoveCollider(c);
        _bodies.RemoveAt(body.Index);
        for (int i = body.Index; i < _bodies.Count; i++)
        {
            _bodies[i].Index = i;
            foreach (Collider c in _bodies[i].ColliderList)
                if (c.Slot >= 0) Proxies[c.Slot].Body = i;
        }
        body.Index = -1;
        body.World = null;
    }

    internal ref readonly ColliderProxy ProxyOf(Collider c) => ref Proxies[c.Slot];

    private UniformGrid GridOf(sbyte grid) => grid == StaticGrid ? _staticGrid : _dynamicGrid;

    /// <summary>Rewrites the collider's query data and re-files it in the right grid.</summary>
    // A collider moved by the step: readers were completed when it began, and its grid, layer, body and
    // rotation stay. Only its own proxy is written, and of that only what a move changes (the step's strips
    // run at once); the step files it anew in the grid when the bodies have moved.
    internal void OnColliderMovedInStep(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0 || c.World != this) return;
        c.WriteMovedProxy(ref Proxies[slot]);
    }

    internal void OnColliderChanged(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0 || c.World != this) return;
        CompleteReaders();
        ref ColliderProxy p = ref Proxies[slot];
        ColliderProxy old = p;
        c.WriteProxy(ref p);
        Rigidbody? body = c.AttachedBody;
        p.Body = body != null && body.World == this ? body.Index : -1;
        sbyte target = !c.Enabled ? NoGrid : p.Body >= 0 ? DynamicGrid : StaticGrid;

        if (old.Grid == target && target != NoGrid && old.LayerBit == p.LayerBit)
        {
            GridOf(target).Move(slot, ref p);
            return;
        }
        if (old.Grid != NoGrid) GridOf(old.Grid).Remove(slot, old);
        p.Grid = target;
        p.CellMinX = -1;
        if (target != NoGrid) GridOf(target).Insert(slot, ref p);
    }
}
