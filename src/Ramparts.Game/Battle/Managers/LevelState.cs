
namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// How the level stands towards its end, as the battle reads it: one per level, held by its
/// <see cref="WaveManager"/>. The castle's end sequences and the end screens write it: an end
/// sequence ends the level as it begins and shows the screen of its outcome once it is through;
/// an end screen shown on its own (a development key) ends the level too. The waves and the
/// castle read it: no wave runs once the level has ended, no wave ends and the castle sends no
/// troops while the win screen is shown, and the waves hold their bursts while the fail screen is.
/// </summary>
public sealed class LevelState
{
    /// <summary>The level is over: no wave runs from then on.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>Raised once, when the level ends.</summary>
    public event Action? Ended;

    /// <summary>The screen a won level ends on; the level's win screen registers itself here.</summary>
    public ILevelEndScreen? WinScreen { get; set; }
    /// <summary>The screen a lost level ends on; the level's fail screen registers itself here.</summary>
    public ILevelEndScreen? FailScreen { get; set; }

    /// <summary>The win screen stands over the battle: no wave ends and the castle sends no troops.</summary>
    public bool IsWinShown => WinScreen is { IsShown: true };
    /// <summary>The fail screen stands over the battle: the waves hold their bursts.</summary>
    public bool IsHalted => FailScreen is { IsShown: true };

    /// <summary>Ends the level; later calls change nothing.</summary>
    public void End()
    {
        if (IsEnded) return;
        IsEnded = true;
        Ended?.Invoke();
    }
}

/// <summary>A screen that ends a level (the win or the fail popup), as the battle knows it.</summary>
public interface ILevelEndScreen
{
    bool IsShown { get; }
    void Show();
}
