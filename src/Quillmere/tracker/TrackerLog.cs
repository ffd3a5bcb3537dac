using Quillmere.Engine;

namespace Quillmere.Tracker;

/// <summary>The tracker's diagnostic lines: the engine log while an engine runs, standard error otherwise.</summary>
public static class TrackerLog
{
    /// <summary>Receives every line with its level ("info" or "error").</summary>
    public static Action<string, string> Sink { get; set; } = ToEngineLog;

    internal static void Info(string line) => Sink("info", line);

    internal static void Error(string line) => Sink("error", line);

    private static void ToEngineLog(string level, string line)
    {
        if (!EngineContext.HasCurrent)
            Console.Error.WriteLine($"[{level}] {line}");
        else if (level == "error")
            Log.Error(line);
        else
            Log.Info(line);
    }
}
