using Quillmere.Cameras.Choice;
using Quillmere.FaceInput;

namespace Quillmere.App;

/// <summary>The options of ./quillmere. New options are one more entry in <see cref="Options"/>.</summary>
public static class CommandLine
{
    /// <summary>Every option, in the order the usage lists them.</summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        new("--scene", "NAME", "start in the scene NAME instead of the first one", (o, v) => o.Scene = v),
        new("--headless", null, "run without a window or sound; ends with a one-line summary", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--screenshot", "FILE", "after the last frame, save what the window shows as a PNG (needs --frames)", (o, v) => o.Screenshot = v),
        new("--camera", "auto|demo|N|FILE", "camera to open: the first webcam that works (default), the built-in demo face, /dev/videoN, or a video file or image folder", (o, v) => o.Camera = CameraOption(v)),
        new("--list-cameras", null, "print the cameras that exist, then exit", (o, _) => o.ListCameras = true),
        new("--demo-neutral", null, "the demo face never raises its brows (a clip on which no jump should fire)", (o, _) => o.DemoNeutral = true),
        new("--demo-face", "IMAGE", "the demo face shows IMAGE (with its 68 landmarks in the .pts file beside it) instead of the shipped portrait", (o, v) => o.DemoFace = DemoFace(v)),
        new("--demo-period", "S", "the demo face raises its brows every S seconds (default 3; at least 1)", (o, v) => (o.DemoRaisePeriod, o.DemoRaisePeriodGiven) = (DemoPeriod(v), true)),
        new("--data-dir", "DIR", "keep settings and the log in DIR (default $QUILLMERE_DATA_DIR, else $XDG_DATA_HOME/quillmere)", (o, v) => o.DataDir = v),
        new("--press-start", null, "press the game's start button on the first frame", (o, _) => o.PressStart = true),
        new("--auto-jump", null, "jump whenever the body falls below the next gap's centre (headless flights)", (o, _) => o.AutoJump = true),
        new("--no-face-camera", null, "leave the face camera out of the game, for autopilot checks of the game alone", (o, _) => o.NoFaceCamera = true),
        new("--crash-after", "N", "with --auto-jump: stop jumping once the score reaches N, so the flight ends", (o, v) => o.CrashAfter = PositiveInt("--crash-after", v)),
        new("--seed", "N", "seed the game's random numbers (the course's gaps) with the whole number N, so a run repeats exactly (default: a new course every run)", (o, v) => o.Seed = WholeNumber("--seed", v)),
        new("--trigger", "game|classic", "the eyebrow rule: the game's own (default) or the classic one (ten sets learn the rest once, 12 % either way fires)", (o, v) => o.Trigger = TriggerOption(v)),
        new("--either-way", null, "the game's trigger also fires when the brows go down (a frown), as the classic rule does", (o, _) => o.EitherWay = true),
        new("--record", "FILE", "record what the camera saw to the video FILE (.mkv), with the gestures that fired beside it in FILE.json; --camera FILE replays it", (o, v) => o.Record = v),
        new("--press", "BUTTON", "press the button object named BUTTON on the first frame (after --press-start)", (o, v) => o.Press.Add(v)),
        new("--frame-times", null, "at the end of a windowed run, print each frame's own work time (without the display's swap and wait) and the CPU the app used", (o, _) => o.FrameTimes = true),
        new("--verbose", null, "show the log's diagnostic lines on the console too (they always go to the log file)", (o, _) => o.Verbose = true),
        new("--help", null, "show this help", (o, _) => o.ShowHelp = true),
    ];

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> on anything it cannot use.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var option = Find(arg) ?? throw new CommandLineException($"unknown option '{args[i]}'");
            if (option.ValueName is null)
            {
                if (inline is not null) throw new CommandLineException($"{option.Name} takes no value");
                option.Apply(options, "");
                continue;
            }
            var value = inline ?? (i + 1 < args.Count ? args[++i] : throw new CommandLineException($"{option.Name} needs a value ({option.ValueName})"));
            if (value.Length == 0) throw new CommandLineException($"{option.Name} needs a non-empty value ({option.ValueName})");
            option.Apply(options, value);
        }
        if (options.FrameTimes && options.Headless) throw new CommandLineException("--frame-times needs a window; it cannot be used with --headless");
        if (options.Screenshot is not null && options.Headless) throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (options.Screenshot is not null && options.Frames is null) throw new CommandLineException("--screenshot needs --frames N (the frame to save)");
        return options;
    }

    /// <summary>The usage text.</summary>
    public static string Usage()
    {
        var lines = new List<string> { "usage: ./quillmere [options]", "" };
        foreach (var o in Options)
        {
            var left = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            lines.Add($"  {left,-20} {o.Help}");
        }
        return string.Join(Environment.NewLine, lines);
    }

    private static CommandLineOption? Find(string name)
    {
        foreach (var o in Options)
            if (o.Name == name) return o;
        return null;
    }

    private static TriggerMode TriggerOption(string value) => value switch
    {
        "game" => TriggerMode.Game,
        "classic" => TriggerMode.Classic,
        _ => throw new CommandLineException($"--trigger takes game or classic, not '{value}'"),
    };

    private static CameraChoice CameraOption(string value) =>
        CameraChoice.TryParse(value, out var choice, out var error) ? choice : throw new CommandLineException(error);

    private static (string, string) DemoFace(string image)
    {
        var landmarks = Path.ChangeExtension(image, ".pts");
        if (!File.Exists(image)) throw new CommandLineException($"--demo-face: no image at '{image}'");
        if (!File.Exists(landmarks)) throw new CommandLineException($"--demo-face: no landmarks at '{landmarks}' (68 points, iBUG .pts)");
        return (Path.GetFullPath(image), Path.GetFullPath(landmarks));
    }

    private static double DemoPeriod(string value) =>
        double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 1 && s <= 600
            ? s : throw new CommandLineException($"--demo-period needs a number of seconds from 1 to 600, not '{value}'");

    private static int WholeNumber(string name, string value) =>
        int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw new CommandLineException($"{name} needs a whole number, not '{value}'");

    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, out var n) && n > 0 ? n : throw new CommandLineException($"{name} needs a positive whole number, not '{value}'");
}
