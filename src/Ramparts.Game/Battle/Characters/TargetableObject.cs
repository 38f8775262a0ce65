using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// Something that can be attacked: registered with <see cref="TargetDetectionManager"/> under its side while
/// it is out of its pool, so only live, active objects are ever found. One placed in the scene without a pool
/// takes part from its first frame until it is switched off.
/// </summary>
public abstract class TargetableObject : Component
{
    public TargetTag TargetTag;
    /// <summary>Higher wins in closest-target searches; negative values are never chosen by them.</summary>
    public int Priority;
    /// <summary>Above 0: the squared ground-plane distance beyond which requesters cannot pick this target.</summary>
    public float MaxRangeSqr = -1f;
    /// <summary>The collider that steering casts may hit when they reach this target.</summary>
    public ColliderComponent? ObstacleColl;
    /// <summary>Identity of <see cref="ObstacleColl"/>'s shape, as the casts report it; 0 without one.</summary>
    public int ObstacleID;
    public HealthController? Health;

    StandardPoolable? _pooled;
    bool _registered;
    TargetTag _registeredTag;
    bool _started;
    int _life;

    /// <summary>Where attackers aim.</summary>
    public abstract Vector3 GetTargetPos();

    /// <summary>
    /// <see cref="GetTargetPos"/> when it is a value the target keeps, which a job worker may read while the main
    /// thread waits; false when it would have to be worked out (a transform's pose brought up to date).
    /// </summary>
    internal virtual bool TryReadKeptTargetPos(out Vector3 position)
    {
        position = default;
        return false;
    }

    /// <summary>Whether it is registered as a target now.</summary>
    public bool IsRegistered => _registered;

    /// <summary>Counts the times it has entered the battle: a shooter that remembers it knows when it is another life.</summary>
    public int Life => _life;

    protected override void Awake()
    {
        Health = GetComponent<HealthController>();
        _pooled = GetComponent<StandardPoolable>();
        if (_pooled != null)
        {
            _pooled.PoolLeaveEvent += OnPoolLeave;
            _pooled.PoolReturnEvent += OnPoolReturn;
        }
        if (ObstacleColl == null) Debug.LogError($"{Name}: a target needs the collider that steering casts may hit (obstacleColl).");
        TakeObstacleID();
    }

    protected override void Start()
    {
        _started = true;
        if (IsScenePlaced) Register();
    }

    protected override void OnEnable()
    {
        if (_started && IsScenePlaced) Register();
    }

    protected override void OnDisable()
    {
        if (IsScenePlaced) Unregister();
    }

    protected override void OnDestroy()
    {
        Unregister();
        if (_pooled != null)
        {
            _pooled.PoolLeaveEvent -= OnPoolLeave;
            _pooled.PoolReturnEvent -= OnPoolReturn;
        }
    }

    bool IsScenePlaced => _pooled == null || _pooled.Pool == null;

    readonly ManagerLink<TargetDetectionManager> _targets = new();
    TargetDetectionManager? Targets => _targets.Get(this, "nothing in the battle sees it");

    void OnPoolLeave(StandardPoolable _) => Register();

    void OnPoolReturn(StandardPoolable _) => Unregister();

    void Register()
    {
        if (_registered) return;
        TakeObstacleID();
        var manager = Targets;
        if (manager == null) return;
        _registered = true;
        _registeredTag = TargetTag;
        _life++;
        manager.AddTarget(this, TargetTag);
    }

    void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        Targets?.RemoveTarget(this, _registeredTag);
    }

    // The shape exists once its component has been enabled, which in a template may come after this one.
    void TakeObstacleID()
    {
        if (ObstacleColl?.Collider is { } shape) ObstacleID = shape.Id;
    }
}
