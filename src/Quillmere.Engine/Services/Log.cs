namespace Quillmere.Engine;

/// <summary>Static access to the current engine's <see cref="EngineLog"/>.</summary>
public static class Log
{
    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => EngineContext.Current.Log.Info(message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => EngineContext.Current.Log.Error(message);
}
