using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Battle.Cities;

/// <summary>
/// One finished city around the level: its buildings (a copy of <see cref="CityTemplate"/>) and
/// <see cref="VillagerCount"/> villagers made under <see cref="CityHolder"/> at creation, and its
/// virtual camera, the first among the spawner's descendants. Shown, its camera outranks the live
/// base's and its villagers wander; hidden, its camera drops to 0 and they stand where they are.
/// </summary>
public sealed class CitySpawner : Component
{
    /// <summary>A shown city's camera priority: above the live base's, which is above a hidden city's 0.</summary>
    public const int ShownPriority = 100;

    public int VillagerCount;
    public Transform? CityHolder;
    public Template? CityTemplate;
    public Template? VillagerTemplate;

    VirtualCamera? _cityCam;
    CityVillager[] _villagers = [];

    /// <summary>The city's camera, as found at creation.</summary>
    public VirtualCamera? CityCamera => _cityCam;
    public IReadOnlyList<CityVillager> Villagers => _villagers;

    protected override void Awake()
    {
        _cityCam = GetComponentInChildren<VirtualCamera>();
        if (_cityCam == null) Debug.LogWarning($"CitySpawner {Name} has no virtual camera below it; showing it moves no camera.");
        var holder = CityHolder ?? Transform;
        if (CityTemplate != null) CityTemplate.Instantiate(holder);
        if (VillagerTemplate == null)
        {
            if (VillagerCount > 0) Debug.LogWarning($"CitySpawner {Name} has no villager template; the city stays empty.");
            return;
        }
        var list = new List<CityVillager>(Math.Max(VillagerCount, 0));
        for (int i = 0; i < VillagerCount; i++)
        {
            var c = Rng.InsideUnitCircle;
            var go = VillagerTemplate.Instantiate(holder.Position + new Vector3(2f * c.X, 0f, 2f * c.Y), Quaternion.Identity, holder);
            var villager = go.GetComponent<CityVillager>();
            if (villager == null)
            {
                Debug.LogWarning($"CitySpawner {Name}: template {VillagerTemplate.Name} has no CityVillager.");
                EngineObject.Destroy(go);
                return;
            }
            villager.Enabled = false;
            list.Add(villager);
        }
        _villagers = list.ToArray();
    }

    /// <summary>Shows (camera to the top, villagers walking) or hides (camera to 0, villagers frozen) this city.</summary>
    public void SetCityState(bool state)
    {
        if (_cityCam != null) _cityCam.Priority = state ? ShownPriority : 0;
        foreach (var villager in _villagers)
            if (Alive(villager)) villager.Enabled = state;
    }
}
