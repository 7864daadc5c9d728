namespace Somnia.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for whoever is looking into the game; the console leaves it out unless asked.</summary>
    Debug = -1,
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something went wrong and play goes on as before.</summary>
    Warning,
    /// <summary>A fault: something the game meant to do did not happen.</summary>
    Error,
}
