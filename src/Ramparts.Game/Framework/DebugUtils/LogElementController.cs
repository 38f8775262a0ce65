using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>One line of the log console: the message cut to <see cref="MaxCharCount"/>, coloured by its type, and how often it came.</summary>
public sealed class LogElementController : Component
{
    public const string Suffix = "...";

    public static readonly Color DefaultErrorColor = new(1f, 0.35f, 0.3f, 1f);

    public Label? LogText;
    public Label? StackText;
    public Color ErrorTextColor = DefaultErrorColor;
    public int MaxCharCount = 90;
    public LogType LogType;
    public int StackCount;
    /// <summary>The whole formatted message.</summary>
    public string FullLog = "";

    LogDisplayManager? _console;

    protected override void Awake()
    {
        // Listeners are not copied with the template: each line binds its own.
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(ShowFullLogButtonClicked);
    }

    public void Initialize(string logString, LogType logType)
    {
        StackCount = 1;
        _console = LogDisplayManager.Instance;
        if (_console != null) _console.LogTypeDisplayToggledEvent += OnLogTypeButtonsClicked;
        LogType = logType;
        SetLogText(logString, LogType);
        bool blocked = _console != null && LogType switch
        {
            LogType.Error or LogType.Exception => _console.BlockError,
            LogType.Warning => _console.BlockWarning,
            LogType.Log => _console.BlockLog,
            _ => false,
        };
        if (blocked) GameObject.SetActive(false);
    }

    /// <summary>A text of <see cref="MaxCharCount"/> characters or more is cut there and ends in "...".</summary>
    public void SetLogText(string logString, LogType logType)
    {
        FullLog = logString;
        if (LogText == null) return;
        LogText.Text = logString.Length >= MaxCharCount ? string.Concat(logString.AsSpan(0, Math.Max(0, MaxCharCount)), Suffix) : logString;
        LogText.Color = GetTextColorByType(logType);
    }

    public void IncrementStackCount()
    {
        StackCount++;
        if (StackText != null) StackText.Text = StackCount >= 100 ? "99+" : StackCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Leaves the console's toggles and goes a tenth of a second later.</summary>
    public void DestroySelf()
    {
        if (_console != null) _console.LogTypeDisplayToggledEvent -= OnLogTypeButtonsClicked;
        _console = null;
        Destroy(GameObject, 0.1f);
    }

    /// <summary>The error toggle covers exceptions too; lines of other types are left as they are.</summary>
    void OnLogTypeButtonsClicked(LogType type)
    {
        if (type == LogType || (type == LogType.Error && LogType == LogType.Exception))
            GameObject.SetActive(!GameObject.ActiveSelf);
    }

    // The console's own popup, made with it and living as long as its lines.
    readonly ManagerLink<LogPopupCanvasController> _fullText = new();

    public void ShowFullLogButtonClicked() => _fullText.Get(this, "a tap on a line shows nothing more")?.ShowFullLog(FullLog);

    public Color GetTextColorByType(LogType logType) => ColorOf(logType, ErrorTextColor);

    internal static Color ColorOf(LogType logType, Color errorTextColor) => logType switch
    {
        LogType.Error => errorTextColor,
        LogType.Assert => new Color(0f, 1f, 1f, 1f),
        LogType.Warning => new Color(1f, 235f / 255f, 4f / 255f, 1f),
        LogType.Exception => new Color(1f, 0f, 0f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };
}
