/*
 * Checks that engines in one process stay apart, although game code reaches them through static
 * members such as Time, Rng and GameEngine.Current. Those resolve to the engine that is current on
 * the calling thread, so the tests run engines on separate threads, lend one to another thread,
 * and replace one on the same thread. Recorder compares the static view with its own Engine on
 * every update, and RunEngine gathers the results into a Seen. The last tests follow log lines
 * from job workers and from threads without an engine.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine.Tests.Core;

/// <summary>What belongs to one engine: its thread's view of it, its per-engine state, and its log from job workers.</summary>
public sealed class EngineScopeTests
{
    /// <summary>
    /// A class rather than a struct, so that every Get for one engine returns the same object and
    /// Count can be raised in place.
    /// </summary>
    sealed class Tally { public int Count; }

    /// <summary>Counts its updates, draws a random number each frame and notes any frame that saw a foreign engine.</summary>
    sealed class Recorder : Component
    {
        public readonly List<int> Draws = new();
        public int Updates, ForeignFrames;

        protected internal override void Update()
        {
            Updates++;
            // The static view of this thread must agree with the engine that owns the component. A
            // mismatch is counted instead of asserted, so the run goes on and the total is checked
            // at the end.
            if (GameEngine.Current != Engine || Time.FrameCount != Engine.Clock.FrameCount) ForeignFrames++;
            Engine.State.Get<Tally>().Count++;
            Draws.Add(Rng.Range(0, 1_000_000));
        }
    }

    /// <summary>
    /// Holds results read on the engine's own thread before its host is disposed, so the test
    /// thread can compare two runs without touching either engine.
    /// </summary>
    sealed record Seen(int Objects, int Colliders, int Frames, float Now, string LayerName, int OtherLayer,
        int Tally, bool OwnHit, bool HitIsOwn, int ForeignFrames, List<int> Draws, DateTime WallClock, string Number);

    /// <summary>
    /// Has to run wholly on one thread, because the host makes its engine current on the thread
    /// that builds it. Names, culture, wall clock and frame time differ between the two runs, so a
    /// value leaking from one engine to the other changes a result.
    /// </summary>
    static Seen RunEngine(string name, string otherName, float frameTime, int frames, Barrier start)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        PhysicsLayers.SetLayerName(8, name);
        // Both engines share the seed, so their draws must match one for one. A common source
        // would split a single sequence between them.
        Rng.Seed(42);
        // The day is the length of the name, 5 for alpha and 4 for beta, which tells the two
        // clocks apart.
        var fixedNow = new DateTime(2024, 1, name.Length, 0, 0, 0, DateTimeKind.Local);
        WallClock.NowSource = () => fixedNow;
        DeviceCulture.Current = CultureInfo.GetCultureInfo(name == "alpha" ? "de-DE" : "en-US");
        var go = new GameObject(name) { Layer = 8 };
        go.AddComponent<BoxColliderComponent>();
        var recorder = go.AddComponent<Recorder>();

        // Waits after the setup, so both engines exist before either steps and the frames overlap.
        // The timeout turns a partner that failed early into a failed check instead of a hang.
        Assert.True(start.SignalAndWait(TimeSpan.FromSeconds(30)));
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Moved every frame, so each frame's physics step and query sync work on this engine's lists.
            go.Transform.Position = new Vector3(0, 0, (i % 2) * 0.1f);
        }

        // Both engines have a box on layer 8 near the origin, so a hit alone proves little; the
        // result also records whether the box found is this engine's own.
        bool hit = Physics3D.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var found, 10f, 1 << 8);
        return new Seen(
            host.Engine.Scenes.FindAll<Recorder>().Count, host.Engine.Physics.ColliderCount,
            Time.FrameCount, Time.Now, PhysicsLayers.LayerToName(8), PhysicsLayers.NameToLayer(otherName),
            host.Engine.State.Get<Tally>().Count, hit, hit && found.Collider!.GetGameObject() == go,
            recorder.ForeignFrames, recorder.Draws, WallClock.Now, string.Format(DeviceCulture.Current, "{0}", 17.5f));
    }

    [Fact]
    public void Two_engines_stepping_at_once_on_two_threads_never_see_each_other()
    {
        using var start = new Barrier(2);
        Seen? a = null, b = null;
        Exception? failure = null;
        // An exception that escapes a thread ends the process, and failed asserts are exceptions
        // too. They are kept here and checked on the test thread after the joins.
        Thread Run(Func<Seen> run, Action<Seen> keep) => new(() =>
        {
            try { keep(run()); }
            catch (Exception e) { failure = e; }
        });
        var threads = new[]
        {
            Run(() => RunEngine("alpha", "beta", 1f / 60f, 300, start), s => a = s),
            Run(() => RunEngine("beta", "alpha", 1f / 20f, 200, start), s => b = s),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        Assert.Null(failure);

        Assert.Equal((1, 1, 1, 1), (a!.Objects, b!.Objects, a.Colliders, b.Colliders));
        // Different frame counts and lengths give 300 / 60 = 5 s and 200 / 20 = 10 s, so a shared
        // clock would spoil at least one total.
        Assert.Equal((300, 200), (a.Frames, b.Frames));
        Assert.Equal(300f / 60f, a.Now, 3);
        Assert.Equal(200f / 20f, b.Now, 3);
        // Each engine knows its own layer name and answers -1 for the name that only the other one
        // set.
        Assert.Equal(("alpha", "beta", -1, -1), (a.LayerName, b.LayerName, a.OtherLayer, b.OtherLayer));
        Assert.Equal((300, 200), (a.Tally, b.Tally));
        Assert.True(a.OwnHit && a.HitIsOwn && b.OwnHit && b.HitIsOwn);
        Assert.Equal((0, 0), (a.ForeignFrames, b.ForeignFrames));
        Assert.Equal((5, 4), (a.WallClock.Day, b.WallClock.Day)); // each fixed its own engine's clock
        Assert.Equal(("17,5", "17.5"), (a.Number, b.Number));     // and its own culture
        // The same seed gives the same draws: neither engine drew from the other's source.
        Assert.Equal(b.Draws, a.Draws.Take(b.Draws.Count));
    }

    [Fact]
    public void The_thread_that_runs_a_frame_sees_the_engine_for_that_frame_only()
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        // Starts as true, so the false checked below can only have been written by the runner.
        bool runnerHasEngineAfter = true;
        var runner = new Thread(() =>
        {
            host.Step(3);
            runnerHasEngineAfter = GameEngine.IsRunning;
        });
        runner.Start();
        runner.Join();

        Assert.Equal((3, 0), (recorder.Updates, recorder.ForeignFrames));
        Assert.False(runnerHasEngineAfter);
        // Lending the engine to the runner does not take it from the thread that made it.
        Assert.Same(host.Engine, GameEngine.Current);
    }

    [Fact]
    public void Per_engine_state_is_made_once_per_engine_and_gone_with_it()
    {
        var first = new HeadlessHost();
        var made = 0;
        // The factory runs only when the engine has no Tally yet, so the later calls return this
        // object and made stays at 1.
        var tally = first.Engine.State.Get(() => { made++; return new Tally(); });
        Assert.Same(tally, first.Engine.State.Get<Tally>());
        Assert.Same(tally, first.Engine.State.Get(() => { made++; return new Tally(); }));
        Assert.Equal(1, made);
        Assert.True(first.Engine.State.Has<Tally>());

        // A new engine on the thread retires the first one and starts with nothing.
        using var second = new HeadlessHost();
        Assert.False(first.Engine.State.Has<Tally>());
        // Has is asked before Get, because Get would create the state.
        Assert.False(second.Engine.State.Has<Tally>());
        Assert.NotSame(tally, second.Engine.State.Get<Tally>());
        first.Dispose(); // retiring twice changes nothing
        // The late Dispose of the first host must not clear the engine that has since become
        // current.
        Assert.Same(second.Engine, GameEngine.Current);
    }

    struct LoggingJob : IJob
    {
        public string Message;
        /// <summary>
        /// An array, because the job is a struct and may run as a copy: the element is shared with
        /// the caller, while a plain int set in Execute could be lost with the copy.
        /// </summary>
        public int[] RanOn;

        public void Execute()
        {
            RanOn[0] = Environment.CurrentManagedThreadId;
            Debug.Log(Message);
        }
    }

    [Fact]
    public void A_job_logs_to_the_engine_that_scheduled_it_whose_thread_prints_the_line_next_frame()
    {
        // Each line is stored with the thread that delivered it. The queue is concurrent, so the
        // record holds up even if a line were delivered on the worker.
        var sunk = new ConcurrentQueue<(string text, int thread)>();
        using var host = new HeadlessHost(new EngineOptions { LogSink = (m, _) => sunk.Enqueue((m, Environment.CurrentManagedThreadId)) });
        var heard = new List<(string text, int thread)>();
        host.Engine.Log.MessageReceived += (text, _, _) => heard.Add((text, Environment.CurrentManagedThreadId));
        using var jobs = JobSystem.Create(1);
        var failures = new ConcurrentQueue<Exception>();
        jobs.JobFailed += failures.Enqueue;

        var job = new LoggingJob { Message = "from a worker", RanOn = new int[1] };
        JobHandle handle = jobs.Schedule(ref job);
        // Waiting without helping keeps the job on the worker.
        Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(10)));
        handle.Complete();

        Assert.Empty(failures);
        Assert.NotEqual(Environment.CurrentManagedThreadId, job.RanOn[0]);
        // The job is done, yet its line is still waiting: it is delivered during the engine's next
        // frame, on the thread that steps it.
        Assert.Empty(sunk);
        Assert.Empty(heard);
        host.Step();
        var expected = new[] { ("from a worker", Environment.CurrentManagedThreadId) };
        Assert.Equal(expected, sunk);
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void Logging_where_no_engine_runs_prints_and_never_throws()
    {
        Exception? thrown = null;
        var failures = new ConcurrentQueue<Exception>();
        // A new thread has no current engine, whatever the test thread still holds.
        var thread = new Thread(() =>
        {
            try
            {
                Debug.Log("A line from a thread without an engine.");
                using var jobs = JobSystem.Create(1);
                // An exception inside a job is reported through this event, so catching around
                // Complete is not enough to notice it.
                jobs.JobFailed += failures.Enqueue;
                var job = new LoggingJob { Message = "A line from a job scheduled where no engine runs.", RanOn = new int[1] };
                jobs.Schedule(ref job).Complete();
            }
            catch (Exception e) { thrown = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(thrown);
        Assert.Empty(failures);
    }
}
