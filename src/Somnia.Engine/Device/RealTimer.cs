using System.Diagnostics;

namespace Somnia.Engine.Device;

/// <summary>
/// Elapsed real time for what the host itself paces by the wall (periodic saves, frame figures).
/// Game code reads the runtime's game time instead; this and the device clock are the only readers
/// of the machine's timers.
/// </summary>
public sealed class RealTimer
{
#pragma warning disable RS0030 // the one wrapper around the machine's monotonic timer
    long start = Stopwatch.GetTimestamp();

    RealTimer() { }

    /// <summary>A timer running from now.</summary>
    public static RealTimer StartNew() => new();

    /// <summary>The machine's monotonic timer in its own ticks; only differences mean anything.</summary>
    public static long Timestamp => Stopwatch.GetTimestamp();

    /// <summary>Real time since the start or the last <see cref="Restart"/>.</summary>
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(start);

    /// <summary>Starts counting again from now.</summary>
    public void Restart() => start = Stopwatch.GetTimestamp();
#pragma warning restore RS0030
}
