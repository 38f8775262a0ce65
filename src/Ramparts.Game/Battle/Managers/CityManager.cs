using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// The realm's finished cities and the one being viewed. For now no city has been finished and
/// the live base is always the one shown; the card panel and the city view ask through these
/// calls, so nothing changes for them when the cities come.
/// </summary>
public sealed class CityManager : MonoSingleton<CityManager>
{
    /// <summary>The city being viewed; equal to <see cref="GetMaxCityIndex"/> when it is the live base.</summary>
    public int GetCurrentCityIndex() => 0;

    /// <summary>The number of finished cities, which is also the index of the live base.</summary>
    public int GetMaxCityIndex() => 0;

    public bool IsInGameplayCity() => GetCurrentCityIndex() == GetMaxCityIndex();
}
