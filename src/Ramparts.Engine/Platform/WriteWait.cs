namespace Ramparts.Engine;

/// <summary>How a flush waits for a write another thread has under way: a disk that hangs must not hang the game's exit.</summary>
internal static class WriteWait
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Waits on <paramref name="gate"/>, which the caller holds and the writing thread pulses when
    /// it is done, while <paramref name="writing"/> holds; false, logged as "<paramref name="what"/>
    /// are not all written", when the disk has taken longer than <see cref="Limit"/>.
    /// </summary>
    public static bool Until(object gate, Func<bool> writing, Log log, string what)
    {
        long deadline = Environment.TickCount64 + (long)Limit.TotalMilliseconds;
        while (writing())
        {
            long left = deadline - Environment.TickCount64;
            if (left <= 0)
            {
                log.Error($"{what} are not all written: the disk has not finished a write in {Limit.TotalSeconds:0} s.");
                return false;
            }
            Monitor.Wait(gate, (int)left);
        }
        return true;
    }
}
