/*
 * Checks how a slider clamps its value, fills its bar, announces changes and follows the finger.
 * The constructor builds a track with the slider on it and a stretched fill image as its child,
 * then attaches _changes.Add, so _changes collects the announced values in order. Tests either set
 * the value in code or move the host's pointer, stepping after each move so the slider reacts
 * before the value is read.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>A 400 × 40 slider across the middle of a 540 × 960 screen, x from 70 to 470, with a filled image.</summary>
public sealed class SliderTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Slider _slider;
    readonly Image _fill;
    readonly List<float> _changes = new();

    public SliderTests()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var rect = GameObject.CreateUI("Slider", canvas.Transform).RectTransform!;
        rect.SizeDelta = new Vector2(400, 40);
        rect.GameObject.AddComponent<Image>(); // the track takes the presses
        _slider = rect.GameObject.AddComponent<Slider>();
        var fill = GameObject.CreateUI("Fill", rect);
        fill.RectTransform!.Stretch();
        _fill = fill.AddComponent<Image>();
        _fill.Type = ImageType.Filled;
        // The fill covers the whole track, so it must not take presses meant for the track beneath
        // it.
        _fill.RaycastTarget = false;
        _slider.Fill = _fill;
        _slider.OnValueChanged.AddListener(_changes.Add);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fill is (value - min) / (max - min): 12.5 in 10 to 20 gives 2.5 / 10 = 0.25. In the
    /// range 5 to 5 that would divide by zero, so 0 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.5f, 1f, 1f)]          // a wave's progress keeps growing past its end: the bar stays full
    [InlineData(0f, 1f, -2f, 0f, 0f)]
    [InlineData(0f, 1f, float.NaN, 0f, 0f)]     // 0/0 from a wave of no length counts as the minimum
    [InlineData(0f, 1f, float.PositiveInfinity, 1f, 1f)]
    [InlineData(10f, 20f, 12.5f, 12.5f, 0.25f)]
    [InlineData(10f, 20f, 0f, 10f, 0f)]
    [InlineData(5f, 5f, 9f, 5f, 0f)]            // an empty range shows an empty bar
    public void A_value_is_clamped_to_the_range_and_the_fill_shows_its_place_in_it(float min, float max, float set, float value, float fill)
    {
        _slider.MinValue = min;
        _slider.MaxValue = max;
        _slider.Value = set;
        Assert.Equal(value, _slider.Value, 5);
        Assert.Equal(fill, _slider.NormalizedValue, 5);
        Assert.Equal(fill, _fill.FillAmount, 5);
    }

    [Fact]
    public void Each_change_is_announced_once_with_the_clamped_value_and_a_quiet_set_is_not()
    {
        _slider.Value = 0.5f;
        _slider.Value = 0.5f;
        _slider.Value = 7f;
        _slider.Value = 8f;                      // clamped to 1 again: no change
        // The quiet set still stores 0.2, which is why lowering the maximum to 0.1 afterwards is a
        // real change and gets announced.
        _slider.SetValueWithoutNotify(0.2f);
        _slider.MaxValue = 0.1f;                 // a smaller range pulls the value in
        Assert.Equal(new[] { 0.5f, 1f, 0.1f }, _changes);
        // The value 0.1 is now the top of the range 0 to 0.1, so the bar is full.
        Assert.Equal(1f, _fill.FillAmount);
    }

    [Fact]
    public void A_press_and_drag_set_the_value_from_the_finger_until_it_is_lifted_wherever_that_is()
    {
        // Only x counts: (370 - 70) / 400 = 0.75, and x 170 gives 0.25 although y 700 is well
        // below the slider.
        _host.PointerDown(new Vector2(370, 480));    // three quarters along
        _host.Step();
        Assert.Equal(0.75f, _slider.Value, 4);
        _host.PointerMove(new Vector2(170, 700));    // off the slider, a quarter along
        _host.Step();
        Assert.Equal(0.25f, _slider.Value, 4);
        _host.PointerMove(new Vector2(10, 700));     // beyond its start
        _host.Step();
        Assert.Equal(0f, _slider.Value);
        _host.PointerUp();
        _host.Step();
        // The finger is already up, so a move to the far end must leave the value at 0.
        _host.PointerMove(new Vector2(470, 480));
        _host.Step();
        Assert.Equal(0f, _slider.Value);
        Assert.Equal(new[] { 0.75f, 0.25f, 0f }, _changes.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_finger()
    {
        _slider.Interactable = false;
        // On an interactable slider this spot would give 0.75.
        _host.Tap(new Vector2(370, 480));
        Assert.Equal(0f, _slider.Value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_value_set_every_frame_with_a_listener_allocates_nothing()
    {
        _slider.Value = 0.5f;
        float seen = 0f;
        _slider.OnValueChanged.AddListener(v => seen = v);
        int frame = 0;
        Assert.Equal(0, Allocations.Of(() =>
        {
            // The counter gives 0.01 to 0.99 and then wraps to 0, so each set differs from the one
            // before and really reaches the listeners; a repeated value would announce nothing and
            // prove nothing.
            for (int i = 0; i < 100; i++) _slider.Value = (++frame % 100) / 100f;
        }));
        Assert.Equal(_slider.Value, seen);
    }
}
