using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Engine;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// Speeds up the castle's troops once: the first time the tree stands in the battle, every castle there sends
/// its troops <see cref="troopCooldownReductionRate"/> sooner and one more at each wave start. The change is
/// never undone (a tree merged away or put back in its pool keeps it) and a tree used again from its pool
/// does not apply it a second time.
/// <para>
/// It looks for the castles at its first update rather than its first frame: buildings standing in the scene
/// from the start join the battle at their first frames, and a tree whose first frame comes before the
/// castle's would otherwise find none.
/// </para>
/// </summary>
public sealed class FruitTree : Component
{
    /// <summary>The fraction by which the castle's troop cooldown shrinks; above 0 and below 1.</summary>
    public float troopCooldownReductionRate;

    bool applied;

    /// <summary>Whether the tree has sped up the castles.</summary>
    public bool HasApplied => applied;

    protected override void Update()
    {
        if (applied) return;
        applied = true;
        if (TargetDetectionManager.instance is not { } targets) return;
        foreach (var building in targets.GetAllTargets<TargetableBuilding>(TargetTag.Player))
            building.GetComponent<MainCastle>()?.ReduceSpawnCooldown(troopCooldownReductionRate);
    }
}
