using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Framework.Animation;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Resources;
using static Ramparts.Game.Content.CharacterValuesFile;

namespace Ramparts.Game.Content;

/// <summary>
/// The fighters of one engine: a pool recipe per enemy and troop kind (templates of the same ids), the
/// arrow they shoot and the hit and death effects, with the designer values of content/characters.json.
/// Made by <see cref="Characters.Register"/>; waves and the castle find their templates here by id.
/// </summary>
public sealed class CharacterCatalog
{
    readonly Dictionary<string, PoolRecipe> byId = new(StringComparer.Ordinal);

    internal CharacterCatalog(IReadOnlyDictionary<string, CharacterValues> values, IReadOnlyDictionary<string, ProjectileValues> projectiles)
    {
        Values = values;
        Projectiles = projectiles;
    }

    public IReadOnlyDictionary<string, CharacterValues> Values { get; }
    public IReadOnlyDictionary<string, ProjectileValues> Projectiles { get; }
    /// <summary>The enemies, weakest first.</summary>
    public IReadOnlyList<string> Enemies { get; } = new[] { Grunt, Runner, Raider, Brute };
    /// <summary>The castle's troops, in the order the upgrades unlock them.</summary>
    public IReadOnlyList<string> Troops { get; } = new[] { Swordsman, Spearman, Bowman, Knight };
    public PoolRecipe Arrow { get; internal set; } = null!;
    public PoolRecipe HitSparks { get; internal set; } = null!;
    public PoolRecipe DeathPuff { get; internal set; } = null!;

    /// <summary>The pool recipe of the character with that id, or null (logged) for an id the game does not have.</summary>
    public PoolRecipe? Find(string id)
    {
        if (byId.TryGetValue(id, out var recipe)) return recipe;
        Debug.LogError($"There is no character \"{id}\".");
        return null;
    }

    internal void Add(string id, PoolRecipe recipe) => byId[id] = recipe;
}

/// <summary>
/// Builds the templates of the fighters. A character is a pooled body on the character layer that steers
/// through the movement system, attacks in melee or with arrows, has health with a bar, is a target of the
/// other side, turns to face where it goes and shows hit sparks and a puff at its death; enemies pay gold
/// when they die. Its figure stands on a holder that spawns and attack punches scale, with its baked
/// animator (clips 0 idle, 1 walk, 2 attack) and a round shadow.
/// </summary>
public static class Characters
{
    public const string HitSparksName = "Hit Sparks";
    public const string DeathPuffName = "Death Puff";
    /// <summary>Height of a character's casts and of its body's centre above its feet.</summary>
    public const float BodyHeight = 0.5f;

    /// <summary>Structure and look of a kind: its side, how it strikes, the size and weight of its body and its colours.</summary>
    sealed record Kind(string Id, bool Troop, bool Ranged, float Radius, float Height, float Mass, Color Cloth, Color Skin);

    static readonly Color EnemySkin = new(0.55f, 0.75f, 0.35f);
    static readonly Color TroopSkin = new(0.93f, 0.74f, 0.58f);

    // Enemies from red to purple, troops blue.
    static readonly Kind[] Kinds =
    {
        new(Grunt, Troop: false, Ranged: false, Radius: 0.3f, Height: 0.78f, Mass: 1f, new Color(0.86f, 0.2f, 0.18f), EnemySkin),
        new(Runner, false, false, 0.23f, 0.88f, 0.8f, new Color(0.98f, 0.55f, 0.12f), EnemySkin),
        new(Raider, false, true, 0.27f, 0.92f, 1f, new Color(0.55f, 0.25f, 0.75f), EnemySkin),
        new(Brute, false, false, 0.4f, 1.35f, 2.5f, new Color(0.55f, 0.1f, 0.12f), EnemySkin),
        new(Swordsman, true, false, 0.28f, 0.92f, 1f, new Color(0.25f, 0.45f, 0.9f), TroopSkin),
        new(Spearman, true, false, 0.28f, 0.95f, 1f, new Color(0.2f, 0.55f, 0.85f), TroopSkin),
        new(Bowman, true, true, 0.28f, 0.92f, 1f, new Color(0.3f, 0.4f, 0.85f), TroopSkin),
        new(Knight, true, false, 0.33f, 1.05f, 1.5f, new Color(0.2f, 0.35f, 0.8f), TroopSkin),
    };

