namespace Ramparts.Engine.Tests;

/// <summary>Counts what a piece of code allocates on the calling thread while other tests run alongside.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes the calling thread allocates while running <paramref name="body"/>: the least of a few runs.
    /// When the runtime stops every thread (for a collection started by a test running alongside, say)
    /// it may book the unused rest of this thread's allocation buffer as allocated, so a single run can
    /// read up to 8 KB that were never allocated; code that allocates does so in every run.
    /// </summary>
    public static long Of(Action body, int runs = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
