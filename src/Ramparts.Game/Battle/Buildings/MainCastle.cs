using Ramparts.Engine;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The main castle's troop production: how many troops it sends at every wave start and how many seconds
/// pass between two troops during a wave. Fruit trees speed it up through <see cref="ReduceSpawnCooldown"/>.
/// (Sending the troops out, with the castle's bar and label, is the castle's own work, still to come.)
/// </summary>
public sealed class MainCastle : Component
{
    /// <summary>Troops sent out at every wave start.</summary>
    public int spawnCountOnWaveStart;
    /// <summary>Seconds of scaled time between two troops during a wave.</summary>
    public float spawnCooldown;

    /// <summary>Troops come <paramref name="reductionRate"/> sooner, and one more at each wave start.</summary>
    public void ReduceSpawnCooldown(float reductionRate)
    {
        spawnCooldown -= spawnCooldown * reductionRate;
        spawnCountOnWaveStart += 1;
    }
}
