/*
 * Plays through the pause menu on the tutorial level: opening it, resuming, hiding all popups and
 * restarting. The constructor configures the engine, finishes the tutorial, opens the scene and
 * runs one frame, so the buttons are there when a test starts. Taps are aimed with the positions
 * in the state summary, and the results are read from that summary, the time scale and the
 * managers' static instances.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Tests.Content;

/// <summary>The level's pause button and popup, pressed as a player would, found through the game's own state summary.</summary>
public sealed class PauseMenuTests : IDisposable
{
    readonly TestGame _game = new();

    public PauseMenuTests()
    {
        RampartsGame.Configure(_game.Engine);
        _game.FinishTutorial();
        RampartsGame.OpenScene(_game.Engine, SceneIndex.TutorialLevel);
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Built anew on each read, so a look after a tap shows the state after that tap. Shown and
    /// Buttons both go through it.
    /// </summary>
    Dictionary<string, object?> State => RampartsGame.DescribeState(_game.Engine);
    List<string> Shown => (List<string>)State["popups"]!;
    List<string> Buttons => ((List<Dictionary<string, object?>>)State["buttons"]!).Select(b => (string)b["name"]!).ToList();

    /// <summary>Taps a button where the state summary says it is (window pixels, y down).</summary>
    void TapButton(string name)
    {
        // Single throws when the button is absent or listed twice, so a tap cannot silently go to
        // the wrong place.
        var row = ((List<Dictionary<string, object?>>)State["buttons"]!).Single(b => (string)b["name"]! == name);
        var window = (int[])row["screen"]!;
        // Taps count Y upwards from the bottom, so the summary's Y is flipped: in a window 960
        // high, 40 from the top becomes 920.
        _game.Host.Tap(new Vector2(window[0], _game.Engine.Display.Height - window[1]));
    }

    /// <summary>On the play area, above the menu's panel and clear of the card panel at the bottom.</summary>
    static Vector2 Field => new(Screen.Width / 2f, Screen.Height * 0.72f);

    [Fact]
    public void The_pause_button_opens_the_menu_that_stops_time_and_holds_the_game_back_and_resume_closes_it()
    {
        Assert.Equal(new[] { PauseMenu.ButtonName }, Buttons);
        Assert.Empty(Shown);
        var button = (int[])((List<Dictionary<string, object?>>)State["buttons"]!)[0]["screen"]!;
        Assert.True(button[0] > 400 && button[1] < 200, "the pause button sits in the top-right corner");

        TapButton(PauseMenu.ButtonName);
        Assert.Equal(new[] { nameof(PausePopup) }, Shown);
        Assert.Equal(0f, Time.TimeScale);
        _game.Host.Run(0.5f); // faded in and folded open, though time stands still
        Assert.Equal(1f, PausePopup.Instance!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(new[] { PauseMenu.ResumeName, PauseMenu.RestartName }, Buttons);
        // The same spot is tapped again after resuming, where it does start the level. That
        // contrast shows that the open menu held this tap back.
        _game.Host.Tap(Field);
        Assert.False(GameManager.Instance!.IsLevelActive); // the tap stopped on the menu

        TapButton(PauseMenu.ResumeName);
        Assert.Empty(Shown);
        Assert.Equal(1f, Time.TimeScale);
        // Gives the closing menu time to go before the buttons are listed again.
        _game.Host.Run(0.5f);
        Assert.Equal(new[] { PauseMenu.ButtonName }, Buttons);
        _game.Host.Tap(Field);
        Assert.True(GameManager.Instance!.IsLevelActive);
        Assert.Empty(_game.Errors);
        Assert.Empty(_game.Warnings);
    }

    [Fact]
    public void Hiding_every_popup_closes_the_menu_and_gives_time_back_only_when_it_was_open()
    {
        PopupManager.Instance!.HideAllPopups();
        Assert.Equal(1f, Time.TimeScale);
        // A scale other than 1 tells "left alone" apart from "reset to 1": hiding with no menu
        // open must keep 0.5.
        Time.TimeScale = 0.5f;
        PopupManager.Instance.HideAllPopups();
        Assert.Equal(0.5f, Time.TimeScale);

        // Opening the menu now stops time from 0.5, and hiding it must bring back 0.5 and not the
        // usual 1.
        PausePopup.Instance!.Show();
        PopupManager.Instance.HideAllPopups();
        Assert.Equal((0.5f, false), (Time.TimeScale, PausePopup.Instance.IsShown));
    }

    [Fact]
    public void Restart_loads_the_level_afresh_behind_the_loading_screen()
    {
        // Kept so that the end of the test can tell a newly loaded level from the old one still
        // running.
        var oldManager = GameManager.Instance;
        TapButton(PauseMenu.ButtonName);
        _game.Host.Run(0.5f);
        TapButton(PauseMenu.RestartName);
        Assert.True(SceneLoader.Instance!.IsLoading);
        Assert.True(State.ContainsKey("loadingProgress"));

        // Loading spans many frames, so the host steps until it ends, for at most 600 steps.
        Assert.True(_game.Host.StepUntil(() => !SceneLoader.Instance.IsLoading, 600));
        _game.Host.Run(0.5f);
        Assert.NotSame(oldManager, GameManager.Instance);
        // The menu had stopped time before the restart, so a scale of 1 shows that the stop did
        // not carry over into the new level.
        Assert.Equal((SceneIndex.TutorialLevel, 1f), (_game.Engine.Scenes.ActiveScene.BuildIndex, Time.TimeScale));
        Assert.Empty(Shown);
        Assert.Equal(new[] { PauseMenu.ButtonName }, Buttons);
        _game.Host.Tap(Field);
        Assert.True(GameManager.Instance!.IsLevelActive);
        Assert.Empty(_game.Errors);
    }
}
