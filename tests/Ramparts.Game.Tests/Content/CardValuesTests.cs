/*
 * Checks that CardValuesFile.Load gives a usable card panel whatever state content/cards.json is
 * in. Shipped changes the panel section of the shipped JSON, LoadText writes the text to the
 * test's file and loads it, and the tests compare the panel with Defaults and read the complaints
 * from _game.Warnings. Faults are handled field by field while the panel can be read, and for the
 * panel as a whole when it cannot.
 */
using System.Text.Json.Nodes;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Tests.Content;

/// <summary>content/cards.json: the card panel's values, and what a damaged copy beside the binaries gives.</summary>
public sealed class CardValuesTests : IDisposable
{
    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    CardPanelValues LoadText(string json)
    {
        // File.WriteAllText does not create folders, so the data folder has to exist first.
        // CreateDirectory does nothing if it is already there.
        Directory.CreateDirectory(_game.DataFolder!);
        var path = _game.PathOf(CardValuesFile.FileName);
        File.WriteAllText(path, json);
        return CardValuesFile.Load(path, _game.Engine.Log);
    }

    static string Shipped(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(File.ReadAllText(CardValuesFile.DefaultPath))!.AsObject();
        // The change is given only the panel object, but the whole root is written out, so the
        // text keeps the file's outer shape.
        change(root["cardPanel"]!.AsObject());
        return root.ToJsonString();
    }

    [Fact]
    public void The_shipped_panel_draws_three_cards_for_ten_gold_rising_by_five_and_offers_the_castle_first()
    {
        var values = CardValuesFile.Load(CardValuesFile.DefaultPath, _game.Engine.Log);
        Assert.Empty(_game.Warnings);
        Assert.Equal(new CardPanelValues(3, 10, 5, ResourceType.Gold, BuildingValuesFile.MainCastle), values);
        Assert.Equal(CardValuesFile.Defaults, values);
    }

    /// <summary>
    /// A count or price must be whole and not negative, and the card count may not be 0 either.
    /// JSON null is refused like a wrong type, and firstCard must be the id of a known building.
    /// </summary>
    [Theory]
    [InlineData("cardCount", "-2")]
    [InlineData("cardCount", "0")]
    [InlineData("cardCount", "2.5")]
    [InlineData("rerollStartPrice", "-10")]
    [InlineData("rerollStartPrice", "\"ten\"")]
    [InlineData("priceIncreasePerReroll", "null")]
    [InlineData("currency", "\"Ruby\"")]
    [InlineData("firstCard", "\"Dragon\"")]
    [InlineData("firstCard", "7")]
    public void A_bad_field_is_named_with_the_file_and_keeps_its_built_in_value(string field, string value)
    {
        var values = LoadText(Shipped(panel => panel[field] = JsonNode.Parse(value)));
        Assert.Equal(CardValuesFile.Defaults, values);
        var warning = Assert.Single(_game.Warnings);
        Assert.Contains("content/cards.json", warning);
        Assert.Contains(field, warning);
    }

    [Theory]
    [InlineData("rerollStartPrice")]
    [InlineData("firstCard")]
    public void A_missing_field_is_named_and_keeps_its_built_in_value(string field)
    {
        var values = LoadText(Shipped(panel => panel.Remove(field)));
        Assert.Equal(CardValuesFile.Defaults, values);
        Assert.Contains(field, Assert.Single(_game.Warnings));
    }

    /// <summary>
    /// The first row breaks off after a readable cardCount of 4. That 4 must not be used: text that
    /// does not parse is given up as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"cardPanel\": {\"cardCount\": 4")]
    [InlineData("{\"cardPanel\": 3}")]
    [InlineData("[]")]
    public void A_damaged_file_gives_the_built_in_panel_with_one_warning(string json)
    {
        // LoadText has to run before the warnings are read, so these two lines cannot be swapped.
        Assert.Equal(CardValuesFile.Defaults, LoadText(json));
        Assert.Contains("content/cards.json", Assert.Single(_game.Warnings));
    }

    [Fact]
    public void Good_fields_are_read_over_the_built_in_ones_field_by_field()
    {
        // The JSON name "Gem" stands for ResourceType.Diamond, so the name in the file and the
        // enum member differ. Three warnings come from the price of -1 and the two absent fields,
        // priceIncreasePerReroll and firstCard.
        var values = LoadText("""{"cardPanel": {"cardCount": 2, "currency": "Gem", "rerollStartPrice": -1}}""");
        Assert.Equal(CardValuesFile.Defaults with { CardCount = 2, Currency = ResourceType.Diamond }, values);
        // The price that was bad, the rest missing: each named once.
        Assert.Equal(3, _game.Warnings.Count());
    }

    [Fact]
    public void A_missing_file_gives_the_built_in_panel()
    {
        Assert.Equal(CardValuesFile.Defaults, CardValuesFile.Load(_game.PathOf("nowhere.json"), _game.Engine.Log));
    }
}
