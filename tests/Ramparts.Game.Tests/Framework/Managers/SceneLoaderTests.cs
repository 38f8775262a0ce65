/*
 * Checks how scenes change behind the loading screen: the cover goes up first, the bar follows the
 * load, time scale and loading priority end as they should, and a failed load leaves the old scene
 * usable. The constructor registers the three scenes, creates the loader and opens scene 0, so a
 * test body starts with A open. Tests then make a request through the static SceneLoader and step
 * the host, reading the loader, the canvas and the scene manager between frames. Taps recorded in
 * _presses show whether the screen lets input through and which scene answers.
 */
using System.Diagnostics;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests.Framework.Managers;

/// <summary>
/// The game's loader and loading screen over scenes "A" (#0: a full-screen button) and "B" (#1,
/// built in three steps), with "Broken" (#2) whose second step throws.
/// </summary>
public sealed class SceneLoaderTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    /// <summary>
    /// Names of the scene buttons clicked since the last Press, which clears the list before it
    /// taps.
    /// </summary>
    readonly List<string> _presses = new();
    readonly SceneLoader _loader;
    /// <summary>How long each step of B takes on the main thread.</summary>
    TimeSpan _stepCost = TimeSpan.Zero;

    /// <summary>
    /// The scene buttons stretch over their canvas, so this one point reaches whichever scene is
    /// open unless the loading screen blocks it.
    /// </summary>
    static readonly Vector2 _middle = new(270, 480);

    public SceneLoaderTests()
    {
        var scenes = _game.Engine.Scenes;
        scenes.Register(0, "A", () => PressableScene("a"));
        // The button is built in the last step only, so a press that answers "b" shows that the
        // load ran to its end. The steps read _stepCost when they run, which lets a test set it
        // after construction.
        scenes.Register(1, new SceneDefinition("B",
            new SceneStep("one", () => Slow("b1")),
            new SceneStep("two", () => Slow("b2")),
            new SceneStep("three", () => { PressableScene("b"); Slow("b3"); })));
        // The first step succeeds, so the load fails with an object already built and not on an
        // empty scene.
        scenes.Register(2, new SceneDefinition("Broken",
            new SceneStep("one", () => new GameObject("half")),
            new SceneStep("two", () => throw new InvalidOperationException("missing data"))));
        // The loader is created before scene 0 opens and has to outlive that load, which is why it
        // belongs to the persistent scene.
        _loader = LoadingScreen.Create(_game.Engine);
        scenes.LoadScene(0);
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    void PressableScene(string name)
    {
        var canvas = GameObject.CreateUI(name + " canvas");
        canvas.AddComponent<Canvas>();
        var button = GameObject.CreateUI(name + " button", canvas.Transform);
        button.RectTransform!.Stretch();
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => _presses.Add(name));
    }

    void Slow(string name)
    {
        // Spins instead of yielding, so the step really occupies the main thread. With a cost of
        // zero the condition is false at once and the step only creates its object.
        var clock = Stopwatch.StartNew();
        new GameObject(name);
        while (clock.Elapsed < _stepCost) { /* a step that takes its time */ }
    }

    SceneManager Scenes => _game.Engine.Scenes;
    CanvasVisibilityController Screen => _loader.GetComponent<CanvasVisibilityController>()!;
    Image Fill => _loader.ProgressFill!;
    string Open => Scenes.ActiveScene.Name;

    void FinishLoading()
    {
        // The limit of 600 turns a load that hangs into a failed assertion. IsLoading turns false
        // while the screen is still fading, hence the extra half second before callers look at the
        // canvas or tap.
        Assert.True(_game.Host.StepUntil(() => !_loader.IsLoading, 600), "the load did not end");
        _game.Host.Run(0.5f); // the fade-out
    }

    /// <summary>A tap in the middle of the screen and the scene buttons it reached.</summary>
    string Press()
    {
        // Without the clearing, an earlier tap would show up in this result. An empty string means
        // that the tap reached no scene button.
        _presses.Clear();
        _game.Host.Tap(_middle);
        return string.Join(",", _presses);
    }

    [Fact]
    public void The_loader_lives_on_across_scenes_behind_a_hidden_screen()
    {
        Assert.Same(_loader, SceneLoader.Instance);
        Assert.Equal(Scenes.PersistentScene, _loader.GameObject.Scene);
        Assert.Equal((0f, false), (Screen.Canvas!.Alpha, Screen.Canvas.BlocksRaycasts));
        Assert.Equal("a", Press());
    }

    [Fact]
    public void A_second_request_in_the_same_frame_only_warns()
    {
        SceneLoader.LoadScene(1, false);
        SceneLoader.LoadScene(0, false);
        // The first request wins: B opens below although A was asked for last.
        Assert.Equal(new[] { SceneLoader.ActiveLoadWarning }, _game.Warnings);
        FinishLoading();
        Assert.Equal("B", Open);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_load_started_while_time_stands_still_covers_the_game_on_real_time_and_runs_the_new_scene_at_full_speed()
    {
        Time.TimeScale = 0f;
        SceneLoader.LoadScene(1, false);
        // Frames last 1/60 s here, so 14 of them make about 0.233 s, just short of the 0.25 s
        // after which the scene starts to change.
        _game.Host.Step(14);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("A", Open);
        // Covered, and holding presses back, before the scene starts to change.
        Assert.Equal((1f, true), (Screen.Canvas!.Alpha, Screen.Canvas.BlocksRaycasts));

        _game.Host.Step(); // 0.25 s of real time have passed
        Assert.Equal(1f, Time.TimeScale);
        FinishLoading();
        Assert.Equal(("B", 1f), (Open, Time.TimeScale));
    }

    [Fact]
    public void The_bar_starts_empty_follows_the_load_and_is_full_before_the_screen_fades_out()
    {
        _loader.LoadingPriority = LoadingPriority.Low;
        _stepCost = TimeSpan.FromMilliseconds(3); // one step a frame at low priority
        // A leftover value from an earlier load, which the request itself must reset to 0 before
        // any frame is stepped.
        Fill.FillAmount = 0.6f;
        SceneLoader.LoadScene(1, false);
        Assert.Equal((0f, 1f), (Fill.FillAmount, Screen.Alpha.TargetValue));
        // The loader lends its own priority to the scene manager for the length of the load; it is
        // back at Normal once the loop below ends.
        Assert.Equal(LoadingPriority.Low, Scenes.BackgroundLoadingPriority);
        Assert.Equal(0f, RampartsGame.DescribeState(_game.Engine)["loadingProgress"]);

        var fills = new List<float>();
        // A negative value means that no fade-out has been seen yet, so only the fill at the first
        // frame with a target of 0 is kept.
        float fillWhenFading = -1f;
        int releases = _game.Engine.AssetReleaseRequests;
        while (_loader.IsLoading)
        {
            _game.Host.Step();
            // Adds a value only when it changes, so frames in which the bar stands still do not
            // lengthen the list.
            if (fills.Count == 0 || fills[^1] != Fill.FillAmount) fills.Add(Fill.FillAmount);
            if (fillWhenFading < 0f && Screen.Alpha.TargetValue == 0f) fillWhenFading = Fill.FillAmount;
        }
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, fills); // three steps and the opening: quarters of the load
        Assert.Equal(1f, fillWhenFading);
        Assert.Equal(releases + 1, _game.Engine.AssetReleaseRequests);
        Assert.Equal(LoadingPriority.Normal, Scenes.BackgroundLoadingPriority);
        Assert.False(RampartsGame.DescribeState(_game.Engine).ContainsKey("loadingProgress"));
    }

    [Fact]
    public void A_request_while_the_last_load_is_still_fading_out_starts_at_once()
    {
        SceneLoader.LoadScene(1, false);
        Assert.True(_game.Host.StepUntil(() => !_loader.IsLoading, 600));
        // The range leaves out both ends, proving that the next request arrives in the middle of
        // the fade.
        Assert.InRange(Screen.Canvas!.Alpha, 0.05f, 0.95f); // still fading out
        SceneLoader.LoadScene(0, false);
        Assert.Empty(_game.Warnings);
        Assert.True(_loader.IsLoading);
        Assert.Equal(1f, Screen.Alpha.TargetValue);
        FinishLoading();
        Assert.Equal("A", Open);
    }

    [Theory]
    [InlineData(2)] // a step of the scene throws
    [InlineData(9)] // no scene has that index
    public void A_failed_load_takes_the_screen_away_leaves_the_open_scene_as_it_was_and_the_next_load_works(int index)
    {
        // A load that succeeds sets the time scale to 1; stopping time first shows that a failed
        // one does not touch it.
        Time.TimeScale = 0f;
        SceneLoader.LoadScene(index, false);
        FinishLoading();

        // Only the start of the message is compared, because the reason in the brackets depends on
        // how the load failed.
        Assert.Contains(_game.Errors, e => e.StartsWith($"Scene {index} could not be loaded ("));
        Assert.Equal(("A", 0f), (Open, Time.TimeScale)); // still paused, as it was
        Assert.Equal(LoadingPriority.Normal, Scenes.BackgroundLoadingPriority);
        Assert.Equal((0f, false), (Screen.Canvas!.Alpha, Screen.Canvas.BlocksRaycasts));
        Assert.Equal("a", Press());

        SceneLoader.LoadScene(1, false);
        FinishLoading();
        Assert.Equal(("B", "b"), (Open, Press()));
    }

    [Theory]
    [InlineData(true, false)]  // told to skip the screen
    [InlineData(false, true)]  // no loader
    public void Without_the_screen_the_scene_changes_at_once_at_full_speed(bool skip, bool withoutLoader)
    {
        if (withoutLoader)
        {
            EngineObject.Destroy(_loader.GameObject);
            // Lets a frame pass after Destroy, so the loader is gone before the request is made.
            _game.Host.Step();
        }
        Time.TimeScale = 0f;
        SceneLoader.LoadScene(1, skip);
        // No frame is stepped between the request and this check, so the scene must have changed
        // within the call.
        Assert.Equal(("B", 1f), (Open, Time.TimeScale));
        Assert.False(_loader.IsLoading);
    }
}
