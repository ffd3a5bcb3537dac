namespace Quillmere.Engine;

/// <summary>Static access to the current engine's <see cref="EngineLog"/>.</summary>
public static class Log
{
    /// <summary>Writes a diagnostic line (the log file only, unless the console is verbose).</summary>
    public static void Debug(string message) => EngineContext.Current.Log.Debug(message);

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => EngineContext.Current.Log.Info(message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => EngineContext.Current.Log.Warning(message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => EngineContext.Current.Log.Error(message);
}
