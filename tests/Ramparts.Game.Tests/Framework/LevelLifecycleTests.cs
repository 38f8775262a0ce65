/*
 * Drives GameManager through starting and ending a level, and checks the frame rate settings it
 * applies. Open builds a scene with the manager and a full-screen GameStarter, then turns the
 * manager's events into strings in _events. Tests call the manager directly or step the host, and
 * compare the whole list, so a wrong order or a repeated event fails. Open has to come before
 * anything that uses _manager.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests.Framework;

public sealed class LevelLifecycleTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    readonly List<string> _events = new();
    GameManager _manager = null!;

    public void Dispose() => _game.Dispose();

    void Open(bool autoStart = false)
    {
        _game.LoadScene(() =>
        {
            _manager = new GameObject("GameManager").AddComponent<GameManager>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var area = GameObject.CreateUI("Tap Area", canvas.Transform);
            // Stretched over the canvas, so that Tap's press at the screen centre lands on the
            // starter.
            area.RectTransform!.Stretch();
            area.AddComponent<Image>();
            area.AddComponent<GameStarter>().AutoStart = autoStart;
        });
        // Subscribed after the scene has loaded, and stamped with the frame count: "started@0"
        // means that no frame had run yet.
        _manager.LevelStartedEvent += () => _events.Add($"started@{_game.Engine.Clock.FrameCount}");
        // Reads the manager's state while the event is raised, which pins that the level is
        // already inactive by then.
        _manager.LevelEndedEvent += s => _events.Add($"ended {s} active={_manager.IsLevelActive} successful={_manager.IsLevelSuccessful}");
        _manager.LevelSuccessEvent += () => _events.Add("success");
        _manager.LevelFailedEvent += () => _events.Add("failed");
    }

    void Tap() => _game.Host.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));

    [Fact]
    public void Starting_twice_and_ending_twice_warn_and_raise_nothing_more()
    {
        Open();
        // Ending before a start gives the first of the three warnings and leaves the success flag
        // false.
        _manager.EndGame(true);
        Assert.Empty(_events);
        Assert.False(_manager.IsLevelSuccessful);

        _manager.StartGame();
        _manager.StartGame();
        _manager.EndGame(false);
        // The first ending decides: this later win raises no event and cannot turn the loss into a
        // success.
        _manager.EndGame(true);
        Assert.Equal(new[] { "started@0", "ended False active=False successful=False", "failed" }, _events);
        Assert.Equal(new[]
        {
            "Can't end game: Level is not active!",
            "Can't start game: Level is already started!",
            "Can't end game: Level is not active!",
        }, _game.Warnings);
    }

    [Fact]
    public void A_won_level_announces_its_end_before_its_success()
    {
        Open();
        _manager.StartGame();
        _manager.EndGame(true);
        Assert.Equal(new[] { "started@0", "ended True active=False successful=True", "success" }, _events);
    }

    [Fact]
    public void Auto_start_comes_two_frames_after_the_first_frame_and_taps_change_nothing()
    {
        Open(autoStart: true);
        Tap(); // frames 1 (first frame) and 2
        Assert.Empty(_events);
        _game.Host.Step();
        Assert.Equal(new[] { "started@3" }, _events);
        Tap();
        // A starter that called StartGame again would add an "already started" warning, so the
        // empty warnings below show that the tap was not passed on.
        Assert.Single(_events);
        Assert.Empty(_game.Warnings);
    }

    /// <summary>
    /// The rate is numerator / denominator, cut to a whole number, plus one: 60000 / 1001 is 59.94,
    /// so 59 + 1 = 60. A zero in either place, or a whole rate of 0 as with 1 / 1001, gives 61, the
    /// same as 60 Hz. Four billion is limited to 1001.
    /// </summary>
    [Theory]
    [InlineData(60u, 1u, 61)]
    [InlineData(60000u, 1001u, 60)]
    [InlineData(120u, 1u, 121)]
    [InlineData(0u, 1u, 61)]
    [InlineData(0u, 0u, 61)]
    [InlineData(1u, 1001u, 61)]
    [InlineData(4000000000u, 1u, 1001)]
    public void The_frame_rate_target_is_one_above_the_whole_refresh_rate(uint numerator, uint denominator, int expected)
    {
        var display = _game.Engine.Display;
        display.SetRefreshRate(numerator, denominator);
        GameManager.ApplyTargetFrameRate();
        Assert.Equal((expected, 0, -1), (display.TargetFrameRate, display.VSyncCount, display.SleepTimeout));
    }

    [Fact]
    public void Every_game_manager_applies_the_frame_rate_settings_when_created_even_a_duplicate()
    {
        Open();
        var display = _game.Engine.Display;
        Assert.Equal(61, display.TargetFrameRate);
        // Changed between the two managers, so 91 can come only from the second one's creation.
        display.SetRefreshRate(90, 1);
        var duplicate = new GameObject("Second").AddComponent<GameManager>();
        Assert.Equal(91, display.TargetFrameRate);
        Assert.Same(_manager, GameManager.Instance);
        // The duplicate is gone after one more frame, while Instance stays with the first manager.
        _game.Host.Step();
        Assert.False(duplicate.IsAlive);
    }
}
