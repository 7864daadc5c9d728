namespace Somnia.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something went wrong and play goes on as before.</summary>
    Warning,
    /// <summary>A fault: something the game meant to do did not happen.</summary>
    Error,
}
