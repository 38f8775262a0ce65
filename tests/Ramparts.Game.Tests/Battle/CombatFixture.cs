using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Battle.Systems;
using Ramparts.Game.Framework.Animation;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Resources;
using CalculationResult = Ramparts.Game.Battle.Systems.CharacterMovementCalculationJob.CalculationResult;

namespace Ramparts.Game.Tests.Battle;

/// <summary>A target standing where the test puts it.</summary>
sealed class TargetProbe : TargetableObject
{
    public Vector3 Pos;
    public override Vector3 GetTargetPos() => Pos;

    /// <summary>A target of <paramref name="side"/> standing in the scene (in the battle from its first frame) with the health given.</summary>
    public static TargetProbe Place(TargetTag side, float health, float maxHealth)
    {
        var go = new GameObject(side + " Target");
        var controller = go.AddComponent<HealthController>();
        controller.MaxHealth = maxHealth;
        controller.CurrentHealth = health;
        var target = go.AddComponent<TargetProbe>();
        target.TargetTag = side;
        target.ObstacleColl = go.AddComponent<BoxColliderComponent>();
        return target;
    }
}

/// <summary>A requester that records its answers.</summary>
sealed class RequesterProbe : Component, ITargetRequester
{
    public Vector3 Pos;
    public readonly List<(int Frame, TargetableObject? Target)> Answers = new();
    public void SetTarget(TargetableObject? target) => Answers.Add((Time.FrameCount, target));
    public Vector3 GetCurrentPos() => Pos;
}

/// <summary>What a character template is made of.</summary>
sealed record CharacterTraits
{
    public TargetTag Hunts = TargetTag.Player;
    public TargetTag Side = TargetTag.Enemy;
    public float Range = 1f;
    public float Speed = 2f;
    public float MaxHealth = 10f;
    public string Attack = "melee";         // melee, ranged or none
    public float Damage = 1f;
    public float Cooldown = 1f;
    public bool CheckForSight;
    public bool Troop;
    public PoolRecipe? Projectile;
    public PoolRecipe? HitFX, DeathFX;
    public int Drop;
}

/// <summary>
/// A battle scene for combat tests: pools, the target registry, the wave centre at the origin, a gold counter
/// and optionally a 7 × 7 grid around it; character, building and projectile templates are made here.
/// Frames and physics steps are both 1/64 s, so times are exact.
/// </summary>
sealed class CombatFixture : IDisposable
{
    public const float Frame = 1f / 64f;
    public static readonly BakedAnimationSet Clips = new()
    {
        Name = "Clips",
        StartingIndex = 0,
        Data = new[] { new BakedAnimationSet.AnimationData(1f), new BakedAnimationSet.AnimationData(0.8f), new BakedAnimationSet.AnimationData(0.5f) },
    };

    public readonly TestGame Game;
    public TargetDetectionManager Targets = null!;
    public PoolingManager Pools = null!;
    public ResourceController Gold = null!;
    public GridManager? Grid;
    public CharacterMovementSystem? Steering;
    int _templates;

    public CombatFixture(bool grid = false, bool steering = false, int maxRequestPerFrame = 100)
    {
        Game = new TestGame(dataFolder: false, frameTime: Frame);
        Game.Engine.Clock.FixedDeltaTime = Frame;
        Rng.Seed(20240611); // troops pick their edge cells at random: the same ones every run
        Game.LoadScene(() =>
        {
            Pools = new GameObject("PoolingManager").AddComponent<PoolingManager>();
            Targets = new GameObject("TargetDetectionManager").AddComponent<TargetDetectionManager>();
            Targets.MaxRequestPerFrame = maxRequestPerFrame;
            new GameObject("WaveManager").AddComponent<WaveManager>();
            var resources = GameObject.CreateUI("ResourceManager");
            resources.AddComponent<ResourceManager>();
            Gold = Framework.CurrencyFixture.Counter(resources.Transform, ResourceType.Gold, 0, Vector2.Zero);
            if (grid) Grid = GridSystem.GridManagerTests.MakeGrid(-3, 3, -3, 3);
            if (steering)
            {
                Steering = new GameObject("CharacterMovementSystem").AddComponent<CharacterMovementSystem>();
                Steering.CastDistance = 2.5f;
                Steering.CastsPerCharacter = 5;
                Steering.AngleSpan = 90f;
                Steering.CastRadius = 0.3f;
                Steering.ObstacleMask = 1 << ObstacleLayer;
            }
        });
        Game.Host.Step();
    }

