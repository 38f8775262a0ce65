/*
 * Opens the tutorial level on a headless test game and checks the scene, its start prompt, its
 * targeting and its waves. The constructor saves a fortress and finishes the tutorial before it
 * opens the scene, so each test begins from the same saved run. Tests then drive frames through
 * the game's host, by single steps or by seconds, and read the results from the managers' static
 * instances, the scene's components and the state summary. The saved buildings appear only once a
 * frame has run, so tests that need them step the host first.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Systems;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Tests.Interface;

namespace Ramparts.Game.Tests.Content;

/// <summary>The tutorial level, opened on a run left with a fortress built: the castle, walls, towers and a hut.</summary>
public sealed class LevelSceneTests : IDisposable
{
    readonly CardLevel _level = new();
    readonly TestGame _game;

    public LevelSceneTests()
    {
        // The order matters: the buildings and the finished tutorial must be in place before the
        // scene opens, because the level is built from that saved run.
        _game = _level.Game;
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _game.FinishTutorial();
        RampartsGame.OpenScene(_game.Engine, SceneIndex.TutorialLevel);
    }

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Worked out from the screen size on each use, so a tap meant for the middle stays there
    /// whatever the window measures.
    /// </summary>
    static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    [Fact]
    public void The_first_scene_is_the_tutorial_level_with_its_camera_grid_and_managers()
    {
        var scenes = _game.Engine.Scenes;
        Assert.Equal((2, "Tutorial Level"), (scenes.ActiveScene.BuildIndex, scenes.ActiveScene.Name));
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(PoolingManager.Instance);

        var camera = Camera.Main!;
        // The direction from the camera to the origin is its negated position. A dot product above
        // 0.9999 keeps the view within about 0.8 degrees of it, so the camera must look at the
        // middle of the grid.
        var toOrigin = Vector3.Normalize(-camera.Transform.Position);
        // Forward has length one, so the arcsine of its negated Y is the downward tilt: a Y of
        // about -0.819 gives 55 degrees.
        Assert.InRange(MathF.Asin(-camera.Transform.Forward.Y) * 180f / MathF.PI, 54f, 56f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, toOrigin) > 0.9999f);
        Assert.True(camera.Transform.Position.Z < 0f); // south of the grid

        var tiles = scenes.FindAll<MeshRenderer>().Where(r => r.Name == LevelScene.TileName).ToList();
        // Together with the corner below, 49 tiles fit a 7 by 7 grid with one unit between
        // centres, running from -3 to 3 on both axes.
        Assert.Equal(49, tiles.Count);
        Assert.All(tiles, t => Assert.Equal(Palette.DarkGrass, t.SharedMaterial.Color));
        // The largest X + Z picks the far corner tile, so this pins the grid's extent and the
        // height of its tiles at once.
        Assert.Equal(new Vector3(3, 0.02f, 3), tiles.Select(t => t.Transform.Position).MaxBy(p => p.X + p.Z));
        // Every tile of the grid is on screen.
        Assert.All(tiles, t =>
        {
            var p = camera.WorldToScreenPoint(t.Transform.Position);
            Assert.InRange(p.X, 0f, Screen.Width);
            Assert.InRange(p.Y, 0f, Screen.Height);
        });
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Every_material_in_the_level_names_a_shader_the_engine_has()
    {
        _game.Host.Step(); // the run's buildings are rebuilt
        var shaders = _game.Engine.Shaders;
        // Inactive renderers are included so that a hidden object with an unknown shader fails
        // here and not when it is first shown. The set leaves one check per shader name.
        var named = _game.Engine.Scenes.FindAll<MeshRenderer>(includeInactive: true)
            .Select(r => r.SharedMaterial.Shader).ToHashSet();
        // Proves that the health bars were among the renderers found; without it the check below
        // could pass on a scene whose buildings had not appeared.
        Assert.Contains(HealthBarShader.Name, named);
        Assert.All(named, name => Assert.True(shaders.IsRegistered(name), $"shader \"{name}\" is not registered"));
    }

    [Fact]
    public void A_tap_at_the_centre_starts_the_level_once()
    {
        int started = 0;
        // Counting the event, and not just reading the active flag, is what lets the second tap
        // below show that the level does not start again.
        GameManager.Instance!.LevelStartedEvent += () => started++;
        var label = _game.Engine.Scenes.FindFirst<LevelStartPrompt>()!.GetComponent<Label>()!;
        _game.Host.Step();
        Assert.Equal("Tap to start", label.Text);
        Assert.True(OnScreen.Shows(label));
        Assert.Equal(false, RampartsGame.DescribeState(_game.Engine)["levelActive"]);
        // The topmost interface element at the centre must be the starter, since that is what the
        // following tap will reach.
        Assert.IsType<GameStarter>(_game.Engine.InterfaceHitTest(Centre)!.GetComponent<GameStarter>());

        _game.Host.Tap(Centre);
        Assert.True(GameManager.Instance!.IsLevelActive);
        Assert.Equal(1, started);
        Assert.False(OnScreen.Shows(label));

        // The level is already active here, so this tap must neither raise the event again nor log
        // a warning.
        _game.Host.Tap(Centre);
        Assert.Equal(1, started);
        Assert.Empty(_game.Warnings);
        var state = RampartsGame.DescribeState(_game.Engine);
        // The summary holds its values as plain objects, so each is cast to its own type before
        // the comparison.
        Assert.Equal((2, true, false), ((int)state["scene"]!, (bool)state["levelActive"]!, (bool)state["levelSuccessful"]!));
    }

    [Fact]
    public void Once_the_level_has_started_the_start_prompt_is_gone_and_its_end_does_not_bring_it_back()
    {
        var label = _game.Engine.Scenes.FindFirst<LevelStartPrompt>()!.GetComponent<Label>()!;
        _game.Host.Step();
        _game.Host.Tap(Centre);
        // A full second passes before each look at the label, so a prompt that returned some
        // frames later would be caught too.
        _game.Host.Run(1f);
        Assert.False(OnScreen.Shows(label));
        GameManager.Instance!.EndGame(success: false);
        _game.Host.Run(1f);
        Assert.False(OnScreen.Shows(label));
    }

    [Fact]
    public void The_level_steers_and_targets_for_a_battle_and_an_enemy_comes_for_the_buildings_the_castle_first()
    {
        _game.Host.Step(2);
        Assert.Equal(25, TargetDetectionManager.Instance!.MaxRequestPerFrame);
        var steering = CharacterMovementSystem.Instance!;
        Assert.Equal((2.5f, 5, 120f, 0.3f, GameLayers.SteeringMask),
            (steering.CastDistance, steering.CastsPerCharacter, steering.AngleSpan, steering.CastRadius, steering.ObstacleMask));
        var buildings = _game.Engine.Scenes.FindAll<TargetableBuilding>();
        Assert.Equal(CardLevel.Fortress().Length, buildings.Count);
        // Only a registered building can be found as a target, and the Player tag puts it on the
        // side that enemies attack.
        Assert.All(buildings, b => Assert.True(b.IsRegistered && b.TargetTag == TargetTag.Player));
        (int, float) Targeting(string kind) => buildings.Where(b => b.Draggable!.Kind!.Name == kind).Select(b => (b.Priority, b.MaxRangeSqr)).Distinct().Single();
        // Ranges are kept squared: a wall's 1.5 becomes 2.25 and an archer tower's 3 becomes 9.
        // The castle's -1 is not a square of any range, and the grunt below picks the castle from
        // far away. The helper's Distinct and Single also demand that buildings of one kind all
        // share the same values.
        Assert.Equal((1, -1f), Targeting(BuildingValuesFile.MainCastle));
        Assert.Equal((1, 1.5f * 1.5f), Targeting(BuildingValuesFile.Wall));
        Assert.Equal((1, 9f), Targeting(BuildingValuesFile.ArcherTower));

        // Far from everything the castle draws it; it walks up (tough enough to outlast the towers) and strikes.
        var castle = buildings.Single(b => b.Draggable!.Kind!.Name == BuildingValuesFile.MainCastle);
        var grunts = Characters.Catalog!.Find(CharacterValuesFile.Grunt)!;
        PoolingManager.Instance!.EnsurePool(grunts); // the level's waves have pooled them already
        // The grunt starts at Z 9, six units beyond the outermost row of tiles at Z 3, so
        // short-ranged walls and towers do not draw it yet.
        var grunt = PoolingManager.Instance.Request<CharacterPoolable>(grunts, new Vector3(-0.5f, 0f, 9f), Quaternion.Identity)!;
        grunt.Health!.SetMaxHealth(1e5f);
        _game.Host.Run(1f);
        // One second is enough for a target to be chosen while the grunt is still on its way.
        Assert.Same(castle, grunt.Movement!.Target);
        _game.Host.Run(10f);
        // Damage to any building counts, not only to the castle it set out for.
        Assert.Contains(buildings, b => b.Health!.CurrentHealth < b.Health.MaxHealth);
        Assert.True(grunt.Health.CurrentHealth < 1e5f, "the towers shot at it");
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_tutorial_levels_towers_beat_its_three_waves_and_each_beaten_wave_is_kept_for_the_run()
    {
        _game.Host.Step(2);
        GameManager.Instance!.StartGame();
        var waves = WaveManager.Instance!;
        Assert.Equal((0, 3), (waves.GetWaveIndex(), waves.GetWaveCount()));
        var spawned = new List<int>();
        for (int wave = 0; wave < 3; wave++)
        {
            waves.StartWave();
            // Runs a second at a time and stops as soon as the wave ends, with a limit of 60 so
            // that a wave that never ends fails the assertion below and does not hang the test.
            for (int s = 0; s < 60 && waves.IsWaveActive(); s++) _game.Host.Run(1f);
            Assert.False(waves.IsWaveActive(), $"wave {wave + 1} is still on after a minute");
            spawned.Add(waves.GetSpawnedEnemyCount());
            if (wave < 2)
            {
                // Starts as null, so the index checked below can only come from the save.
                WaveManager.Data? saved = null;
                Assert.True(ResumeDataManager.TryLoad(WaveManager.SaveName, ref saved));
                // The save holds the index of the next wave: after the first wave, at index 0, it
                // reads 1. The check covers the first two waves; after the third the finished
                // stage is checked instead.
                Assert.Equal(wave + 1, saved!.WaveIndex);
            }
        }
        Assert.True(waves.IsStageFinished());
        // The spawn count is read right after each wave, before the next one starts.
        Assert.Equal(new[] { 2, 3, 6 }, spawned);
        Assert.Empty(_game.Errors);
    }
}
