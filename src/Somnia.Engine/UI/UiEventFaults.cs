/*
 * Sends exceptions caught in the UI events' Invoke loops to the current runtime's faults, or to
 * the log without a runtime.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Engine.UI;

/// <summary>Where a throwing UI listener is reported.</summary>
static class UiEventFaults
{
    public static void Report(Delegate listener, Exception e)
    {
        var where = "UI listener " + (listener.Method.DeclaringType?.Name ?? "?") + "." + listener.Method.Name;
        // Null for a static method or a lambda capturing locals, whose target is no component.
        var source = listener.Target as Component;
        if (Runtime.Current is { } rt) rt.Faults.Report(source, where, e);
        else Log.Error($"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");
    }
}
