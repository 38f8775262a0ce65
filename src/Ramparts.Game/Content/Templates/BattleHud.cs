using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Interface.Hud;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// A level's battle display, as two templates for its canvas: the wave panel under the currency
/// bar ("Wave 2/5" over the wave's timer, a clock that a check covers once the schedule has run
/// out), which slides in with each wave and out after it, and the battle bar under it, the
/// player's blue against the enemies' red with a gold seam where they meet. Neither stops a
/// press: the play area under them still takes every drag.
/// </summary>
public static class BattleHud
{
    public const string WavePanelName = "Wave Panel";
    public const string BattleBarName = "Battle Bar";

    static readonly Vector2 _panelSize = new(520, 170);
    /// <summary>The panel's centre, from the top: under the currency bar, beside the pause button.</summary>
    const float PanelTop = -262f;
    static readonly Vector2 _timerBarSize = new(376, 30);
    const float IconSize = 64f;

    static readonly Vector2 _barSize = new(800, 64);
    /// <summary>The bar's centre, from the top: under the wave panel, above the battlefield.</summary>
    const float BarTop = -410f;
    const float BarInset = 10f;
    /// <summary>How fast the bar follows the balance: most of the way in half a second.</summary>
    const float BarSmoothing = 4f;

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(WavePanelName, BuildWavePanel);
        engine.Templates.Register(BattleBarName, BuildBattleBar);
    }

    /// <summary>Adds both to a level canvas; returns the battle bar.</summary>
    public static GameObject? Build(Transform canvas)
    {
        var templates = GameEngine.Current.Templates;
        templates.Instantiate(WavePanelName, canvas);
        return templates.Instantiate(BattleBarName, canvas);
    }

    static GameObject BuildWavePanel()
    {
        var panel = Root(WavePanelName, _panelSize, PanelTop);
        var background = panel.AddComponent<Image>();
        background.Color = Palette.Panel;
        background.CornerRadius = 40f;
        background.RaycastTarget = false;
        panel.AddComponent<WaveInfoPanel>();

        var title = InterfaceParts.Element("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(480, 80), new Vector2(0, -52));
        panel.AddComponent<WaveNumberLabel>().Label = InterfaceParts.Text("Text", title, "Wave", 60f, Palette.Text);

        var timer = InterfaceParts.Element("Wave Timer", panel.Transform, new Vector2(0.5f, 0f), new Vector2(IconSize + 20f + _timerBarSize.X, IconSize), new Vector2(0, 50));
        var controller = timer.GameObject.AddComponent<WaveTimerController>();

        var icon = Picture("Icon", timer, new Vector2(0f, 0.5f), new Vector2(IconSize / 2f, 0f), Icons.Clock(96), WaveTimerController.IconShown);
        var check = Picture("Checkmark", icon.Transform, new Vector2(0.5f), Vector2.Zero, Icons.Check(96), Palette.Done);
        check.GameObject.SetActive(false);
        controller.Icon = icon;
        controller.Checkmark = check.GameObject;

        var track = InterfaceParts.Panel("Slider", timer, new Vector2(1f, 0.5f), _timerBarSize, new Vector2(-_timerBarSize.X / 2f, 0f), Palette.Track, _timerBarSize.Y / 2f);
        var fill = BarFill("Fill", track.Transform, 5f, Palette.Gold);
        controller.WaveSlider = DisplaySlider(track.GameObject, fill);
        return panel;
    }

    static GameObject BuildBattleBar()
    {
        var bar = Root(BattleBarName, _barSize, BarTop);
        var frame = bar.AddComponent<Image>();
        frame.Color = Palette.Panel;
        frame.CornerRadius = _barSize.Y / 2f;
        frame.RaycastTarget = false;

        var sides = bar.AddComponent<DualSliderFill>();
        // Inside the frame, so that the seam stays over the fills at either end.
        var area = GameObject.CreateUI("Fill Area", bar.Transform).RectTransform!;
        area.Stretch();
        area.OffsetMin = new Vector2(BarInset);
        area.OffsetMax = new Vector2(-BarInset);
        var player = BarFill("Player Side", area, 0f, Palette.BattlePlayer);
        sides.LeftSlider = DisplaySlider(player.GameObject, player);
        var enemies = BarFill("Enemy Side", area, 0f, Palette.BattleEnemy);
        // Mirrored, so that it fills from the right.
        enemies.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        sides.RightSlider = DisplaySlider(enemies.GameObject, enemies);
        sides.Seam = InterfaceParts.Panel("Seam", area, new Vector2(0.5f), new Vector2(16, _barSize.Y + 12f), Vector2.Zero, Palette.Gold, 8f).RectTransform;

        var controller = bar.AddComponent<BattleBarController>();
        controller.Fill = sides;
        // A field of the player's buildings only, as a level opens: the bar starts all blue.
        controller.Ratio = new BlendableFloat(1f, 1f, BarSmoothing);
        sides.SetFill(1f);
        return bar;
    }

    /// <summary>An element hanging from the top centre of the canvas.</summary>
    static GameObject Root(string name, Vector2 size, float top)
    {
        var go = GameObject.CreateUI(name);
        var rect = go.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(0f, top);
        return go;
    }

    static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Sprite sprite, Color color)
    {
        var image = InterfaceParts.Element(name, parent, anchor, new Vector2(IconSize), position).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A round-ended bar filling its parent less an inset, filled from the left.</summary>
    static Image BarFill(string name, Transform parent, float inset, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        var rect = go.RectTransform!;
        rect.Stretch();
        rect.OffsetMin = new Vector2(inset);
        rect.OffsetMax = new Vector2(-inset);
        var image = go.AddComponent<Image>();
        image.Sprite = ContentSprites.Bar;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A slider that only shows a value: the finger cannot set it.</summary>
    static Slider DisplaySlider(GameObject on, Image fill)
    {
        var slider = on.AddComponent<Slider>();
        slider.Interactable = false;
        slider.DisabledTint = Color.White; // a read-out, not a control switched off
        slider.Fill = fill;
        return slider;
    }
}
