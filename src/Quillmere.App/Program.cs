using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;

namespace Quillmere.App;

/// <summary>The app entry: reads the options, then runs in the window or headless.</summary>
public static class Program
{
    /// <summary>The exit code of a run that did its work but could not write all of it to the console (EX_IOERR).</summary>
    public const int ConsoleFailedExitCode = 74;

    /// <summary>
    /// Runs the app; 0 on success, 1 on a failure to run (in a headless run also a fault of the app's own code), 2 on
    /// a bad command line, 128 plus the signal's number when a signal ended it (130, 143, 129), 74 when the console
    /// took no more (the summary line is then in the log).
    /// </summary>
    public static int Main(string[] args)
    {
        // Before anything else: a signal at any moment ends the run as one during the frames does, and a console
        // that fails is known, never a crash.
        RunSignals.Take();
        ConsoleStreams.Take();
        int code = Run(args);
        return code == 0 && ConsoleStreams.Failure is not null ? ConsoleFailedExitCode : code;
    }

    /// <summary>
    /// Runs the app with the process's signals and console as they are (what <see cref="Main"/> does after taking
    /// them; tests call it in their own process).
    /// </summary>
    public static int Run(string[] args)
    {
        AppOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"error: {e.Message} (see ./{CommandLine.Program} --help)");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Write(CommandLine.Help());
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"{SessionSetup.AppName} {SessionSetup.Version}");
            return 0;
        }
        if (options.ListCameras)
        {
            CameraLister.Print(Console.Out, DataFiles.Find(DemoFacePortrait.ImageFileName));
            return 0;
        }
        FaceThreads.ApplyToOpenCv();
        return options.Headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
    }
}
