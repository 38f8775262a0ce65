using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Content.Values;

/// <summary>An amount of a currency granted at a level's end.</summary>
public readonly record struct RewardValues(ResourceType Currency, int Amount);

/// <summary>One entry of the level list: its name, the build index of the scene that plays it, and what a win and a loss grant.</summary>
public sealed record LevelEntryValues(string Name, int Scene, IReadOnlyList<RewardValues> WinRewards, IReadOnlyList<RewardValues> FailRewards);

/// <summary>
/// Reads the level list from content/levels.json: the levels in play order (entry 0 the tutorial
/// level), the scene each plays in and its rewards. After the last entry the list starts again.
/// As for the waves, the file built into the game is the built-in list and the copy beside the
/// binaries is read over it at start. Each entry is one whole: an entry with any bad field keeps
/// its built-in values, each fault a warning naming the file, the entry and the field; missing
/// entries keep theirs and extra good ones are added. A list with no level at all is refused:
/// a game with nothing to play would have no current level.
/// </summary>
public static class LevelValuesFile
{
    public const string FileName = "levels.json";

    /// <summary>Build indices a level may be played in: after the home screen, before the demos.</summary>
    public const int FirstLevelScene = SceneIndex.TutorialLevel, LastLevelScene = SceneIndex.SteeringDemo - 1;

    /// <summary>The most a reward may grant: a typo of a few more digits must not hand out a fortune.</summary>
    const int MaxRewardAmount = 100_000;

    static readonly string[] _currencies = ["Gold", "Gem"];

    static readonly Lazy<IReadOnlyList<LevelEntryValues>> _builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    /// <summary>The level list the game was built with.</summary>
    public static IReadOnlyList<LevelEntryValues> Defaults => _builtIn.Value;

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The level list of the file at <paramref name="path"/> over the built-in one; problems go to <paramref name="log"/> as warnings.</summary>
    public static IReadOnlyList<LevelEntryValues> Load(string path, Log log)
    {
        var d = Defaults;
        if (ContentFile.ReadOutside(path, "level", log.Warning) is not { } text) return d;
        string shown = "content/" + Path.GetFileName(path);
        if (Root(text, shown, log.Warning, "; the built-in level list is used") is not { } root) return d;
        if (root.GetProperty("levels").GetArrayLength() == 0)
        {
            log.Warning($"{shown}: field \"levels\" lists no level; the built-in level list is used.");
            return d;
        }

        var levels = new List<LevelEntryValues>();
        int i = 0;
        foreach (var entry in root.GetProperty("levels").EnumerateArray())
        {
            var problems = new List<string>();
            var level = ReadLevel(entry, $"{shown}: levels[{i}]", problems.Add);
            if (problems.Count == 0 && levels.Any(l => l.Scene == level.Scene))
                problems.Add($"{shown}: levels[{i}].scene {level.Scene} is the scene of an earlier level, and a scene plays one level");
            if (problems.Count == 0)
            {
                levels.Add(level);
                i++;
                continue;
            }
            if (i >= d.Count || levels.Any(l => l.Scene == d[i].Scene))
            {
                // A level the game does not have (or whose scene is taken): left out, with the ones after it, so no level takes another's place.
                foreach (var problem in problems) log.Warning($"{problem}; level {i} and those after it are left out.");
                return levels;
            }
            foreach (var problem in problems) log.Warning($"{problem}; level {i} ({d[i].Name}) keeps its built-in values.");
            levels.Add(d[i++]);
        }
        for (; i < d.Count; i++)
        {
            if (levels.Any(l => l.Scene == d[i].Scene))
            {
                log.Warning($"{shown} has no entry for levels[{i}] ({d[i].Name}), whose built-in scene {d[i].Scene} another level plays; it is left out.");
                continue;
            }
            log.Warning($"{shown} has no entry for levels[{i}] ({d[i].Name}); it keeps its built-in values.");
            levels.Add(d[i]);
        }
        return levels;
    }

    /// <summary>
    /// The built-in list from the text of the built-in file, which must give at least one level with
    /// every field good and a scene of its own. A fault there is the build's, so it stops the game
    /// with the faults listed; the tests read the shipped file through here.
    /// </summary>
    internal static IReadOnlyList<LevelEntryValues> ReadBuiltIn(string text)
    {
        const string shown = "built-in content/" + FileName;
        var problems = new List<string>();
        var levels = new List<LevelEntryValues>();
        if (Root(text, shown, problems.Add, "") is { } root)
        {
            int i = 0;
            foreach (var entry in root.GetProperty("levels").EnumerateArray())
            {
                var level = ReadLevel(entry, $"{shown}: levels[{i}]", problems.Add);
                if (levels.Any(l => l.Scene == level.Scene)) problems.Add($"{shown}: levels[{i}].scene {level.Scene} is the scene of an earlier level");
                levels.Add(level);
                i++;
            }
            if (levels.Count == 0) problems.Add($"{shown}: field \"levels\" lists no level");
        }
        ContentFile.ThrowIfDamaged(FileName, problems.Select(p => p + ".").ToList());
        return levels;
    }

    /// <summary>The file's root object when it is one with a "levels" list; null (reported) otherwise.</summary>
    static JsonElement? Root(string text, string shown, Action<string> report, string consequence)
    {
        if (new ContentFile(shown, report, complete: false).Root(text, consequence) is not { } root) return null;
        if (root.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Array) return root;
        report($"{shown}: field \"levels\" must be a list of levels{consequence}.");
        return null;
    }

    static LevelEntryValues ReadLevel(JsonElement entry, string where, Action<string> report)
    {
        var f = new StrictFields(entry, where, report);
        if (!f.IsObject) return new LevelEntryValues("", 0, [], []);
        return new LevelEntryValues(
            f.Text("name"),
            f.Whole("scene", FirstLevelScene, LastLevelScene),
            f.List("winRewards", "reward", ReadReward, least: 0),
            f.List("failRewards", "reward", ReadReward, least: 0));
    }

    static RewardValues ReadReward(JsonElement entry, string where, Action<string> report)
    {
        var f = new StrictFields(entry, where, report);
        if (!f.IsObject) return default;
        var currency = f.OneOf("currency", _currencies) == "Gold" ? ResourceType.Gold : ResourceType.Diamond;
        return new RewardValues(currency, f.Whole("amount", 0, MaxRewardAmount));
    }
}
