using System.Diagnostics;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.App;

/// <summary>
/// Runs the scenes without a window in frames of 1/60 s, as fast as they go, then prints the summary line. However
/// the frames end (the last one, a signal, a fault in the loop itself), what the objects hold is closed first and the
/// summary line printed; when standard output takes no more, the line goes to the log.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Runs and returns the exit code: 0, 1 for a fault of the app's own code, 128 plus the number of the signal that ended it, or the code the app quit with.</summary>
    public static int Run(AppOptions options)
    {
        using var context = EngineContext.CreateHeadless(SessionSetup.EngineOptionsFor(options));
        LibraryOutput.Sink = context.Log.Debug;
        try
        {
            return SessionSetup.Prepare(context, options) ? Frames(options, context) : 2;
        }
        finally
        {
            LibraryOutput.Sink = null;
        }
    }

    private static int Frames(AppOptions options, EngineContext context)
    {
        var stop = RunSignals.Stop;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        string summary;
        try
        {
            while (!stop.IsCancellationRequested && !context.Application.QuitRequested && (options.Frames is not { } max || frames < max))
            {
                context.Step(1f / 60f);
                frames++;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            context.Log.Error($"The frame loop failed: {e}");
            context.RecordFault("the frame loop", e);
        }
        finally
        {
            clock.Stop();
            summary = SummaryLine(frames, clock.Elapsed.TotalSeconds, context.Summary);
            // What the objects hold (a recording) is closed before the app ends.
            context.EndSession();
        }
        Console.WriteLine(summary);
        if (ConsoleStreams.OutputFailure is { } failure) context.Log.Warning($"The summary line, since {failure}: {summary}");
        var code = ExitCode(context, Console.Error);
        return code == 0 ? RunSignals.ExitCode ?? context.Application.ExitCode : code;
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
