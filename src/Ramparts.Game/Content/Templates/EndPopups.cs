using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The level's end popups in the game's look: over the dimmed battlefield a navy panel folds open
/// with a gold title, a line under it, the rewards (a currency icon and its amount each, the item
/// template <see cref="RewardItemName"/>) and one button home: "Continue" after a win, "Return"
/// after a loss.
/// </summary>
public static class EndPopups
{
    public const string WinName = "Win Popup";
    public const string FailName = "Fail Popup";
    public const string ContinueName = "Continue";
    public const string ReturnName = "Return";
    public const string RewardItemName = "Reward Item";
    public const string WinTitle = "Victory!", FailTitle = "Defeat";

    static readonly Vector2 _panelSize = new(860, 900);
    static readonly Vector2 _itemSize = new(280, 150);

    /// <summary>Registers the reward row's item template.</summary>
    public static void Register(GameEngine engine) => engine.Templates.Register(RewardItemName, BuildRewardItem);

    /// <summary>Adds both popups to a level canvas, over what it holds so far.</summary>
    public static (WinPopup Win, FailPopup Fail) Build(Transform canvas)
    {
        var (win, winPanel) = InterfaceParts.PopupFrame<WinPopup>(WinName, canvas, _panelSize);
        Heading(winPanel, WinTitle, "The last wave is beaten!");
        win.ReturnButton = Button(winPanel, ContinueName, "Continue", Palette.Gold, Palette.Panel.WithAlpha(1f));
        RewardRow(winPanel);

        var (fail, failPanel) = InterfaceParts.PopupFrame<FailPopup>(FailName, canvas, _panelSize);
        Heading(failPanel, FailTitle, "The castle has fallen.");
        fail.ReturnButton = Button(failPanel, ReturnName, "Return", Palette.ButtonNavy, Palette.Text);
        RewardRow(failPanel);
        return (win, fail);
    }

    static void Heading(RectTransform panel, string title, string line)
    {
        InterfaceParts.Title(panel, title).FontSize = 100f;
        var text = InterfaceParts.Element("Line", panel, new Vector2(0.5f, 1f), new Vector2(760, 100), new Vector2(0, -230));
        InterfaceParts.Text("Text", text, line, 54f, Palette.Text).Bold = false;
        var caption = InterfaceParts.Element("Rewards Caption", panel, new Vector2(0.5f), new Vector2(600, 80), new Vector2(0, 90));
        InterfaceParts.Text("Text", caption, "Rewards", 52f, Palette.Gold);
    }

    static Button Button(RectTransform panel, string name, string caption, Color fill, Color text) =>
        InterfaceParts.TextButton(name, panel, new Vector2(0, -310), new Vector2(520, 150), caption, fill, text);

    static void RewardRow(RectTransform panel)
    {
        var holder = InterfaceParts.Element("Rewards", panel, new Vector2(0.5f), new Vector2(760, _itemSize.Y), new Vector2(0, -40));
        var lister = holder.GameObject.AddComponent<RewardLister>();
        lister.Holder = holder;
        lister.Spacing = _itemSize.X + 20f;
        lister.DisplayerTemplate = GameEngine.Current.Templates.Get(RewardItemName);
    }

    /// <summary>A rounded dark chip with the currency's icon on the left and the amount beside it.</summary>
    static GameObject BuildRewardItem()
    {
        var chip = InterfaceParts.Panel(RewardItemName, null, new Vector2(0.5f), _itemSize, Vector2.Zero, Palette.ButtonNavy, 36f);
        var displayer = chip.GameObject.AddComponent<ResourceDisplayer>();
        displayer.Icon = InterfaceParts.Element("Icon", chip.Transform, new Vector2(0f, 0.5f), new Vector2(104, 104), new Vector2(76, 0)).GameObject.AddComponent<Image>();
        displayer.Icon.PreserveAspect = true;
        displayer.Icon.RaycastTarget = false;
        var amount = InterfaceParts.Element("Amount", chip.Transform, new Vector2(1f, 0.5f), new Vector2(150, 120), new Vector2(-90, 0));
        displayer.Amount = InterfaceParts.Text("Text", amount, "", 72f, Palette.Text);
        displayer.Amount.Alignment = TextAlignment.Left;
        return chip.GameObject;
    }
}
