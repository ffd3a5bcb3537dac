using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;
using Quillmere.Engine;
using Quillmere.Face.Pipeline;

namespace Quillmere.App;

/// <summary>The app entry: reads the options, then runs in the window or headless.</summary>
public static class Program
{
    /// <summary>Runs the app; 0 on success, 1 on a failure to run (in a headless run also a fault of the app's own code), 2 on a bad command line.</summary>
    public static int Main(string[] args)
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
