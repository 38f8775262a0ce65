using System.Text.Json.Serialization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Battle.Cities;

/// <summary>
/// The realm's finished cities and the one being viewed. Each won level finishes a city; the
/// count runs 0, 1, 2, 3 and the win after the third starts it again at 0, saved as "CityIndex"
/// (a plain save, not the run's: it outlives every run). The viewed index runs over the finished
/// cities and then the live base, which is index <see cref="GetMaxCityIndex"/>: a level scene
/// opens on the base, and the city view steps round with <see cref="DoCityTransition"/>, which
/// shows one city (its camera takes over by priority, its villagers walk) or none.
/// </summary>
public sealed class CityManager : SceneSingleton<CityManager>
{
    public const int MaxCity = 4;
    public const string SaveName = StoredNames.Saves.CityIndex;

    /// <summary>The saved count of finished cities.</summary>
    public sealed class Data : SaveData
    {
        [JsonPropertyName("finishedCityCount")] public int FinishedCityCount;
    }

    /// <summary>Raised after every change of the city shown: a transition, or the count moving on.</summary>
    public event Action? CityTransitionMadeEvent;

    int _currentCityIndex;
    Data _data = new();
    CitySpawner[] _cities = [];

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        _data = Load();
        _currentCityIndex = _data.FinishedCityCount;
        _cities = GameObject.GetComponentsInChildren<CitySpawner>().ToArray();
        if (_cities.Length < MaxCity - 1)
            Debug.LogWarning($"CityManager: the scene has {_cities.Length} cities, but up to {MaxCity - 1} can be finished; the others are never shown.");
    }

    /// <summary>The saved record; a damaged file (kept aside by the save utility) or a count outside the range is logged and counts as none finished.</summary>
    static Data Load()
    {
        Data? loaded = null;
        if (!SaveUtility.TryLoadFromDisk(SaveName, ref loaded) || loaded == null) return new Data();
        if (loaded.FinishedCityCount is < 0 or >= MaxCity)
        {
            Debug.LogWarning($"CityManager: the saved count of finished cities ({loaded.FinishedCityCount}) is not from 0 to {MaxCity - 1}; it counts as 0.");
            loaded.FinishedCityCount = 0;
        }
        return loaded;
    }

    /// <summary>The city being viewed; equal to <see cref="GetMaxCityIndex"/> when it is the live base.</summary>
    public int GetCurrentCityIndex() => _currentCityIndex;

    /// <summary>The number of finished cities, which is also the index of the live base.</summary>
    public int GetMaxCityIndex() => _data.FinishedCityCount;

    public bool IsInGameplayCity() => _currentCityIndex == _data.FinishedCityCount;

    /// <summary>Whether the level's own base is shown (always, in a scene without cities).</summary>
    public static bool LiveBaseShown() => Instance is not { } city || city.IsInGameplayCity();

    /// <summary>
    /// Views the next city (or the previous one, <paramref name="moveBackwards"/>), round through
    /// the live base: 0, 1, …, n − 1, then the base (n), then 0 again; with none finished it stays
    /// on the base.
    /// </summary>
    public void DoCityTransition(bool moveBackwards)
    {
        int places = _data.FinishedCityCount + 1;
        int next = _currentCityIndex + (moveBackwards ? -1 : 1);
        // Modulo over the whole range, so an index from any state lands inside it.
        _currentCityIndex = (next % places + places) % places;
        ShowViewedCity();
    }

    /// <summary>
    /// One more city finished (0 again after the last), saved at once; the view goes back to the
    /// live base, whose index is the new count. Called when a level is won.
    /// </summary>
    public void FinishCity()
    {
        int count = _data.FinishedCityCount + 1;
        _data.FinishedCityCount = count >= MaxCity ? 0 : count;
        SaveUtility.SaveToDisk(SaveName, _data);
        // The old index may now name a city, or lie past the range: the base is the one view that is right.
        _currentCityIndex = _data.FinishedCityCount;
        ShowViewedCity();
    }

    /// <summary>Shows the viewed city, or none on the live base.</summary>
    void ShowViewedCity()
    {
        for (int i = 0; i < _cities.Length; i++)
            if (Alive(_cities[i])) _cities[i].SetCityState(i == _currentCityIndex && i < _data.FinishedCityCount);
        CityTransitionMadeEvent?.Invoke();
    }
}
