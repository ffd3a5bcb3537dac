namespace Quillmere.Engine;

/// <summary>Static access to the current engine's <see cref="ApplicationState"/>.</summary>
public static class Application
{
    /// <summary>The platform the app runs on.</summary>
    public static RuntimePlatform Platform => EngineContext.Current.Application.Platform;

    /// <summary>The app's version string.</summary>
    public static string Version => EngineContext.Current.Application.Version;

    /// <summary>The name of the drawing backend.</summary>
    public static string BackendName => EngineContext.Current.Application.BackendName;

    /// <summary>True in a run without a window, whose clock is stepped rather than the wall's.</summary>
    public static bool IsBatchMode => EngineContext.Current.Application.IsBatchMode;

    /// <summary>Frames per second the window aims for.</summary>
    public static int TargetFrameRate
    {
        get => EngineContext.Current.Application.TargetFrameRate;
        set => EngineContext.Current.Application.TargetFrameRate = value;
    }

    /// <summary>Whether a sound device plays the game's sounds (without one it runs silent).</summary>
    public static bool HasSoundDevice => EngineContext.Current.Audio.HasDevice;

    /// <summary>Asks the app to end after the current frame, with <paramref name="exitCode"/> as the process's exit code.</summary>
    public static void Quit(int exitCode = 0) => EngineContext.Current.Application.Quit(exitCode);
}