    sealed class Registered { public CharacterCatalog? Catalog; }

    /// <summary>The catalog registered with the calling thread's engine, or null before <see cref="Register"/>.</summary>
    public static CharacterCatalog? Catalog => GameEngine.Current.State.Get<Registered>().Catalog;

    /// <summary>The colour a kind is dressed in: what tells the two sides apart on screen.</summary>
    public static Color ClothOf(string id) => Array.Find(Kinds, k => k.Id == id)?.Cloth ?? Color.White;

    /// <summary>Reads the designer values (or the built-in ones) and registers the templates and pool recipes with the engine.</summary>
    public static CharacterCatalog Register(GameEngine engine, string? valuesPath = null)
    {
        var (values, projectiles) = CharacterValuesFile.Load(valuesPath ?? DefaultPath, engine.Log);
        var catalog = new CharacterCatalog(values, projectiles);
        var looks = engine.State.Get<Looks>();
        catalog.HitSparks = Recipe(engine, HitSparksName, () => Effect(HitSparksName, HitSparksLook), startingPoolSize: 8);
        catalog.DeathPuff = Recipe(engine, DeathPuffName, () => Effect(DeathPuffName, DeathPuffLook), startingPoolSize: 4);
        catalog.Arrow = Recipe(engine, Arrow, () => BuildArrow(projectiles[Arrow], looks), startingPoolSize: 4);
        foreach (var kind in Kinds)
        {
            var v = values[kind.Id];
            var clips = Clips(kind, v, looks);
            catalog.Add(kind.Id, Recipe(engine, kind.Id, () => Create(kind, v, clips, catalog, looks), startingPoolSize: 4));
        }
        engine.State.Get<Registered>().Catalog = catalog;
        return catalog;
    }

    static PoolRecipe Recipe(GameEngine engine, string name, Func<GameObject> build, int startingPoolSize) =>
        new() { Name = name, poolableTemplate = engine.Templates.Register(name, build), startingPoolSize = startingPoolSize };

    /// <summary>The baked clips of a kind: a slow idle, a walk whose steps follow its speed, and a strike that ends before the next may start.</summary>
    static BakedAnimationSO Clips(Kind kind, CharacterValues v, Looks looks) => new()
    {
        Name = kind.Id + " Clips",
        startingIndex = CharacterMovementController.IdleAnimation,
        material = looks.Cloth(kind),
        data = new[]
        {
            new BakedAnimationSO.AnimationData(2.2f),
            new BakedAnimationSO.AnimationData(Math.Clamp(1.4f / v.Speed, 0.35f, 1.6f)),
            new BakedAnimationSO.AnimationData(MathF.Min(0.6f, 0.85f * v.AttackCooldown)),
        },
    };

