using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>
/// Canvases A (order 0) and C (order 2) at the root, canvas B inside A, each with a panel over
/// the middle of the screen: drawing and presses follow one stacking order.
/// </summary>
public sealed class CanvasOrderTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _clicks = new();
    readonly Canvas _a, _b, _c;

    static readonly Vector2 _middle = new(270, 480);

    public CanvasOrderTests()
    {
        _a = MakeCanvas("A", null, 0);
        Panel("a", _a.Transform);
        _b = MakeCanvas("B", _a.Transform, 5);
        Panel("b", _b.Transform);
        Panel("b child", Panel("b parent", _b.Transform).Transform);
        _c = MakeCanvas("C", null, 2);
        Panel("c", _c.Transform);
    }

    public void Dispose() => _host.Dispose();

    static Canvas MakeCanvas(string name, Transform? parent, int order)
    {
        var canvas = GameObject.CreateUI(name, parent).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    Image Panel(string name, Transform parent)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(200, 200);
        rect.GameObject.AddComponent<Recorder>().Clicks = _clicks;
        return rect.GameObject.AddComponent<Image>();
    }

    sealed class Recorder : Component, IPointerClickHandler
    {
        public List<string> Clicks = new();
        public void OnPointerClick(PointerEventData data) => Clicks.Add(Name);
    }

    /// <summary>The graphics as drawn, bottom first, and the one drawn on top over the middle.</summary>
    (string order, string? top) Drawn()
    {
        var view = _host.Engine.DrawView;
        view.Prepare();
        var names = new List<string>();
        string? top = null;
        foreach (var item in view.CanvasItems)
        {
            names.Add(item.Graphic.Name);
            if (item.Alpha > 0.002f && item.Graphic.RectTransform.ContainsScreenPoint(_middle)) top = item.Graphic.Name;
        }
        return (string.Join(",", names), top);
    }

    string? Pressed()
    {
        _clicks.Clear();
        _host.Tap(_middle);
        return _clicks.Count == 0 ? null : string.Join(",", _clicks);
    }

    [Theory]
    [InlineData(false, 5, "a,b,b parent,b child,c", "c")]        // part of A's tree: under C
    [InlineData(true, 5, "a,c,b,b parent,b child", "b child")]   // sorted on its own, above C
    [InlineData(true, 1, "a,b,b parent,b child,c", "c")]
    [InlineData(true, 2, "a,b,b parent,b child,c", "c")]         // equal orders: the canvas made first is below
    [InlineData(true, -1, "b,b parent,b child,a,c", "c")]
    public void The_graphic_drawn_on_top_is_the_one_that_takes_the_press(bool overrideSorting, int order, string drawn, string top)
    {
        _b.OverrideSorting = overrideSorting;
        _b.SortingOrder = order;
        Assert.Equal((drawn, top), Drawn());
        Assert.Equal(top, _host.Engine.InterfaceHitTest(_middle)?.Name);
        Assert.Equal(top, Pressed());
    }

    [Fact]
    public void A_nested_sorted_canvas_is_still_faded_blocked_and_hidden_by_what_is_above_it()
    {
        _b.OverrideSorting = true;
        var group = _a.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.BlocksRaycasts = false;
        var view = _host.Engine.DrawView;
        view.Prepare();
        foreach (var item in view.CanvasItems)
            Assert.Equal(item.Graphic.Name is "c" ? (1f, true) : (0.5f, false), (item.Alpha, item.BlocksRaycasts));
        // B is drawn on top but lets presses through to C below.
        Assert.Equal("b child", Drawn().top);
        Assert.Equal("c", Pressed());

        _a.Enabled = false;
        Assert.Equal(("c", "c"), Drawn());
        _a.Enabled = true;
        _a.GameObject.SetActive(false);
        Assert.Equal(("c", "c"), Drawn());
        Assert.Equal("c", Pressed());
    }
}
