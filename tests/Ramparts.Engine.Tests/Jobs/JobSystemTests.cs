/*
 * Checks the job system with real worker threads: that indices run once, that dependencies order
 * the work, that a failure or disposal leaves nothing hanging, and that scheduling allocates
 * nothing. The job structs are values, so they bring their results back through arrays and other
 * objects shared with the test. Tests that call Complete may have the calling thread run part of
 * the work; tests about the workers themselves poll IsCompleted instead. Some tests share the
 * three-worker system of the fixture, while those that depend on the number or state of the
 * workers create and dispose their own.
 */
using Ramparts.Engine.Jobs;

namespace Ramparts.Engine.Tests.Jobs;

public sealed class JobSystemTests : IDisposable
{
    private readonly JobSystem _jobs = JobSystem.Create(3);

    public void Dispose() => _jobs.Dispose();

    private struct CountJob : IJobParallelFor
    {
        public int[] Hits;
        /// <summary>
        /// Interlocked, because an index wrongly run twice could be hit by two threads at once, and
        /// a plain increment might lose one and hide the error.
        /// </summary>
        public void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }

    private struct FillJob : IJobParallelFor
    {
        public int[] Target;
        public int Value;
        public void Execute(int index) => Target[index] = Value;
    }

    /// <summary>Adds one to every element, but only where the element already holds the expected value.</summary>
    private struct StageJob : IJobParallelFor
    {
        public int[] Data;
        public int Expected;
        public int[] Wrong;
        public void Execute(int index)
        {
            // A mismatch is only counted; the element becomes Expected + 1 either way. So a stage
            // that ran too early shows in Wrong[0] even when the final values look right.
            if (Data[index] != Expected) Interlocked.Increment(ref Wrong[0]);
            Data[index] = Expected + 1;
        }
    }

    private struct SetFlag : IJob
    {
        public int[] Flag;
        public void Execute() => Volatile.Write(ref Flag[0], 1);
    }

