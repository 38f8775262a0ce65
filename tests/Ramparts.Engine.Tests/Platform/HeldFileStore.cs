using Ramparts.Engine;

namespace Ramparts.Tests.Fakes;

/// <summary>
/// A file store for tests of the save writer: it records every operation with the thread that
/// ran it, can hold the writer thread inside an operation, and can fail operations. Nothing
/// touches the disk.
/// </summary>
public sealed class HeldFileStore : IFileStore
{
    public readonly record struct Done(string File, string? Text, bool OnTestThread);

    static readonly TimeSpan _patience = TimeSpan.FromSeconds(10);

    readonly int _testThread = Environment.CurrentManagedThreadId;
    readonly List<Done> _done = new();
    readonly SortedSet<string> _files = new(StringComparer.Ordinal);
    readonly ManualResetEventSlim _open = new(true);
    readonly SemaphoreSlim _entered = new(0);
    int _attempts;

    /// <summary>Operations that fail next, with "disk full".</summary>
    public int FailuresLeft;
    /// <summary>The error code those failures carry (the system's own for a full disk, say); none when 0.</summary>
    public int FailureHResult;
    /// <summary>Every operation off the test thread fails: only flushes (run on the test thread) get through.</summary>
    public bool FailOffTestThread;

    /// <summary>Writer-thread operations wait inside until <see cref="Release"/>.</summary>
    public void Hold() => _open.Reset();
    public void Release() => _open.Set();

    /// <summary>Waits until an operation has begun (the held one, when holding).</summary>
    public void WaitForEntry()
    {
        if (!_entered.Wait(_patience)) throw new TimeoutException("the writer never began an operation");
    }

    public int Attempts => Volatile.Read(ref _attempts);

    /// <summary>What landed, in order, as "file=text" ("file erased" for deletes).</summary>
    public List<Done> Landed
    {
        get { lock (_done) return _done.ToList(); }
    }

    public string[] LandedText => Landed.Select(d => d.Text == null ? d.File + " erased" : d.File + "=" + d.Text).ToArray();

    /// <summary>Waits until <paramref name="count"/> operations have landed.</summary>
    public void WaitForLanded(int count)
    {
        var until = DateTime.UtcNow + _patience;
        while (Landed.Count < count)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"{Landed.Count} of {count} operations landed");
            Thread.Sleep(5);
        }
    }

    public void Replace(string path, string text) => Run(path, text);
    public void Delete(string path) => Run(path, null);

    /// <summary>The files that writes have made and erases have not removed, plus those the test put there.</summary>
    public IEnumerable<string> ListFiles(string folder)
    {
        lock (_done) return _files.Where(f => Path.GetDirectoryName(f) == folder).ToArray();
    }

    /// <summary>A file that was there before the writer started.</summary>
    public void Put(string path)
    {
        lock (_done) _files.Add(path);
    }

    void Run(string path, string? text)
    {
        bool onTestThread = Environment.CurrentManagedThreadId == _testThread;
        Interlocked.Increment(ref _attempts);
        _entered.Release();
        if (!onTestThread && !_open.Wait(_patience)) throw new TimeoutException("held too long");
        if (FailOffTestThread && !onTestThread) throw new IOException("disk busy");
        if (FailuresLeft > 0)
        {
            FailuresLeft--;
            throw FailureHResult == 0 ? new IOException("disk full") : new IOException("disk full", FailureHResult);
        }
        lock (_done)
        {
            _done.Add(new Done(Path.GetFileName(path), text, onTestThread));
            if (text == null) _files.Remove(path);
            else _files.Add(path);
        }
    }
}
