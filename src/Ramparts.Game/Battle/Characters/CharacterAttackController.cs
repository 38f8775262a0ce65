using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// Attacks the movement controller's target once it is in reach and the cooldown has passed: an attack stops
/// the character for the half second of its punch (overlapping punches keep it stopped until the last ends)
/// and plays the attack clip, which falls back to idle. The variants add the hit. Cooldowns run on scaled
/// time, so nothing attacks while the time scale is 0; a fresh character waits one full cooldown.
/// </summary>
public class CharacterAttackController : Component
{
    public const float PunchSeconds = 0.5f;
    static readonly Vector3 _punchVector = new(0f, 0f, 1f);

    /// <summary>Attacks need a free line to the target (and the character keeps walking without one).</summary>
    public bool CheckForSight;
    public float Damage;
    /// <summary>Seconds of scaled time between attacks.</summary>
    public float AttackCooldown;
    public int AttackAnimationIndex;

    protected CharacterPoolable? Poolable;

    // One kept punch per character, restarted by each attack; the stops it holds are released together when it ends.
    PunchTween? _punch;
    int _stopsHeld;
    Action? _releaseStops;

    // The buffs on the character, and its damage without them: the damage is recomputed from their factors
    // at every change, so it comes back exactly when the last buff ends (multiplying by a factor and then by
    // its inverse would not, in floating point). Kept here rather than as subscriptions to the character's
    // events, so that buffs coming and going allocate nothing.
    readonly List<IDamageModification> _damageModifications = new(8);
    float _unmodifiedDamage;
    HealthController? _health;
    public float CooldownTimestamp { get; protected set; }

    protected override void Awake()
    {
        Poolable = GetComponent<CharacterPoolable>();
        _health = GetComponent<HealthController>();
        if (_health != null) _health.DeathEvent += EndDamageModifications;
        if (Poolable == null) return;
        Poolable.PoolLeaveEvent += OnPoolLeave;
        Poolable.PoolReturnEvent += OnPoolReturn;
        // Made with the character, not at its first attack: a battle that has grown its pools allocates nothing more.
        if (Poolable.Movement?.MeshHolder is { } mesh)
        {
            _punch = NewPunch(mesh);
            _punch.Pause();
        }
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.DeathEvent -= EndDamageModifications;
        if (Poolable == null) return;
        Poolable.PoolLeaveEvent -= OnPoolLeave;
        Poolable.PoolReturnEvent -= OnPoolReturn;
    }

    void OnPoolLeave(StandardPoolable _) => CooldownTimestamp = Time.Now + AttackCooldown;

    void OnPoolReturn(StandardPoolable _)
    {
        // Taken off the field without dying: the next life starts unbuffed.
        EndDamageModifications();
        // The movement controller has released every stop; a punch left running must not release the next life's.
        _stopsHeld = 0;
        _punch?.Pause();
    }

    protected override void Update()
    {
        if (Time.Now < CooldownTimestamp || Poolable?.Movement is not { } movement) return;
        // What the character holds itself first: most of a crowd is still walking, out of reach, and need not
        // look at its target at all.
        if (movement.LastMovementCalculation.TargetDistance > movement.Range) return;
        if (CheckForSight && !movement.LastMovementCalculation.HasSightToTarget) return;
        // Health alone is not enough: a building merged back into its pool keeps its health until it is placed again.
        if (!movement.HasLiveTarget) return;
        PerformAttack();
    }

    /// <summary>
    /// The character's reach or its latest steering result changed: while its target is out of reach the frame's
    /// update would return at once, so the engine passes it over.
    /// </summary>
    internal void ReachChanged(CharacterMovementController movement)
    {
        if (ReferenceEquals(movement, Poolable?.Movement)) NeedsUpdate(!(movement.LastMovementCalculation.TargetDistance > movement.Range));
    }

    /// <summary>Starts one attack: cooldown, stop, punch, attack clip. The variants add the hit.</summary>
    public virtual void PerformAttack()
    {
        CooldownTimestamp = Time.Now + AttackCooldown;
        var movement = Poolable?.Movement;
        movement?.SetMovementState(false);
        _stopsHeld++;
        Punch(movement?.MeshHolder);
        Poolable?.Animator?.SetAnimation(AttackAnimationIndex, CharacterMovementController.IdleAnimation);
    }

    /// <summary>Multiplies the damage.</summary>
    public void ModifyDamage(float modification) => Damage *= modification;

    /// <summary>A buff joins the damage with its factor; buffs stack, each multiplying once.</summary>
    public void AddDamageModification(IDamageModification modification)
    {
        if (_damageModifications.Count == 0) _unmodifiedDamage = Damage;
        _damageModifications.Add(modification);
        ApplyDamageModifications();
    }

    /// <summary>A buff leaves the damage; when the last one leaves, the damage is exactly what it was before the first.</summary>
    public void RemoveDamageModification(IDamageModification modification)
    {
        if (!_damageModifications.Remove(modification)) return;
        ApplyDamageModifications();
    }

    /// <summary>Buffs on the damage now.</summary>
    public int DamageModificationCount => _damageModifications.Count;

    void ApplyDamageModifications()
    {
        float d = _unmodifiedDamage;
        foreach (var m in _damageModifications) d *= m.DamageFactor;
        Damage = d;
    }

    // The character dies or leaves the field: every buff on it ends now, before it is put away.
    void EndDamageModifications()
    {
        if (_damageModifications.Count == 0) return;
        Damage = _unmodifiedDamage;
        while (_damageModifications.Count > 0)
        {
            var m = _damageModifications[0];
            _damageModifications.RemoveAt(0);
            m.OnCharacterLeft();
        }
    }

    void Punch(Transform? mesh)
    {
        if (mesh == null)
        {
            ReleaseStops();
            return;
        }
        if (_punch is { } kept && kept.IsActive() && ReferenceEquals(kept.Target, mesh)) kept.Restart();
        else _punch = NewPunch(mesh);
    }

    PunchTween NewPunch(Transform mesh) =>
        mesh.TweenPunchScale(_punchVector, PunchSeconds, vibrato: 0, elasticity: 0f).SetAutoKill(false).OnComplete(_releaseStops ??= ReleaseStops);

    void ReleaseStops()
    {
        var movement = Poolable?.Movement;
        for (; _stopsHeld > 0; _stopsHeld--) movement?.SetMovementState(true);
    }
}
