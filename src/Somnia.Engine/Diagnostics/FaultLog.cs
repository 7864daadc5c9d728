using Somnia.Engine.Core;

namespace Somnia.Engine.Diagnostics;

/// <summary>
/// Logs exceptions thrown by behaviours. A fault that repeats every frame is logged once, then
/// again at 10, 100, 1000... occurrences with its running count, so the log stays readable.
/// </summary>
public sealed class FaultLog
{
    readonly Log log;
    readonly Dictionary<(object, string, string), int> counts = new();

    internal FaultLog(Log log) => this.log = log;

    /// <summary>Faults seen so far, repeats included.</summary>
    public int Total { get; private set; }

    /// <summary>Logs a fault of <paramref name="source"/> in <paramref name="hook"/> once, then counts repeats of the same fault.</summary>
    public void Report(Component? source, string hook, Exception e)
    {
        Total++;
        var key = ((object?)source ?? this, hook, e.GetType().FullName + ":" + e.Message);
        counts.TryGetValue(key, out int n);
        counts[key] = ++n;
        string where = source is null ? hook : $"{source.GetType().Name}.{hook} on '{source.Name}'";
        if (n == 1) log.Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");
        else if (IsPowerOfTen(n)) log.Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message} (repeated {n} times)");
    }

    static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
