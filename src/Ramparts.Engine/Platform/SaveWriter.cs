using System.IO.Enumeration;

namespace Ramparts.Engine;

/// <summary>
/// Writes the save files (records, value databases, preferences) on a thread of its own, so the
/// frame never waits for the disk. Writes land in the order they were asked for; a file asked for
/// again before its write started is written once, in its first place, with the newest text
/// (asked for while being written, it is written again after the others). Until its
/// write has landed, the newest text asked for is the truth for a path (<see cref="TryGetPending"/>),
/// so a reload in the same run reads what was last saved.
///
/// A failed write is logged once ("SaveToDisk errored out: …"), stays pending and is tried again
/// after a pause that doubles up to <see cref="MaxRetryDelay"/>. <see cref="Flush"/> writes
/// everything pending on the calling thread, failed writes included; the engine flushes when the
/// window loses focus and when it shuts down.
///
/// At start the data folder is made and checked: a folder that cannot be created or written is
/// reported once (<see cref="Problem"/>) instead of every save failing unseen, and temporary
/// files left behind by killed writes are removed. A disk that fills up later is reported the
/// same way by the first write that fails for lack of space (<see cref="ProblemFound"/>, raised
/// on the frame's thread). Without a data folder nothing is written.
/// </summary>
public sealed class SaveWriter
{
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(0.1);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(5);

    sealed class Entry(string path)
    {
        public readonly string Path = path;
        public string? Text;        // newest content asked for; null for an erase or when it is in Chars
        // Newest content handed over as characters: Chars[..Length]. Two kept buffers take turns, so the
        // next text can be copied in while the writer thread still reads the one before (InFlight).
        public bool InChars;
        public char[]? Chars;
        public char[]? Spare;
        public char[]? InFlight;
        public int Length;
        public bool Erase;
        public int Version;         // counts requests, so a write knows whether newer text came meanwhile
        public bool Pending;        // in the order list until its newest version has landed
        public int Failures;        // failed tries in a row
        public long RetryAt;        // Environment.TickCount64 before which the writer thread leaves it
        public string? LastError;

        /// <summary>The newest content asked for, as text: null for an erase.</summary>
        public string? NewestText() => Erase ? null : InChars ? new string(Chars!, 0, Length) : Text;
    }

    readonly object _gate = new();
    readonly Log _log;
    readonly IFileStore _store;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly List<Entry> _order = new();
    readonly List<Entry> _flushing = new();
    // Wakes the writer thread; set outside the gate, so the woken thread does not run into it still held.
    readonly AutoResetEvent _wake = new(false);
    Thread? _thread;
    bool _sleeping; // the writer thread waits for a request or a retry pause to end
    bool _busy;    // the writer thread is running an operation
    bool _held;    // a flush is running on another thread: the writer thread starts nothing
    bool _stopped; // shut down: requests run at once on the caller's thread
    long _completed;
    long _requested;
    volatile string? _problem;
    bool _problemToTell; // found by a write; told to the frame's thread at its next frame

    internal SaveWriter(Log log, string? dataFolder, IFileStore? store = null)
    {
        _log = log;
        _store = store ?? DiskFileStore.Instance;
        Folder = string.IsNullOrEmpty(dataFolder) ? null : dataFolder;
        if (Folder == null) return;
        _problem = CheckFolder(Folder);
        if (Problem != null) _log.Error("Progress cannot be saved: " + Problem);
        else RemoveStaleTemporaryFiles(Folder);
    }

    /// <summary>The data folder, or null when the engine keeps nothing on disk.</summary>
    public string? Folder { get; }

    /// <summary>Why progress cannot be saved, found when the engine started or when the disk filled up since; null while saving works.</summary>
    public string? Problem => _problem;

    /// <summary>Raised on the frame's thread once, when a write finds the disk full: <see cref="Problem"/> says so from then on.</summary>
    public event Action? ProblemFound;

    /// <summary>Raises <see cref="ProblemFound"/> for a problem a write found since the last call; the engine calls it every frame.</summary>
    internal void TellProblem()
    {
        lock (_gate)
        {
            if (!_problemToTell) return;
            _problemToTell = false;
        }
        ProblemFound?.Invoke();
    }

    /// <summary>Writes and erases carried out since the start.</summary>
    public long CompletedCount { get { lock (_gate) return _completed; } }

