using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// A support building that acts on its own cadence while a wave runs (the gatherer hut, the mead hall, the
/// villager house). Its next action is due at a scaled time set at its first frame and at every wave start to
/// one cooldown plus a random extra of 0 to 2 seconds, so that buildings of one kind do not all act in the
/// same frame, and after each action to one cooldown. It listens to the wave manager's events from its first
/// frame for its whole life, also while it waits in its pool.
/// </summary>
public abstract class SupportBuilding : Component
{
    /// <summary>The random extra's upper end, in seconds.</summary>
    public const float MaxExtraSeconds = 2f;

    WaveManager? _waves;

    /// <summary>Seconds of scaled time between two actions.</summary>
    protected abstract float Cooldown { get; }

    /// <summary>Scaled time of the next action.</summary>
    public float ActionTimestamp { get; protected set; }

    protected override void Start()
    {
        SetWaveTimestamp();
        _waves = WaveManager.Require(this, "the building never acts");
        if (_waves == null) return;
        _waves.WaveStartedEvent += OnWaveStarted;
        _waves.WaveFinishedEvent += OnWaveFinished;
    }

    protected override void OnDestroy()
    {
        if (_waves == null) return;
        _waves.WaveStartedEvent -= OnWaveStarted;
        _waves.WaveFinishedEvent -= OnWaveFinished;
    }

    protected virtual void OnWaveStarted() => SetWaveTimestamp();

    protected virtual void OnWaveFinished() { }

    /// <summary>A wave runs now.</summary>
    protected bool IsWaveActive => _waves != null && _waves.IsWaveActive();

    /// <summary>The time has come and a wave runs.</summary>
    protected bool IsActionDue => Time.Now >= ActionTimestamp && IsWaveActive;

    /// <summary>One cooldown from now: after acting.</summary>
    protected void RestartTimestamp() => ActionTimestamp = Time.Now + Cooldown;

    void SetWaveTimestamp() => ActionTimestamp = Time.Now + Cooldown + Rng.Range(0f, MaxExtraSeconds);
}