    /// <summary>A character's object tree: the root with body, health, movement, attack, target, effects and drop; "Mesh" with the figure; the health bar.</summary>
    static GameObject Create(Kind kind, CharacterValues v, BakedAnimationSO clips, CharacterCatalog catalog, Looks looks)
    {
        var root = new GameObject(kind.Id) { Layer = GameLayers.Character };
        root.AddComponent<CharacterPoolable>();
        var body = root.AddComponent<RigidbodyComponent>();
        body.Mass = kind.Mass;
        body.Constraints = Ramparts.Engine.Physics.RigidbodyConstraints.FreezeRotation | Ramparts.Engine.Physics.RigidbodyConstraints.FreezePositionY;
        var shape = root.AddComponent<SphereColliderComponent>();
        shape.Radius = kind.Radius;
        shape.Center = new Vector3(0f, BodyHeight, 0f);
        root.AddComponent<HealthController>().maxHealth = v.HitPoints;

        var holder = ObjectTrees.Child(root, "Mesh", Vector3.Zero);
        var figure = AddFigure(holder, kind, looks);
        figure.GameObject.AddComponent<BakedAnimator>().animations = clips;

        CharacterMovementController movement = kind.Troop ? root.AddComponent<TroopMovementController>() : root.AddComponent<CharacterMovementController>();
        movement.range = v.Range;
        movement.speed = v.Speed;
        movement.targetTag = kind.Troop ? TargetTag.Enemy : TargetTag.Player;
        movement.meshHolder = holder.Transform;

        CharacterAttackController attack = kind.Ranged ? root.AddComponent<RangedAttackController>() : root.AddComponent<MeleeAttackController>();
        attack.damage = v.Damage;
        attack.attackCooldown = v.AttackCooldown;
        attack.attackAnimationIndex = 2;
        // Arrows are not shot through walls: an archer without a free line walks on until it has one.
        attack.checkForSight = kind.Ranged;
        if (attack is RangedAttackController ranged) ranged.projectileRecipe = catalog.Arrow;

        var targetable = root.AddComponent<TargetableCharacter>();
        targetable.targetTag = kind.Troop ? TargetTag.Player : TargetTag.Enemy;
        targetable.priority = v.TargetPriority;
        targetable.maxRangeSqr = v.TargetReach > 0f ? v.TargetReach * v.TargetReach : -1f;
        targetable.obstacleColl = shape;

        var fx = root.AddComponent<CharacterFX>();
        fx.hitFX = catalog.HitSparks;
        fx.deathFX = catalog.DeathPuff;
        if (!kind.Troop && v.Gold > 0)
        {
            var drop = root.AddComponent<ResourceDropper>();
            drop.amount = v.Gold;
            drop.resourceType = ResourceType.Gold;
        }
        root.AddComponent<DeathReporter>();
        root.AddComponent<CharacterFacing>();

        ObjectTrees.HealthBar(root, kind.Height + 0.3f, 0.55f + kind.Radius, 0.09f, kind.Troop ? looks.TroopBar : looks.EnemyBar);
        return root;
    }

    /// <summary>
    /// The figure of a kind under its holder, with its round shadow: the renderer its animator plays on. A
    /// stand-in of a capsule body and a sphere head in the kind's colours.
    /// </summary>
    static MeshRenderer AddFigure(GameObject holder, Kind kind, Looks looks)
    {
        float h = kind.Height, w = kind.Radius * 1.7f;
        // The capsule is 1 across and 2 tall, centred on its origin.
        var figure = ObjectTrees.Shape(holder, "Figure", Meshes.Capsule, looks.Cloth(kind), new Vector3(0f, h * 0.36f, 0f), new Vector3(w, h * 0.36f, w * 0.85f));
        ObjectTrees.Shape(holder, "Head", Meshes.Sphere, looks.Skin(kind), new Vector3(0f, h * 0.84f, 0f), new Vector3(h * 0.32f));
        var shadow = ObjectTrees.Shape(holder, "Shadow", Meshes.Disc, looks.Shadow, new Vector3(0f, 0.015f, 0f), new Vector3(w * 1.5f, 1f, w * 1.5f));
        shadow.CastShadow = false;
        return figure;
    }

