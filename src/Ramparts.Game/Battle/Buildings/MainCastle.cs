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
    static readonly Vector3 SpawnOffset = new(0f, 0f, -1f);

    // Copies of the castle take its values with them.
    [CopyOnInstantiate] CastleValues? values;
    // Run-time state from the values on, as fruit trees have changed it; a copy takes it as it stands.
    [CopyOnInstantiate] int spawnCountOnWaveStart;
    [CopyOnInstantiate] float spawnCooldown;
    /// <summary>The troop upgrades, asked once as the level starts; without them the troops keep their own values and only the first type comes.</summary>
    public ITroopUpgrades? troopUpgrades;
    /// <summary>The troop types in unlock order.</summary>
    public PoolRecipe[] troops = [];

    bool randomizeNextTroop;
    int currentTroopIndex;
    float spawnTimestamp;
    Draggable? draggable;
    ProgressBar? progressBar;
    WorldLabel? spawnCountText;
    int troopUpgradeIndex;
    /// <summary>Null leaves the troop's own value: a castle without an upgrade track sends its troops as they are made.</summary>
    float? troopDamage, troopHealth;
    WaveManager? waves;
    PoolingManager? pools;
    readonly BuildingPunch punch = new(new Vector3(0.3f), PunchSeconds);
    /// <summary>The count the label shows, so its text is made only when it changes.</summary>
    int shownCount = -1;

    /// <summary>The castle's designer values: troops at every wave start, seconds between two during a wave, the troop kinds.</summary>
    public CastleValues Values => values ?? MissingValues.Of<CastleValues>(this);

    /// <summary>Troops sent out at every wave start, the values' count plus one for each fruit tree; also shown on the castle between waves.</summary>
    public int SpawnCountOnWaveStart => spawnCountOnWaveStart;

    /// <summary>Seconds of scaled time between two troops during a wave: the values' cooldown, shortened by the fruit trees.</summary>
    public float SpawnCooldown => spawnCooldown;

    /// <summary>The damage the castle's troops deal this level, from the upgrades (null: each troop's own).</summary>
    public float? TroopDamage => troopDamage;

    /// <summary>Troops sent out so far, all waves together.</summary>
    public int TroopsSent { get; private set; }

    /// <summary>Gives the castle its values, and its troop count and cooldown from them; its builder calls this once, as the castle is made.</summary>
    public void Init(CastleValues values)
    {
        this.values = values;
        spawnCountOnWaveStart = values.TroopsAtWaveStart;
        spawnCooldown = values.TroopCooldown;
    }

    protected override void Awake()
    {
        draggable = GetComponent<Draggable>();
        progressBar = GetComponentInChildren<ProgressBar>(includeInactive: true);
        spawnCountText = GetComponentInChildren<WorldLabel>(includeInactive: true);
    }

    protected override void Start()
    {
        troopUpgradeIndex = (troopUpgrades?.TroopLevel ?? 0) + 1;
        // Read once: upgrades bought later count from the next level on.
        troopDamage = troopUpgrades?.TroopDamage;
        troopHealth = troopUpgrades?.TroopHealth;
        pools = PoolingManager.Require(this, "the castle sends no troops");
        if (pools != null)
            foreach (var recipe in troops) pools.EnsurePool(recipe);
        waves = WaveManager.Require(this, "the castle sends no troops");
        if (waves != null)
        {
            waves.WaveStartedEvent += OnWaveStarted;
            waves.WaveFinishedEvent += OnWaveFinished;
        }
        OnWaveFinished();
    }

    protected override void OnDestroy()
    {
        if (waves != null)
        {
            waves.WaveStartedEvent -= OnWaveStarted;
            waves.WaveFinishedEvent -= OnWaveFinished;
        }
        punch.Kill();
    }

    /// <summary>Troops come <paramref name="reductionRate"/> sooner, and one more at each wave start.</summary>
    public void ReduceSpawnCooldown(float reductionRate)
    {
        spawnCooldown -= spawnCooldown * reductionRate;
        spawnCountOnWaveStart += 1;
    }

    void OnWaveFinished()
    {
        progressBar?.SetProgressBarVisibility(false);
        if (spawnCountText == null) return;
        spawnCountText.Enabled = true;
        if (shownCount == spawnCountOnWaveStart) return;
        shownCount = spawnCountOnWaveStart;
        spawnCountText.Text = "+" + spawnCountOnWaveStart.ToString(CultureInfo.InvariantCulture);
    }

    void OnWaveStarted()
    {
        progressBar?.SetProgressBarVisibility(true);
        if (spawnCountText != null) spawnCountText.Enabled = false;
        for (int i = 0; i < spawnCountOnWaveStart; i++) SpawnTroop();
        spawnTimestamp = Time.Now + spawnCooldown;
        punch.Play(Transform);
    }

    protected override void Update()
    {
        if (waves == null || !waves.IsWaveActive()) return;
        float p = (spawnCooldown - (spawnTimestamp - Time.Now)) / spawnCooldown;
        progressBar?.SetProgressRate(p);
        if (p < 1f || waves.Level.IsWinShown) return;
        SpawnTroop();
        spawnTimestamp = Time.Now + spawnCooldown;
        punch.Play(Transform);
    }

    void SpawnTroop()
    {
        int max = Math.Min(troopUpgradeIndex, troops.Length);
        if (max <= 0 || pools == null) return;
        int type = randomizeNextTroop ? Rng.Range(0, max) : currentTroopIndex;
        if (randomizeNextTroop) randomizeNextTroop = false;
        else
        {
            currentTroopIndex = (currentTroopIndex + 1) % max;
            if (currentTroopIndex == 0) randomizeNextTroop = true;
        }
        Vector3 at = (draggable != null ? draggable.placedPos : Transform.Position) + SpawnOffset;
        var troop = pools.Request<CharacterPoolable>(troops[type], at, Quaternion.Identity);
        if (troop == null) return; // reported by the pool
        if (troopDamage is { } damage && troop.attack != null) troop.attack.damage = damage;
        if (troopHealth is { } health) troop.health?.SetMaxHealth(health);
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
