using System.Globalization;

namespace Ramparts.Engine;

/// <summary>
/// The culture the game writes numbers and dates in for the player, as the device is set up.
/// Each engine has its own, the machine's unless set (a test that sets one sets it for its
/// engine only); a thread without an engine reads the machine's.
/// </summary>
public static class DeviceCulture
{
    sealed class Source { public CultureInfo? Culture; }

    /// <summary>The calling thread's engine's culture; setting it needs an engine, and null puts the machine's back.</summary>
    public static CultureInfo Current
    {
        get => GameEngine.CurrentOrNull is { } engine ? Of(engine) : CultureInfo.CurrentCulture;
        set => GameEngine.Current.State.Get<Source>().Culture = value;
    }

    /// <summary>The culture as <paramref name="engine"/> sees it.</summary>
    public static CultureInfo Of(GameEngine engine) => engine.State.Get<Source>().Culture ?? CultureInfo.CurrentCulture;
}
