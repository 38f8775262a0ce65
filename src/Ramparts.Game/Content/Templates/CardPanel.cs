using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Interface;
using Ramparts.Game.Interface.GameplayCanvas;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The level's card panel at the bottom of the screen, in the game's look: the row of building
/// cards (navy cards with the building's picture, name, uses on a gold badge and description; the
/// selected one framed in gold, its picture shining), under it the reroll button (the reroll
/// symbol and the price with the currency's icon) on the left and the start button on the right;
/// in development builds a button that clears a running wave's enemies. The panel and the building
/// spawner share its root, which fades the panel as a whole. Values come from content/cards.json.
/// </summary>
public static class CardPanel
{
    public const string CardTemplateName = "Building Card";
    public const string PanelName = "Card Panel";
    public const string RowName = "Card Row";
    public const string RerollName = "Reroll Button";
    public const string StartName = "Start Button";
    public const string ClearName = "Clear Enemies";

    /// <summary>A card's size, and where the row and the buttons sit above the bottom edge, in reference pixels.</summary>
    public static readonly Vector2 CardSize = new(280, 350);
    /// <summary>The row stands high enough that a selected card, grown, stays clear of the buttons below it.</summary>
    const float RowHeight = 380f, ButtonHeight = 105f;
    static readonly Vector2 _buttonSize = new(360, 130);
    const float ButtonOffset = 250f;

    sealed class Registered { public CardPanelValues? Values; }

    /// <summary>The values registered with the calling thread's engine, or the built-in ones.</summary>
    public static CardPanelValues Values => GameEngine.Current.State.Get<Registered>().Values ?? CardValuesFile.Defaults;

    /// <summary>Reads the panel's values (or the built-in ones) and registers the card template with the engine.</summary>
    public static void Register(GameEngine engine, string? valuesPath = null)
    {
        engine.State.Get<Registered>().Values = CardValuesFile.Load(valuesPath ?? CardValuesFile.DefaultPath, engine.Log);
        engine.Templates.Register(CardTemplateName, BuildCard);
    }

    /// <summary>Adds the panel at the bottom of a level canvas, over what the canvas holds so far.</summary>
    public static BuildingCardPanel Build(Transform canvas)
    {
        var values = Values;
        var catalog = Buildings.Catalog;
        var root = GameObject.CreateUI(PanelName, canvas);
        root.RectTransform!.Stretch();
        // Its own group, so that it fades as a whole (and lets presses through while faded).
        root.AddComponent<CanvasGroup>();
        var visibility = root.AddComponent<CanvasVisibilityController>();

        var row = InterfaceParts.Element(RowName, root.Transform, new Vector2(0.5f, 0f), new Vector2(1000, CardSize.Y), new Vector2(0, RowHeight));
        var holder = row.GameObject.AddComponent<CardHolder>();
        holder.Padding = 40f;
        holder.CardTemplate = GameEngine.Current.Templates.Get(CardTemplateName);

        var rerollHolder = InterfaceParts.Element("Reroll Holder", root.Transform, new Vector2(0.5f, 0f), _buttonSize, new Vector2(-ButtonOffset, ButtonHeight));
        var (reroll, rerollImage, cost) = RerollButton(rerollHolder);
        var start = InterfaceParts.TextButton(StartName, root.Transform, Vector2.Zero, _buttonSize, "Start wave", Palette.Gold, Palette.Panel with { A = 1f });
        var startRect = (RectTransform)start.Transform;
        startRect.AnchorMin = startRect.AnchorMax = new Vector2(0.5f, 0f);
        startRect.AnchoredPosition = new Vector2(ButtonOffset, ButtonHeight);
        start.GameObject.AddComponent<StartWaveCaption>();

        if (GameEngine.Current.App.IsDevelopmentBuild)
        {
            var clearHolder = InterfaceParts.Element(ClearName + " Holder", root.Transform, new Vector2(0.5f, 0f), new Vector2(300, 120), new Vector2(0, ButtonHeight));
            var clear = InterfaceParts.TextButton(ClearName, clearHolder, Vector2.Zero, new Vector2(300, 120), "Clear", Palette.ButtonNavy, Palette.Text);
            clearHolder.GameObject.AddComponent<ClearEnemiesButton>().Button = clear;
        }

        var panel = root.AddComponent<BuildingCardPanel>();
        panel.CardCount = values.CardCount;
        panel.RerollStartPrice = values.RerollStartPrice;
        panel.PriceIncreasePerReroll = values.PriceIncreasePerReroll;
        panel.ResourceType = values.Currency;
        panel.CardHolder = holder;
        panel.RerollButtonHolder = rerollHolder;
        panel.RerollButton = reroll;
        panel.StartButton = start;
        panel.CostText = cost;
        panel.RerollImage = rerollImage;
        panel.AvailableSprite = CardArt.RerollAvailable;
        panel.DisabledSprite = CardArt.RerollDisabled;
        panel.CardVisibility = visibility;
        panel.RefusalSound = Sounds.Get(Sounds.Refusal);

        var spawner = root.AddComponent<BuildingSpawner>();
        if (catalog != null)
        {
            var first = catalog.Find(values.FirstCard) ?? catalog.MainCastle;
            panel.MainCastle = first;
            panel.Kinds = catalog.Database;
            spawner.MainCastleKind = first;
            spawner.GridObjectPool = catalog.Database;
        }
        else Debug.LogError("The card panel has no buildings to offer: the building kinds are not registered.");
        return panel;
    }

