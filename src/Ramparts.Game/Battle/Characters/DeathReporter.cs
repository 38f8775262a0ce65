using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Tells the battle's tally (<see cref="BattleStats"/>) of each death of its character, under the side it fights on.</summary>
public sealed class DeathReporter : Component
{
    HealthController? health;
    TargetableObject? targetable;

    protected override void Awake()
    {
        health = GetComponent<HealthController>();
        targetable = GetComponent<TargetableObject>();
        if (health != null) health.DeathEvent += OnDeath;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.DeathEvent -= OnDeath;
    }

    void OnDeath()
    {
        if (targetable != null) BattleStats.instance?.ReportDeath(targetable.targetTag);
    }
}
