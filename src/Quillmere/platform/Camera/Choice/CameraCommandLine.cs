namespace Quillmere.Platform.Camera.Choice;

/// <summary>
/// The camera's command-line options: <c>--camera auto|demo|N|FILE</c>, <c>--list-cameras</c> and
/// <c>--demo-neutral</c> (the demo face without brow raises). Takes them out of the arguments and leaves
/// the rest to the program's own parser.
/// </summary>
public sealed class CameraCommandLine
{
    /// <summary>Lines for the program's help.</summary>
    public static readonly string[] HelpLines =
    [
        $"  {CameraChoice.Usage}   camera to open: first webcam that works (default), the built-in demo face, /dev/videoN, or a video file / image folder",
        "  --list-cameras             print the cameras that exist and exit",
        "  --demo-neutral             the demo face never raises its brows (for checking that no jump fires)",
    ];

    private CameraCommandLine() { }

    /// <summary>The chosen camera.</summary>
    public CameraChoice Choice { get; private init; } = new CameraChoice.Auto();

    /// <summary>Whether the camera list was asked for.</summary>
    public bool ListCameras { get; private init; }

    /// <summary>Whether the demo face should keep its brows still.</summary>
    public bool DemoNeutral { get; private init; }

    /// <summary>The arguments that are not the camera's, in their order.</summary>
    public IReadOnlyList<string> Remaining { get; private init; } = [];

    /// <summary>What was wrong with the camera options, or empty.</summary>
    public string Error { get; private init; } = "";

    /// <summary>Reads the camera options out of <paramref name="args"/>.</summary>
    public static CameraCommandLine Parse(IReadOnlyList<string> args)
    {
        CameraChoice choice = new CameraChoice.Auto();
        var list = false;
        var neutral = false;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--list-cameras") list = true;
            else if (arg == "--demo-neutral") neutral = true;
            else if (arg == "--camera" || arg.StartsWith("--camera=", StringComparison.Ordinal))
            {
                var value = arg == "--camera" ? (i + 1 < args.Count ? args[++i] : null) : arg["--camera=".Length..];
                if (value is null) return Failed($"--camera needs a value: {CameraChoice.Usage}.");
                if (!CameraChoice.TryParse(value, out choice, out var error)) return Failed(error);
            }
            else rest.Add(arg);
        }
        return new CameraCommandLine { Choice = choice, ListCameras = list, DemoNeutral = neutral, Remaining = rest };
    }

    /// <summary>Makes this the camera every frame source opens.</summary>
    public void ApplyToStartup()
    {
        CameraStartup.Choice = Choice;
        CameraStartup.DemoRaises = !DemoNeutral;
    }

    private static CameraCommandLine Failed(string error) => new() { Error = error };
}
