namespace Quillmere.Tracker;

/// <summary>The tracker's diagnostic lines; the host may route them to its own log.</summary>
public static class TrackerLog
{
    /// <summary>Receives every line with its level ("info" or "error"); standard error by default.</summary>
    public static Action<string, string> Sink { get; set; } = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    internal static void Info(string line) => Sink("info", line);

    internal static void Error(string line) => Sink("error", line);
}
