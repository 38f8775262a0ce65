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
public sealed class CityManager : MonoSingleton<CityManager>
{
    public const int MAX_CITY = 4;
    public const string SAVE_NAME = StoredNames.Saves.CityIndex;

    /// <summary>The saved count of finished cities.</summary>
    public sealed class Data : SaveData
    {
        public int finishedCityCount;
    }

    /// <summary>Raised after every change of the city shown: a transition, or the count moving on.</summary>
    public event Action? CityTransitionMadeEvent;

    int currentCityIndex;
    Data data = new();
    CitySpawner[] cities = [];

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        data = Load();
        currentCityIndex = data.finishedCityCount;
        cities = GameObject.GetComponentsInChildren<CitySpawner>().ToArray();
        if (cities.Length < MAX_CITY - 1)
            Debug.LogWarning($"CityManager: the scene has {cities.Length} cities, but up to {MAX_CITY - 1} can be finished; the others are never shown.");
    }

    /// <summary>The saved record; a damaged file (kept aside by the save utility) or a count outside the range is logged and counts as none finished.</summary>
    static Data Load()
    {
        Data? loaded = null;
        if (!SaveUtility.TryLoadFromDisk(SAVE_NAME, ref loaded) || loaded == null) return new Data();
        if (loaded.finishedCityCount is < 0 or >= MAX_CITY)
        {
            Debug.LogWarning($"CityManager: the saved count of finished cities ({loaded.finishedCityCount}) is not from 0 to {MAX_CITY - 1}; it counts as 0.");
            loaded.finishedCityCount = 0;
        }
        return loaded;
    }

    /// <summary>The city being viewed; equal to <see cref="GetMaxCityIndex"/> when it is the live base.</summary>
    public int GetCurrentCityIndex() => currentCityIndex;

    /// <summary>The number of finished cities, which is also the index of the live base.</summary>
    public int GetMaxCityIndex() => data.finishedCityCount;

    public bool IsInGameplayCity() => currentCityIndex == data.finishedCityCount;

    /// <summary>Whether the level's own base is shown (always, in a scene without cities).</summary>
    public static bool LiveBaseShown() => instance is not { } city || city.IsInGameplayCity();

    /// <summary>
    /// Views the next city (or the previous one, <paramref name="moveBackwards"/>), round through
    /// the live base: 0, 1, …, n − 1, then the base (n), then 0 again; with none finished it stays
    /// on the base.
    /// </summary>
    public void DoCityTransition(bool moveBackwards)
    {
        int places = data.finishedCityCount + 1;
        int next = currentCityIndex + (moveBackwards ? -1 : 1);
        // Modulo over the whole range, so an index from any state lands inside it.
        currentCityIndex = (next % places + places) % places;
        ShowViewedCity();
    }

    /// <summary>
    /// One more city finished (0 again after the last), saved at once; the view goes back to the
    /// live base, whose index is the new count. Called when a level is won.
    /// </summary>
    public void FinishCity()
    {
        int count = data.finishedCityCount + 1;
        data.finishedCityCount = count >= MAX_CITY ? 0 : count;
        SaveUtility.SaveToDisk(SAVE_NAME, data);
        // The old index may now name a city, or lie past the range: the base is the one view that is right.
        currentCityIndex = data.finishedCityCount;
        ShowViewedCity();
    }

    /// <summary>Shows the viewed city, or none on the live base.</summary>
    void ShowViewedCity()
    {
        for (int i = 0; i < cities.Length; i++)
            if (Alive(cities[i])) cities[i].SetCityState(i == currentCityIndex && i < data.finishedCityCount);
        CityTransitionMadeEvent?.Invoke();
    }
}
