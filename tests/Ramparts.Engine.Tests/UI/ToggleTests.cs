/*
 * Checks that taps and code both flip a toggle, that its check mark follows, and that listeners
 * hear only real changes. The constructor builds the background, the toggle and the check mark and
 * runs one step; each test attaches _changes.Add itself, because when it is attached decides what
 * gets recorded.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>A 100 × 100 toggle in the middle of a 540 × 960 screen, its background taking the presses, with a check mark.</summary>
public sealed class ToggleTests : IDisposable
{
    static readonly Vector2 _middle = new(270, 480);

    readonly HeadlessHost _host = new();
    readonly Toggle _toggle;
    readonly Image _check;
    readonly List<bool> _changes = new();

    public ToggleTests()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var rect = GameObject.CreateUI("Toggle", canvas.Transform).RectTransform!;
        rect.SizeDelta = new Vector2(100, 100);
        var background = rect.GameObject.AddComponent<Image>();
        _toggle = rect.GameObject.AddComponent<Toggle>();
        _toggle.TargetGraphic = background;
        var check = GameObject.CreateUI("Check", rect);
        check.RectTransform!.Stretch();
        _check = check.AddComponent<Image>();
        // The check mark is stretched over the background, so it must let presses through to it.
        _check.RaycastTarget = false;
        _toggle.Graphic = _check;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_flips_it_and_the_check_mark_shows_the_state()
    {
        _toggle.OnValueChanged.AddListener(_changes.Add);
        // The mark must be hidden from the start, before any click.
        Assert.False(_check.Enabled);
        _host.Tap(_middle);
        Assert.True(_toggle.IsOn);
        Assert.True(_check.Enabled);
        _host.Tap(_middle);
        Assert.Equal(new[] { true, false }, _changes);

        _toggle.Interactable = false;
        _host.Tap(_middle);
        Assert.False(_toggle.IsOn);
        Assert.Equal(2, _changes.Count);
    }

    [Fact]
    public void A_value_set_in_code_tells_the_listeners_attached_then_and_a_quiet_set_tells_none()
    {
        _toggle.IsOn = true;                  // before anyone listens
        _toggle.OnValueChanged.AddListener(_changes.Add);
        _toggle.IsOn = true;                  // no change
        _toggle.SetIsOnWithoutNotify(false);
        Assert.False(_check.Enabled);
        // The quiet set left the toggle off, so this is a real change and the only one recorded.
        _toggle.IsOn = true;
        // Naming _changes.Add again makes a new delegate, so removal has to match by target and
        // method, not by reference.
        _toggle.OnValueChanged.RemoveListener(_changes.Add);
        _toggle.IsOn = false;
        Assert.Equal(new[] { true }, _changes);
    }
}
