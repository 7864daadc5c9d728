namespace Somnia.Tests.TestKit;

/// <summary>
/// The bytes a steady path allocates on the test's own thread. Not every byte counted on that thread
/// is the path's: now and then the runtime does its own work there (a method's first run, code it
/// swaps in once a background recompile is done, a cache of its own it grows), more often the busier
/// the machine. So the path first runs on its own to warm up, then is measured up to
/// <see cref="Tries"/> times and the fewest bytes count: a one-off of the runtime lands in one try,
/// an allocation of the path itself lands in every one.
/// </summary>
static class Allocations
{
    /// <summary>How many measurements a path gets before its bytes count as its own.</summary>
    public const int Tries = 5;

    /// <summary>
    /// Runs <paramref name="frame"/> <paramref name="warm"/> times, then measures <paramref name="frames"/>
    /// runs of it at a time: the fewest bytes one such stretch allocated (0 as soon as one allocates nothing).
    /// </summary>
    public static long Steady(Action frame, int warm, int frames)
    {
        // The same loop warms and measures, so nothing of this helper runs for the first time inside a measurement.
        Run(frame, warm);
        return Least(frame, frames);
    }

    /// <summary>
    /// The fewest bytes one run of <paramref name="measured"/> allocates on this thread in up to
    /// <see cref="Tries"/> runs; stops at the first that allocates nothing. Warm it up first.
    /// </summary>
    public static long Least(Action measured) => Least(measured, 1);

    static long Least(Action frame, int frames)
    {
        long least = long.MaxValue;
        for (int i = 0; i < Tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(frame, frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    static void Run(Action frame, int times)
    {
        for (int i = 0; i < times; i++) frame();
    }
}
