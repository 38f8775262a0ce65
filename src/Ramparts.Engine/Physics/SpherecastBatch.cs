using Ramparts.Engine.Jobs;

namespace Ramparts.Engine.Physics;

/// <summary>
/// Many sphere casts run on the job workers: one result per command, the closest hit or "no hit"
/// (collider id 0). Schedule from the main thread: the world registers the casts as readers, and any change
/// to it before the returned handle completes waits for them.
/// </summary>
public static class SpherecastBatch
{
    /// <summary>No job runs fewer commands than this, so that scheduling costs stay small next to the casts.</summary>
    public const int MinCommandsPerJob = 32;

    public static JobHandle Schedule(PhysicsWorld world, ReadOnlyMemory<SpherecastCommand> commands, Memory<RaycastHit> results,
        int minCommandsPerJob, JobHandle dependsOn = default) =>
        Schedule(JobSystem.Default, world, commands, results, minCommandsPerJob, dependsOn);

    public static JobHandle Schedule(JobSystem jobs, PhysicsWorld world, ReadOnlyMemory<SpherecastCommand> commands,
        Memory<RaycastHit> results, int minCommandsPerJob, JobHandle dependsOn = default)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        ArgumentNullException.ThrowIfNull(world);
        if (results.Length < commands.Length)
            throw new ArgumentException($"The results hold {results.Length} hits for {commands.Length} commands.", nameof(results));
        var job = new SpherecastJob { World = world, Commands = commands, Results = results };
        JobHandle handle = jobs.ScheduleBatch(ref job, commands.Length, Math.Max(MinCommandsPerJob, minCommandsPerJob), dependsOn);
        // Changes to the world made before this handle is completed wait for the casts.
        world.AddReader(handle);
        return handle;
    }

    /// <summary>The same casts on the calling thread.</summary>
    public static void Run(PhysicsWorld world, ReadOnlySpan<SpherecastCommand> commands, Span<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (results.Length < commands.Length)
            throw new ArgumentException($"The results hold {results.Length} hits for {commands.Length} commands.", nameof(results));
        for (int i = 0; i < commands.Length; i++)
            world.SphereCast(in commands[i], out results[i]);
    }

    private struct SpherecastJob : IJobParallelForBatch
    {
        public PhysicsWorld World;
        public ReadOnlyMemory<SpherecastCommand> Commands;
        public Memory<RaycastHit> Results;

        public void Execute(int startIndex, int count)
        {
            ReadOnlySpan<SpherecastCommand> commands = Commands.Span.Slice(startIndex, count);
            Span<RaycastHit> results = Results.Span.Slice(startIndex, count);
            PhysicsWorld world = World;
            for (int i = 0; i < commands.Length; i++)
                world.SphereCast(in commands[i], out results[i]);
        }
    }
}
