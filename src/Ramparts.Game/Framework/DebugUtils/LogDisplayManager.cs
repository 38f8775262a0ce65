using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>
/// The on-screen log console of development builds: every line of the engine's log stream, from
/// any thread, becomes a line of the list (a repeat of an identical line only counts up that
/// line's counter), coloured by type, at most <see cref="MaxElementCount"/> kept, oldest first. The
/// type toggles hide and show lines; a line opens in a popup with its full text. In a player
/// build, and as a second copy, the console switches itself off at creation. It survives scene
/// changes.
/// </summary>
public sealed class LogDisplayManager : SceneSingleton<LogDisplayManager>
{
    public readonly struct LogEntry
    {
        public readonly string LogString;
        public readonly string StackTrace;
        public readonly LogType Type;

        public LogEntry(string logString, string stackTrace, LogType type)
        {
            LogString = logString;
            StackTrace = stackTrace;
            Type = type;
        }
    }

    public event Action<LogType>? LogTypeDisplayToggledEvent;
    public event Action? ClearButtonClickedEvent;

    public int MaxElementCount = 30;
    public LogElementController? LogElementTemplate;
    public Transform? ElementsParent;
    public CanvasVisibilityController? ScrollViewVisibility;
    public CanvasVisibilityController? PopUpCanvas;
    public GameObject? ShowButton;
    public GameObject? HideButton;
    /// <summary>Height of one line in the list, in the canvas's reference pixels.</summary>
    public float LineHeight = 44f;

    public bool BlockLog;
    public bool BlockWarning;
    public bool BlockError;

    readonly List<LogElementController> _logStringElements = new();
    readonly Queue<LogEntry> _entryQueue = new();
    readonly object _lockingObject = new();
    /// <summary>The entries of one drain, taken out of the queue under the lock and printed after it (reused).</summary>
    readonly List<LogEntry> _draining = new();
    Log? _subscribedLog;
    bool _layoutDirty;

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<LogElementController> Lines => _logStringElements;

    /// <summary>Lines shown now: kept, not hidden by a toggle, and the list open.</summary>
    public int ShownLineCount => IsListShown ? _logStringElements.Count(l => l.GameObject.ActiveSelf) : 0;

    public bool IsListShown => ScrollViewVisibility != null && ScrollViewVisibility.Alpha.TargetValue > 0.5f;

    /// <summary>Entries received and not printed yet.</summary>
    public int PendingCount { get { lock (_lockingObject) return _entryQueue.Count; } }

    protected override void Awake()
    {
        base.Awake();
        if (!Engine.App.IsDevelopmentBuild || IsStray())
        {
            GameObject.SetActive(false);
            return;
        }
        Transform.SetParent(null, true);
        GameObject.DontDestroyOnLoad();
        _subscribedLog = Engine.Log;
        _subscribedLog.MessageReceivedThreaded += OnLogMessageReceived;
        ToggleShowHideButtons(true);
    }

    protected override void OnDestroy()
    {
        if (_subscribedLog != null) _subscribedLog.MessageReceivedThreaded -= OnLogMessageReceived;
        _subscribedLog = null;
    }

    /// <summary>The log stream's callback, on whatever thread wrote the line: it only queues the line.</summary>
    void OnLogMessageReceived(string logString, string stackTrace, LogType type)
    {
        lock (_lockingObject) _entryQueue.Enqueue(new LogEntry(logString, stackTrace, type));
    }

    protected override void Update()
    {
        // Taken out under the lock, printed outside it: a line logged while printing (creating a
        // line logs, say) queues for the next frame instead of being printed in this drain, which
        // could then never end; and a worker thread writing a line never waits for the printing.
        lock (_lockingObject)
        {
            while (_entryQueue.Count > 0) _draining.Add(_entryQueue.Dequeue());
        }
        foreach (var entry in _draining) PrintEntry(entry);
        _draining.Clear();
    }

    protected override void LateUpdate()
    {
        if (_layoutDirty) LayOutLines();
    }

    void PrintEntry(LogEntry entry)
    {
        // A line without a stack trace (or with only its closing newline) ends with its text.
        string trace = entry.StackTrace.TrimEnd();
        var text = trace.Length > 0 ? $"[{entry.Type}] : {entry.LogString}\n{trace}" : $"[{entry.Type}] : {entry.LogString}";
        if (CheckElementsSimilarities(text)) return;
        if (LogElementTemplate == null) return;

        var line = Instantiate(LogElementTemplate, ElementsParent);
        line.GameObject.SetActive(true);
        _logStringElements.Add(line);
        line.Initialize(text, entry.Type);
        if (_logStringElements.Count > MaxElementCount)
        {
            var oldest = _logStringElements[0];
            _logStringElements.RemoveAt(0);
            oldest.DestroySelf();
        }
        _layoutDirty = true;
    }

    /// <summary>Counts a repeat on the first line of exactly this text; false when there is none.</summary>
    bool CheckElementsSimilarities(string logText)
    {
        foreach (var line in _logStringElements)
        {
            if (line.FullLog != logText) continue;
            line.IncrementStackCount();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The shown lines top down under the list's content, oldest at the top. The list does not
    /// scroll: its content stays where the console's layout put it, under the toggles and the
    /// clear button, so that the lines never lie over them.
    /// </summary>
    void LayOutLines()
    {
        _layoutDirty = false;
        float y = 0f;
        foreach (var line in _logStringElements)
        {
            if (!line.GameObject.ActiveSelf || line.GameObject.RectTransform is not { } rect) continue;
            rect.AnchoredPosition = new Vector2(0f, -y);
            y += LineHeight;
        }
    }

    internal void LinesChanged() => _layoutDirty = true;

    public void ClearButtonClicked()
    {
        foreach (var line in _logStringElements) line.DestroySelf();
        _logStringElements.Clear();
        ClearButtonClickedEvent?.Invoke();
    }

    public void ErrorButtonClicked(Toggle toggle) => TypeToggled(LogType.Error, toggle, ref BlockError);
    public void WarningButtonClicked(Toggle toggle) => TypeToggled(LogType.Warning, toggle, ref BlockWarning);
    public void LogButtonClicked(Toggle toggle) => TypeToggled(LogType.Log, toggle, ref BlockLog);

    void TypeToggled(LogType type, Toggle toggle, ref bool block)
    {
        LogTypeDisplayToggledEvent?.Invoke(type);
        block = !toggle.IsOn;
        _layoutDirty = true;
    }

    public void ShowButtonClicked()
    {
        ScrollViewVisibility?.Show();
        ToggleShowHideButtons(false);
    }

    public void HideButtonClicked()
    {
        ScrollViewVisibility?.Hide();
        PopUpCanvas?.Hide();
        ToggleShowHideButtons(true);
    }

    void ToggleShowHideButtons(bool showButtonStatus)
    {
        ShowButton?.SetActive(showButtonStatus);
        HideButton?.SetActive(!showButtonStatus);
    }
}
