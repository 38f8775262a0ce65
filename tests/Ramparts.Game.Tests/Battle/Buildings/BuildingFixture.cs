using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Tests.Battle.Buildings;

/// <summary>
/// The combat scene with a camera, and small pooled buildings of the player's side made to order: each a
/// mergeable grid object with health, a target registration and a collider, plus what the test adds.
/// Buildings are put down where the test says, standing there as a placement leaves them.
/// </summary>
sealed class BuildingFixture : IDisposable
{
    public readonly CombatFixture Combat = new();
    public readonly PoolRecipe Enemies;

    public BuildingFixture()
    {
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Enemies = Combat.Probes(TargetTag.Enemy);
    }

    public void Dispose() => Combat.Dispose();

    public HeadlessHost Host => Combat.Host;
    public PoolingManager Pools => Combat.Pools;
    public TargetDetectionManager Targets => Combat.Targets;
    public float Now => Combat.Now;
    public static WaveManager Waves => WaveManager.Instance!;

    /// <summary>A building template: root with the grid object, health, target and collider, a "Mesh" child, and the parts <paramref name="setup"/> adds to the root and the mesh.</summary>
    public PoolRecipe Building(Action<GameObject, GameObject> setup, float maxHealth = 100f) => Combat.Recipe(() =>
    {
        var go = new GameObject("Building");
        go.AddComponent<Mergeable>();
        go.AddComponent<HealthController>().MaxHealth = maxHealth;
        var targetable = go.AddComponent<TargetableBuilding>();
        targetable.TargetTag = TargetTag.Player;
        targetable.ObstacleColl = go.AddComponent<BoxColliderComponent>();
        setup(go, Child(go, "Mesh"));
        return go;
    });

    public static GameObject Child(GameObject parent, string name, Vector3 at = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>A building out of its pool, standing at <paramref name="at"/>.</summary>
    public T Place<T>(PoolRecipe recipe, Vector3 at) where T : Component
    {
        if (!Pools.HasPool(recipe)) Pools.CreatePool(recipe, null);
        var building = Pools.Request<Mergeable>(recipe, at, Quaternion.Identity)!;
        building.PlacedPos = at;
        return building.GetComponent<T>()!;
    }

    /// <summary>A tower template: a turning head with the spawn point on it, firing <paramref name="projectiles"/>.</summary>
    public PoolRecipe Tower(PoolRecipe projectiles, float damage = 2f, float cooldown = 0.5f, float range = 5f, bool animated = false) => Building((go, mesh) =>
    {
        var head = Child(mesh, "Head", new Vector3(0f, 1f, 0f));
        var spawn = Child(head, "Spawn Point", new Vector3(0f, 0.5f, 0.3f));
        ProjectileSpawnerBuilding tower;
        if (animated)
        {
            var animatedTower = go.AddComponent<AnimatedProjectileBuilding>();
            animatedTower.AnimatedSprite = Child(head, "Crystal").AddComponent<SpriteRenderer>();
            animatedTower.IdleSprite = Idle;
            animatedTower.AttackSprite = Attack;
            tower = animatedTower;
        }
        else tower = go.AddComponent<ProjectileSpawnerBuilding>();
        tower.Init(new TowerValues(damage, cooldown, range, "", AimSmoothing: 8f));
        tower.RotatableMesh = head.Transform;
        tower.ProjectileSpawnPoint = spawn.Transform;
        tower.ProjectileRecipe = projectiles;
    });

    public static readonly Sprite Idle = new("Idle", 1, 1, new byte[4]);
    public static readonly Sprite Attack = new("Attack", 1, 1, new byte[4]);

    /// <summary>Straight shots that take <paramref name="reach"/> seconds.</summary>
    public PoolRecipe Shots(float reach = 0.25f) => Combat.Projectile<Projectile>(reach);

    /// <summary>An enemy standing at <paramref name="at"/>.</summary>
    public TargetProbe Enemy(Vector3 at, float health = 100f, int priority = 0)
    {
        var enemy = Combat.Probe(Enemies, at, priority);
        enemy.Health!.SetMaxHealth(health);
        return enemy;
    }

    /// <summary>Troops of the player's side that fight with <paramref name="damage"/>.</summary>
    public PoolRecipe Troops(float damage = 12f) =>
        Combat.Character(new CharacterTraits { Side = TargetTag.Player, Hunts = TargetTag.Enemy, Damage = damage, Cooldown = 100f, MaxHealth = 50f });

    public CharacterPoolable Troop(PoolRecipe troops, Vector3 at) => Combat.Spawn(troops, at);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, float seconds = 10f)
    {
        Assert.True(Host.StepUntil(condition, (int)(seconds / CombatFixture.Frame)), "it never happened");
    }
}