    /// <summary>Writes and erases asked for since the start; a file asked for twice counts twice.</summary>
    public long RequestedCount { get { lock (_gate) return _requested; } }

    /// <summary>Files whose newest content has not landed yet.</summary>
    public int PendingCount { get { lock (_gate) return _order.Count; } }

    /// <summary>Asks for <paramref name="path"/> to hold <paramref name="text"/>; returns at once.</summary>
    public void Write(string path, string text) => Request(path, text ?? "", erase: false);

    /// <summary>
    /// Asks for <paramref name="path"/> to hold <paramref name="text"/>, copied now into buffers kept for the
    /// path, so the caller may reuse its own at once: a file saved again and again allocates nothing here.
    /// </summary>
    public void Write(string path, ReadOnlySpan<char> text)
    {
        bool wake;
        lock (_gate)
        {
            var entry = Enter(path);
            var target = entry.Chars;
            if (target == null || target == entry.InFlight || target.Length < text.Length)
            {
                (entry.Chars, entry.Spare) = (entry.Spare, entry.Chars);
                target = entry.Chars;
                if (target == null || target == entry.InFlight || target.Length < text.Length)
                    target = entry.Chars = new char[2 * text.Length]; // room for a text that grows (a counter gaining a digit)
            }
            text.CopyTo(target);
            entry.Length = text.Length;
            entry.InChars = true;
            entry.Text = null;
            entry.Erase = false;
            wake = Requested(entry);
        }
        if (wake) _wake.Set();
    }

    /// <summary>Asks for <paramref name="path"/> to be deleted, after any write asked for before.</summary>
    public void Delete(string path) => Request(path, null, erase: true);

