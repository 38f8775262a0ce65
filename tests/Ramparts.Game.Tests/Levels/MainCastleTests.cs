using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Tests.Levels;

/// <summary>The castle's troops on their cadence, and the level's two end sequences it plays.</summary>
public sealed class MainCastleTests : IDisposable
{
    LevelRun? _run;
    public void Dispose() => _run?.Dispose();

    /// <summary>The last level (its first wave long enough to watch the castle's cadence) with the castle alone on the grid, or with the gatherer hut.</summary>
    LevelRun CastleAlone(Action? beforeLoad = null, bool hut = false)
    {
        var run = _run = new LevelRun(levelsWon: 5, beforeLoad: beforeLoad);
        foreach (var building in run.Engine.Scenes.FindAll<Draggable>().ToList())
            if (building.GetComponent<MainCastle>() == null && !(hut && building.GetComponent<GathererHut>() != null))
            {
                building.RemoveFromPlacedGrids();
                building.Dispose();
            }
        run.Host.Step();
        return run;
    }

    string[] Troops() => _run!.Engine.Scenes.FindAll<TroopMovementController>().Select(t => t.Name).ToArray();

    [Theory]
    [InlineData(false, 3, 6f)]
    [InlineData(true, 4, 5.4f)]   // a fruit tree: one more at the start, 10 % sooner
    public void The_castle_sends_its_group_at_the_wave_start_and_one_each_cooldown(bool fruitTree, int group, float cooldown)
    {
        var run = CastleAlone();
        var castle = run.Castle;
        var label = castle.GetComponentInChildren<WorldLabel>(includeInactive: true)!;
        if (fruitTree) castle.ReduceSpawnCooldown(0.1f);
        Assert.Equal("+3", label.Text);     // the count changes at the next wave end

        run.Waves.StartWave();
        Assert.Equal(group, castle.TroopsSent);
        Assert.False(label.Enabled);
        run.Host.Run(cooldown - 0.1f);
        Assert.Equal(group, castle.TroopsSent);
        run.Host.Run(0.2f);
        Assert.Equal(group + 1, castle.TroopsSent);
        run.Host.Run(cooldown);
        Assert.True(run.Waves.IsWaveActive());
        Assert.Equal(group + 2, castle.TroopsSent);
        Assert.Equal(group + 2, Troops().Length);
        Assert.All(Troops(), t => Assert.Equal(CharacterValuesFile.Swordsman, t));
    }

    [Fact]
    public void Troops_come_in_every_type_unlocked_with_the_upgrades_damage_and_hit_points()
    {
        var run = CastleAlone(() =>
        {
            var upgrades = Upgrades.Catalog!;
            upgrades.Troops.LevelUp();
            upgrades.Troops.LevelUp();
            upgrades.Damage.LevelUp();
            upgrades.HitPoints.LevelUp();
        });
        run.Castle.Init(run.Castle.Values with { TroopsAtWaveStart = 8 });
        run.Waves.StartWave();
        // Three types unlocked: 0, 1, 2, one at random, and round again.
        var sent = Troops();
        Assert.Equal(8, sent.Length);
        foreach (var kind in new[] { CharacterValuesFile.Swordsman, CharacterValuesFile.Spearman, CharacterValuesFile.Bowman })
            Assert.InRange(sent.Count(t => t == kind), 2, 4);
        Assert.DoesNotContain(CharacterValuesFile.Knight, sent);
        var upgrades = Upgrades.Catalog!;
        Assert.All(run.Engine.Scenes.FindAll<CharacterPoolable>().Where(c => c.GetComponent<TroopMovementController>() != null), troop =>
        {
            Assert.Equal(upgrades.Damage.GetDamage(), troop.Attack!.Damage);
            Assert.Equal(upgrades.HitPoints.GetHP(), troop.Health!.MaxHealth);
        });
        Assert.NotEqual(CharacterValuesFile.Defaults.Single(c => c.Id == CharacterValuesFile.Swordsman).Damage, upgrades.Damage.GetDamage());
    }

    [Fact]
    public void The_castle_s_fall_freezes_the_battle_for_three_real_seconds_then_shows_the_fail_popup_and_nothing_moves_behind_it()
    {
        var run = CastleAlone(hut: true);
        run.Waves.StartWave();
        run.Host.Run(1f);
        var castle = run.Castle;
        int troops = castle.TroopsSent, wave = run.Waves.GetWaveIndex(), gold = run.Gold;

        castle.GetComponent<HealthController>()!.TakeDamage(1e6f, null);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(castle.GameObject.ActiveSelf);   // the sequence plays on the castle
        run.Host.Run(1f);
        run.CastleFX.OnStageFinished();              // latched: the stage's end changes nothing now
        run.Host.Run(1.9f);
        Assert.False(run.Fail.IsShown);
        run.Host.Run(0.2f);
        Assert.True(run.Fail.IsShown);
        Assert.False(castle.GameObject.ActiveSelf);  // back in its pool
        run.Host.Run(4f);
        Assert.False(run.Win.IsShown);

        Assert.Equal(0f, Time.TimeScale);
        // The loading screen runs the old scene at full speed while the home screen loads: still nothing moves on.
        Time.TimeScale = 1f;
        run.Host.Run(10f);
        Assert.Equal((troops, wave, gold), (castle.TroopsSent, run.Waves.GetWaveIndex(), run.Gold));
        Assert.False(run.Waves.IsWaveActive());
        Assert.Empty(run.RunFiles());
        Assert.Equal(1, run.LevelEndReports);
    }

    [Fact]
    public void A_won_stage_plays_the_win_sequence_once_and_a_fall_during_it_changes_nothing()
    {
        var run = CastleAlone();
        int gems = run.Gems;
        run.CastleFX.OnStageFinished();
        Assert.Equal(0f, Time.TimeScale);
        run.Castle.GetComponent<HealthController>()!.TakeDamage(1e6f, null);
        run.CastleFX.OnStageFinished();
        run.Host.Run(3.1f);
        Assert.True(run.Win.IsShown);
        Assert.False(run.Fail.IsShown);
        Assert.Equal(gems + LevelValuesFile.Defaults[5].WinRewards[0].Amount, run.Gems);
        Assert.Equal(6, run.Status.GetCurrentLevelNo());

        // Even with the clock running again, no troop comes while the win popup shows.
        Time.TimeScale = 1f;
        run.Waves.StartWave();
        int sent = run.Castle.TroopsSent;
        run.Host.Run(7f);
        Assert.Equal(sent, run.Castle.TroopsSent);
        Assert.Equal(1, run.LevelEndReports);
    }
}
