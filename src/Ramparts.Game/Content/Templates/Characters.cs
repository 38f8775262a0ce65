using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Physics;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.DataAssets;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Animation;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Resources;
using static Ramparts.Game.Content.Values.CharacterValuesFile;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The fighters of one engine: a pool recipe per enemy and troop kind (templates of the same ids), the
/// arrow they shoot (the towers') and the hit and death effects, with the designer values of content/characters.json.
/// Made by <see cref="Characters.Register"/>; waves and the castle find their templates here by id.
/// </summary>
public sealed class CharacterCatalog
{
    readonly Dictionary<string, PoolRecipe> _byId = new(StringComparer.Ordinal);

    internal CharacterCatalog(IReadOnlyDictionary<string, CharacterValues> values) => Values = values;

    public IReadOnlyDictionary<string, CharacterValues> Values { get; }
    /// <summary>The enemies, weakest first.</summary>
    public IReadOnlyList<string> Enemies => CharacterValuesFile.Enemies;
    /// <summary>The castle's troops, in the order the upgrades unlock them.</summary>
    public IReadOnlyList<string> Troops => CharacterValuesFile.Troops;
    /// <summary>What the archers shoot: the towers' arrow, with its values in content/buildings.json.</summary>
    public PoolRecipe Arrow { get; internal set; } = null!;
    public PoolRecipe HitSparks { get; internal set; } = null!;
    public PoolRecipe DeathPuff { get; internal set; } = null!;

    /// <summary>The pool recipe of the character with that id, or null (logged) for an id the game does not have.</summary>
    public PoolRecipe? Find(string id)
    {
        if (_byId.TryGetValue(id, out var recipe)) return recipe;
        Debug.LogError($"There is no character \"{id}\".");
        return null;
    }

    /// <summary>The pool recipe of the enemy with that id, as the waves name it; null (logged) for an id that is no enemy.</summary>
    public EnemyPoolRecipe? FindEnemy(string id)
    {
        if (_byId.TryGetValue(id, out var recipe) && recipe is EnemyPoolRecipe enemy) return enemy;
        Debug.LogError($"There is no enemy \"{id}\".");
        return null;
    }

    internal void Add(string id, PoolRecipe recipe) => _byId[id] = recipe;
}

/// <summary>
/// Builds the templates of the fighters. A character is a pooled body on the character layer that steers
/// through the movement system, attacks in melee or with the towers' arrows, has health with a bar, is a
/// target of the other side, turns to face where it goes and shows hit sparks and a puff at its death;
/// enemies pay gold when they die. Its figure stands on a holder that spawns and attack punches scale, with its baked
/// animator (clips 0 idle, 1 walk, 2 attack) and a round shadow.
/// </summary>
public static class Characters
{
    public const string HitSparksName = "Hit Sparks";
    public const string DeathPuffName = "Death Puff";
    /// <summary>Height of a character's casts and of its body's centre above its feet.</summary>
    public const float BodyHeight = 0.5f;

    /// <summary>Structure of a kind: its side, how it strikes, its figure and the size and weight of its body.</summary>
    sealed record Kind(string Id, FigureKind Figure, bool Troop, bool Ranged, float Radius, float Mass)
    {
        public float Height => Figures.HeightOf(Figure);
    }

    static readonly Kind[] _kinds =
    {
        new(Grunt, FigureKind.Grunt, Troop: false, Ranged: false, Radius: 0.3f, Mass: 1f),
        new(Runner, FigureKind.Runner, false, false, 0.23f, 0.8f),
        new(Raider, FigureKind.Raider, false, true, 0.27f, 1f),
        new(Brute, FigureKind.Brute, false, false, 0.4f, 2.5f),
        new(Swordsman, FigureKind.Swordsman, true, false, 0.28f, 1f),
        new(Spearman, FigureKind.Spearman, true, false, 0.28f, 1f),
        new(Bowman, FigureKind.Bowman, true, true, 0.28f, 1f),
        new(Knight, FigureKind.Knight, true, false, 0.33f, 1.5f),
    };

    sealed class Registered { public CharacterCatalog? Catalog; }

    /// <summary>The catalog registered with the calling thread's engine, or null before <see cref="Register"/>.</summary>
    public static CharacterCatalog? Catalog => GameEngine.Current.State.Get<Registered>().Catalog;

