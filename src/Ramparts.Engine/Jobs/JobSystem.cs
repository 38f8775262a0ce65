namespace Ramparts.Engine.Jobs;

/// <summary>
/// A fixed set of worker threads running jobs. Scheduling allocates nothing once warm: job records are
/// pooled per job type in each system (so one system's peak never makes another allocate) and the
/// work queue is a ring buffer. A thread that waits for a job
/// (<see cref="JobHandle.Complete"/>) runs queued work meanwhile, so the main thread takes part and jobs
/// may schedule and complete other jobs.
/// </summary>
public sealed class JobSystem : IDisposable
{
    private static readonly Lazy<JobSystem> _defaultSystem =
        new(() => new JobSystem(Math.Max(1, Environment.ProcessorCount - 1), "Job worker", isDefault: true));

    private readonly Thread[] _workers;
    private readonly object _queueLock = new();
    private JobRecord?[] _queue = new JobRecord?[256];
    private int _queueHead, _queueCount;
    private int _sleepers;
    private int _holds;
    private volatile bool _stopping;
    private readonly bool _isDefault;

    // Record pools by the slot number of their record type; each is a Stack of that type.
    private static int _poolSlotCount;
    private object?[] _pools = new object?[16];
    private readonly object _poolsLock = new();

    private JobSystem(int workerCount, string threadName, bool isDefault = false)
    {
        _isDefault = isDefault;
        WorkerCount = workerCount;
        _workers = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            _workers[i] = new Thread(WorkerLoop)
            {
                IsBackground = true,
                Name = $"{threadName} {i + 1}",
            };
            _workers[i].Start();
        }
    }

    /// <summary>The shared system: one worker per core but one (at least one).</summary>
    public static JobSystem Default => _defaultSystem.Value;

    /// <summary>A separate system with the given number of workers (at least 1). Dispose it when done.</summary>
    public static JobSystem Create(int workerCount) => new(Math.Max(1, workerCount), "Job worker");

    public int WorkerCount { get; }

    /// <summary>
    /// Keeps idle workers spinning rather than asleep until the matching <see cref="ReleaseAwake"/>: for a run of
    /// short jobs with short stretches of work on the calling thread between them (a physics step), where
    /// waking sleeping workers for each job would cost more than the jobs. Holds count; any thread may hold.
    /// </summary>
    public void HoldAwake()
    {
        if (Interlocked.Increment(ref _holds) != 1 || Volatile.Read(ref _sleepers) == 0) return;
        // Woken now, the workers are spinning by the time the first job comes. The caller wakes one, which
        // wakes the rest (see WorkerLoop): waking a thread costs its waker a system call, and the caller
        // is the frame's main thread.
        lock (_queueLock) Monitor.Pulse(_queueLock);
    }

    /// <summary>Ends a <see cref="HoldAwake"/>; once none is left, idle workers go back to sleep after their usual spin.</summary>
    public void ReleaseAwake() => Interlocked.Decrement(ref _holds);

    /// <summary>How many workers are asleep now.</summary>
    internal int Sleepers => Volatile.Read(ref _sleepers);

    /// <summary>Whether a <see cref="HoldAwake"/> is still to be released, so that idle workers keep spinning.</summary>
    public bool IsHeldAwake => Volatile.Read(ref _holds) > 0;

    /// <summary>Raised (on the failing thread) when a job throws; the job still counts as complete.</summary>
    public event Action<Exception>? JobFailed;

    // ---- scheduling ----------------------------------------------------------------------------------

    /// <summary>Runs job.Execute(i) for every i in [0, length), in batches of <paramref name="innerBatchSize"/> indices.</summary>
    public JobHandle Schedule<T>(ref T job, int length, int innerBatchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor
    {
        int batch = CheckRange(length, innerBatchSize);
        var record = ParallelForRecord<T>.Rent(this);
        record.Job = job;
        return Submit(record, length, batch, dependsOn);
    }

    /// <summary>Runs job.Execute(start, count) over [0, length) in batches of <paramref name="batchSize"/>.</summary>
    public JobHandle ScheduleBatch<T>(ref T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelForBatch
    {
        int batch = CheckRange(length, batchSize);
        var record = ParallelForBatchRecord<T>.Rent(this);
        record.Job = job;
        return Submit(record, length, batch, dependsOn);
    }

    /// <summary>
    /// As <see cref="ScheduleBatch{T}"/>, but the job's work goes ahead of the work already queued: for a short
    /// job its caller waits for at once, scheduled while a long chain of jobs is queued that is not waited for
    /// until later. Workers take it up as they finish the job they are in.
    /// </summary>
    public JobHandle ScheduleBatchAhead<T>(ref T job, int length, int batchSize) where T : struct, IJobParallelForBatch
    {
        int batch = CheckRange(length, batchSize);
        var record = ParallelForBatchRecord<T>.Rent(this);
        record.Job = job;
        return Submit(record, length, batch, dependsOn: default, ahead: true);
    }

    /// <summary>Runs job.Execute() once on a worker.</summary>
    public JobHandle Schedule<T>(ref T job, JobHandle dependsOn = default) where T : struct, IJob
    {
        ThrowIfDisposed();
        var record = SingleJobRecord<T>.Rent(this);
        record.Job = job;
        return Submit(record, 1, 1, dependsOn);
    }

    private int CheckRange(int length, int batchSize)
    {
        ThrowIfDisposed();
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "The length must not be negative.");
        return Math.Max(1, batchSize);
    }

    private JobHandle Submit(JobRecord record, int length, int batchSize, JobHandle dependsOn, bool ahead = false)
    {
        int batchCount = (int)(((long)length + batchSize - 1) / batchSize);
        record.Configure(this, length, batchSize, batchCount);
        record.Ahead = ahead;
        var handle = new JobHandle(record, record.Stamp);
        record.DependOn(dependsOn);
        record.ReleaseDependency();
        return handle;
    }

    internal JobHandle Combine(JobHandle a, JobHandle b, JobHandle c)
    {
        var record = CombineRecord.Rent(this);
        record.Configure(this, 0, 1, 0);
        var handle = new JobHandle(record, record.Stamp);
        record.DependOn(a);
        record.DependOn(b);
        record.DependOn(c);
        record.ReleaseDependency();
        return handle;
    }

    internal JobHandle Combine(ReadOnlySpan<JobHandle> handles)
    {
        var record = CombineRecord.Rent(this);
        record.Configure(this, 0, 1, 0);
        var handle = new JobHandle(record, record.Stamp);
        foreach (JobHandle h in handles) record.DependOn(h);
        record.ReleaseDependency();
        return handle;
    }

    // ---- record pools --------------------------------------------------------------------------------

    internal static int NewPoolSlot() => Interlocked.Increment(ref _poolSlotCount) - 1;

    /// <summary>This system's pool of records of type <typeparamref name="T"/>, made on first use.</summary>
    internal Stack<T> PoolOf<T>(int slot) where T : JobRecord
    {
        object?[] current = Volatile.Read(ref _pools);
        if (slot < current.Length && current[slot] is Stack<T> pool) return pool;
        lock (_poolsLock)
        {
            current = _pools;
            if (slot >= current.Length)
            {
                var grown = new object?[Math.Max(slot + 1, current.Length * 2)];
                Array.Copy(current, grown, current.Length);
                current = grown;
            }
            // Room for the records of many jobs in flight at once, so returning them does not grow the stack.
            if (current[slot] is not Stack<T> made) current[slot] = made = new Stack<T>(64);
            Volatile.Write(ref _pools, current);
            return made;
        }
    }

    // ---- queue and workers ---------------------------------------------------------------------------

    internal void Enqueue(JobRecord record, int tickets, bool ahead)
    {
        lock (_queueLock)
        {
            if (_queueCount + tickets > _queue.Length) GrowQueue(_queueCount + tickets);
            for (int i = 0; i < tickets; i++)
            {
                if (ahead)
                {
                    _queueHead = (_queueHead + _queue.Length - 1) % _queue.Length;
                    _queue[_queueHead] = record;
                    _queueCount++;
                }
                else _queue[(_queueHead + _queueCount++) % _queue.Length] = record;
            }
            // One is woken here; it wakes the others if there is more for them (see WorkerLoop).
            if (_sleepers > 0) Monitor.Pulse(_queueLock);
        }
    }

    private void GrowQueue(int needed)
    {
        int size = _queue.Length;
        while (size < needed) size *= 2;
        var grown = new JobRecord?[size];
        for (int i = 0; i < _queueCount; i++) grown[i] = _queue[(_queueHead + i) % _queue.Length];
        _queue = grown;
        _queueHead = 0;
    }

    private bool TryDequeue(out JobRecord? record)
    {
        lock (_queueLock)
        {
            if (_queueCount == 0) { record = null; return false; }
            record = _queue[_queueHead];
            _queue[_queueHead] = null;
            _queueHead = (_queueHead + 1) % _queue.Length;
            _queueCount--;
            return true;
        }
    }

    private void WorkerLoop()
    {
        JobRecord.PrepareThread();
        while (!_stopping)
        {
            if (TryDequeue(out JobRecord? record))
            {
                record!.RunBatches();
                continue;
            }
            // Spin briefly: frames schedule chains of short jobs, and waking a sleeping thread is slow.
            bool found = false;
            for (int i = 0; i < 64 && !found; i++)
            {
                Thread.SpinWait(40);
                found = Volatile.Read(ref _queueCount) > 0;
            }
            if (found || Volatile.Read(ref _holds) > 0) continue;
            lock (_queueLock)
            {
                while (_queueCount == 0 && !_stopping && Volatile.Read(ref _holds) == 0)
                {
                    _sleepers++;
                    Monitor.Wait(_queueLock);
                    _sleepers--;
                    // Woken for a hold or for more work than one worker takes: the others are woken from
                    // here, off the thread that scheduled it.
                    if (_sleepers > 0 && (_queueCount > 1 || Volatile.Read(ref _holds) > 0)) Monitor.PulseAll(_queueLock);
                }
            }
        }
    }

    /// <summary>Blocks until the handle completes, running the awaited job's batches or other queued work meanwhile.</summary>
    internal void Wait(JobHandle handle)
    {
        JobRecord record = handle.Record!;
        JobRecord.PrepareThread();
        var spinner = new SpinWait();
        while (!handle.IsCompleted)
        {
            if (record.Stamp == handle.Stamp && record.HasUnclaimedBatches)
            {
                record.RunBatches();
                continue;
            }
            if (TryDequeue(out JobRecord? other))
            {
                other!.RunBatches();
                spinner.Reset();
                continue;
            }
            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    internal void ReportFailure(Exception e)
    {
        Action<Exception>? handler = JobFailed;
        if (handler != null)
        {
            try { handler(e); }
            catch { /* a failing logger must not take down a worker */ }
        }
        else
        {
            Console.Error.WriteLine($"A job threw and was abandoned: {e}");
        }
    }

    private void ThrowIfDisposed()
    {
        if (_stopping) throw new ObjectDisposedException(nameof(JobSystem));
    }

    /// <summary>Stops the workers after the work already queued. The shared <see cref="Default"/> system is never disposed.</summary>
    public void Dispose()
    {
        if (_isDefault || _stopping) return;
        // Let queued work drain so no handle waits forever.
        while (TryDequeue(out JobRecord? r)) r!.RunBatches();
        _stopping = true;
        lock (_queueLock) Monitor.PulseAll(_queueLock);
        foreach (Thread t in _workers) t.Join();
    }
}
