/*
 * Checks how the spawn waves are read from content/waves.json, and how they become the spawner
 * assets the levels use. LoadText writes JSON into the test game's folder and reads it through
 * Load, and Level builds a small valid level in which one field can be spoiled. Faults are handled
 * per level: a bad level falls back as a whole to the built-in one at the same position, and where
 * there is none the list ends. ReadBuiltIn has no such fallback and throws with the faults it
 * found. Text turns a level into one string, so two reads can be compared by content.
 */
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Tests.Content;

public sealed class WaveValuesTests : IDisposable
{
    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    WaveFileValues LoadText(string json)
    {
        // File.WriteAllText does not create folders, so the folder must exist first; creating one
        // that is already there does no harm.
        Directory.CreateDirectory(_game.DataFolder!);
        var path = _game.PathOf(WaveValuesFile.FileName);
        File.WriteAllText(path, json);
        return WaveValuesFile.Load(path, _game.Engine.Log);
    }

    /// <summary>A level as text, for comparing what two reads made of it.</summary>
    static string Text(LevelWaveValues level) =>
        level.Name + ": " + string.Join(" | ", level.Waves.Select(w => string.Join(", ", w.Spawners.Select(s =>
            $"{s.Enemy} {s.Health} {s.Speed} [{string.Join(" ", s.Spawns.Select(x => $"{x.StartTime}/{x.SpawnDuration}/{x.SpawnCount}/{x.SpawnGap}"))}]"))));

    /// <summary>
    /// Flattens a level's waves in order, for checks that do not care which wave a spawner belongs
    /// to.
    /// </summary>
    static IEnumerable<SpawnerValues> Spawners(LevelWaveValues level) => level.Waves.SelectMany(w => w.Spawners);

    /// <summary>The hit points a wave brings: every enemy of every burst.</summary>
    static float Strength(WaveValues wave) => wave.Spawners.Sum(s => s.Spawns.Sum(x => x.BurstCount * x.SpawnCount * s.Health));

