using System.Globalization;

namespace Quillmere.Engine;

/// <summary>
/// Counts warning and error lines that were written before, so that a fault met on every frame is written once
/// and then counted: the count is written through <c>write</c> when it reaches 10, 100, 1,000 … and once more
/// when the log closes (or when more distinct lines are counted than are remembered).
/// </summary>
internal sealed class RepeatedLines(Action<LogLevel, string> write)
{
    private const int Remembered = 64;
    private const int ExcerptLength = 160;

    private readonly Dictionary<(LogLevel Level, string Message), Count> seen = [];

    /// <summary>False for a line to write (information, or a warning or error not seen before); true for a repeat, which is counted.</summary>
    internal bool IsRepeat(LogLevel level, string message)
    {
        if (level < LogLevel.Warning) return false;
        if (!seen.TryGetValue((level, message), out var count))
        {
            if (seen.Count == Remembered) Flush();
            seen[(level, message)] = new Count();
            return false;
        }
        count.Total++;
        if (count.Total < count.NextReport) return true;
        count.NextReport *= 10;
        count.Reported = count.Total;
        write(level, Report(message, count.Total));
        return true;
    }

    /// <summary>Writes every count not yet written and forgets them all.</summary>
    internal void Flush()
    {
        foreach (var ((level, message), count) in seen)
        {
            if (count.Total > count.Reported) write(level, Report(message, count.Total));
        }
        seen.Clear();
    }

    /// <summary>"first line of the message … (repeated 1,234 times)".</summary>
    internal static string Report(string message, long times)
    {
        var firstLine = message.Split('\n', 2)[0].TrimEnd('\r');
        var excerpt = firstLine.Length > ExcerptLength ? firstLine[..ExcerptLength] : firstLine;
        var count = times.ToString("N0", CultureInfo.InvariantCulture);
        return $"{excerpt} … (repeated {count} {(times == 1 ? "time" : "times")})";
    }

    private sealed class Count
    {
        public long Total;
        public long Reported;
        public long NextReport = 10;
    }
}
