/*
 * Plays the tutorial level with taps and game time to check its buttons, wave panel and battle
 * bar. Open saves a finished run and loads the level, and later steps find the parts in the scene
 * and tap their centres on screen. The allocation test does not call Open: it builds the display
 * in a WaveFixture with a few bare targets, so that the fight stays small and fixed.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Interface;
using Ramparts.Game.Interface.Hud;
using Ramparts.Game.Tests.Battle;
using Ramparts.Game.Tests.Battle.Managers;
using Ramparts.Game.Tests.Interface;

namespace Ramparts.Game.Tests.Content;

/// <summary>The tutorial level's battle display and its buttons' press feedback, played as a player would on a run left with a fortress built.</summary>
public sealed class BattleHudTests : IDisposable
{
    /// <summary>
    /// Null until Open runs, and it stays null in the test that brings its own game, so Dispose has
    /// to allow for that.
    /// </summary>
    TestGame? _game;

    public void Dispose() => _game?.Dispose();

    TestGame Game => _game!;

    /// <summary>
    /// The saved buildings and the finished tutorial must be in place before the scene opens, as
    /// the level is meant to start from them. The step after it lets the scene run its first frame.
    /// </summary>
    void Open(bool development = false)
    {
        _game = new TestGame(development: development);
        RampartsGame.Configure(_game.Engine);
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _game.FinishTutorial();
        RampartsGame.OpenScene(_game.Engine, SceneIndex.TutorialLevel);
        _game.Host.Step();
    }

    /// <summary>
    /// Single throws when there is none or more than one, so a doubled panel fails the test as
    /// well.
    /// </summary>
    T Find<T>() where T : class => Game.Engine.Scenes.FindAll<T>().Single();

    /// <summary>What a press there lands on: the play area under the display, which takes the drags.</summary>
    string? PressedAt(Vector2 screen) => Game.Engine.InterfaceHitTest(screen)?.Name;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_button_of_the_level_answers_a_press_with_the_game_click(bool development)
    {
        Open(development);
        // Buttons inside menus that are still closed must click too, so inactive ones are
        // included.
        var buttons = Game.Engine.Scenes.FindAll<Button>(includeInactive: true);
        var names = buttons.Select(b => b.Name).ToList();
        Assert.Contains(PauseMenu.ButtonName, names);
        Assert.Contains(CardPanel.StartName, names);
        Assert.Contains(PauseMenu.ResumeName, names);
        // The cheat and clear buttons together number three in a development build, and a release
        // build must have none of them.
        Assert.Equal(development ? 3 : 0, names.Count(n => n is "Cheat" or CardPanel.ClearName));
        // A button without the component or the tag yields null here and fails the comparison
        // instead of throwing.
        Assert.All(buttons, b => Assert.Same(SoundClips.Click, b.GetComponent<ButtonInteraction>()?.SoundTag?.Clip));
    }

    [Fact]
    public void The_wave_panel_comes_in_with_the_first_wave_the_bar_leans_to_the_enemies_and_neither_holds_back_a_press()
    {
        Open();
        var panel = Find<WaveInfoPanel>();
        var bar = Find<BattleBarController>();
        Assert.True(OnScreen.Centre(panel).X > Screen.Width, "the panel waits off screen");
        Assert.Equal("Tap Area", PressedAt(OnScreen.Centre(bar)));
        Assert.Equal(1f, bar.Fill!.LeftSlider!.Value); // the player's buildings only

        // The tap in the middle of the screen brings in the card panel; the start button can be
        // looked up and tapped only once it is there.
        Game.Host.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Game.Host.Run(0.6f); // the card panel's buttons slide in
        var start = Game.Engine.Scenes.FindAll<Button>().Single(b => b.Name == CardPanel.StartName);
        Game.Host.Tap(OnScreen.Centre(start));
        Assert.True(WaveManager.Instance!.IsWaveActive());
        Game.Host.Run(0.6f);
        // The 262 is measured on a layout 1080 wide and scales with the screen's width: on a
        // screen 540 wide it becomes 131 pixels.
        Assert.Equal(new Vector2(Screen.Width / 2f, Screen.Height - 262f * Screen.Width / 1080f), OnScreen.Centre(panel));
        Assert.Equal("Wave 1/3", panel.GetComponent<WaveNumberLabel>()!.Label!.Text);
        Assert.Equal("Tap Area", PressedAt(OnScreen.Centre(panel)));

        // Waits for the second enemy, for 600 steps at most, since the bar's range below holds for
        // a known number of enemies.
        Assert.True(Game.Host.StepUntil(() => TargetDetectionManager.Instance!.GetTotalTargetCount(TargetTag.Enemy) == 2, 600));
        Game.Host.Run(1f);
        Assert.InRange(bar.Fill.LeftSlider.Value, 0.7f, 0.95f);
        // The two sides share one whole: with the left at 0.8 the right must show 0.2.
        Assert.Equal(1f - bar.Fill.LeftSlider.Value, bar.Fill.RightSlider!.Value, 5);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void During_a_wave_the_display_allocates_nothing_per_frame()
    {
        using var level = new WaveFixture();
        BattleHud.Register(level.Game.Engine);
        level.Open(null, scenery: () =>
        {
            BattleHud.Build(InterfaceParts.ScreenCanvas("Canvas").Transform);
            foreach (var side in new[] { TargetTag.Player, TargetTag.Enemy, TargetTag.Enemy }) TargetProbe.Place(side, 10f, 10f);
        });
        level.StartWave();
        // One second of warm-up, so that what is allocated once at the start of a wave is not
        // counted below.
        level.Run(1f);
        var enemy = level.Game.Engine.Scenes.FindAll<TargetProbe>().First(t => t.TargetTag == TargetTag.Enemy);
        // Changed just before the count, so that the measured second covers a moving bar and not
        // only one at rest.
        enemy.Health!.CurrentHealth = 4f; // the bar has a way to go

        long allocated = Ramparts.Engine.Tests.Allocations.Of(() => level.Run(1f));
        Assert.Equal(0, allocated);
        // With two enemies against one player target the ratio must fall below half, which shows
        // that the bar was really following the fight.
        Assert.True(level.Game.Engine.Scenes.FindAll<BattleBarController>().Single().Ratio.CurrentValue < 0.5f);
    }
}
