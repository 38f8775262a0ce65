using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// Earns its values' income in their currency every cooldown of scaled time while a wave runs: the coins
/// burst from the hut and fly into their counter, and the hut punches. Its progress bar shows during waves
/// how far the next payout is, and hides between them.
/// </summary>
public sealed class GathererHut : SupportBuilding
{
    /// <summary>Flying icons of one payout at most, however large the income.</summary>
    public const int MaxFlyingIcons = 10;
    public const float PunchSeconds = 0.4f;

    // Copies of the hut take its values with them.
    [CopyOnInstantiate] GathererValues? _values;

    /// <summary>The hut's designer values: the income of a payout, its currency and the seconds of scaled time between payouts (above 0).</summary>
    public GathererValues Values => _values ?? MissingValues.Of<GathererValues>(this);

    Draggable? _draggable;
    ProgressBar? _progressBar;
    ResourceManager? _resources;
    readonly BuildingPunch _punch = new(new Vector3(0.3f), PunchSeconds);

    protected override float Cooldown => Values.Cooldown;

    /// <summary>Payouts made since the hut last came out of its pool.</summary>
    public int PayoutCount { get; private set; }

    /// <summary>Gives the hut its values; its builder calls this once, as the hut is made.</summary>
    public void Init(GathererValues values) => _values = values;

    protected override void Awake()
    {
        _draggable = GetComponent<Draggable>();
        _progressBar = GetComponentInChildren<ProgressBar>(includeInactive: true);
        if (_draggable != null) _draggable.PoolLeaveEvent += OnPoolLeave;
    }

    protected override void Start()
    {
        base.Start();
        _resources = ResourceManager.Require(this, "the hut's income goes nowhere");
        OnWaveFinished();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_draggable != null) _draggable.PoolLeaveEvent -= OnPoolLeave;
        _punch.Kill();
    }

    // Out of its pool the bar shows empty; between waves it is hidden, as on every other hut.
    void OnPoolLeave(StandardPoolable _)
    {
        PayoutCount = 0;
        _progressBar?.SetProgressBarVisibility(IsWaveActive);
    }

    protected override void OnWaveStarted()
    {
        base.OnWaveStarted();
        _progressBar?.SetProgressBarVisibility(true);
    }

    protected override void OnWaveFinished() => _progressBar?.SetProgressBarVisibility(false);

    protected override void Update()
    {
        if (!IsWaveActive) return;
        // Right after a wave starts this is a little below 0 (the random extra) and climbs to 1.
        float cooldown = Values.Cooldown;
        float p = (cooldown - (ActionTimestamp - Time.Now)) / cooldown;
        _progressBar?.SetProgressRate(p);
        if (p >= 1f) GainIncome();
    }

    void GainIncome()
    {
        RestartTimestamp();
        PayoutCount++;
        _punch.Play(Transform);
        var counter = _resources?.GetResource(Values.Currency);
        Vector3 at = _draggable != null ? _draggable.PlacedPos : Transform.Position;
        int income = Values.Income;
        counter?.AddScatteredResource(income, at, Math.Min(income, MaxFlyingIcons), 0.5f, 0.5f);
    }
}
