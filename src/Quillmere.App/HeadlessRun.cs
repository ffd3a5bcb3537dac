using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quillmere.Engine;

namespace Quillmere.App;

/// <summary>
/// Runs the scenes without a window in frames of 1/60 s, as fast as they go, then prints the summary line. An
/// interrupt (SIGINT) or a termination request (SIGTERM) ends the run after the frame under way, with the summary
/// line too; a terminated run exits with 143 (128 + SIGTERM), as shells report it.
/// </summary>
public static class HeadlessRun
{
    /// <summary>The exit code of a run ended by SIGTERM.</summary>
    public const int TerminatedExitCode = 143;

    /// <summary>Runs and returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        // The handlers come first: a signal during start-up ends the run as one during the frames does.
        using var stop = new CancellationTokenSource();
        var terminated = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        // Runs on a thread of its own; the frame loop sees the flag after its current frame.
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            terminated = true;
            stop.Cancel();
        });
        try
        {
            return Frames(options, () => terminated, stop.Token);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    private static int Frames(AppOptions options, Func<bool> terminated, CancellationToken stop)
    {
        using var context = EngineContext.CreateHeadless(SessionSetup.EngineOptionsFor(options));
        if (!SessionSetup.Prepare(context, options)) return 2;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!stop.IsCancellationRequested && !context.Application.QuitRequested && (options.Frames is not { } max || frames < max))
        {
            context.Step(1f / 60f);
            frames++;
        }
        clock.Stop();
        Console.WriteLine(SummaryLine(frames, clock.Elapsed.TotalSeconds, context.Summary));
        // What the objects hold (a recording) is closed before the app ends.
        context.EndSession();
        var code = ExitCode(context, Console.Error);
        return terminated() && code == 0 ? TerminatedExitCode : code;
    }

    /// <summary>
    /// 0, or 1 with a line on <paramref name="error"/> naming the first fault when the app's own code failed. A camera
    /// that fails or a file that cannot be read is handled and reported on screen; it does not fail the run.
    /// </summary>
    public static int ExitCode(EngineContext context, TextWriter error)
    {
        if (context.FaultCount == 0) return 0;
        error.WriteLine($"quillmere: the app itself failed {context.FaultCount} time(s); the first: {context.FirstFault} (the stack trace is in {context.Log.FilePath ?? "the log"})");
        return 1;
    }

    /// <summary>"frames=N seconds=S fps=F" followed by the product's fields.</summary>
    public static string SummaryLine(int frames, double seconds, RunSummary summary)
    {
        var fps = seconds > 0 ? frames / seconds : 0;
        var head = string.Create(CultureInfo.InvariantCulture, $"frames={frames} seconds={seconds:0.000} fps={fps:0.0}");
        return string.Join(' ', summary.Render().Prepend(head));
    }
}
