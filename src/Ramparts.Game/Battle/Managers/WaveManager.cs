using System.Text.Json.Serialization;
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
/// Runs the attack waves of one level, as its <see cref="Schedule"/> lists them. The player starts
/// each wave; the manager then times it, opens its spawn windows on schedule and places every enemy
/// at a random angle around the grid centre, on the rim of the spawn circle or just in front of the
/// first obstacle on the way out. Every <see cref="SaveGap"/> seconds it checks whether the wave is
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
public sealed class WaveManager : SceneSingleton<WaveManager>
{
    /// <summary>Seconds between two wave-end checks.</summary>
    public const float SaveGap = 2f;
    /// <summary>The run's resume file of <see cref="Data"/>.</summary>
    public const string SaveName = StoredNames.Saves.WaveData;
    /// <summary>Spawn points tried for one enemy (one a frame) before it takes the rim point of the last try.</summary>
    public const int MaxSpawnPositionTries = 10;

    public event Action? WaveStartedEvent;
    public event Action? WaveFinishedEvent;
    public event Action? StageFinishedEvent;
    public event Action<CharacterPoolable>? EnemySpawnedEvent;

    /// <summary>Radius of the spawn circle, and how far the spawn ray looks for obstacles.</summary>
    public float MaxSpawnDistance = 14f;
    /// <summary>The nearest a spawn point may be to the centre.</summary>
    public float MinSpawnDistance = 9f;
    /// <summary>Layers the spawn ray stops at.</summary>
    public int ObstacleLayerMask;
    public WaveSchedule? Schedule;

    /// <summary>How the level stands towards its end: written by the end sequences and screens, read by the battle.</summary>
    public LevelState Level { get; } = new();

    /// <summary>The saved part: the wave that runs next, or runs now.</summary>
    public sealed class Data : SaveData
    {
        [JsonPropertyName("waveIndex")] public int WaveIndex;
    }

