using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Interface.Cities;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The city view on a level's canvas: an arrow at each side of the screen (halfway up, clear of
/// the counters above and the cards below), and the city panel at the bottom, where the cards
/// are while the live base is shown: the city's title, its tax, when it is due, and the collect
/// button. The battle's own display over the field (its bar, the start prompt) fades out while a
/// city is shown.
/// </summary>
public static class CityView
{
    public const string RightArrowName = "City Right Arrow";
    public const string LeftArrowName = "City Left Arrow";
    public const string CollectName = "Collect Tax";
    public const string PanelName = "City Panel";

    static readonly Vector2 _arrowSize = new(150, 150);
    static readonly Vector2 _panelSize = new(900, 430);

    /// <summary>
    /// Adds the view to a level canvas, over what it holds so far; null in a game without cities.
    /// <paramref name="battleDisplay"/> are the elements of the battle's display that make way for
    /// a city: each is given a fader of its own.
    /// </summary>
    public static CityViewController? Build(Transform canvas, params GameObject?[] battleDisplay)
    {
        if (Cities.Catalog is not { } catalog) return null;
        var root = GameObject.CreateUI("City View", canvas);
        root.RectTransform!.Stretch();
        var view = root.AddComponent<CityViewController>();
        foreach (var element in battleDisplay)
            if (element != null) view.BattleVisibility.Add(Fader(element, startHidden: false));
        view.TaxTable = catalog.Taxes;
        view.AvailableSprite = CityIcons.Ready;
        view.LockedSprite = CityIcons.Locked;

        var arrows = Group("City Arrows", root.Transform, startHidden: false);
        view.ButtonVisibility = arrows;
        view.RightButton = Arrow(RightArrowName, arrows.Transform, new Vector2(1f, 0.55f), new Vector2(-110, 0), mirrored: false);
        view.LeftButton = Arrow(LeftArrowName, arrows.Transform, new Vector2(0f, 0.55f), new Vector2(110, 0), mirrored: true);

        var group = Group(PanelName, root.Transform, startHidden: true);
        view.PanelVisibility = group;
        var panel = InterfaceParts.Panel("Panel", group.Transform, new Vector2(0.5f, 0f), _panelSize, new Vector2(0, 330), Palette.Panel, 48f).RectTransform;
        view.CityName = Line("City Name", panel, 150f, 60f, Palette.Gold);
        view.Income = Line("Income", panel, 55f, 72f, Palette.Text);
        view.Income.RichText = true;
        view.TaxStatus = Line("Tax Status", panel, -30f, 48f, Palette.Hint);

        var image = InterfaceParts.Element(CollectName, panel, new Vector2(0.5f), new Vector2(460, 120), new Vector2(0, -135)).GameObject.AddComponent<Image>();
        image.Sprite = CityIcons.Locked;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = true;
        var collect = image.GameObject.AddComponent<Button>();
        collect.TargetGraphic = image;
        InterfaceParts.PressFeedback(collect);
        InterfaceParts.Text("Caption", image.Transform, "Collect", 56f, Palette.Panel with { A = 1f });
        view.PassiveIncomeButton = collect;
        view.IncomeButtonImage = image;
        return view;
    }

    /// <summary>A faded group over the whole view that presses pass through but for its buttons.</summary>
    static CanvasVisibilityController Group(string name, Transform parent, bool startHidden)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        return Fader(go, startHidden);
    }

    /// <summary>A group and its fader on <paramref name="go"/>.</summary>
    static CanvasVisibilityController Fader(GameObject go, bool startHidden)
    {
        if (go.GetComponent<CanvasGroup>() == null) go.AddComponent<CanvasGroup>();
        var fader = go.AddComponent<CanvasVisibilityController>();
        fader.StartHidden = startHidden;
        return fader;
    }

    static Button Arrow(string name, Transform parent, Vector2 anchor, Vector2 position, bool mirrored)
    {
        var image = InterfaceParts.Panel(name, parent, anchor, _arrowSize, position, Palette.Panel, 75f);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        InterfaceParts.PressFeedback(button);
        var icon = InterfaceParts.Element("Arrow", image.Transform, new Vector2(0.5f), new Vector2(96, 96)).GameObject.AddComponent<Image>();
        icon.Sprite = Icons.Arrow();
        icon.Color = Palette.Gold;
        if (mirrored) icon.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        return button;
    }

    static Label Line(string name, RectTransform panel, float y, float fontSize, Color color)
    {
        var line = InterfaceParts.Element(name, panel, new Vector2(0.5f), new Vector2(_panelSize.X - 60, fontSize * 1.4f), new Vector2(0, y));
        var label = InterfaceParts.Text("Text", line, "", fontSize, color);
        return label;
    }
}
