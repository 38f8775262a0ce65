using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>
/// An arcing projectile that bursts where its target was last seen: every live enemy within
/// <see cref="areaRadius"/> in the ground plane takes the damage; the main target only if it stands inside.
/// The blast plays its effect also when it catches nobody.
/// </summary>
public sealed class ExplosiveTrajectedProjectile : TrajectedProjectile
{
    public float areaRadius;
    public ParticleSystem? explosionFX;

    protected override void HitTarget()
    {
        if (TargetDetectionManager.instance is { } targets)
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
