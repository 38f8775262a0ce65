/*
 * Start obtains the pools that PerformAttack later hands to Projectile.Fire with the recipe,
 * target and damage.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Fires a pooled projectile at the target; the projectile carries the damage.</summary>
public sealed class RangedAttackController : CharacterAttackController
{
    public PoolRecipe? ProjectileRecipe;

    PoolingManager? _pools;

    protected override void Start() => _pools = Projectile.PreparePool(ProjectileRecipe, this);

    public override void PerformAttack()
    {
        var movement = Poolable?.Movement;
        // Read before the base call, so the shot keeps this target even if that call changes it.
        var target = movement?.Target;
        base.PerformAttack();
        if (target == null || ProjectileRecipe == null) return;
        // The target was reached through movement, so a non-null target means movement is non-null
        // too.
        Projectile.Fire(_pools, ProjectileRecipe, movement!.LastPos, target, Damage);
    }
}
