using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>
/// Two buttons over the middle of the screen on one canvas, "back" and then "front" (drawn over
/// it), front inside a canvas group: the group's switches and the sibling order decide which
/// one a press reaches.
/// </summary>
public sealed class CanvasGroupTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _clicks = new();
    readonly Button _back, _front;
    readonly CanvasGroup _group;

    static readonly Vector2 _middle = new(270, 480);

    public CanvasGroupTests()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        _back = MakeButton("back", canvas.Transform);
        var groupGo = GameObject.CreateUI("Group", canvas.Transform);
        groupGo.RectTransform!.Stretch();
        _group = groupGo.AddComponent<CanvasGroup>();
        _front = MakeButton("front", groupGo.Transform);
    }

    public void Dispose() => _host.Dispose();

    Button MakeButton(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks.Add(name));
        return button;
    }

    (string? hit, string? clicked) Press()
    {
        _clicks.Clear();
        var hit = _host.Engine.InterfaceHitTest(_middle)?.Name;
        _host.Tap(_middle);
        return (hit, _clicks.Count == 0 ? null : string.Join(",", _clicks));
    }

    [Theory]
    [InlineData(1f, true, true, "front", "front")]
    [InlineData(0f, true, true, "front", "front")]    // invisible but still in the way: only the press switch lets presses through
    [InlineData(1f, false, true, "back", "back")]     // presses pass through the group to what is below
    [InlineData(1f, true, false, "front", null)]      // taken by the group, but its buttons do not answer
    [InlineData(0.5f, false, false, "back", "back")]
    public void The_group_decides_whether_presses_stop_on_it_pass_through_or_reach_a_button_that_does_not_answer(
        float alpha, bool blocks, bool interactable, string hit, string? clicked)
    {
        _group.Alpha = alpha;
        _group.BlocksRaycasts = blocks;
        _group.Interactable = interactable;
        Assert.Equal((hit, clicked), Press());
        Assert.Equal(interactable, _front.IsInteractable());

        var view = _host.Engine.DrawView;
        view.Prepare();
        var front = view.CanvasItems.ToArray().Single(i => i.Graphic.Name == "front");
        Assert.Equal((alpha, blocks), (front.Alpha, front.BlocksRaycasts));
    }

    [Fact]
    public void The_last_sibling_is_drawn_on_top_and_takes_the_press()
    {
        Assert.Equal(("front", "front"), Press());
        _back.Transform.SetAsLastSibling();
        Assert.Equal(1, _back.Transform.GetSiblingIndex());
        Assert.Equal(("back", "back"), Press());
        var view = _host.Engine.DrawView;
        view.Prepare();
        Assert.Equal(new[] { "front", "back" }, view.CanvasItems.ToArray().Select(i => i.Graphic.Name));

        _back.Transform.SetSiblingIndex(0);
        Assert.Equal(("front", "front"), Press());
    }
}
