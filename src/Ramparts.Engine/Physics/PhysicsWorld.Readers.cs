using Ramparts.Engine.Jobs;

namespace Ramparts.Engine.Physics;

// Jobs that read the world (batched casts) may still be running when the main thread wants to change it:
// a pooled object enabled by a late routine, a shape synced before a query in a late update. Every change
// first waits for the registered readers, so a worker never sees the grids or proxies half rewritten.
public sealed partial class PhysicsWorld
{
    private JobHandle _readers;

    /// <summary>
    /// Registers a job that reads the world; the next change to the world (adding, removing or moving a
    /// collider or body, a step) completes it first. Main thread only, like every change.
    /// </summary>
    public void AddReader(JobHandle handle)
    {
        if (handle.IsCompleted) return;
        _readers = _readers.IsCompleted ? handle : JobHandle.CombineDependencies(_readers, handle);
    }

    /// <summary>True while a registered reader may still be running.</summary>
    public bool HasPendingReaders => !_readers.IsCompleted;

    /// <summary>Waits for every registered reader (helping with their work meanwhile).</summary>
    public void CompleteReaders()
    {
        if (_readers.IsCompleted) return;
        _readers.Complete();
        _readers = default;
    }
}
