using System.Text.Json;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Scenes.Demos;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Tests.Content;

/// <summary>The battle demo headless: enemies and troops meet at the fortress, fight, die, pay and come back from their pools.</summary>
public sealed class BattleDemoSceneTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    static readonly BattleDemoSettings _small = new() { Enemies = 90, Troops = 40, RebuildSeconds = 3f };

    public BattleDemoSceneTests()
    {
        RampartsGame.Configure(_game.Engine);
        _game.LoadScene(() => BattleDemoScene.Build(_small), index: SceneIndex.BattleDemo, name: BattleDemoScene.SceneName);
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    static TargetDetectionManager Targets => TargetDetectionManager.Instance!;

    [Fact]
    public void The_fortress_stands_on_the_large_grid_and_every_building_is_a_target()
    {
        Assert.Equal(13 * 13, GridManager.Instance!.Cells.Count);
        var buildings = _game.Engine.Scenes.FindAll<TargetableBuilding>();
        Assert.Equal(BattleDemoScene.Fortress(13).Count, buildings.Count);
        Assert.True(buildings.Count >= 60);
        Assert.All(buildings, b => Assert.True(b.IsRegistered));
        // The rim of the grid is left free for the troops to hold.
        Assert.All(GridManager.Instance.EdgeCells, cell => Assert.True(cell.IsAvailable()));
        Assert.Equal((_small.Enemies, _small.Troops), (Targets.GetTotalTargetCount(TargetTag.Enemy), Targets.GetTotalTargetCount<TargetableCharacter>(TargetTag.Player)));
    }

    [Fact]
    public void Enemies_and_troops_fight_die_pay_gold_and_come_back_from_their_pools()
    {
        var gold = ResourceManager.Instance!.GetResource(ResourceType.Gold)!;
        int goldBefore = gold.GetResource();

        _game.Host.Run(30f);

        var stats = BattleStats.Instance!;
        Assert.True(stats.EnemiesKilled > 10, $"only {stats.EnemiesKilled} enemies killed");
        Assert.True(stats.TroopsLost > 0, "no troop fell");
        // Every kill paid its kind's drop, from 1 (a runner) to 6 (a brute).
        int paid = gold.GetResource() - goldBefore;
        Assert.InRange(paid, stats.EnemiesKilled, 6 * stats.EnemiesKilled);
        // The numbers are kept up by fighters coming back from their pools: fewer were ever made than fought.
        var enemies = _game.Engine.Scenes.FindAll<TargetableCharacter>(includeInactive: true).Where(t => t.TargetTag == TargetTag.Enemy).ToList();
        // Kept up: the fallen of one frame come back in the next.
        int live = enemies.Count(e => e.IsRegistered), troops = Targets.GetTotalTargetCount<TargetableCharacter>(TargetTag.Player);
        Assert.InRange(live, _small.Enemies - 5, _small.Enemies);
        Assert.InRange(troops, _small.Troops - 5, _small.Troops);
        Assert.True(enemies.Count < _small.Enemies + stats.EnemiesKilled, $"{enemies.Count} enemies made for {_small.Enemies + stats.EnemiesKilled} that fought");
        Assert.Contains(enemies, e => e.Life > 1);

        // The state file gives the live fighters and the kills.
        var state = JsonDocument.Parse(JsonSerializer.Serialize(RampartsGame.DescribeState(_game.Engine))).RootElement;
        Assert.Equal((live, troops, stats.EnemiesKilled),
            (state.GetProperty("enemies").GetInt32(), state.GetProperty("troops").GetInt32(), state.GetProperty("kills").GetInt32()));
        Assert.Equal(gold.GetResource(), state.GetProperty("gold").GetInt32());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Once_its_pools_are_grown_the_battle_allocates_nothing_in_a_frame_kills_pay_and_counter_writes_included()
    {
        // Buildings that stand keep the fight at its size, as the battle benchmark's does.
        using var game = new TestGame(dataFolder: false);
        RampartsGame.Configure(game.Engine);
        game.LoadScene(() => BattleDemoScene.Build(_small with { BuildingToughness = 1000f }), index: SceneIndex.BattleDemo, name: BattleDemoScene.SceneName);
        var gold = ResourceManager.Instance!.GetResource(ResourceType.Gold)!;
        game.Host.Run(30f);                                    // pools, buffers and lists grown to the battle's size
        int kills = BattleStats.Instance!.EnemiesKilled, goldBefore = gold.GetResource();

        long allocated = Ramparts.Engine.Tests.Allocations.Of(() => game.Host.Step(120));

        Assert.True(BattleStats.Instance.EnemiesKilled > kills, "nobody fell while the frames were counted");
        Assert.True(gold.GetResource() > goldBefore);
        Assert.Equal(gold.GetResource().ToString(System.Globalization.CultureInfo.InvariantCulture), gold.ResourceCountText!.Text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_destroyed_building_is_put_back_on_its_cells_after_a_while()
    {
        var wall = _game.Engine.Scenes.FindAll<Draggable>().First(b => b.Kind!.Name == BuildingValuesFile.Wall);
        var cell = wall.PlacedGridCells[0];
        wall.Health!.TakeDamage(1e6f, null);
        Assert.True(wall.InsidePool);
        Assert.True(cell.IsAvailable());

        _game.Host.Run(_small.RebuildSeconds + 0.2f);

        var back = cell.GetPlacedObject() as Draggable;
        Assert.NotNull(back);
        Assert.Equal(BuildingValuesFile.Wall, back!.Kind!.Name);
        Assert.True(back.GetComponent<TargetableBuilding>()!.IsRegistered);
        Assert.True(back.Health!.CurrentHealth > 0f);
    }
}
