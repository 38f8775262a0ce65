/*
 * Presses on a panel, releases over the same panel, the other one or empty space, and compares the
 * log of pointer events with the expected order. The constructor builds a canvas with two panels,
 * and both recorders append to the one _events list, so the log shows which panel heard what and
 * when. PressAndReleaseAt drives the host, and the test joins the log with commas.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>Two 100 × 100 panels side by side, "left" around (170, 480) and "right" around (370, 480).</summary>
public sealed class PointerDispatchTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _events = new();

    /// <summary>
    /// The panels sit 100 either side of x 270 and reach 50 from their centres, so they span 120 to
    /// 220 and 320 to 420; the point at y 100 is far above both.
    /// </summary>
    static readonly Vector2 _left = new(170, 480), _right = new(370, 480), _nowhere = new(270, 100);

    public PointerDispatchTests()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        Panel("left", canvas.Transform, -100);
        Panel("right", canvas.Transform, 100);
    }

    public void Dispose() => _host.Dispose();

    void Panel(string name, Transform parent, float x)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = new Vector2(x, 0);
        rect.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<Recorder>().Events = _events;
    }

    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events = new();
        public void OnPointerDown(PointerEventData data) => Events.Add(Name + " down");
        /// <summary>
        /// The raycast names what lies under the pointer at release, which may be the other panel,
        /// or null over empty space.
        /// </summary>
        public void OnPointerUp(PointerEventData data) => Events.Add($"{Name} up over {data.PointerCurrentRaycast?.Name ?? "nothing"}");
        public void OnPointerClick(PointerEventData data) => Events.Add(Name + " click");
    }

    void PressAndReleaseAt(Vector2 press, Vector2 release)
    {
        // A step after each action lets the engine handle press, move and release one at a time.
        _host.PointerDown(press);
        _host.Step();
        _host.PointerMove(release);
        _host.Step();
        _host.PointerUp();
        _host.Step();
    }

    [Theory]
    [InlineData("left", "left", "left down,left up over left,left click")]
    [InlineData("left", "right", "left down,left up over right")]
    [InlineData("left", "nowhere", "left down,left up over nothing")]
    public void The_release_goes_to_the_element_pressed_wherever_the_finger_is_and_a_click_needs_it_back_there(
        string press, string release, string expected)
    {
        PressAndReleaseAt(At(press), At(release));
        Assert.Equal(expected, string.Join(",", _events));
    }

    static Vector2 At(string where) => where switch { "left" => _left, "right" => _right, _ => _nowhere };
}
