namespace Ramparts.Engine;

/// <summary>
/// The engine clock. Scaled time stands still at time scale 0; unscaled (real) time does not.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    readonly Log? _log;
    float _fixedDeltaTime = DefaultFixedDeltaTime;

    internal GameClock(Log? log = null) => _log = log;

    /// <summary>Length of a physics step; anything but a positive time is refused (a zero step would never end the frame).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (float.IsFinite(value) && value > 0f) { _fixedDeltaTime = value; return; }
            _log?.Warning($"A fixed step of {value} seconds is refused; it stays {_fixedDeltaTime}.");
        }
    }
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start-up.</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }

    float _frameDelta;
    double _fixedAccumulator;

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * _timeScale;
        DeltaTime = _frameDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        TimeAsDouble += _frameDelta;
        // Physics catches up at most the frame-time cap per frame, even under a fast time scale.
        _fixedAccumulator = Math.Min(_fixedAccumulator + _frameDelta, MaximumDeltaTime);
        FrameCount++;
    }

    /// <summary>True while another fixed step is due; switches <see cref="DeltaTime"/> to the fixed step.</summary>
    internal bool BeginFixedStep()
    {
        if (_timeScale <= 0f || _fixedAccumulator < FixedDeltaTime - 1e-7) return false;
        _fixedAccumulator -= FixedDeltaTime;
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
        return true;
    }

    internal void EndFixedSteps()
    {
        InFixedStep = false;
        DeltaTime = _frameDelta;
    }
}

/// <summary>Static front of the running engine's clock.</summary>
public static class Time
{
    static GameClock Clock => GameEngine.Current.Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float Now => Clock.Time;
    public static double NowAsDouble => Clock.TimeAsDouble;
    public static float UnscaledNow => Clock.UnscaledTime;
    public static float RealtimeSinceStartup => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
    public static bool InFixedStep => Clock.InFixedStep;
}
