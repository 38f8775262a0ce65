using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Fires a pooled projectile at the target; the projectile carries the damage.</summary>
public sealed class RangedAttackController : CharacterAttackController
{
    public PoolRecipe? projectileRecipe;

    protected override void Start()
    {
        if (projectileRecipe == null)
        {
            Debug.LogError($"{Name}: a ranged attacker has no projectile to fire.");
            return;
        }
        if (PoolingManager.instance is { } pools && !pools.HasPool(projectileRecipe)) pools.CreatePool(projectileRecipe, null);
    }

    public override void PerformAttack()
    {
        var movement = poolable?.movement;
        var target = movement?.target;
        base.PerformAttack();
        if (target == null || projectileRecipe == null || PoolingManager.instance is not { } pools) return;
        var projectile = pools.Request<Projectile>(projectileRecipe, movement!.lastPos, Quaternion.Identity);
        projectile?.InitializeProjectile(target, damage);
    }
}
