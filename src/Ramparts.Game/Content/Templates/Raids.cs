using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Interface.RaidSystem;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The raids of one engine: the values of content/raids.json and the handles of
/// content/player-handles.txt, and the home screen's raid button (with its jumping raider, badge
/// and countdown) and raid popups as templates, which <see cref="Place"/> puts on a canvas. The scene
/// needs what the home popups need (<see cref="HomePopups"/>): a popup manager, an audio manager, a
/// badge manager and the currency counters.
/// </summary>
public static class Raids
{
    public const string ButtonName = "Raid Button";
    public const string RaidName = "Raid Popup";
    public const string SuccessName = "Raid Success Popup";
    public const string RaidedName = "Raided Popup";
    /// <summary>Controls inside the popups, by object name.</summary>
    public const string StartName = "Start Raid", CollectName = "Collect", RaidedOkName = "OK Raided";

    sealed class Registered
    {
        public RaidValues? Values;
        public IReadOnlyList<string>? Handles;
    }

    /// <summary>The raids' values of the calling thread's engine (the built-in ones before <see cref="Register"/>).</summary>
    public static RaidValues Values => GameEngine.Current.State.Get<Registered>().Values ?? RaidValuesFile.Defaults;

    /// <summary>The player handles of the calling thread's engine (the built-in ones before <see cref="Register"/>).</summary>
    public static IReadOnlyList<string> Handles => GameEngine.Current.State.Get<Registered>().Handles ?? PlayerHandlesFile.Defaults;

    static readonly (string Name, Func<GameObject> Build)[] _builders =
    {
        (ButtonName, BuildButton),
        (RaidName, BuildRaid),
        (SuccessName, BuildSuccess),
        (RaidedName, BuildRaided),
    };

    /// <summary>Reads the values and the handles (from beside the binaries unless paths are given) and registers the templates.</summary>
    public static void Register(GameEngine engine, string? valuesPath = null, string? handlesPath = null)
    {
        var registered = engine.State.Get<Registered>();
        registered.Values = RaidValuesFile.Load(valuesPath ?? RaidValuesFile.DefaultPath, engine.Log);
        registered.Handles = PlayerHandlesFile.Load(handlesPath ?? PlayerHandlesFile.DefaultPath, engine.Log);
        foreach (var (name, build) in _builders) engine.Templates.Register(name, build);
    }

    /// <summary>The raid button and the raid popups on <paramref name="canvas"/>, the button first.</summary>
    public static void Place(Transform canvas)
    {
        var templates = GameEngine.Current.Templates;
        foreach (var (name, _) in _builders) templates.Instantiate(name, canvas);
    }

    /// <summary>For the state summary: "raid" ("idle", "running" or "ready") and, while one runs, "raidSecondsLeft" (whole seconds).</summary>
    public static void Describe(Dictionary<string, object?> state)
    {
        if (RaidPopup.Instance is not { } raid) return;
        state["raid"] = raid.GetRaidState() ? "running" : raid.GetRaidRewardState() ? "ready" : "idle";
        if (raid.GetRaidState()) state["raidSecondsLeft"] = (long)Math.Ceiling(raid.SecondsLeft);
    }

    // ---- the button -----------------------------------------------------------------------

    /// <summary>A round button at the right of the screen: crossed swords, the caption below them, the raider standing on top.</summary>
    static GameObject BuildButton()
    {
        var image = InterfaceParts.Panel(ButtonName, null, new Vector2(1f, 0.5f), new Vector2(230, 230), new Vector2(-150, 120), Palette.ButtonNavy, 115f);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        InterfaceParts.PressFeedback(button);
        for (int i = -1; i <= 1; i += 2)
        {
            var sword = InterfaceParts.Element("Sword", image.Transform, new Vector2(0.5f), new Vector2(104, 104), new Vector2(0, 32)).GameObject.AddComponent<Image>();
            sword.Sprite = Icons.DamageIcon;
            sword.Color = Palette.Gold;
            sword.RaycastTarget = false;
            sword.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 5f);
        }
        var caption = InterfaceParts.Element("Caption", image.Transform, new Vector2(0.5f, 0f), new Vector2(230, 70), new Vector2(0, 52));
        var opener = image.GameObject.AddComponent<RaidPopupOpener>();
        opener.StateText = InterfaceParts.Text("Text", caption, RaidPopupOpener.IdleText, 44f, Palette.Text);

