namespace Ramparts.Engine.Jobs;

/// <summary>
/// Refers to one scheduled job. The default handle is complete. A handle stays valid after its job
/// finished (it then reads as complete), even when the job's record has been reused.
/// </summary>
public readonly struct JobHandle
{
    internal readonly JobRecord? Record;
    internal readonly int Stamp;

    internal JobHandle(JobRecord record, int stamp)
    {
        Record = record;
        Stamp = stamp;
    }

    public bool IsCompleted => Record == null || Volatile.Read(ref Record.Stamp) != Stamp;

    /// <summary>Blocks until the job and everything it depends on are done, running queued work meanwhile.</summary>
    public void Complete()
    {
        if (!IsCompleted) Record!.System.Wait(this);
    }

    public static JobHandle CombineDependencies(JobHandle a, JobHandle b)
    {
        if (a.IsCompleted) return b;
        if (b.IsCompleted) return a;
        return a.Record!.System.Combine(a, b, default);
    }

    public static JobHandle CombineDependencies(JobHandle a, JobHandle b, JobHandle c)
    {
        if (a.IsCompleted) return CombineDependencies(b, c);
        return a.Record!.System.Combine(a, b, c);
    }

    public static JobHandle CombineDependencies(ReadOnlySpan<JobHandle> handles)
    {
        JobSystem? system = null;
        foreach (JobHandle h in handles)
            if (!h.IsCompleted) { system = h.Record!.System; break; }
        return system == null ? default : system.Combine(handles);
    }

    /// <summary>Completes every handle.</summary>
    public static void CompleteAll(ReadOnlySpan<JobHandle> handles)
    {
        foreach (JobHandle h in handles) h.Complete();
    }
}
