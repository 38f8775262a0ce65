using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ramparts.Engine;

/// <summary>How the analytics stand-in behaves at start: when its start-up and consent flow finishes, and what the player consented to.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>
    /// Frames after the engine starts at which the start-up and consent flow finishes: 0 finishes it
    /// before the first frame (a handler subscribed then is called at once), null never.
    /// </summary>
    public int? InitFinishedAfterFrames { get; init; } = 3;
    public bool AdConsent { get; init; } = true;
    public bool AnalyticsConsent { get; init; } = true;
}

public enum AnalyticsEventKind { GameStarted, GameFinished, Upgrade, Custom }

/// <summary>
/// One report as the analytics stand-in received it, stamped with the time in UTC. <see cref="Name"/>
/// is the level name of a game start, the upgrade's name or the custom event's name;
/// <see cref="Level"/> is the upgrade's level.
/// </summary>
public readonly record struct AnalyticsEvent(AnalyticsEventKind Kind, string Name, DateTime Time)
{
    public bool Completed { get; init; }
    public int Score { get; init; }
    public int Level { get; init; }
    public string? Dimension1 { get; init; }
    public string? Dimension2 { get; init; }
    public string? Dimension3 { get; init; }
}

/// <summary>
/// The publisher's analytics and consent SDK, as this game stands it in: it finishes its start-up
/// a few frames after the engine starts (<see cref="AnalyticsOptions"/>) and then tells its
/// subscribers, with the two consent flags; every report is kept as one JSON object per line in
/// <see cref="FileName"/> in the data folder ({"event":"game_started","level":"1","time":"…"}),
/// or in <see cref="Recorded"/> when there is no data folder.
///
/// Lines are appended off the frame, one batch at a time on a pool thread, in the order reported.
/// The engine flushes them when the window loses focus and when it shuts down, so quitting loses
/// none. A file that cannot be written is logged once per run of failures; its lines stay pending
/// and go with the next batch, and the game plays on.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    static readonly JsonWriterOptions _lineLayout = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly GameEngine _engine;
    readonly Log _log;
    readonly AnalyticsOptions _options;
    readonly string? _folderProblem;
    readonly List<AnalyticsEvent>? _recorded;
    readonly List<Action<bool, bool>> _initHandlers = new();
    readonly ArrayBufferWriter<byte> _line = new(256);
    int _frames;

    // The append path; everything below is guarded by _gate.
    readonly object _gate = new();
    readonly StringBuilder _pending = new();
    int _pendingCount;
    bool _queued;     // a batch job is queued or running
    bool _writing;    // the job is writing a batch outside the gate
    bool _failing;    // the last write failed (logged once until one succeeds)
    bool _stopped;    // shut down: reports are written at once on the caller's thread
    bool _tailChecked;
    string? _lastError;

    internal AnalyticsSdk(GameEngine engine, Log log, AnalyticsOptions? options, SaveWriter saves)
    {
        _engine = engine;
        _log = log;
        _options = options ?? new AnalyticsOptions();
        if (saves.Folder != null)
        {
            FilePath = Path.Combine(saves.Folder, FileName);
            _folderProblem = saves.Problem;
        }
        else _recorded = new List<AnalyticsEvent>();
        if (_options.InitFinishedAfterFrames is <= 0) IsInitFinished = true;
    }

    /// <summary>The events file, or null when reports are kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The reports received, when there is no data folder (tests); empty otherwise.</summary>
    public IReadOnlyList<AnalyticsEvent> Recorded => (IReadOnlyList<AnalyticsEvent>?)_recorded ?? [];

    /// <summary>Whether the start-up and consent flow has finished.</summary>
    public bool IsInitFinished { get; private set; }

    /// <summary>Reports whose lines have not reached the file yet.</summary>
    public int PendingCount { get { lock (_gate) return _pendingCount; } }

    /// <summary>
    /// Calls <paramref name="handler"/> with the advertising and analytics consent flags when the
    /// start-up flow finishes; at once, inside this call, when it has finished already.
    /// </summary>
    public void SubscribeInitFinished(Action<bool, bool> handler)
    {
        if (IsInitFinished) Notify(handler);
        else _initHandlers.Add(handler);
    }

    /// <summary>Frame step 2: the start-up flow finishes on its frame.</summary>
    internal void Update()
    {
        if (IsInitFinished || _options.InitFinishedAfterFrames is not { } frames) return;
        if (++_frames < frames) return;
        IsInitFinished = true;
        foreach (var handler in _initHandlers) Notify(handler);
        _initHandlers.Clear();
    }

    void Notify(Action<bool, bool> handler)
    {
        try { handler(_options.AdConsent, _options.AnalyticsConsent); }
        catch (Exception e) { _log.Exception(e, null); }
    }

    // ---- reports ---------------------------------------------------------------------------

    public void GameStarted(string levelName) =>
        Report(new AnalyticsEvent(AnalyticsEventKind.GameStarted, levelName ?? "", Now()));

    public void GameFinished(bool completed, int score, string? dimension1, string? dimension2, string? dimension3) =>
        Report(new AnalyticsEvent(AnalyticsEventKind.GameFinished, "", Now())
        {
            Completed = completed, Score = score, Dimension1 = dimension1, Dimension2 = dimension2, Dimension3 = dimension3,
        });

    public void Upgrade(string name, int level) =>
        Report(new AnalyticsEvent(AnalyticsEventKind.Upgrade, name ?? "", Now()) { Level = level });

    public void CustomEvent(string name) =>
        Report(new AnalyticsEvent(AnalyticsEventKind.Custom, name ?? "", Now()));

    DateTime Now() => WallClock.NowOf(_engine).ToUniversalTime();

    void Report(AnalyticsEvent e)
    {
        if (_recorded != null)
        {
            _recorded.Add(e);
            return;
        }
        Append(Line(e));
    }

    /// <summary>The event as one line of compact JSON: its kind, its fields, its time stamp.</summary>
    string Line(in AnalyticsEvent e)
    {
        _line.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_line, _lineLayout))
        {
            json.WriteStartObject();
            switch (e.Kind)
            {
                case AnalyticsEventKind.GameStarted:
                    json.WriteString("event", "game_started");
                    json.WriteString("level", e.Name);
                    break;
                case AnalyticsEventKind.GameFinished:
                    json.WriteString("event", "game_finished");
                    json.WriteBoolean("completed", e.Completed);
                    json.WriteNumber("score", e.Score);
                    json.WriteString("dimension1", e.Dimension1);
                    json.WriteString("dimension2", e.Dimension2);
                    json.WriteString("dimension3", e.Dimension3);
                    break;
                case AnalyticsEventKind.Upgrade:
                    json.WriteString("event", "upgrade");
                    json.WriteString("name", e.Name);
                    json.WriteNumber("level", e.Level);
                    break;
                default:
                    json.WriteString("event", "custom");
                    json.WriteString("name", e.Name);
                    break;
            }
            json.WriteString("time", e.Time.ToString("o", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_line.WrittenSpan) + "\n";
    }

    // ---- the append path --------------------------------------------------------------------

    void Append(string line)
    {
        lock (_gate)
        {
            _pending.Append(line);
            _pendingCount++;
            if (_stopped)
            {
                WritePendingHere();
                return;
            }
            if (_queued) return;
            _queued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static sdk => sdk.WriteBatches(), this, preferLocal: false);
    }

    /// <summary>On a pool thread: writes what is pending, batch after batch, until nothing is or a write fails.</summary>
    void WriteBatches()
    {
        while (true)
        {
            string text;
            int count;
            bool checkTail;
            lock (_gate)
            {
                if (_pendingCount == 0 || _stopped)
                {
                    _queued = false;
                    return;
                }
                text = _pending.ToString();
                count = _pendingCount;
                _pending.Clear();
                _pendingCount = 0;
                checkTail = !_tailChecked;
                _writing = true;
            }
            var error = TryWrite(text, checkTail);
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate); // a flush may be waiting for this batch
                Finish(text, count, error, checkTail);
                if (error != null)
                {
                    // Tried again with the next report or at the next flush, not in a loop against a broken disk.
                    _queued = false;
                    return;
                }
            }
        }
    }

    /// <summary>Writes everything pending on the calling thread, after the batch being written, if any.</summary>
    internal void Flush()
    {
        lock (_gate) FlushHeld();
        _log.DeliverWorkerLines();
    }

    void FlushHeld()
    {
        if (WriteWait.Until(_gate, () => _writing, _log, "Analytics events")) WritePendingHere();
    }

    /// <summary>The caller holds the gate and no batch is being written.</summary>
    void WritePendingHere()
    {
        if (_pendingCount == 0) return;
        string text = _pending.ToString();
        int count = _pendingCount;
        bool checkTail = !_tailChecked;
        _pending.Clear();
        _pendingCount = 0;
        Finish(text, count, TryWrite(text, checkTail), checkTail);
    }

    /// <summary>Flushes and reports what could not be written; later reports are written at once.</summary>
    internal void Shutdown()
    {
        lock (_gate)
        {
            if (_stopped) return;
            FlushHeld();
            _stopped = true;
            if (_pendingCount > 0)
                _log.Error($"{_pendingCount} analytics event{(_pendingCount == 1 ? " is" : "s are")} not written: {(_folderProblem ?? _lastError ?? "the write did not finish").TrimEnd('.')}.");
        }
        _log.DeliverWorkerLines();
    }

    Exception? TryWrite(string text, bool checkTail)
    {
        try
        {
            // A line cut short by a killed write must not swallow the first one written after it.
            if (checkTail && EndsInsideALine(FilePath!)) text = "\n" + text;
            File.AppendAllText(FilePath!, text);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    static bool EndsInsideALine(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return false;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }

    /// <summary>The caller holds the gate. A failed batch goes back in front of what came meanwhile.</summary>
    void Finish(string text, int count, Exception? error, bool checkedTail)
    {
        if (error == null)
        {
            if (checkedTail) _tailChecked = true;
            if (_failing) _log.Post($"{FileName} is written again.", LogType.Log);
            _failing = false;
            _lastError = null;
            return;
        }
        _pending.Insert(0, text);
        _pendingCount += count;
        _lastError = error.Message;
        // A data folder found unusable at start was reported then; its files failing say nothing new.
        if (!_failing && _folderProblem == null) _log.Post($"Analytics events cannot be written to {FileName}: {error.Message}", LogType.Error);
        _failing = true;
    }
}
