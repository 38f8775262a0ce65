namespace Ramparts.Game.Battle.Characters;

/// <summary>Hits the target at once. The attacker is named as the hit's source, so a target with revenge damage strikes back.</summary>
public sealed class MeleeAttackController : CharacterAttackController
{
    public override void PerformAttack()
    {
        var target = Poolable?.Movement?.Target;
        base.PerformAttack();
        target?.Health?.TakeDamage(Damage, Poolable?.Health);
    }
}
