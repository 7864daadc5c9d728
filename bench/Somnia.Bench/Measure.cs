using System.Diagnostics;

namespace Somnia.Bench;

/// <summary>Times a frame function in steady state: warm-up, then mean time and bytes allocated per call.</summary>
public static class Measure
{
    public static (double MicrosPerFrame, double BytesPerFrame) Frames(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes / (double)frames);
    }

    /// <summary>
    /// Median of several short blocks' mean frame time: one busy moment on a shared machine moves
    /// one block, not the figure.
    /// </summary>
    public static double MedianFrames(Action frame, int warmup, int blocks, int framesPerBlock)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var means = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < framesPerBlock; i++) frame();
            sw.Stop();
            means[b] = sw.Elapsed.TotalMilliseconds * 1000.0 / framesPerBlock;
        }
        Array.Sort(means);
        return means[blocks / 2];
    }

    /// <summary>
    /// Two frame functions timed in turns, block against block (A B, then B A, and so on), with the
    /// collector settled before each block; returns the median block mean of each. Measured side by
    /// side, a drift in the machine's speed moves both alike, so their ratio stays meaningful.
    /// </summary>
    public static (double A, double B) Paired(Action a, Action b, int warmup, int blocks, int framesPerBlock, bool compact)
    {
        for (int i = 0; i < warmup; i++) { a(); b(); }
        var ma = new double[blocks];
        var mb = new double[blocks];
        for (int k = 0; k < blocks; k++)
        {
            bool aFirst = k % 2 == 0;
            double first = Block(aFirst ? a : b, framesPerBlock, compact);
            double second = Block(aFirst ? b : a, framesPerBlock, compact);
            ma[k] = aFirst ? first : second;
            mb[k] = aFirst ? second : first;
        }
        return (Median(ma), Median(mb));
    }

    static double Block(Action frame, int frames, bool compact)
    {
        Settle(compact);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }

    /// <summary>A full blocking collection; with <paramref name="compact"/> the heap is compacted too.</summary>
    public static void Settle(bool compact)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: compact);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>The median of the values (the upper one of an even count); the input is left as it was.</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        var s = new double[values.Count];
        for (int i = 0; i < s.Length; i++) s[i] = values[i];
        Array.Sort(s);
        return s[s.Length / 2];
    }

    /// <summary>"median (min .. max)" of the values.</summary>
    public static string Spread(IReadOnlyList<double> values, string format)
    {
        double min = double.MaxValue, max = double.MinValue;
        foreach (var v in values) { min = Math.Min(min, v); max = Math.Max(max, v); }
        return $"median {Median(values).ToString(format)} (min {min.ToString(format)}, max {max.ToString(format)})";
    }
}

/// <summary>
/// The calling thread's own processor time (Linux): on a shared machine a frame that waits for a
/// core does not count, so figures taken minutes apart stay comparable.
/// </summary>
public static partial class ThreadClock
{
    const int ThreadCpuTime = 3;

    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>What the figures are timed by.</summary>
    public static string Name => Available ? "processor time of the game's thread" : "wall time";

    /// <summary>Whether the clock can be read here.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Microseconds of processor time the thread has used so far (wall time where the clock is missing).</summary>
    public static double Micros()
    {
        if (!Available) return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
        ClockGetTime(ThreadCpuTime, out var t);
        return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
    }
}
