using Quillmere.Engine;

namespace Quillmere.App;

/// <summary>Runs the scenes in the desktop window.</summary>
public static class WindowRun
{
    /// <summary>What the no-display message offers instead: a headless flight that ends by itself, needing nothing more.</summary>
    public const string NoDisplayTry = "./quillmere --headless --frames 600 --press-start --auto-jump";

    // A frame whose own work takes this long shows as a stutter at 60 frames a second.
    private const double LateFrameMs = 25;

    /// <summary>Runs and returns the exit code (128 plus the signal's number when a signal closed the window).</summary>
    public static int Run(AppOptions options)
    {
        if (!RaylibHost.DisplayAvailable)
        {
            Console.Error.WriteLine($"quillmere: no display found ($DISPLAY and $WAYLAND_DISPLAY are empty): start it from a desktop session, or fly 10 s without a window, which ends with its summary line: {NoDisplayTry}");
            return 1;
        }
        using var host = RaylibHost.Open(SessionSetup.EngineOptionsFor(options));
        LibraryOutput.Sink = host.Context.Log.Debug;
        try
        {
            return SessionSetup.Prepare(host.Context, options) ? Frames(options, host) : 2;
        }
        finally
        {
            LibraryOutput.Sink = null;
        }
    }

    private static int Frames(AppOptions options, RaylibHost host)
    {
        if (options.FrameTimes) host.FrameTimes = new FrameTimeLog();
        var cpu = CpuUse.Now();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            host.Run(options.Frames, options.Screenshot, RunSignals.Stop);
        }
        finally
        {
            // What the objects hold (a recording) is closed before the window goes, however the frames ended.
            host.Context.EndSession();
        }
        if (host.FrameTimes is { } times)
            Console.WriteLine($"frame times: {times.Summary(LateFrameMs)} {CpuUse.Now().Since(cpu, clock.Elapsed)}");
        if (RunSignals.ExitCode is { } signalled) return signalled;
        if (host.Context.Application.ExitCode is not 0 and var asked) return asked;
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
