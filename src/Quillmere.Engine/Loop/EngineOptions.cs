namespace Quillmere.Engine;

/// <summary>
/// Settings of an engine context: the app's name and where its settings live, which platform to report, the
/// random seed, the screen size of a headless run.
/// </summary>
public sealed class EngineOptions
{
    /// <summary>The app's name: the window's title, and in lower case the folder of its settings.</summary>
    public string AppName { get; init; } = "Engine";

    /// <summary>An environment variable that names the settings folder, or null for none.</summary>
    public string? DataDirVariable { get; init; }

    /// <summary>Folder for settings and the log (null: see <see cref="DataDirectory"/>).</summary>
    public string? DataDir { get; init; }

    /// <summary>The platform to report; null detects the real one.</summary>
    public RuntimePlatform? Platform { get; init; }

    /// <summary>Random seed; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The app's version string.</summary>
    public string Version { get; init; } = "1.0.0";

    /// <summary>Display width of a headless run.</summary>
    public int ScreenWidth { get; init; } = 1280;

    /// <summary>Display height of a headless run.</summary>
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Write log lines to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>The least severe log level the console shows (the file takes every line).</summary>
    public LogLevel ConsoleLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Write log lines to <see cref="LogFileName"/> in the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>File name of the log in the data folder.</summary>
    public string LogFileName { get; init; } = "engine.log";

    /// <summary>Whether a posed mobile platform grants permissions.</summary>
    public bool GrantPermissions { get; init; } = true;

    /// <summary>Lists camera devices.</summary>
    public Func<IReadOnlyList<string>> CameraDeviceLister { get; init; } = CameraDevices.ListVideoDevices;
}