    public const int ObstacleLayer = 8;

    public HeadlessHost Host => Game.Host;
    public float Now => Game.Engine.Clock.Time;

    public void Dispose() { var e = string.Join(" | ", Game.Errors.Concat(Game.Warnings)); Game.Dispose(); if (e.Length > 0) throw new Exception("LOGGED: " + e); }

    public PoolRecipe Recipe(Func<GameObject> build, int startingPoolSize = 0)
    {
        string name = "Template " + ++_templates;
        var template = Game.Engine.Templates.Register(name, build);
        return new PoolRecipe { Name = name, PoolableTemplate = template, StartingPoolSize = startingPoolSize };
    }

    /// <summary>A character template: body, health, movement, attack, target and a mesh child with a baked animator.</summary>
    public PoolRecipe Character(CharacterTraits traits) => Recipe(() => BuildCharacter(traits));

    /// <summary>The object tree of a character template.</summary>
    public static GameObject BuildCharacter(CharacterTraits traits)
    {
        var go = new GameObject("Character") { Layer = 9 };
        go.AddComponent<CharacterPoolable>();
        go.AddComponent<RigidbodyComponent>().Mass = 2f;
        var shape = go.AddComponent<SphereColliderComponent>();
        shape.Radius = 0.3f;
        var health = go.AddComponent<HealthController>();
        health.MaxHealth = traits.MaxHealth;
        // The holder is scaled by the spawn and the punches; the model below it is mirrored by its animator.
        var mesh = new GameObject("Mesh");
        mesh.Transform.SetParent(go.Transform, false);
        var model = new GameObject("Model");
        model.Transform.SetParent(mesh.Transform, false);
        model.AddComponent<MeshRenderer>().Mesh = Meshes.Cube;
        model.AddComponent<BakedAnimator>().Animations = Clips;
        CharacterMovementController movement = traits.Troop ? go.AddComponent<TroopMovementController>() : go.AddComponent<CharacterMovementController>();
        movement.Range = traits.Range;
        movement.Speed = traits.Speed;
        movement.TargetTag = traits.Hunts;
        movement.MeshHolder = mesh.Transform;
        CharacterAttackController? attack = traits.Attack switch
        {
            "melee" => go.AddComponent<MeleeAttackController>(),
            "ranged" => go.AddComponent<RangedAttackController>(),
            _ => null,
        };
        if (attack != null)
        {
            attack.Damage = traits.Damage;
            attack.AttackCooldown = traits.Cooldown;
            attack.CheckForSight = traits.CheckForSight;
            attack.AttackAnimationIndex = 2;
            if (attack is RangedAttackController ranged) ranged.ProjectileRecipe = traits.Projectile;
        }
        var targetable = go.AddComponent<TargetableCharacter>();
        targetable.TargetTag = traits.Side;
        targetable.ObstacleColl = shape;
        if (traits.HitFX != null || traits.DeathFX != null)
        {
            var fx = go.AddComponent<CharacterFX>();
            fx.HitFX = traits.HitFX;
            fx.DeathFX = traits.DeathFX;
        }
        if (traits.Drop > 0) go.AddComponent<ResourceDropper>().Amount = traits.Drop;
        return go;
    }

    /// <summary>A pooled effect named "Effect"; one that returns plays a short burst and goes back by itself, the other stays out.</summary>
    public PoolRecipe Effect(bool returns = false) => Recipe(() =>
    {
        var go = new GameObject("Effect");
        if (!returns)
        {
            go.AddComponent<StandardPoolable>();
            return go;
        }
        var particles = go.AddComponent<ParticleSystem>();
        particles.Duration = 0.05f;
        particles.BurstCount = 2;
        particles.StartLifetime = 0.05f;
        go.AddComponent<ParticlePoolable>();
        return go;
    });