    /// <summary>
    /// Whether <paramref name="path"/> has a write or erase that has not landed yet; then
    /// <paramref name="text"/> is its newest content (null for an erase) and the file on disk is out of date.
    /// </summary>
    public bool TryGetPending(string path, out string? text)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(path, out var entry) && entry.Pending)
            {
                text = entry.NewestText();
                return true;
            }
        }
        text = null;
        return false;
    }

    /// <summary>
    /// The file's text on disk (strict UTF-8), or null when there is none; throws for one that cannot be
    /// read as text. It does not look at pending writes: callers ask <see cref="TryGetPending"/> first.
    /// </summary>
    public string? ReadAllTextIfExists(string path) => _store.ReadAllTextIfExists(path);

    /// <summary>The file's bytes on disk as they are, or null when there is none.</summary>
    public byte[]? ReadAllBytesIfExists(string path) => _store.ReadAllBytesIfExists(path);

    /// <summary>Moves a file the game cannot use aside as ".bad", so nothing is lost; its new path, or null when there was none.</summary>
    public string? MoveAside(string path) => _store.MoveAside(path);

    /// <summary>Copies a file that held a value that could not be used aside as ".bad", leaving it in place; the copy's path.</summary>
    public string? CopyAside(string path) => _store.CopyAside(path);

    /// <summary>Writes a file's content as it was first read aside as ".bad"; the copy's path.</summary>
    public string WriteAside(string path, byte[] bytes) => _store.WriteAside(path, bytes);

    /// <summary>
    /// The files at the top of the data folder whose names match <paramref name="namePattern"/>
    /// ('*' any run of characters, '?' one; case counts), as the folder will hold them once every
    /// pending request has landed: a file whose first write is pending is listed, one whose erase
    /// is pending is not. Sorted by path. A folder that cannot be listed is logged and only the
    /// pending writes are listed.
    /// </summary>
    public string[] ListFiles(string namePattern)
    {
        if (Folder == null) return [];
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Folder));
        // The pending requests first: only this thread asks for writes, so meanwhile the writer can
        // only land some, and a request that lands while the disk is listed was pending here.
        var pending = new Dictionary<string, bool>(StringComparer.Ordinal);
        lock (_gate)
        {
            foreach (var entry in _order) pending[entry.Path] = entry.Erase;
        }
        var found = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var path in _store.ListFiles(Folder))
                if (!pending.ContainsKey(path) && Matches(path, folder, namePattern)) found.Add(path);
        }
        catch (Exception e)
        {
            _log.Error($"The files in {Folder} cannot be listed: {e.Message}");
        }
        foreach (var (path, erase) in pending)
            if (!erase && Matches(path, folder, namePattern)) found.Add(path);
        return found.ToArray();
    }

    /// <summary>A file directly in <paramref name="folder"/> whose name matches the pattern.</summary>
    static bool Matches(string path, string folder, string namePattern) =>
        string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), folder, StringComparison.Ordinal)
        && FileSystemName.MatchesSimpleExpression(namePattern, Path.GetFileName(path), ignoreCase: false);

    void Request(string path, string? text, bool erase)
    {
        bool wake;
        lock (_gate)
        {
            var entry = Enter(path);
            entry.Text = text;
            entry.InChars = false;
            entry.Erase = erase;
            wake = Requested(entry);
        }
        if (wake) _wake.Set();
    }

    Entry Enter(string path)
    {
        _requested++;
        if (!_entries.TryGetValue(path, out var entry)) _entries[path] = entry = new Entry(path);
        return entry;
    }

    /// <summary>Queues the entry's new content; whether the writer thread is to be woken. The caller holds the gate.</summary>
    bool Requested(Entry entry)
    {
        entry.Version++;
        if (!entry.Pending)
        {
            entry.Pending = true;
            _order.Add(entry);
        }
        if (_stopped)
        {
            RunHere(entry);
            return false;
        }
        _thread ??= StartThread();
        return _sleeping;
    }

    /// <summary>
    /// Writes everything pending now, on this thread, in order; a write that fails stays pending.
    /// Waits first for a write already under way (at most a few seconds).
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_order.Count > 0 || _busy) FlushHeld();
        }
        _log.DeliverWorkerLines(); // what the writer thread reported reaches the log now, not a frame later
    }

    void FlushHeld()
    {
        _held = true;
        try
        {
            if (!WriteWait.Until(_gate, () => _busy, _log, "Saves")) return;
            _flushing.AddRange(_order);
            foreach (var entry in _flushing)
                if (entry.Pending) RunHere(entry);
        }
        finally
        {
            _flushing.Clear();
            _held = false;
            if (!_stopped) _wake.Set(); // to look at what is left, and its retry pauses
        }
    }

    /// <summary>Flushes, stops the writer thread and reports what could not be written. Later requests are carried out at once.</summary>
    internal void Shutdown()
    {
        Flush();
        Thread? thread;
        lock (_gate)
        {
            if (_stopped) return;
            _stopped = true;
            thread = _thread;
            if (Problem != null && _order.Count > 0)
                _log.Error($"{_order.Count} save file{(_order.Count == 1 ? " is" : "s are")} not saved: {Problem}.");
            else
                foreach (var entry in _order)
                    _log.Error($"{Path.GetFileName(entry.Path)} is not saved: {(entry.LastError ?? "its write did not finish").TrimEnd('.')}.");
        }
        _wake.Set();
        // A writer thread stuck in a hung disk keeps its event; it is a background thread and ends with the process.
        if (thread == null || thread.Join(WriteWait.Limit)) _wake.Dispose();
    }

    Thread StartThread()
    {
        var thread = new Thread(RunWriter) { IsBackground = true, Name = "Save writer" };
        thread.Start();
        return thread;
    }

    /// <summary>One operation taken by the writer thread: the entry's request as it stood when taken.</summary>
    readonly record struct Job(Entry Entry, string? Text, char[]? Chars, int Length, bool Erase, int Version);

    void RunWriter()
    {
        while (true)
        {
            Job job;
            int wait;
            bool due;
            lock (_gate)
            {
                if (_stopped) return;
                due = TryTakeDue(out job, out wait);
                _busy = due;
                _sleeping = !due;
            }
            if (!due)
            {
                _wake.WaitOne(wait); // a request made in between left the event set: nothing is missed
                continue;
            }
            // Text handed over as characters becomes a string here, on the writer's thread.
            var error = Perform(job.Entry.Path, job.Chars != null ? new string(job.Chars, 0, job.Length) : job.Text, job.Erase);
            lock (_gate)
            {
                if (job.Chars != null) job.Entry.InFlight = null;
                Finish(job.Entry, job.Version, job.Erase, error);
                _busy = false;
                Monitor.PulseAll(_gate); // a flush may be waiting for this write
            }
        }
    }

    /// <summary>The first pending entry not waiting out a retry pause; otherwise how long to sleep (-1: until woken).</summary>
    bool TryTakeDue(out Job job, out int wait)
    {
        job = default;
        wait = Timeout.Infinite;
        if (_held) return false;
        long now = Environment.TickCount64;
        foreach (var entry in _order)
        {
            if (entry.RetryAt <= now)
            {
                var chars = entry.InChars && !entry.Erase ? entry.Chars : null;
                entry.InFlight = chars;
                job = new Job(entry, entry.Text, chars, entry.Length, entry.Erase, entry.Version);
                return true;
            }
            int left = (int)Math.Min(entry.RetryAt - now, int.MaxValue);
            if (wait == Timeout.Infinite || left < wait) wait = left;
        }
        return false;
    }

    /// <summary>Carries out an entry's newest request on the calling thread; the caller holds the gate.</summary>
    void RunHere(Entry entry)
    {
        Finish(entry, entry.Version, entry.Erase, Perform(entry.Path, entry.NewestText(), entry.Erase));
    }

    Exception? Perform(string path, string? text, bool erase)
    {
        try
        {
            if (erase) _store.Delete(path);
            else _store.Replace(path, text!);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    void Finish(Entry entry, int version, bool erase, Exception? error)
    {
        if (error != null)
        {
            if (Problem == null && IsDiskFull(error))
            {
                // Said as an unusable folder is: every later write would fail the same way.
                _problem = $"the disk holding {Folder} is full ({error.Message.TrimEnd('.')})";
                _problemToTell = true;
                _log.Post("Progress cannot be saved: " + _problem, LogType.Error);
            }
            // Once per run of failures: a folder that stays unwritable must not fill the log. A folder
            // found unusable at start was reported then; its files failing one by one say nothing new.
            if (entry.Failures == 0 && Problem == null) _log.Post((erase ? "EraseData" : "SaveToDisk") + " errored out: " + error.Message, LogType.Error);
            entry.Failures++;
            entry.LastError = error.Message;
            entry.RetryAt = Environment.TickCount64 + (long)RetryDelay(entry.Failures).TotalMilliseconds;
            return;
        }
        _completed++;
        if (entry.Failures > 0)
            _log.Post($"{Path.GetFileName(entry.Path)} is saved after {entry.Failures + 1} tries.", LogType.Log);
        entry.Failures = 0;
        entry.LastError = null;
        entry.RetryAt = 0;
        _order.Remove(entry);
        if (entry.Version != version)
        {
            // Asked for again while this was written: a request of its own, behind those before it.
            _order.Add(entry);
            return;
        }
        entry.Pending = false;
        entry.Text = null;
        entry.InChars = false;
    }

    /// <summary>No space left on the device: errno 28 on Unix, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows.</summary>
    static bool IsDiskFull(Exception error) =>
        error is IOException { HResult: 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027) };

    static TimeSpan RetryDelay(int failures)
    {
        var delay = FirstRetryDelay * Math.Pow(2, Math.Min(failures - 1, 16));
        return delay < MaxRetryDelay ? delay : MaxRetryDelay;
    }

    /// <summary>Makes the folder and writes a file in it; the reason when either fails.</summary>
    static string? CheckFolder(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) { return $"the folder {folder} cannot be created ({e.Message})"; }
        var probe = AtomicFile.TempPathFor(Path.Combine(folder, "write-check"));
        try
        {
            // A few kilobytes, flushed to the disk: an empty file fits on a full disk too.
            try
            {
                using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None);
                stream.Write(new byte[4096]);
                stream.Flush(flushToDisk: true);
            }
            finally { File.Delete(probe); }
        }
        catch (Exception e) { return $"the folder {folder} cannot be written ({e.Message})"; }
        return null;
    }

    void RemoveStaleTemporaryFiles(string folder)
    {
        try
        {
            int removed = AtomicFile.RemoveStaleTemporaryFiles(folder);
            if (removed > 0) _log.Info($"Removed {removed} temporary file{(removed == 1 ? "" : "s")} left by interrupted saves.");
        }
        catch (Exception e)
        {
            _log.Warning("Temporary files of interrupted saves could not be looked for: " + e.Message);
        }
    }
}
