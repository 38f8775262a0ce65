/*
 * Builds the home screen's openers and popups in code and registers each builder under a name. The
 * _builders table drives both steps: Register hands its builders to the engine's templates, and
 * Place later instantiates the same names in the same order, so Register has to come first. Each
 * builder assembles its objects from InterfaceParts, adds the component that runs them and assigns
 * the labels, buttons and images that component works with. Popups come from PopupFrame and start
 * hidden. The profile and upgrade builders also read Upgrades.Catalog when they run.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Popups;
using Ramparts.Game.Interface;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Interface.Popups.Openers;
using Ramparts.Game.Interface.UpgradeSystem;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The home screen's small popups and the buttons that open them, as templates a scene places on
/// its canvas (<see cref="Place"/> puts all of them where the home screen has them): the player's
/// name label, which opens the player's card, which opens the name editor; the upgrade button
/// with its badge and the upgrade popup; the settings button and popup; the resume offer; and
/// the toast, over every other popup. The scene needs a <see cref="PopupManager"/>, a
/// <c>GlobalAudioManager</c>, an <c>IndicatorManager</c> with the badge template and currency
/// counters under a <c>ResourceManager</c>; <see cref="Upgrades.Register"/> must have run.
/// </summary>
public static class HomePopups
{
    /// <summary>
    /// Each of these names serves twice: as the template's key and as the name its builder gives
    /// the root object.
    /// </summary>
    public const string NameLabelName = "Player Name";
    public const string UpgradeButtonName = "Upgrade Button";
    public const string SettingsButtonName = "Settings Button";
    public const string UserInfoName = "User Info Popup";
    public const string NameChangeName = "Name Change Popup";
    public const string UpgradeName = "Upgrade Popup";
    public const string SettingsName = "Settings Popup";
    public const string ResumeName = "Resume Game Popup";
    public const string ToastName = "Toast Popup";

    /// <summary>Controls inside the popups, by object name.</summary>
    public const string ChangeNameName = "Change Name", NameFieldName = "Name Field", OkName = "OK";
    /// <summary>
    /// These are also the captions shown on the settings rows, so changing one changes the text on
    /// screen as well as the switch's object name.
    /// </summary>
    public const string SoundName = "Sound", VibrationName = "Vibration";
    /// <summary>
    /// Object names alone: the visible captions are written separately in BuildResume, where the
    /// second reads "Give up".
    /// </summary>
    public const string ContinueName = "Continue", GiveUpName = "Give Up";

    /// <summary>The buy button of a track's row.</summary>
    public static string BuyName(UpgradeTrack track) => "Buy " + track.Name;

    /// <summary>Over every popup of the home screen, under the loading screen.</summary>
    public const int ToastSortingOrder = 1000;

    /// <summary>
    /// The order matters, because Place adds the objects to the canvas in it: openers lie under the
    /// popups, and the toast comes last. A new popup belongs after the openers and before the
    /// toast.
    /// </summary>
    static readonly (string Name, Func<GameObject> Build)[] _builders =
    {
        (NameLabelName, BuildNameLabel),
        (UpgradeButtonName, BuildUpgradeButton),
        (SettingsButtonName, BuildSettingsButton),
        (UserInfoName, BuildUserInfo),
        (NameChangeName, BuildNameChange),
        (UpgradeName, BuildUpgrade),
        (SettingsName, BuildSettings),
        (ResumeName, BuildResume),
        (ToastName, BuildToast),
    };

    public static void Register(GameEngine engine)
    {
        // The builders are passed on as delegates, so what they read, such as the upgrade
        // catalogue, is read when they are invoked.
        foreach (var (name, build) in _builders) engine.Templates.Register(name, build);
    }

    /// <summary>Every opener and popup on <paramref name="canvas"/>, openers first, in the home screen's places.</summary>
    public static void Place(Transform canvas)
    {
        var templates = GameEngine.Current.Templates;
        // Looks each template up by name, so a name missing from the registered templates cannot
        // be placed; sharing _builders with Register keeps the two in step.
        foreach (var (name, _) in _builders) templates.Instantiate(name, canvas);
    }

    // ---- openers ------------------------------------------------------------------------

    static GameObject BuildNameLabel()
    {
        // The caption is left empty for the opener's NameText. Once anchored to the top, the
        // label's centre lies 250 below the canvas's upper edge.
        var button = InterfaceParts.TextButton(NameLabelName, null, new Vector2(0, -250), new Vector2(620, 110), "", Palette.Panel, Palette.Gold);
        Anchor(button, new Vector2(0.5f, 1f));
        var opener = button.GameObject.AddComponent<NameChangePopupOpener>();
        // Finds the caption that TextButton created, the one label under this button.
        opener.NameText = button.GameObject.GetComponentInChildren<Label>();
        // Replaces the size TextButton derives from the height, 110 × 0.42 = 46.2.
        opener.NameText!.FontSize = 60f;
        return button.GameObject;
    }

    static GameObject BuildUpgradeButton()
    {
        // Half of a bottom pair with the settings button: centres at -220 and 220 and widths of
        // 400 leave 40 pixels between them, so move or resize both together.
        var button = InterfaceParts.TextButton(UpgradeButtonName, null, new Vector2(-220, 300), new Vector2(400, 160), "Upgrades", Palette.Gold, Palette.Panel.WithAlpha(1f));
        Anchor(button, new Vector2(0.5f, 0f));
        button.GameObject.AddComponent<UpgradePopupOpener>();
        return button.GameObject;
    }

    static GameObject BuildSettingsButton()
    {
        var button = InterfaceParts.TextButton(SettingsButtonName, null, new Vector2(220, 300), new Vector2(400, 160), "Settings", Palette.ButtonNavy, Palette.Text);
        Anchor(button, new Vector2(0.5f, 0f));
        button.GameObject.AddComponent<SettingsPopupOpener>();
        return button.GameObject;
    }

    /// <summary>
    /// TextButton anchors to the parent's centre; this moves the anchor and leaves the position as
    /// it was, so the position given to TextButton is read from the new anchor. For example, (220,
    /// 300) with a bottom-centre anchor means 220 right of the middle and 300 up from the bottom
    /// edge.
    /// </summary>
    static void Anchor(Button button, Vector2 anchor)
    {
        var rect = button.GameObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor;
    }

    // ---- popups -------------------------------------------------------------------------

    static GameObject BuildUserInfo()
    {
        var (popup, panel) = InterfaceParts.PopupFrame<UserInfoPopup>(UserInfoName, null, new Vector2(880, 1000));
        InterfaceParts.Title(panel, "Profile");
        // The button's name includes the popup's, here "Close User Info Popup", which tells the
        // close buttons of the different popups apart.
        InterfaceParts.CloseButton(panel);
        var name = InterfaceParts.Element("Name", panel, new Vector2(0.5f), new Vector2(760, 110), new Vector2(0, 230));
        popup.UserName = InterfaceParts.Text("Text", name, "", 72f, Palette.Text);
        popup.NameChangeOpener = InterfaceParts.TextButton(ChangeNameName, panel, new Vector2(0, 100), new Vector2(460, 120), "Change name", Palette.ButtonNavy, Palette.Text);

        // The catalogue may be null. The three tracks are then null too, while the rows are still
        // built with their value labels empty.
        var upgrades = Upgrades.Catalog;
        popup.Hp = upgrades?.HitPoints;
        popup.Damage = upgrades?.Damage;
        popup.Troop = upgrades?.Troops;
        // Rows are 120 high and 140 apart, leaving 20 between them. The last ends at -410, inside
        // the panel's lower edge at -500.
        popup.HpText = StatRow(panel, "Health", Icons.HealthIcon, -70);
        popup.DamageText = StatRow(panel, "Damage", Icons.DamageIcon, -210);
        popup.TroopText = StatRow(panel, "Troops", Icons.TroopIcon, -350);
        return popup.GameObject;
    }

    /// <summary>An icon, a caption and the value's label, across the panel at height <paramref name="y"/>.</summary>
    static Label StatRow(RectTransform panel, string caption, Sprite icon, float y)
    {
        // Across the 760 wide row the icon covers 12 to 108, the caption starts at 140 and the
        // value ends at 750. The row's object is named after its caption.
        var row = InterfaceParts.Element(caption, panel, new Vector2(0.5f), new Vector2(760, 120), new Vector2(0, y));
        var image = InterfaceParts.Element("Icon", row, new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(60, 0)).GameObject.AddComponent<Image>();
        image.Sprite = icon;
        image.Color = Palette.Gold;
        image.RaycastTarget = false;
        var captionRect = InterfaceParts.Element("Caption", row, new Vector2(0f, 0.5f), new Vector2(360, 100), new Vector2(320, 0));
        InterfaceParts.Text("Text", captionRect, caption, 54f, Palette.Hint).Alignment = TextAlignment.Left;
        var valueRect = InterfaceParts.Element("Value", row, new Vector2(1f, 0.5f), new Vector2(300, 100), new Vector2(-160, 0));
        var value = InterfaceParts.Text("Text", valueRect, "", 60f, Palette.Text);
        value.Alignment = TextAlignment.Right;
        // The label is returned empty, for the popup to hold as the place of its value.
        return value;
    }

    static GameObject BuildNameChange()
    {
        var (popup, panel) = InterfaceParts.PopupFrame<NameChangePopup>(NameChangeName, null, new Vector2(840, 640));
        InterfaceParts.Title(panel, "Your name");
        InterfaceParts.CloseButton(panel);

        var box = InterfaceParts.Panel(NameFieldName, panel, new Vector2(0.5f), new Vector2(680, 130), new Vector2(0, 30), Palette.FieldFill, 28f);
        // Panel turns presses off, but the field has to receive them to be edited, so they are
        // turned on again here.
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        // Two limits, because one visible character can take several UTF-16 code units; many emoji
        // take two or more. Both come from NameChangePopup, so the field and the popup share one
        // definition.
        field.CharacterLimit = NameChangePopup.MaxLength;
        field.CodeUnitLimit = NameChangePopup.MaxCodeUnits;
        // The hint and the typed text are both stretched over the same box, so they occupy the
        // same place; the hint's colour and lighter weight set it apart.
        var hint = InterfaceParts.Text("Placeholder", box.Transform, "Type a name", 56f, Palette.Hint);
        hint.Bold = false;
        field.Placeholder = hint;
        field.TextComponent = InterfaceParts.Text("Text", box.Transform, "", 60f, Palette.Text);
        popup.InputText = field;

        popup.OkButton = InterfaceParts.TextButton(OkName, panel, new Vector2(0, -190), new Vector2(400, 140), "OK", Palette.Gold, Palette.Panel.WithAlpha(1f));
        return popup.GameObject;
    }

    static GameObject BuildSettings()
    {
        var (popup, panel) = InterfaceParts.PopupFrame<SettingsPopup>(SettingsName, null, new Vector2(820, 660));
        InterfaceParts.Title(panel, "Settings");
        InterfaceParts.CloseButton(panel);
        // The rows are 150 high with centres 210 apart, which leaves 60 between them.
        popup.SoundToggle = SettingRow(panel, SoundName, 40);
        popup.HapticToggle = SettingRow(panel, VibrationName, -170);
        return popup.GameObject;
    }

    /// <summary>A caption and an on/off switch (a dark square with a gold tick) across the panel.</summary>
    static Toggle SettingRow(RectTransform panel, string caption, float y)
    {
        // The row gets the suffix so that the plain caption stays free for the switch itself:
        // searching for "Sound" finds the toggle, not its row.
        var row = InterfaceParts.Element(caption + " Row", panel, new Vector2(0.5f), new Vector2(640, 150), new Vector2(0, y));
        var captionRect = InterfaceParts.Element("Caption", row, new Vector2(0f, 0.5f), new Vector2(420, 120), new Vector2(210, 0));
        InterfaceParts.Text("Text", captionRect, caption, 62f, Palette.Text).Alignment = TextAlignment.Left;
        var box = InterfaceParts.Panel(caption, row, new Vector2(1f, 0.5f), new Vector2(140, 140), new Vector2(-70, 0), Palette.FieldFill, 28f);
        // The box is what gets pressed, so it needs presses turned back on after Panel turned them
        // off; the tick on top of it gives them up for the same reason.
        box.RaycastTarget = true;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        var tick = InterfaceParts.Element("Tick", box.Transform, new Vector2(0.5f), new Vector2(110, 110)).GameObject.AddComponent<Image>();
        tick.Sprite = Icons.TickMark;
        tick.Color = Palette.Gold;
        tick.RaycastTarget = false;
        // The tick is the toggle's on/off mark, while the box is its target graphic; swapping the
        // two would make the box the mark.
        toggle.Graphic = tick;
        InterfaceParts.PressFeedback(toggle);
        return toggle;
    }

    static GameObject BuildUpgrade()
    {
        // Without a catalogue the list is empty, and the popup is built with just its title and
        // close button.
        var tracks = Upgrades.Catalog?.All ?? [];
        var (popup, panel) = InterfaceParts.PopupFrame<UpgradePopup>(UpgradeName, null, new Vector2(960, 1260));
        InterfaceParts.Title(panel, "Upgrades");
        InterfaceParts.CloseButton(panel);
        // Centres fall at 250, -50 and -350, and rows 270 high leave 30 between them. The panel
        // reaches down to -630, so three rows fit; a fourth, centred at -650, would need a taller
        // panel or a smaller step.
        for (int i = 0; i < tracks.Count; i++) UpgradeRow(panel, tracks[i], 250f - 300f * i);
        return popup.GameObject;
    }

    /// <summary>A row: the track's icon, name and value line, and the buy button with the price and a burst of sparks.</summary>
    static void UpgradeRow(RectTransform panel, UpgradeTrack track, float y)
    {
        // The row is named by DataName but its buy button by Name, through BuyName, so a search
        // must use the matching property.
        var row = InterfaceParts.Panel(track.DataName + " Row", panel, new Vector2(0.5f), new Vector2(880, 270), new Vector2(0, y), Palette.ButtonNavy, 36f);
        var displayer = row.GameObject.AddComponent<BuildingDataDisplayer>();
        // The track is set after the component is added. The icon's sprite and the texts are not
        // filled in here; the displayer is given the parts and the track they belong to.
        displayer.Track = track;
        displayer.Icon = InterfaceParts.Element("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(140, 140), new Vector2(100, 0)).GameObject.AddComponent<Image>();
        displayer.Icon.Color = Palette.Gold;
        displayer.Icon.RaycastTarget = false;

        var nameRect = InterfaceParts.Element("Name", row.Transform, new Vector2(0f, 0.5f), new Vector2(420, 90), new Vector2(400, 50));
        displayer.NameText = InterfaceParts.Text("Text", nameRect, "", 58f, Palette.Text);
        displayer.NameText.Alignment = TextAlignment.Left;
        var infoRect = InterfaceParts.Element("Info", row.Transform, new Vector2(0f, 0.5f), new Vector2(420, 80), new Vector2(400, -50));
        displayer.InfoText = InterfaceParts.Text("Text", infoRect, "", 48f, Palette.Text);
        displayer.InfoText.Alignment = TextAlignment.Left;

        // The zero position is a placeholder: the button is anchored to the row's right edge just
        // below and then placed with its centre 150 in from it.
        displayer.Button = InterfaceParts.TextButton(BuyName(track), row.Transform, Vector2.Zero, new Vector2(250, 140), "", Palette.Gold, Palette.Panel.WithAlpha(1f));
        var buyRect = displayer.Button.GameObject.RectTransform!;
        buyRect.AnchorMin = buyRect.AnchorMax = new Vector2(1f, 0.5f);
        buyRect.AnchoredPosition = new Vector2(-150, 0);
        // Picks up the empty caption made by TextButton, to serve as the price. The burst added
        // next holds images and no label, so it cannot be mistaken for it.
        displayer.CostText = displayer.Button.GameObject.GetComponentInChildren<Label>();
        displayer.LevelUp = Burst(displayer.Button.Transform);
        displayer.SuccessSfx = Sounds.Get(Sounds.Upgrade);
        displayer.FailSfx = Sounds.Get(Sounds.Refusal);
    }

    /// <summary>Eight gold sparks at the middle of <paramref name="parent"/>.</summary>
    static InterfaceBurst Burst(Transform parent)
    {
        // A zero-sized element marks a point at the parent's centre. The sparks are all anchored
        // there and start stacked on one another; nothing here spreads them out.
        var rect = InterfaceParts.Element("Level Up", parent, new Vector2(0.5f), Vector2.Zero);
        var burst = rect.GameObject.AddComponent<InterfaceBurst>();
        for (int i = 0; i < 8; i++)
        {
            var spark = InterfaceParts.Element("Spark", rect, new Vector2(0.5f), new Vector2(56, 56)).GameObject.AddComponent<Image>();
            spark.Sprite = Icons.SparkIcon;
            spark.Color = Palette.GoldLight;
            // The sparks lie over the middle of the buy button and must not catch presses meant
            // for it.
            spark.RaycastTarget = false;
            burst.Sparks.Add(spark);
        }
        return burst;
    }

    /// <summary>No close button: the player says yes or no to the run left unfinished.</summary>
    static GameObject BuildResume()
    {
        var (popup, panel) = InterfaceParts.PopupFrame<ResumeGamePopup>(ResumeName, null, new Vector2(860, 700));
        InterfaceParts.Title(panel, "Welcome back");
        var text = InterfaceParts.Element("Text", panel, new Vector2(0.5f), new Vector2(720, 200), new Vector2(0, 80));
        InterfaceParts.Text("Text", text, "Your last battle was left unfinished. Go back to it?", 52f, Palette.Text).Bold = false;
        // The button covers -40 to -180 and the one below it -210 to -330, so there are 30 pixels
        // between them and 20 down to the panel's edge at -350.
        popup.YesButton = InterfaceParts.TextButton(ContinueName, panel, new Vector2(0, -110), new Vector2(520, 140), "Continue", Palette.Gold, Palette.Panel.WithAlpha(1f));
        popup.NoButton = InterfaceParts.TextButton(GiveUpName, panel, new Vector2(0, -270), new Vector2(520, 120), "Give up", Palette.ButtonNavy, Palette.Text);
        return popup.GameObject;
    }

    static GameObject BuildToast()
    {
        // With no backdrop, the toast does not hold back presses on the rest of the screen. The
        // anchor puts its centre at 16% of the parent's height, about 307 up from the bottom of a
        // 1920 high canvas.
        var (popup, panel) = InterfaceParts.PopupFrame<ToastMessagePopup>(ToastName, null, new Vector2(940, 150), backdrop: false,
            anchor: new Vector2(0.5f, 0.16f), fold: PopupAnimator.AnimationType.FoldoutHorizontal);
        // PopupFrame gives each popup its own Canvas, so the lookup finds one. Overriding the
        // sorting lets the toast's order, rather than its place under the parent, keep it on top.
        var canvas = popup.GetComponent<Canvas>()!;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ToastSortingOrder;
        // The message fills the panel directly and starts empty; it is the popup's MessageLabel.
        popup.MessageLabel = InterfaceParts.Text("Message", panel, "", 52f, Palette.Text);
        return popup.GameObject;
    }
}
