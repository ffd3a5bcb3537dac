namespace Quillmere.Engine;

/// <summary>
/// The engine log: every line goes to the log file when one is given; lines at <see cref="ConsoleLevel"/> or above
/// also go to the console (warnings and errors to standard error, the rest to standard output), so the console
/// stays quiet unless asked to be verbose. A warning or error already written is counted, not written again
/// (see <see cref="RepeatedLines"/>). A log file that cannot be written is reported once and then left alone.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>
    /// A log file that grows past this, at start or during a session, is kept with the suffix ".1" (older ones move
    /// up to ".2" and ".3") and a new one begun.
    /// </summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly bool console;
    private readonly RepeatedLines repeats;
    private readonly Lock gate = new();
    private RotatingLogFile? file;

    /// <summary>
    /// Creates a log writing to the console (when <paramref name="console"/>, lines at <paramref name="consoleLevel"/>
    /// or above) and every line to <paramref name="filePath"/> (when given), which rotates past <paramref name="maxFileBytes"/>.
    /// </summary>
    public EngineLog(bool console, string? filePath, LogLevel consoleLevel = LogLevel.Warning, long maxFileBytes = MaxFileBytes)
    {
        this.console = console;
        ConsoleLevel = consoleLevel;
        FilePath = filePath;
        repeats = new RepeatedLines(Emit);
        if (filePath is null) return;
        try
        {
            file = new RotatingLogFile(filePath, maxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            if (console) Console.Error.WriteLine($"[error] cannot open the log file {filePath}: {e.Message}");
        }
    }

    /// <summary>The log file, or null.</summary>
    public string? FilePath { get; }

    /// <summary>The least severe level shown on the console.</summary>
    public LogLevel ConsoleLevel { get; }

    /// <summary>Raised for every line written (tests and overlays listen here).</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>Writes a diagnostic line.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an information line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (!repeats.IsRepeat(level, message)) Emit(level, message);
        }
    }

    private void Emit(LogLevel level, string message)
    {
        var tag = Tag(level);
        if (console && level >= ConsoleLevel)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine(tag + message);
            else Console.WriteLine(tag + message);
        }
        WriteFile(tag, message);
        Written?.Invoke(level, message);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };

    private void WriteFile(string tag, string message)
    {
        if (file is null) return;
        try
        {
            file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag}{message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            file = null;
            if (console) Console.Error.WriteLine($"[error] the log file {FilePath} stopped accepting lines: {e.Message}");
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            repeats.Flush();
            file?.Dispose();
            file = null;
        }
    }
}
