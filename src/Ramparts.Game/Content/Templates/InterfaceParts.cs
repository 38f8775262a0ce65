using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Interface;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// Interface pieces in the game's look, laid out in the canvases' reference pixels (1080 × 1920):
/// navy panels with rounded corners, gold accents, white bold text.
/// </summary>
public static class InterfaceParts
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>A screen canvas scaled from the reference resolution.</summary>
    public static GameObject ScreenCanvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>().ReferenceResolution = ReferenceResolution;
        return go;
    }

    /// <summary>An element of <paramref name="size"/> whose centre sits at <paramref name="position"/> from <paramref name="anchor"/> (fractions of the parent).</summary>
    public static RectTransform Element(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A plain colour filling its parent; takes presses, so it holds back what lies below it.</summary>
    public static Image Cover(string name, Transform parent, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded panel in one colour that presses do not stop on.</summary>
    public static Image Panel(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, float cornerRadius)
    {
        var image = Element(name, parent, anchor, size, position).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Bold text over the whole of its parent, centred.</summary>
    public static Label Text(string name, Transform parent, string text, float fontSize, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    /// <summary>A rounded button with a caption and the press feedback; <see cref="Button.OnClick"/> is left for the caller.</summary>
    public static Button TextButton(string name, Transform? parent, Vector2 position, Vector2 size, string caption, Color fill, Color captionColor)
    {
        var image = Panel(name, parent, new Vector2(0.5f), size, position, fill, size.Y * 0.24f);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        PressFeedback(button);
        Text("Caption", image.Transform, caption, size.Y * 0.42f, captionColor);
        return button;
    }

    /// <summary>
    /// The game's press feedback on a button (or any selectable): it shrinks while pressed and
    /// springs back with a click and a vibration. Every button a builder makes gets it through here
    /// (<see cref="TextButton"/> does so itself); a second call keeps the one it has.
    /// </summary>
    public static ButtonInteraction PressFeedback(Selectable button)
    {
        var feedback = button.GetComponent<ButtonInteraction>() ?? button.GameObject.AddComponent<ButtonInteraction>();
        feedback.SoundTag = Sounds.Get(Sounds.ButtonClick);
        return feedback;
    }

    /// <summary>
    /// A popup over the whole of its parent, hidden until shown: its own canvas (switched off while
    /// it is invisible), a fader on real time, the popup component, a dimming backdrop that holds
    /// presses back from what lies below (unless <paramref name="backdrop"/> is off) and an opaque
    /// navy panel in the middle that folds open. Returns the popup and the panel to fill.
    /// </summary>
    public static (T Popup, RectTransform Panel) PopupFrame<T>(string name, Transform? parent, Vector2 panelSize, bool backdrop = true,
        Vector2? anchor = null, PopupAnimator.AnimationType fold = PopupAnimator.AnimationType.FoldOutVertical) where T : Component, IBasePopup, new()
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasGroup>();
        go.AddComponent<CanvasVisibilityController>().StartHidden = true;
        var popup = go.AddComponent<T>();
        go.AddComponent<PopupRenderOptimizer>();
        if (backdrop) Cover("Backdrop", go.Transform, Palette.Backdrop);
        var panel = Panel("Panel", go.Transform, anchor ?? new Vector2(0.5f), panelSize, Vector2.Zero, Palette.PopupPanel, 48f);
        panel.GameObject.AddComponent<PopupAnimator>().Type = fold;
        return (popup, panel.RectTransform);
    }

    /// <summary>A title in gold across the top of a popup's panel.</summary>
    public static Label Title(Transform panel, string text)
    {
        var title = Element("Title", panel, new Vector2(0.5f, 1f), new Vector2(700, 140), new Vector2(0, -100));
        return Text("Text", title, text, 80f, Palette.Gold);
    }

    /// <summary>A round button with a cross in the panel's top-right corner that hides the popup; named "Close" and the popup's name.</summary>
    public static Button CloseButton(Transform panel)
    {
        var image = Panel("Close " + panel.Parent?.Name, panel, Vector2.One, new Vector2(110, 110), new Vector2(-70, -70), Palette.ButtonNavy, 55f);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var cross = Element("Cross", image.Transform, new Vector2(0.5f), new Vector2(80, 80)).GameObject.AddComponent<Image>();
        cross.Sprite = Icons.CloseMark;
        cross.Color = Palette.Text;
        cross.RaycastTarget = false;
        image.GameObject.AddComponent<PopupHider>();
        PressFeedback(button);
        return button;
    }
}
