/*
 * Takes each shipped building kind out of its pool and checks it against the catalog, then lets a
 * saved fortress fight and earn during a wave. The constructor configures the game, stores the
 * fortress as a finished run and opens the level, so both tests start in a running scene. Place
 * and Enemy add what a test needs beyond the fortress, and CheckBehaviour picks its checks by the
 * type of a kind's values.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Tests.Battle;

using Ramparts.Game.Tests.Interface;

namespace Ramparts.Game.Tests.Content;

/// <summary>The shipped buildings as the level has them: each kind out of its pool, and the towers and hut of a run's fortress at work in a wave.</summary>
public sealed class BuildingContentTests : IDisposable
{
    /// <summary>
    /// A 64th of a second is exact in binary, so 64 frames add up to one second with no rounding
    /// drift in cooldowns and flight times.
    /// </summary>
    readonly TestGame _game = new(frameTime: 1f / 64f);
    readonly BuildingCatalog _catalog;

    public BuildingContentTests()
    {
        RampartsGame.Configure(_game.Engine);
        // Read only after Configure, which has to run before the catalog can be relied on to be
        // there.
        _catalog = Ramparts.Game.Content.Templates.Buildings.Catalog!;
        CardLevel.SaveBuildings(CardLevel.Fortress());
        GameplayTutorial.RecordFinished(); // a fortress is a finished tutorial's run
        RampartsGame.OpenScene(_game.Engine, SceneIndex.TutorialLevel);
        _game.Host.Step(2);
    }

    public void Dispose() => _game.Dispose();

    static PoolingManager Pools => PoolingManager.Instance!;

    /// <summary>
    /// Puts a building straight at a world position, without a drag. A kind that the level has not
    /// used yet has no pool, so one is made on first need. PlacedPos is set by hand because no
    /// placing step does it here.
    /// </summary>
    Draggable Place(GridObjectKind kind, Vector3 at)
    {
        var recipe = kind.GridObjectRecipe!;
        if (!Pools.HasPool(recipe)) Pools.CreatePool(recipe, null);
        var building = Pools.Request<Draggable>(recipe, at, Quaternion.Identity)!;
        building.PlacedPos = at;
        return building;
    }

    /// <summary>An enemy standing in the scene at <paramref name="at"/>.</summary>
    static TargetProbe Enemy(Vector3 at, float health = 1000f)
    {
        // Made switched off, so that its parts are created with their settings in place.
        var go = new GameObject("Enemy");
        go.SetActive(false);
        go.AddComponent<HealthController>().MaxHealth = health;
        var probe = go.AddComponent<TargetProbe>();
        probe.TargetTag = TargetTag.Enemy;
        probe.ObstacleColl = go.AddComponent<SphereColliderComponent>();
        probe.Pos = at;
        // Switched on only when health, side, collider and position are set, so the target starts
        // life complete.
        go.SetActive(true);
        probe.Health!.SetMaxHealth(health);
        return probe;
    }

    [Fact]
    public void Every_shipped_kind_comes_out_of_its_pool_whole_with_its_values_look_card_and_sound()
    {
        var kinds = _catalog.Kinds.ToList();
        // Compares order as well as content: the catalog must list its kinds in the order of the
        // defaults.
        Assert.Equal(BuildingValuesFile.Defaults.Select(d => d.Id), kinds.Select(k => k.Name));
        Assert.Equal(BuildingValuesFile.Database, _catalog.Database.GridObjects.Select(k => k.Name));
        // The main castle is a kind like the others but must stay out of the database list.
        Assert.DoesNotContain(_catalog.MainCastle, _catalog.Database.GridObjects);
        // A missing icon or one shared by two kinds makes the number of distinct icons smaller
        // than the number of kinds.
        Assert.Equal(kinds.Count, kinds.Select(k => k.GridObjectIcon).Distinct().Count(i => i != null));

        var sounds = new HashSet<object>();
        float x = 20f;
        foreach (var kind in kinds)
        {
            var values = _catalog.Values[kind.Name];
            // The position moves on before it is used, so the buildings stand at x = 23, 26, 29
            // and so on, three units apart.
            var building = Place(kind, new Vector3(x += 3f, 0f, 20f));
            Assert.Equal(values.Footprint, building.GridSize);
            Assert.Same(values, kind.Values);
            Assert.Equal(kind.Name != BuildingValuesFile.MainCastle, building is Mergeable);
            // Add returns false for a clip already in the set, which catches two kinds with the
            // same landing sound.
            Assert.True(sounds.Add(building.PlaceSfx!.Clip!), $"{kind.Name} sounds like another kind as it lands");
            Assert.Equal(values.HitPoints, building.Health!.CurrentHealth);
            Assert.Equal(GameLayers.Building, building.GameObject.Layer);
            var target = building.GetComponent<TargetableBuilding>()!;
            Assert.Equal(TargetTag.Player, target.TargetTag);
            Assert.True(target.IsRegistered);
            Assert.NotNull(building.GetComponentInChildren<HealthBar>());
            var fx = building.GetComponent<BuildingFX>()!;
            Assert.Same(_catalog.HitEffect, fx.HitFX);
            // The castle is the exception here: it must carry no collapse effect, while the other
            // kinds share one.
            Assert.Equal(kind.Name == BuildingValuesFile.MainCastle ? null : _catalog.CollapseEffect, fx.BuildingDestroyFX);
            CheckBehaviour(building, values.Behaviour);
        }
        // A few frames with all kinds standing, so that errors and warnings from their updates are
        // caught too, not just those from their creation.
        _game.Host.Step(3);
        Assert.Empty(_game.Errors);
        Assert.Empty(_game.Warnings);
    }

    /// <summary>
    /// The component must hold the very object from the catalog, hence Assert.Same. Values of no
    /// listed type, null included, reach the default case, which only makes sure that the building
    /// is no tower.
    /// </summary>
    void CheckBehaviour(Draggable building, BehaviourValues? values)
    {
        switch (values)
        {
            case CastleValues c:
                var castle = building.GetComponent<MainCastle>()!;
                Assert.Same(c, castle.Values);
                Assert.Equal((c.TroopsAtWaveStart, c.TroopCooldown), (castle.SpawnCountOnWaveStart, castle.SpawnCooldown));
                break;
            case TowerValues t:
                var tower = building.GetComponent<ProjectileSpawnerBuilding>()!;
                Assert.Same(t, tower.Values);
                Assert.NotNull(tower.ProjectileSpawnPoint);
                Assert.NotNull(tower.ShotSfx);
                Assert.Same(_catalog.Projectile(t.Projectile), tower.ProjectileRecipe);
                var p = _catalog.Values.Projectile(t.Projectile);
                // Looks at the projectile in the recipe's template, so its flight settings are
                // checked without a shot being fired.
                var shot = tower.ProjectileRecipe!.PoolableTemplate!.Peek<TrajectedProjectile>()!;
                Assert.Equal((p.FlightTime, p.ArcHeight, p.DisposeDelay), (shot.TargetReachDuration, shot.TrajectoryHeight, shot.DisposeDelay));
                // Only an explosive projectile has an area to compare; for the others the blast
                // radius goes unchecked.
                if (shot is ExplosiveTrajectedProjectile shell) Assert.Equal(p.BlastRadius, shell.AreaRadius);
                // The mage's crystal flares as it casts; the others turn their heads.
                Assert.Equal(tower.RotatableMesh == null, tower is AnimatedProjectileBuilding);
                break;
            case GathererValues g:
                var hut = building.GetComponent<GathererHut>()!;
                Assert.Same(g, hut.Values);
                Assert.NotNull(hut.GetComponentInChildren<ProgressBar>());
                break;
            case MeadValues m:
                var hall = building.GetComponent<Mead>()!;
                Assert.Same(m, hall.Values);
                // The buff is checked through its template as well, and must share the hall's own
                // values object.
                var buff = hall.BuffRecipe!.PoolableTemplate!.Peek<BerserkBuff>()!;
                Assert.Same(m, buff.Values);
                Assert.NotNull(hall.GetComponentInChildren<ParticleSystem>());
                break;
            case VillagerValues v:
                var house = building.GetComponent<Villager>()!;
                Assert.Same(v, house.Values);
                Assert.Same(_catalog.HealEffect, house.HealFX);
                break;
            case FruitTreeValues f:
                Assert.Same(f, building.GetComponent<FruitTree>()!.Values);
                break;
            default:
                Assert.Null(building.GetComponent<ProjectileSpawnerBuilding>());
                break;
        }
    }

    [Fact]
    public void The_levels_towers_shoot_what_comes_near_and_its_hut_pays_while_a_wave_runs()
    {
        // One enemy by the east flank: in reach of the archer tower on (2, 0) and the mage tower on (3, -1).
        var enemy = Enemy(new Vector3(4f, 0f, 0f));
        // The towers alone: the castle's troops kept out of it.
        _game.Engine.Scenes.FindFirst<MainCastle>()!.Troops = [];
        var gold = ResourceManager.Instance!.GetResource(ResourceType.Gold)!;
        int before = gold.GetResource();
        var hut = _game.Engine.Scenes.FindAll<GathererHut>().Single();
        var bar = hut.GetComponentInChildren<ProgressBar>()!;
        // The progress bar shows only while a wave runs, so it is checked on both sides of
        // StartWave.
        Assert.False(bar.IsVisible);

        WaveManager.Instance!.StartWave();
        Assert.True(bar.IsVisible);
        _game.Host.Run(11f);
        var archer = (TowerValues)_catalog.Values[BuildingValuesFile.ArcherTower].Behaviour!;
        var mage = (TowerValues)_catalog.Values[BuildingValuesFile.MageTower].Behaviour!;
        // Eleven seconds must bring at least nine archer hits and five mage hits. More are
        // allowed, so the health is an upper limit and not an exact figure.
        Assert.True(enemy.Health!.CurrentHealth <= 1000f - 9 * archer.Damage - 5 * mage.Damage, $"left with {enemy.Health.CurrentHealth}");
        // The state summary counts each tower's shots.
        var shots = ((List<Dictionary<string, object?>>)RampartsGame.DescribeState(_game.Engine)["buildings"]!)
            .Where(b => b.ContainsKey("shots")).ToDictionary(b => (string)b["kind"]! + ((int[][])b["cells"]!)[0][0], b => (int)b["shots"]!);
        // The keys join a kind with the column of its first cell: ArcherTower2 is the archer tower
        // on (2, 0), MageTower3 the mage tower on (3, -1).
        Assert.True(shots["ArcherTower2"] >= 9 && shots["MageTower3"] >= 5, string.Join(", ", shots));
        Assert.True(gold.GetResource() >= before + 15);

        // A cannon put down by the front row, the other towers quiet: one shell bursts over the enemy it aims at and the one beside it.
        foreach (var other in _game.Engine.Scenes.FindAll<ProjectileSpawnerBuilding>()) other.Enabled = false;
        _game.Host.Run(1f);                                  // their last shots land
        // Placed after the other towers were switched off, so it is the only one left shooting.
        // The two enemies stand one unit apart, about 3.2 and 2.2 units from it.
        var cannon = Place(_catalog.Find(BuildingValuesFile.CannonTower)!, new Vector3(3f, 0f, -3f));
        var beside = Enemy(new Vector3(4f, 0f, -1f));
        // Taken once the earlier shots have landed, so that any further loss comes from the
        // cannon.
        float first = enemy.Health.CurrentHealth;
        _game.Host.Run(4f);                                  // one cooldown out of the pool, then the shell's flight
        // Exactly 30 means one shell. A second within these four seconds would make it 60, so the
        // running time must stay below two full cooldowns and flights.
        Assert.Equal(1000f - 30f, beside.Health!.CurrentHealth);
        Assert.Equal(first - 30f, enemy.Health.CurrentHealth);
        Assert.Empty(_game.Errors);
        Assert.Empty(_game.Warnings);
    }
}
