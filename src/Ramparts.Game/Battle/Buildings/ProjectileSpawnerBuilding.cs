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
/// one is offered), turns <see cref="RotatableMesh"/> towards it and fires a pooled projectile every cooldown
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
    [CopyOnInstantiate] TowerValues? _values;

    /// <summary>The tower's designer values: damage of a shot, seconds of scaled time between shots, search range in the ground plane, how fast its head turns.</summary>
    public TowerValues Values => _values ?? MissingValues.Of<TowerValues>(this);

    public TargetTag TargetTag = TargetTag.Enemy;
    /// <summary>The part that turns towards the target; may be empty.</summary>
    public Transform? RotatableMesh;
    /// <summary>Where projectiles appear.</summary>
    public Transform? ProjectileSpawnPoint;
    public PoolRecipe? ProjectileRecipe;
    /// <summary>Played at every shot; may be empty.</summary>
    public AudioTag? ShotSfx;

    bool _waitingForTarget;
    float _attackTimestamp;
    Quaternion _initialRotation;
    /// <summary>The eased aim of <see cref="RotatableMesh"/>, stepped at every physics step.</summary>
    readonly BlendableQuaternion _orientation = new();
    Draggable? _draggable;
    TargetableObject? _target;
    int _targetLife;
    TargetDetectionManager? _targets;
    PoolingManager? _pools;
    /// <summary>Optional: a scene without sound shoots silently.</summary>
    GlobalAudioManager? _audio;

    /// <summary>The current target, while it is one to shoot at.</summary>
    public TargetableObject? Target => HasLiveTarget() ? _target : null;

    /// <summary>Scaled time of the next possible shot.</summary>
    public float AttackTimestamp => _attackTimestamp;

    /// <summary>A target request is queued.</summary>
    public bool IsWaitingForTarget => _waitingForTarget;

    /// <summary>Shots fired since the tower last came out of its pool.</summary>
    public int ShotCount { get; private set; }

    /// <summary>Gives the tower its values; its builder calls this once, as the tower is made.</summary>
    public void Init(TowerValues values) => _values = values;

    protected override void Awake()
    {
        _draggable = GetComponent<Draggable>();
        if (RotatableMesh != null) _initialRotation = RotatableMesh.LocalRotation;
        if (_draggable != null) _draggable.PoolLeaveEvent += OnPoolLeave;
    }

    protected override void Start()
    {
        _pools = Projectile.PreparePool(ProjectileRecipe, this);
        _targets = TargetDetectionManager.Require(this, "the tower never shoots");
        _audio = GlobalAudioManager.Instance;
    }

    protected override void OnDisable()
    {
        // The manager answers no inactive requester: a request left pending would keep this one waiting for ever.
        if (_waitingForTarget) _targets?.CancelRequests(this);
        _waitingForTarget = false;
    }

    protected override void OnDestroy()
    {
        if (_draggable != null) _draggable.PoolLeaveEvent -= OnPoolLeave;
    }

    protected virtual void OnPoolLeave(StandardPoolable _)
    {
        _target = null;
        ShotCount = 0;
        _attackTimestamp = Time.Now + Values.Cooldown;
        _orientation.CurrentValue = _orientation.TargetValue = Quaternion.Identity;
        if (RotatableMesh != null) RotatableMesh.LocalRotation = _initialRotation;
    }

    protected override void LateUpdate()
    {
        if (_waitingForTarget || _targets == null) return;
        _waitingForTarget = true;
        _targets.RequestTarget(this, TargetTag, Values.Range);
    }

    protected override void Update()
    {
        if (Time.Now < _attackTimestamp || !HasLiveTarget()) return;
        SpawnProjectile(ProjectileSpawnPoint != null ? ProjectileSpawnPoint.Position : Transform.Position);
        ShotCount++;
        _attackTimestamp = Time.Now + Values.Cooldown;
    }

    protected override void FixedUpdate()
    {
        if (RotatableMesh == null || !HasLiveTarget()) return;
        Vector3 d = _target!.GetTargetPos() - GetCurrentPos();
        float length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        _orientation.TargetValue = MathX.LookRotation(d, Vector3.UnitY);
        _orientation.Smoothing = Values.AimSmoothing;
        _orientation.Blend(1f);
        RotatableMesh.Rotation = _orientation.CurrentValue;
    }

    public void SetTarget(TargetableObject? newTarget)
    {
        _waitingForTarget = false;
        if (newTarget == null)
        {
            _target = null;
            return;
        }
        if (_draggable != null && _draggable.InsidePool) return;
        if (ReferenceEquals(newTarget, _target) && newTarget.Life == _targetLife) return;
        _target = newTarget;
        _targetLife = newTarget.Life;
    }

    /// <summary>Where the tower stands on the grid, also while it is dragged: the point its searches measure from.</summary>
    public Vector3 GetCurrentPos() => _draggable != null ? _draggable.PlacedPos : Transform.Position;

    /// <summary>Fires one projectile from <paramref name="spawnPos"/> at the target with the tower's damage.</summary>
    protected virtual void SpawnProjectile(Vector3 spawnPos)
    {
        if (ProjectileRecipe == null || _target == null) return;
        Projectile.Fire(_pools, ProjectileRecipe, spawnPos, _target, Values.Damage);
        _audio?.Play(ShotSfx);
    }

    bool HasLiveTarget() =>
        _target != null && _target.Life == _targetLife && _target.IsRegistered && _target.Health is { CurrentHealth: > 0f };
}
