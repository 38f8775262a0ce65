using Ramparts.Engine;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Interface;

namespace Ramparts.Game.Content.Templates;

/// <summary>The level list of one engine, from content/levels.json. Made by <see cref="Levels.Register"/>.</summary>
public sealed class LevelCatalog
{
    internal LevelCatalog(IReadOnlyList<LevelEntryValues> values) => Values = values;

    /// <summary>The levels in play order, entry 0 the tutorial level.</summary>
    public IReadOnlyList<LevelEntryValues> Values { get; }

    /// <summary>
    /// The list as a scene's <see cref="LevelStatusManager"/> holds it, with reward lists of its own:
    /// a change a scene makes to its amounts is not seen by the next scene.
    /// </summary>
    public List<LevelStatusManager.LevelInfo> LevelInfos() => Values.Select((v, i) => new LevelStatusManager.LevelInfo
    {
        SceneBuildIndex = v.Scene,
        WinRewards = v.WinRewards.Select(Reward).ToArray(),
        FailRewards = v.FailRewards.Select(Reward).ToArray(),
        LevelIndex = i,
    }).ToList();

    static LevelStatusManager.Reward Reward(RewardValues r) => new(r.Currency, r.Amount);
}

/// <summary>The level list, and a level scene registered for each of its entries.</summary>
public static class Levels
{
    sealed class Registered { public LevelCatalog? Catalog; }

    /// <summary>The catalog registered with the calling thread's engine, or null before <see cref="Register"/>.</summary>
    public static LevelCatalog? Catalog => GameEngine.Current.State.Get<Registered>().Catalog;

    /// <summary>Reads the level list (or the built-in one) and registers each entry's scene: its waves, layout and rewards.</summary>
    public static LevelCatalog Register(GameEngine engine, string? valuesPath = null)
    {
        var catalog = new LevelCatalog(LevelValuesFile.Load(valuesPath ?? LevelValuesFile.DefaultPath, engine.Log));
        engine.State.Get<Registered>().Catalog = catalog;
        for (int entry = 0; entry < catalog.Values.Count; entry++)
            LevelScenes.Register(engine, catalog.Values[entry].Scene, LevelScene.Definition(catalog.Values[entry].Name, entry));
        return catalog;
    }

    /// <summary>A scene's level status: the list of the engine's catalog (none before <see cref="Register"/>).</summary>
    public static LevelStatusManager AddStatus(GameObject holder)
    {
        var status = holder.AddComponent<LevelStatusManager>();
        status.LevelInfos = Catalog?.LevelInfos() ?? new List<LevelStatusManager.LevelInfo>();
        return status;
    }
}