    /// <summary>
    /// The arrow: a shaft that rises and falls on a low arc (a parabola peaking halfway), tilting along it, and
    /// its shadow. It is shot from the archer's feet; its flight pivot lifts it to chest height and turns the
    /// arc's lift axis (local forward) upward.
    /// </summary>
    static GameObject BuildArrow(ProjectileValues v, Looks looks)
    {
        var root = new GameObject(Arrow);
        var flight = ObjectTrees.Child(root, "Flight", new Vector3(0f, 0.6f, 0f));
        flight.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var mesh = ObjectTrees.Child(flight, "Arrow Mesh", Vector3.Zero);
        ObjectTrees.Shape(mesh, "Shaft", Meshes.Cube, looks.Wood, Vector3.Zero, new Vector3(0.035f, 0.035f, 0.42f));
        ObjectTrees.Shape(mesh, "Tip", Meshes.Cube, looks.Steel, new Vector3(0f, 0f, 0.22f), new Vector3(0.06f, 0.06f, 0.07f));
        var shadow = ObjectTrees.Child(root, "Shadow", new Vector3(0f, 0.015f, 0f));
        ObjectTrees.Shape(shadow, "Disc", Meshes.Disc, looks.Shadow, Vector3.Zero, new Vector3(0.12f, 1f, 0.12f)).CastShadow = false;

        var arrow = root.AddComponent<RotatableTrajectedProjectile>();
        arrow.targetReachDuration = v.FlightTime;
        arrow.disposeDelay = v.DisposeDelay;
        arrow.trajectoryHeight = v.TrajectoryHeight;
        // 4t(1 - t): up and back down, steepest at the ends.
        arrow.trajectory = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -4f, 0f));
        arrow.mesh = mesh.Transform;
        arrow.shadow = shadow.Transform;
        return root;
    }

    /// <summary>A pooled particle effect: plays when it leaves its pool, at chest height over the spot, and goes back when its particles are gone.</summary>
    static GameObject Effect(string name, Action<ParticleSystem> look)
    {
        var root = new GameObject(name);
        var burst = ObjectTrees.Child(root, "Particles", new Vector3(0f, 0.5f, 0f));
        var particles = burst.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Duration = 0.05f;
        particles.EmissionRate = 0f;
        look(particles);
        root.AddComponent<ParticlePoolable>();
        return root;
    }

    static void HitSparksLook(ParticleSystem p)
    {
        p.BurstCount = 6;
        p.MaxParticles = 6;
        p.StartLifetime = 0.25f;
        p.StartSpeed = 2.5f;
        p.StartSize = 0.09f;
        p.StartColor = new Color(1f, 0.92f, 0.55f);
        p.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        p.ConeAngle = 70f;
        p.Gravity = new Vector3(0f, -6f, 0f);
    }

    static void DeathPuffLook(ParticleSystem p)
    {
        p.BurstCount = 10;
        p.MaxParticles = 10;
        p.StartLifetime = 0.55f;
        p.StartSpeed = 1.2f;
        p.StartSize = 0.32f;
        p.StartColor = new Color(0.88f, 0.86f, 0.82f, 0.9f);
        p.EndColor = new Color(0.6f, 0.58f, 0.55f, 0f);
        p.ConeAngle = 80f;
        p.Gravity = new Vector3(0f, 1f, 0f);
    }

    /// <summary>The materials of one engine's fighters: a tween of one must not recolour another engine's.</summary>
    sealed class Looks
    {
        readonly Dictionary<string, Material> cloth = new(StringComparer.Ordinal);
        readonly Dictionary<string, Material> skin = new(StringComparer.Ordinal);

        public readonly Material Shadow = new(color: new Color(0f, 0f, 0f, 0.28f)) { Name = "Character Shadow", RenderQueue = RenderQueue.Transparent };
        public readonly Material Wood = new(color: new Color(0.52f, 0.36f, 0.2f)) { Name = "Wood" };
        public readonly Material Steel = new(color: new Color(0.72f, 0.74f, 0.78f)) { Name = "Steel" };
        public readonly Material TroopBar = ObjectTrees.HealthBarMaterial(new Color(0.35f, 0.85f, 0.3f));
        public readonly Material EnemyBar = ObjectTrees.HealthBarMaterial(new Color(0.95f, 0.6f, 0.15f));

        public Material Cloth(Kind kind) => Of(cloth, kind.Id, kind.Cloth, " Cloth");
        public Material Skin(Kind kind) => Of(skin, kind.Troop ? "Troop" : "Enemy", kind.Skin, " Skin");

        static Material Of(Dictionary<string, Material> made, string key, Color color, string suffix)
        {
            if (!made.TryGetValue(key, out var material)) made[key] = material = new Material(color: color) { Name = key + suffix };
            return material;
        }
    }
}
