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
/// </summary>
public sealed class LevelBalanceTests(ITestOutputHelper output)
{
    public static TheoryData<int, Strategy> Runs()
    {
        var data = new TheoryData<int, Strategy>();
        for (int entry = 0; entry < LevelValuesFile.Defaults.Count; entry++)
        {
            data.Add(entry, Strategy.Defend);
            if (entry > 0) data.Add(entry, Strategy.Neglect);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_level_is_won_by_a_sensible_defence_and_lost_by_building_nothing(int entry, Strategy strategy)
    {
        using var game = new TestGame();
        // One fixed draw of the castle's troop types and the buildings' first delays, so that a
        // run's outcome is the level's, not the luck of the draw.
        Rng.Seed(entry + 1);
        RampartsGame.Configure(game.Engine);
        game.FinishTutorial();
        SaveUtility.SaveToDisk(LevelStatusManager.SAVE_NAME, new LevelStatusManager.Data { currentLevel = entry });
        var player = new ScriptedPlayer(game.Host);
        RampartsGame.OpenScene(game.Engine, SceneIndex.Home);
        Assert.True(player.StartLevelFromHome());
        var outcome = player.PlayLevel(strategy);
        output.WriteLine(outcome.ToString());
        Assert.Equal(strategy == Strategy.Defend, outcome.Won);
        Assert.Empty(game.Errors);
    }
}
