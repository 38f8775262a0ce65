using Ramparts.Engine;

namespace Ramparts.Game.Battle.DataAssets;

/// <summary>The attack waves of one level, in play order; wave index 0 is the first. Never changed while the game runs.</summary>
public sealed class WaveSchedule : DataAsset
{
    public List<Wave> Waves = new();
}

/// <summary>One wave: the enemy spawners that run while it lasts.</summary>
public sealed class Wave
{
    public List<EnemySpawner> Spawners = new();

    /// <summary>A copy with lists of its own, down to the spawn windows, so using them up leaves this one whole.</summary>
    public Wave Copy()
    {
        var copy = new Wave { Spawners = new List<EnemySpawner>(Spawners.Count) };
        foreach (var spawner in Spawners) copy.Spawners.Add(spawner.Copy());
        return copy;
    }
}

/// <summary>One enemy type of a wave: what its enemies get, and the windows in which they appear.</summary>
public sealed class EnemySpawner
{
    public EnemyPoolRecipe? EnemyRecipe;
    /// <summary>Maximum and starting hit points of each enemy it spawns.</summary>
    public float Health;
    /// <summary>Walking speed given to each of its enemies.</summary>
    public float Speed;
    public List<SpawnInfo> Spawns = new();

    public EnemySpawner Copy() => new()
    {
        EnemyRecipe = EnemyRecipe,
        Health = Health,
        Speed = Speed,
        Spawns = new List<SpawnInfo>(Spawns),
    };
}

/// <summary>
/// A spawn window: from <see cref="StartTime"/> (seconds of wave time) for <see cref="SpawnDuration"/>
/// seconds, a burst of <see cref="SpawnCount"/> enemies at once and one more burst after every
/// <see cref="SpawnGap"/> seconds while more than a gap of the window is left.
/// </summary>
public struct SpawnInfo
{
    /// <summary>The most bursts one window gives; the content check refuses a window that asks for more.</summary>
    public const int MaxBursts = 1000;

    public float StartTime;
    public float SpawnDuration;
    public int SpawnCount;
    public float SpawnGap;

    public SpawnInfo(float startTime, float spawnDuration, int spawnCount, float spawnGap)
    {
        StartTime = startTime;
        SpawnDuration = spawnDuration;
        SpawnCount = spawnCount;
        SpawnGap = spawnGap;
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
            if (!(SpawnGap > 0f) || !(SpawnDuration > SpawnGap)) return 0;
            // The n-th burst comes while duration - n·gap is above a gap. Counted by division, not by taking
            // gaps off the duration: a float much larger than its gap stops changing when one is taken off.
            double bursts = Math.Ceiling((double)SpawnDuration / SpawnGap) - 1.0;
            return (int)Math.Clamp(bursts, 1.0, MaxBursts);
        }
    }
}