    /// <summary>
    /// A navy button framed in gold: the reroll symbol on the left, the price on the right. The gold
    /// frame is the button itself, so the whole of it shrinks under the finger and dims while it takes no press.
    /// </summary>
    static (Button button, Image symbol, Label cost) RerollButton(RectTransform holder)
    {
        var rim = InterfaceParts.Panel(RerollName, holder, new Vector2(0.5f), _buttonSize + new Vector2(10, 10), Vector2.Zero, Palette.Gold, _buttonSize.Y * 0.26f);
        rim.RaycastTarget = true;
        var button = rim.GameObject.AddComponent<Button>();
        button.TargetGraphic = rim;
        InterfaceParts.PressFeedback(button);
        var face = InterfaceParts.Panel("Face", rim.Transform, new Vector2(0.5f), _buttonSize, Vector2.Zero, Palette.Panel with { A = 1f }, _buttonSize.Y * 0.24f);
        var symbolRect = InterfaceParts.Element("Symbol", face.Transform, new Vector2(0f, 0.5f), new Vector2(100, 100), new Vector2(80, 0));
        var symbol = symbolRect.GameObject.AddComponent<Image>();
        symbol.Sprite = CardArt.RerollAvailable;
        symbol.PreserveAspect = true;
        symbol.RaycastTarget = false;
        var costRect = InterfaceParts.Element("Cost", face.Transform, new Vector2(0f, 0.5f), new Vector2(220, 100), new Vector2(250, 0));
        var cost = InterfaceParts.Text("Text", costRect, "", 60f, Palette.Text);
        cost.WordWrap = false;
        return (button, symbol, cost);
    }

    /// <summary>
    /// The card template: a clear root that takes the press and carries the selection's scale, and
    /// under it the body that gives way under the finger: the gold frame (shown while selected)
    /// behind the navy face, the picture on a lighter panel with its shine, the name, the
    /// description, and the uses on a gold badge in the top-right corner.
    /// </summary>
    static GameObject BuildCard()
    {
        var root = GameObject.CreateUI(CardTemplateName);
        var rect = root.RectTransform!;
        rect.SizeDelta = CardSize;
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        var card = root.AddComponent<BuildingCard>();
        card.SoundTag = Sounds.Get(Sounds.CardClick);

        var body = GameObject.CreateUI("Body", root.Transform);
        body.RectTransform!.Stretch();
        // The card sounds and vibrates on its press; its body only gives way.
        var give = body.AddComponent<ButtonInteraction>();
        give.ReleaseFeedback = false;
        card.PressFeedback = give;
        var parent = body.Transform;

        var focus = InterfaceParts.Panel("Focus", parent, new Vector2(0.5f), CardSize + new Vector2(24, 24), Vector2.Zero, Palette.Gold, 40f);
        focus.GameObject.SetActive(false);
        card.Focus = focus.GameObject;
        InterfaceParts.Panel("Face", parent, new Vector2(0.5f), CardSize, Vector2.Zero, Palette.CardFace, 30f);

        // Top down: the picture, the name, and the description in the rest of the card, large enough to read
        // in the smallest window and with room for five lines of it.
        var picture = InterfaceParts.Panel("Picture", parent, new Vector2(0.5f, 1f), new Vector2(200, 110), new Vector2(0, -65), Palette.CardPicture, 22f);
        var iconRect = InterfaceParts.Element("Icon", picture.Transform, new Vector2(0.5f), new Vector2(100, 100));
        var icon = iconRect.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        card.Icon = icon;
        var shineGo = GameObject.CreateUI("Shine", picture.Transform);
        shineGo.RectTransform!.Stretch();
        var shine = shineGo.AddComponent<Shine>();
        shine.Color = Palette.CardShine;
        shine.BandWidth = 48f;
        shine.Enabled = false;
        var glint = shineGo.AddComponent<CardShine>();
        glint.Shine = shine;
        glint.Enabled = false;
        card.ShineFX = glint;

        var name = InterfaceParts.Element("Name", parent, new Vector2(0.5f, 1f), new Vector2(266, 40), new Vector2(0, -142));
        card.CardName = InterfaceParts.Text("Text", name, "", 32f, Palette.Text);
        card.CardName.WordWrap = false;
        var description = InterfaceParts.Element("Description", parent, new Vector2(0.5f, 0f), new Vector2(256, 176), new Vector2(0, 96));
        card.CardDesc = InterfaceParts.Text("Text", description, "", 28f, Palette.CardText);
        card.CardDesc.Bold = false;

        var badge = InterfaceParts.Panel("Count Badge", parent, new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-16, -16), Palette.Gold, 32f);
        card.CardCount = InterfaceParts.Text("Text", badge.Transform, "", 38f, Palette.CardFace);
        return root;
    }
}
