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
    static readonly Vector3 PunchVector = new(0f, 0f, 1f);

    /// <summary>Attacks need a free line to the target (and the character keeps walking without one).</summary>
    public bool checkForSight;
    public float damage;
    /// <summary>Seconds of scaled time between attacks.</summary>
    public float attackCooldown;
    public int attackAnimationIndex;

    protected float cooldownTimestamp;
    protected CharacterPoolable? poolable;

    // One kept punch per character, restarted by each attack; the stops it holds are released together when it ends.
    PunchTween? punch;
    int stopsHeld;
    Action? releaseStops;

    // The buffs on the character, and its damage without them: the damage is recomputed from their factors
    // at every change, so it comes back exactly when the last buff ends (multiplying by a factor and then by
    // its inverse would not, in floating point). Kept here rather than as subscriptions to the character's
    // events, so that buffs coming and going allocate nothing.
    readonly List<IDamageModification> damageModifications = new(8);
    float unmodifiedDamage;
    HealthController? health;
    public float CooldownTimestamp => cooldownTimestamp;

    protected override void Awake()
    {
        poolable = GetComponent<CharacterPoolable>();
        health = GetComponent<HealthController>();
        if (health != null) health.DeathEvent += EndDamageModifications;
        if (poolable == null) return;
        poolable.PoolLeaveEvent += OnPoolLeave;
        poolable.PoolReturnEvent += OnPoolReturn;
        // Made with the character, not at its first attack: a battle that has grown its pools allocates nothing more.
        if (poolable.movement?.meshHolder is { } mesh)
        {
            punch = NewPunch(mesh);
            punch.Pause();
        }
    }

    protected override void OnDestroy()
    {
        if (health != null) health.DeathEvent -= EndDamageModifications;
        if (poolable == null) return;
        poolable.PoolLeaveEvent -= OnPoolLeave;
        poolable.PoolReturnEvent -= OnPoolReturn;
    }

    void OnPoolLeave(StandardPoolable _) => cooldownTimestamp = Time.Now + attackCooldown;

    void OnPoolReturn(StandardPoolable _)
    {
        // Taken off the field without dying: the next life starts unbuffed.
        EndDamageModifications();
        // The movement controller has released every stop; a punch left running must not release the next life's.
        stopsHeld = 0;
        punch?.Pause();
    }

    protected override void Update()
    {
        if (Time.Now < cooldownTimestamp || poolable?.movement is not { } movement) return;
        // Health alone is not enough: a building merged back into its pool keeps its health until it is placed again.
        if (!movement.HasLiveTarget) return;
        if (checkForSight && !movement.lastMovementCalculation.hasSightToTarget) return;
        if (movement.lastMovementCalculation.targetDistance > movement.range) return;
        PerformAttack();
    }

    /// <summary>Starts one attack: cooldown, stop, punch, attack clip. The variants add the hit.</summary>
    public virtual void PerformAttack()
    {
        cooldownTimestamp = Time.Now + attackCooldown;
        var movement = poolable?.movement;
        movement?.SetMovementState(false);
        stopsHeld++;
        Punch(movement?.meshHolder);
        poolable?.animator?.SetAnimation(attackAnimationIndex, CharacterMovementController.IdleAnimation);
    }

    /// <summary>Multiplies the damage.</summary>
    public void ModifyDamage(float modification) => damage *= modification;

    /// <summary>A buff joins the damage with its factor; buffs stack, each multiplying once.</summary>
    public void AddDamageModification(IDamageModification modification)
    {
        if (damageModifications.Count == 0) unmodifiedDamage = damage;
        damageModifications.Add(modification);
        ApplyDamageModifications();
    }

    /// <summary>A buff leaves the damage; when the last one leaves, the damage is exactly what it was before the first.</summary>
    public void RemoveDamageModification(IDamageModification modification)
    {
        if (!damageModifications.Remove(modification)) return;
        ApplyDamageModifications();
    }

    /// <summary>Buffs on the damage now.</summary>
    public int DamageModificationCount => damageModifications.Count;

    void ApplyDamageModifications()
    {
        float d = unmodifiedDamage;
        foreach (var m in damageModifications) d *= m.DamageFactor;
        damage = d;
    }

    // The character dies or leaves the field: every buff on it ends now, before it is put away.
    void EndDamageModifications()
    {
        if (damageModifications.Count == 0) return;
        damage = unmodifiedDamage;
        while (damageModifications.Count > 0)
        {
            var m = damageModifications[0];
            damageModifications.RemoveAt(0);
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
        if (punch is { } kept && kept.IsActive() && ReferenceEquals(kept.Target, mesh)) kept.Restart();
        else punch = NewPunch(mesh);
    }

    PunchTween NewPunch(Transform mesh) =>
        mesh.TweenPunchScale(PunchVector, PunchSeconds, vibrato: 0, elasticity: 0f).SetAutoKill(false).OnComplete(releaseStops ??= ReleaseStops);

    void ReleaseStops()
    {
        var movement = poolable?.movement;
        for (; stopsHeld > 0; stopsHeld--) movement?.SetMovementState(true);
    }
}
