using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// The level's lifecycle: whether it runs and how it ended, announced through the four events.
/// Also applies the application's frame-rate settings when it is created, and hosts routines for
/// static utilities that have no object of their own.
/// </summary>
public sealed class GameManager : SceneSingleton<GameManager>
{
    public delegate void LevelEventsDelegate();
    public delegate void LevelEndedDelegate(bool success);

    /// <summary>Frame-rate target used when the display reports no usable refresh rate.</summary>
    const int FallbackFrameRate = 61;
    const double HighestRefreshRate = 1000;

    public bool IsLevelActive;
    /// <summary>Outcome of the last <see cref="EndGame"/>; meaningful once the level has ended.</summary>
    public bool IsLevelSuccessful;

    public event LevelEventsDelegate? LevelStartedEvent;
    public event LevelEventsDelegate? LevelSuccessEvent;
    public event LevelEventsDelegate? LevelFailedEvent;
    public event LevelEndedDelegate? LevelEndedEvent;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate still applies them; it only loses its registration.
        ApplyTargetFrameRate(Engine.Display);
    }

    /// <summary>One frame more than the display's whole refresh rate, no vertical sync, the screen never sleeps.</summary>
    public static void ApplyTargetFrameRate() => ApplyTargetFrameRate(GameEngine.Current.Display);

    static void ApplyTargetFrameRate(Display display)
    {
        double rate = display.RefreshRate;
        // A display that reports 0 (or nonsense) would otherwise cap the game at 1 frame a second.
        display.TargetFrameRate = double.IsFinite(rate) && rate >= 1
            ? (int)Math.Truncate(Math.Min(rate, HighestRefreshRate)) + 1
            : FallbackFrameRate;
        display.VSyncCount = 0;
        display.SleepTimeout = -1;
    }

    public void StartGame()
    {
        if (IsLevelActive)
        {
            Debug.LogWarning("Can't start game: Level is already started!");
            return;
        }
        IsLevelActive = true;
        LevelStartedEvent?.Invoke();
    }

    public void EndGame(bool success)
    {
        if (!IsLevelActive)
        {
            Debug.LogWarning("Can't end game: Level is not active!");
            return;
        }
        IsLevelActive = false;
        IsLevelSuccessful = success;
        LevelEndedEvent?.Invoke(success);
        if (success) LevelSuccessEvent?.Invoke();
        else LevelFailedEvent?.Invoke();
    }
}
