using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Tells the battle's tally (<see cref="BattleStats"/>) of each death of its character, under the side it fights on.</summary>
public sealed class DeathReporter : Component
{
    HealthController? _health;
    TargetableObject? _targetable;
    readonly ManagerLink<BattleStats> _stats = new();

    protected override void Awake()
    {
        _health = GetComponent<HealthController>();
        _targetable = GetComponent<TargetableObject>();
        if (_health != null) _health.DeathEvent += OnDeath;
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.DeathEvent -= OnDeath;
    }

    void OnDeath()
    {
        if (_targetable != null) _stats.Get(this, "its deaths are not counted")?.ReportDeath(_targetable.TargetTag);
    }
}
