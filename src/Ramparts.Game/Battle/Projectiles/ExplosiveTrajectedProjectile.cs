using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>
/// An arcing projectile that bursts where its target was last seen: every live enemy within
/// <see cref="AreaRadius"/> in the ground plane takes the damage; the main target only if it stands inside.
/// The blast plays its effect also when it catches nobody, and the shell itself is gone from sight from the
/// blast until it leaves its pool again (it waits out its dispose delay where it burst, while the effect plays).
/// </summary>
public sealed class ExplosiveTrajectedProjectile : TrajectedProjectile
{
    public float AreaRadius;
    public ParticleSystem? ExplosionFX;

    TargetDetectionManager? _targets;

    protected override void Start() => _targets = TargetDetectionManager.Require(this, "its explosions hurt no one");

    protected override void OnPoolLeave(StandardPoolable poolable)
    {
        base.OnPoolLeave(poolable);
        Mesh?.GameObject.SetActive(true);
    }

    protected override void HitTarget()
    {
        Mesh?.GameObject.SetActive(false);
        if (_targets != null)
        {
            foreach (var enemy in _targets.LocateClosestTargetsInRange(TargetTag.Enemy, LastTargetPos, AreaRadius, sort: false))
            {
                // Killed by an earlier hit (this frame too): it takes no second one.
                if (enemy.Health is { CurrentHealth: > 0f } health) health.TakeDamage(Damage, null);
            }
        }
        ExplosionFX?.Play();
    }
}
