/*
 * Compares the colour each graphic is drawn with, as the draw view reports it, with the graphic's
 * own colour times the tint expected of the button. The constructor puts the face, its caption and
 * a separate picture under one canvas group, so an effect of the button can be told from one of
 * the group. The tests flip switches and then call Drawn, which prepares the view anew each time,
 * so a change is visible even when no frame is stepped in between.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>
/// A button (a face with a caption on it) inside a canvas group, beside a plain picture: how each
/// is drawn follows the button's own switch.
/// </summary>
public sealed class DisabledLookTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly CanvasGroup _group;
    readonly Button _button;
    readonly Image _face, _beside;
    readonly Label _caption;

    static readonly Color _faceColor = new(0.9f, 0.7f, 0.2f);

    public DisabledLookTests()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var groupGo = GameObject.CreateUI("Group", canvas.Transform);
        groupGo.RectTransform!.Stretch();
        _group = groupGo.AddComponent<CanvasGroup>();
        var face = GameObject.CreateUI("Face", groupGo.Transform);
        face.RectTransform!.SizeDelta = new Vector2(200, 100);
        _face = face.AddComponent<Image>();
        _face.Color = _faceColor;
        _button = face.AddComponent<Button>();
        // Only the face is named as the target; the caption hangs below it in the tree and has to
        // be dimmed all the same.
        _button.TargetGraphic = _face;
        var caption = GameObject.CreateUI("Caption", face.Transform);
        caption.RectTransform!.Stretch();
        _caption = caption.AddComponent<Label>();
        _caption.Text = "Start";
        // A sibling of the face under the same group: it shares the group's settings but not the
        // button's.
        _beside = GameObject.CreateUI("Beside", groupGo.Transform).AddComponent<Image>();
    }

    public void Dispose() => _host.Dispose();

    Color Drawn(Graphic graphic)
    {
        var view = _host.Engine.DrawView;
        view.Prepare();
        // Single throws when the graphic is missing from the view or listed twice, so that fails
        // the test too.
        return view.CanvasItems.ToArray().Single(i => i.Graphic == graphic).DrawnColor;
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]  // a popup fading in: the group holds presses back, the button keeps its look
    [InlineData(false, false, true)]
    public void A_button_switched_off_is_drawn_dimmed_with_everything_on_it_and_nothing_beside_it(bool interactable, bool groupInteractable, bool dimmed)
    {
        _button.Interactable = interactable;
        _group.Interactable = groupInteractable;
        _host.Step();
        // White multiplies every channel by 1, which leaves the colour as it is.
        var tint = dimmed ? Selectable.DimmedTint : Color.White;
        Assert.Equal(_faceColor * tint, Drawn(_face));
        Assert.Equal(_caption.Color * tint, Drawn(_caption));
        Assert.Equal(_beside.Color, Drawn(_beside));
    }

    [Fact]
    public void The_dimmed_look_follows_the_switch_as_it_changes_fades_with_its_group_and_a_read_out_keeps_its_colours()
    {
        _button.Interactable = false;
        _group.Alpha = 0.5f;
        // The with expression binds before the product, so the tint's alpha is halved first and
        // then multiplied with the face's colour.
        Assert.Equal(_faceColor * Selectable.DimmedTint with { A = Selectable.DimmedTint.A * 0.5f }, Drawn(_face));
        _button.Interactable = true;
        Assert.Equal(_faceColor with { A = 0.5f }, Drawn(_face));

        _group.Alpha = 1f;
        // A white tint makes switching off invisible, which suits a button that only shows a
        // value.
        _button.DisabledTint = Color.White;
        _button.Interactable = false;
        Assert.Equal(_faceColor, Drawn(_face));
    }
}
