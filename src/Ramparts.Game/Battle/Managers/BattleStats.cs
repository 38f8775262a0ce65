using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Managers;

/// <summary>The battle's tally: how many enemies have been killed and how many of the player's troops have fallen since the scene opened.</summary>
public sealed class BattleStats : SceneSingleton<BattleStats>
{
    public int EnemiesKilled { get; private set; }
    public int TroopsLost { get; private set; }

    /// <summary>One death on <paramref name="side"/>.</summary>
    public void ReportDeath(TargetTag side)
    {
        if (side == TargetTag.Enemy) EnemiesKilled++;
        else TroopsLost++;
    }
}
