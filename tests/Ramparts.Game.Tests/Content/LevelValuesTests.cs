/*
 * Checks how the level list is read from JSON: the shipped file must match the built-in list, and
 * faulty files must fall back to it with one clear warning. Faulty text is written into the test
 * game's data folder and loaded with the game's log, so complaints show up in its warnings. Both
 * sides are then turned into text and compared level by level.
 */
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Tests.Content;

public sealed class LevelValuesTests : IDisposable
{
    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    IReadOnlyList<LevelEntryValues> LoadText(string json)
    {
        // Writing a file does not create its folder, so the folder has to exist first.
        Directory.CreateDirectory(_game.DataFolder!);
        var path = _game.PathOf(LevelValuesFile.FileName);
        File.WriteAllText(path, json);
        return LevelValuesFile.Load(path, _game.Engine.Log);
    }

    /// <summary>
    /// Puts the reward lists into the text, so entries are compared by content and a mismatch reads
    /// plainly in the test output.
    /// </summary>
    static string Text(LevelEntryValues l) =>
        $"{l.Name} {l.Scene} win [{string.Join(" ", l.WinRewards)}] fail [{string.Join(" ", l.FailRewards)}]";

    [Fact]
    public void The_shipped_list_is_the_tutorial_level_and_five_levels_paying_ten_and_five_gems_an_entry_for_a_win_and_two_for_a_loss()
    {
        var levels = LevelValuesFile.Load(LevelValuesFile.DefaultPath, _game.Engine.Log);
        Assert.Empty(_game.Warnings);
        Assert.Equal(LevelValuesFile.Defaults.Select(Text), levels.Select(Text));
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, levels.Select(l => l.Scene));
        for (int entry = 0; entry < levels.Count; entry++)
        {
            // The win reward grows by 5 per entry: entry 0 pays 10 and entry 5 pays 35. The file
            // spells this currency "Gem", while the code's value is Diamond.
            Assert.Equal(new[] { new RewardValues(ResourceType.Diamond, 10 + 5 * entry) }, levels[entry].WinRewards);
            Assert.Equal(new[] { new RewardValues(ResourceType.Diamond, 2) }, levels[entry].FailRewards);
        }
    }

    [Theory]
    [InlineData("""{"levels":[]}""", "content/levels.json: field \"levels\" lists no level; the built-in level list is used.")]
    [InlineData("""{"levels":{}}""", "content/levels.json: field \"levels\" must be a list of levels; the built-in level list is used.")]
    [InlineData("{ not json", "content/levels.json")]
    public void A_file_without_a_level_is_refused_with_a_clear_message_for_the_built_in_list(string text, string message)
    {
        var levels = LoadText(text);
        // Single also rules out a second complaint about the same file.
        Assert.Contains(message, Assert.Single(_game.Warnings));
        Assert.Equal(LevelValuesFile.Defaults.Select(Text), levels.Select(Text));
    }

    [Theory]
    [InlineData("\"scene\": 3", "\"scene\": 1", "levels[1].scene must be a whole number from 2 to")]
    [InlineData("{ \"currency\": \"Gem\", \"amount\": 15 }", "{ \"currency\": \"Wood\", \"amount\": 15 }", "levels[1].winRewards[0].currency must be one of")]
    [InlineData("{ \"currency\": \"Gem\", \"amount\": 15 }", "{ \"currency\": \"Gem\", \"amount\": -4 }", "levels[1].winRewards[0].amount must be a whole number from 0")]
    public void A_bad_field_is_named_with_its_file_and_its_level_keeps_the_built_in_values(string shipped, string bad, string message)
    {
        var text = File.ReadAllText(LevelValuesFile.DefaultPath);
        // Only the first match is replaced. Scene 3 and the 15 gem reward both belong to entry 1,
        // which is why the messages name levels[1].
        int at = text.IndexOf(shipped, StringComparison.Ordinal);
        // Fails early when the shipped file no longer holds this exact text, since the slices
        // below would otherwise be wrong.
        Assert.True(at >= 0);
        var levels = LoadText(text[..at] + bad + text[(at + shipped.Length)..]);
        var warning = Assert.Single(_game.Warnings);
        Assert.Contains("content/levels.json: " + message, warning);
        Assert.Contains("level 1 (Level 1) keeps its built-in values", warning);
        // The untouched levels already equal the built-in ones, so the whole list matches once the
        // bad entry has fallen back.
        Assert.Equal(LevelValuesFile.Defaults.Select(Text), levels.Select(Text));
    }
}
