namespace Ramparts.Engine.Jobs;

/// <summary>
/// The scheduling state of one job. Records are pooled per job type so that scheduling allocates nothing
/// once warm. <see cref="Stamp"/> is odd while the job is pending or running and is bumped when it
/// finishes, which is what handles compare against.
/// </summary>
internal abstract class JobRecord
{
    // Batch claims: high half = the stamp of the run, low half = the next batch index. While a record is
    // not ready (or already finished) the index reads as Closed, so a stale work ticket left in the queue
    // can never run batches of a job whose dependencies are pending; the stamp half rules out ABA.
    private const long Closed = int.MaxValue;
    private long _claims = Closed;

    internal JobSystem System = null!;
    internal int Stamp;
    internal int Length, BatchSize, BatchCount;
    internal int Remaining;
    internal int PendingDependencies;
    /// <summary>Whether the job's work goes ahead of the work already queued once it is ready.</summary>
    internal bool Ahead;
    private readonly List<JobRecord> _dependents = new(2);
    // Where the job's log lines go: the scheduling thread's log (workers have no engine of their own).
    private Log? _log;

    internal abstract void RunRange(int start, int end);

    internal void Configure(JobSystem system, int length, int batchSize, int batchCount)
    {
        System = system;
        Length = length;
        BatchSize = batchSize;
        BatchCount = batchCount;
        Remaining = batchCount;
        PendingDependencies = 1; // released by the scheduler once the dependencies are registered
        Ahead = false;
        _log = Log.OfThread;
        Interlocked.Increment(ref Stamp);
    }

    /// <summary>Makes this record wait for the handle's job; false when that job is already done.</summary>
    internal bool DependOn(JobHandle handle)
    {
        JobRecord? other = handle.Record;
        if (other == null) return false;
        lock (other)
        {
            if (other.Stamp != handle.Stamp) return false;
            Interlocked.Increment(ref PendingDependencies);
            other._dependents.Add(this);
            return true;
        }
    }

    internal void ReleaseDependency()
    {
        if (Interlocked.Decrement(ref PendingDependencies) != 0) return;
        if (BatchCount == 0)
        {
            Finish();
            return;
        }
        Volatile.Write(ref _claims, (long)Stamp << 32);
        System.Enqueue(this, Math.Min(BatchCount, System.WorkerCount + 1), Ahead);
    }

    /// <summary>Claims and runs batches until none are left. Safe to call from any thread at any time.</summary>
    internal void RunBatches()
    {
        while (true)
        {
            long c = Volatile.Read(ref _claims);
            int b = (int)(c & 0x7FFFFFFF);
            if (b >= BatchCount) return;
            if (Interlocked.CompareExchange(ref _claims, c + 1, c) != c) continue;
            int start = b * BatchSize;
            int end = Math.Min(start + BatchSize, Length);
            // Read after the claim: the record cannot be recycled while this batch is unfinished.
            Log? outer = Log.EnterJob(_log);
            try
            {
                RunRange(start, end);
            }
            catch (Exception e)
            {
                System.ReportFailure(e);
            }
            finally { Log.LeaveJob(outer); }
            if (Interlocked.Decrement(ref Remaining) == 0)
                Finish();
        }
    }

    internal bool HasUnclaimedBatches => (int)(Volatile.Read(ref _claims) & 0x7FFFFFFF) < BatchCount;

    // Dependents to release, per thread, used as a stack because releasing one can finish another.
    [ThreadStatic] private static List<JobRecord>? _releaseStack;

    /// <summary>
    /// Gives the calling thread its release stack now. Workers call it when they start and waiters before they
    /// wait, so that the first job a thread finishes (which, under load, can come at any frame) allocates nothing.
    /// </summary>
    internal static void PrepareThread() => _releaseStack ??= new List<JobRecord>(16);

    private void Finish()
    {
        Volatile.Write(ref _claims, ((long)Stamp << 32) | Closed);
        _log = null; // a pooled record keeps no engine alive
        PrepareThread();
        List<JobRecord> stack = _releaseStack!;
        int start = stack.Count;
        lock (this)
        {
            for (int i = 0; i < _dependents.Count; i++) stack.Add(_dependents[i]);
            _dependents.Clear();
            // Completion becomes visible only once the record is back in its pool, so a waiter that
            // schedules again at once reuses it instead of allocating another one.
            CompleteAndRecycle();
        }
        int end = stack.Count;
        for (int i = start; i < end; i++) stack[i].ReleaseDependency();
        stack.RemoveRange(start, end - start);
    }

    /// <summary>Bumps the stamp (the job reads as complete from then on) and returns the record to its pool, atomically for renters.</summary>
    protected abstract void CompleteAndRecycle();
}

/// <summary>Pooled record for one job struct type; each job system keeps its own pool of them.</summary>
internal abstract class JobRecord<TSelf> : JobRecord where TSelf : JobRecord<TSelf>, new()
{
    private static readonly int _poolSlot = JobSystem.NewPoolSlot();

    internal static TSelf Rent(JobSystem system)
    {
        Stack<TSelf> pool = system.PoolOf<TSelf>(_poolSlot);
        lock (pool)
        {
            if (pool.Count > 0) return pool.Pop();
        }
        return new TSelf();
    }

    protected override void CompleteAndRecycle()
    {
        Clear();
        Stack<TSelf> pool = System.PoolOf<TSelf>(_poolSlot);
        lock (pool)
        {
            Interlocked.Increment(ref Stamp);
            pool.Push((TSelf)this);
        }
    }

    /// <summary>Drops references held by the job so pooled records keep nothing alive.</summary>
    protected abstract void Clear();
}

internal sealed class ParallelForRecord<T> : JobRecord<ParallelForRecord<T>> where T : struct, IJobParallelFor
{
    internal T Job;

    internal override void RunRange(int start, int end)
    {
        // Copy to a local so the loop works on a register-friendly value; jobs write only their outputs.
        T job = Job;
        for (int i = start; i < end; i++) job.Execute(i);
    }

    protected override void Clear() => Job = default;
}

internal sealed class ParallelForBatchRecord<T> : JobRecord<ParallelForBatchRecord<T>> where T : struct, IJobParallelForBatch
{
    internal T Job;

    internal override void RunRange(int start, int end)
    {
        T job = Job;
        job.Execute(start, end - start);
    }

    protected override void Clear() => Job = default;
}

internal sealed class SingleJobRecord<T> : JobRecord<SingleJobRecord<T>> where T : struct, IJob
{
    internal T Job;

    internal override void RunRange(int start, int end)
    {
        T job = Job;
        job.Execute();
    }

    protected override void Clear() => Job = default;
}

/// <summary>A record without work: completes when its dependencies do.</summary>
internal sealed class CombineRecord : JobRecord<CombineRecord>
{
    internal override void RunRange(int start, int end) { }

    protected override void Clear() { }
}
