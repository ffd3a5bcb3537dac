namespace Quillmere.Engine;

/// <summary>Facts about the running app: platform, version, frame-rate target, and a quit request.</summary>
public sealed class ApplicationState
{
    internal ApplicationState(RuntimePlatform platform, string version, string backendName)
    {
        Platform = platform;
        Version = version;
        BackendName = backendName;
    }

    /// <summary>The platform.</summary>
    public RuntimePlatform Platform { get; }

    /// <summary>The app's version string.</summary>
    public string Version { get; }

    /// <summary>The name of the drawing backend ("raylib" or "headless").</summary>
    public string BackendName { get; }

    /// <summary>Frames per second the window aims for; -1 for the backend's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True once something asked the app to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the app to end after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The platform of the machine this process runs on.</summary>
    public static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
