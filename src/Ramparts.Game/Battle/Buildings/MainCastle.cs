using System.Globalization;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The main castle sends out the player's troops: <see cref="SpawnCountOnWaveStart"/> at every wave
/// start and one each <see cref="SpawnCooldown"/> seconds during the wave. The types come in unlock
/// order, as many as the troop upgrades have unlocked, with one of a random type after each round
/// (with three types: 0, 1, 2, random, 0, 1, 2, random, ...); the round runs on across waves. The
/// troops' damage and hit points are the upgrades' when the level starts. Between waves the castle
/// shows how many troops the next wave brings ("+3"); during a wave its bar fills towards the next
/// troop. Fruit trees speed it up through <see cref="ReduceSpawnCooldown"/>. While the win screen
/// is shown (<see cref="LevelState.IsWinShown"/>) it sends none.
/// </summary>
public sealed class MainCastle : Component
{
    public const float PunchSeconds = 0.4f;
    /// <summary>Where a troop comes out: one unit south of the castle's middle.</summary>
    static readonly Vector3 _spawnOffset = new(0f, 0f, -1f);

    // Copies of the castle take its values with them.
    [CopyOnInstantiate] CastleValues? _values;
    // Run-time state from the values on, as fruit trees have changed it; a copy takes it as it stands.
    [CopyOnInstantiate] int _spawnCountOnWaveStart;
    [CopyOnInstantiate] float _spawnCooldown;
    /// <summary>The troop upgrades, asked once as the level starts; without them the troops keep their own values and only the first type comes.</summary>
    public ITroopUpgrades? TroopUpgrades;
    /// <summary>The troop types in unlock order.</summary>
    public PoolRecipe[] Troops = [];

    bool _randomizeNextTroop;
    int _currentTroopIndex;
    float _spawnTimestamp;
    Draggable? _draggable;
    ProgressBar? _progressBar;
    WorldLabel? _spawnCountText;
    int _troopUpgradeIndex;
    /// <summary>Null leaves the troop's own value: a castle without an upgrade track sends its troops as they are made.</summary>
    float? _troopDamage, _troopHealth;
    WaveManager? _waves;
    PoolingManager? _pools;
    readonly BuildingPunch _punch = new(new Vector3(0.3f), PunchSeconds);
    /// <summary>The count the label shows, so its text is made only when it changes.</summary>
    int _shownCount = -1;

    /// <summary>The castle's designer values: troops at every wave start, seconds between two during a wave, the troop kinds.</summary>
    public CastleValues Values => _values ?? MissingValues.Of<CastleValues>(this);

    /// <summary>Troops sent out at every wave start, the values' count plus one for each fruit tree; also shown on the castle between waves.</summary>
    public int SpawnCountOnWaveStart => _spawnCountOnWaveStart;

    /// <summary>Seconds of scaled time between two troops during a wave: the values' cooldown, shortened by the fruit trees.</summary>
    public float SpawnCooldown => _spawnCooldown;

    /// <summary>The damage the castle's troops deal this level, from the upgrades (null: each troop's own).</summary>
    public float? TroopDamage => _troopDamage;

    /// <summary>Troops sent out so far, all waves together.</summary>
    public int TroopsSent { get; private set; }

    /// <summary>Gives the castle its values, and its troop count and cooldown from them; its builder calls this once, as the castle is made.</summary>
    public void Init(CastleValues values)
    {
        _values = values;
        _spawnCountOnWaveStart = values.TroopsAtWaveStart;
        _spawnCooldown = values.TroopCooldown;
    }

    protected override void Awake()
    {
        _draggable = GetComponent<Draggable>();
        _progressBar = GetComponentInChildren<ProgressBar>(includeInactive: true);
        _spawnCountText = GetComponentInChildren<WorldLabel>(includeInactive: true);
    }

    protected override void Start()
    {
        _troopUpgradeIndex = (TroopUpgrades?.TroopLevel ?? 0) + 1;
        // Read once: upgrades bought later count from the next level on.
        _troopDamage = TroopUpgrades?.TroopDamage;
        _troopHealth = TroopUpgrades?.TroopHealth;
        _pools = PoolingManager.Require(this, "the castle sends no troops");
        if (_pools != null)
            foreach (var recipe in Troops) _pools.EnsurePool(recipe);
        _waves = WaveManager.Require(this, "the castle sends no troops");
        if (_waves != null)
        {
            _waves.WaveStartedEvent += OnWaveStarted;
            _waves.WaveFinishedEvent += OnWaveFinished;
        }
        OnWaveFinished();
    }

    protected override void OnDestroy()
    {
        if (_waves != null)
        {
            _waves.WaveStartedEvent -= OnWaveStarted;
            _waves.WaveFinishedEvent -= OnWaveFinished;
        }
        _punch.Kill();
    }

    /// <summary>Troops come <paramref name="reductionRate"/> sooner, and one more at each wave start.</summary>
    public void ReduceSpawnCooldown(float reductionRate)
    {
        _spawnCooldown -= _spawnCooldown * reductionRate;
        _spawnCountOnWaveStart += 1;
    }

    void OnWaveFinished()
    {
        _progressBar?.SetProgressBarVisibility(false);
        if (_spawnCountText == null) return;
        _spawnCountText.Enabled = true;
        if (_shownCount == _spawnCountOnWaveStart) return;
        _shownCount = _spawnCountOnWaveStart;
        _spawnCountText.Text = "+" + _spawnCountOnWaveStart.ToString(CultureInfo.InvariantCulture);
    }

    void OnWaveStarted()
    {
        _progressBar?.SetProgressBarVisibility(true);
        if (_spawnCountText != null) _spawnCountText.Enabled = false;
        for (int i = 0; i < _spawnCountOnWaveStart; i++) SpawnTroop();
        _spawnTimestamp = Time.Now + _spawnCooldown;
        _punch.Play(Transform);
    }

    protected override void Update()
    {
        if (_waves == null || !_waves.IsWaveActive()) return;
        float p = (_spawnCooldown - (_spawnTimestamp - Time.Now)) / _spawnCooldown;
        _progressBar?.SetProgressRate(p);
        if (p < 1f || _waves.Level.IsWinShown) return;
        SpawnTroop();
        _spawnTimestamp = Time.Now + _spawnCooldown;
        _punch.Play(Transform);
    }

    void SpawnTroop()
    {
        int max = Math.Min(_troopUpgradeIndex, Troops.Length);
        if (max <= 0 || _pools == null) return;
        int type = _randomizeNextTroop ? Rng.Range(0, max) : _currentTroopIndex;
        if (_randomizeNextTroop) _randomizeNextTroop = false;
        else
        {
            _currentTroopIndex = (_currentTroopIndex + 1) % max;
            if (_currentTroopIndex == 0) _randomizeNextTroop = true;
        }
        Vector3 at = (_draggable != null ? _draggable.PlacedPos : Transform.Position) + _spawnOffset;
        var troop = _pools.Request<CharacterPoolable>(Troops[type], at, Quaternion.Identity);
        if (troop == null) return; // reported by the pool
        if (_troopDamage is { } damage && troop.Attack != null) troop.Attack.Damage = damage;
        if (_troopHealth is { } health) troop.Health?.SetMaxHealth(health);
        TroopsSent++;
    }
}

/// <summary>What the upgrades bought give the castle's troops.</summary>
public interface ITroopUpgrades
{
    /// <summary>The newest troop type unlocked, 0 for the first.</summary>
    int TroopLevel { get; }
    float TroopDamage { get; }
    float TroopHealth { get; }
}
