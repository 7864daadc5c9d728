/*
 * Tags log text by level for the console and file sinks.
 */
namespace Somnia.Engine.Diagnostics;

static class LogFormat
{
    /// <summary>
    /// Any undefined level also gets the info tag.
    /// </summary>
    public static string Line(LogLevel level, string text) => level switch
    {
        LogLevel.Warning => "[warning] " + text,
        LogLevel.Error => "[error] " + text,
        LogLevel.Debug => "[debug] " + text,
        _ => "[info] " + text,
    };
}
