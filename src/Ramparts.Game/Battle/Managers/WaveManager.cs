using System.Collections;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.DataAssets;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// Runs the attack waves of one level, as its <see cref="spawnerSO"/> lists them. The player starts
/// each wave; the manager then times it, opens its spawn windows on schedule and places every enemy
/// at a random angle around the grid centre, on the rim of the spawn circle or just in front of the
/// first obstacle on the way out. Every <see cref="SAVE_GAP"/> seconds it checks whether the wave is
/// over: every window opened and done with its bursts, no enemy left, the win screen not shown. It
/// then saves the next wave's index in the run's resume file, or after the last wave finishes the
/// stage, after which no wave starts again. A manager without wave data (a scene where it only
/// marks the battle's centre) has waves with nothing scheduled that run until they are ended from outside.
/// <para>
/// The manager holds the level's <see cref="Level"/> state: once the level has ended, no wave runs.
/// </para>
/// <para>
/// The manager stands at the grid centre: its position at creation is the centre of the spawn
/// circle and the point the troops keep close to. Scaled time drives it all, so waves, gaps and
/// checks stand still while the time scale is 0.
/// </para>
/// </summary>
public sealed class WaveManager : MonoSingleton<WaveManager>
{
    /// <summary>Seconds between two wave-end checks.</summary>
    public const float SAVE_GAP = 2f;
    /// <summary>The run's resume file of <see cref="Data"/>.</summary>
    public const string SAVE_NAME = StoredNames.Saves.WaveData;
    /// <summary>Spawn points tried for one enemy (one a frame) before it takes the rim point of the last try.</summary>
    public const int MAX_SPAWN_POSITION_TRIES = 10;

    public event Action? WaveStartedEvent;
    public event Action? WaveFinishedEvent;
    public event Action? StageFinishedEvent;
    public event Action<CharacterPoolable>? EnemySpawnedEvent;

    /// <summary>Radius of the spawn circle, and how far the spawn ray looks for obstacles.</summary>
    public float maxSpawnDistance = 14f;
    /// <summary>The nearest a spawn point may be to the centre.</summary>
    public float minSpawnDistance = 9f;
    /// <summary>Layers the spawn ray stops at.</summary>
    public int obstacleLayerMask;
    public SpawnerSO? spawnerSO;

    /// <summary>How the level stands towards its end: written by the end sequences and screens, read by the battle.</summary>
    public LevelState Level { get; } = new();

    /// <summary>The saved part: the wave that runs next, or runs now.</summary>
    public sealed class Data : SaveData
    {
        public int waveIndex;
    }

