using Ramparts.Engine;

namespace Ramparts.Game.Battle.DataAssets;

/// <summary>The attack waves of one level, in play order; wave index 0 is the first. Never changed while the game runs.</summary>
public sealed class SpawnerSO : DataAsset
{
    public List<Wave> waves = new();
}

/// <summary>One wave: the enemy spawners that run while it lasts.</summary>
public sealed class Wave
{
    public List<EnemySpawner> spawners = new();

    /// <summary>A copy with lists of its own, down to the spawn windows, so using them up leaves this one whole.</summary>
    public Wave Copy()
    {
        var copy = new Wave { spawners = new List<EnemySpawner>(spawners.Count) };
        foreach (var spawner in spawners) copy.spawners.Add(spawner.Copy());
        return copy;
    }
}

/// <summary>One enemy type of a wave: what its enemies get, and the windows in which they appear.</summary>
public sealed class EnemySpawner
{
    public EnemyPoolRecipe? enemyRecipe;
    /// <summary>Maximum and starting hit points of each enemy it spawns.</summary>
    public float health;
    /// <summary>Walking speed given to each of its enemies.</summary>
    public float speed;
    public List<SpawnInfo> spawns = new();

    public EnemySpawner Copy() => new()
    {
        enemyRecipe = enemyRecipe,
        health = health,
        speed = speed,
        spawns = new List<SpawnInfo>(spawns),
    };
}

/// <summary>
/// A spawn window: from <see cref="startTime"/> (seconds of wave time) for <see cref="spawnDuration"/>
/// seconds, a burst of <see cref="spawnCount"/> enemies at once and one more burst after every
/// <see cref="spawnGap"/> seconds while more than a gap of the window is left.
/// </summary>
public struct SpawnInfo
{
    /// <summary>The most bursts one window gives; the content check refuses a window that asks for more.</summary>
    public const int MaxBursts = 1000;

    public float startTime;
    public float spawnDuration;
    public int spawnCount;
    public float spawnGap;

    public SpawnInfo(float startTime, float spawnDuration, int spawnCount, float spawnGap)
    {
        this.startTime = startTime;
        this.spawnDuration = spawnDuration;
        this.spawnCount = spawnCount;
        this.spawnGap = spawnGap;
    }

    /// <summary>
    /// The bursts the window gives: one at once, then one after each gap while the time left is
    /// above a gap, at most <see cref="MaxBursts"/>; none at all when the window is no longer than a
    /// gap (or the gap is not above 0). The spawner routine gives exactly this many.
    /// </summary>
    public readonly int BurstCount
    {
        get
        {
            if (!(spawnGap > 0f) || !(spawnDuration > spawnGap)) return 0;
            // The n-th burst comes while duration - n·gap is above a gap. Counted by division, not by taking
            // gaps off the duration: a float much larger than its gap stops changing when one is taken off.
            double bursts = Math.Ceiling((double)spawnDuration / spawnGap) - 1.0;
            return (int)Math.Clamp(bursts, 1.0, MaxBursts);
        }
    }
}
