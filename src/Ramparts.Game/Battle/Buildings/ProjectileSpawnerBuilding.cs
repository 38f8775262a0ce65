using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// A tower: it keeps asking the target manager for the best target within its values' range of where it
/// stands on the grid (each answer triggers the next request, so it switches to a better target as soon as
/// one is offered), turns <see cref="rotatableMesh"/> towards it and fires a pooled projectile every cooldown
/// of scaled time while the target lives. No wave is needed: a tower shoots whatever comes in range. A fresh
/// tower, out of its pool, waits one cooldown before its first shot.
/// <para>
/// A target is shot at only in the life it was offered in: one that went back to its pool, or came back as
/// another enemy somewhere else, is no target until the next answer. A tower that goes back to its pool (or
/// is switched off) withdraws its pending request, so that it asks again in its next life.
/// </para>
/// </summary>
public class ProjectileSpawnerBuilding : Component, ITargetRequester
{
    // Copies of the tower take its values with them.
    [CopyOnInstantiate] TowerValues? values;

    /// <summary>The tower's designer values: damage of a shot, seconds of scaled time between shots, search range in the ground plane, how fast its head turns.</summary>
    public TowerValues Values => values ?? MissingValues.Of<TowerValues>(this);

    public TargetTag targetTag = TargetTag.Enemy;
    /// <summary>The part that turns towards the target; may be empty.</summary>
    public Transform? rotatableMesh;
    /// <summary>Where projectiles appear.</summary>
    public Transform? projectileSpawnPoint;
    public PoolRecipe? projectileRecipe;
    /// <summary>Played at every shot; may be empty.</summary>
    public AudioTag? shotSfx;

    bool waitingForTarget;
    float attackTimestamp;
    Quaternion initialRotation;
    /// <summary>The eased aim of <see cref="rotatableMesh"/>, stepped at every physics step.</summary>
    readonly BlendableQuaternion orientation = new();
    Draggable? draggable;
    TargetableObject? target;
    int targetLife;
    TargetDetectionManager? targets;
    PoolingManager? pools;
    /// <summary>Optional: a scene without sound shoots silently.</summary>
    GlobalAudioManager? audio;

    /// <summary>The current target, while it is one to shoot at.</summary>
    public TargetableObject? Target => HasLiveTarget() ? target : null;

    /// <summary>Scaled time of the next possible shot.</summary>
    public float AttackTimestamp => attackTimestamp;

    /// <summary>A target request is queued.</summary>
    public bool IsWaitingForTarget => waitingForTarget;

    /// <summary>Shots fired since the tower last came out of its pool.</summary>
    public int ShotCount { get; private set; }

    /// <summary>Gives the tower its values; its builder calls this once, as the tower is made.</summary>
    public void Init(TowerValues values) => this.values = values;

    protected override void Awake()
    {
        draggable = GetComponent<Draggable>();
        if (rotatableMesh != null) initialRotation = rotatableMesh.LocalRotation;
        if (draggable != null) draggable.PoolLeaveEvent += OnPoolLeave;
    }

    protected override void Start()
    {
        pools = Projectile.PreparePool(projectileRecipe, this);
        targets = TargetDetectionManager.Require(this, "the tower never shoots");
        audio = GlobalAudioManager.instance;
    }

    protected override void OnDisable()
    {
        // The manager answers no inactive requester: a request left pending would keep this one waiting for ever.
        if (waitingForTarget) targets?.CancelRequests(this);
        waitingForTarget = false;
    }

    protected override void OnDestroy()
    {
        if (draggable != null) draggable.PoolLeaveEvent -= OnPoolLeave;
    }

    protected virtual void OnPoolLeave(StandardPoolable _)
    {
        target = null;
        ShotCount = 0;
        attackTimestamp = Time.Now + Values.Cooldown;
        orientation.currentValue = orientation.targetValue = Quaternion.Identity;
        if (rotatableMesh != null) rotatableMesh.LocalRotation = initialRotation;
    }

    protected override void LateUpdate()
    {
        if (waitingForTarget || targets == null) return;
        waitingForTarget = true;
        targets.RequestTarget(this, targetTag, Values.Range);
    }

    protected override void Update()
    {
        if (Time.Now < attackTimestamp || !HasLiveTarget()) return;
        SpawnProjectile(projectileSpawnPoint != null ? projectileSpawnPoint.Position : Transform.Position);
        ShotCount++;
        attackTimestamp = Time.Now + Values.Cooldown;
    }

    protected override void FixedUpdate()
    {
        if (rotatableMesh == null || !HasLiveTarget()) return;
        Vector3 d = target!.GetTargetPos() - GetCurrentPos();
        float length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        orientation.targetValue = MathX.LookRotation(d, Vector3.UnitY);
        orientation.smoothing = Values.AimSmoothing;
        orientation.Blend(1f);
        rotatableMesh.Rotation = orientation.currentValue;
    }

    public void SetTarget(TargetableObject? newTarget)
    {
        waitingForTarget = false;
        if (newTarget == null)
        {
            target = null;
            return;
        }
        if (draggable != null && draggable.insidePool) return;
        if (ReferenceEquals(newTarget, target) && newTarget.Life == targetLife) return;
        target = newTarget;
        targetLife = newTarget.Life;
    }

    /// <summary>Where the tower stands on the grid, also while it is dragged: the point its searches measure from.</summary>
    public Vector3 GetCurrentPos() => draggable != null ? draggable.placedPos : Transform.Position;

    /// <summary>Fires one projectile from <paramref name="spawnPos"/> at the target with the tower's damage.</summary>
    protected virtual void SpawnProjectile(Vector3 spawnPos)
    {
        if (projectileRecipe == null || target == null) return;
        Projectile.Fire(pools, projectileRecipe, spawnPos, target, Values.Damage);
        audio?.Play(shotSfx);
    }

    bool HasLiveTarget() =>
        target != null && target.Life == targetLife && target.IsRegistered && target.health is { currentHealth: > 0f };
}
