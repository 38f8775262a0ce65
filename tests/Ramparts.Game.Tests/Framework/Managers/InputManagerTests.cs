/*
 * Tests how InputManager turns pointer input into one touch with start, continue and end events.
 * The constructor builds a screen-wide TouchSurface, logs each event with its frame number, and
 * runs frame 1, so a press made at the beginning of a test starts in frame 2. Tests queue pointer
 * actions on the headless host and step it, since queued input takes effect in the next frame, or
 * call OnPointerDown and OnPointerUp directly, which act at once.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests.Framework.Managers;

public sealed class InputManagerTests : IDisposable
{
    /// <summary>
    /// The width of 1080 is the unit behind the positions and deltas expected below.
    /// </summary>
    readonly TestGame _game = new(dataFolder: false, screenWidth: 1080, screenHeight: 1920);
    readonly List<string> _log = new();
    readonly InputManager _input;

    public InputManagerTests()
    {
        InputManager? input = null;
        _game.LoadScene(() =>
        {
            input = new GameObject("Input").AddComponent<InputManager>();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var surface = GameObject.CreateUI("Surface", canvas.Transform);
            surface.RectTransform!.Stretch();
            // Invisible, but stretched over the screen so that a press anywhere reaches the touch
            // surface.
            surface.AddComponent<Image>().Color = Color.Clear;
            surface.AddComponent<TouchSurface>();
        });
        _input = input!;
        _input.TouchStartEvent += d => _log.Add($"start@{Time.FrameCount}");
        _input.TouchContinueEvent += d => _log.Add($"continue@{Time.FrameCount}");
        _input.TouchEndEvent += d => _log.Add($"end@{Time.FrameCount}");
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    HeadlessHost Host => _game.Host;

    [Fact]
    public void Positions_are_measured_in_screen_widths_on_both_axes()
    {
        InputManager.TouchData start = default;
        _input.TouchStartEvent += d => start = d;
        Host.PointerDown(new Vector2(540, 1620));
        Host.Step();
        // 540 / 1080 = 0.5 and 1620 / 1080 = 1.5: y is divided by the width as well, so it can
        // exceed 1. FingerScreenPos stays in pixels.
        Assert.Equal(new Vector3(0.5f, 1.5f, 0f), start.InitialPos);
        Assert.Equal(start.InitialPos, start.CurrentPos);
        Assert.Equal(Vector3.Zero, start.AbsoluteDelta);
        Assert.Equal(Vector3.Zero, start.FrameDelta);
        Assert.Equal(new Vector3(540, 1620, 0), _input.FingerScreenPos);

        Host.PointerMove(new Vector2(648, 1620));
        Host.Step();
        // The finger moved 648 - 540 = 108 pixels, which is a tenth of the width.
        Assert.Equal(0.1f, _input.CurrentTouch.AbsoluteDelta.X, 5);
        Assert.Equal(0f, _input.CurrentTouch.AbsoluteDelta.Y);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_starts_in_that_frame_and_ends_in_the_next_without_continuing()
    {
        Host.PointerDown(new Vector2(100, 100));
        Host.PointerUp();
        Host.Step(3);
        // Both actions wait for the same step, yet the end is held back one frame so that start
        // and end do not share one.
        Assert.Equal(new[] { "start@2", "end@3" }, _log);
        Assert.Equal(InputManager.TouchState.None, _input.CurrentTouchState);
        Assert.Equal(default, _input.CurrentTouch);
    }

    [Fact]
    public void A_held_finger_continues_once_every_frame_after_the_press_frame()
    {
        Host.PointerDown(new Vector2(100, 100));
        Host.Step(4);
        Host.PointerUp();
        Host.Step();
        // Four steps cover frames 2 to 5; the release frame 6 raises the end and no further
        // continue.
        Assert.Equal(new[] { "start@2", "continue@3", "continue@4", "continue@5", "end@6" }, _log);
        Assert.Equal(InputManager.TouchState.End, _input.CurrentTouchState);
        Assert.NotEqual(default, _input.CurrentTouch);          // readable until the next frame
        Host.Step();
        Assert.Equal(default, _input.CurrentTouch);
        // The last finger position outlives the touch data, which is cleared one frame after the
        // end.
        Assert.Equal(new Vector3(100, 100, 0), _input.FingerScreenPos);
    }

    [Fact]
    public void Without_smoothing_the_frame_delta_is_the_movement_since_the_previous_frame()
    {
        var deltas = new List<float>();
        // Multiplied by the width to get pixels back.
        _input.TouchContinueEvent += d => deltas.Add(d.FrameDelta.X * 1080f);
        Host.PointerDown(new Vector2(100, 100));
        Host.PointerMove(new Vector2(110, 100));          // before the press frame: counted from the press
        Host.Step();
        Host.PointerMove(new Vector2(130, 100));
        Host.Step();
        Host.PointerMove(new Vector2(160, 100));
        Host.Step();
        // From 110 to 130 is 20 and from 130 to 160 is 30; the 10 pixels moved before the press
        // frame are not reported.
        Assert.Equal(new[] { 20f, 30f }, deltas.Select(d => MathF.Round(d, 3)));
    }

    [Fact]
    public void With_smoothing_the_trailing_point_closes_part_of_the_gap_and_stands_still_at_time_scale_0()
    {
        _input.FrameDeltaSmoothing = 0.1f;
        var deltas = new List<float>();
        _input.TouchContinueEvent += d => deltas.Add(d.FrameDelta.X * 1080f);
        Host.PointerDown(new Vector2(100, 100));
        Host.Step();
        Host.PointerMove(new Vector2(208, 100));
        Host.Step(2);
        // The share of the gap left after one frame of 1/60 s with a smoothing time of 0.1 s:
        // exp(-1/6), about 0.846. The first delta is the full 108, the next about 91.4.
        float kept = MathF.Exp(-10f / 60f);
        Assert.Equal(108f, deltas[0], 2);
        Assert.Equal(108f * kept, deltas[1], 2);

        Time.TimeScale = 0f;
        Host.PointerMove(new Vector2(316, 100));
        Host.Step(2);
        // The trailing point kept a gap of 108 × kept² and now stands still, so the whole new move adds to it.
        Assert.Equal(108f + 108f * kept * kept, deltas[^1], 2);
        Assert.Equal(deltas[^2], deltas[^1], 3);
    }

    [Fact]
    public void Losing_focus_ends_a_touch_at_once_and_does_nothing_while_idle()
    {
        _game.Engine.Input.Raw.FocusLost = true;
        Host.Step();
        Assert.Empty(_log);

        InputManager.TouchData end = default;
        _input.TouchEndEvent += d => end = d;
        Host.PointerDown(new Vector2(100, 100));
        Host.Step(2);
        Host.PointerMove(new Vector2(300, 200));
        _game.Engine.Input.Raw.FocusLost = true;
        Host.Step();
        // Frame 1 is the constructor's, 2 the idle focus loss, 3 and 4 the press and hold, so the
        // loss ends the touch in frame 5 itself.
        Assert.Equal("end@5", _log[^1]);
        Assert.Equal(new Vector3(300, 200, 0), _input.FingerScreenPos);
        // The move made just before the focus loss still counts: the end carries the newest
        // position.
        Assert.Equal(new Vector3(300f / 1080f, 200f / 1080f, 0f), end.CurrentPos);
    }

    [Fact]
    public void Presses_without_a_finger_warn_and_a_second_press_or_a_release_while_idle_is_ignored()
    {
        // Called without the host having a finger down: it warns and starts nothing, so the
        // release after it has nothing to end.
        _input.OnPointerDown();
        Assert.Contains("OnPointerDown is called but there is no finger!", _game.Warnings);
        _input.OnPointerUp();
        Assert.Empty(_log);

        Host.PointerDown(new Vector2(100, 100));
        Host.Step();
        _input.OnPointerDown();
        // The second press during a touch does not start another one.
        Assert.Single(_log, e => e.StartsWith("start"));
        _input.OnPointerUp();
        // A direct release ends the touch between frames, so the count is still 2.
        Assert.Equal("end@2", _log[^1]);
        Host.Step();
        // The host's finger is still down in this frame, but the ended touch does not resume.
        Assert.DoesNotContain(_log, e => e.StartsWith("continue"));
    }
}
