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

    public float CooldownTimestamp => cooldownTimestamp;

    protected override void Awake()
    {
        poolable = GetComponent<CharacterPoolable>();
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
        if (poolable == null) return;
        poolable.PoolLeaveEvent -= OnPoolLeave;
        poolable.PoolReturnEvent -= OnPoolReturn;
    }

    void OnPoolLeave(StandardPoolable _) => cooldownTimestamp = Time.Now + attackCooldown;

    void OnPoolReturn(StandardPoolable _)
    {
        // The movement controller has released every stop; a punch left running must not release the next life's.
        stopsHeld = 0;
        punch?.Pause();
    }

    protected override void Update()
    {
        if (Time.Now < cooldownTimestamp || poolable?.movement is not { } movement) return;
        TargetableObject? target = movement.target;
        if (target == null || target.health is not { } health || health.currentHealth <= 0f) return;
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

    /// <summary>Multiplies the damage (a buff applies with its factor and removes with its inverse).</summary>
    public void ModifyDamage(float modification) => damage *= modification;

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