    public CharacterPoolable Spawn(PoolRecipe recipe, Vector3 at)
    {
        if (!Pools.HasPool(recipe)) Pools.CreatePool(recipe, null);
        return Pools.Request<CharacterPoolable>(recipe, at, Quaternion.Identity)!;
    }

    /// <summary>A target probe out of a pool, standing at <paramref name="at"/>.</summary>
    public TargetProbe Probe(PoolRecipe probes, Vector3 at, int priority = 0, float maxRangeSqr = -1f)
    {
        if (!Pools.HasPool(probes)) Pools.CreatePool(probes, null);
        var probe = Pools.Request<StandardPoolable>(probes, at, Quaternion.Identity)!.GetComponent<TargetProbe>()!;
        probe.Pos = at;
        probe.Priority = priority;
        probe.MaxRangeSqr = maxRangeSqr;
        return probe;
    }

    /// <summary>Pooled target probes of one side, with health.</summary>
    public PoolRecipe Probes(TargetTag side, float maxHealth = 10f) => Recipe(() =>
    {
        var go = new GameObject("Target");
        go.AddComponent<StandardPoolable>();
        go.AddComponent<HealthController>().MaxHealth = maxHealth;
        var probe = go.AddComponent<TargetProbe>();
        probe.TargetTag = side;
        probe.ObstacleColl = go.AddComponent<BoxColliderComponent>();
        return go;
    });

    /// <summary>A projectile template of the given kind with its visible parts.</summary>
    public PoolRecipe Projectile<T>(float reach, float disposeDelay = 0f, Action<T>? setup = null) where T : Projectile, new() => Recipe(() =>
    {
        var go = new GameObject("Projectile");
        var mesh = new GameObject("Mesh");
        mesh.Transform.SetParent(go.Transform, false);
        mesh.AddComponent<SpriteRenderer>();
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(go.Transform, false);
        var projectile = go.AddComponent<T>();
        projectile.TargetReachDuration = reach;
        projectile.DisposeDelay = disposeDelay;
        switch (projectile)
        {
            case TrajectedProjectile arc:
                arc.TrajectoryHeight = 2f;
                arc.Mesh = mesh.Transform;
                arc.Shadow = shadow.Transform;
                if (arc is ExplosiveTrajectedProjectile blast)
                {
                    blast.AreaRadius = 2f;
                    var fx = go.AddComponent<ParticleSystem>();
                    fx.PlayOnAwake = false;
                    blast.ExplosionFX = fx;
                }
                break;
            case RotatableProjectile straight:
                straight.Mesh = mesh.Transform;
                break;
        }
        setup?.Invoke(projectile);
        return go;
    });

    public T Fire<T>(PoolRecipe recipe, Vector3 from, TargetableObject target, float damage) where T : Projectile
    {
        if (!Pools.HasPool(recipe)) Pools.CreatePool(recipe, null);
        var projectile = Pools.Request<T>(recipe, from, Quaternion.Identity)!;
        projectile.InitializeProjectile(target, damage);
        return projectile;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        if (Vector3.Distance(expected, actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}.");
    }

    /// <summary>A steering result as the movement system hands it over.</summary>
    public static CalculationResult Result(float distance, bool sight = true, Vector3? direction = null) =>
        new() { TargetDistance = distance, HasSightToTarget = sight, Direction = direction ?? Vector3.UnitZ };

    /// <summary>Hands <paramref name="movement"/> <paramref name="target"/> and a result for it (the first after a change is dropped).</summary>
    public static void Engage(CharacterMovementController movement, TargetableObject target, CalculationResult result)
    {
        movement.SetTarget(target);
        movement.SystemUpdate(result);
        movement.SystemUpdate(result);
    }
}
