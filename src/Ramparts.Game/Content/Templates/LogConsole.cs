/*
 * Assembles the in-game log viewer in code and hands its parts to a LogDisplayManager, which does
 * the work once the objects exist. Create decides whether a console is wanted and runs Build
 * inside engine.Build; Build makes the canvas and the manager, then attaches the frame counter,
 * the two edge buttons, the list, the hidden row template and the popup. The helpers share no
 * state but the manager they fill in, so its row height and row limit have to be set before
 * BuildList reads them. Describe works the other way, reading the finished console back for the
 * state summary.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.DebugUtils;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The log console of development builds, made once per engine above every scene: a small "Log"
/// button at the left edge with the frame counter over it opens the list of log lines, with the
/// error, warning and information toggles and their counters and a clear button along its top; a
/// tap on a line shows its whole text in a popup that can copy it to the clipboard.
/// </summary>
public static class LogConsole
{
    public const string ObjectName = "Log Console";
    public const string ShowButtonName = "Open Log";
    public const string HideButtonName = "Hide Log";
    public const string ClearButtonName = "Clear Log";
    public const string CopyButtonName = "Copy Log";
    public const string CloseButtonName = "Close Log Line";
    public const string LineName = "Log Line";

    /// <summary>
    /// Pitch of the rows, shared by the manager, the height of the row area and the template;
    /// changing it here keeps the three in step.
    /// </summary>
    const float LineHeight = 44f;
    static readonly Color _listBackdrop = new(0.02f, 0.03f, 0.08f, 0.82f);

    /// <summary>Makes the console in a development build; null in a player build or when there is one.</summary>
    public static LogDisplayManager? Create(GameEngine engine)
    {
        // A second call returns null, not the console already there, so a caller that needs that
        // one reads LogDisplayManager.Instance.
        if (!engine.App.IsDevelopmentBuild || LogDisplayManager.Instance != null) return null;
        LogDisplayManager? console = null;
        engine.Build(() => console = Build());
        return console;
    }

    /// <summary>
    /// Builds the whole tree under one canvas. Its sorting order is 32766, the same number as
    /// LoadingScreen.SortingOrder, so weigh a change to either against the other.
    /// </summary>
    static LogDisplayManager Build()
    {
        // Over every scene's interface, just below the save problem's line.
        var root = InterfaceParts.ScreenCanvas(ObjectName, short.MaxValue - 1);
        var console = root.AddComponent<LogDisplayManager>();
        // BuildList multiplies this limit by the row height to size the row area, so it is set
        // before that call.
        console.MaxElementCount = 30;
        console.LineHeight = LineHeight;

        var edge = new Vector2(0f, 0.5f);
        var fps = InterfaceParts.Element("Frame Counter", root.Transform, edge, new Vector2(150, 80), new Vector2(85, -110));
        var counter = fps.GameObject.AddComponent<FPSCounter>();
        counter.FpsText = SmallText("FPS", fps, new Vector2(0.5f, 0.75f), 30f, Palette.Gold);
        counter.FrameTimeText = SmallText("Frame Time", fps, new Vector2(0.5f, 0.25f), 22f, Palette.Text);

        var show = InterfaceParts.TextButton(ShowButtonName, root.Transform, Vector2.Zero, new Vector2(130, 80), "Log", Palette.ButtonNavy, Palette.Text);
        Place(show, edge, new Vector2(85, -190));
        show.OnClick.AddListener(console.ShowButtonClicked);
        console.ShowButton = show.GameObject;
        // Has the same size, anchor and position as the show button, so the two take turns in one
        // spot; move them together.
        var hide = InterfaceParts.TextButton(HideButtonName, root.Transform, Vector2.Zero, new Vector2(130, 80), "Hide", Palette.Gold, Palette.Panel with { A = 1f });
        Place(hide, edge, new Vector2(85, -190));
        hide.OnClick.AddListener(console.HideButtonClicked);
        console.HideButton = hide.GameObject;

        // The popup is built last, which puts it after the list among the canvas's children and so
        // over it.
        BuildList(console, root.Transform);
        console.LogElementTemplate = BuildLineTemplate(root.Transform);
        BuildPopup(console, root.Transform);
        return console;
    }

    /// <summary>
    /// Re-anchors a button after TextButton has made it, since that helper is given a position but
    /// no anchor. Both anchors get the same point, so the button keeps its own size and the
    /// position counts from that point.
    /// </summary>
    static void Place(Button button, Vector2 anchor, Vector2 position)
    {
        var rect = button.GameObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
    }

    /// <summary>
    /// Makes one 40-high text row of the frame counter. In the 80-high frame, anchors 0.75 and 0.25
    /// put the rows at heights 60 and 20, so they fill it without overlapping. The text stays empty
    /// until the FPSCounter writes to it.
    /// </summary>
    static Label SmallText(string name, Transform parent, Vector2 anchor, float size, Color color)
    {
        var rect = InterfaceParts.Element(name, parent, anchor, new Vector2(150, 40));
        var label = InterfaceParts.Text("Text", rect, "", size, color);
        label.RichText = false;
        return label;
    }

    static void BuildList(LogDisplayManager console, Transform root)
    {
        var list = GameObject.CreateUI("Log List", root);
        var rect = list.RectTransform!;
        // Leaves the left 16% of the screen free for the edge buttons, so Hide can still be
        // reached while the list is open.
        rect.AnchorMin = new Vector2(0.16f, 0.12f);
        rect.AnchorMax = new Vector2(0.99f, 0.88f);
        list.AddComponent<CanvasGroup>();
        var fader = list.AddComponent<CanvasVisibilityController>();
        fader.StartHidden = true;
        fader.Alpha = new BlendableFloat(0f, 0f, 30f, useUnscaledTime: true); // works while the game is paused
        console.ScrollViewVisibility = fader;
        InterfaceParts.Cover("Backdrop", list.Transform, _listBackdrop);

        // The toggles are 180 wide and 200 apart, which leaves 20 between neighbours.
        AddToggle(console, list.Transform, LogType.Error, "Errors", new Vector2(100, -50), console.ErrorButtonClicked);
        AddToggle(console, list.Transform, LogType.Warning, "Warnings", new Vector2(300, -50), console.WarningButtonClicked);
        AddToggle(console, list.Transform, LogType.Log, "Info", new Vector2(500, -50), console.LogButtonClicked);
        var clear = InterfaceParts.TextButton(ClearButtonName, list.Transform, Vector2.Zero, new Vector2(160, 76), "Clear", Palette.ButtonNavy, Palette.Text);
        Place(clear, Vector2.One, new Vector2(-100, -50));
        clear.OnClick.AddListener(console.ClearButtonClicked);

        // The row area hangs from the list's top edge: with its pivot at the top it starts 100
        // down, below the toggles, and reaches 44 * 30 = 1320 further. The width is the list's
        // less 20, so 10 on each side.
        var lines = GameObject.CreateUI("Lines", list.Transform).RectTransform!;
        lines.AnchorMin = new Vector2(0f, 1f);
        lines.AnchorMax = new Vector2(1f, 1f);
        lines.Pivot = new Vector2(0.5f, 1f);
        lines.SizeDelta = new Vector2(-20f, LineHeight * console.MaxElementCount);
        lines.AnchoredPosition = new Vector2(0f, -100f);
        console.ElementsParent = lines;
    }

    static void AddToggle(LogDisplayManager console, Transform list, LogType type, string name, Vector2 position, Action<Toggle> clicked)
    {
        var image = InterfaceParts.Panel(name + " Toggle", list, new Vector2(0f, 1f), new Vector2(180, 76), position, Palette.ButtonNavy, 18f);
        image.RaycastTarget = true;
        var toggle = image.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        InterfaceParts.PressFeedback(toggle);
        var check = InterfaceParts.Panel("Check", image.Transform, new Vector2(0.5f, 0f), new Vector2(150, 8), new Vector2(0, 8), Palette.Gold, 4f);
        toggle.Graphic = check;
        // Starts switched on without raising the change event: the manager's handlers must not run
        // yet, as its row parent and row template are still unset at this point.
        toggle.SetIsOnWithoutNotify(true);
        // The event passes the new on/off value, but the manager's handlers take the toggle
        // itself, so the lambda drops the value and passes the toggle.
        toggle.OnValueChanged.AddListener(_ => clicked(toggle));
        var counter = image.GameObject.AddComponent<LogToggleController>();
        counter.ButtonLogType = type;
        counter.StackTxt = InterfaceParts.Text("Count", image.Transform, "0", 30f, LogElementController.ColorOf(type, LogElementController.DefaultErrorColor));
        counter.StackTxt.RichText = false;
    }

    /// <summary>
    /// Makes the row the manager uses as its template. It hangs from the canvas root, not from the
    /// row area, and ends inactive so that it is not shown as a line itself. At 44 - 4 = 40 high it
    /// leaves a gap of 4 between rows.
    /// </summary>
    static LogElementController BuildLineTemplate(Transform root)
    {
        var go = GameObject.CreateUI(LineName, root);
        var rect = go.RectTransform!;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, LineHeight - 4f);
        var backdrop = go.AddComponent<Image>();
        backdrop.Color = new Color(1f, 1f, 1f, 0.06f);
        backdrop.RaycastTarget = true;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = backdrop;
        InterfaceParts.PressFeedback(button);
        var line = go.AddComponent<LogElementController>();
        line.MaxCharCount = 60;
        // In a row 1000 wide with a centred pivot, the text is 890 wide and shifted 45 left, so it
        // runs from 10 to 900. The last 100 are kept for the count, which is right-aligned and
        // ends at 990.
        line.LogText = LineText("Text", go.Transform, TextAlignment.Left, new Vector2(-110f, 0f), new Vector2(-45f, 0f));
        line.StackText = LineText("Count", go.Transform, TextAlignment.Right, new Vector2(-20f, 0f), Vector2.Zero);
        line.StackText.Text = "";
        go.SetActive(false);
        return line;
    }

    static Label LineText(string name, Transform parent, TextAlignment alignment, Vector2 sizeDelta, Vector2 position)
    {
        var rect = GameObject.CreateUI(name, parent).RectTransform!;
        // Stretching comes first, so that the size and position set next act as insets from the
        // parent's edges.
        rect.Stretch();
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = 24f;
        label.Bold = false;
        label.WordWrap = false;
        label.RichText = false; // a line is shown as it was written
        label.Alignment = alignment;
        label.Color = Color.White;
        return label;
    }

    static void BuildPopup(LogDisplayManager console, Transform root)
    {
        var go = GameObject.CreateUI("Log Popup", root);
        go.RectTransform!.AnchorMin = new Vector2(0.05f, 0.25f);
        go.RectTransform.AnchorMax = new Vector2(0.95f, 0.75f);
        go.AddComponent<CanvasGroup>();
        var fader = go.AddComponent<CanvasVisibilityController>();
        fader.StartHidden = true;
        fader.Alpha = new BlendableFloat(0f, 0f, 30f, useUnscaledTime: true); // works while the game is paused
        var popup = go.AddComponent<LogPopupCanvasController>();
        popup.CanvasVisibility = fader;
        // The popup's own controller and the manager share this one fader, so either can show or
        // hide the popup.
        console.PopUpCanvas = fader;
        InterfaceParts.Cover("Backdrop", go.Transform, Palette.Panel with { A = 0.97f });

        var textRect = GameObject.CreateUI("Full Text", go.Transform).RectTransform!;
        textRect.Stretch();
        // With the shift of 40 up, this leaves 30 at each side, 50 at the top and 130 at the
        // bottom. The buttons below are 90 high around height 70, so they end at 115, clear of the
        // text.
        textRect.SizeDelta = new Vector2(-60f, -180f);
        textRect.AnchoredPosition = new Vector2(0f, 40f);
        var text = textRect.GameObject.AddComponent<Label>();
        text.FontSize = 24f;
        text.Bold = false;
        text.RichText = false;
        text.Alignment = TextAlignment.TopLeft;
        text.Color = Color.White;
        popup.LogText = text;

        var copy = InterfaceParts.TextButton(CopyButtonName, go.Transform, Vector2.Zero, new Vector2(220, 90), "Copy", Palette.Gold, Palette.Panel with { A = 1f });
        Place(copy, new Vector2(0.3f, 0f), new Vector2(0, 70));
        // Points at the label that shows the full text, so the popup and the copy share one
        // source. No click listener is added here, unlike for Close; the press is left to the
        // component.
        copy.GameObject.AddComponent<LogClipboardController>().LabelToCopy = text;
        var close = InterfaceParts.TextButton(CloseButtonName, go.Transform, Vector2.Zero, new Vector2(220, 90), "Close", Palette.ButtonNavy, Palette.Text);
        Place(close, new Vector2(0.7f, 0f), new Vector2(0, 70));
        close.OnClick.AddListener(popup.ExitButtonClicked);
    }

    /// <summary>The console's part of the state summary: whether its list is open, the lines it shows, the frame counter's texts.</summary>
    public static Dictionary<string, object?>? Describe(GameEngine engine)
    {
        // Without a console there is nothing to report, and null tells the caller so.
        if (LogDisplayManager.Instance is not { } console) return null;
        var counter = console.GetComponentInChildren<FPSCounter>();
        // The texts come only from rows whose own active flag is set, with an empty string for a
        // row that has no label. The two counter entries are null if the counter or its label is
        // missing.
        return new Dictionary<string, object?>
        {
            ["shown"] = console.IsListShown,
            ["lines"] = console.ShownLineCount,
            ["texts"] = console.Lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.LogText?.Text ?? "").ToList(),
            ["fps"] = counter?.FpsText?.Text,
            ["frameTime"] = counter?.FrameTimeText?.Text,
        };
    }
}
