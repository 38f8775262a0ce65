/*
 * Plays the tutorial level in two games at once, one a thread, and checks that neither sees the
 * other's state. Each thread opens its level, paints the castle's stone, waits for the other at a
 * barrier and runs on. It then returns what the static accessors gave it, and the test thread
 * compares the two results after both threads have ended.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests;

public sealed class GameScopeTests
{
    /// <summary>
    /// Filled on the level's own thread, because the static Instance and catalog properties are
    /// expected to answer differently there than on the test's thread.
    /// </summary>
    sealed record Seen(GameEngine Engine, GameManager? Manager, GridManager? Grid, BuildingCatalog? Catalog,
        AudioTag? PlaceSound, Material Stone, Color StoneColor);

    /// <summary>Runs the level for a while on its own thread, recolouring its buildings' stone once.</summary>
    static Seen RunLevel(Color stone, Barrier together)
    {
        using var game = new TestGame(dataFolder: false);
        RampartsGame.Configure(game.Engine);
        RampartsGame.OpenScene(game.Engine, SceneIndex.TutorialLevel);
        game.Host.Step(); // the castle's pool is made, for the castle card
        var keep = game.Engine.Scenes.FindAll<MeshRenderer>(includeInactive: true).First(r => r.Name == "Keep");
        keep.SharedMaterial.Color = stone;
        // Neither thread goes on before both have painted. With a shared material both would then
        // read the same last colour, and the final comparison would fail.
        Assert.True(together.SignalAndWait(TimeSpan.FromSeconds(30)));
        game.Host.Step(60);
        return new Seen(game.Engine, GameManager.Instance, GridManager.Instance, Buildings.Catalog,
            Sounds.Get(Sounds.Place), keep.SharedMaterial, keep.SharedMaterial.Color);
    }

    [Fact]
    public void Two_games_on_two_threads_have_their_own_managers_catalog_sounds_and_building_materials()
    {
        using var together = new Barrier(2);
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        Seen? a = null, b = null;
        // An exception that leaves a thread's body would end the process, so each body catches its
        // own and the test thread asserts on it after the joins.
        Exception? failure = null;
        var threads = new[]
        {
            new Thread(() => { try { a = RunLevel(red, together); } catch (Exception e) { failure = e; } }),
            new Thread(() => { try { b = RunLevel(blue, together); } catch (Exception e) { failure = e; } }),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        Assert.Null(failure);

        foreach (var seen in new[] { a!, b! })
        {
            Assert.Same(seen.Engine, seen.Manager!.Engine);
            Assert.Same(seen.Engine, seen.Grid!.Engine);
        }
        Assert.NotSame(a!.Catalog, b!.Catalog);
        Assert.NotSame(a.PlaceSound, b.PlaceSound);
        Assert.NotSame(a.Stone, b.Stone);
        Assert.Equal((red, blue), (a.StoneColor, b.StoneColor));
    }
}
