using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The villager house: every cooldown of its values while a wave runs it heals every damaged building of the
/// player by its values' heal (there is no range), with a pooled effect on each. A
/// building at full health is left alone, and so is a fallen one: healing is no way back from a death.
/// </summary>
public sealed class Villager : SupportBuilding
{
    // Copies of the house take its values with them.
    [CopyOnInstantiate] VillagerValues? _values;

    /// <summary>The house's designer values: the hit points given back, and the seconds of scaled time between two rounds of healing (above 0).</summary>
    public VillagerValues Values => _values ?? MissingValues.Of<VillagerValues>(this);

    /// <summary>The effect shown on each healed building.</summary>
    public PoolRecipe? HealFX;

    protected override float Cooldown => Values.Cooldown;

    PoolingManager? _pools;
    TargetDetectionManager? _targets;

    /// <summary>Gives the house its values; its builder calls this once, as the house is made.</summary>
    public void Init(VillagerValues values) => _values = values;

    protected override void Start()
    {
        base.Start();
        _pools = PoolingManager.Require(this, "the house shows no healing");
        _pools?.EnsurePool(HealFX);
        _targets = TargetDetectionManager.Require(this, "the house heals nothing");
    }

    protected override void Update()
    {
        if (!IsActionDue) return;
        if (_targets != null)
        {
            float heal = Values.Heal;
            foreach (var building in _targets.GetAllTargets<TargetableBuilding>(TargetTag.Player))
            {
                if (building.Health is not { } health || health.IsMaxHealth() || !health.IsAlive()) continue;
                health.Heal(heal);
                if (HealFX != null) _pools?.Request<StandardPoolable>(HealFX, building.GetTargetPos(), Quaternion.Identity);
            }
        }
        RestartTimestamp();
    }
}
