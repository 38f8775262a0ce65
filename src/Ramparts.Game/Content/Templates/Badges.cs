/*
 * Registers a template whose build method makes the badge as a root disc with a stretched "!"
 * label on it and an Indicator on the root; the home scene fetches it by name for its
 * IndicatorManager.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content.Templates;

/// <summary>The notification badge template: a small red disc with a white "!" that sits on a button's corner.</summary>
public static class Badges
{
    public const string TemplateName = "Notification Badge";

    public static Template Register(GameEngine engine) => engine.Templates.Register(TemplateName, Build);

    static GameObject Build()
    {
        var root = GameObject.CreateUI(TemplateName);
        root.RectTransform!.SizeDelta = new Vector2(56f, 56f);
        var disc = root.AddComponent<Image>();
        disc.Color = Palette.Alert;
        // Half of the 56 side, which turns the square into a circle; change both together.
        disc.CornerRadius = 28f;
        // Lets a press on the disc reach the button beneath it.
        disc.RaycastTarget = false;
        var mark = GameObject.CreateUI("Mark", root.Transform);
        mark.RectTransform!.Stretch();
        var label = mark.AddComponent<Label>();
        label.Text = "!";
        label.FontSize = 40f;
        label.Color = Palette.Text;
        root.AddComponent<Indicator>();
        return root;
    }
}
