namespace Quillmere.Engine;

/// <summary>Severity of a log line, least severe first.</summary>
public enum LogLevel
{
    /// <summary>Diagnostics for whoever reads the log file (start-up values, matrices, handler names).</summary>
    Debug,
    /// <summary>What the app did that a player may want to know afterwards.</summary>
    Info,
    /// <summary>Something went wrong and the app carried on (a fallback, a setting kept for the session).</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
}
