/*
 * Checks the two content files behind raids: the raid values in JSON and the list of player
 * handles in plain text. Each test loads the shipped file, or a changed copy written to the test
 * game's folder, and reads complaints from the game's warnings. The two differ in how they fall
 * back: a bad raid value is replaced by itself while good ones beside it are kept, but one bad
 * line makes the whole handle list give way to the built-in one.
 */
using System.Text.Json.Nodes;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Tests.Content;

public sealed class RaidValuesTests : IDisposable
{
    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Changes a parsed copy of the shipped file, so a test states only what differs and the
    /// remaining fields stay valid.
    /// </summary>
    RaidValues LoadValues(Action<JsonNode> change)
    {
        var root = JsonNode.Parse(File.ReadAllText(RaidValuesFile.DefaultPath))!;
        change(root);
        var path = _game.PathOf(RaidValuesFile.FileName);
        File.WriteAllText(path, root.ToJsonString());
        return RaidValuesFile.Load(path, _game.Engine.Log);
    }

    IReadOnlyList<string> LoadHandles(string text)
    {
        var path = _game.PathOf(PlayerHandlesFile.FileName);
        File.WriteAllText(path, text);
        return PlayerHandlesFile.Load(path, _game.Engine.Log);
    }

    static List<string> ShippedHandles() => File.ReadAllLines(PlayerHandlesFile.DefaultPath).ToList();

    [Fact]
    public void The_shipped_values_are_read_without_a_complaint_and_hold_the_designed_raids()
    {
        var values = RaidValuesFile.Load(RaidValuesFile.DefaultPath, _game.Engine.Log);
        Assert.Empty(_game.Warnings);
        // In order: the raid's hours and reward gems, then the notice's check hours, chance,
        // lowest loss and highest loss.
        Assert.Equal(new RaidValues(4f, 40, 1, 0.3f, 10, 30), values);
        Assert.Equal(RaidValuesFile.Defaults, values);
    }

    [Theory]
    [InlineData("raid", "hours", "0", "raid.hours must be a number above 0 and below 720; the built-in 4 is used.")]
    [InlineData("raid", "rewardGems", "-40", "raid.rewardGems must be a whole number from 0 to 1000000; the built-in 40 is used.")]
    [InlineData("raidedNotice", "checkHours", "0", "raidedNotice.checkHours must be a whole number from 1 to 8760; the built-in 1 is used.")]
    [InlineData("raidedNotice", "chance", "1.5", "raidedNotice.chance must be a number from 0 to 1; the built-in 0.3 is used.")]
    [InlineData("raidedNotice", "chance", "\"often\"", "raidedNotice.chance must be a number of at least 0; the built-in 0.3 is used.")]
    [InlineData("raidedNotice", "lossMax", "5", "raidedNotice.lossMax must not be below lossMin (10); the built-in 10 to 30 is used.")]
    public void A_bad_value_is_reported_by_file_section_and_field_and_keeps_its_built_in_value(string section, string field, string json, string problem)
    {
        var values = LoadValues(root =>
        {
            root["raid"]!["rewardGems"] = 55;                 // good changes are taken beside a bad one
            root["raidedNotice"]!["checkHours"] = 2;
            // Written last, so the bad value replaces the good one when both aim at the same
            // field.
            root[section]![field] = JsonNode.Parse(json);
        });
        Assert.Equal("content/raids.json: " + problem, Assert.Single(_game.Warnings));
        var d = RaidValuesFile.Defaults;
        // A field under test falls back to its built-in value, and the other good changes must
        // survive. With a bad chance the result has 55 gems and 2 check hours; with bad rewardGems
        // it has 40 and 2. A lossMax of 5 lies below lossMin, so the pair stays at 10 to 30.
        var expected = d with
        {
            RewardGems = field == "rewardGems" ? d.RewardGems : 55,
            CheckHours = field == "checkHours" ? d.CheckHours : 2,
        };
        Assert.Equal(expected, values);
    }

    [Fact]
    public void A_missing_section_keeps_its_built_in_values()
    {
        var values = LoadValues(root => root.AsObject().Remove("raidedNotice"));
        Assert.Equal("content/raids.json: raidedNotice is missing; its built-in values are used.", Assert.Single(_game.Warnings));
        // The raid section is still read from the file, but its shipped values equal the built-in
        // ones, so the whole record matches.
        Assert.Equal(RaidValuesFile.Defaults, values);
    }

    [Fact]
    public void The_shipped_handles_are_1003_distinct_short_names_and_a_good_copy_is_read_as_it_is()
    {
        var shipped = ShippedHandles();
        Assert.Equal(PlayerHandlesFile.Count, shipped.Count);
        // Ordinal comparison treats names that differ only in case as distinct.
        Assert.Equal(shipped.Count, shipped.Distinct(StringComparer.Ordinal).Count());
        Assert.All(shipped, h => Assert.InRange(h.Length, 1, PlayerHandlesFile.MaxLength));
        Assert.Equal(shipped, PlayerHandlesFile.Defaults);

        // Reversing keeps the list valid but unlike the built-in one, so an equal result proves
        // that the file was read and not replaced.
        var reordered = Enumerable.Reverse(shipped).ToList();
        Assert.Equal(reordered, LoadHandles(string.Join("\r\n", reordered)));   // line ends of either kind, the last one optional
        Assert.Empty(_game.Warnings);
    }

    [Theory]
    [InlineData("short", "has 1002 lines, not 1003")]
    [InlineData("long", "has 1004 lines, not 1003")]
    [InlineData("repeat", "line 1003 repeats line 1 (\"{0}\")")]
    [InlineData("empty", "line 5 is empty")]
    [InlineData("spaced", "line 5 has spaces at an end")]
    [InlineData("control", "line 5 holds a control character")]
    [InlineData("too long", "line 5 is longer than 24 characters")]
    public void A_copy_that_does_not_pass_is_reported_naming_its_fault_and_the_built_in_handles_are_used(string fault, string problem)
    {
        var lines = ShippedHandles();
        switch (fault)
        {
            case "short": lines.RemoveAt(0); break;
            case "long": lines.Add("OneTooMany"); break;
            // Overwrites the last line, so the count stays at 1003 and only the repeat is wrong.
            case "repeat": lines[^1] = lines[0]; break;
            case "empty": lines[4] = ""; break;
            case "spaced": lines[4] = " " + lines[4]; break;
            // The tab sits inside the name, so the check for spaces at the ends does not apply.
            case "control": lines[4] = "Tab\tHandle"; break;
            // One character more than the 24 allowed.
            case "too long": lines[4] = new string('x', 25); break;
        }
        // The closing line end must not count as a further, empty line, or the expected counts
        // would be one too high.
        var handles = LoadHandles(string.Join("\n", lines) + "\n");
        // Demands the built-in list itself, not merely an equal one.
        Assert.Same(PlayerHandlesFile.Defaults, handles);
        // Only the "repeat" message has a placeholder for the first handle; the others pass
        // through the formatting unchanged.
        Assert.Equal($"content/player-handles.txt {string.Format(problem, lines[0])}; the built-in player handles are used.", Assert.Single(_game.Warnings));
    }

    [Fact]
    public void A_missing_copy_is_reported_and_the_built_in_handles_are_used()
    {
        Assert.Same(PlayerHandlesFile.Defaults, PlayerHandlesFile.Load(_game.PathOf("nowhere.txt"), _game.Engine.Log));
        // Only the start is compared, because the reason in the brackets depends on the failed
        // read.
        Assert.StartsWith("content/player-handles.txt cannot be read (", Assert.Single(_game.Warnings));
    }
}
