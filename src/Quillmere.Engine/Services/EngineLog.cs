namespace Quillmere.Engine;

/// <summary>
/// The engine log: every line goes to the log file when one is given; lines at <see cref="ConsoleLevel"/> or above
/// also go to the console (warnings and errors to standard error, the rest to standard output), so the console
/// stays quiet unless asked to be verbose. A log file that cannot be written is reported once and then left alone.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>A log file larger than this at start is kept with the suffix ".1" and a new one begun.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly bool console;
    private StreamWriter? file;

    /// <summary>
    /// Creates a log writing to the console (when <paramref name="console"/>, lines at <paramref name="consoleLevel"/>
    /// or above) and every line to <paramref name="filePath"/> (when given).
    /// </summary>
    public EngineLog(bool console, string? filePath, LogLevel consoleLevel = LogLevel.Warning)
    {
        this.console = console;
        ConsoleLevel = consoleLevel;
        FilePath = filePath;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            if (File.Exists(filePath) && new FileInfo(filePath).Length > MaxFileBytes) File.Move(filePath, filePath + ".1", overwrite: true);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            file = null;
            if (console) Console.Error.WriteLine($"[error] the log file {FilePath} stopped accepting lines: {e.Message}");
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
