using Raylib_cs;

namespace Quillmere.Engine;

/// <summary>
/// Runs the engine in a resizable raylib window (titled with the app's name, 1280x720 by default, 60 frames per second).
/// raylib ends the process when there is no display, so <see cref="DisplayAvailable"/> must be asked first.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibFonts fonts;
    private readonly RaylibRenderBackend renderer;
    private int appliedFrameRate;

    private RaylibHost(EngineOptions options, string title, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(320, 240);
        KeepOnTheMonitor(width, height);
        Raylib.SetExitKey(KeyboardKey.Null);
        renderer = new RaylibRenderBackend();
        var audio = new RaylibAudioBackend();
        Context = EngineContext.Create(options, renderer, audio, renderer, isBatchMode: false);
        if (!audio.HasDevice) Context.Log.Info("No audio device: the game runs silent.");
        if (!MouseButtonEvents.Install(out var problem)) Context.Log.Warning(MouseButtonEvents.Fallback(problem));
        fonts = new RaylibFonts(Context.Log);
        renderer.Fonts = fonts;
        ApplyFrameRate(60);
        Context.Application.TargetFrameRate = 60;
    }

    /// <summary>The engine running in the window.</summary>
    public EngineContext Context { get; }

    /// <summary>Where <see cref="Run"/> records every frame's time (none by default).</summary>
    public FrameTimeLog? FrameTimes { get; set; }

    /// <summary>True when a desktop session (X11 or Wayland) is there to open a window on.</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and makes its engine current.</summary>
    public static RaylibHost Open(EngineOptions options, int width = 1280, int height = 720)
    {
        if (!DisplayAvailable) throw new InvalidOperationException("No display: a desktop session is needed to open the window (or run with --headless).");
        return new RaylibHost(options, options.AppName, width, height);
    }

    /// <summary>
    /// Runs frames until the window is closed, the app quits, <paramref name="stop"/> is cancelled, or
    /// <paramref name="maxFrames"/> have run; with <paramref name="screenshotPath"/>, the last of those frames is saved
    /// there. Returns the frames run.
    /// </summary>
    public int Run(int? maxFrames, string? screenshotPath, CancellationToken stop = default)
    {
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !Context.Application.QuitRequested && !stop.IsCancellationRequested)
        {
            if (maxFrames is { } max && frames >= max) break;
            if (screenshotPath is not null && maxFrames is { } last && frames == last - 1) renderer.RequestScreenshot(screenshotPath);
            var dt = Raylib.GetFrameTime();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Context.Loop.RunFrame(dt > 0 ? dt : 1f / 60f);
            FrameTimes?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, renderer.LastPresentMs);
            ApplyFrameRate(Context.Application.TargetFrameRate);
            frames++;
        }
        return frames;
    }

    /// <summary>Where the screenshot was saved, or null when none was.</summary>
    public string? ScreenshotSaved => renderer.LastScreenshot;

    /// <summary>
    /// The window's size on a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>: the size
    /// asked for, each side at most the monitor's (an unknown monitor, 0 x 0, leaves it as asked).
    /// </summary>
    internal static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight) =>
        (monitorWidth > 0 ? Math.Min(width, monitorWidth) : width, monitorHeight > 0 ? Math.Min(height, monitorHeight) : height);

    // A window larger than a small screen hides the ground, the score and the buttons beyond its edges, and raylib
    // keeps the size asked for whatever the monitor; maximizing then lets a window manager fit it below its panels.
    private static void KeepOnTheMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (fitWidth, fitHeight) = FitToMonitor(width, height, monitorWidth, monitorHeight);
        if ((fitWidth, fitHeight) == (width, height)) return;
        Raylib.SetWindowSize(fitWidth, fitHeight);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - fitWidth) / 2, (int)origin.Y + (monitorHeight - fitHeight) / 2);
        Raylib.MaximizeWindow();
    }

    private void ApplyFrameRate(int fps)
    {
        if (fps <= 0) fps = 60;
        if (fps == appliedFrameRate) return;
        Raylib.SetTargetFPS(fps);
        appliedFrameRate = fps;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Context.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
