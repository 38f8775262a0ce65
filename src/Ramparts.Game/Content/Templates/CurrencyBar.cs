/*
 * Builds a strip of two counters along the top edge of a UI canvas and registers it as a template.
 * Build makes the strip with its ResourceManager and calls Counter once per currency, which lays
 * out icon, carried amount and count, then hands the icon and count label to a ResourceController.
 * One development-build flag decides both the room left for the count and whether CheatButton
 * runs. Counter reads GameEngine.Current, so an engine must be current when the template is built.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The currency counters of a level scene, across the top of the screen: gold on the left, gems on
/// the right, each an icon and a bold number on a navy rounded panel, under the scene's
/// <see cref="ResourceManager"/>. Development builds add a "+" button to each that adds
/// <see cref="CheatAmount"/>.
/// </summary>
public static class CurrencyBar
{
    public const string TemplateName = "Currency Bar";
    /// <summary>The run's gold starts here; gems are kept from run to run.</summary>
    public const int GoldStartingCount = 50;
    public const int GemStartingCount = 0;
    public const int CheatAmount = 100;

    const float Margin = 36f;
    /// <summary>
    /// The strip takes its height from Y; each counter takes the whole size.
    /// </summary>
    static readonly Vector2 _panelSize = new(330f, 120f);
    const float IconSize = 96f;

    public static Template Register(GameEngine engine) => engine.Templates.Register(TemplateName, Build);

    static GameObject Build()
    {
        var root = GameObject.CreateUI(TemplateName);
        var rect = root.RectTransform!;
        // Anchors span the parent's full width, so a SizeDelta.X of 0 means "as wide as the
        // parent". With the pivot on the top edge, -Margin leaves a 36 pixel gap above.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, _panelSize.Y);
        rect.AnchoredPosition = new Vector2(0f, -Margin);
        // Sits on the root, which makes it an ancestor of both counters' ResourceControllers.
        root.AddComponent<ResourceManager>();
        Counter(root, "Gold Counter", ResourceType.Gold, CurrencyIcons.Gold, GoldStartingCount, left: true);
        Counter(root, "Gem Counter", ResourceType.Diamond, CurrencyIcons.Gem, GemStartingCount, left: false);
        return root;
    }

    static void Counter(GameObject bar, string name, ResourceType type, Sprite icon, int startingCount, bool left)
    {
        var panel = GameObject.CreateUI(name, bar.Transform);
        var rect = panel.RectTransform!;
        // Anchor and pivot share one side, so the offset below is the gap between matching edges.
        // On a strip 1080 wide the left panel covers 36 to 366 and the right one 714 to 1044.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(left ? 0f : 1f, 0.5f);
        rect.SizeDelta = _panelSize;
        rect.AnchoredPosition = new Vector2(left ? Margin : -Margin, 0f);
        var background = panel.AddComponent<Image>();
        background.Color = Palette.Panel;
        background.CornerRadius = 32f;
        // Taps go through to the play area below.
        background.RaycastTarget = false;

        var iconGo = GameObject.CreateUI("Icon", panel.Transform);
        var iconRect = iconGo.RectTransform!;
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0f, 0.5f);
        iconRect.SizeDelta = new Vector2(IconSize);
        // The icon's centre is 16 + 48 = 64 from the panel's left edge, so it covers 16 to 112.
        iconRect.AnchoredPosition = new Vector2(16f + IconSize / 2f, 0f);
        var image = iconGo.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Flying copies of the icon show the amount they carry above themselves.
        var amount = GameObject.CreateUI("Amount", iconGo.Transform);
        var amountRect = amount.RectTransform!;
        amountRect.AnchorMin = amountRect.AnchorMax = new Vector2(0.5f, 1f);
        // A bottom pivot on the icon's top edge makes the label stand above the icon, and it may
        // be wider than it.
        amountRect.Pivot = new Vector2(0.5f, 0f);
        amountRect.SizeDelta = new Vector2(240f, 56f);
        var amountLabel = amount.AddComponent<Label>();
        amountLabel.FontSize = 44f;
        amountLabel.WordWrap = false;

        bool cheat = GameEngine.Current.App.IsDevelopmentBuild;
        var count = GameObject.CreateUI("Count", panel.Transform);
        var countRect = count.RectTransform!;
        countRect.AnchorMin = Vector2.Zero;
        countRect.AnchorMax = Vector2.One;
        // The count starts at 128, 16 past the icon, and ends 24 short of the right edge, or 100
        // short when the button needs room: 178 or 102 pixels wide. A longer number must fit
        // there, as wrapping is off.
        countRect.OffsetMin = new Vector2(32f + IconSize, 0f);
        countRect.OffsetMax = new Vector2(cheat ? -100f : -24f, 0f);
        var countLabel = count.AddComponent<Label>();
        countLabel.FontSize = 64f;
        countLabel.Alignment = TextAlignment.Left;
        countLabel.WordWrap = false;
        countLabel.Color = Palette.Text;

        // These members are set after AddComponent returns, so the controller cannot count on them
        // while it is being added.
        var controller = panel.AddComponent<ResourceController>();
        controller.ResourceType = type;
        controller.StartingCount = startingCount;
        controller.ResourceIcon = iconRect;
        controller.ResourceCountText = countLabel;

        if (cheat) CheatButton(panel);
    }

    static void CheatButton(GameObject panel)
    {
        var go = GameObject.CreateUI("Cheat", panel.Transform);
        var rect = go.RectTransform!;
        // The button covers 238 to 314 of the 330 wide panel, 8 pixels clear of the count. Change
        // its size or offset together with the -100 in Counter.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(76f);
        rect.AnchoredPosition = new Vector2(-16f, 0f);
        var image = go.AddComponent<Image>();
        image.Color = Palette.Gold;
        // Half of the 76 pixel side, which turns the square into a circle.
        image.CornerRadius = 38f;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        InterfaceParts.PressFeedback(button);
        // Just the amount is given here; the currency is set on the ResourceController of the
        // parent panel.
        go.AddComponent<ResourceCheater>().Amount = CheatAmount;
        var plus = GameObject.CreateUI("Plus", go.Transform);
        plus.RectTransform!.Stretch();
        var label = plus.AddComponent<Label>();
        label.Text = "+";
        label.FontSize = 60f;
        label.Color = Palette.Panel.WithAlpha(1f);
    }
}
