using Ramparts.Engine;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface;
using Xunit.Abstractions;

namespace Ramparts.Game.Tests.Levels;

/// <summary>
/// Every level of the list, played by the scripted player from the home screen: won with a sensible defence,
/// lost with none. The tutorial level is the exception to the second: its three short waves of grunts are
/// there to be won while the player learns, and the castle's troops beat them alone.
/// The runs are dealt out in turn to the share classes below, each its own test class so that they play
/// beside each other and beside the other tests (cases of one class run one after another).
/// </summary>
public abstract class LevelBalanceTests(ITestOutputHelper output)
{
    /// <summary>How many share classes there are: the runs are dealt among all of them.</summary>
    static readonly int _shares = typeof(LevelBalanceTests).GetNestedTypes().Count(t => t.IsSubclassOf(typeof(LevelBalanceTests)));

    /// <summary>Every level defended and every level but the tutorial's neglected, the runs dealt in turn to the shares.</summary>
    public static TheoryData<int, Strategy> Runs(int share)
    {
        var data = new TheoryData<int, Strategy>();
        int run = 0;
        for (int entry = 0; entry < LevelValuesFile.Defaults.Count; entry++)
            foreach (var strategy in new[] { Strategy.Defend, Strategy.Neglect })
            {
                if (entry == 0 && strategy == Strategy.Neglect) continue;
                if (run++ % _shares == share) data.Add(entry, strategy);
            }
        return data;
    }

    protected void Play(int entry, Strategy strategy)
    {
        using var game = new TestGame();
        // One fixed draw of the castle's troop types and the buildings' first delays, so that a
        // run's outcome is the level's, not the luck of the draw.
        Rng.Seed(entry + 1);
        RampartsGame.Configure(game.Engine);
        game.FinishTutorial();
        SaveUtility.SaveToDisk(LevelStatusManager.SaveName, new LevelStatusManager.Data { CurrentLevel = entry });
        var player = new ScriptedPlayer(game.Host);
        RampartsGame.OpenScene(game.Engine, SceneIndex.Home);
        Assert.True(player.StartLevelFromHome());
        var outcome = player.PlayLevel(strategy);
        output.WriteLine(outcome.ToString());
        Assert.Equal(strategy == Strategy.Defend, outcome.Won);
        Assert.Empty(game.Errors);
    }

    public sealed class FirstShare(ITestOutputHelper output) : LevelBalanceTests(output)
    {
        [Theory]
        [MemberData(nameof(Runs), 0)]
        public void Each_level_is_won_by_a_sensible_defence_and_lost_by_building_nothing(int entry, Strategy strategy) => Play(entry, strategy);
    }

    public sealed class SecondShare(ITestOutputHelper output) : LevelBalanceTests(output)
    {
        [Theory]
        [MemberData(nameof(Runs), 1)]
        public void Each_level_is_won_by_a_sensible_defence_and_lost_by_building_nothing(int entry, Strategy strategy) => Play(entry, strategy);
    }

    public sealed class ThirdShare(ITestOutputHelper output) : LevelBalanceTests(output)
    {
        [Theory]
        [MemberData(nameof(Runs), 2)]
        public void Each_level_is_won_by_a_sensible_defence_and_lost_by_building_nothing(int entry, Strategy strategy) => Play(entry, strategy);
    }

    public sealed class FourthShare(ITestOutputHelper output) : LevelBalanceTests(output)
    {
        [Theory]
        [MemberData(nameof(Runs), 3)]
        public void Each_level_is_won_by_a_sensible_defence_and_lost_by_building_nothing(int entry, Strategy strategy) => Play(entry, strategy);
    }

    public sealed class FifthShare(ITestOutputHelper output) : LevelBalanceTests(output)
    {
        [Theory]
        [MemberData(nameof(Runs), 4)]
        public void Each_level_is_won_by_a_sensible_defence_and_lost_by_building_nothing(int entry, Strategy strategy) => Play(entry, strategy);
    }

    public sealed class SixthShare(ITestOutputHelper output) : LevelBalanceTests(output)
    {
        [Theory]
        [MemberData(nameof(Runs), 5)]
        public void Each_level_is_won_by_a_sensible_defence_and_lost_by_building_nothing(int entry, Strategy strategy) => Play(entry, strategy);
    }
}