    /// <summary>
    /// Reads the designer values (the copy beside the binaries over the built-in ones) and registers the
    /// templates and pool recipes with the engine; the archers shoot the arrow of <paramref name="buildings"/>.
    /// </summary>
    public static CharacterCatalog Register(GameEngine engine, BuildingCatalog buildings, string? valuesPath = null)
    {
        var values = CharacterValuesFile.Load(valuesPath ?? DefaultPath, engine.Log);
        var catalog = new CharacterCatalog(values);
        var looks = CharacterLooks.Of(engine);
        catalog.HitSparks = Buildings.Effect(engine, HitSparksName, root => Effects.HitSparks(OverTheSpot(root)));
        catalog.DeathPuff = Buildings.Effect(engine, DeathPuffName, root => Effects.DeathPuff(OverTheSpot(root)));
        catalog.Arrow = buildings.Projectile(BuildingValuesFile.Arrow);
        foreach (var kind in _kinds)
        {
            var v = values[kind.Id];
            var clips = Clips(kind, v);
            GameObject Build() => Create(kind, v, clips, catalog, looks);
            // Enemies are pooled as enemy recipes, the only kind wave data can name.
            catalog.Add(kind.Id, kind.Troop ? Recipe<PoolRecipe>(engine, kind.Id, Build, 4) : Recipe<EnemyPoolRecipe>(engine, kind.Id, Build, 4));
        }
        engine.State.Get<Registered>().Catalog = catalog;
        return catalog;
    }

    // Particles are hidden where they reach into the ground: the effects go off half a unit over the spot.
    static GameObject OverTheSpot(GameObject root) => BuildingLooks.Pivot(root, "Particles", new Vector3(0f, 0.5f, 0f));

    static T Recipe<T>(GameEngine engine, string name, Func<GameObject> build, int startingPoolSize) where T : PoolRecipe, new() =>
        new() { Name = name, PoolableTemplate = engine.Templates.Register(name, build), StartingPoolSize = startingPoolSize };

    /// <summary>The baked clips of a kind: a slow idle, a walk whose steps follow its speed, and a strike that ends before the next may start.</summary>
    static BakedAnimationSet Clips(Kind kind, CharacterValues v) => new()
    {
        Name = kind.Id + " Clips",
        StartingIndex = FigureShader.IdleClip,
        Material = Figures.Material,
        Data = new[]
        {
            new BakedAnimationSet.AnimationData(2.2f),
            new BakedAnimationSet.AnimationData(Math.Clamp(1.4f / v.Speed, 0.35f, 1.6f)),
            new BakedAnimationSet.AnimationData(MathF.Min(0.6f, 0.85f * v.AttackCooldown)),
        },
    };

    /// <summary>A character's object tree: the root with body, health, movement, attack, target, effects and drop; "Mesh" with the figure; the health bar.</summary>
    static GameObject Create(Kind kind, CharacterValues v, BakedAnimationSet clips, CharacterCatalog catalog, CharacterLooks looks)
    {
        var root = new GameObject(kind.Id) { Layer = GameLayers.Character };
        root.AddComponent<CharacterPoolable>();
        var body = root.AddComponent<RigidbodyComponent>();
        body.Mass = kind.Mass;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var shape = root.AddComponent<SphereColliderComponent>();
        shape.Radius = kind.Radius;
        shape.Center = new Vector3(0f, BodyHeight, 0f);
        root.AddComponent<HealthController>().MaxHealth = v.HitPoints;

        var holder = BuildingLooks.Pivot(root, "Mesh", Vector3.Zero);
        var figure = Figures.Add(holder, kind.Figure);
        figure.GameObject.AddComponent<BakedAnimator>().Animations = clips;

        CharacterMovementController movement = kind.Troop ? root.AddComponent<TroopMovementController>() : root.AddComponent<CharacterMovementController>();
        movement.Range = v.Range;
        movement.Speed = v.Speed;
        movement.TargetTag = kind.Troop ? TargetTag.Enemy : TargetTag.Player;
        movement.MeshHolder = holder.Transform;

        CharacterAttackController attack = kind.Ranged ? root.AddComponent<RangedAttackController>() : root.AddComponent<MeleeAttackController>();
        attack.Damage = v.Damage;
        attack.AttackCooldown = v.AttackCooldown;
        attack.AttackAnimationIndex = FigureShader.AttackClip;
        // Arrows are not shot through walls: an archer without a free line walks on until it has one.
        attack.CheckForSight = kind.Ranged;
        if (attack is RangedAttackController ranged) ranged.ProjectileRecipe = catalog.Arrow;

        var targetable = root.AddComponent<TargetableCharacter>();
        targetable.TargetTag = kind.Troop ? TargetTag.Player : TargetTag.Enemy;
        targetable.Priority = v.TargetPriority;
        targetable.MaxRangeSqr = v.TargetReach > 0f ? v.TargetReach * v.TargetReach : -1f;
        targetable.ObstacleColl = shape;

        var fx = root.AddComponent<CharacterFX>();
        fx.HitFX = catalog.HitSparks;
        fx.DeathFX = catalog.DeathPuff;
        if (!kind.Troop && v.Gold > 0)
        {
            var drop = root.AddComponent<ResourceDropper>();
            drop.Amount = v.Gold;
            drop.ResourceType = ResourceType.Gold;
        }
        root.AddComponent<DeathReporter>();
        root.AddComponent<CharacterFacing>();

        var bar = BuildingLooks.Pivot(root, "Health Bar", new Vector3(0f, kind.Height + 0.3f, 0f));
        looks.HealthBarQuad(bar, 0.55f + kind.Radius, enemy: !kind.Troop);
        bar.AddComponent<HealthBar>();
        return root;
    }
}
