using Ramparts.Engine;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>
/// The counter on one type toggle of the log console: every message of its type, repeats
/// included ("E: 3"; the error toggle counts exceptions too), back to "0" with the clear button.
/// Listens on the main thread, so it may write its label in the callback.
/// </summary>
public sealed class LogToggleController : Component
{
    public LogType ButtonLogType;
    public Label? StackTxt;
    public int StackCount;
    public string CapitalLetter = "";

    Log? _subscribedLog;
    LogDisplayManager? _console;

    protected override void Start()
    {
        _console = LogDisplayManager.Instance;
        if (_console != null) _console.ClearButtonClickedEvent += OnClearButtonClicked;
        CapitalLetter = ButtonLogType switch
        {
            LogType.Error or LogType.Exception => "E: ",
            LogType.Warning => "W: ",
            LogType.Log => "I: ",
            _ => "",
        };
    }

    protected override void OnEnable()
    {
        _subscribedLog = Engine.Log;
        _subscribedLog.MessageReceived += HandleLog;
    }

    protected override void OnDisable()
    {
        if (_subscribedLog != null) _subscribedLog.MessageReceived -= HandleLog;
        _subscribedLog = null;
    }

    protected override void OnDestroy()
    {
        if (_console != null) _console.ClearButtonClickedEvent -= OnClearButtonClicked;
    }

    void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (type != ButtonLogType && !(ButtonLogType == LogType.Error && type == LogType.Exception)) return;
        StackCount++;
        if (StackTxt != null) StackTxt.Text = CapitalLetter + (StackCount >= 100 ? "99+" : StackCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void OnClearButtonClicked()
    {
        StackCount = 0;
        if (StackTxt != null) StackTxt.Text = "0";
    }
}
