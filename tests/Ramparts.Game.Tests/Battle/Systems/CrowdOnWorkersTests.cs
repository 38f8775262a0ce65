using System.Globalization;
using System.Text;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Systems;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Scenes.Demos;

namespace Ramparts.Game.Tests.Battle.Systems;

/// <summary>
/// A whole battle, crowd large enough for every shared-out step (the physics step, the steering blocks, the
/// facing pass), played from one seed with that work on the workers and on the main thread alone.
/// </summary>
public sealed class CrowdOnWorkersTests
{
    static readonly BattleDemoSettings _crowd = new() { Enemies = 900, Troops = 150 };

    [Fact]
    public void A_seeded_battle_plays_out_the_same_with_its_crowd_on_the_workers_as_on_the_main_thread()
    {
        string alone = Play(onWorkers: false);
        Assert.Equal(alone, Play(onWorkers: true));
        Assert.Equal(alone, Play(onWorkers: true));
    }

    /// <summary>Where every fighter stands after a few seconds of battle, to the last bit.</summary>
    static string Play(bool onWorkers)
    {
        using var game = new TestGame(dataFolder: false);
        Rng.Seed(11);
        RampartsGame.Configure(game.Engine);
        game.LoadScene(() => BattleDemoScene.Build(_crowd), index: SceneIndex.BattleDemo, name: BattleDemoScene.SceneName);
        game.Host.Step();
        CharacterMovementSystem.Instance!.RunInline = !onWorkers;
        if (!onWorkers) game.Engine.Physics.Jobs = null;
        game.Host.Step(300);

        var where = new StringBuilder();
        int fighters = 0;
        foreach (var c in game.Engine.Scenes.FindAll<TargetableCharacter>(includeInactive: true))
        {
            var p = c.Transform.Position;
            where.Append(CultureInfo.InvariantCulture, $"{c.GameObject.Name} {c.IsRegistered} {p.X:R} {p.Y:R} {p.Z:R}\n");
            fighters++;
        }
        Assert.True(fighters >= _crowd.Enemies + _crowd.Troops, $"only {fighters} fighters");
        Assert.Empty(game.Errors);
        return where.ToString();
    }
}
