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
    public TargetTag targetTag;
    /// <summary>Higher wins in closest-target searches; negative values are never chosen by them.</summary>
    public int priority;
    /// <summary>Above 0: the squared ground-plane distance beyond which requesters cannot pick this target.</summary>
    public float maxRangeSqr = -1f;
    /// <summary>The collider that steering casts may hit when they reach this target.</summary>
    public ColliderComponent? obstacleColl;
    /// <summary>Identity of <see cref="obstacleColl"/>'s shape, as the casts report it; 0 without one.</summary>
    public int obstacleID;
    public HealthController? health;

    StandardPoolable? pooled;
    bool registered;
    TargetTag registeredTag;
    bool started;
    int life;

    /// <summary>Where attackers aim.</summary>
    public abstract Vector3 GetTargetPos();

    /// <summary>Whether it is registered as a target now.</summary>
    public bool IsRegistered => registered;

    /// <summary>Counts the times it has entered the battle: a shooter that remembers it knows when it is another life.</summary>
    public int Life => life;

    protected override void Awake()
    {
        health = GetComponent<HealthController>();
        pooled = GetComponent<StandardPoolable>();
        if (pooled != null)
        {
            pooled.PoolLeaveEvent += OnPoolLeave;
            pooled.PoolReturnEvent += OnPoolReturn;
        }
        if (obstacleColl == null) Debug.LogError($"{Name}: a target needs the collider that steering casts may hit (obstacleColl).");
        TakeObstacleID();
    }

    protected override void Start()
    {
        started = true;
        if (IsScenePlaced) Register();
    }

    protected override void OnEnable()
    {
        if (started && IsScenePlaced) Register();
    }

    protected override void OnDisable()
    {
        if (IsScenePlaced) Unregister();
    }

    protected override void OnDestroy()
    {
        Unregister();
        if (pooled != null)
        {
            pooled.PoolLeaveEvent -= OnPoolLeave;
            pooled.PoolReturnEvent -= OnPoolReturn;
        }
    }

    bool IsScenePlaced => pooled == null || pooled.pool == null;

    readonly ManagerLink<TargetDetectionManager> targets = new();
    TargetDetectionManager? Targets => targets.Get(this, "nothing in the battle sees it");

    void OnPoolLeave(StandardPoolable _) => Register();

    void OnPoolReturn(StandardPoolable _) => Unregister();

    void Register()
    {
        if (registered) return;
        TakeObstacleID();
        var manager = Targets;
        if (manager == null) return;
        registered = true;
        registeredTag = targetTag;
        life++;
        manager.AddTarget(this, targetTag);
    }

    void Unregister()
    {
        if (!registered) return;
        registered = false;
        Targets?.RemoveTarget(this, registeredTag);
    }

    // The shape exists once its component has been enabled, which in a template may come after this one.
    void TakeObstacleID()
    {
        if (obstacleColl?.Collider is { } shape) obstacleID = shape.Id;
    }
}
