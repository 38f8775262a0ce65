/*
 * Drives a headless engine with pointer, key and focus input and checks what the input system
 * reports frame by frame. A test first raises events on the host, then steps it; StepAndRecord
 * notes the phase of touch 0 after each step, so the collected list can be compared with the
 * expected sequence. Events raised between two steps are seen together by the next one, so the
 * order of events and steps is what these tests vary. The conversion of window points is checked
 * on its own, without stepping.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _phases = new();

    public void Dispose() => _host.Dispose();

    void StepAndRecord(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            var input = _host.Engine.Input;
            _phases.Add(input.TouchCount == 0 ? "-" : input.GetTouch(0).Phase.ToString());
        }
    }

    [Fact]
    public void A_held_mouse_button_is_finger_0_from_began_through_moved_and_stationary_to_ended()
    {
        _host.PointerDown(new Vector2(10, 20));
        StepAndRecord();
        _host.PointerMove(new Vector2(15, 20));
        StepAndRecord();
        // The pointer went from x 10 to 15 between the two frames. This has to be read before the
        // next step, where the touch no longer moves.
        Assert.Equal(new Vector2(5, 0), _host.Engine.Input.GetTouch(0).DeltaPosition);
        StepAndRecord();
        _host.PointerUp();
        StepAndRecord(2);
        Assert.Equal(new[] { "Began", "Moved", "Stationary", "Ended", "-" }, _phases);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_begins_in_one_frame_and_ends_in_the_next()
    {
        _host.PointerDown(new Vector2(10, 20));
        _host.PointerUp();
        StepAndRecord(3);
        Assert.Equal(new[] { "Began", "Ended", "-" }, _phases);
    }

    [Fact]
    public void A_release_and_new_press_between_frames_of_a_held_touch_makes_two_touches()
    {
        _host.PointerDown(new Vector2(10, 20));
        StepAndRecord();
        _host.PointerUp();
        _host.PointerDown(new Vector2(30, 40));
        // The release and the new press came before one frame, but are spread over two: Ended
        // first, then Began at the new position.
        StepAndRecord(2);
        Assert.Equal(new Vector2(30, 40), _host.Engine.Input.GetTouch(0).Position);
        _host.PointerUp();
        _host.PointerDown(new Vector2(50, 60));
        _host.PointerUp();
        StepAndRecord(4);
        Assert.Equal(new[] { "Began", "Ended", "Began", "Ended", "Began", "Ended", "-" }, _phases);
    }

    [Fact]
    public void Losing_focus_cancels_a_held_touch()
    {
        _host.PointerDown(new Vector2(10, 20));
        StepAndRecord();
        // No release is sent, so only the lost focus can end the touch here.
        _host.Engine.Input.Raw.FocusLost = true;
        StepAndRecord();
        Assert.True(_host.Engine.Input.FocusLostThisFrame);
        Assert.Equal(new[] { "Began", "Canceled" }, _phases);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 960f)]
    [InlineData(270f, 480f, 270f, 480f)]
    [InlineData(539f, 959f, 539f, 1f)]
    public void Window_points_flip_the_vertical_axis_and_convert_back_exactly(float wx, float wy, float sx, float sy)
    {
        // In these rows screen y is 960 minus window y: 0 gives 960, 959 gives 1.
        var screen = ScreenPoints.FromWindow(new Vector2(wx, wy));
        Assert.Equal(new Vector2(sx, sy), screen);
        Assert.Equal(new Vector2(wx, wy), ScreenPoints.ToWindow(screen));
    }

    [Fact]
    public void A_key_goes_down_in_the_frame_after_it_was_pressed_only_and_is_held_while_down()
    {
        var input = _host.Engine.Input;
        var raw = input.Raw;
        _host.PressKey(Key.Space);
        raw.KeysDown.Add(Key.Space);
        var seen = new List<(bool down, bool held, bool other)>();
        for (int i = 0; i < 3; i++)
        {
            // Removed before the third step, so that frame already reads the key as not held.
            if (i == 2) raw.KeysDown.Remove(Key.Space);
            _host.Step();
            seen.Add((input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyDown(Key.F)));
        }
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, false) }, seen);
    }
}
