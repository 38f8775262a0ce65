using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.DataAssets;
using Ramparts.Game.Battle.Managers;
using static Ramparts.Game.Tests.Battle.Managers.WaveFixture;

namespace Ramparts.Game.Tests.Battle.Managers;

public sealed class WaveManagerTests : IDisposable
{
    readonly WaveFixture _level = new();

    public void Dispose() => _level.Dispose();

    static float Distance(Vector3 p) => new Vector2(p.X, p.Z).Length();

    [Theory]
    [InlineData(10f, 2f, 4)]
    [InlineData(10f, 3f, 3)]
    [InlineData(10.5f, 2f, 5)]
    [InlineData(2f, 2f, 0)]  // no longer than a gap: the routine ends at once
    [InlineData(0f, 2f, 0)]  // over before the timer reaches it: no routine at all
    public void A_window_bursts_at_once_and_after_each_gap_while_more_than_a_gap_is_left(float duration, float gap, int bursts)
    {
        var enemy = _level.Enemy();
        _level.Open(Level(Wave(Spawner(enemy, health: 30f, speed: 1.5f, new SpawnInfo(0f, duration, 2, gap)))));
        Assert.True(_level.Pools.HasPool(enemy)); // pooled at the first frame, before any wave

        float start = _level.StartWave();
        _level.Run(duration + 2f);

        Assert.Equal(2 * bursts, _level.Spawned.Count);
        Assert.Equal(bursts, new SpawnInfo(0f, duration, 2, gap).BurstCount);
        Assert.All(_level.Spawned, s => Assert.Equal((30f, 30f, 1.5f), (s.Enemy.Health!.MaxHealth, s.Enemy.Health.CurrentHealth, s.Enemy.Movement!.Speed)));
        // The enemies of a burst come a frame apart, each gap counted from the end of its burst.
        for (int b = 1; b < bursts; b++)
            Assert.Equal(_level.Spawned[2 * b - 1].Time + gap + Frame, _level.Spawned[2 * b].Time, 3);
        if (bursts > 0)
        {
            Assert.Equal(start + 2 * Frame, _level.Spawned[0].Time, 4);
            // Enemies that live on keep the wave going past its schedule.
            Assert.True(_level.Waves.IsWaveActive());
            Assert.Equal((duration + 2f) / duration, _level.Waves.GetWaveProgressRate(), 2);
        }
    }

    [Theory]
    [InlineData(7f, 2f, 3)]
    [InlineData(1e8f, 1f, SpawnInfo.MaxBursts)]                 // far past the point where subtracting a gap changes nothing
    [InlineData(float.PositiveInfinity, 1f, SpawnInfo.MaxBursts)]
    [InlineData(3e38f, 1e-30f, SpawnInfo.MaxBursts)]
    [InlineData(5f, 0f, 0)]
    [InlineData(float.NaN, 1f, 0)]
    public void A_window_counts_its_bursts_by_division_up_to_the_cap(float duration, float gap, int bursts) =>
        Assert.Equal(bursts, new SpawnInfo(0f, duration, 1, gap).BurstCount);

