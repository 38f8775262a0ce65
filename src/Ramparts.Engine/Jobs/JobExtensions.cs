namespace Ramparts.Engine.Jobs;

/// <summary>Scheduling on the shared <see cref="JobSystem.Default"/>.</summary>
public static class JobExtensions
{
    public static JobHandle Schedule<T>(this T job, int length, int innerBatchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor =>
        JobSystem.Default.Schedule(ref job, length, innerBatchSize, dependsOn);

    public static JobHandle ScheduleBatch<T>(this T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelForBatch =>
        JobSystem.Default.ScheduleBatch(ref job, length, batchSize, dependsOn);

    public static JobHandle Schedule<T>(this T job, JobHandle dependsOn = default) where T : struct, IJob =>
        JobSystem.Default.Schedule(ref job, dependsOn);

    /// <summary>Runs the job on the calling thread at once, for every index in order.</summary>
    public static void Run<T>(this T job, int length) where T : struct, IJobParallelFor
    {
        for (int i = 0; i < length; i++) job.Execute(i);
    }
}
