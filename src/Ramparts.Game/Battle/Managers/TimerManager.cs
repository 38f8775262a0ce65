using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// Freezes and resumes the game for interface events: while at least one requester holds a pause
/// the time scale is 0 and the sound listener is paused (sources that ignore the listener's pause
/// play on); the last <see cref="Resume"/> restores both. Requests are counted, so overlapping
/// panels can each hold one. A scene with a timer manager starts unpaused, whatever the scene
/// before left behind.
/// </summary>
public sealed class TimerManager : SceneSingleton<TimerManager>
{
    int _timerBlockers;

    /// <summary>Pause requests held now; never negative.</summary>
    public int BlockerCount => _timerBlockers;

    protected override void Awake()
    {
        base.Awake();
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
    }

    public void Pause()
    {
        if (_timerBlockers == 0) SetPauseState(true);
        _timerBlockers++;
    }

    /// <summary>Lets one request go; with none left (or none held) time and sound run again.</summary>
    public void Resume()
    {
        int before = _timerBlockers;
        _timerBlockers = Math.Max(_timerBlockers - 1, 0);
        if (before <= 1) SetPauseState(false);
    }

    static void SetPauseState(bool isPaused)
    {
        Time.TimeScale = isPaused ? 0f : 1f;
        AudioListener.Pause = isPaused;
    }
}
