/*
 * Checks how the building and projectile values in content/buildings.json are read, on two paths.
 * BuildingValuesFile.Load is the lenient one: it logs a warning for a bad part and puts the
 * built-in value in its place. ReadBuiltIn is the strict one: it throws InvalidDataException,
 * because there is nothing further to fall back on. A typical test damages the shipped JSON
 * through Shipped and Entry, passes the text to LoadText or ReadBuiltIn, and then compares the
 * result with Defaults and the logged text in _game.Warnings with the expected message.
 */
using System.Text.Json.Nodes;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Tests.Content;

public sealed class BuildingValuesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so the warnings start empty
    /// every time and Assert.Single counts only what that one load logged.
    /// </summary>
    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Goes through a real file, since Load takes a path. The warnings don't come back with the
    /// values: they go to the engine's log and are read from _game.Warnings afterwards.
    /// </summary>
    BuildingFileValues LoadText(string json)
    {
        var path = _game.PathOf(BuildingValuesFile.FileName);
        File.WriteAllText(path, json);
        return BuildingValuesFile.Load(path, _game.Engine.Log);
    }

    /// <summary>
    /// Single throws if the id is absent or present twice among the defaults, so a mistyped id
    /// fails the test here instead of comparing against nothing.
    /// </summary>
    static BuildingValues Default(string id) => BuildingValuesFile.Defaults.Single(d => d.Id == id);

    /// <summary>The shipped file with one change made to it.</summary>
    static string Shipped(Action<JsonNode> change)
    {
        // The file is parsed anew on each call and only the tree in memory is changed, so one
        // test's damage cannot reach another test or the shipped file.
        var root = JsonNode.Parse(File.ReadAllText(BuildingValuesFile.DefaultPath))!;
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Gives the live node inside the tree, not a copy: setting or removing a field on it changes
    /// what Shipped writes out. An id that is not listed makes First throw.
    /// </summary>
    static JsonNode Entry(JsonNode root, string id) => root["buildings"]!.AsArray().First(b => (string?)b!["id"] == id)!;

    [Fact]
    public void The_shipped_file_is_read_without_a_complaint_and_is_the_one_built_in()
    {
        // This loads the shipped file itself, with no change and no copy. It must equal the
        // built-in values exactly, otherwise a fallback would give a player other numbers than the
        // file does.
        var values = BuildingValuesFile.Load(BuildingValuesFile.DefaultPath, _game.Engine.Log);
        Assert.Empty(_game.Warnings);
        Assert.Equal(BuildingValuesFile.Defaults, values.Buildings);
        Assert.Equal(BuildingValuesFile.DefaultProjectiles, values.Projectiles);
        // The order is checked along with the ids. Messages name an entry by its place, so Wall is
        // buildings[1] and MeadHall is buildings[6] in the tests below.
        Assert.Equal(new[] { "MainCastle", "Wall", "ArcherTower", "CannonTower", "MageTower", "GathererHut", "MeadHall", "VillagerHouse", "FruitTree" },
            values.Buildings.Select(d => d.Id));
        Assert.Equal(new Vector2Int(1, 1), values[BuildingValuesFile.MainCastle].CardCount);
        // The troop list on the expected side is built here, so this passes only if castle values
        // compare their troops by content and not by reference.
        Assert.Equal(new CastleValues(3, 6f, [CharacterValuesFile.Swordsman, CharacterValuesFile.Spearman, CharacterValuesFile.Bowman, CharacterValuesFile.Knight]), values[BuildingValuesFile.MainCastle].Behaviour);
        Assert.Equal(new TowerValues(12f, 1f, 5f, BuildingValuesFile.Arrow, 10f), values[BuildingValuesFile.ArcherTower].Behaviour);
        Assert.Equal(new GathererValues(15, ResourceType.Gold, 8f), values[BuildingValuesFile.GathererHut].Behaviour);
        Assert.Equal(new MeadValues(10f, 1.5f, 5f), values[BuildingValuesFile.MeadHall].Behaviour);
        Assert.Equal(new VillagerValues(20f, 4f), values[BuildingValuesFile.VillagerHouse].Behaviour);
        Assert.Equal(new FruitTreeValues(0.1f), values[BuildingValuesFile.FruitTree].Behaviour);
        // A building without a behaviour section has null here, so code that casts Behaviour has
        // to know the kind first.
        Assert.Null(values[BuildingValuesFile.Wall].Behaviour);
        Assert.Equal(1.5f, values.Projectile(BuildingValuesFile.CannonShell).BlastRadius);
        // Towers differ in reach, cadence and shot.
        var towers = new[] { BuildingValuesFile.ArcherTower, BuildingValuesFile.CannonTower, BuildingValuesFile.MageTower }
            .Select(id => (TowerValues)values[id].Behaviour!).ToList();
        // Three distinct values among three towers means that no two of them share a range; the
        // next two lines ask the same of cooldown and projectile.
        Assert.Equal(3, towers.Select(t => t.Range).Distinct().Count());
        Assert.Equal(3, towers.Select(t => t.Cooldown).Distinct().Count());
        Assert.Equal(3, towers.Select(t => t.Projectile).Distinct().Count());
    }

    [Fact]
    public void The_database_is_the_shipped_order_for_good()
    {
        // The saved building index: these positions never change, new kinds come at the end.
        Assert.Equal(new[] { "Wall", "ArcherTower", "CannonTower", "MageTower", "GathererHut", "MeadHall", "VillagerHouse", "FruitTree" },
            BuildingValuesFile.Database);
        // The list is taken from the raw JSON and not through Load. Load replaces a changed order
        // with the shipped one, so a comparison of loaded values would pass even if the file had
        // drifted.
        var shipped = JsonNode.Parse(File.ReadAllText(BuildingValuesFile.DefaultPath))!["database"]!.AsArray().Select(n => (string)n!);
        Assert.Equal(BuildingValuesFile.Database, shipped);
    }

    /// <summary>
    /// Each row breaks one field in one way: below its range, of the wrong JSON type, not whole, or
    /// a pair in the wrong order. The castle row is different: [1,2] is a proper pair within 0 to
    /// 64, but the castle's count is fixed at [1, 1].
    /// </summary>
    [Theory]
    [InlineData("Wall", "hitPoints", "-5", "hitPoints must be a number above 0; the built-in 220 is used")]
    [InlineData("Wall", "hitPoints", "\"lots\"", "hitPoints must be a number above 0")]
    [InlineData("Wall", "footprint", "[0,1]", "footprint must be two whole numbers from 1 to 64")]
    [InlineData("Wall", "cardCount", "[-1,3]", "cardCount must be two whole numbers from 0 to 64")]
    [InlineData("Wall", "cardCount", "[5,3]", "cardCount runs from 5 down to 3; the built-in 3 to 5 is used")]
    [InlineData("Wall", "name", "7", "name must be a text")]
    [InlineData("MainCastle", "cardCount", "[1,2]", "cardCount of the castle must be [1, 1], not [1, 2]")]
    [InlineData("Wall", "targetPriority", "1.5", "targetPriority must be a whole number from -1 to 100; the built-in 1 is used")]
    [InlineData("ArcherTower", "targetReach", "-3", "targetReach must be a number of at least 0; the built-in 3 is used")]
    public void A_bad_field_is_named_with_its_file_and_the_built_in_value_is_used(string id, string field, string value, string message)
    {
        // The value column is JSON text, so a row can put in a number, a quoted text or a list. A
        // text therefore needs its own escaped quotes, as in "\"lots\"".
        var values = LoadText(Shipped(root => Entry(root, id)[field] = JsonNode.Parse(value)));
        // Exactly one warning is allowed: the broken field must not set off complaints about its
        // neighbours.
        var warning = Assert.Single(_game.Warnings);
        // The number after the bracket is left out because it differs from row to row; the id in
        // the next check tells which entry is meant.
        Assert.Contains($"content/buildings.json: buildings[", warning);
        Assert.Contains($"({id}).{message}", warning);
        // The whole record is compared, so this covers the broken field's fallback and also that
        // the entry's other fields came through.
        Assert.Equal(Default(id), values[id]);
    }

    /// <summary>
    /// These fields sit one level down, in the section named after the behaviour. The limits differ
    /// in kind: troopCooldownReduction must stay below 1 as well as above 0, while
    /// troopsAtWaveStart may be 0. One wrong name spoils the whole troops list: with "Swordsman"
    /// and "Grunt" the good name is not kept alone, and the full built-in list is used. Grunt is a
    /// known character, but not one of the four allowed here.
    /// </summary>
    [Theory]
    [InlineData("MeadHall", "mead", "buff", "0", "mead.buff must be a number above 0; the built-in 1.5 is used")]
    [InlineData("GathererHut", "gatherer", "cooldown", "0", "gatherer.cooldown must be a number above 0; the built-in 8 is used")]
    [InlineData("GathererHut", "gatherer", "income", "-15", "gatherer.income must be a whole number from 1 to 100000; the built-in 15 is used")]
    [InlineData("GathererHut", "gatherer", "currency", "\"Wood\"", "gatherer.currency must be one of \"Gem\", \"Gold\"")]
    [InlineData("VillagerHouse", "villager", "cooldown", "0", "villager.cooldown must be a number above 0")]
    [InlineData("FruitTree", "fruitTree", "troopCooldownReduction", "1", "fruitTree.troopCooldownReduction must be a number above 0 and below 1")]
    [InlineData("ArcherTower", "tower", "projectile", "\"Rock\"", "tower.projectile must be one of \"Arrow\", \"CannonShell\", \"MageOrb\"")]
    [InlineData("MageTower", "tower", "cooldown", "0", "tower.cooldown must be a number above 0; the built-in 1.8 is used")]
    [InlineData("MainCastle", "castle", "troopsAtWaveStart", "-1", "castle.troopsAtWaveStart must be a whole number from 0 to 100")]
    [InlineData("MainCastle", "castle", "troops", "[]", "castle.troops must be a list of at least one of \"Swordsman\", \"Spearman\", \"Bowman\", \"Knight\"; the built-in [\"Swordsman\", \"Spearman\", \"Bowman\", \"Knight\"] is used")]
    [InlineData("MainCastle", "castle", "troops", "[\"Swordsman\", \"Grunt\"]", "castle.troops must be a list of at least one of")]
    public void A_bad_behaviour_value_is_refused_naming_its_file_and_field_and_the_built_in_value_is_used(string id, string section, string field, string value, string message)
    {
        // The section must already exist in the shipped entry; a row naming a section the building
        // lacks would fail here with a null reference, not with a warning.
        var values = LoadText(Shipped(root => Entry(root, id)[section]![field] = JsonNode.Parse(value)));
        var warning = Assert.Single(_game.Warnings);
        Assert.Contains($"content/buildings.json: buildings[", warning);
        Assert.Contains($"({id}).{message}", warning);
        Assert.Equal(Default(id), values[id]);
    }

    /// <summary>
    /// Projectiles are a list of their own beside the buildings, with the same fallback. Zero is
    /// refused for arc height and flight time, but disposeDelay may be 0, so its row needs a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData("Arrow", "arcHeight", "0", "arcHeight must be a number above 0; the built-in 0.4 is used")]
    [InlineData("CannonShell", "flightTime", "0", "flightTime must be a number above 0; the built-in 0.9 is used")]
    [InlineData("CannonShell", "blastRadius", "-1", "blastRadius must be a number above 0")]
    [InlineData("MageOrb", "disposeDelay", "-0.5", "disposeDelay must be a number of at least 0")]
    public void A_bad_projectile_value_is_refused_and_the_built_in_value_is_used(string id, string field, string value, string message)
    {
        var values = LoadText(Shipped(root => root["projectiles"]!.AsArray().First(p => (string?)p!["id"] == id)![field] = JsonNode.Parse(value)));
        var warning = Assert.Single(_game.Warnings);
        Assert.Contains($"content/buildings.json: projectiles[", warning);
        Assert.Contains($"({id}).{message}", warning);
        // All projectiles are compared, not just the damaged one, so the fallback must also leave
        // the others and their order as they were.
        Assert.Equal(BuildingValuesFile.DefaultProjectiles, values.Projectiles);
    }

    /// <summary>
    /// A null section means that the field is removed from the entry itself. The last row uses this
    /// to take out the whole mead section, which must give one warning for the section and not one
    /// for each value in it.
    /// </summary>
    [Theory]
    [InlineData("Wall", null, "hitPoints", "(Wall).hitPoints is missing; the built-in 220 is used")]
    [InlineData("GathererHut", "gatherer", "cooldown", "(GathererHut).gatherer.cooldown is missing; the built-in 8 is used")]
    [InlineData("MeadHall", null, "mead", "(MeadHall).mead is missing; its built-in values are used.")]
    public void A_missing_field_is_named_and_keeps_its_built_in_value(string id, string? section, string field, string message)
    {
        var values = LoadText(Shipped(root =>
        {
            var entry = Entry(root, id);
            (section == null ? entry : entry[section]!).AsObject().Remove(field);
        }));
        Assert.Contains(message, Assert.Single(_game.Warnings));
        Assert.Equal(Default(id), values[id]);
    }

    /// <summary>
    /// The rows are two neighbours swapped at the end, an unknown id, a real building that cards
    /// are not drawn from, and an object where a list belongs. Since positions serve as saved
    /// indices, a changed list is dropped whole and not repaired entry by entry.
    /// </summary>
    [Theory]
    [InlineData("""["Wall","ArcherTower","CannonTower","MageTower","GathererHut","MeadHall","FruitTree","VillagerHouse"]""", "database must keep the shipped order")]
    [InlineData("""["Wall","Dragon"]""", "database[1] \"Dragon\" is no building kind that cards are drawn from")]
    [InlineData("""["MainCastle"]""", "database[0] \"MainCastle\" is no building kind")]
    [InlineData("""{"Wall":0}""", "database must be a list of building ids")]
    public void A_changed_database_is_named_and_the_shipped_order_stays(string database, string message)
    {
        var values = LoadText(Shipped(root => root["database"] = JsonNode.Parse(database)));
        var warning = Assert.Single(_game.Warnings);
        Assert.Contains("content/buildings.json: " + message, warning);
        Assert.EndsWith("the shipped order is used.", warning);
        // A refused database must not drag the building values down with it.
        Assert.Equal(BuildingValuesFile.Defaults, values.Buildings);
    }

    [Fact]
    public void Good_fields_are_kept_next_to_bad_ones_and_unknown_or_doubled_entries_are_skipped()
    {
        // The order of the steps sets the places in the messages. Nine entries stand at 0 to 8,
        // and the three added ones go to 9, 10 and 11. Removing the castle from the front then
        // moves each down by one, so the entry without an id ends at buildings[10].
        var values = LoadText(Shipped(root =>
        {
            var list = root["buildings"]!.AsArray();
            Entry(root, "Wall")["hitPoints"] = 300;
            Entry(root, "Wall")["footprint"] = JsonNode.Parse("[9,-1]");
            list.Add(JsonNode.Parse("""{"id":"Dragon","hitPoints":5}"""));
            list.Add(JsonNode.Parse("""{"id":"Wall","hitPoints":1}"""));
            list.Add(JsonNode.Parse("""{"hitPoints":1}"""));
            list.Remove(Entry(root, "MainCastle"));
        }));
        // 300 proves two things: the good field survives beside the bad footprint, and the first
        // Wall entry wins over the later one with 1 hit point.
        Assert.Equal(300f, values[BuildingValuesFile.Wall].HitPoints);
        Assert.Equal(new Vector2Int(1, 1), values[BuildingValuesFile.Wall].Footprint);
        Assert.Contains(_game.Warnings, w => w.Contains("(Wall).footprint"));
        Assert.Contains(_game.Warnings, w => w.Contains("\"Dragon\" is no building the game knows"));
        Assert.Contains(_game.Warnings, w => w.Contains("\"Wall\" is listed twice"));
        Assert.Contains(_game.Warnings, w => w.Contains("buildings[10].id is missing"));
        Assert.Contains(_game.Warnings, w => w.Contains("no entry for MainCastle"));
        // An entry that is left out altogether falls back whole, so the castle is still there to
        // look up.
        Assert.Equal(Default(BuildingValuesFile.MainCastle), values[BuildingValuesFile.MainCastle]);
    }

    /// <summary>
    /// The rows are text that does not parse, a root that is not an object, and a proper object
    /// whose parts have the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"database":[],"buildings":{},"projectiles":7}""")]
    public void An_unreadable_file_leaves_every_building_at_its_built_in_values(string text)
    {
        var values = LoadText(text);
        // Asks for at least one warning naming the file, not exactly one, because the last row has
        // several faulty parts.
        Assert.Contains(_game.Warnings, w => w.Contains("content/buildings.json"));
        Assert.Equal(BuildingValuesFile.Defaults, values.Buildings);
        Assert.Equal(BuildingValuesFile.DefaultProjectiles, values.Projectiles);
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_game_still_has_its_buildings()
    {
        // No test writes this name, so the read itself fails. The result must still hold the nine
        // buildings.
        var values = BuildingValuesFile.Load(_game.PathOf("nowhere.json"), _game.Engine.Log);
        Assert.Contains(_game.Warnings, w => w.Contains("cannot be read"));
        Assert.Equal(9, values.Buildings.Count);
    }

    /// <summary>
    /// Pairs a damaged text with the part of the message that follows the file's name. This is why
    /// a fault starts with a colon, or with a blank where the sentence runs on. A second Wall is
    /// reported at buildings[9] because the shipped entries fill 0 to 8.
    /// </summary>
    public static TheoryData<string, string> DamagedBuiltIns => new()
    {
        { Shipped(r => Entry(r, "Wall").AsObject().Remove("hitPoints")), ": buildings[1] (Wall).hitPoints is missing." },
        { Shipped(r => Entry(r, "Wall")["footprint"] = JsonNode.Parse("[1,0]")), ": buildings[1] (Wall).footprint must be" },
        { Shipped(r => Entry(r, "MeadHall")["mead"]!["buff"] = 0), ": buildings[6] (MeadHall).mead.buff must be a number above 0." },
        { Shipped(r => r["buildings"]!.AsArray().Remove(Entry(r, "FruitTree"))), " has no entry for FruitTree in \"buildings\"." },
        { Shipped(r => r["buildings"]!.AsArray().Add(JsonNode.Parse("""{"id":"Wall"}"""))), ": buildings[9].id \"Wall\" is listed twice." },
        { Shipped(r => r["projectiles"]![0]!["arcHeight"] = 0), ": projectiles[0] (Arrow).arcHeight must be a number above 0." },
        { Shipped(r => r["database"]!.AsArray().RemoveAt(0)), ": database must keep the shipped order" },
    };

    [Theory]
    [MemberData(nameof(DamagedBuiltIns))]
    public void A_damaged_built_in_file_stops_the_game_naming_the_fault(string text, string fault)
    {
        // The same kinds of fault that only warn in Load must throw here, and the message offers
        // no replacement value.
        var e = Assert.Throws<InvalidDataException>(() => BuildingValuesFile.ReadBuiltIn(text));
        Assert.Contains("built-in content/buildings.json" + fault, e.Message);
    }

    [Fact]
    public void The_built_in_file_read_whole_gives_its_values_in_its_order()
    {
        // Wall is taken out before it is put in at the front, because a JsonNode that still has a
        // parent cannot be added again. Wall is normally second, so finding it first shows that
        // the order comes from the text and not from a fixed list.
        var values = BuildingValuesFile.ReadBuiltIn(Shipped(r =>
        {
            var wall = Entry(r, "Wall");
            r["buildings"]!.AsArray().Remove(wall);
            r["buildings"]!.AsArray().Insert(0, wall);
        }));
        Assert.Equal(BuildingValuesFile.Wall, values.Buildings[0].Id);
        Assert.Equal(new BuildingValues("Wall", "Wall", "Blocks the way of enemy troops.", 220f, new Vector2Int(1, 1), new Vector2Int(3, 5))
            { TargetPriority = 1, TargetReach = 1.5f }, values.Buildings[0]);
    }
}
