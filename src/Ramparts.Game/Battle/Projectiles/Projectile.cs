using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>
/// Carries a shot's damage to its target. Every projectile takes the same authored time to arrive, however far
/// the target is: it moves on the straight line from where it left its pool to the target's latest position,
/// following the target while it lives, hits once on arrival and goes back to its pool a little later. It
/// runs on scaled time, so it stands still while the time scale is 0.
/// <para>
/// Only a live target is hit: one killed earlier (in this frame too, by another shot) or gone from the battle
/// since the shot takes no second hit, so a kill raises its hit and death effects and pays its currency once.
/// </para>
/// </summary>
public class Projectile : StandardPoolable
{
    /// <summary>Flight time in seconds of scaled time.</summary>
    public float TargetReachDuration;
    /// <summary>Seconds after the hit before the projectile goes back to its pool (for trails and effects).</summary>
    public float DisposeDelay;

    protected float Damage;
    protected Vector3 SpawnPos;
    int _targetLife;

    public bool MarkedForDispose { get; protected set; }
    /// <summary>Scaled seconds since the projectile left its pool.</summary>
    public float LifeTime { get; protected set; }
    /// <summary>What the shot flies at; cleared when the target is seen dead or gone.</summary>
    public TargetableObject? Target { get; protected set; }
    public Vector3 LastTargetPos { get; protected set; }

    protected override void Awake() => PoolLeaveEvent += OnPoolLeave;

    protected override void OnDestroy() => PoolLeaveEvent -= OnPoolLeave;

    /// <summary>
    /// A shot of <paramref name="recipe"/> from <paramref name="from"/> at <paramref name="target"/>: the
    /// projectile of <paramref name="pools"/> (the shooter's, from <see cref="PreparePool"/>), standing there as
    /// it comes out, carrying <paramref name="damage"/>; null without a pool.
    /// </summary>
    public static Projectile? Fire(PoolingManager? pools, PoolRecipe recipe, Vector3 from, TargetableObject target, float damage)
    {
        var projectile = pools?.Request<Projectile>(recipe, from, Quaternion.Identity);
        projectile?.InitializeProjectile(target, damage);
        return projectile;
    }

    /// <summary>
    /// What a shooter does at its first frame: it makes the pool of its projectile and keeps the pools it
    /// fires from (the answer), or says that it has none (null) when <paramref name="recipe"/> or the scene's
    /// pools are missing.
    /// </summary>
    public static PoolingManager? PreparePool(PoolRecipe? recipe, Component shooter)
    {
        if (recipe == null)
        {
            Debug.LogError($"{shooter.Name}: it has no projectile to fire.");
            return null;
        }
        var pools = PoolingManager.Require(shooter, "it fires nothing");
        pools?.EnsurePool(recipe);
        return pools;
    }

    /// <summary>Called by the shooter right after requesting the projectile at its spawn point.</summary>
    public void InitializeProjectile(TargetableObject target, float damage)
    {
        Damage = damage;
        Target = target;
        if (target == null) return;
        _targetLife = target.Life;
        LastTargetPos = target.GetTargetPos();
    }

    protected virtual void OnPoolLeave(StandardPoolable _)
    {
        LifeTime = 0f;
        MarkedForDispose = false;
        SpawnPos = Transform.Position;
    }

    protected override void Update()
    {
        LifeTime += Time.DeltaTime;
        if (!MarkedForDispose && LifeTime > TargetReachDuration)
        {
            MarkedForDispose = true;
            HitTarget();
        }
        if (LifeTime > TargetReachDuration + DisposeDelay) Dispose();
    }

    protected override void LateUpdate()
    {
        if (MarkedForDispose) return;
        if (Target != null)
        {
            if (IsTargetAlive()) LastTargetPos = Target.GetTargetPos();
            else Target = null; // flies on to where it was last seen
        }
        // A zero flight time arrives at once (and gives no 0 / 0 while the clock stands still).
        UpdateProjectilePos(TargetReachDuration > 0f ? LifeTime / TargetReachDuration : 1f);
    }

    /// <summary>Places the projectile at flight progress <paramref name="t"/> (0 at the spawn point, 1 at the target).</summary>
    protected virtual void UpdateProjectilePos(float t)
    {
        float u = Math.Clamp(t, 0f, 1f);
        Transform.Position = SpawnPos + (LastTargetPos - SpawnPos) * u;
    }

    /// <summary>The hit on arrival: the target takes the damage, with no source, if it still lives.</summary>
    protected virtual void HitTarget()
    {
        if (IsTargetAlive()) Target!.Health!.TakeDamage(Damage, null);
    }

    /// <summary>The target is still the one shot at and still has health.</summary>
    protected bool IsTargetAlive() =>
        Target != null && Target.Life == _targetLife && Target.IsActiveAndEnabled && Target.Health is { CurrentHealth: > 0f };

    /// <summary>Turns <paramref name="pivot"/>'s forward axis along its motion since the last physics step, once it moved enough to tell.</summary>
    protected static void FaceFlight(Transform pivot, ref Vector3 lastPos)
    {
        Vector3 p = pivot.Position;
        Vector3 d = p - lastPos;
        float length = d.Length();
        if (length > 0.01f) pivot.Forward = d / length;
        lastPos = p;
    }
}
