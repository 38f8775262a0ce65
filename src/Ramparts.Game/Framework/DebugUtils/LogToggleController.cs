using Ramparts.Engine;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>
/// The counter on one type toggle of the log console: every message of its type, repeats
/// included ("E: 3"; the error toggle counts exceptions too), back to "0" with the clear button.
/// Listens on the main thread, so it may write its label in the callback.
/// </summary>
public sealed class LogToggleController : Component
{
    public LogType buttonLogType;
    public Label? stackTxt;
    public int stackCount;
    public string capitalLetter = "";

    Log? subscribedLog;
    LogDisplayManager? console;

    protected override void Start()
    {
        console = LogDisplayManager.instance;
        if (console != null) console.ClearButtonClickedEvent += OnClearButtonClicked;
        capitalLetter = buttonLogType switch
        {
            LogType.Error or LogType.Exception => "E: ",
            LogType.Warning => "W: ",
            LogType.Log => "I: ",
            _ => "",
        };
    }

    protected override void OnEnable()
    {
        subscribedLog = Engine.Log;
        subscribedLog.MessageReceived += HandleLog;
    }

    protected override void OnDisable()
    {
        if (subscribedLog != null) subscribedLog.MessageReceived -= HandleLog;
        subscribedLog = null;
    }

    protected override void OnDestroy()
    {
        if (console != null) console.ClearButtonClickedEvent -= OnClearButtonClicked;
    }

    void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (type != buttonLogType && !(buttonLogType == LogType.Error && type == LogType.Exception)) return;
        stackCount++;
        if (stackTxt != null) stackTxt.Text = capitalLetter + (stackCount >= 100 ? "99+" : stackCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void OnClearButtonClicked()
    {
        stackCount = 0;
        if (stackTxt != null) stackTxt.Text = "0";
    }
}