        // The raider's rest is the middle of its holder: it jumps between -targetY and targetY around it.
        var holder = InterfaceParts.Element("Raider Holder", image.Transform, new Vector2(0.5f, 1f), new Vector2(130, 130), new Vector2(0, 58));
        var raider = InterfaceParts.Element("Raider", holder, new Vector2(0.5f), new Vector2(130, 130)).GameObject.AddComponent<Image>();
        raider.Sprite = RaidLooks.Raider;
        raider.RaycastTarget = false;
        raider.GameObject.AddComponent<RaidCharacterAnimation>();
        return image.GameObject;
    }

    // ---- popups ---------------------------------------------------------------------------

    static GameObject BuildRaid()
    {
        var values = Values;
        var (popup, panel) = InterfaceParts.PopupFrame<RaidPopup>(RaidName, null, new Vector2(860, 820));
        popup.Timer = values.RaidHours;
        InterfaceParts.Title(panel, "Raid");
        InterfaceParts.CloseButton(panel);
        var info = InterfaceParts.Element("Info", panel, new Vector2(0.5f), new Vector2(740, 260), new Vector2(0, 110));
        popup.InfoText = InterfaceParts.Text("Text", info, InfoText(values), 50f, Palette.Text);
        popup.InfoText.Bold = false;
        popup.InfoText.WordWrap = true;
        popup.RaidButton = InterfaceParts.TextButton(StartName, panel, new Vector2(0, -230), new Vector2(480, 140), "Start raid", Palette.Gold, Palette.Panel.WithAlpha(1f));

        var holder = InterfaceParts.Element("Timer", panel, new Vector2(0.5f), new Vector2(740, 220), new Vector2(0, -200));
        var caption = InterfaceParts.Element("Caption", holder, new Vector2(0.5f, 1f), new Vector2(740, 70), new Vector2(0, -35));
        InterfaceParts.Text("Text", caption, "Your troops return in", 48f, Palette.Hint);
        var time = InterfaceParts.Element("Time", holder, new Vector2(0.5f, 0f), new Vector2(740, 130), new Vector2(0, 65));
        popup.TimerText = InterfaceParts.Text("Text", time, "", 96f, Palette.Gold);
        popup.TimerHolder = holder.GameObject;
        holder.GameObject.SetActive(false);
        return popup.GameObject;
    }

    static string InfoText(RaidValues values)
    {
        string hours = values.RaidHours == 1f ? "an hour" : values.RaidHours.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " hours";
        return $"Send your troops to raid another player. They come back in {hours} with {values.RewardGems} <sprite name=Gem>.";
    }

    static GameObject BuildSuccess()
    {
        var (popup, panel) = InterfaceParts.PopupFrame<RaidSuccessPopup>(SuccessName, null, new Vector2(860, 820));
        popup.RewardAmount = Values.RewardGems;
        InterfaceParts.Title(panel, "Raid successful!");
        InterfaceParts.CloseButton(panel);
        popup.DescText = Description(panel);
        popup.Displayer = Amount(panel);
        popup.GatherButton = InterfaceParts.TextButton(CollectName, panel, new Vector2(0, -270), new Vector2(480, 140), "Collect", Palette.Gold, Palette.Panel.WithAlpha(1f));
        popup.OpenSfx = Sounds.Get(Sounds.Win);
        popup.CollectSfx = Sounds.Get(Sounds.Coin);
        return popup.GameObject;
    }

    static GameObject BuildRaided()
    {
        var values = Values;
        var (popup, panel) = InterfaceParts.PopupFrame<RaidedPopup>(RaidedName, null, new Vector2(860, 820));
        popup.RaidCheckHours = values.CheckHours;
        popup.RaidChance = values.Chance;
        popup.CoinLimits = new Vector2Int(values.LossMin, values.LossMax + 1);
        InterfaceParts.Title(panel, "You were raided!");
        popup.DescText = Description(panel);
        popup.Displayer = Amount(panel);
        popup.OkButton = InterfaceParts.TextButton(RaidedOkName, panel, new Vector2(0, -270), new Vector2(400, 140), "OK", Palette.Gold, Palette.Panel.WithAlpha(1f));
        popup.Sfx = Sounds.Get(Sounds.Loss);
        return popup.GameObject;
    }

    /// <summary>Two lines under the title: what happened and the player's handle.</summary>
    static Label Description(RectTransform panel)
    {
        var rect = InterfaceParts.Element("Description", panel, new Vector2(0.5f), new Vector2(740, 200), new Vector2(0, 150));
        var label = InterfaceParts.Text("Text", rect, "", 56f, Palette.Text);
        label.RichText = true;
        return label;
    }

    /// <summary>A gem and its amount, side by side in the middle of the panel.</summary>
    static ResourceDisplayer Amount(RectTransform panel)
    {
        var row = InterfaceParts.Element("Amount", panel, new Vector2(0.5f), new Vector2(500, 150), new Vector2(0, -50));
        var displayer = row.GameObject.AddComponent<ResourceDisplayer>();
        displayer.Icon = InterfaceParts.Element("Icon", row, new Vector2(0.5f), new Vector2(130, 130), new Vector2(-90, 0)).GameObject.AddComponent<Image>();
        displayer.Icon.RaycastTarget = false;
        var amount = InterfaceParts.Element("Number", row, new Vector2(0.5f), new Vector2(260, 130), new Vector2(110, 0));
        displayer.Amount = InterfaceParts.Text("Text", amount, "", 96f, Palette.Text);
        displayer.Amount.Alignment = TextAlignment.Left;
        return displayer;
    }
}
