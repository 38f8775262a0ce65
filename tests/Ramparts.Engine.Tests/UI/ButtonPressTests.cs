/*
 * Presses a button through a headless host and reads the scale of its transform after a number of
 * stepped frames. xUnit makes a new instance for each test, so the constructor's canvas, button
 * and click count start fresh every time. The button rests at a scale of 2, so held down it
 * settles at 2 × 0.9 = 1.8. The scale moves over frames, so the tests step the host between a
 * press or release and the check that follows.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>A 200 × 200 button at the middle of the screen that gives way to 0.9 of its size under the finger.</summary>
public sealed class ButtonPressTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Button _button;
    int _clicks;

    static readonly Vector2 Middle = new(270, 480);

    public ButtonPressTests()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var go = GameObject.CreateUI("Button", canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        _button = go.AddComponent<Button>();
        _button.PressedScale = 0.9f;
        _button.OnClick.AddListener(() => _clicks++);
        // A rest other than 1 tells a return to the button's own scale apart from a reset to 1.
        _button.Transform.LocalScale = new Vector3(2f);
    }

    public void Dispose() => _host.Dispose();

    float Scale => _button.Transform.LocalScale.X;

    [Fact]
    public void Held_it_gives_way_on_real_time_even_when_the_game_stands_still_and_let_go_it_rests_exactly_where_it_was()
    {
        // Game time stands still from here, so only feedback that runs on unscaled time can reach
        // 1.8.
        _host.Engine.Clock.TimeScale = 0f;
        _host.PointerDown(Middle);
        _host.Step(12);
        Assert.Equal(1.8f, Scale, 4);
        Assert.True(_button.IsPressed);

        _host.PointerUp();
        _host.Step(20);
        // Compared with no tolerance: the spring has to land on the rest value, not just near it.
        Assert.Equal(2f, Scale);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Pressed_again_while_springing_back_it_keeps_its_first_rest_and_pressing_allocates_nothing_once_warm()
    {
        _host.PointerDown(Middle);
        _host.Step(6);
        _host.PointerUp();
        _host.Step(3);
        Assert.InRange(Scale, 1.81f, 1.99f); // springing back
        _host.PointerDown(Middle); // the rest is still the scale of the first press
        _host.Step(6);
        // Had the second press taken the scale of that moment as its rest, say 1.9, it would
        // settle at 1.71.
        Assert.Equal(1.8f, Scale, 4);
        _host.PointerUp();
        _host.Step(30);
        Assert.Equal(2f, Scale);

        // The presses above have warmed the code up, and the counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            _host.PointerDown(Middle);
            _host.Step(5);
            _host.PointerUp();
            _host.Step(15);
        }
        Assert.Equal(2f, Scale);
        // Two clicks from before the loop and five from inside it.
        Assert.Equal(7, _clicks);
        // The dispatcher's lists of handlers are all a press costs; the feedback adds nothing.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 5 * 2048);
    }

    [Theory]
    [InlineData(false, 1f)]   // not interactable: it does not move
    [InlineData(true, 1f)]    // a scale of 1 leaves it alone
    public void A_button_that_does_not_answer_or_asks_for_no_feedback_keeps_its_size(bool interactable, float pressed)
    {
        _button.Interactable = interactable;
        // The row that is not interactable still asks for 0.9, so only the switch can be what
        // keeps the size.
        _button.PressedScale = interactable ? pressed : 0.9f;
        _host.PointerDown(Middle);
        _host.Step(10);
        Assert.Equal(2f, Scale);
        _host.PointerUp();
        _host.Step(10);
        Assert.Equal(2f, Scale);
    }

    [Fact]
    public void Switched_off_while_held_it_comes_back_at_rest()
    {
        _host.PointerDown(Middle);
        _host.Step(2);
        // The release comes while the object is inactive, so the press and its scale must be
        // dropped without help from it.
        _button.GameObject.SetActive(false);
        _host.PointerUp();
        _host.Step(2);
        _button.GameObject.SetActive(true);
        _host.Step(2);
        Assert.Equal(2f, Scale);
        Assert.False(_button.IsPressed);
    }
}
