/*
 * Checks loads that are spread over frames, by stepping the host and reading three things: the
 * operation's progress, the root objects of the open scene and the probe journal. The constructor
 * registers the scenes, opens Home and clears the journal, so each test starts with a settled
 * scene. _stepCost sets how long a level step keeps the main thread busy, which together with the
 * priority decides how many steps fit in a frame. Finish is for loads that depend on a worker
 * thread, whose number of frames can't be known beforehand.
 */
using System.Diagnostics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

/// <summary>
/// Background scene loads: a scene "Level" (#1) built in three steps while "Home" (#0) stays
/// open, within a frame budget set by the loading priority.
/// </summary>
public sealed class SceneLoadTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly List<string> _errors = new();
    /// <summary>How long each step of the level takes on the main thread.</summary>
    TimeSpan _stepCost = TimeSpan.Zero;

    public SceneLoadTests()
    {
        // Keeps everything except plain log lines, so a test can demand an empty list as well as
        // look for a message.
        _host = new HeadlessHost(new EngineOptions { LogSink = (m, t) => { if (t != LogType.Log) _errors.Add(m); } });
        Probe.Journal.Clear();
        // Registering only stores the builder; the objects are made when the scene is loaded.
        Scenes.Register(0, "Home", () => Put("home"));
        Scenes.Register(1, new SceneDefinition("Level",
            new SceneStep("ground", () => Step("ground")),
            new SceneStep("grid", () => Step("grid")),
            new SceneStep("interface", () => Step("interface"))));
        Scenes.LoadScene(0);
        // Drops the hooks from opening Home, so later entries come from what the test itself does.
        Probe.Journal.Clear();
    }

    public void Dispose() => _host.Dispose();

    SceneManager Scenes => _host.Engine.Scenes;

    /// <summary>
    /// No tag is set, so the probe journals under the object's name, as in "ground.Awake".
    /// </summary>
    static void Put(string name) => new GameObject(name).AddComponent<Probe>();

    void Step(string name)
    {
        // Started before the object is made, so the cost covers the whole step. With a zero cost
        // the loop below ends at once.
        var clock = Stopwatch.StartNew();
        Put(name);
        while (clock.Elapsed < _stepCost) { /* a step that takes its time */ }
    }

    /// <summary>Steps frames until the load is done, giving worker reads real time to finish.</summary>
    void Finish(SceneLoadOperation op)
    {
        var clock = Stopwatch.StartNew();
        // The limit is real time, so a load that gets stuck fails the assertion below instead of
        // hanging the run.
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.True(op.IsDone, "the load did not finish");
    }

    string[] Open => Scenes.ActiveScene.RootObjects.Select(t => t.Name).ToArray();

    [Fact]
    public void A_low_priority_load_builds_one_slow_step_a_frame_out_of_sight_and_creates_the_scene_at_the_end()
    {
        Scenes.BackgroundLoadingPriority = LoadingPriority.Low;
        _stepCost = TimeSpan.FromMilliseconds(3); // more than the 2 ms a low priority frame may take
        var op = Scenes.LoadSceneAsync(1);
        // Four steps: the three that build and one that opens the scene. Each is worth 0.25, so
        // three frames reach 0.75 and the fourth finishes.
        Assert.Equal((0, 4, 0f), (op.StepsDone, op.StepCount, op.Progress));

        var progress = new List<float>();
        for (int frame = 0; frame < 3; frame++)
        {
            _host.Step();
            progress.Add(op.Progress);
            // Built but not created, not searched and not part of the open scene.
            Assert.Equal(new[] { "home" }, Open);
            Assert.Equal(new[] { "home" }, Scenes.FindAll<Probe>().Select(p => p.Name));
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, progress);
        // Whatever has been built so far must have received no hooks, so only Home's own lines may
        // appear.
        Assert.DoesNotContain(Probe.Journal, line => !line.StartsWith("home."));
        Assert.False(op.IsDone);

        // Cleared so that the order checked below is that of the opening frame alone.
        Probe.Journal.Clear();
        _host.Step();
        Assert.Equal((true, false, 1f), (op.IsDone, op.Failed, op.Progress));
        Assert.Equal((1, "Level"), (Scenes.ActiveScene.BuildIndex, Scenes.ActiveScene.Name));
        Assert.Equal(new[] { "ground", "grid", "interface" }, Open);
        // The old scene goes first, then every component of the new one is created, in build order.
        Assert.Equal(new[] { "home.OnDisable", "home.OnDestroy", "ground.Awake", "ground.OnEnable", "grid.Awake", "grid.OnEnable", "interface.Awake", "interface.OnEnable" },
            Probe.Journal.Where(l => !l.Contains("Update") && !l.EndsWith("Start")).ToArray());
        Assert.Empty(_errors);
    }

    [Fact]
    public void At_high_priority_quick_steps_and_the_opening_share_one_frame()
    {
        Scenes.BackgroundLoadingPriority = LoadingPriority.High;
        var op = Scenes.LoadSceneAsync(1);
        // _stepCost is zero here, so all three builds and the opening fit into the budget of a
        // single frame.
        _host.Step();
        Assert.Equal((4, true), (op.StepsDone, op.IsDone));
    }

    [Fact]
    public void A_step_reads_its_data_on_a_worker_and_the_load_waits_for_it_without_holding_up_frames()
    {
        // Holds the worker's read back until the test lets go. The read's own 10 s limit keeps a
        // failing test from blocking that thread for good.
        using var release = new ManualResetEventSlim();
        int readThread = 0;
        string? built = null;
        Scenes.Register(2, new SceneDefinition("Data",
            new SceneStep("first", () => Put("first")),
            SceneStep.WithData("waves", () =>
            {
                readThread = Environment.CurrentManagedThreadId;
                release.Wait(TimeSpan.FromSeconds(10));
                return "three waves";
            }, data => { built = data; Put("waves"); })));

        var op = Scenes.LoadSceneAsync(2);
        // These calls must return while the read is still blocked; if the load waited on the main
        // thread, the frames would stall here.
        _host.Step(5);
        Assert.Equal(1, op.StepsDone); // the first step ran; the second waits for its read
        Assert.Null(built);

        release.Set();
        Finish(op);
        Assert.Equal("three waves", built);
        Assert.NotEqual(Environment.CurrentManagedThreadId, readThread);
        Assert.Equal(new[] { "first", "waves" }, Open);

        // Loaded at once, the same steps read in place.
        Scenes.LoadScene(2);
        // The event is still set from before, so the read's wait returned at once although it ran
        // on this thread.
        Assert.Equal(Environment.CurrentManagedThreadId, readThread);
        Assert.Equal(new[] { "first", "waves" }, Open);
    }

    [Theory]
    [InlineData("build")]
    [InlineData("read")]
    public void A_step_that_throws_fails_the_load_drops_what_it_built_and_leaves_the_open_scene(string where)
    {
        // The two cases fail at different points: "build" throws on the main thread after making
        // an object that must be dropped, "read" throws before its build part is called. WithData
        // needs its type spelled out there, because a lambda that only throws gives the compiler
        // nothing to infer it from.
        Scenes.Register(3, new SceneDefinition("Broken",
            new SceneStep("ground", () => Put("ground")),
            where == "build"
                ? new SceneStep("grid", () => { Put("half a grid"); throw new InvalidOperationException("no cells"); })
                : SceneStep.WithData<int>("grid", () => throw new InvalidOperationException("no cells"), _ => Put("grid"))));
        var op = Scenes.LoadSceneAsync(3);
        Finish(op);

        Assert.True(op.Failed);
        Assert.Equal("Loading scene Broken (#3) failed in step \"grid\": no cells", op.Error);
        Assert.Contains("Loading scene Broken (#3) failed in step \"grid\": no cells The open scene stays.", _errors);
        Assert.Equal(0, Scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "home" }, Open);
        // Neither "ground" nor "half a grid" may show up, not even with OnDestroy, since they were
        // never created.
        Assert.DoesNotContain(Probe.Journal, line => !line.StartsWith("home."));
        Probe.Journal.Clear();
        _host.Step();
        Assert.Contains("home.Update", Probe.Journal);

        // The next load goes ahead as usual.
        var next = Scenes.LoadSceneAsync(1);
        Assert.True(_host.StepUntil(() => next.IsDone, 60));
        Assert.False(next.Failed);
        Assert.Equal(new[] { "ground", "grid", "interface" }, Open);
    }

    [Fact]
    public void An_unknown_index_fails_at_once_and_loads_asked_together_run_in_turn()
    {
        // The caller gets an operation that is already done and failed, rather than null or an
        // exception.
        var unknown = Scenes.LoadSceneAsync(7);
        Assert.Equal((true, true), (unknown.IsDone, unknown.Failed));
        Assert.Contains("7", unknown.Error);
        Assert.Contains(_errors, e => e.Contains("build index 7"));

        Scenes.BackgroundLoadingPriority = LoadingPriority.High;
        var level = Scenes.LoadSceneAsync(1);
        var home = Scenes.LoadSceneAsync(0);
        // The budget would allow more, but the second load waits for its turn: this frame opens
        // Level, the next one Home.
        _host.Step();
        Assert.Equal((true, false), (level.IsDone, home.IsDone));
        Assert.Equal("Level", Scenes.ActiveScene.Name);
        _host.Step();
        Assert.True(home.IsDone);
        Assert.Equal(new[] { "home" }, Open);
    }

    [Fact]
    public void A_load_under_way_when_the_engine_stops_leaves_nothing_behind()
    {
        Scenes.BackgroundLoadingPriority = LoadingPriority.Low;
        _stepCost = TimeSpan.FromMilliseconds(3);
        var op = Scenes.LoadSceneAsync(1);
        _host.Step();
        // Fetched before the shutdown, because Probe.Journal finds the list through the current
        // engine.
        var journal = Probe.Journal;
        _host.Engine.Shutdown();
        // One step has been built by now, and dropping it must not run any hook on its object.
        Assert.DoesNotContain(journal, line => !line.StartsWith("home."));
        Assert.False(op.IsDone);
    }
}
