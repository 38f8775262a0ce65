/*
 * Plays a level of two short waves through its on-screen button and checks what the button offers
 * at each stage. Open builds the level with its managers and the button, then starts the game; a
 * test must call it first, since the other helpers and Dispose use the fixture it creates. Buttons
 * and their places are read from RampartsGame.DescribeState, and taps go in through the host at
 * those places, so the path from input to wave is covered as a whole. Stepping or running the host
 * moves game time on between the checks.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.DataAssets;
using Ramparts.Game.Content;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Tests.Battle.Managers;
using static Ramparts.Game.Tests.Battle.Managers.WaveFixture;

namespace Ramparts.Game.Tests.Content;

/// <summary>The level's wave button, pressed where the game's state summary says it is, in a level of two short waves.</summary>
public sealed class WaveStartButtonTests : IDisposable
{
    WaveFixture _level = null!;

    public void Dispose() => _level.Dispose();

    /// <summary>Opens the level and starts it, as the first tap does.</summary>
    void Open(bool development = false)
    {
        _level = new WaveFixture(development: development);
        var enemy = _level.Enemy();
        // The window lasts 1.5 s with a gap of 1 s, which leaves room for one burst of 2 enemies;
        // the tests find both on the field after running 1 s.
        var wave = Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 1.5f, 2, 1f)));
        _level.Open(Level(wave, Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 1.5f, 2, 1f)))), scenery: () =>
        {
            new GameObject("GameManager").AddComponent<GameManager>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            WaveStartButton.Build(InterfaceParts.ScreenCanvas("Canvas").Transform);
        });
        Assert.Empty(Buttons); // not before the level has started
        GameManager.instance!.StartGame();
        _level.Host.Step();
    }

    /// <summary>
    /// The summary is made anew at each access, so a check after a tap or a step sees the state of
    /// that moment.
    /// </summary>
    Dictionary<string, object?> State => RampartsGame.DescribeState(_level.Game.Engine);
    List<string> Buttons => ((List<Dictionary<string, object?>>)State["buttons"]!).Select(b => (string)b["name"]!).ToList();

    void TapButton(string name)
    {
        var row = ((List<Dictionary<string, object?>>)State["buttons"]!).Single(b => (string)b["name"]! == name);
        var window = (int[])row["screen"]!;
        // The summary's y and the tap's y run in opposite directions, hence the subtraction: on a
        // display 720 high, a row at y 100 is tapped at 620.
        _level.Host.Tap(new Vector2(window[0], _level.Game.Engine.Display.Height - window[1]));
    }

    /// <summary>
    /// A label is found by the name of its parent object. None gives null, while two under parents
    /// of the same name would throw.
    /// </summary>
    string? Label(string name) => _level.Game.Engine.Scenes.FindAll<Label>().SingleOrDefault(l => l.GameObject.Transform.Parent?.Name == name)?.Text;

    [Fact]
    public void Between_waves_of_a_running_level_the_button_offers_the_next_wave_and_while_one_runs_a_label_names_it()
    {
        Open();
        Assert.Equal(new[] { WaveStartButton.StartName }, Buttons);
        Assert.Equal("Start wave 1/2", Label(WaveStartButton.StartName));

        TapButton(WaveStartButton.StartName);
        Assert.True(_level.Waves.IsWaveActive());
        _level.Host.Step();
        Assert.Empty(Buttons); // no second start while it runs, and no clearing outside development builds
        Assert.Equal("Wave 1/2", Label("Wave Label"));
        // The index counts from 0 although the label counts from 1, so "Wave 1/2" goes with index
        // 0 of 2.
        Assert.Equal((true, 0, 2), ((bool)State["waveActive"]!, (int)State["waveIndex"]!, (int)State["waveCount"]!));

        _level.Run(1f);
        Assert.Equal(2, (int)State["enemiesSpawned"]!);
        Assert.Equal(2, (int)State["enemies"]!);
        Assert.All((List<float[]>)State["enemyPositions"]!, p => Assert.Equal(14f, new Vector2(p[0], p[1]).Length(), 1));
        _level.KillAll();
        // Together with the second before the kill, this run passes the end of the 1.5 s window,
        // so no burst is left to come and the wave can end.
        _level.Run(1.1f);
        Assert.Equal("Start wave 2/2", Label(WaveStartButton.StartName));
        Assert.Equal(new[] { WaveStartButton.StartName }, Buttons);

        TapButton(WaveStartButton.StartName);
        _level.Run(1f);
        _level.KillAll();
        _level.Run(2f);
        Assert.True((bool)State["stageFinished"]!);
        Assert.Empty(Buttons); // the stage is over: nothing to start
    }

    [Fact]
    public void In_a_development_build_clearing_ends_every_live_enemy_and_with_them_the_wave()
    {
        Open(development: true);
        TapButton(WaveStartButton.StartName);
        _level.Run(1f);
        // While a wave runs, a development build shows the clear button alone; the start button
        // stays away here too.
        Assert.Equal(new[] { WaveStartButton.ClearName }, Buttons);
        Assert.Equal(2, (int)State["enemies"]!);

        TapButton(WaveStartButton.ClearName);
        Assert.Equal(0, (int)State["enemies"]!);
        // The enemies are back in their pool straight after the tap, with no further run in
        // between; only the end of the wave needs the time that follows.
        Assert.All(_level.Spawned, s => Assert.True(s.Enemy.insidePool));
        _level.Run(1.1f);
        Assert.False(_level.Waves.IsWaveActive());
        Assert.Equal(1, _level.Waves.GetWaveIndex());
    }
}