    [Theory]
    [InlineData(0f, 14f, 14f, 1)]    // open field: the rim
    [InlineData(11f, 9.9f, 14f, 1)]  // one unit in front of the fence's face (at 10.9), or the rim past its corners
    [InlineData(5f, 14f, 14f, WaveManager.MaxSpawnPositionTries)] // every point too near: the rim after the last try
    public void Enemies_spawn_around_the_centre_on_the_rim_or_in_front_of_obstacles_and_never_nearer_than_the_minimum(
        float fence, float nearest, float farthest, int tries)
    {
        var enemy = _level.Enemy();
        _level.Open(Level(Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 3f, 12, 2f)))), scenery: fence > 0f ? () => Fence(fence) : null);
        float start = _level.StartWave();
        _level.Run(2f);

        Assert.Equal(12, _level.Spawned.Count);
        // One try a frame, the first a frame after the window opened.
        Assert.Equal(start + (tries + 1) * Frame, _level.Spawned[0].Time, 4);
        foreach (var (_, _, p) in _level.Spawned)
        {
            Assert.Equal(0f, p.Y, 4);
            Assert.InRange(Distance(p), nearest - 0.001f, farthest + 0.001f);
        }
    }

    [Fact]
    public void Spawning_allocates_nothing_per_frame_once_the_pool_is_warm()
    {
        // Bare enemies: a body and a collider cost the engine about 200 bytes each time they come out of a pool.
        var enemy = _level.Enemy(startingPoolSize: 4, bare: true);
        // Bursts of three every second for half a minute, each enemy killed as it comes, half the searches refused by a fence.
        _level.Open(Level(Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 30f, 3, 1f)))), scenery: () => Fence(11.5f));
        _level.Waves.EnemySpawnedEvent += e => e.Health!.TakeDamage(100f, null);
        _level.StartWave();
        _level.Run(3f);
        _level.Spawned.Capacity = 1000; // the test's own record must not grow while it is measured
        int before = _level.Spawned.Count;

        long allocated = Ramparts.Engine.Tests.Allocations.Of(() => _level.Run(2f));

        Assert.Equal(0, allocated);
        Assert.True(_level.Spawned.Count - before >= 6, "two bursts of three at least came while it was measured");
    }

    [Fact]
    public void The_first_enemy_of_a_level_comes_from_anywhere_whatever_the_frame_the_level_opened_at()
    {
        var enemy = _level.Enemy();
        var level = Level(Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 3f, 1, 2f))));
        var angles = new List<float>();
        for (int run = 0; run < 8; run++)
        {
            _level.Open(level);
            _level.StartWave();
            _level.Run(0.1f);
            var p = _level.Spawned[0].Position;
            angles.Add(MathF.Atan2(p.X, p.Z) * 180f / MathF.PI);
        }
        // A frame count taken as the seed unmixed sends every first enemy in within 3° of straight north.
        Assert.True(angles.Max() - angles.Min() > 90f, string.Join(", ", angles));
    }

    [Theory]
    [InlineData(1, "stage finished")]
    [InlineData(2, "finished, next 1")]
    public void A_wave_lasts_until_every_burst_of_its_spawners_has_come_even_when_each_enemy_dies_at_once(int waveCount, string end)
    {
        var enemy = _level.Enemy();
        var waves = Enumerable.Range(0, waveCount).Select(_ => Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 10f, 1, 3f)))).ToArray();
        _level.Open(Level(waves));
        _level.Waves.EnemySpawnedEvent += e => e.Health!.TakeDamage(100f, null);
        _level.StartWave();

        // Bursts at 0, 3 and 6 s; the checks at 2, 4 and 6 s find no enemy but bursts to come.
        _level.Run(7.9f);
        Assert.True(_level.Waves.IsWaveActive());
        Assert.Equal(3, _level.Spawned.Count);
        _level.Run(0.2f);
        Assert.False(_level.Waves.IsWaveActive());
        Assert.Equal(new[] { "started 0", end }, _level.Events);
    }

    [Theory]
    [InlineData("a window yet to open")]
    [InlineData("an enemy alive")]
    [InlineData("the win popup shown")]
    public void The_check_every_two_seconds_ends_the_wave_only_once_nothing_holds_it(string holder)
    {
        var enemy = _level.Enemy();
        var windows = new List<SpawnInfo> { new(0f, 1.5f, 1, 1f) };
        if (holder == "a window yet to open") windows.Add(new SpawnInfo(5f, 1.5f, 1, 1f));
        _level.Open(Level(Wave(Spawner(enemy, 10f, 1f, windows.ToArray())), Wave()));
        if (holder != "an enemy alive") _level.Waves.EnemySpawnedEvent += e => e.Health!.TakeDamage(100f, null);
        _level.Win.IsShown = holder == "the win popup shown";
        _level.StartWave();

        _level.Run(4.5f); // past the checks at 2 and 4 s
        Assert.True(_level.Waves.IsWaveActive());
        _level.KillAll();
        _level.Win.IsShown = false;
        _level.Run(1.45f);
        Assert.True(_level.Waves.IsWaveActive());
        _level.Run(0.1f); // the check at 6 s
        Assert.False(_level.Waves.IsWaveActive());
        Assert.Equal(1, _level.Waves.GetWaveIndex());
    }

    [Fact]
    public void While_the_fail_popup_is_shown_spawners_hold_before_their_next_burst()
    {
        var enemy = _level.Enemy();
        _level.Open(Level(Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 10f, 1, 2f)))));
        float start = _level.StartWave();
        _level.Run(1f);
        _level.Fail.IsShown = true;
        _level.Run(6f);
        Assert.Single(_level.Spawned);
        _level.Fail.IsShown = false;
        _level.Run(10f);

        Assert.Equal(4, _level.Spawned.Count);
        Assert.InRange(_level.Spawned[1].Time - start, 7f, 7.1f); // the held burst comes as soon as the popup goes
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_end_popup_shown_on_its_own_ends_the_level_once_and_the_running_wave_stops_for_good(bool win)
    {
        var enemy = _level.Enemy();
        _level.Open(Level(Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 10f, 1, 2f))), Wave()));
        var level = _level.Waves.Level;
        Assert.Same(_level.Win, level.WinScreen);
        Assert.Same(_level.Fail, level.FailScreen);
        int ended = 0;
        level.Ended += () => ended++;
        _level.StartWave();
        _level.Run(1f);

        (win ? (ILevelEndScreen)_level.Win : _level.Fail).Show();
        (win ? (ILevelEndScreen)_level.Fail : _level.Win).Show();
        Time.TimeScale = 1f;
        _level.Run(5f);
        _level.Waves.StartWave();
        _level.Run(1f);

        Assert.Equal((1, true, false), (ended, level.IsEnded, _level.Waves.IsWaveActive()));
        Assert.Single(_level.Spawned);
        Assert.Equal(new[] { "started 0" }, _level.Events);
    }

    [Fact]
    public void After_the_last_wave_the_stage_is_finished_once_and_no_wave_starts_again()
    {
        var enemy = _level.Enemy();
        _level.Open(Level(Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 1.5f, 1, 1f)))));
        _level.StartWave();
        _level.StartWave(); // running already
        _level.Run(1f);
        _level.KillAll();
        _level.Run(1.1f);
        Assert.True(_level.Waves.IsStageFinished());

        _level.StartWave(); // a tap during the win sequence
        _level.Run(3f);
        Assert.Equal(new[] { "started 0", "stage finished" }, _level.Events);
        Assert.False(_level.Waves.IsWaveActive());
        Assert.Single(_level.Spawned);
        // The index stays at the last wave and nothing is saved for it.
        Assert.Equal(0, _level.Waves.GetWaveIndex());
        _level.Game.Engine.Saves.Flush();
        Assert.False(File.Exists(_level.Game.PathOf("_resumeData_WaveData.orvix")));

        // Played again, the level has its waves whole: running them used up a copy.
        _level.Open(_level.Waves.Schedule);
        _level.StartWave();
        _level.Run(1f);
        Assert.Single(_level.Spawned);
    }

    static WaveSchedule ThreeWaves(EnemyPoolRecipe enemy) => Level(
        Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 1.5f, 1, 1f))),
        Wave(Spawner(enemy, 20f, 1f, new SpawnInfo(0f, 1.5f, 1, 1f))),
        Wave(Spawner(enemy, 30f, 1f, new SpawnInfo(0f, 1.5f, 1, 1f))));

    [Fact]
    public void A_run_stopped_midway_goes_on_with_the_wave_after_the_last_one_beaten()
    {
        _level.Open(ThreeWaves(_level.Enemy()));
        _level.StartWave();
        _level.Run(1f);
        _level.KillAll();
        _level.Run(1.1f);
        Assert.Equal(new[] { "started 0", "finished, next 1" }, _level.Events);
        _level.StartWave(); // the second wave runs when the game is closed
        _level.Run(1f);

        using var again = new WaveFixture(_level.Folder); // a new start retires the old engine, which writes what it saved
        Assert.Equal("{\"waveIndex\":1}", File.ReadAllText(again.Game.PathOf("_resumeData_WaveData.orvix")));
        again.Open(ThreeWaves(again.Enemy()));
        Assert.Equal(1, again.Waves.GetWaveIndex());
        again.StartWave();
        again.Run(1f);
        Assert.Equal(20f, Assert.Single(again.Spawned).Enemy.Health!.MaxHealth); // the second wave's
    }

    [Theory]
    [InlineData("not a record", "LoadFromDisk errored out: ")]
    [InlineData("{\"waveIndex\":3}", "The saved wave 3 is not one of the 3 waves of Test Level; the level starts again from its first wave.")]
    [InlineData("{\"waveIndex\":-1}", "The saved wave -1 is not one of the 3 waves of Test Level; the level starts again from its first wave.")]
    public void A_damaged_or_unknown_saved_wave_starts_the_level_afresh_and_leaves_the_other_saves_alone(string saved, string logged)
    {
        Directory.CreateDirectory(_level.Folder!);
        var others = new Dictionary<string, string>
        {
            ["_resumeData_Buildings.orvix"] = "{\"buildings\":[1,2]}",
            ["GameplayTutorial.orvix"] = "{\"done\":true}",
        };
        foreach (var (file, text) in others) File.WriteAllText(_level.Game.PathOf(file), text);
        File.WriteAllText(_level.Game.PathOf("_resumeData_WaveData.orvix"), saved);

        var enemy = _level.Enemy();
        _level.Open(ThreeWaves(enemy));
        Assert.Equal(0, _level.Waves.GetWaveIndex());
        Assert.Contains(_level.Game.Lines, l => l.Text.StartsWith(logged));
        _level.StartWave();
        _level.Run(1f);
        Assert.Equal(10f, Assert.Single(_level.Spawned).Enemy.Health!.MaxHealth);

        _level.Game.Engine.Saves.Flush();
        foreach (var (file, text) in others) Assert.Equal(text, File.ReadAllText(_level.Game.PathOf(file)));
    }

    [Fact]
    public void A_level_without_waves_says_so_and_never_starts_one()
    {
        _level.Open(Level());
        Assert.Contains(_level.Game.Errors, e => e == "Test Level has no waves: there is no wave to start.");
        _level.StartWave();
        _level.Run(3f);
        Assert.Empty(_level.Events);
        Assert.Equal(0f, _level.Waves.GetWaveProgressRate());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_window_without_a_gap_between_bursts_is_refused_instead_of_spawning_every_frame(float gap)
    {
        var enemy = _level.Enemy();
        _level.Open(Level(Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 5f, 1, gap)))));
        _level.StartWave();
        _level.Run(1f);
        Assert.Empty(_level.Spawned);
        Assert.Contains(_level.Game.Errors, e => e.Contains($"has a gap of {gap} s; it spawns nothing"));
    }
}
