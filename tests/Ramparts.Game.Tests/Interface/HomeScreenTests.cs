/*
 * Runs the home screen from a saved number of won levels and checks what it shows and starts. Open
 * builds a HomeFixture whose callback writes the level save before the scene loads, and keeps the
 * fixture in a field for Dispose. The tests then tap controls by name or call the display
 * directly, and step frames to look at animations part-way and at rest.
 */
using System.Numerics;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The home screen: the play button starting the current level, and the home display.</summary>
public sealed class HomeScreenTests : IDisposable
{
    HomeFixture? _home;
    public void Dispose() => _home?.Dispose();

    /// <summary>
    /// With no levels won no file is written, so the game starts as on a fresh folder. The save has
    /// to go in through the callback: once the fixture is constructed, the scene has already run
    /// its first frames.
    /// </summary>
    HomeFixture Open(int levelsWon = 0, Action? beforeLoad = null) => _home = new HomeFixture(scene: SceneIndex.Home, before: _ =>
    {
        if (levelsWon > 0) SaveUtility.SaveToDisk(LevelStatusManager.SaveName, new LevelStatusManager.Data { CurrentLevel = levelsWon });
        beforeLoad?.Invoke();
    });

    LevelDisplayerManager Display => LevelDisplayerManager.Instance!;

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>
    /// The list has six entries and the entry is the remainder: 13 levels won gives 13 % 6 = 1, the
    /// same scene as 1 level won, while the label goes on counting and reads "Level 14".
    /// </summary>
    [Theory]
    [InlineData(0, SceneIndex.TutorialLevel)]
    [InlineData(1, 3)]
    [InlineData(5, 7)]
    [InlineData(6, SceneIndex.TutorialLevel)]   // after the last entry the list starts again
    [InlineData(13, 3)]
    public void Play_reports_the_start_records_the_run_and_loads_the_current_entry_s_scene(int levelsWon, int scene)
    {
        var home = Open(levelsWon);
        var label = home.Engine.Scenes.FindFirst<CurrentLevelText>()!.Label!;
        Assert.Equal($"Level {levelsWon + 1}", label.Text);
        Assert.Equal(levelsWon % 6, LevelStatusManager.Instance!.GetCurrentLevelIndex());

        // No settling time, so the second tap comes while the home scene is still there to be
        // pressed.
        home.Tap(HomeScene.PlayButtonName, settle: 0f);
        home.Tap(HomeScene.PlayButtonName, settle: 0f);   // a second tap while the level loads is let go
        Assert.Single(home.Game.Lines, l => l.Text.Contains($"LogLevelStarted:{levelsWon + 1}"));
        ResumeDataManager.Data? record = null;
        Assert.True(ResumeDataManager.TryGetResumeData(ref record));
        Assert.Equal(scene, record!.LevelIndex);
        Assert.True(home.Host.StepUntil(() => home.Engine.Scenes.ActiveScene.BuildIndex == scene && !SceneLoader.Instance!.IsLoading, 600));
        // Starting a level does not count as winning it, so the number is still the one that was
        // saved.
        Assert.Equal(levelsWon, LevelStatusManager.Instance!.GetCurrentLevelNo());
        Assert.Empty(home.Game.Errors);
    }

    [Fact]
    public void The_display_shows_the_current_entry_s_ground_alone_and_a_troop_bought_stands_up_the_next_frame()
    {
        var home = Open(levelsWon: 8);
        // Eight levels won gives 8 % 6 = 2, the third ground. One troop stands before any upgrade
        // is bought.
        Assert.Equal(new[] { false, false, true, false, false, false }, Display.EnvironmentObjects.Select(e => e.ActiveSelf));
        Assert.Equal(new[] { true, false, false, false }, Display.Troops.Select(t => t.ActiveSelf));
        home.Host.Run(LevelDisplayerManager.PopSeconds);                   // the first one's own pop at the start
        var first = Display.Troops[0].Transform.LocalScale;
        // The second troop is still inactive, so this is its full size, read before the pop
        // changes it.
        var second = Display.Troops[1].Transform.LocalScale;

        var troops = Upgrades.Catalog!.Troops;
        // Two levels bought within one frame: the next frame has to raise both troops, going from
        // one standing to three.
        troops.LevelUp();
        troops.LevelUp();
        home.Host.Step();
        Assert.Equal(new[] { true, true, true, false }, Display.Troops.Select(t => t.ActiveSelf));
        Near(first, Display.Troops[0].Transform.LocalScale);               // already standing: no pop
        Assert.True(Display.Troops[1].Transform.LocalScale.X < second.X / 2f); // popping in from nothing
        home.Host.Run(LevelDisplayerManager.PopSeconds + 0.05f);
        Near(second, Display.Troops[1].Transform.LocalScale);
    }

    [Fact]
    public void An_upgrade_hops_the_castle_forward_and_back_and_bounces_it_and_a_second_one_starts_again_from_rest()
    {
        var home = Open();
        var castle = Display.CastleTransform!;
        var (rest, size) = (castle.Position, castle.LocalScale);

        Display.CastleUpgradeEffect();
        // One hop length brings the castle to its farthest point, 2 units forward; the way back
        // takes as long again. The loose tolerance allows for frames not falling exactly on the
        // peak.
        home.Host.Run(LevelDisplayerManager.HopSeconds);
        Assert.Equal(rest.Z + 2f, castle.Position.Z, 0.05f);
        home.Host.Run(0.1f);
        Display.CastleUpgradeEffect();                          // a second upgrade: back to rest at once
        // Checked without stepping a frame. If the second hop began from where the castle was, it
        // would end away from its resting place.
        Near(rest, castle.Position);

        // Out and back, and a little more, so that the castle has landed and the bounce has just
        // begun.
        home.Host.Run(2 * LevelDisplayerManager.HopSeconds + 0.05f);
        Near(rest, castle.Position);
        Assert.True(castle.LocalScale.Z < size.Z);               // squashed, bouncing back
        home.Host.Run(LevelDisplayerManager.BounceSeconds);
        Near(size, castle.LocalScale);
        Assert.Empty(home.Game.Errors);
    }

    /// <summary>
    /// The fresh folder has no levels won, so the entry index and the level number in the state
    /// summary are both 0.
    /// </summary>
    [Fact]
    public void The_home_screen_offers_play_and_the_home_popups_buttons_below_the_title()
    {
        var home = Open();
        var buttons = (List<Dictionary<string, object?>>)home.State["buttons"]!;
        var names = buttons.Select(b => (string)b["name"]!).ToList();
        Assert.Contains(HomeScene.PlayButtonName, names);
        Assert.Contains("Upgrade Button", names);
        Assert.Contains("Settings Button", names);
        Assert.Equal(SceneIndex.Home, home.State["scene"]);
        Assert.Equal(0, home.State["levelIndex"]);
        Assert.Equal(0, home.State["currentLevel"]);
    }
}
