using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Battle.DataAssets;

namespace Ramparts.Game.Content.Values;

/// <summary>One enemy type of a wave as content/waves.json writes it: the enemy's id, the health and speed it gets, its spawn windows.</summary>
public sealed record SpawnerValues(string Enemy, float Health, float Speed, IReadOnlyList<SpawnInfo> Spawns);

/// <summary>One wave: its spawners.</summary>
public sealed record WaveValues(IReadOnlyList<SpawnerValues> Spawners);

/// <summary>One level's waves in play order, with the level's name.</summary>
public sealed record LevelWaveValues(string Name, IReadOnlyList<WaveValues> Waves);

/// <summary>The spawn circle shared by every level and the levels' waves, level entry 0 (the tutorial level) first.</summary>
public sealed record WaveFileValues(float MaxSpawnDistance, float MinSpawnDistance, IReadOnlyList<LevelWaveValues> Levels);

/// <summary>
/// Reads the waves of every level from content/waves.json. One file holds all levels: they are one
/// progression, tuned side by side (how health grows from level to level, which enemy comes in
/// when), and the spawn circle is the battlefield's, the same for all. As for the buildings, the
/// file built into the game is the built-in values, and the copy beside the binaries is read at
/// start so that waves can be tuned without a rebuild. Every field is checked and a bad one is
/// reported naming the file and the field. A level's waves are one piece: a level with any bad
/// field keeps its built-in waves (mixing two versions of one level would make a level nobody
/// wrote); a bad spawn-circle field keeps its built-in value.
/// </summary>
public static class WaveValuesFile
{
    public const string FileName = "waves.json";

    /// <summary>The most enemies one burst may bring: a typo of a few more digits must not stall the game.</summary>
    const int MaxSpawnCount = 100;

