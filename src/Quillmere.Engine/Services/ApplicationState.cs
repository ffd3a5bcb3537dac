namespace Quillmere.Engine;

/// <summary>Facts about the running app: platform, version, frame-rate target, and a quit request.</summary>
public sealed class ApplicationState
{
    internal ApplicationState(RuntimePlatform platform, string version, string backendName, bool isBatchMode)
    {
        Platform = platform;
        Version = version;
        BackendName = backendName;
        IsBatchMode = isBatchMode;
    }

    /// <summary>The platform.</summary>
    public RuntimePlatform Platform { get; }

    /// <summary>The app's version string.</summary>
    public string Version { get; }

    /// <summary>The name of the drawing backend ("raylib" or "headless").</summary>
    public string BackendName { get; }

    /// <summary>
    /// True in a run without a window, whose frames are stepped as fast as the work allows: its clock is not the
    /// wall's, so whatever runs on real time (a decoding thread) is waited for rather than skipped.
    /// </summary>
    public bool IsBatchMode { get; }

    /// <summary>Frames per second the window aims for; -1 for the backend's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True once something asked the app to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The exit code a quit request asked for; 0 when none asked for another.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the app to end after the current frame, with <paramref name="exitCode"/>; a nonzero code once asked for is kept.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        if (exitCode != 0) ExitCode = exitCode;
    }

    /// <summary>The platform of the machine this process runs on.</summary>
    public static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
