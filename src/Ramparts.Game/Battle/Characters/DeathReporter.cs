using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Tells the battle's tally (<see cref="BattleStats"/>) of each death of its character, under the side it fights on.</summary>
public sealed class DeathReporter : Component
{
    HealthController? health;
    TargetableObject? targetable;
    readonly ManagerLink<BattleStats> stats = new();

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
        if (targetable != null) stats.Get(this, "its deaths are not counted")?.ReportDeath(targetable.targetTag);
    }
}
