using Quillmere.Engine;

namespace Quillmere.App;

/// <summary>Runs the scenes in the desktop window.</summary>
public static class WindowRun
{
    /// <summary>Runs and returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        if (!RaylibHost.DisplayAvailable)
        {
            Console.Error.WriteLine("quillmere: no display found ($DISPLAY and $WAYLAND_DISPLAY are empty). Start it from a desktop session, or run with --headless.");
            return 1;
        }
        using var host = RaylibHost.Open(SessionSetup.EngineOptionsFor(options));
        if (!SessionSetup.Prepare(host.Context, options)) return 2;
        host.Run(options.Frames, options.Screenshot);
        // What the objects hold (a recording) is closed before the window goes.
        host.Context.EndSession();
        if (options.Screenshot is null) return 0;
        if (host.ScreenshotSaved is null)
        {
            Console.Error.WriteLine($"quillmere: the screenshot {options.Screenshot} could not be saved (the window closed early or the file is not writable).");
            return 1;
        }
        Console.WriteLine($"screenshot saved to {host.ScreenshotSaved}");
        return 0;
    }
}
