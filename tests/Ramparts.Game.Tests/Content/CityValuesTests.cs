/*
 * Checks how the city table is read when a JSON file is laid over the built-in values. A bad or
 * missing field falls back to its built-in value with a warning, while a built-in table that is
 * itself incomplete throws. The file tests write their JSON with Load to a path inside their own
 * TestGame, then compare what comes back with the built-in values and look for the warning in that
 * game's log.
 */
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.Cities;

namespace Ramparts.Game.Tests.Content;

public sealed class CityValuesTests : IDisposable
{
    readonly TestGame _game = new();
    readonly string _path;

    public CityValuesTests() => _path = _game.PathOf("cities.json");

    public void Dispose() => _game.Dispose();

    CityFileValues Load(string json)
    {
        File.WriteAllText(_path, json);
        return CityValuesFile.Load(_path, _game.Engine.Log);
    }

    static string Taxes(params string[] entries) => "{\"taxes\":[" + string.Join(",", entries) + "]}";
    const string Good = "{\"initialDelay\":1,\"waveDelay\":4,\"incomeAmount\":30,\"currency\":\"Gold\"}";

    [Fact]
    public void The_shipped_table_taxes_three_cities_two_waves_in_then_every_three_waves()
    {
        var d = CityValuesFile.Defaults;
        Assert.Equal(new[]
        {
            new CityIncome.PassiveIncomeData(2, 3, 50, ResourceType.Gold),
            new CityIncome.PassiveIncomeData(2, 3, 100, ResourceType.Gold),
            new CityIncome.PassiveIncomeData(2, 3, 10, ResourceType.Diamond),
        }, d.Taxes);
        Assert.True(d.Villagers.Count > 0 && d.Villagers.MoveSpeed > 0f);
    }

    /// <summary>
    /// The number is the wave delay expected after loading. A delay of 0 is refused and becomes the
    /// built-in 3; the other rows spoil a different field and keep the file's own 4, so the
    /// fallback works field by field.
    /// </summary>
    [Theory]
    [InlineData("{\"initialDelay\":1,\"waveDelay\":0,\"incomeAmount\":30,\"currency\":\"Gold\"}", "taxes[0].waveDelay", 3)]
    [InlineData("{\"initialDelay\":-1,\"waveDelay\":4,\"incomeAmount\":30,\"currency\":\"Gold\"}", "taxes[0].initialDelay", 4)]
    [InlineData("{\"initialDelay\":1,\"waveDelay\":4,\"currency\":\"Gold\"}", "taxes[0].incomeAmount", 4)]
    [InlineData("{\"initialDelay\":1,\"waveDelay\":4,\"incomeAmount\":30,\"currency\":\"Silver\"}", "taxes[0].currency", 4)]
    public void A_bad_field_is_named_with_the_file_and_keeps_its_built_in_value(string entry, string field, int waveDelay)
    {
        // Two good entries fill the table up to three, so the spoiled field is the only thing to
        // warn about.
        var values = Load(Taxes(entry, Good, Good));
        Assert.Contains(_game.Warnings, w => w.Contains("content/cities.json") && w.Contains(field));
        Assert.Equal(waveDelay, values.Taxes[0].WaveDelay);
        Assert.Equal(3, values.Taxes.Count);
    }

    [Fact]
    public void Missing_entries_keep_theirs_and_an_extra_one_must_be_whole()
    {
        var values = Load(Taxes(Good));
        // 30 comes from the file; 100 and 10 are the built-in amounts of entries 1 and 2.
        Assert.Equal((30, 100, 10), (values.Taxes[0].IncomeAmount, values.Taxes[1].IncomeAmount, values.Taxes[2].IncomeAmount));
        Assert.Contains(_game.Warnings, w => w.Contains("no entry 1"));

        // The fifth entry has no built-in one to fill its gaps, so it is dropped: five go in, four
        // come out.
        values = Load(Taxes(Good, Good, Good, Good, "{\"waveDelay\":2}"));
        Assert.Equal(4, values.Taxes.Count);
        Assert.Contains(_game.Warnings, w => w.Contains("taxes[4]") && w.Contains("left out"));
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ not json")]
    [InlineData("{\"taxes\": 3}")]
    public void A_file_that_is_no_table_keeps_the_built_in_one(string json)
    {
        Assert.Equal(CityValuesFile.Defaults.Taxes, Load(json).Taxes);
        Assert.Contains(_game.Warnings, w => w.Contains("content/cities.json"));
    }

    [Fact]
    public void A_built_in_table_without_a_tax_for_every_city_stops_the_game()
    {
        // The villagers are given in full, so the single tax is what makes this throw.
        var e = Assert.Throws<InvalidDataException>(() => CityValuesFile.ReadBuiltIn(
            "{\"taxes\":[" + Good + "],\"villagers\":{\"count\":1,\"moveSpeed\":1,\"wanderDistance\":1,\"idleDuration\":1}}"));
        Assert.Contains("3 cities", e.Message);
    }
}
