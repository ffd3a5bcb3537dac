namespace Quillmere.Engine;

/// <summary>Settings of an engine context: where settings live, which platform to report, the random seed, the screen size of a headless run.</summary>
public sealed class EngineOptions
{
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

    /// <summary>Write log lines to quillmere.log in the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Whether a posed mobile platform grants permissions.</summary>
    public bool GrantPermissions { get; init; } = true;

    /// <summary>Lists camera devices.</summary>
    public Func<IReadOnlyList<string>> CameraDeviceLister { get; init; } = CameraDevices.ListVideoDevices;
}
