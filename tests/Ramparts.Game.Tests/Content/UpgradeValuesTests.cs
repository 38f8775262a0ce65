/*
 * Checks how the upgrade values are read from content/upgrades.json, and what happens when that
 * file is wrong. The tests for Load put JSON text into the test game's folder, read it back
 * through Load, and compare the result with Defaults and with the warnings the test game
 * collected. Most of that text comes from Shipped, which makes one edit to the real file, so a
 * test shows only what it changes. Load falls back to built-in values and warns, while ReadBuiltIn
 * throws, because nothing lies behind the built-in file to fall back to.
 */
using System.Text.Json.Nodes;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Tests.Content;

public sealed class UpgradeValuesTests : IDisposable
{
    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Load gets the engine's log, and so its complaints turn up in _game.Warnings, where the tests
    /// look for them.
    /// </summary>
    UpgradeFileValues LoadText(string json)
    {
        var path = _game.PathOf(UpgradeValuesFile.FileName);
        File.WriteAllText(path, json);
        return UpgradeValuesFile.Load(path, _game.Engine.Log);
    }

    /// <summary>The shipped file with one change made to it.</summary>
    static string Shipped(Action<JsonNode> change)
    {
        // The file is parsed afresh on each call, so a change made for one test cannot reach
        // another.
        var root = JsonNode.Parse(File.ReadAllText(UpgradeValuesFile.DefaultPath))!;
        change(root);
        return root.ToJsonString();
    }

    [Fact]
    public void The_shipped_file_is_read_without_a_complaint_and_holds_the_designed_progression()
    {
        var values = UpgradeValuesFile.Load(UpgradeValuesFile.DefaultPath, _game.Engine.Log);
        Assert.Empty(_game.Warnings);
        Assert.Equal(new DamageValues("Damage", ResourceType.Diamond, 10, 5, 10f, 2.5f), values.Damage);
        Assert.Equal(new HitPointValues("Health", ResourceType.Diamond, 10, 5, 200f, 10f), values.HitPoints);
        // Troops is checked by its parts because a list inside a value compares by reference under
        // default equality, whereas Assert.Equal on the list itself goes through its elements.
        Assert.Equal(("Troops", ResourceType.Diamond), (values.Troops.Name, values.Troops.Currency));
        Assert.Equal(new[] { 30, 60, 90 }, values.Troops.TroopCosts);
        Assert.Equal(UpgradeValuesFile.Defaults.Damage, values.Damage);
        Assert.Equal(UpgradeValuesFile.Defaults.Troops.TroopCosts, values.Troops.TroopCosts);
    }

    [Theory]
    [InlineData("damage", "baseCost", "-5", "damage.baseCost must be a whole number from 0 to 1000000; the built-in 10 is used.")]
    [InlineData("damage", "increaseDamageAmount", "\"lots\"", "damage.increaseDamageAmount must be a number of at least 0; the built-in 2.5 is used.")]
    [InlineData("hitPoints", "baseHitPoints", "0", "hitPoints.baseHitPoints must be a number above 0; the built-in 200 is used.")]
    [InlineData("hitPoints", "currency", "\"Euro\"", "hitPoints.currency must be one of \"Diamond\", \"Gold\"; the built-in \"Diamond\" is used.")]
    [InlineData("troops", "troopCosts", "[30, 60, 90, 120]", "troops.troopCosts must be a list of at most 3 whole numbers from 0 to 1000000; the built-in [30, 60, 90] is used.")]
    [InlineData("troops", "troopCosts", "[30, 6.5]", "troops.troopCosts must be a list of at most 3 whole numbers from 0 to 1000000; the built-in [30, 60, 90] is used.")]
    [InlineData("troops", "name", "\"  \"", "troops.name must be a text; the built-in \"Troops\" is used.")]
    public void A_bad_field_is_reported_by_file_track_and_field_and_keeps_its_built_in_value(string track, string field, string json, string problem)
    {
        var values = LoadText(Shipped(root =>
        {
            // No row of the theory names one of these three fields, so the bad value set below
            // never overwrites a good one.
            root["damage"]!["increaseCostAmount"] = 7;       // good changes are taken, in the same track too
            root["hitPoints"]!["increaseCostAmount"] = 7;
            root["troops"]!["currency"] = "Gold";
            // The row's value is itself JSON text: -5 becomes a number, while "lots" with its
            // inner quotes becomes a string.
            root[track]![field] = JsonNode.Parse(json);
        }));
        // Single also proves that the three good changes and the untouched fields raise no warning
        // of their own.
        Assert.Equal("content/upgrades.json: " + problem, Assert.Single(_game.Warnings));

        var d = UpgradeValuesFile.Defaults;
        Assert.Equal((7, 7, ResourceType.Gold), (values.Damage.IncreaseCostAmount, values.HitPoints.IncreaseCostAmount, values.Troops.Currency));
        // These comparisons hold for whichever row ran: the field it spoiled is back at its
        // default, and the others still carry the shipped values, which equal the defaults.
        Assert.Equal((d.Damage.BaseCost, d.Damage.IncreaseDamageAmount), (values.Damage.BaseCost, values.Damage.IncreaseDamageAmount));
        Assert.Equal((d.HitPoints.BaseHitPoints, d.HitPoints.Currency), (values.HitPoints.BaseHitPoints, values.HitPoints.Currency));
        Assert.Equal(d.Troops.Name, values.Troops.Name);
        Assert.Equal(d.Troops.TroopCosts, values.Troops.TroopCosts);
    }

    [Fact]
    public void No_troop_costs_at_all_is_a_track_that_offers_nothing_not_a_fault()
    {
        // An empty list keeps the rule of at most 3 costs, so it is taken as it stands and not
        // replaced by [30, 60, 90].
        var values = LoadText(Shipped(root => root["troops"]!["troopCosts"] = new JsonArray()));
        Assert.Empty(_game.Warnings);
        Assert.Empty(values.Troops.TroopCosts);
    }

    [Theory]
    [InlineData("{\"damage\": ", "is not valid JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("{}", "damage is missing; its built-in values are used")]
    public void A_file_that_cannot_be_used_leaves_the_built_in_values(string text, string problem)
    {
        var values = LoadText(text);
        // Contains leaves room for further warnings, since "{}" lacks the other two tracks as well
        // as damage.
        Assert.Contains(_game.Warnings, w => w.StartsWith("content/upgrades.json") && w.Contains(problem));
        Assert.Equal(UpgradeValuesFile.Defaults.Damage, values.Damage);
        Assert.Equal(UpgradeValuesFile.Defaults.HitPoints, values.HitPoints);
    }

    [Fact]
    public void A_damaged_built_in_file_stops_the_game_naming_every_fault()
    {
        // Two faults in separate tracks must both appear in one message, so reading has to go on
        // past the first fault before it throws.
        var text = Shipped(root =>
        {
            root["damage"]!.AsObject().Remove("baseCost");
            root["troops"] = 3;
        });
        var e = Assert.Throws<InvalidDataException>(() => UpgradeValuesFile.ReadBuiltIn(text));
        Assert.Contains("damage.baseCost is missing.", e.Message);
        Assert.Contains("troops must be an object of values.", e.Message);
    }
}
