using Ramparts.Engine;
using Ramparts.Game.Content;

namespace Ramparts.Game.Tests.Content;

public sealed class BuildingValuesTests : IDisposable
{
    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    Dictionary<string, BuildingValues> LoadText(string json)
    {
        var path = _game.PathOf(BuildingValuesFile.FileName);
        File.WriteAllText(path, json);
        return BuildingValuesFile.Load(path, _game.Engine.Log);
    }

    static BuildingValues Default(string id) => BuildingValuesFile.Defaults.Single(d => d.Id == id);

    [Fact]
    public void The_shipped_file_is_read_without_a_complaint_and_the_templates_carry_its_values()
    {
        var values = BuildingValuesFile.Load(BuildingValuesFile.DefaultPath, _game.Engine.Log);
        Assert.Empty(_game.Warnings);
        // The copy beside the binaries and the one built in are the same file.
        Assert.Equal(BuildingValuesFile.Defaults, BuildingValuesFile.Defaults.Select(d => values[d.Id]));
        Assert.Equal(new[] { BuildingValuesFile.MainCastle, BuildingValuesFile.Wall, BuildingValuesFile.ArcherTower }, BuildingValuesFile.Defaults.Select(d => d.Id));
        Assert.Equal(new Vector2Int(2, 2), values[BuildingValuesFile.MainCastle].Footprint);
        Assert.Equal(new Vector2Int(3, 5), values[BuildingValuesFile.Wall].CardCount);

        var catalog = Buildings.Register(_game.Engine);
        var wall = catalog.Wall.gridObjectRecipe!.poolableTemplate!.Peek<Ramparts.Game.Battle.GridSystem.Mergeable>()!;
        Assert.Equal(220f, wall.GetComponent<Ramparts.Game.Battle.Characters.HealthController>()!.maxHealth);
        Assert.Equal(new[] { catalog.Wall, catalog.ArcherTower }, catalog.Database.gridObjects);
        Assert.Null(catalog.Find("Dragon"));
    }

    [Theory]
    [InlineData("""{"id":"Wall","hitPoints":-5}""", "buildings[0] (Wall).hitPoints")]
    [InlineData("""{"id":"Wall","hitPoints":"lots"}""", "buildings[0] (Wall).hitPoints")]
    [InlineData("""{"id":"Wall","footprint":[0,1]}""", "buildings[0] (Wall).footprint")]
    [InlineData("""{"id":"Wall","footprint":["a",1]}""", "buildings[0] (Wall).footprint")]
    [InlineData("""{"id":"Wall","cardCount":[5,3]}""", "buildings[0] (Wall).cardCount")]
    [InlineData("""{"id":"Wall","name":7}""", "buildings[0] (Wall).name")]
    [InlineData("""{"id":"Wall","targetPriority":1.5}""", "buildings[0] (Wall).targetPriority")]
    [InlineData("""{"id":"Wall","targetReach":-1}""", "buildings[0] (Wall).targetReach")]
    public void A_bad_field_is_named_with_its_file_and_the_built_in_value_is_used(string entry, string field)
    {
        var values = LoadText($$"""{"buildings":[{{entry}}]}""");
        Assert.Contains(_game.Warnings, w => w.Contains("content/buildings.json") && w.Contains(field));
        Assert.Equal(Default(BuildingValuesFile.Wall), values[BuildingValuesFile.Wall]);
    }