    /// <summary>
    /// Length 0 must still complete although there is no index to run. Uneven lengths leave a short
    /// last batch: 1001 by 64 makes 15 full batches and one of 41, and 7 by 3 makes 3, 3 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 64)]
    [InlineData(7, 3)]
    [InlineData(1000, 1)]
    [InlineData(1001, 64)]
    [InlineData(4099, 7)]
    [InlineData(5, 0)] // a batch size below 1 means 1
    public void Parallel_for_runs_every_index_exactly_once(int length, int batch)
    {
        var hits = new int[length];
        var job = new CountJob { Hits = hits };

        _jobs.Schedule(ref job, length, batch).Complete();

        Assert.All(hits, h => Assert.Equal(1, h));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Workers_held_awake_take_every_job_left_to_them_and_stop_when_the_system_is_disposed(bool releasedFirst)
    {
        var jobs = JobSystem.Create(2);
        // Held twice and released once after round 10, so the later rounds run with one hold left.
        // The last hold is given back before Dispose only when releasedFirst is true; otherwise
        // Dispose must stop workers that are still held awake.
        jobs.HoldAwake();
        jobs.HoldAwake();
        var hits = new int[64];
        for (int round = 0; round < 20; round++)
        {
            var job = new CountJob { Hits = hits };
            JobHandle handle = jobs.Schedule(ref job, hits.Length, 8);
            // Never completed here: the workers alone run it (the limit only keeps a broken system from hanging the run).
            Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromMinutes(1)));
            if (round == 10) jobs.ReleaseAwake();
        }
        if (releasedFirst) jobs.ReleaseAwake();
        jobs.Dispose();
        // The 20 rounds share one array and each adds 1 per index.
        Assert.All(hits, h => Assert.Equal(20, h));
    }

    struct SlowThreadsJob : IJobParallelFor
    {
        public System.Collections.Concurrent.ConcurrentDictionary<int, bool> Threads;
        public void Execute(int index)
        {
            Threads[Environment.CurrentManagedThreadId] = true;
            // 64 indices of 5 ms would keep a single worker busy for at least 320 ms, which gives
            // the others time to wake and take a batch.
            Thread.Sleep(5);
        }
    }

    // The caller wakes one sleeping worker, which wakes the others.
    [Theory]
    [InlineData("hold")]
    [InlineData("job of many batches")]
    public void Sleeping_workers_all_wake_for_a_hold_or_a_job_of_many_batches(string wake)
    {
        using var jobs = JobSystem.Create(4);
        // Start only once all four workers sleep; a worker still awake could take the job without
        // having been woken.
        Assert.True(SpinWait.SpinUntil(() => jobs.Sleepers == 4, TimeSpan.FromSeconds(20)));
        if (wake == "hold")
        {
            jobs.HoldAwake();
            Assert.True(SpinWait.SpinUntil(() => jobs.Sleepers == 0, TimeSpan.FromSeconds(20)));
            jobs.ReleaseAwake();
            return;
        }
        var job = new SlowThreadsJob { Threads = new() };
        JobHandle handle = jobs.Schedule(ref job, 64, 1);
        // Not completed here: the workers alone run it.
        Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(20)));
        // The scheduled job is a copy of the struct but refers to the same dictionary, so the
        // thread ids noted by the workers can be read here.
        Assert.True(job.Threads.Count > 1, $"{job.Threads.Count} worker ran the job");
    }

    [Fact]
    public void Dependent_jobs_start_only_after_their_dependencies_finished()
    {
        for (int round = 0; round < 50; round++)
        {
            var data = new int[3000];
            var wrong = new int[1];
            var other = new int[3000];
            // The stages turn 0 into 1, 1 into 2 and 2 into 3. An element reached before its
            // earlier stage holds another value than Expected and is counted in wrong.
            var s0 = new StageJob { Data = data, Expected = 0, Wrong = wrong };
            var s1 = new StageJob { Data = data, Expected = 1, Wrong = wrong };
            var fill = new FillJob { Target = other, Value = 7 };
            var s2 = new StageJob { Data = data, Expected = 2, Wrong = wrong };

            JobHandle h0 = _jobs.Schedule(ref s0, data.Length, 16);
            JobHandle h1 = _jobs.Schedule(ref s1, data.Length, 16, h0);
            JobHandle hf = _jobs.Schedule(ref fill, other.Length, 100);
            // Joins the chain and the unrelated fill, so s2 waits for both, and completing h2
            // alone implies that the four handles before it are complete.
            JobHandle both = JobHandle.CombineDependencies(h1, hf);
            JobHandle h2 = _jobs.Schedule(ref s2, data.Length, 16, both);
            h2.Complete();

            Assert.True(h0.IsCompleted && h1.IsCompleted && hf.IsCompleted && both.IsCompleted);
            Assert.Equal(0, wrong[0]);
            Assert.All(data, v => Assert.Equal(3, v));
            Assert.All(other, v => Assert.Equal(7, v));
        }
    }

    private struct BlockJob : IJob
    {
        public ManualResetEventSlim Gate;
        /// <summary>
        /// Keeps the thread that runs it blocked until the test sets the gate.
        /// </summary>
        public void Execute() => Gate.Wait();
    }

    [Fact]
    public void Complete_on_the_calling_thread_runs_the_work_when_every_worker_is_busy()
    {
        // The only worker is stuck in the blocking job, so the count job can finish only if
        // Complete runs it on this thread.
        using var single = JobSystem.Create(1);
        using var gate = new ManualResetEventSlim(false);
        var block = new BlockJob { Gate = gate };
        JobHandle blocker = single.Schedule(ref block);
        // Give the worker time to pick up the blocking job.
        SpinWait.SpinUntil(() => false, 50);

        var hits = new int[500];
        var count = new CountJob { Hits = hits };
        JobHandle h = single.Schedule(ref count, hits.Length, 8);
        h.Complete();

        Assert.All(hits, v => Assert.Equal(1, v));
        // Still blocked, which shows that the worker had no part in the counting. The gate must be
        // set before the blocker is completed, or that wait would never end.
        Assert.False(blocker.IsCompleted);
        gate.Set();
        blocker.Complete();
        Assert.True(blocker.IsCompleted);
    }

    private struct NoteBatches : IJobParallelForBatch
    {
        public List<string> Order;
        public string Name;
        public void Execute(int startIndex, int count)
        {
            // The start index tells the batches of a job apart: length 2 with batch size 1 notes
            // "first 0" and "first 1".
            lock (Order) Order.Add($"{Name} {startIndex}");
        }
    }

    [Fact]
    public void A_job_scheduled_ahead_runs_before_the_work_queued_earlier_which_keeps_its_order()
    {
        using var single = JobSystem.Create(1);
        using var gate = new ManualResetEventSlim(false);
        var block = new BlockJob { Gate = gate };
        JobHandle blocker = single.Schedule(ref block);
        SpinWait.SpinUntil(() => false, 50);

        // The worker waits at the gate while all three jobs are queued; without that, it could
        // start on the first before the one ahead is scheduled, and the order would depend on
        // timing.
        var order = new List<string>();
        var first = new NoteBatches { Order = order, Name = "first" };
        var second = new NoteBatches { Order = order, Name = "second" };
        var ahead = new NoteBatches { Order = order, Name = "ahead" };
        JobHandle a = single.ScheduleBatch(ref first, 2, 1);
        JobHandle b = single.ScheduleBatch(ref second, 1, 1);
        JobHandle c = single.ScheduleBatchAhead(ref ahead, 2, 1);
        gate.Set();
        // Never completed here: the one worker runs everything, in the order it takes the work from the queue.
        Assert.True(SpinWait.SpinUntil(() => a.IsCompleted && b.IsCompleted && c.IsCompleted, TimeSpan.FromMinutes(1)));

        Assert.Equal(new[] { "ahead 0", "ahead 1", "first 0", "first 1", "second 0" }, order);
        Assert.True(blocker.IsCompleted);
    }

    private struct NestedJob : IJobParallelFor
    {
        public JobSystem Jobs;
        public int[][] Rows;
        /// <summary>
        /// Waits for an inner job from inside a running one. With 40 outer indices on few threads,
        /// a Complete that merely blocked could leave all threads waiting for inner jobs that
        /// nobody runs.
        /// </summary>
        public void Execute(int index)
        {
            var inner = new CountJob { Hits = Rows[index] };
            JobHandle h = Jobs.Schedule(ref inner, Rows[index].Length, 4);
            h.Complete();
        }
    }

    [Fact]
    public void Jobs_can_schedule_and_complete_jobs_while_others_run()
    {
        var rows = Enumerable.Range(0, 40).Select(i => new int[50 + i]).ToArray();
        var outer = new NestedJob { Jobs = _jobs, Rows = rows };
        var flag = new int[1];
        var set = new SetFlag { Flag = flag };

        JobHandle h = _jobs.Schedule(ref outer, rows.Length, 1);
        // Depends on the outer job, so the flag can be set only after all rows are done, their
        // inner jobs included.
        JobHandle after = _jobs.Schedule(ref set, h);
        after.Complete();

        Assert.Equal(1, flag[0]);
        Assert.All(rows, row => Assert.All(row, v => Assert.Equal(1, v)));
    }

    private struct ThrowJob : IJobParallelFor
    {
        public void Execute(int index)
        {
            if (index == 3) throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_failing_job_is_reported_and_still_completes_its_dependents()
    {
        var failures = new List<Exception>();
        // The handler may be called on a worker thread, so the list is locked.
        _jobs.JobFailed += e => { lock (failures) failures.Add(e); };
        var bad = new ThrowJob();
        var flag = new int[1];
        var set = new SetFlag { Flag = flag };

        JobHandle h = _jobs.Schedule(ref bad, 10, 1);
        // The flag job depends on the failing one and must run all the same; otherwise this
        // Complete would not return. Only index 3 of the ten throws, hence a single report.
        _jobs.Schedule(ref set, h).Complete();

        Assert.Equal(1, flag[0]);
        Assert.Single(failures);
        Assert.Equal("boom", failures[0].Message);
    }

    [Fact]
    public void Scheduling_allocates_nothing_once_warm()
    {
        var hits = new int[256];
        var flag = new int[1];
        // Covers the scheduling paths in one go: a parallel job, a plain job, a combined
        // dependency and a temporary buffer. The second count job waits for the first.
        void Frame()
        {
            var count = new CountJob { Hits = hits };
            var set = new SetFlag { Flag = flag };
            JobHandle a = _jobs.Schedule(ref count, hits.Length, 16);
            JobHandle b = _jobs.Schedule(ref set);
            JobHandle c = _jobs.Schedule(ref count, hits.Length, 32, JobHandle.CombineDependencies(a, b));
            c.Complete();
            using var temp = new TempBuffer<int>(1000);
            temp.Span[999] = 1;
        }
        // Lets pools and buffers grow to their working size first, so the measured 500 frames show
        // only what each frame costs.
        for (int i = 0; i < 200; i++) Frame();

        Assert.Equal(0, Allocations.Of(() => { for (int i = 0; i < 500; i++) Frame(); }));
    }

    /// <summary>Writes what the running thread has allocated so far (and which thread it is) into its slot.</summary>
    private struct AllocationProbe : IJob
    {
        public long[] Bytes;
        public int[] Threads;
        public int Slot;
        public void Execute()
        {
            Bytes[Slot] = GC.GetAllocatedBytesForCurrentThread();
            Threads[Slot] = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void A_worker_finishing_its_first_job_allocates_nothing()
    {
        // Under load a worker may finish its first job only after many frames: that must not allocate then.
        // The least of a few fresh systems, as a collection for a test alongside may book bytes on any thread.
        long least = long.MaxValue;
        // Stops at the first attempt that measures zero; one clean run is enough to show that
        // finishing a job need not allocate.
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            using var single = JobSystem.Create(1);
            var bytes = new long[2];
            var threads = new int[2];
            for (int slot = 0; slot < 2; slot++)
            {
                var probe = new AllocationProbe { Bytes = bytes, Threads = threads, Slot = slot };
                JobHandle h = single.Schedule(ref probe);
                // Poll rather than Complete, which would run the job on this thread.
                var spin = new SpinWait();
                while (!h.IsCompleted) spin.SpinOnce(sleep1Threshold: -1);
            }
            // The allocation counter is kept per thread, so the two readings can be subtracted
            // only when the same worker took both.
            Assert.Equal(threads[0], threads[1]);
            Assert.NotEqual(Environment.CurrentManagedThreadId, threads[0]);
            least = Math.Min(least, bytes[1] - bytes[0]); // between the two: finishing the first job
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Default_handles_and_finished_handles_read_as_complete()
    {
        JobHandle none = default;
        Assert.True(none.IsCompleted);
        none.Complete();

        var hits = new int[10];
        var count = new CountJob { Hits = hits };
        JobHandle first = _jobs.Schedule(ref count, 10, 1);
        first.Complete();
        // The record is reused by the next schedule; the old handle must stay complete.
        JobHandle second = _jobs.Schedule(ref count, 10, 1);
        // If a handle looked only at the record and not at which use of it was meant, the second
        // job, perhaps still running, would make the first read as unfinished.
        Assert.True(first.IsCompleted);
        second.Complete();
        Assert.All(hits, v => Assert.Equal(2, v));
    }
}
