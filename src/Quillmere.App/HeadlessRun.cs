using System.Diagnostics;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.App;

/// <summary>Runs the scenes without a window in frames of 1/60 s, as fast as they go, then prints the summary line.</summary>
public static class HeadlessRun
{
    /// <summary>Runs and returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        using var context = EngineContext.CreateHeadless(SessionSetup.EngineOptionsFor(options));
        if (!SessionSetup.Prepare(context, options)) return 2;
        var stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += onCancel;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!stop && !context.Application.QuitRequested && (options.Frames is not { } max || frames < max))
        {
            context.Step(1f / 60f);
            frames++;
        }
        clock.Stop();
        Console.CancelKeyPress -= onCancel;
        Console.WriteLine(SummaryLine(frames, clock.Elapsed.TotalSeconds, context.Summary));
        return ExitCode(context, Console.Error);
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
