using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The level's pause button in the top-right corner and the pause popup it opens: a navy panel
/// that folds open over the dimmed game, with "Resume" and "Restart level".
/// </summary>
public static class PauseMenu
{
    public const string ButtonName = "Pause Button";
    public const string PopupName = "Pause Popup";
    public const string ResumeName = "Resume";
    public const string RestartName = "Restart level";
    public const string TitleText = "Paused";

    static readonly Vector2 _panelSize = new(760, 680);
    static readonly Vector2 _buttonSize = new(560, 150);

    /// <summary>Adds both to a level canvas, over what it holds so far.</summary>
    public static PausePopup Build(Transform canvas)
    {
        var pause = BuildPauseButton(canvas);
        var popup = BuildPopup(canvas);
        pause.OnClick.AddListener(popup.Show);
        return popup;
    }

    static Button BuildPauseButton(Transform canvas)
    {
        // In the top-right corner, under the gem counter.
        var corner = new Vector2(1f, 1f);
        var image = InterfaceParts.Panel(ButtonName, canvas, corner, new Vector2(128, 128), new Vector2(-100, -248), Palette.Panel, 32f);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        InterfaceParts.PressFeedback(button);
        image.GameObject.AddComponent<PauseButtonLock>();
        foreach (float x in new[] { -17f, 17f })
            InterfaceParts.Panel("Bar", image.Transform, new Vector2(0.5f), new Vector2(22, 62), new Vector2(x, 0), Palette.Text, 6f);
        return button;
    }

    static PausePopup BuildPopup(Transform canvas)
    {
        var (popup, panel) = InterfaceParts.PopupFrame<PausePopup>(PopupName, canvas, _panelSize);
        var title = InterfaceParts.Element("Title", panel, new Vector2(0.5f, 1f), new Vector2(600, 140), new Vector2(0, -110));
        InterfaceParts.Text("Text", title, TitleText, 88f, Palette.Gold);
        InterfaceParts.Panel("Divider", panel, new Vector2(0.5f, 1f), new Vector2(560, 6), new Vector2(0, -190), Palette.Gold, 3f);

        var resume = InterfaceParts.TextButton(ResumeName, panel, new Vector2(0, 20), _buttonSize, "Resume", Palette.Gold, Palette.Panel with { A = 1f });
        resume.GameObject.AddComponent<PopupHider>();
        var restart = InterfaceParts.TextButton(RestartName, panel, new Vector2(0, -170), _buttonSize, "Restart level", Palette.ButtonNavy, Palette.Text);
        restart.OnClick.AddListener(popup.RestartLevel);
        return popup;
    }
}
