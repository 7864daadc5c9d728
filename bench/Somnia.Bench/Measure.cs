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
}
