using Ramparts.Engine;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Fires a pooled projectile at the target; the projectile carries the damage.</summary>
public sealed class RangedAttackController : CharacterAttackController
{
    public PoolRecipe? projectileRecipe;

    PoolingManager? pools;

    protected override void Start() => pools = Projectile.PreparePool(projectileRecipe, this);

    public override void PerformAttack()
    {
        var movement = poolable?.movement;
        var target = movement?.target;
        base.PerformAttack();
        if (target == null || projectileRecipe == null) return;
        Projectile.Fire(pools, projectileRecipe, movement!.lastPos, target, damage);
    }
}