    static readonly Lazy<WaveFileValues> _builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    /// <summary>The values the game was built with.</summary>
    public static WaveFileValues Defaults => _builtIn.Value;

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The waves of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static WaveFileValues Load(string path, Log log)
    {
        var d = Defaults;
        if (ContentFile.ReadOutside(path, "level", log.Warning) is not { } text) return d;
        string shown = "content/" + Path.GetFileName(path);
        if (Root(text, shown, log.Warning, "; every level keeps its built-in values") is not { } root) return d;

        var (max, min) = (d.MaxSpawnDistance, d.MinSpawnDistance);
        if (root.TryGetProperty("spawnCircle", out var circle))
        {
            var problems = new List<string>();
            var (fileMax, fileMin) = ReadCircle(circle, shown, problems.Add);
            foreach (var problem in problems)
                log.Warning($"{problem}; the built-in spawn circle from {d.MinSpawnDistance} to {d.MaxSpawnDistance} is used.");
            if (problems.Count == 0) (max, min) = (fileMax, fileMin);
        }

        var levels = new List<LevelWaveValues>();
        var list = root.GetProperty("levels");
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var problems = new List<string>();
            var level = ReadLevel(entry, $"{shown}: levels[{i}]", problems.Add);
            if (problems.Count == 0)
            {
                levels.Add(level);
                i++;
                continue;
            }
            if (i >= d.Levels.Count)
            {
                // A level the game does not have: left out, and the ones after it, so that no level takes another's place.
                foreach (var problem in problems) log.Warning($"{problem}; level {i} and those after it are left out.");
                break;
            }
            foreach (var problem in problems) log.Warning($"{problem}; level {i} ({d.Levels[i].Name}) keeps its built-in waves.");
            levels.Add(d.Levels[i++]);
        }
        for (; i < d.Levels.Count; i++)
        {
            log.Warning($"{shown} has no entry for levels[{i}] ({d.Levels[i].Name}); it keeps its built-in waves.");
            levels.Add(d.Levels[i]);
        }
        return new WaveFileValues(max, min, levels);
    }

    /// <summary>
    /// The built-in values from the text of the built-in file, which must give the spawn circle and
    /// at least one level with every field good. A fault there is the build's, so it stops the game
    /// with the faults listed; the tests read the shipped file through here.
    /// </summary>
    internal static WaveFileValues ReadBuiltIn(string text)
    {
        const string shown = "built-in content/" + FileName;
        var problems = new List<string>();
        var levels = new List<LevelWaveValues>();
        float max = 0f, min = 0f;
        if (Root(text, shown, problems.Add, "") is { } root)
        {
            if (root.TryGetProperty("spawnCircle", out var circle)) (max, min) = ReadCircle(circle, shown, problems.Add);
            else problems.Add($"{shown}: field \"spawnCircle\" is missing");
            int i = 0;
            foreach (var entry in root.GetProperty("levels").EnumerateArray())
                levels.Add(ReadLevel(entry, $"{shown}: levels[{i++}]", problems.Add));
            if (levels.Count == 0) problems.Add($"{shown}: field \"levels\" lists no level");
        }
        ContentFile.ThrowIfDamaged(FileName, problems.Select(p => p + ".").ToList());
        return new WaveFileValues(max, min, levels);
    }

    /// <summary>The file's root object when it is one with a "levels" list; null (reported) otherwise.</summary>
    static JsonElement? Root(string text, string shown, Action<string> report, string consequence)
    {
        if (new ContentFile(shown, report, complete: false).Root(text, consequence) is not { } root) return null;
        if (root.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Array) return root;
        report($"{shown}: field \"levels\" must be a list of levels{consequence}.");
        return null;
    }

    static (float Max, float Min) ReadCircle(JsonElement circle, string shown, Action<string> report)
    {
        var f = new StrictFields(circle, $"{shown}: spawnCircle", report);
        if (!f.IsObject) return (0f, 0f);
        float max = f.Number("maxSpawnDistance", "a number above 0", v => v > 0f);
        float min = f.Number("minSpawnDistance", "a number of at least 0", v => v >= 0f);
        // Points nearer than the minimum are refused: with no point left between the two, every search would fail.
        if (max > 0f && min >= max)
            report($"{f.Where}.minSpawnDistance ({min}) must be below maxSpawnDistance ({max}), or no spawn point is far enough out");
        return (max, min);
    }

    static LevelWaveValues ReadLevel(JsonElement entry, string where, Action<string> report)
    {
        var f = new StrictFields(entry, where, report);
        if (!f.IsObject) return new LevelWaveValues("", []);
        return new LevelWaveValues(f.Text("name"), f.List("waves", "wave", ReadWave));
    }

    static WaveValues ReadWave(JsonElement entry, string where, Action<string> report)
    {
        var f = new StrictFields(entry, where, report);
        return f.IsObject ? new WaveValues(f.List("spawners", "spawner", ReadSpawner)) : new WaveValues([]);
    }

    static SpawnerValues ReadSpawner(JsonElement entry, string where, Action<string> report)
    {
        var f = new StrictFields(entry, where, report);
        if (!f.IsObject) return new SpawnerValues("", 0f, 0f, []);
        string enemy = f.Text("enemy");
        var enemies = CharacterValuesFile.Enemies;
        if (enemy.Length > 0 && !enemies.Contains(enemy))
            report($"{where}.enemy \"{enemy}\" is no enemy the game has (it has {string.Join(", ", enemies)})");
        return new SpawnerValues(enemy,
            f.Number("health", "a number above 0", v => v > 0f),
            f.Number("speed", "a number above 0", v => v > 0f),
            f.List("spawns", "spawn window", ReadWindow));
    }

    static SpawnInfo ReadWindow(JsonElement entry, string where, Action<string> report)
    {
        var f = new StrictFields(entry, where, report);
        if (!f.IsObject) return default;
        var window = new SpawnInfo(
            f.Number("startTime", "a number of at least 0", v => v >= 0f),
            f.Number("spawnDuration", "a number above 0", v => v > 0f),
            f.Whole("spawnCount", 1, MaxSpawnCount),
            f.Number("spawnGap", "a number above 0 (with no gap the bursts would come every frame for ever)", v => v > 0f));
        if (window.SpawnGap > 0f && window.SpawnDuration > 0f && window.SpawnDuration <= window.SpawnGap)
            report($"{where}.spawnDuration ({window.SpawnDuration}) must be longer than its spawnGap ({window.SpawnGap}), or the window spawns nothing");
        else if (window.SpawnGap > 0f && (double)window.SpawnDuration / window.SpawnGap > SpawnInfo.MaxBursts + 1)
            report($"{where}.spawnDuration ({window.SpawnDuration}) over its spawnGap ({window.SpawnGap}) gives more than {SpawnInfo.MaxBursts} bursts");
        return window;
    }
}
