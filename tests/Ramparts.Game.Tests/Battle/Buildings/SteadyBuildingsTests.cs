/*
 * Runs the shipped towers and support buildings together in one battle and demands that their
 * frames allocate no memory. The battle first runs until its pools and lists have grown, then 200
 * frames are measured, so a new allocation in any per-frame path of these buildings shows up here.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Tests;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Tests.Battle.Buildings;

public sealed class SteadyBuildingsTests : IDisposable
{
    readonly BuildingFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_shipped_towers_and_support_buildings_at_work_allocate_nothing_per_frame()
    {
        var catalog = Ramparts.Game.Content.Templates.Buildings.Register(_f.Combat.Game.Engine);
        T Shipped<T>(string id, Vector3 at) where T : Component => _f.Place<T>(catalog.Find(id)!.GridObjectRecipe!, at);

        Shipped<ProjectileSpawnerBuilding>(BuildingValuesFile.ArcherTower, new Vector3(-2, 0, 0));
        Shipped<ProjectileSpawnerBuilding>(BuildingValuesFile.CannonTower, new Vector3(0, 0, -2));
        Shipped<ProjectileSpawnerBuilding>(BuildingValuesFile.MageTower, new Vector3(2, 0, 0));
        // Quicker than shipped, so that handouts, buffs ending and mending all come within the measured frames;
        // the hut's payout (a reward flying in, not a frame's work) comes after them.
        var hall = Shipped<Mead>(BuildingValuesFile.MeadHall, new Vector3(-2, 0, 2));
        hall.Init(hall.Values with { Cooldown = 1f });
        var house = Shipped<Villager>(BuildingValuesFile.VillagerHouse, new Vector3(2, 0, 2));
        house.Init(house.Values with { Cooldown = 0.5f });
        var hut = Shipped<GathererHut>(BuildingValuesFile.GathererHut, new Vector3(0, 0, 2));
        hut.Init(hut.Values with { Cooldown = 1000f });
        var wall = _f.Place<HealthController>(_f.Building((go, mesh) => { }, maxHealth: 1e9f), new Vector3(0, 0, 4));
        // Half of 1e9 is gone, so the house has something to mend throughout. At 5e8 a float moves
        // in steps of 32, so a heal under 16 would be rounded away and fail the check at the end.
        wall.TakeDamage(5e8f, null);
        for (int i = 0; i < 6; i++)
        {
            // Six enemies 60 degrees apart on a circle of radius 2.5 around (0, 0, -1), close to
            // the three towers.
            float a = i * MathF.PI / 3f;
            _f.Enemy(new Vector3(MathF.Cos(a) * 2.5f, 0, -1 + MathF.Sin(a) * 2.5f), health: 1e9f);
        }
        var troops = _f.Troops();
        for (int i = 0; i < 4; i++) _f.Troop(troops, new Vector3(-4 + 2 * i, 0, 5));
        BuildingFixture.Waves.StartWave();

        _f.Host.Run(12f);                                   // pools, tweens and lists grown to the battle's size
        long allocated = Allocations.Of(() => _f.Host.Step(200));

        // Shows that mending really took place; without it, idle buildings would pass the
        // allocation check too.
        Assert.True(wall.CurrentHealth > 5e8f);
        Assert.Equal(0, allocated);
    }
}
