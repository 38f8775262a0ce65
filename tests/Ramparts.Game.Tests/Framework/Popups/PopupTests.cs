/*
 * Tests popups by showing and hiding them in code and by tapping the screen, then checking events,
 * fades, folds, stacking order and canvas state. The constructor builds the scene, steps one frame
 * so that the popups subscribe to the manager, and empties the log; a test then acts and steps the
 * game's frames to let animations advance. Popup events and presses on the game button go into one
 * shared log, so its order is the order in which things happened. Tests that compare the log after
 * an earlier phase clear it first.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Tests.Framework.Popups;

/// <summary>
/// A scene with a popup manager and one canvas: a full-screen "Game" button at the bottom, then
/// popup A (folds vertically, with a close button) and popup B (folds horizontally), each with
/// a full-screen backdrop, a panel and a render optimizer.
/// </summary>
public sealed class PopupTests : IDisposable
{
    sealed class PopupA : BasePopup<PopupA>
    {
        /// <summary>
        /// Counts calls to Hide, whether or not the popup was shown, so a test can tell how often a
        /// press or the manager reached it.
        /// </summary>
        public int Hides;
        public override void Hide()
        {
            Hides++;
            base.Hide();
        }
    }

    sealed class PopupB : BasePopup<PopupB> { }

    readonly TestGame _game = new(dataFolder: false);
    readonly List<string> _log = new();
    PopupA _a = null!;
    PopupB _b = null!;
    PopupManager _manager = null!;

    static readonly Vector2 _middle = new(270, 480);
    /// <summary>
    /// Lies 180 units from the middle. The button is 60 high, so its nearest edge is 150 away and a
    /// press in the middle lands on the panel instead.
    /// </summary>
    static readonly Vector2 _closeButton = new(270, 300);

    public PopupTests()
    {
        _game.LoadScene(() =>
        {
            _manager = new GameObject("PopupManager").AddComponent<PopupManager>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var game = GameObject.CreateUI("Game", canvas.Transform);
            game.RectTransform!.Stretch();
            game.AddComponent<Image>();
            // Written to the log when a press gets past the popups.
            game.AddComponent<Button>().OnClick.AddListener(() => _log.Add("game pressed"));

            _a = MakePopup<PopupA>("A", canvas.Transform, PopupAnimator.AnimationType.FoldOutVertical);
            var close = GameObject.CreateUI("Close", Panel(_a).Transform);
            close.RectTransform!.SizeDelta = new Vector2(100, 60);
            // The panel is centred on the middle of the screen and the position is an offset from
            // there, hence the subtraction, which gives (0, -180).
            close.RectTransform.AnchoredPosition = _closeButton - _middle;
            close.AddComponent<Image>();
            close.AddComponent<Button>();
            // Pressing the button hides the popup that it sits in, with no listener wired up here.
            close.AddComponent<PopupHider>();
            _b = MakePopup<PopupB>("B", canvas.Transform, PopupAnimator.AnimationType.FoldoutHorizontal);
        });
        _game.Host.Step(); // past the popups' first frame
        _log.Clear();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Must run while a scene or an engine build is in progress, as the callers do. The backdrop is
    /// added before the panel, and Panel relies on that order. The name is captured for the log, so
    /// two popups of one type can still be told apart.
    /// </summary>
    T MakePopup<T>(string name, Transform parent, PopupAnimator.AnimationType fold) where T : Component, IBasePopup, new()
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasGroup>();
        go.AddComponent<CanvasVisibilityController>().StartHidden = true;
        var popup = go.AddComponent<T>();
        go.AddComponent<PopupRenderOptimizer>();
        popup.PopupShownEvent += () => _log.Add(name + " shown");
        popup.PopupHiddenEvent += () => _log.Add(name + " hidden");
        var backdrop = GameObject.CreateUI("Backdrop", go.Transform);
        backdrop.RectTransform!.Stretch();
        backdrop.AddComponent<Image>();
        var panel = GameObject.CreateUI("Panel", go.Transform);
        panel.RectTransform!.SizeDelta = new Vector2(400, 400);
        panel.AddComponent<Image>();
        panel.AddComponent<PopupAnimator>().Type = fold;
        return popup;
    }

    /// <summary>
    /// The panel is the second child, after the backdrop; adding a child before it in MakePopup
    /// would break this.
    /// </summary>
    static RectTransform Panel(Component popup) => popup.Transform.GetChild(1).GameObject.RectTransform!;
    static CanvasVisibilityController Fader(Component popup) => popup.GetComponent<CanvasVisibilityController>()!;
    static Canvas OwnCanvas(Component popup) => popup.GetComponent<Canvas>()!;

    /// <summary>What a press in the middle lands on: the popup on top, or the game below.</summary>
    string? Top()
    {
        // The hit may be a backdrop, panel or button deep inside a popup, so the search goes up to
        // the popup that owns it. The interface has to be matched as a Component to reach its
        // name. Without a popup the name of the hit object is returned, or null when nothing was
        // hit.
        var hit = _game.Engine.InterfaceHitTest(_middle);
        return hit?.GetComponentInParent<IBasePopup>() is Component popup ? popup.Name : hit?.Name;
    }

    [Fact]
    public void Show_then_hide_in_one_frame_ends_hidden_with_both_events_and_both_folds_started()
    {
        _a.Show();
        _a.Hide();
        Assert.False(_a.IsShown);
        // Reads the fader's goal instead of its present opacity, so no frame has to pass.
        Assert.Equal(0f, Fader(_a).Alpha.TargetValue);
        Assert.Equal(new[] { "A shown", "A hidden" }, _log);
        // The hide fold starts from 1 at once, over the show fold's start of 0.01, and wins each frame.
        Assert.Equal(1f, Panel(_a).LocalScale.Y);
        Assert.Equal(2, Tweens.ActiveCount);
        _game.Host.Run(0.3f);
        // A closed vertical fold rests at a quarter of its height, not at zero; X keeps its full
        // scale because the fold works on one axis.
        Assert.Equal(0.25f, Panel(_a).LocalScale.Y, 4);
        Assert.Equal(1f, Panel(_a).LocalScale.X);
    }

    [Fact]
    public void The_popup_shown_last_is_in_front_for_drawing_and_presses_and_showing_again_brings_it_back()
    {
        // Both popups lie above the button in the canvas, but while hidden they do not catch the
        // press.
        Assert.Equal("Game", Top());
        _a.Show();
        _b.Show();
        _game.Host.Run(0.5f);
        Assert.Equal("B", Top());
        // A is already shown, yet this call brings it forward and raises its event again. Its fade
        // is complete, so one frame is enough before testing for it.
        _a.Show();
        _game.Host.Step();
        Assert.Equal("A", Top());
        // The canvas starts as Game, A, B with indices 0, 1, 2; moving A to the end makes it Game,
        // B, A.
        Assert.Equal(2, _a.Transform.GetSiblingIndex());
        var view = _game.Engine.DrawView;
        view.Prepare();
        Assert.True(view.CanvasItems[^1].Graphic.Transform.IsChildOf(_a.Transform), "A is drawn last");
        Assert.Equal(new[] { "A shown", "B shown", "A shown" }, _log);
    }

    [Fact]
    public void A_popup_shown_while_time_stands_still_fades_and_folds_on_real_time()
    {
        // Set before showing, so animations driven by scaled time would stay at their starting
        // values for the whole test.
        Time.TimeScale = 0f;
        _a.Show();
        _b.Show();
        Assert.Equal(0.01f, Panel(_a).LocalScale.Y);
        Assert.Equal(0.01f, Panel(_b).LocalScale.X);
        float highest = 0f;
        for (int frame = 0; frame < 15; frame++) // 0.25 s
        {
            _game.Host.Step();
            // The peak has to be tracked frame by frame, because the overshoot is over by the time
            // the fold settles at 1.
            highest = MathF.Max(highest, Panel(_a).LocalScale.Y);
        }
        Assert.Equal(1f, Panel(_a).LocalScale.Y, 4);
        Assert.True(highest > 1.05f, $"the vertical fold overshoots on its way open (reached {highest})");
        Assert.Equal(1f, Panel(_b).LocalScale.X, 4); // done after 0.15 s
        // Together with the 15 frames above this makes half a second, enough for the fade to
        // complete.
        _game.Host.Run(0.25f);
        Assert.Equal(1f, _a.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Hiding_all_popups_reaches_every_popup_past_its_first_frame_shown_or_not()
    {
        // Neither popup was shown, but each still runs its whole hide: event, count and fold.
        _manager.HideAllPopups();
        Assert.Equal(new[] { "A hidden", "B hidden" }, _log);
        Assert.Equal(1, _a.Hides);
        Assert.Equal(1f, Panel(_a).LocalScale.Y); // the hide fold plays from open
        _game.Host.Run(0.3f);
        // The two folds close to different sizes, 0.25 for the vertical one and 0.01 for the
        // horizontal one.
        Assert.Equal(0.25f, Panel(_a).LocalScale.Y, 4);
        Assert.Equal(0.01f, Panel(_b).LocalScale.X, 4);

        // A popup made this frame has not subscribed yet.
        PopupB? late = null;
        // Built without stepping a frame afterwards, so its first frame has not come. If it
        // answered the manager, "late hidden" would appear in the log.
        _game.Engine.Build(() => late = MakePopup<PopupB>("late", _a.Transform.Parent!, PopupAnimator.AnimationType.FoldoutHorizontal));
        _log.Clear();
        _manager.HideAllPopups();
        Assert.Equal(new[] { "A hidden", "B hidden" }, _log);
    }

    [Fact]
    public void A_destroyed_popup_no_longer_answers_the_manager()
    {
        EngineObject.Destroy(_b.GameObject);
        // Lets the destruction take effect before the manager calls its popups.
        _game.Host.Step();
        _manager.HideAllPopups();
        Assert.Equal(new[] { "A hidden" }, _log);
    }

    [Fact]
    public void A_shown_popup_holds_presses_back_only_once_fully_in_and_lets_them_through_from_the_moment_it_hides()
    {
        _game.Host.Tap(_middle);
        Assert.Equal(new[] { "game pressed" }, _log);

        _a.Show();
        _game.Host.Step(5); // fading in: not catching presses yet
        Assert.Equal("Game", Top());
        // Long enough for the fade to end; from then on the popup takes the press and the button
        // below stays silent.
        _game.Host.Run(0.5f);
        _log.Clear();
        _game.Host.Tap(_middle);
        Assert.Empty(_log);

        _game.Host.Tap(_closeButton);
        Assert.Equal((1, false), (_a.Hides, _a.IsShown));
        // No frame is stepped by hand after the tap: the popup stops catching presses while it is
        // still fading out.
        Assert.Equal("Game", Top());
        _game.Host.Run(0.5f);
        Assert.False(OwnCanvas(_a).Enabled);
        // Drops "A hidden", so the log shows just the next press.
        _log.Clear();
        _game.Host.Tap(_middle);
        Assert.Equal(new[] { "game pressed" }, _log);
    }

    [Fact]
    public void The_render_optimizer_switches_the_canvas_off_only_while_the_popup_is_invisible()
    {
        var canvas = OwnCanvas(_a);
        var group = _a.GetComponent<CanvasGroup>()!;
        Assert.False(canvas.Enabled); // hidden from the start

        _a.Show();
        float? firstVisible = null;
        // Holds the visibility of the frame before. If the opacity first passes 0.01 in frame n,
        // the canvas is still off in n and comes on in n + 1.
        bool wasVisible = false;
        for (int frame = 0; frame < 40; frame++)
        {
            _game.Host.Step();
            // The optimizer looks before the fader moves: on from the frame after the opacity first passes 0.01.
            Assert.Equal(wasVisible, canvas.Enabled);
            wasVisible = group.Alpha > 0.01f;
            firstVisible ??= wasVisible ? group.Alpha : null;
        }
        // A first visible opacity of at most 0.3 shows that the popup fades in gradually instead
        // of jumping to full.
        Assert.InRange(firstVisible!.Value, 0.01f, 0.3f);

        _a.Hide();
        // The state carried over from the loop above is the right start here, since the popup is
        // visible when hiding begins.
        for (int frame = 0; frame < 60; frame++)
        {
            _game.Host.Step();
            Assert.Equal(wasVisible, canvas.Enabled);
            wasVisible = group.Alpha > 0.01f;
        }
        Assert.False(canvas.Enabled);
    }

    [Theory]
    [InlineData(false, 0.005f, false)]
    [InlineData(false, 0.01f, false)] // exactly 0.01 changes nothing either way
    [InlineData(true, 0.01f, true)]
    [InlineData(false, 0.02f, true)]
    [InlineData(true, 0.009f, false)]
    public void The_render_optimizer_switches_at_one_hundredth_of_opacity(bool startOn, float alpha, bool on)
    {
        var group = _b.GetComponent<CanvasGroup>()!;
        Fader(_b).Enabled = false; // the test sets the opacity itself
        group.Alpha = startOn ? 1f : 0f;
        // Brings the canvas to its starting state first, as the optimizer reacts when a frame is
        // stepped.
        _game.Host.Step();
        Assert.Equal(startOn, OwnCanvas(_b).Enabled);
        group.Alpha = alpha;
        _game.Host.Step();
        Assert.Equal(on, OwnCanvas(_b).Enabled);
    }

    [Fact]
    public void A_popup_without_its_fader_or_a_manager_in_its_scene_says_so_and_still_shows_and_hides()
    {
        PopupB bare = null!;
        // The popup is alone on its object and the new scene has no manager, so both messages are
        // due after its first frame.
        _game.LoadScene(() => bare = GameObject.CreateUI("Bare").AddComponent<PopupB>(), index: 1, name: "Bare");
        _game.Host.Step();
        Assert.Contains("Bare has no CanvasVisibilityController on its object; it is shown and hidden without fading.", _game.Errors);
        Assert.Contains("Bare found no PopupManager in its scene; hiding all popups will not hide it.", _game.Errors);
        bare.Show();
        Assert.True(bare.IsShown);
        bare.Hide();
        Assert.False(bare.IsShown);
    }
}