    [Fact]
    public void The_shipped_waves_are_read_without_a_complaint_and_grow_from_level_to_level_as_designed()
    {
        var values = WaveValuesFile.Load(WaveValuesFile.DefaultPath, _game.Engine.Log);
        Assert.Empty(_game.Warnings);
        // The copy beside the binaries and the one built in are the same file.
        Assert.Equal(WaveValuesFile.Defaults.Levels.Select(Text), values.Levels.Select(Text));
        // The pair is (max, min): the larger distance comes first here and in the other checks of
        // the circle.
        Assert.Equal((14f, 9f), (values.MaxSpawnDistance, values.MinSpawnDistance));

        var levels = values.Levels;
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, levels.Select(l => l.Waves.Count));
        Assert.All(Spawners(levels[0]), s => Assert.Equal(CharacterValuesFile.Grunt, s.Enemy));
        // Each enemy type first comes in its level: runners from 2, raiders from 3, brutes from 4.
        foreach (var (enemy, first) in new[] { (CharacterValuesFile.Grunt, 0), (CharacterValuesFile.Runner, 2), (CharacterValuesFile.Raider, 3), (CharacterValuesFile.Brute, 4) })
            Assert.Equal(first, levels.ToList().FindIndex(l => Spawners(l).Any(s => s.Enemy == enemy)));
        foreach (var level in levels)
        {
            // Every window spawns, and the last wave is the level's peak.
            Assert.All(level.Waves.SelectMany(w => w.Spawners).SelectMany(s => s.Spawns), x => Assert.True(x.BurstCount > 0));
            // A wave of one spawner with 2 bursts of 3 enemies at 30 health would count 2 * 3 * 30
            // = 180.
            var strengths = level.Waves.Select(Strength).ToList();
            // Only the last wave has to beat the others, and strictly; the earlier ones may rise
            // and fall among themselves.
            Assert.True(strengths.Take(strengths.Count - 1).All(s => s < strengths[^1]), $"{level.Name}: {string.Join(", ", strengths)}");
        }
        // An enemy's health grows about 15 % a level.
        for (int i = 1; i < levels.Count; i++)
            foreach (var s in Spawners(levels[i]))
                if (Spawners(levels[i - 1]).FirstOrDefault(p => p.Enemy == s.Enemy) is { } before)
                    Assert.InRange(s.Health / before.Health, 1.12f, 1.18f);
    }

    [Fact]
    public void Each_level_gets_a_spawner_asset_whose_enemies_are_the_fighters_of_the_same_ids()
    {
        // The order follows the dependencies: characters need the registered buildings, and the
        // waves need the characters' lookup to turn enemy ids into recipes.
        var characters = Characters.Register(_game.Engine, Buildings.Register(_game.Engine));
        var catalog = Waves.Register(_game.Engine, characters.FindEnemy);
        // Register also publishes its result as Waves.Catalog, so a later call replaces the one
        // found there.
        Assert.Same(catalog, Waves.Catalog);
        Assert.Equal(6, catalog.Levels.Count);
        var tutorial = catalog.ForLevel(0);
        Assert.Equal("Tutorial", tutorial.Name);
        Assert.All(tutorial.Waves.SelectMany(w => w.Spawners), s => Assert.Same(characters.Find(CharacterValuesFile.Grunt), s.EnemyRecipe));
        // With six levels, index 6 wraps round to 0, and the very same asset comes back, not a
        // second copy.
        Assert.Same(tutorial, catalog.ForLevel(6)); // the list starts again after its last level
        // The last wave of the last level brings the enemy types in the order of
        // CharacterValuesFile.Enemies, with one spawner for each.
        var last = catalog.ForLevel(5).Waves[^1].Spawners;
        Assert.Equal(CharacterValuesFile.Enemies, last.Select(s => s.EnemyRecipe!.Name));
        Assert.Empty(_game.Errors);

        // An enemy without a recipe is named once, and its spawners spawn nothing.
        var grunt = characters.FindEnemy(CharacterValuesFile.Grunt);
        // This lookup knows the Grunt alone, so Runner, Raider and Brute are left without a
        // recipe. That makes 3 errors, one for each id and not for each spawner that uses it; none
        // can stem from the first registration, as the errors were empty just above.
        var some = Waves.Register(_game.Engine, id => id == CharacterValuesFile.Grunt ? grunt : null);
        Assert.Equal(3, _game.Errors.Count(e => e.StartsWith("The waves name the enemy ")));
        // A spawner with an unknown enemy stays in its wave with a null recipe, so the positions
        // of the others do not shift.
        Assert.Null(some.ForLevel(5).Waves[^1].Spawners[^1].EnemyRecipe);
    }

    /// <summary>A good level of one wave, with one field to set: "FIELD": VALUE (or the default when none).</summary>
    static string Level(string name = "Test", string? field = null, string? value = null)
    {
        // The values are raw JSON text, which is why the enemy name carries its own quotes. This
        // lets a test put in a wrong type, such as a string for a number, as easily as a wrong
        // number.
        var window = new Dictionary<string, string> { ["startTime"] = "0", ["spawnDuration"] = "5", ["spawnCount"] = "1", ["spawnGap"] = "2" };
        var spawner = new Dictionary<string, string> { ["enemy"] = "\"Grunt\"", ["health"] = "30", ["speed"] = "1.5" };
        if (field != null)
        {
            // The field's name decides where it goes: names of the window's fields change the
            // window, and others go to the spawner.
            if (window.ContainsKey(field)) window[field] = value!;
            else spawner[field] = value!;
        }
        // The value "-" drops the field from the text, which is how a row asks for a missing
        // field.
        string Fields(Dictionary<string, string> d) => string.Join(",", d.Where(p => p.Value != "-").Select(p => $"\"{p.Key}\":{p.Value}"));
        string spawns = field == "spawns" ? value! : $"[{{{Fields(window)}}}]";
        // With two dollar signs only double braces insert a value, so the single braces are the
        // JSON's own.
        return $$"""{"name":"{{name}}","waves":[{"spawners":[{ {{Fields(spawner)}},"spawns":{{spawns}} }]}]}""";
    }

    /// <summary>
    /// Each row spoils one field of an otherwise good level. The duration rows count on Level's
    /// default gap of 2: a duration of 2 is refused because it must be longer than the gap, and
    /// 100000000 / 2 gives 50 million bursts, far over the limit of 1000. Most rows give just the
    /// tail of the field's path; the start of the warning is checked separately.
    /// </summary>
    [Theory]
    [InlineData("spawnGap", "0", "levels[0].waves[0].spawners[0].spawns[0].spawnGap must be a number above 0 (with no gap the bursts would come every frame for ever), not 0")]
    [InlineData("spawnGap", "-1", "spawns[0].spawnGap must be a number above 0")]
    [InlineData("spawnGap", "-", "spawns[0].spawnGap is missing")]
    [InlineData("spawnDuration", "2", "spawns[0].spawnDuration (2) must be longer than its spawnGap (2), or the window spawns nothing")]
    [InlineData("spawnDuration", "100000000", "spawns[0].spawnDuration (100000000) over its spawnGap (2) gives more than 1000 bursts")]
    [InlineData("startTime", "-1", "spawns[0].startTime must be a number of at least 0, not -1")]
    [InlineData("spawnCount", "0", "spawns[0].spawnCount must be a whole number from 1 to 100, not 0")]
    [InlineData("spawnCount", "2.5", "spawns[0].spawnCount must be a whole number from 1 to 100, not 2.5")]
    [InlineData("health", "\"lots\"", "spawners[0].health must be a number above 0, not \"lots\"")]
    [InlineData("speed", "0", "spawners[0].speed must be a number above 0, not 0")]
    [InlineData("enemy", "\"Dragon\"", "spawners[0].enemy \"Dragon\" is no enemy the game has (it has Grunt, Runner, Raider, Brute)")]
    [InlineData("spawns", "[]", "spawners[0].spawns must be a list of at least one spawn window")]
    [InlineData("spawns", "[3]", "spawners[0].spawns[0] must be an object with named fields")]
    public void A_bad_field_is_named_with_its_file_and_its_level_keeps_the_built_in_waves(string field, string value, string fault)
    {
        var values = LoadText($$"""{"levels":[{{Level("Mine", field, value)}},{{Level("Second")}}]}""");
        // The filter is needed because the text holds two levels only, and the levels missing
        // after them are warned about too.
        var warning = Assert.Single(_game.Warnings, w => w.Contains(fault));
        Assert.StartsWith("content/waves.json: levels[0].", warning);
        Assert.EndsWith("; level 0 (Tutorial) keeps its built-in waves.", warning);
        // The fallback covers the level as a whole: the name "Mine" and the good fields go along
        // with the bad one.
        Assert.Equal(Text(WaveValuesFile.Defaults.Levels[0]), Text(values.Levels[0]));
        Assert.Equal("Second", values.Levels[1].Name); // the good level next to it is taken
    }

    /// <summary>
    /// The distances must differ, so 14 and 14 are refused just like 12 above 10. A circle with one
    /// bad or missing distance is replaced as a pair, never mixed with a built-in value: a given
    /// minimum of 2 still ends up as 9.
    /// </summary>
    [Theory]
    [InlineData("""{"maxSpawnDistance":14,"minSpawnDistance":14}""", "spawnCircle.minSpawnDistance (14) must be below maxSpawnDistance (14), or no spawn point is far enough out")]
    [InlineData("""{"maxSpawnDistance":10,"minSpawnDistance":12}""", "spawnCircle.minSpawnDistance (12) must be below maxSpawnDistance (10)")]
    [InlineData("""{"maxSpawnDistance":-3,"minSpawnDistance":2}""", "spawnCircle.maxSpawnDistance must be a number above 0, not -3")]
    [InlineData("""{"minSpawnDistance":2}""", "spawnCircle.maxSpawnDistance is missing")]
    public void A_spawn_circle_without_room_between_its_distances_is_refused_for_the_built_in_one(string circle, string fault)
    {
        var values = LoadText($$"""{"spawnCircle":{{circle}},"levels":[{{Level()}}]}""");
        Assert.Contains(_game.Warnings, w => w.Contains("content/waves.json: " + fault) && w.EndsWith("; the built-in spawn circle from 9 to 14 is used."));
        Assert.Equal((14f, 9f), (values.MaxSpawnDistance, values.MinSpawnDistance));
    }

    [Fact]
    public void Levels_missing_from_the_file_keep_their_built_in_waves_and_new_ones_are_added_until_a_bad_one()
    {
        var built = WaveValuesFile.Defaults.Levels;
        // One level more than the built-in six: L0 to L5 replace those, and L6 is new at index 6.
        var good = Enumerable.Range(0, built.Count + 1).Select(i => Level($"L{i}"));
        var values = LoadText($$"""{"spawnCircle":{"maxSpawnDistance":20,"minSpawnDistance":5},"levels":[{{string.Join(",", good)}},{{Level("Bad", "speed", "-1")}},{{Level("After")}}]}""");
        // "Bad" stands at index 7, where no built-in level can take its place, so the list ends
        // before it. "After" is dropped although it is good, since keeping it would move it to an
        // index that is not its own.
        Assert.Equal(built.Count + 1, values.Levels.Count);
        Assert.Equal($"L{built.Count}", values.Levels[^1].Name);
        Assert.Contains(_game.Warnings, w => w.EndsWith($"; level {built.Count + 1} and those after it are left out."));
        Assert.Equal((20f, 5f), (values.MaxSpawnDistance, values.MinSpawnDistance));

        // The warnings of the first load must go, or they would mix with those counted below.
        _game.Lines.Clear();
        var shorter = LoadText($$"""{"levels":[{{Level()}}]}""");
        Assert.Equal(built.Skip(1).Select(Text), shorter.Levels.Skip(1).Select(Text));
        // One level is given and six are built in, so five warnings are due, one for each level
        // that is missing.
        Assert.Equal(built.Count - 1, _game.Warnings.Count(w => w.Contains("has no entry for levels[")));
    }

    [Theory]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("[1,2,3]", "must hold one JSON object")]
    [InlineData("""{"levels":{}}""", "field \"levels\" must be a list of levels")]
    public void An_unreadable_file_leaves_every_level_at_its_built_in_waves(string text, string fault)
    {
        var values = LoadText(text);
        Assert.Contains(_game.Warnings, w => w.StartsWith("content/waves.json") && w.Contains(fault) && w.EndsWith("every level keeps its built-in values."));
        // Same, not Equal: nothing of the file was usable, so the shared Defaults object itself is
        // returned.
        Assert.Same(WaveValuesFile.Defaults, values);
        // A file that does not exist is met with a warning as well; an exception from Load would
        // fail the test here.
        WaveValuesFile.Load(_game.PathOf("nowhere.json"), _game.Engine.Log);
        Assert.Contains(_game.Warnings, w => w.Contains("cannot be read"));
    }

    [Fact]
    public void A_damaged_built_in_file_stops_the_game_naming_every_fault()
    {
        // The text has three faults: no spawnCircle, a gap of 0 in level 0 and an unknown enemy in
        // level 1. The message must name them all, so a fault in one part must not end the reading
        // of the next.
        var e = Assert.Throws<InvalidDataException>(() => WaveValuesFile.ReadBuiltIn($$"""{"levels":[{{Level("A", "spawnGap", "0")}},{{Level("B", "enemy", "\"Dragon\"")}}]}"""));
        Assert.Contains("built-in content/waves.json: field \"spawnCircle\" is missing", e.Message);
        Assert.Contains("built-in content/waves.json: levels[0].waves[0].spawners[0].spawns[0].spawnGap must be a number above 0", e.Message);
        Assert.Contains("levels[1].waves[0].spawners[0].enemy \"Dragon\"", e.Message);
        // An empty list of levels is refused even though the spawn circle is good, because a game
        // without levels has nothing to fall back to.
        Assert.Throws<InvalidDataException>(() => WaveValuesFile.ReadBuiltIn("""{"spawnCircle":{"maxSpawnDistance":14,"minSpawnDistance":9},"levels":[]}"""));
        // Read whole, it gives its levels in order.
        var ok = WaveValuesFile.ReadBuiltIn($$"""{"spawnCircle":{"maxSpawnDistance":14,"minSpawnDistance":9},"levels":[{{Level("A")}},{{Level("B")}}]}""");
        // The text reads as enemy, health and speed, then start/duration/count/gap, so these are
        // the defaults of Level unchanged.
        Assert.Equal(new[] { "A: Grunt 30 1.5 [0/5/1/2]", "B: Grunt 30 1.5 [0/5/1/2]" }, ok.Levels.Select(Text));
    }
}
