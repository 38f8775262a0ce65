using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>One line of the log console: the message cut to <see cref="maxCharCount"/>, coloured by its type, and how often it came.</summary>
public sealed class LogElementController : Component
{
    public const string suffix = "...";

    public static readonly Color DefaultErrorColor = new(1f, 0.35f, 0.3f, 1f);

    public Label? logText;
    public Label? stackText;
    public Color errorTextColor = DefaultErrorColor;
    public int maxCharCount = 90;
    public LogType logType;
    public int stackCount;
    /// <summary>The whole formatted message.</summary>
    public string fullLog = "";

    LogDisplayManager? console;

    protected override void Awake()
    {
        // Listeners are not copied with the template: each line binds its own.
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(ShowFullLogButtonClicked);
    }

    public void Initialize(string logString, LogType _logType)
    {
        stackCount = 1;
        console = LogDisplayManager.instance;
        if (console != null) console.LogTypeDisplayToggledEvent += OnLogTypeButtonsClicked;
        logType = _logType;
        SetLogText(logString, logType);
        bool blocked = console != null && logType switch
        {
            LogType.Error or LogType.Exception => console.blockError,
            LogType.Warning => console.blockWarning,
            LogType.Log => console.blockLog,
            _ => false,
        };
        if (blocked) GameObject.SetActive(false);
    }

    /// <summary>A text of <see cref="maxCharCount"/> characters or more is cut there and ends in "...".</summary>
    public void SetLogText(string logString, LogType logType)
    {
        fullLog = logString;
        if (logText == null) return;
        logText.Text = logString.Length >= maxCharCount ? string.Concat(logString.AsSpan(0, Math.Max(0, maxCharCount)), suffix) : logString;
        logText.Color = GetTextColorByTpe(logType);
    }

    public void IncrementStackCount()
    {
        stackCount++;
        if (stackText != null) stackText.Text = stackCount >= 100 ? "99+" : stackCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Leaves the console's toggles and goes a tenth of a second later.</summary>
    public void DestroySelf()
    {
        if (console != null) console.LogTypeDisplayToggledEvent -= OnLogTypeButtonsClicked;
        console = null;
        Destroy(GameObject, 0.1f);
    }

    /// <summary>The error toggle covers exceptions too; lines of other types are left as they are.</summary>
    void OnLogTypeButtonsClicked(LogType type)
    {
        if (type == logType || (type == LogType.Error && logType == LogType.Exception))
            GameObject.SetActive(!GameObject.ActiveSelf);
    }

    // The console's own popup, made with it and living as long as its lines.
    readonly ManagerLink<LogPopupCanvasController> fullText = new();

    public void ShowFullLogButtonClicked() => fullText.Get(this, "a tap on a line shows nothing more")?.ShowFullLog(fullLog);

    public Color GetTextColorByTpe(LogType logType) => ColorOf(logType, errorTextColor);

    internal static Color ColorOf(LogType logType, Color errorTextColor) => logType switch
    {
        LogType.Error => errorTextColor,
        LogType.Assert => new Color(0f, 1f, 1f, 1f),
        LogType.Warning => new Color(1f, 235f / 255f, 4f / 255f, 1f),
        LogType.Exception => new Color(1f, 0f, 0f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };
}