    bool waveIsActive;
    /// <summary>The last wave has ended: nothing starts again, so a tap during the win sequence cannot rerun it.</summary>
    bool stageFinished;
    /// <summary>Set once the level is over: no wave runs from then on.</summary>
    bool stopped;
    float waveTimer;
    float currentWaveDuration;
    float saveTimestamp;
    Vector3 gridCenterPos;
    Vector3 currentSpawnPos;
    /// <summary>The running or next wave, from the working copy.</summary>
    Wave currentWave = new();
    /// <summary>The asset's waves copied, so their windows can be used up as waves run.</summary>
    List<Wave> waves = new();
    Data data = new();
    uint random;
    /// <summary>The spawner routines started; one that still runs has bursts to come, and the wave is not over while any does.</summary>
    readonly List<Routine> spawnerRoutines = new();
    int spawnedInWave;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        Level.Ended += StopForLevelEnd;
        gridCenterPos = Transform.Position;
        SeedRandom((uint)Engine.Clock.FrameCount + 1);
        waves = new List<Wave>();
        if (spawnerSO != null)
            foreach (var wave in spawnerSO.waves) waves.Add(wave.Copy());
        data = LoadWaveIndex();
        currentWave = waves.Count > 0 ? waves[data.waveIndex] : new Wave();
        CalculateWaveDuration();
    }

    /// <summary>
    /// The saved wave index when it names one of the waves; otherwise (logged) a fresh run of the
    /// level. Without wave data (a battle scene where the manager only marks the centre) nothing is read.
    /// </summary>
    Data LoadWaveIndex()
    {
        if (spawnerSO == null) return new Data();
        string level = spawnerSO.Name is { Length: > 0 } name ? name : "this level";
        if (waves.Count == 0)
        {
            Engine.Log.Error($"{level} has no waves: there is no wave to start.");
            return new Data();
        }
        Data? saved = null;
        if (!ResumeDataManager.TryLoad(SAVE_NAME, ref saved)) return new Data();
        if (saved!.waveIndex < 0 || saved.waveIndex >= waves.Count)
        {
            Engine.Log.Warning($"The saved wave {saved.waveIndex} is not one of the {waves.Count} waves of {level}; the level starts again from its first wave.");
            return new Data();
        }
        return saved;
    }

    /// <summary>Looked up at the first frame.</summary>
    PoolingManager? pools;
    TargetDetectionManager? targets;

    protected override void Start()
    {
        saveTimestamp = Time.Now + SAVE_GAP;
        // Waves without enemies (a level without wave data) need neither the targets nor the pools.
        bool hasEnemies = waves.Exists(w => w.spawners.Exists(s => s.enemyRecipe != null));
        targets = hasEnemies ? TargetDetectionManager.Require(this, "a wave does not wait for its last enemies") : TargetDetectionManager.instance;
        // Every enemy type of the level is pooled before any wave starts.
        pools = PoolingManager.instance;
        for (int w = 0; w < waves.Count; w++)
            for (int s = 0; s < waves[w].spawners.Count; s++)
            {
                var recipe = waves[w].spawners[s].enemyRecipe;
                if (recipe == null)
                {
                    Engine.Log.Error($"Wave {w + 1}, spawner {s + 1} of {spawnerSO!.Name} names no enemy; it spawns nothing.");
                    continue;
                }
                if (pools == null)
                {
                    Engine.Log.Error($"There is no PoolingManager in the scene: the enemies of {spawnerSO!.Name} cannot be spawned.");
                    return;
                }
                pools.EnsurePool(recipe);
            }
    }

    /// <summary>
    /// Starts the next wave; nothing happens while one runs, once the stage is finished, or when no
    /// wave is left. Without wave data a wave with nothing scheduled starts, and runs until
    /// <see cref="FinishWave"/> ends it.
    /// </summary>
    public void StartWave()
    {
        if (waveIsActive || stageFinished || stopped) return;
        if (spawnerSO != null)
        {
            if (data.waveIndex >= waves.Count) return;
            currentWave = waves[data.waveIndex];
        }
        CalculateWaveDuration();
        waveIsActive = true;
        waveTimer = 0f;
        spawnedInWave = 0;
        saveTimestamp = Time.Now + SAVE_GAP;
        WaveStartedEvent?.Invoke();
    }

    /// <summary>
    /// The level is over (<see cref="LevelState.End"/>: an end sequence has begun): the running wave
    /// stops where it is, its spawners with it, and no wave starts again. No wave ends, so nothing is
    /// saved for the run and nothing that acts during waves (huts, the castle's troops) acts any more,
    /// even while the loading screen runs the old scene at full speed.
    /// </summary>
    void StopForLevelEnd()
    {
        stopped = true;
        waveIsActive = false;
        foreach (var routine in spawnerRoutines) StopRoutine(routine);
        spawnerRoutines.Clear();
    }

    public bool IsWaveActive() => waveIsActive;
    /// <summary>True once the level is over (<see cref="LevelState.IsEnded"/>).</summary>
    public bool IsStopped() => stopped;
    public int GetWaveIndex() => data.waveIndex;
    /// <summary>True once the last wave has ended.</summary>
    public bool IsStageFinished() => stageFinished;
    public int GetWaveCount() => waves.Count;
    /// <summary>Enemies spawned since the running (or last) wave started.</summary>
    public int GetSpawnedEnemyCount() => spawnedInWave;

    /// <summary>
    /// The wave's time over its scheduled length; above 1 while enemies outlive the last window. A
    /// wave with nothing scheduled is through its schedule as soon as it has run at all.
    /// </summary>
    public float GetWaveProgressRate()
    {
        if (currentWaveDuration > 0f) return waveTimer / currentWaveDuration;
        return waveTimer > 0f ? 1f : 0f;
    }

    public Vector3 GetGridCenterPos() => gridCenterPos;

    protected override void Update()
    {
        if (!waveIsActive) return;
        waveTimer += Time.DeltaTime;
        OpenDueWindows();
        // Without a schedule there is nothing to judge the end by: such waves are ended from outside.
        if (spawnerSO == null || Time.Now < saveTimestamp) return;
        saveTimestamp = Time.Now + SAVE_GAP;
        if (currentWave.spawners.Count > 0 || HasBurstsToCome()) return;
        if (Level.IsWinShown) return;
        if (targets != null && targets.GetTotalTargetCount(TargetTag.Enemy) > 0) return;
        EndWave();
    }

    /// <summary>
    /// Starts a spawner routine for every window that has opened and is not already over, and uses
    /// the window up either way; a spawner with no window left leaves the wave.
    /// </summary>
    void OpenDueWindows()
    {
        var spawners = currentWave.spawners;
        for (int i = 0; i < spawners.Count;)
        {
            var spawner = spawners[i];
            var windows = spawner.spawns;
            for (int j = 0; j < windows.Count;)
            {
                var window = windows[j];
                if (waveTimer < window.startTime)
                {
                    j++;
                    continue;
                }
                if (waveTimer < window.startTime + window.spawnDuration) spawnerRoutines.Add(StartRoutine(RegularSpawnerRoutine(spawner, window)));
                windows.RemoveAt(j);
            }
            if (windows.Count == 0) spawners.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>
    /// Ends the running wave as the check would: for scenes without wave data (battle demos, tests)
    /// that time their waves themselves.
    /// </summary>
    internal void FinishWave()
    {
        if (!waveIsActive) return;
        if (spawnerSO != null)
        {
            EndWave();
            return;
        }
        waveIsActive = false;
        WaveFinishedEvent?.Invoke();
    }

    bool HasBurstsToCome()
    {
        spawnerRoutines.RemoveAll(static routine => !routine.IsRunning);
        return spawnerRoutines.Count > 0;
    }

    void EndWave()
    {
        waveIsActive = false;
        if (data.waveIndex + 1 >= waves.Count)
        {
            // The index stays at the last wave and nothing is saved: the win sequence ends the run.
            stageFinished = true;
            StageFinishedEvent?.Invoke();
            return;
        }
        data.waveIndex++;
        ResumeDataManager.Save(SAVE_NAME, data);
        WaveFinishedEvent?.Invoke();
    }

    void CalculateWaveDuration()
    {
        currentWaveDuration = 0f;
        foreach (var spawner in currentWave.spawners)
            foreach (var window in spawner.spawns)
                currentWaveDuration = MathF.Max(currentWaveDuration, window.startTime + window.spawnDuration);
    }

    /// <summary>
    /// One window's bursts (its <see cref="SpawnInfo.BurstCount"/>): one at once, then one after every gap
    /// while more than a gap of the window is left. Before each burst it holds while the fail screen is shown
    /// (<see cref="LevelState.IsHalted"/>). Each enemy of a burst waits
    /// for its own spawn point, found by one try a frame.
    /// </summary>
    IEnumerator RegularSpawnerRoutine(EnemySpawner spawner, SpawnInfo spawnInfo)
    {
        float delayBetweenSpawns = spawnInfo.spawnGap;
        if (!(delayBetweenSpawns > 0f))
        {
            // A gap of no time would burst every frame for as long as the game runs.
            Engine.Log.Error($"A spawn window of {spawnerSO?.Name} has a gap of {delayBetweenSpawns} s; it spawns nothing.");
            yield break;
        }
        int bursts = spawnInfo.BurstCount;
        if (bursts == 0) yield break;
        var gap = new WaitForSeconds(delayBetweenSpawns);
        for (int burst = 1; ; burst++)
        {
            while (Level.IsHalted) yield return null;
            for (int i = 0; i < spawnInfo.spawnCount; i++)
            {
                int tries = 0;
                do yield return null;
                while (!CalculateSpawnPos(++tries));
                SpawnEnemy(spawner, currentSpawnPos);
            }
            // Ends with its last burst rather than after one more gap: it has nothing more to come.
            if (burst >= bursts) yield break;
            yield return gap;
        }
    }

    /// <summary>
    /// One try for a spawn point at a random angle: the rim of the spawn circle, or one unit in front
    /// of the first obstacle on the way out. A point nearer than <see cref="minSpawnDistance"/> is
    /// refused, unless this is the last try, which takes the rim point.
    /// </summary>
    bool CalculateSpawnPos(int attempt)
    {
        float angle = NextRandom() * 359f * (MathF.PI / 180f);
        var offset = new Vector3(maxSpawnDistance * MathF.Sin(angle), 0f, maxSpawnDistance * MathF.Cos(angle));
        var rim = gridCenterPos + offset;
        var candidate = rim;
        if (Physics3D.Raycast(gridCenterPos + Vector3.UnitY, offset, out var hit, maxSpawnDistance, obstacleLayerMask))
        {
            var n = offset.Length() > 0.00001f ? Vector3.Normalize(offset) : Vector3.Zero;
            candidate = new Vector3(hit.Point.X - n.X, 0f, hit.Point.Z - n.Z);
        }
        if (Vector3.Distance(gridCenterPos, candidate) >= minSpawnDistance) currentSpawnPos = candidate;
        else if (attempt >= MAX_SPAWN_POSITION_TRIES) currentSpawnPos = rim;
        else return false;
        return true;
    }

    void SpawnEnemy(EnemySpawner spawner, Vector3 position)
    {
        if (pools == null || spawner.enemyRecipe == null) return; // reported at the first frame
        var enemy = pools.Request<CharacterPoolable>(spawner.enemyRecipe, position, Quaternion.Identity);
        if (enemy == null) return; // reported by the pool
        enemy.health?.SetMaxHealth(spawner.health);
        enemy.movement?.SetSpeed(spawner.speed);
        spawnedInWave++;
        EnemySpawnedEvent?.Invoke(enemy);
    }

    // ---- the spawn angles' random numbers: 32-bit xorshift ---------------------------------

    /// <summary>
    /// The seed is scrambled first: xorshift's first number from a small seed (a frame count) is
    /// tiny, which would send the first enemy of every level in from straight ahead.
    /// </summary>
    void SeedRandom(uint seed)
    {
        uint h = seed;
        h ^= h >> 16;
        h *= 0x85EBCA6B;
        h ^= h >> 13;
        h *= 0xC2B2AE35;
        h ^= h >> 16;
        random = XorShift(h != 0 ? h : 1u); // 0 would stay 0 for ever
    }

    static uint XorShift(uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    /// <summary>A number in [0, 1) with 23 random bits: the top bits of the state as the mantissa of a float in [1, 2).</summary>
    float NextRandom()
    {
        uint kept = random;
        random = XorShift(random);
        return BitConverter.Int32BitsToSingle(0x3F800000 | (int)(kept >> 9)) - 1f;
    }
}
