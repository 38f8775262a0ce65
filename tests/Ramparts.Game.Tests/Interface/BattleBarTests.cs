using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Interface.Hud;
using Ramparts.Game.Tests.Battle;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The battle bar over a field of targets standing in the scene, each with its health.</summary>
public sealed class BattleBarTests : IDisposable
{
    readonly TestGame _game = new();
    BattleBarController _bar = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>Opens a field whose sides are lists of "current/maximum" health, one a target.</summary>
    void Open(string player, string enemies)
    {
        BattleHud.Register(_game.Engine);
        _game.LoadScene(() =>
        {
            new GameObject("TargetDetectionManager").AddComponent<TargetDetectionManager>();
            // The rest of the HUD follows the waves, as in every level.
            new GameObject("WaveManager").AddComponent<WaveManager>();
            Targets(TargetTag.Player, player);
            Targets(TargetTag.Enemy, enemies);
            BattleHud.Build(InterfaceParts.ScreenCanvas("Canvas").Transform);
        });
        _bar = _game.Engine.Scenes.FindAll<BattleBarController>().Single();
    }

    static void Targets(TargetTag side, string healths)
    {
        foreach (var entry in healths.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var numbers = entry.Split('/').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
            TargetProbe.Place(side, numbers[0], numbers[1]);
        }
    }

    DualSliderFill Fill => _bar.Fill!;

    [Theory]
    [InlineData("600/600", "5/10 5/10", 0.5f)]               // a whole castle against two half-dead enemies
    [InlineData("60/600", "", 0.1f / 0.11f)]                  // no enemy counts 0.01
    [InlineData("", "", 0.5f)]                                // an empty field
    [InlineData("", "10/10", 0.01f / 1.01f)]
    [InlineData("60/600", "10/10 10/10 10/10", 0.1f / 3.1f)]  // the enemies are summed before the player's side is listed into the same buffer
    [InlineData("600/600 0/0", "10/10", 0.5f)]               // a target without a maximum counts nothing
    [InlineData("0/0", "", 0.5f)]
    public void The_bar_shows_the_players_share_of_the_sides_health_rates(string player, string enemies, float share)
    {
        Open(player, enemies);
        _game.Host.Step(2); // the first physics step
        Assert.Equal(share, _bar.Ratio.TargetValue, 5);

        _game.Host.Run(3f);
        Assert.Equal(share, _bar.Ratio.CurrentValue, 4);
        Assert.Equal(share, Fill.LeftSlider!.Value, 4);
        Assert.Equal(1f - share, Fill.RightSlider!.Value, 4);
        Assert.Equal(share, Fill.Seam!.AnchorMin.X, 4);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_bar_eases_towards_a_new_balance()
    {
        Open("10/10", "10/10");
        _game.Host.Run(3f);
        Assert.Equal(0.5f, Fill.LeftSlider!.Value, 4);

        var enemy = _game.Engine.Scenes.FindAll<TargetProbe>().Single(t => t.TargetTag == TargetTag.Enemy);
        enemy.Health!.TakeDamage(10f, null); // it dies and leaves the field
        _game.Host.Step(3);
        float shown = Fill.LeftSlider.Value;
        Assert.InRange(shown, 0.52f, 0.8f);
        _game.Host.Run(3f);
        Assert.Equal(1f / 1.01f, Fill.LeftSlider.Value, 4);
    }
}
