/*
 * Replaces the static log sink with one that fills a list, until disposal.
 */
using Quillmere.Tracker;

namespace Quillmere.Tests.Tracker;

/// <summary>Records the tracker's log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier sink.
    /// </summary>
    private readonly Action<string, string> previous = TrackerLog.Sink;

    internal LogCapture() => TrackerLog.Sink = (level, line) => Lines.Add((level, line));

    internal List<(string Level, string Line)> Lines { get; } = [];

    public void Dispose() => TrackerLog.Sink = previous;
}
