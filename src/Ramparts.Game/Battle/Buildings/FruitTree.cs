using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// Speeds up the castle's troops once: the first time the tree stands in the battle, every castle there sends
/// its troops sooner by its values' fraction and one more at each wave start. The change is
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
    // Copies of the tree take its values with them.
    [CopyOnInstantiate] FruitTreeValues? _values;

    /// <summary>The tree's designer values: the fraction by which the castle's troop cooldown shrinks (above 0 and below 1).</summary>
    public FruitTreeValues Values => _values ?? MissingValues.Of<FruitTreeValues>(this);

    bool _applied;

    /// <summary>Whether the tree has sped up the castles.</summary>
    public bool HasApplied => _applied;

    /// <summary>Gives the tree its values; its builder calls this once, as the tree is made.</summary>
    public void Init(FruitTreeValues values) => _values = values;

    protected override void Update()
    {
        if (_applied) return;
        _applied = true;
        if (TargetDetectionManager.Require(this, "the tree speeds up no castle") is not { } targets) return;
        float reduction = Values.TroopCooldownReduction;
        foreach (var building in targets.GetAllTargets<TargetableBuilding>(TargetTag.Player))
            building.GetComponent<MainCastle>()?.ReduceSpawnCooldown(reduction);
    }
}
