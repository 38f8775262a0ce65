using Ramparts.Engine;

namespace Ramparts.Game.Interface;

/// <summary>
/// Which build indices are levels' scenes, per engine: the scenes registered here (the tutorial
/// level and the levels) and no other. A resume record names one of them or it names no run that
/// can be resumed. The level list will answer this from its entries once it exists; until then a
/// level scene is one registered through <see cref="Register"/>.
/// </summary>
public static class LevelScenes
{
    sealed class Registered { public readonly SortedSet<int> Indices = new(); }

    /// <summary>Registers <paramref name="definition"/> with the engine's scenes under <paramref name="buildIndex"/>, as a level's scene.</summary>
    public static void Register(GameEngine engine, int buildIndex, ISceneDefinition definition)
    {
        engine.Scenes.Register(buildIndex, definition);
        engine.State.Get<Registered>().Indices.Add(buildIndex);
    }

    /// <summary>Whether <paramref name="buildIndex"/> is a level's scene the engine can load.</summary>
    public static bool Contains(GameEngine engine, int buildIndex) =>
        engine.State.Get<Registered>().Indices.Contains(buildIndex) && engine.Scenes.HasScene(buildIndex);

    public static IReadOnlyCollection<int> Indices(GameEngine engine) => engine.State.Get<Registered>().Indices;
}
