/*
 * Checks how the engine's save writer queues, lands, lists and retries file requests, driving it
 * through a headless host. A test opens the host, then sends requests through Saves; a held fake
 * store can stop the background writer inside a write, so that later requests stay pending at a
 * known point. Release lets the writer go on, and WaitForLanded or Flush waits for results before
 * they are compared. Tests about the data folder itself use the disk store in a temporary folder
 * instead.
 */
using System.Diagnostics;
using Ramparts.Engine;
using Ramparts.Tests.Fakes;

namespace Ramparts.Engine.Tests.Platform;

public sealed class SaveWriterTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-writer-" + Guid.NewGuid().ToString("N"));
    readonly List<(string Text, LogType Type)> _lines = new();
    readonly HeldFileStore _store = new();
    HeadlessHost? _host;

    /// <summary>
    /// Call it once per test, before Saves is used: a second call would replace _host, and Dispose
    /// would then shut down just the newer host.
    /// </summary>
    HeadlessHost Open(string? folder = null, IFileStore? store = null) => _host = new HeadlessHost(new EngineOptions
    {
        DataFolder = folder ?? _folder,
        FileStore = store ?? _store,
        LogSink = (m, t) => { lock (_lines) _lines.Add((m, t)); },
    });

    SaveWriter Saves => _host!.Engine.Saves;
    string PathOf(string file) => Path.Combine(_folder, file);
    string[] Lines(LogType type) { lock (_lines) return _lines.Where(l => l.Type == type).Select(l => l.Text).ToArray(); }

    public void Dispose()
    {
        // Order matters: shutdown writes what is pending, so a store still held could block the
        // host's disposal, and the folder goes last, once the host is done with it. The shutdown
        // tests dispose the host themselves, so a second disposal has to be harmless.
        _store.Release();
        _host?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch { }
    }

    /// <summary>
    /// A repeated request keeps its place but takes the newest content. With a=1 already being
    /// written, the later requests leave three entries: b=2 in b's first place, the deletion of c
    /// in c's, and a=2 at the end, because the running write can no longer take new text.
    /// </summary>
    [Fact]
    public void Writes_land_in_order_off_the_frame_and_a_file_asked_for_again_before_its_write_is_written_once_with_the_newest_text()
    {
        Open();
        _store.Hold();
        Saves.Write(PathOf("a"), "1");
        _store.WaitForEntry(); // the writer is inside a's first write
        Saves.Write(PathOf("b"), "1");
        Saves.Write(PathOf("c"), "1");
        Saves.Write(PathOf("b"), "2");
        Saves.Delete(PathOf("c"));
        Saves.Write(PathOf("a"), "2");

        // Until they land, the newest request is the truth for each path.
        Assert.True(Saves.TryGetPending(PathOf("b"), out var b) && b == "2");
        // A pending deletion is reported as found with null text, unlike d below, for which there
        // is no request at all.
        Assert.True(Saves.TryGetPending(PathOf("c"), out var c) && c == null);
        Assert.True(Saves.TryGetPending(PathOf("a"), out var a) && a == "2");
        Assert.False(Saves.TryGetPending(PathOf("d"), out _));

        _store.Release();
        _store.WaitForLanded(4);
        Assert.Equal(new[] { "a=1", "b=2", "c erased", "a=2" }, _store.LandedText);
        Assert.DoesNotContain(_store.Landed, d => d.OnTestThread);
        Assert.Equal(0, Saves.PendingCount);
        Assert.False(Saves.TryGetPending(PathOf("a"), out _));
    }

    [Fact]
    public void Text_handed_over_from_a_reused_buffer_lands_as_it_stood_even_when_rewritten_during_its_write_and_costs_nothing()
    {
        Open();
        var buffer = new char[8];
        string path = PathOf("a");
        void WriteFromBuffer(string text)
        {
            text.CopyTo(buffer);
            // The slice matters: after "second" the buffer holds six letters, so "third" leaves a
            // stale d behind it, which must not be saved.
            Saves.Write(path, buffer.AsSpan(0, text.Length));
        }
        _store.Hold();
        WriteFromBuffer("first");
        _store.WaitForEntry(); // the writer is inside the first write
        WriteFromBuffer("second");
        WriteFromBuffer("third");
        Assert.True(Saves.TryGetPending(path, out var pending) && pending == "third");
        _store.Release();
        _store.WaitForLanded(2);
        Assert.Equal(new[] { "a=first", "a=third" }, _store.LandedText);

        // Once its buffers are grown, handing over a text allocates nothing on the frame's thread.
        _store.Hold();
        WriteFromBuffer("fourth");
        // The store is held inside this write so that both measured calls meet a write in
        // progress, as "second" and "third" did when the buffers grew.
        _store.WaitForEntry();
        long allocated = Allocations.Of(() =>
        {
            WriteFromBuffer("fifth");
            WriteFromBuffer("sixth");
        });
        _store.Release();
        Saves.Flush();
        Assert.Equal(0, allocated);
        Assert.Equal("a=sixth", _store.LandedText[^1]);
    }

    /// <summary>
    /// The listing merges the store's names with the pending requests: Buildings is added by a
    /// waiting write, Cards is taken out by a waiting deletion, and Waves and Old come from the
    /// store. Names come back sorted, though Waves was put in first.
    /// </summary>
    [Fact]
    public void A_listing_by_name_shows_the_folder_as_it_will_be_once_pending_requests_have_landed()
    {
        Open();
        _store.Put(PathOf("_run_Waves.orvix"));
        _store.Put(PathOf("_run_Cards.orvix"));
        _store.Put(PathOf("_run_Old.orvix.bad"));
        _store.Put(PathOf("Integers.orvix"));
        _store.Hold();
        Saves.Write(PathOf("prefs.json"), "{}");
        _store.WaitForEntry(); // held inside the first write: everything below stays pending
        Saves.Write(PathOf("_run_Buildings.orvix"), "{}");
        Saves.Delete(PathOf("_run_Cards.orvix"));
        Saves.Write(PathOf("_run_Cards.orvix"), "{}");
        Saves.Delete(PathOf("_run_Cards.orvix")); // the newest request counts
        Saves.Write(Path.Combine(_folder, "sub", "_run_Deep.orvix"), "{}");

        string[] expected = ["_run_Buildings.orvix", "_run_Old.orvix.bad", "_run_Waves.orvix"];
        Assert.Equal(expected, Saves.ListFiles("_run_*").Select(Path.GetFileName));
        Assert.Equal(["Integers.orvix"], Saves.ListFiles("?ntegers.orvix").Select(Path.GetFileName));
        Assert.Empty(Saves.ListFiles("_RUN_*"));

        _store.Release();
        Saves.Flush();
        Assert.Equal(expected, Saves.ListFiles("_run_*").Select(Path.GetFileName));
    }

    /// <summary>The held store, except that its folder cannot be listed.</summary>
    sealed class UnlistableStore(HeldFileStore store) : IFileStore
    {
        public void Replace(string path, string text) => store.Replace(path, text);
        public void Delete(string path) => store.Delete(path);
        public IEnumerable<string> ListFiles(string folder) => throw new IOException("permission denied");
    }

    /// <summary>
    /// The file a.orvix is listed although its write has begun: a request counts as pending until
    /// it has landed. The store's exception becomes a log line and does not reach the caller.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_listed_is_logged_and_only_pending_writes_are_listed()
    {
        Open(store: new UnlistableStore(_store));
        _store.Hold();
        Saves.Write(PathOf("a.orvix"), "{}");
        _store.WaitForEntry();
        Saves.Write(PathOf("b.orvix"), "{}");
        Assert.Equal(["a.orvix", "b.orvix"], Saves.ListFiles("*.orvix").Select(Path.GetFileName));
        Assert.Contains(Lines(LogType.Error), l => l.Contains("cannot be listed: permission denied"));
    }

    /// <summary>
    /// Saves a preference at the last moment, from inside the focus-lost hook, so the flush has to
    /// come after the hooks have run.
    /// </summary>
    sealed class SavesWhenFocusIsLost : Component
    {
        protected internal override void OnFocusLost() => Engine.Preferences.SetInt("left", 1);
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("shutdown")]
    public void Focus_loss_and_shutdown_write_everything_pending_before_they_return(string when)
    {
        // The writer thread never gets a write through: only a flush can.
        _store.FailOffTestThread = true;
        var host = Open();
        host.Engine.Build(() => new GameObject("player").AddComponent<SavesWhenFocusIsLost>());
        host.Engine.Preferences.SetInt("level", 3);
        Saves.Write(PathOf("Record.orvix"), "{}");
        host.Step();

        if (when == "focus lost")
        {
            host.Engine.Input.Raw.FocusLost = true;
            host.Step();
        }
        else host.Dispose();

        var landed = _store.Landed;
        // Landing on the test's thread shows that the flush does the writing on its caller's
        // thread and does not leave it to the writer.
        Assert.All(landed, d => Assert.True(d.OnTestThread));
        Assert.Contains(landed, d => d.File == "Record.orvix");
        // The preference saved by the focus-lost hook is in the same flush.
        var prefs = landed.Last(d => d.File == Preferences.FileName).Text!;
        Assert.Contains("\"level\": 3", prefs);
        if (when == "focus lost") Assert.Contains("\"left\": 1", prefs);
        Assert.Equal(0, Saves.PendingCount);
    }

    /// <summary>
    /// Three failures and one success make four attempts. The pauses double and add up to 0.7 s;
    /// the limit of 0.65 s leaves a little room for timer error. The clock starts before the
    /// request so that no pause is missed.
    /// </summary>
    [Fact]
    public void A_failed_write_is_logged_once_stays_readable_and_is_retried_after_growing_pauses_until_it_lands()
    {
        Open();
        _store.FailuresLeft = 3;
        var clock = Stopwatch.StartNew();
        Saves.Write(PathOf("Integers.orvix"), "{\"data\":[]}");
        Assert.True(Saves.TryGetPending(PathOf("Integers.orvix"), out _));
        _store.WaitForLanded(1);
        clock.Stop();
        _host!.Step(); // lines from the writer thread are printed on the main thread

        Assert.Equal(4, _store.Attempts);
        // Pauses of 0.1, 0.2 and 0.4 s between the tries.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.65), $"retried after {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.Equal(new[] { "SaveToDisk errored out: disk full" }, Lines(LogType.Error));
        Assert.Contains("Integers.orvix is saved after 4 tries.", Lines(LogType.Log));
    }

    [Fact]
    public void A_write_that_keeps_failing_is_tried_again_by_every_flush_and_reported_at_shutdown()
    {
        var host = Open();
        _store.FailuresLeft = int.MaxValue;
        Saves.Write(PathOf("Bools.orvix"), "{}");
        _store.WaitForEntry();
        int before = _store.Attempts;
        // A flush returns even when the write fails, and leaves the request in the queue so that
        // later tries can still save it.
        Saves.Flush();
        Assert.True(_store.Attempts > before);
        Assert.Equal(1, Saves.PendingCount);
        Assert.Single(Lines(LogType.Error)); // one line for the whole run of failures

        host.Dispose();
        Assert.Contains("Bools.orvix is not saved: disk full.", Lines(LogType.Error));
        Assert.Empty(_store.Landed);
    }

    /// <summary>
    /// The first entry is a marker, not a path: the test turns it into a folder beneath a plain
    /// file, since the temporary folder's name belongs to the test instance and is out of reach
    /// here. On Linux, /proc refuses new folders even to an administrator.
    /// </summary>
    public static TheoryData<string> UnusableFolders()
    {
        var data = new TheoryData<string> { "under a file" };
        if (OperatingSystem.IsLinux()) data.Add("/proc/nope");
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_be_made_is_reported_once_at_start(string folder)
    {
        if (folder == "under a file")
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(PathOf("blocker"), "a file where the folder should be");
            folder = Path.Combine(PathOf("blocker"), "data");
        }
        var host = Open(folder, DiskFileStore.Instance);
        Assert.NotNull(Saves.Problem);
        host.Engine.Preferences.SetInt("level", 1);
        host.Engine.Preferences.SetInt("level", 2);
        host.Step(3);
        Saves.Flush();

        Assert.Single(Lines(LogType.Error), l => l.StartsWith("Progress cannot be saved: ") && l.Contains(folder));
        Assert.Equal(2, host.Engine.Preferences.GetInt("level"));
    }

    [Fact]
    public void A_working_data_folder_has_no_problem_and_its_check_leaves_nothing_behind()
    {
        Open(store: DiskFileStore.Instance);
        Assert.Null(Saves.Problem);
        // The listing throws if the folder is missing, so this also shows that the start created
        // it.
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
        Assert.Empty(_lines);
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_start_and_those_of_running_processes_kept()
    {
        Directory.CreateDirectory(_folder);
        const int dead = int.MaxValue - 1; // above any process id a system hands out
        // A removable name has a leading dot, the target's file name, a numeric process id and
        // .tmp. The kept names lack one of these parts or carry the id of a running process.
        string[] kept =
        {
            $".Integers.orvix.{Environment.ProcessId}.tmp", // this process may be writing it now
            ".notes.tmp", "prefs.json.7.tmp", ".prefs.json.x7.tmp", // not names of ours
        };
        foreach (var name in kept.Append($".Bools.orvix.{dead}.tmp").Append($".prefs.json.{dead}.tmp"))
            File.WriteAllText(PathOf(name), "half a write");

        Open(store: DiskFileStore.Instance);
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("Removed 2 temporary files left by interrupted saves.", Lines(LogType.Log));
    }

    [Fact]
    public void Only_temporary_files_of_processes_that_are_not_running_are_removed()
    {
        Directory.CreateDirectory(_folder);
        foreach (var pid in new[] { 100, 200, 300 }) File.WriteAllText(PathOf($".Bools.orvix.{pid}.tmp"), "");
        var asked = new List<int>();
        // The check passed in takes the place of the system's process list: it calls 200 alone
        // running and records which ids were asked about.
        int removed = AtomicFile.RemoveStaleTemporaryFiles(_folder, pid => { asked.Add(pid); return pid == 200; });
        Assert.Equal(2, removed);
        Assert.Equal(new[] { 100, 200, 300 }, asked.Order());
        Assert.Equal(new[] { ".Bools.orvix.200.tmp" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }
}
