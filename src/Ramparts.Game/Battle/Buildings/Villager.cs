using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The villager house: every <see cref="healCooldown"/> seconds while a wave runs it heals every damaged
/// building of the player by <see cref="healAmount"/> (there is no range), with a pooled effect on each. A
/// building at full health is left alone, and so is a fallen one: healing is no way back from a death.
/// </summary>
public sealed class Villager : SupportBuilding
{
    public float healAmount;
    /// <summary>Seconds of scaled time between two rounds of healing; above 0.</summary>
    public float healCooldown = 1f;
    /// <summary>The effect shown on each healed building.</summary>
    public PoolRecipe? healFX;

    protected override float Cooldown => healCooldown;

    protected override void Start()
    {
        base.Start();
        PoolingManager.instance?.EnsurePool(healFX);
    }

    protected override void Update()
    {
        if (!IsActionDue) return;
        if (TargetDetectionManager.instance is { } targets)
        {
            var pools = PoolingManager.instance;
            foreach (var building in targets.GetAllTargets<TargetableBuilding>(TargetTag.Player))
            {
                if (building.health is not { } health || health.IsMaxHealth() || !health.IsAlive()) continue;
                health.Heal(healAmount);
                if (healFX != null) pools?.Request<StandardPoolable>(healFX, building.GetTargetPos(), Quaternion.Identity);
            }
        }
        RestartTimestamp();
    }
}