    bool _waveIsActive;
    /// <summary>The last wave has ended: nothing starts again, so a tap during the win sequence cannot rerun it.</summary>
    bool _stageFinished;
    float _waveTimer;
    float _currentWaveDuration;
    float _saveTimestamp;
    Vector3 _gridCenterPos;
    Vector3 _currentSpawnPos;
    /// <summary>The running or next wave, from the working copy.</summary>
    Wave _currentWave = new();
    /// <summary>The asset's waves copied, so their windows can be used up as waves run.</summary>
    List<Wave> _waves = new();
    Data _data = new();
    uint _random;
    /// <summary>The spawner routines started; one that still runs has bursts to come, and the wave is not over while any does.</summary>
    readonly List<Routine> _spawnerRoutines = new();
    int _spawnedInWave;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        Level.Ended += StopForLevelEnd;
        _gridCenterPos = Transform.Position;
        SeedRandom((uint)Engine.Clock.FrameCount + 1);
        _waves = new List<Wave>();
        if (Schedule != null)
            foreach (var wave in Schedule.Waves) _waves.Add(wave.Copy());
        _data = LoadWaveIndex();
        _currentWave = _waves.Count > 0 ? _waves[_data.WaveIndex] : new Wave();
        CalculateWaveDuration();
    }

    /// <summary>
    /// The saved wave index when it names one of the waves; otherwise (logged) a fresh run of the
    /// level. Without wave data (a battle scene where the manager only marks the centre) nothing is read.
    /// </summary>
    Data LoadWaveIndex()
    {
        if (Schedule == null) return new Data();
        string level = Schedule.Name is { Length: > 0 } name ? name : "this level";
        if (_waves.Count == 0)
        {
            Engine.Log.Error($"{level} has no waves: there is no wave to start.");
            return new Data();
        }
        Data? saved = null;
        if (!ResumeDataManager.TryLoad(SaveName, ref saved)) return new Data();
        if (saved!.WaveIndex < 0 || saved.WaveIndex >= _waves.Count)
        {
            Engine.Log.Warning($"The saved wave {saved.WaveIndex} is not one of the {_waves.Count} waves of {level}; the level starts again from its first wave.");
            return new Data();
        }
        return saved;
    }

    /// <summary>Looked up at the first frame.</summary>
    PoolingManager? _pools;
    TargetDetectionManager? _targets;

    protected override void Start()
    {
        _saveTimestamp = Time.Now + SaveGap;
        // Waves without enemies (a level without wave data) need neither the targets nor the pools.
        bool hasEnemies = _waves.Exists(w => w.Spawners.Exists(s => s.EnemyRecipe != null));
        _targets = hasEnemies ? TargetDetectionManager.Require(this, "a wave does not wait for its last enemies") : TargetDetectionManager.Instance;
        // Every enemy type of the level is pooled before any wave starts.
        _pools = PoolingManager.Instance;
        for (int w = 0; w < _waves.Count; w++)
            for (int s = 0; s < _waves[w].Spawners.Count; s++)
            {
                var recipe = _waves[w].Spawners[s].EnemyRecipe;
                if (recipe == null)
                {
                    Engine.Log.Error($"Wave {w + 1}, spawner {s + 1} of {Schedule!.Name} names no enemy; it spawns nothing.");
                    continue;
                }
                if (_pools == null)
                {
                    Engine.Log.Error($"There is no PoolingManager in the scene: the enemies of {Schedule!.Name} cannot be spawned.");
                    return;
                }
                _pools.EnsurePool(recipe);
            }
    }

    /// <summary>
    /// Starts the next wave; nothing happens while one runs, once the stage is finished, or when no
    /// wave is left. Without wave data a wave with nothing scheduled starts, and runs until
    /// <see cref="FinishWave"/> ends it.
    /// </summary>
    public void StartWave()
    {
        if (_waveIsActive || _stageFinished || Level.IsEnded) return;
        if (Schedule != null)
        {
            if (_data.WaveIndex >= _waves.Count) return;
            _currentWave = _waves[_data.WaveIndex];
        }
        CalculateWaveDuration();
        _waveIsActive = true;
        _waveTimer = 0f;
        _spawnedInWave = 0;
        _saveTimestamp = Time.Now + SaveGap;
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
        _waveIsActive = false;
        foreach (var routine in _spawnerRoutines) StopRoutine(routine);
        _spawnerRoutines.Clear();
    }

    public bool IsWaveActive() => _waveIsActive;
    /// <summary>True once the level is over (<see cref="LevelState.IsEnded"/>).</summary>
    public bool IsStopped() => Level.IsEnded;
    public int GetWaveIndex() => _data.WaveIndex;
    /// <summary>True once the last wave has ended.</summary>
    public bool IsStageFinished() => _stageFinished;
    public int GetWaveCount() => _waves.Count;
    /// <summary>Enemies spawned since the running (or last) wave started.</summary>
    public int GetSpawnedEnemyCount() => _spawnedInWave;

    /// <summary>
    /// The wave's time over its scheduled length; above 1 while enemies outlive the last window. A
    /// wave with nothing scheduled is through its schedule as soon as it has run at all.
    /// </summary>
    public float GetWaveProgressRate()
    {
        if (_currentWaveDuration > 0f) return _waveTimer / _currentWaveDuration;
        return _waveTimer > 0f ? 1f : 0f;
    }

    public Vector3 GetGridCenterPos() => _gridCenterPos;

    protected override void Update()
    {
        if (!_waveIsActive) return;
        _waveTimer += Time.DeltaTime;
        OpenDueWindows();
        // Without a schedule there is nothing to judge the end by: such waves are ended from outside.
        if (Schedule == null || Time.Now < _saveTimestamp) return;
        _saveTimestamp = Time.Now + SaveGap;
        if (_currentWave.Spawners.Count > 0 || HasBurstsToCome()) return;
        if (Level.IsWinShown) return;
        if (_targets != null && _targets.GetTotalTargetCount(TargetTag.Enemy) > 0) return;
        EndWave();
    }

    /// <summary>
    /// Starts a spawner routine for every window that has opened and is not already over, and uses
    /// the window up either way; a spawner with no window left leaves the wave.
    /// </summary>
    void OpenDueWindows()
    {
        var spawners = _currentWave.Spawners;
        for (int i = 0; i < spawners.Count;)
        {
            var spawner = spawners[i];
            var windows = spawner.Spawns;
            for (int j = 0; j < windows.Count;)
            {
                var window = windows[j];
                if (_waveTimer < window.StartTime)
                {
                    j++;
                    continue;
                }
                if (_waveTimer < window.StartTime + window.SpawnDuration) _spawnerRoutines.Add(StartRoutine(RegularSpawnerRoutine(spawner, window)));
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
        if (!_waveIsActive) return;
        if (Schedule != null)
        {
            EndWave();
            return;
        }
        _waveIsActive = false;
        WaveFinishedEvent?.Invoke();
    }

    bool HasBurstsToCome()
    {
        _spawnerRoutines.RemoveAll(static routine => !routine.IsRunning);
        return _spawnerRoutines.Count > 0;
    }

    void EndWave()
    {
        _waveIsActive = false;
        if (_data.WaveIndex + 1 >= _waves.Count)
        {
            // The index stays at the last wave and nothing is saved: the win sequence ends the run.
            _stageFinished = true;
            StageFinishedEvent?.Invoke();
            return;
        }
        _data.WaveIndex++;
        ResumeDataManager.Save(SaveName, _data);
        WaveFinishedEvent?.Invoke();
    }

    void CalculateWaveDuration()
    {
        _currentWaveDuration = 0f;
        foreach (var spawner in _currentWave.Spawners)
            foreach (var window in spawner.Spawns)
                _currentWaveDuration = MathF.Max(_currentWaveDuration, window.StartTime + window.SpawnDuration);
    }

    /// <summary>
    /// One window's bursts (its <see cref="SpawnInfo.BurstCount"/>): one at once, then one after every gap
    /// while more than a gap of the window is left. Before each burst it holds while the fail screen is shown
    /// (<see cref="LevelState.IsHalted"/>). Each enemy of a burst waits
    /// for its own spawn point, found by one try a frame.
    /// </summary>
    IEnumerator RegularSpawnerRoutine(EnemySpawner spawner, SpawnInfo spawnInfo)
    {
        float delayBetweenSpawns = spawnInfo.SpawnGap;
        if (!(delayBetweenSpawns > 0f))
        {
            // A gap of no time would burst every frame for as long as the game runs.
            Engine.Log.Error($"A spawn window of {Schedule?.Name} has a gap of {delayBetweenSpawns} s; it spawns nothing.");
            yield break;
        }
        int bursts = spawnInfo.BurstCount;
        if (bursts == 0) yield break;
        var gap = new WaitForSeconds(delayBetweenSpawns);
        for (int burst = 1; ; burst++)
        {
            while (Level.IsHalted) yield return null;
            for (int i = 0; i < spawnInfo.SpawnCount; i++)
            {
                int tries = 0;
                do yield return null;
                while (!CalculateSpawnPos(++tries));
                SpawnEnemy(spawner, _currentSpawnPos);
            }
            // Ends with its last burst rather than after one more gap: it has nothing more to come.
            if (burst >= bursts) yield break;
            yield return gap;
        }
    }

    /// <summary>
    /// One try for a spawn point at a random angle: the rim of the spawn circle, or one unit in front
    /// of the first obstacle on the way out. A point nearer than <see cref="MinSpawnDistance"/> is
    /// refused, unless this is the last try, which takes the rim point.
    /// </summary>
    bool CalculateSpawnPos(int attempt)
    {
        float angle = NextRandom() * 359f * (MathF.PI / 180f);
        var offset = new Vector3(MaxSpawnDistance * MathF.Sin(angle), 0f, MaxSpawnDistance * MathF.Cos(angle));
        var rim = _gridCenterPos + offset;
        var candidate = rim;
        if (Physics3D.Raycast(_gridCenterPos + Vector3.UnitY, offset, out var hit, MaxSpawnDistance, ObstacleLayerMask))
        {
            var n = offset.Length() > 0.00001f ? Vector3.Normalize(offset) : Vector3.Zero;
            candidate = new Vector3(hit.Point.X - n.X, 0f, hit.Point.Z - n.Z);
        }
        if (Vector3.Distance(_gridCenterPos, candidate) >= MinSpawnDistance) _currentSpawnPos = candidate;
        else if (attempt >= MaxSpawnPositionTries) _currentSpawnPos = rim;
        else return false;
        return true;
    }

    void SpawnEnemy(EnemySpawner spawner, Vector3 position)
    {
        if (_pools == null || spawner.EnemyRecipe == null) return; // reported at the first frame
        var enemy = _pools.Request<CharacterPoolable>(spawner.EnemyRecipe, position, Quaternion.Identity);
        if (enemy == null) return; // reported by the pool
        enemy.Health?.SetMaxHealth(spawner.Health);
        enemy.Movement?.SetSpeed(spawner.Speed);
        _spawnedInWave++;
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
        _random = XorShift(h != 0 ? h : 1u); // 0 would stay 0 for ever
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
        uint kept = _random;
        _random = XorShift(_random);
        return BitConverter.Int32BitsToSingle(0x3F800000 | (int)(kept >> 9)) - 1f;
    }
}
