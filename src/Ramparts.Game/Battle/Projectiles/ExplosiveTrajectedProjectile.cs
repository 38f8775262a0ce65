using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>
/// An arcing projectile that bursts where its target was last seen: every live enemy within
/// <see cref="areaRadius"/> in the ground plane takes the damage; the main target only if it stands inside.
/// The blast plays its effect also when it catches nobody, and the shell itself is gone from sight from the
/// blast until it leaves its pool again (it waits out its dispose delay where it burst, while the effect plays).
/// </summary>
public sealed class ExplosiveTrajectedProjectile : TrajectedProjectile
{
    public float areaRadius;
    public ParticleSystem? explosionFX;

    TargetDetectionManager? targets;

    protected override void Start() => targets = TargetDetectionManager.Require(this, "its explosions hurt no one");

    protected override void OnPoolLeave(StandardPoolable poolable)
    {
        base.OnPoolLeave(poolable);
        mesh?.GameObject.SetActive(true);
    }

    protected override void HitTarget()
    {
        mesh?.GameObject.SetActive(false);
        if (targets != null)
        {
            foreach (var enemy in targets.LocateClosestTargetsInRange(TargetTag.Enemy, lastTargetPos, areaRadius, sort: false))
            {
                // Killed by an earlier hit (this frame too): it takes no second one.
                if (enemy.health is { currentHealth: > 0f } health) health.TakeDamage(damage, null);
            }
        }
        explosionFX?.Play();
    }
}
