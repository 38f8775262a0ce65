/*
 * Follows the fighters from content/characters.json to the battle. The value tests damage the
 * shipped JSON and check that Load warns and falls back to the built-in values, while ReadBuiltIn
 * throws. The template tests register the buildings first and then the characters, because archers
 * shoot an arrow that the building catalog holds, and compare each template's components with the
 * loaded values. One test runs a real fight from the object pools and expects a quiet log.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Animation;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Resources;
using static Ramparts.Game.Content.Values.CharacterValuesFile;

namespace Ramparts.Game.Tests.Content;

/// <summary>The fighters as content: their values from content/characters.json, checked, and the templates made from them.</summary>
public sealed class CharacterContentTests : IDisposable
{
    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The result is looked up by id, unlike the building values, which also keep a list in order.
    /// </summary>
    Dictionary<string, CharacterValues> LoadText(string json)
    {
        var path = _game.PathOf(FileName);
        File.WriteAllText(path, json);
        return CharacterValuesFile.Load(path, _game.Engine.Log);
    }

    static CharacterValues Default(string id) => Defaults.Single(d => d.Id == id);

    /// <summary>The shipped file with one change made to it.</summary>
    static string Shipped(Action<JsonNode> change)
    {
        var root = JsonNode.Parse(File.ReadAllText(DefaultPath))!;
        change(root);
        return root.ToJsonString();
    }

    static JsonNode Entry(JsonNode root, string id) => root["characters"]!.AsArray().First(c => (string?)c!["id"] == id)!;

    /// <summary>
    /// The two flags drive the expectations in the template test: the first decides side, movement
    /// type and gold drop, the second the attack type. A new fighter needs a row here to be checked
    /// there.
    /// </summary>
    public static readonly TheoryData<string, bool, bool> Kinds = new()
    {
        // id, a troop, shoots arrows
        { Grunt, false, false }, { Runner, false, false }, { Raider, false, true }, { Brute, false, false },
        { Swordsman, true, false }, { Spearman, true, false }, { Bowman, true, true }, { Knight, true, false },
    };

    [Fact]
    public void The_shipped_file_is_read_without_a_complaint_and_is_the_one_built_in()
    {
        var characters = CharacterValuesFile.Load(DefaultPath, _game.Engine.Log);
        Assert.Empty(_game.Warnings);
        // The loaded values are picked out in the order of Defaults, since a dictionary promises
        // no order of its own.
        Assert.Equal(Defaults, Defaults.Select(d => characters[d.Id]));
        // The order counts because messages name a fighter by place: Grunt is characters[0],
        // Runner characters[1] and Knight characters[7].
        Assert.Equal(new[] { Grunt, Runner, Raider, Brute, Swordsman, Spearman, Bowman, Knight }, Defaults.Select(d => d.Id));
        // What the designs fix: the enemies' blows, reaches and drops.
        Assert.Equal((8f, 1f, 2), (Default(Grunt).Damage, Default(Grunt).AttackCooldown, Default(Grunt).Gold));
        Assert.Equal((6f, 1.4f, 4f, 3), (Default(Raider).Damage, Default(Raider).AttackCooldown, Default(Raider).Range, Default(Raider).Gold));
        Assert.Equal((25f, 1.6f, 6), (Default(Brute).Damage, Default(Brute).AttackCooldown, Default(Brute).Gold));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_shipped_template_is_a_whole_fighter_with_its_values(string id, bool troop, bool archer)
    {
        // The building catalog is an argument of the character registration, so it has to be made
        // first.
        var buildings = Buildings.Register(_game.Engine);
        var catalog = Characters.Register(_game.Engine, buildings);
        var v = catalog.Values[id];
        // The template is inspected directly. This test makes no scene or pool, so what it sees is
        // the state that a fighter starts from.
        var root = catalog.Find(id)!.PoolableTemplate!.Peek<CharacterPoolable>()!.GameObject;

        Assert.Equal(GameLayers.Character, root.Layer);
        Assert.NotNull(root.GetComponent<RigidbodyComponent>());
        var shape = root.GetComponent<SphereColliderComponent>()!;
        Assert.Equal(v.HitPoints, root.GetComponent<HealthController>()!.MaxHealth);

        var movement = root.GetComponent<CharacterMovementController>()!;
        // Compares two booleans, so it fails both for a troop without the troop controller and for
        // an enemy that has it.
        Assert.Equal(troop, movement is TroopMovementController);
        // This is the side the fighter goes after, the opposite of its own. Its own side is on the
        // targetable component checked below.
        Assert.Equal((troop ? TargetTag.Enemy : TargetTag.Player, v.Range, v.Speed), (movement.TargetTag, movement.Range, movement.Speed));
        var attack = root.GetComponent<CharacterAttackController>()!;
        // Being ranged and checking for sight go together: an archer must have both and a melee
        // fighter neither.
        Assert.Equal((archer, archer), (attack is RangedAttackController, attack.CheckForSight));
        // Same asks for the very recipe object in the building catalog, so archers and towers
        // share one arrow and not two equal ones.
        if (attack is RangedAttackController ranged) Assert.Same(buildings.Projectile(BuildingValuesFile.Arrow), ranged.ProjectileRecipe);
        Assert.Equal((v.Damage, v.AttackCooldown, 2), (attack.Damage, attack.AttackCooldown, attack.AttackAnimationIndex));

        var target = root.GetComponent<TargetableCharacter>()!;
        Assert.Equal((troop ? TargetTag.Player : TargetTag.Enemy, v.TargetPriority), (target.TargetTag, target.Priority));
        // The template holds the reach squared, so a reach of 3 would be kept as 9. A reach of 0,
        // which is Grunt's value, is kept as -1 and not as 0.
        Assert.Equal(v.TargetReach > 0f ? v.TargetReach * v.TargetReach : -1f, target.MaxRangeSqr);
        Assert.Same(shape, target.ObstacleColl);
        var fx = root.GetComponent<CharacterFX>()!;
        Assert.Equal((catalog.HitSparks, catalog.DeathPuff), (fx.HitFX, fx.DeathFX));
        var drop = root.GetComponent<ResourceDropper>();
        // A troop must have no dropper at all, so null is expected on both sides; the cast gives
        // the two a common nullable type. For an enemy the pair is compared, for Grunt 2 and Gold.
        Assert.Equal(troop ? null : ((int, ResourceType)?)(v.Gold, ResourceType.Gold), drop == null ? null : (drop.Amount, drop.ResourceType));

        // The holder that spawns and punches scale carries the figure with its clips and the shadow; the bar hangs from the root.
        var holder = movement.MeshHolder!;
        // Inactive children are searched too, so the figure is found even if the template keeps
        // parts switched off.
        var animator = holder.GameObject.GetComponentInChildren<BakedAnimator>(includeInactive: true)!;
        Assert.Equal(3, animator.Animations!.GetCount());
        // A clip can be present and still be empty, so each of the three must also have a length.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(animator.Animations.GetData(i).Duration > 0f));
        Assert.NotNull(animator.GetComponent<MeshRenderer>());
        Assert.Contains(holder.Children, c => c.Name == "Shadow");
        Assert.Same(root.Transform, root.GetComponentInChildren<HealthBar>(includeInactive: true)!.Transform.Parent);
    }

    [Fact]
    public void Every_fighter_arrow_and_effect_comes_out_of_its_pool_and_fights_without_a_complaint()
    {
        // Uses the game's own set-up instead of registering the catalogs by hand.
        // Characters.Catalog is read only after it.
        RampartsGame.Configure(_game.Engine);
        var catalog = Characters.Catalog!;
        _game.LoadScene(() =>
        {
            new GameObject("PoolingManager").AddComponent<PoolingManager>();
            Battlefield.AddManagers(Vector3.Zero);
        }, index: 40);
        // The pool manager is created inside the scene, so the host takes a step before its
        // instance is fetched.
        _game.Host.Step();
        var pools = PoolingManager.Instance!;
        // The index runs through the enemies first and on into the troops, which is what the test
        // for i below 4 relies on. The first enemy stands at (4, 0, 0); the first troop, with i =
        // 4, stands at about (-1.5, 0, -0.09).
        foreach (var (id, i) in catalog.Enemies.Concat(catalog.Troops).Select((id, i) => (id, i)))
        {
            var recipe = catalog.Find(id)!;
            // The pool for a recipe is made before a fighter is requested from it.
            pools.CreatePool(recipe, null);
            // Troops in a ring near the centre, enemies further out: they meet.
            var at = new Vector3(MathF.Cos(i * 0.8f), 0f, MathF.Sin(i * 0.8f)) * (i < 4 ? 4f : 1.5f);
            pools.Request<CharacterPoolable>(recipe, at, Quaternion.Identity);
        }
        // The run has to be long enough for a shot, a hit and a death, since the last check asks
        // for a pool of each.
        _game.Host.Run(6f);

        Assert.Empty(_game.Errors);
        Assert.Empty(_game.Warnings);
        Assert.True(_game.Engine.Scenes.FindAll<HealthController>().Any(h => h.CurrentHealth < h.MaxHealth), "someone was hurt");
        // The test itself makes pools only for the fighters, so these three must come from the
        // game's own code during the run.
        Assert.True(pools.HasPool(catalog.Arrow) && pools.HasPool(catalog.HitSparks) && pools.HasPool(catalog.DeathPuff));
    }

    /// <summary>
    /// Zero is refused for hit points, speed and attack cooldown, but allowed for damage, gold and
    /// target reach, so those rows need a negative or a broken number. A JSON null counts as a
    /// missing field, not as a bad value.
    /// </summary>
    [Theory]
    [InlineData("hitPoints", "0", "must be a number above 0; the built-in 40 is used")]
    [InlineData("speed", "\"fast\"", "must be a number above 0; the built-in 1.6 is used")]
    [InlineData("damage", "-8", "must be a number of at least 0; the built-in 8 is used")]
    [InlineData("attackCooldown", "0", "must be a number above 0; the built-in 1 is used")]
    [InlineData("range", "null", "is missing; the built-in 1.3 is used")]
    [InlineData("gold", "2.5", "must be a whole number from 0 to 1000000; the built-in 2 is used")]
    [InlineData("targetPriority", "101", "must be a whole number from -1 to 100; the built-in 0 is used")]
    [InlineData("targetReach", "-1", "must be a number of at least 0; the built-in 0 is used")]
    public void A_bad_field_is_named_with_its_file_and_the_built_in_value_is_used(string field, string value, string message)
    {
        var characters = LoadText(Shipped(root => Entry(root, Grunt)[field] = JsonNode.Parse(value)));
        // The whole message is compared, including the closing full stop added here, so any change
        // of wording or an extra warning shows.
        Assert.Equal($"content/characters.json: characters[0] (Grunt).{field} {message}.", Assert.Single(_game.Warnings));
        Assert.Equal(Default(Grunt), characters[Grunt]);
    }

    /// <summary>
    /// Covers both zero and a negative number for each field, as either would give an arrow without
    /// a usable flight.
    /// </summary>
    [Theory]
    [InlineData("flightTime", "0")]
    [InlineData("flightTime", "-0.5")]
    [InlineData("arcHeight", "0")]
    [InlineData("arcHeight", "-1")]
    public void An_arrow_of_no_flight_time_or_height_is_refused_and_the_archers_shoot_it_on_the_built_in_values(string field, string value)
    {
        // The archers shoot the towers' arrow, whose values content/buildings.json holds.
        var path = _game.PathOf(BuildingValuesFile.FileName);
        var root = JsonNode.Parse(File.ReadAllText(BuildingValuesFile.DefaultPath))!;
        root["projectiles"]!.AsArray().First(p => (string?)p!["id"] == BuildingValuesFile.Arrow)![field] = JsonNode.Parse(value);
        File.WriteAllText(path, root.ToJsonString());

        // The path sends the building registration to the damaged copy. The characters then get
        // their arrow from that catalog, so the fallback is checked where the archers use it.
        var catalog = Characters.Register(_game.Engine, Buildings.Register(_game.Engine, path));

        var shipped = BuildingValuesFile.DefaultProjectiles.Single(p => p.Id == BuildingValuesFile.Arrow);
        float builtIn = field == "flightTime" ? shipped.FlightTime : shipped.ArcHeight;
        // The number is written with the invariant culture, so that 0.4 is not looked for as "0,4"
        // on a machine with another language.
        Assert.Contains(_game.Warnings, w => w.Contains($"content/buildings.json: projectiles[") && w.Contains($"(Arrow).{field} must be a number above 0")
                                            && w.Contains($"the built-in {builtIn.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used"));
        var arrow = catalog.Arrow.PoolableTemplate!.Peek<RotatableTrajectedProjectile>()!;
        // Both values are checked in every row, the broken one and the one left alone. flightTime
        // arrives as TargetReachDuration and arcHeight as TrajectoryHeight.
        Assert.Equal((shipped.FlightTime, shipped.ArcHeight), (arrow.TargetReachDuration, arrow.TrajectoryHeight));
    }

    [Fact]
    public void Good_values_are_taken_and_unknown_doubled_or_left_out_entries_are_reported()
    {
        // With Grunt removed, the seven remaining entries stand at 0 to 6, so the two added ones
        // are reported as characters[7] and characters[8].
        var characters = LoadText(Shipped(root =>
        {
            var list = root["characters"]!.AsArray();
            Entry(root, Brute)["hitPoints"] = 300;
            list.Remove(Entry(root, Grunt));
            list.Add(JsonNode.Parse("""{"id":"Dragon","hitPoints":5}"""));
            list.Add(JsonNode.Parse("""{"id":"Brute","hitPoints":1}"""));
        }));
        // The first Brute entry counts: its 300 hit points stay, and the later entry with 1 is
        // skipped. The other fields still equal the built-in ones.
        Assert.Equal(Default(Brute) with { HitPoints = 300f }, characters[Brute]);
        Assert.Equal(Default(Grunt), characters[Grunt]);
        Assert.Contains(_game.Warnings, w => w.Contains("characters[7].id \"Dragon\" is no character"));
        Assert.Contains(_game.Warnings, w => w.Contains("characters[8].id \"Brute\" is listed twice"));
        Assert.Contains(_game.Warnings, w => w.Contains("characters.json has no entry for Grunt in \"characters\""));
    }

    /// <summary>
    /// The last row is proper JSON, but holds an object where the list of characters belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"characters":{}}""")]
    public void An_unreadable_file_leaves_every_fighter_at_its_built_in_values(string text)
    {
        var characters = LoadText(text);
        Assert.Contains(_game.Warnings, w => w.Contains("content/characters.json"));
        Assert.Equal(Defaults, Defaults.Select(d => characters[d.Id]));
    }

    [Fact]
    public void A_damaged_built_in_file_stops_the_game_naming_every_fault()
    {
        // Three changes give four faults: renaming Knight leaves an unknown id in its place and
        // also a fighter without an entry.
        string text = Shipped(root =>
        {
            Entry(root, Grunt)["attackCooldown"] = 0;
            Entry(root, Runner).AsObject().Remove("speed");
            Entry(root, Knight)["id"] = "Paladin";
        });
        // The reading must go on past the first fault and gather them all, because the checks
        // below look for the four messages in one exception.
        var e = Assert.Throws<InvalidDataException>(() => CharacterValuesFile.ReadBuiltIn(text));
        Assert.Contains("built-in content/characters.json: characters[0] (Grunt).attackCooldown must be a number above 0.", e.Message);
        Assert.Contains("built-in content/characters.json: characters[1] (Runner).speed is missing.", e.Message);
        Assert.Contains("characters[7].id \"Paladin\" is nothing the game has code for.", e.Message);
        Assert.Contains("built-in content/characters.json has no entry for Knight in \"characters\".", e.Message);
    }
}
