using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>
/// The on-screen log console of development builds: every line of the engine's log stream, from
/// any thread, becomes a line of the list (a repeat of an identical line only counts up that
/// line's counter), coloured by type, at most <see cref="maxElementCount"/> kept, oldest first. The
/// type toggles hide and show lines; a line opens in a popup with its full text. In a player
/// build, and as a second copy, the console switches itself off at creation. It survives scene
/// changes.
/// </summary>
public sealed class LogDisplayManager : MonoSingleton<LogDisplayManager>
{
    public readonly struct LogEntry
    {
        public readonly string logString;
        public readonly string stackTrace;
        public readonly LogType type;

        public LogEntry(string logString, string stackTrace, LogType type)
        {
            this.logString = logString;
            this.stackTrace = stackTrace;
            this.type = type;
        }
    }

    public event Action<LogType>? LogTypeDisplayToggledEvent;
    public event Action? ClearButtonClickedEvent;

    public int maxElementCount = 30;
    public LogElementController? logElementTemplate;
    public Transform? elementsParent;
    public CanvasVisibilityController? scrollViewVisibility;
    public CanvasVisibilityController? popUpCanvas;
    public GameObject? showButton;
    public GameObject? hideButton;
    /// <summary>Height of one line in the list, in the canvas's reference pixels.</summary>
    public float lineHeight = 44f;

    public bool blockLog;
    public bool blockWarning;
    public bool blockError;

    readonly List<LogElementController> logStringElements = new();
    readonly Queue<LogEntry> entryQueue = new();
    readonly object lockingObject = new();
    /// <summary>The entries of one drain, taken out of the queue under the lock and printed after it (reused).</summary>
    readonly List<LogEntry> draining = new();
    Log? subscribedLog;
    bool layoutDirty;

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<LogElementController> Lines => logStringElements;

    /// <summary>Lines shown now: kept, not hidden by a toggle, and the list open.</summary>
    public int ShownLineCount => IsListShown ? logStringElements.Count(l => l.GameObject.ActiveSelf) : 0;

    public bool IsListShown => scrollViewVisibility != null && scrollViewVisibility.alpha.targetValue > 0.5f;

    /// <summary>Entries received and not printed yet.</summary>
    public int PendingCount { get { lock (lockingObject) return entryQueue.Count; } }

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
        subscribedLog = Engine.Log;
        subscribedLog.MessageReceivedThreaded += OnLogMessageReceived;
        ToggleShowHideButtons(true);
    }

    protected override void OnDestroy()
    {
        if (subscribedLog != null) subscribedLog.MessageReceivedThreaded -= OnLogMessageReceived;
        subscribedLog = null;
    }

    /// <summary>The log stream's callback, on whatever thread wrote the line: it only queues the line.</summary>
    void OnLogMessageReceived(string logString, string stackTrace, LogType type)
    {
        lock (lockingObject) entryQueue.Enqueue(new LogEntry(logString, stackTrace, type));
    }

    protected override void Update()
    {
        // Taken out under the lock, printed outside it: a line logged while printing (creating a
        // line logs, say) queues for the next frame instead of being printed in this drain, which
        // could then never end; and a worker thread writing a line never waits for the printing.
        lock (lockingObject)
        {
            while (entryQueue.Count > 0) draining.Add(entryQueue.Dequeue());
        }
        foreach (var entry in draining) PrintEntry(entry);
        draining.Clear();
    }

    protected override void LateUpdate()
    {
        if (layoutDirty) LayOutLines();
    }

    void PrintEntry(LogEntry entry)
    {
        // A line without a stack trace (or with only its closing newline) ends with its text.
        string trace = entry.stackTrace.TrimEnd();
        var text = trace.Length > 0 ? $"[{entry.type}] : {entry.logString}\n{trace}" : $"[{entry.type}] : {entry.logString}";
        if (CheckElementsSimilarities(text)) return;
        if (logElementTemplate == null) return;

        var line = Instantiate(logElementTemplate, elementsParent);
        line.GameObject.SetActive(true);
        logStringElements.Add(line);
        line.Initialize(text, entry.type);
        if (logStringElements.Count > maxElementCount)
        {
            var oldest = logStringElements[0];
            logStringElements.RemoveAt(0);
            oldest.DestroySelf();
        }
        layoutDirty = true;
    }

    /// <summary>Counts a repeat on the first line of exactly this text; false when there is none.</summary>
    bool CheckElementsSimilarities(string logText)
    {
        foreach (var line in logStringElements)
        {
            if (line.fullLog != logText) continue;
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
        layoutDirty = false;
        float y = 0f;
        foreach (var line in logStringElements)
        {
            if (!line.GameObject.ActiveSelf || line.GameObject.RectTransform is not { } rect) continue;
            rect.AnchoredPosition = new Vector2(0f, -y);
            y += lineHeight;
        }
    }

    internal void LinesChanged() => layoutDirty = true;

    public void ClearButtonClicked()
    {
        foreach (var line in logStringElements) line.DestroySelf();
        logStringElements.Clear();
        ClearButtonClickedEvent?.Invoke();
    }

    public void ErrorButtonClicked(Toggle toggle) => TypeToggled(LogType.Error, toggle, ref blockError);
    public void WarningButtonClicked(Toggle toggle) => TypeToggled(LogType.Warning, toggle, ref blockWarning);
    public void LogButtonClicked(Toggle toggle) => TypeToggled(LogType.Log, toggle, ref blockLog);

    void TypeToggled(LogType type, Toggle toggle, ref bool block)
    {
        LogTypeDisplayToggledEvent?.Invoke(type);
        block = !toggle.IsOn;
        layoutDirty = true;
    }

    public void ShowButtonClicked()
    {
        scrollViewVisibility?.Show();
        ToggleShowHideButtons(false);
    }

    public void HideButtonClicked()
    {
        scrollViewVisibility?.Hide();
        popUpCanvas?.Hide();
        ToggleShowHideButtons(true);
    }

    void ToggleShowHideButtons(bool showButtonStatus)
    {
        showButton?.SetActive(showButtonStatus);
        hideButton?.SetActive(!showButtonStatus);
    }
}