    [Fact]
    public void Good_fields_are_kept_next_to_bad_ones_and_unknown_or_doubled_entries_are_skipped()
    {
        var values = LoadText("""
            {"buildings":[
              {"id":"Wall","hitPoints":300,"footprint":[9,-1]},
              {"id":"Dragon","hitPoints":5},
              {"id":"Wall","hitPoints":1},
              {"hitPoints":1}
            ]}
            """);
        Assert.Equal(300f, values[BuildingValuesFile.Wall].HitPoints);
        Assert.Equal(new Vector2Int(1, 1), values[BuildingValuesFile.Wall].Footprint);
        Assert.Contains(_game.Warnings, w => w.Contains("Dragon"));
        Assert.Contains(_game.Warnings, w => w.Contains("buildings[2].id") && w.Contains("twice"));
        Assert.Contains(_game.Warnings, w => w.Contains("buildings[3].id"));
        Assert.Contains(_game.Warnings, w => w.Contains("no entry for MainCastle"));
        Assert.Equal(Default(BuildingValuesFile.MainCastle), values[BuildingValuesFile.MainCastle]);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"buildings":{}}""")]
    public void An_unreadable_file_leaves_every_building_at_its_built_in_values(string text)
    {
        var values = LoadText(text);
        Assert.Contains(_game.Warnings, w => w.Contains("content/buildings.json"));
        Assert.Equal(BuildingValuesFile.Defaults, BuildingValuesFile.Defaults.Select(d => values[d.Id]));
    }

    const string Target = "\"targetPriority\":1,\"targetReach\":0";
    const string Castle = """{"id":"MainCastle","name":"Main Castle","description":"Keep","hitPoints":600,"footprint":[2,2],"cardCount":[1,1],""" + Target + "}";
    const string Tower = """{"id":"ArcherTower","name":"Archer Tower","description":"Shoots","hitPoints":150,"footprint":[1,1],"cardCount":[1,2],""" + Target + "}";

    [Theory]
    [InlineData("""{"id":"Wall","name":"Wall","description":"Blocks","footprint":[1,1],"cardCount":[3,5],"targetPriority":1,"targetReach":1.5}""", "buildings[1] (Wall).hitPoints is missing", true)]
    [InlineData("""{"id":"Wall","name":"Wall","description":"Blocks","hitPoints":220,"footprint":[1,0],"cardCount":[3,5],"targetPriority":1,"targetReach":1.5}""", "buildings[1] (Wall).footprint must be", true)]
    [InlineData("""{"id":"Wall","name":"Wall","description":"Blocks","hitPoints":220,"footprint":[1,1],"cardCount":[3,5],"targetReach":1.5}""", "buildings[1] (Wall).targetPriority is missing", true)]
    [InlineData("""{"name":"Wall"}""", "buildings[1].id is missing", false)]
    [InlineData(Castle, "buildings[1].id \"MainCastle\" is listed twice", false)]
    public void A_damaged_built_in_file_stops_the_game_naming_every_fault(string second, string fault, bool wallListed)
    {
        var e = Assert.Throws<InvalidDataException>(() => BuildingValuesFile.ReadBuiltIn($$"""{"buildings":[{{Castle}},{{second}},{{Tower}}]}"""));
        Assert.Contains("built-in content/buildings.json: " + fault, e.Message);
        Assert.Equal(!wallListed, e.Message.Contains("has no entry for Wall"));
    }

    [Fact]
    public void The_built_in_file_read_whole_gives_its_values_in_its_order()
    {
        var wall = """{"id":"Wall","name":"Wall","description":"Blocks","hitPoints":220,"footprint":[1,1],"cardCount":[3,5],"targetPriority":1,"targetReach":1.5}""";
        var values = BuildingValuesFile.ReadBuiltIn($$"""{"buildings":[{{Tower}},{{wall}},{{Castle}}]}""");
        Assert.Equal(new[] { BuildingValuesFile.ArcherTower, BuildingValuesFile.Wall, BuildingValuesFile.MainCastle }, values.Select(v => v.Id));
        Assert.Equal(new BuildingValues("Wall", "Wall", "Blocks", 220f, new Vector2Int(1, 1), new Vector2Int(3, 5), 1, 1.5f), values[1]);
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_game_still_has_its_buildings()
    {
        var values = BuildingValuesFile.Load(_game.PathOf("nowhere.json"), _game.Engine.Log);
        Assert.Contains(_game.Warnings, w => w.Contains("cannot be read"));
        Assert.Equal(3, values.Count);
    }
}
