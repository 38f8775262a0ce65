using Ramparts.Engine;
using Ramparts.Game.Battle.DataAssets;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The levels' waves of one engine as data assets, made from content/waves.json with the engine's
/// enemy recipes. Made by <see cref="Waves.Register"/>.
/// </summary>
public sealed class WaveCatalog
{
    internal WaveCatalog(WaveFileValues values, IReadOnlyList<WaveSchedule> levels)
    {
        Values = values;
        Levels = levels;
    }

    public WaveFileValues Values { get; }
    /// <summary>The waves of each level entry, the tutorial level (entry 0) first.</summary>
    public IReadOnlyList<WaveSchedule> Levels { get; }

    /// <summary>The waves of a level entry; after the last entry the list starts again.</summary>
    public WaveSchedule ForLevel(int entry) => Levels[(entry % Levels.Count + Levels.Count) % Levels.Count];
}

/// <summary>Turns the wave values into the levels' <see cref="WaveSchedule"/>s.</summary>
public static class Waves
{
    sealed class Registered { public WaveCatalog? Catalog; }

    /// <summary>The catalog registered with the calling thread's engine, or null before <see cref="Register"/>.</summary>
    public static WaveCatalog? Catalog => GameEngine.Current.State.Get<Registered>().Catalog;

    /// <summary>
    /// Reads the wave values (or the built-in ones) and makes a spawner asset per level, naming each
    /// spawner's enemy by its recipe from <paramref name="enemyRecipe"/>. An enemy without a recipe is
    /// logged; its spawner then spawns nothing.
    /// </summary>
    public static WaveCatalog Register(GameEngine engine, Func<string, EnemyPoolRecipe?> enemyRecipe, string? valuesPath = null)
    {
        var values = WaveValuesFile.Load(valuesPath ?? WaveValuesFile.DefaultPath, engine.Log);
        var recipes = new Dictionary<string, EnemyPoolRecipe?>(StringComparer.Ordinal);
        var levels = new List<WaveSchedule>(values.Levels.Count);
        foreach (var level in values.Levels)
            levels.Add(new WaveSchedule { Name = level.Name, Waves = level.Waves.Select(wave => new Wave { Spawners = wave.Spawners.Select(Spawner).ToList() }).ToList() });
        var catalog = new WaveCatalog(values, levels);
        engine.State.Get<Registered>().Catalog = catalog;
        return catalog;

        EnemySpawner Spawner(SpawnerValues s)
        {
            if (!recipes.TryGetValue(s.Enemy, out var recipe))
            {
                recipes[s.Enemy] = recipe = enemyRecipe(s.Enemy);
                if (recipe == null) engine.Log.Error($"The waves name the enemy {s.Enemy}, which has no pool recipe; its spawners spawn nothing.");
            }
            return new EnemySpawner { EnemyRecipe = recipe, Health = s.Health, Speed = s.Speed, Spawns = s.Spawns.ToList() };
        }
    }
}
