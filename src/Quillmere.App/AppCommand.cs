/*
 * Defines the app's command line: one field per option, holding its parser, its help text and its
 * default. The constructor registers them and adds one validator for rules that span several
 * options; Read then turns a parse into an AppOptions. CommandLine.Parse drives it in that order:
 * build the command, parse, stop on a fault, and only then Read. The option objects are the keys
 * by which values are looked up, so Read needs a result parsed by the same instance. The private
 * parsers at the end reject a value by throwing, with the message saying what was needed.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Quillmere.Cameras.Choice;
using Quillmere.Cameras.Recording;
using Quillmere.CommandLines;
using Quillmere.DemoFace;
using Quillmere.Face.Gestures;

namespace Quillmere.App;

/// <summary>The options of ./quillmere, each typed, with its default written here once.</summary>
public sealed class AppCommand : Command
{
    /// <summary>The width the help is laid out in, whatever the terminal, so the README can show it as it is.</summary>
    public const int HelpWidth = 110;

    /// <summary>
    /// Shared by the --camera option and the validator, so the recording check judges the same
    /// camera that a run without --camera opens.
    /// </summary>
    private static readonly CameraChoice DefaultCamera = new CameraChoice.Auto();

    private readonly Option<string?> scene = NonEmpty("--scene", "NAME", "start in the scene NAME instead of the first one");
    private readonly Option<bool> headless = TypedOptions.Switch("--headless", "run without a window or sound; ends with a one-line summary");
    /// <summary>
    /// Null means no limit, so Read passes it on as it is and the headless loop tests the limit
    /// only when there is one.
    /// </summary>
    private readonly Option<int?> frames = TypedOptions.OptionalWhole("--frames", "stop after N frames (default: run until the window closes or the run is stopped)", least: 1);
    private readonly Option<string?> screenshot = NonEmpty("--screenshot", "FILE", "after the last frame, save what the window shows as a PNG (needs --frames)");
    private readonly Option<CameraChoice> camera = TypedOptions.Parsed<CameraChoice>("--camera",
        "the first webcam that works (else the demo face), the built-in demo face, /dev/videoN, or a video file or image folder played in a loop",
        DefaultCamera, "auto|demo|N|FILE", CameraOption);
    private readonly Option<bool> listCameras = TypedOptions.Switch("--list-cameras", "print the cameras that exist, then exit");
    private readonly Option<bool> demoNeutral = TypedOptions.Switch("--demo-neutral", "the demo face never raises its brows (a clip on which no jump should fire)");
    /// <summary>
    /// One argument yields two paths: DemoFace derives the landmarks file from the image's name.
    /// Null stands for the built-in portrait.
    /// </summary>
    private readonly Option<(string Image, string Landmarks)?> demoFace = TypedOptions.Parsed<(string, string)?>("--demo-face",
        "the demo face shows IMAGE (landmarks in the .pts file beside it) instead of the portrait", null, "IMAGE", DemoFace);
    /// <summary>
    /// The value alone cannot tell a typed 3 from the default 3.0, so Read also records whether the
    /// option was given, and AppScenes lets the pilot raise the brows only when it was not.
    /// </summary>
    private readonly Option<double> demoPeriod = TypedOptions.Parsed("--demo-period",
        "the demo face raises its brows every S seconds (1 to 600) on its own clock (in the game the demo face otherwise raises them when its pilot asks)",
        3.0, "S", DemoPeriod);
    private readonly Option<string?> dataDir = NonEmpty("--data-dir", "DIR", "keep settings and the log in DIR (default: $QUILLMERE_DATA_DIR, else $XDG_DATA_HOME/quillmere)");
    private readonly Option<bool> pressStart = TypedOptions.Switch("--press-start", "press the game's start button on the first frame (no face: also a jump)");
    private readonly Option<bool> autoJump = TypedOptions.Switch("--auto-jump", "jump whenever the body falls below the next gap's centre (headless flights)");
    private readonly Option<bool> noFaceCamera = TypedOptions.Switch("--no-face-camera", "leave the face camera out of the game, for autopilot checks of the game alone");
    private readonly Option<int?> crashAfter = TypedOptions.OptionalWhole("--crash-after", "with --auto-jump: stop jumping once the score reaches N, so the flight ends", least: 1);
    /// <summary>
    /// No least value is passed here, unlike --frames and --crash-after. Null, not 0, means
    /// unseeded, so 0 remains a seed of its own.
    /// </summary>
    private readonly Option<int?> seed = TypedOptions.OptionalWhole("--seed",
        "seed the game's random numbers (the course's gaps) with the whole number N, so a run repeats exactly (default: a new course every run)");
    private readonly Option<string?> trigger = TypedOptions.Choice("--trigger",
        "the eyebrow rule: the game's own or the classic one (ten sets learn the rest once, then a 12 % change of the brow ratio either way fires)",
        "game", "game", "classic");
    /// <summary>
    /// The default is null rather than "brows", so Read can tell "not asked for" from a choice and
    /// leave the player's last one in force.
    /// </summary>
    private readonly Option<string?> gesture = TypedOptions.Choice("--gesture",
        "what makes the body jump: the brows raised or the mouth opened wide (default: the last choice, else the brows)", null, "brows", "mouth");
    private readonly Option<bool> eitherWay = TypedOptions.Switch("--either-way", "the game's trigger also fires when the brows go down (a frown)");
    private readonly Option<string?> record = NonEmpty("--record", "FILE",
        "record what the camera saw to FILE (.mkv, grey, lossless) and the gestures that fired to FILE.json; --camera FILE replays it, quillmere-tools clip FILE scores it");
    private readonly Option<bool> overwrite = TypedOptions.Switch("--overwrite", "with --record: replace FILE and FILE.json when they exist (never the clip --camera plays)");
    /// <summary>
    /// Collects values over repeated uses: --press A --press B gives both, in that order. The name
    /// without a value is a fault, since the arity asks for at least one.
    /// </summary>
    private readonly Option<string[]> press = new("--press")
    {
        Description = "press the button object named BUTTON on the first frame (e.g. OptionBtn; may be given again)",
        HelpName = "BUTTON",
        Arity = ArgumentArity.OneOrMore,
    };
    private readonly Option<bool> frameTimes = TypedOptions.Switch("--frame-times",
        "at the end of a windowed run, print each frame's own work time (without the display's swap and wait) and the CPU the app used (the software renderer's apart)");
    private readonly Option<bool> verbose = TypedOptions.Switch("--verbose", "show the log's diagnostic lines on the console too (they always go to the log file)");
    /// <summary>
    /// A plain switch: the parse still goes through the fault check and Read, and Program prints
    /// the version. So --version beside a faulty option reports the fault, whereas --help wins over
    /// it.
    /// </summary>
    private readonly Option<bool> version = TypedOptions.Switch("--version", "print the version, then exit");

    /// <summary>The command with every option, the help and the version.</summary>
    public AppCommand() : base("quillmere", "Quillmere: fly a small bird through the gaps between pipes, steered by your face")
    {
        // A new option needs its place in this array as well as its field and its line in Read;
        // without it the parser does not know the name.
        foreach (var option in new Option[] { scene, headless, frames, screenshot, camera, listCameras, demoNeutral, demoFace, demoPeriod, dataDir, pressStart,
            autoJump, noFaceCamera, crashAfter, seed, trigger, gesture, eitherWay, record, overwrite, press, frameTimes, verbose, version })
            Add(option);
        // A plain Command, unlike RootCommand, brings no help option of its own. CommandLine.Parse
        // recognises a help request by this option's HelpAction, so replacing the action with
        // another type would break that test.
        var help = new HelpOption();
        ((HelpAction)help.Action!).MaxWidth = HelpWidth;
        Add(help);
        // Runs as part of the parse, before Read. The checks are independent and each adds its own
        // error, so one command line can collect several; CommandLine.Parse reports the first
        // fault.
        Validators.Add(result =>
        {
            if (result.GetValue(frameTimes) && result.GetValue(headless)) result.AddError("--frame-times needs a window; it cannot be used with --headless");
            if (result.GetValue(screenshot) is not null && result.GetValue(headless)) result.AddError("--screenshot needs a window; it cannot be used with --headless");
            // The picture is taken after the last frame, and without a frame limit no frame is
            // known to be the last.
            if (result.GetValue(screenshot) is not null && result.GetValue(frames) is null) result.AddError("--screenshot needs --frames N (the frame to save)");
            if (result.GetValue(overwrite) && result.GetValue(record) is null) result.AddError("--overwrite goes with --record FILE");
            // Without the autopilot nothing jumps until it is told to stop, so the flight it was meant to end never begins.
            if (result.GetValue(crashAfter) is not null && !result.GetValue(autoJump)) result.AddError("--crash-after goes with --auto-jump");
            // Before the run: a recording truncates its target, so one that would destroy a file stops the run here.
            // A validator sees no default of an option not given (null), and the default camera records too.
            if (result.GetValue(record) is { } target
                && RecordTarget.Problem(target, result.GetValue(camera) ?? DefaultCamera, result.GetValue(overwrite)) is { } problem)
                result.AddError($"--record: {problem}");
        });
    }

    /// <summary>What a parse without faults asked for.</summary>
    public AppOptions Read(ParseResult parsed)
    {
        // DemoRaisePeriodGiven is true only for a result that came from the arguments:
        // --demo-period 3 sets it, the implicit default does not. Trigger falls back to Game for
        // anything but "classic", and Gesture to null when neither name was given.
        var options = new AppOptions
        {
            Scene = parsed.GetValue(scene),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            Camera = parsed.GetValue(camera)!,
            ListCameras = parsed.GetValue(listCameras),
            DemoNeutral = parsed.GetValue(demoNeutral),
            DemoFace = parsed.GetValue(demoFace),
            DemoRaisePeriod = parsed.GetValue(demoPeriod),
            DemoRaisePeriodGiven = parsed.GetResult(demoPeriod) is { Implicit: false },
            DataDir = parsed.GetValue(dataDir),
            PressStart = parsed.GetValue(pressStart),
            AutoJump = parsed.GetValue(autoJump),
            NoFaceCamera = parsed.GetValue(noFaceCamera),
            CrashAfter = parsed.GetValue(crashAfter),
            Seed = parsed.GetValue(seed),
            Trigger = parsed.GetValue(trigger) == "classic" ? TriggerMode.Classic : TriggerMode.Game,
            EitherWay = parsed.GetValue(eitherWay),
            Gesture = parsed.GetValue(gesture) switch { "mouth" => FaceGesture.Mouth, "brows" => FaceGesture.Brows, _ => null },
            Record = parsed.GetValue(record),
            Overwrite = parsed.GetValue(overwrite),
            FrameTimes = parsed.GetValue(frameTimes),
            Verbose = parsed.GetValue(verbose),
            ShowVersion = parsed.GetValue(version),
        };
        // Press has no setter, so the names are added to the list that AppOptions created; a null
        // value adds nothing.
        options.Press.AddRange(parsed.GetValue(press) ?? []);
        return options;
    }

    /// <summary>
    /// Null means the option was not given, and an empty argument such as --scene "" is refused, so
    /// code that reads these values need not treat "" as a third case.
    /// </summary>
    private static Option<string?> NonEmpty(string name, string valueName, string description) =>
        TypedOptions.Parsed<string?>(name, description, null, valueName, text => text.Length > 0 ? text : throw new FormatException("needs a non-empty value"));

    private static CameraChoice CameraOption(string value) =>
        CameraChoice.TryParse(value, out var choice, out _) ? choice
        : throw new FormatException("needs auto, demo, a device number or an existing video file or image folder");

    private static (string, string)? DemoFace(string image)
    {
        // Only the last extension is swapped: faces/a.b.png looks for faces/a.b.pts in the same
        // folder.
        var landmarks = Path.ChangeExtension(image, ".pts");
        if (!File.Exists(image)) throw new ArgumentException($"no image at '{image}'");
        if (!File.Exists(landmarks)) throw new ArgumentException($"no landmarks at '{landmarks}' (68 points, iBUG .pts)");
        // Read now, so a face the demo camera cannot show stops the run here rather than failing once it plays.
        try
        {
            // The loaded portrait is thrown away at once; only whether loading succeeds matters
            // here.
            DemoFacePortrait.Load(image, landmarks).Dispose();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            // Failures of reading or decoding become the same exception type as the missing-file
            // checks above, with the cause kept inside. Other exception types pass through
            // unchanged.
            throw new ArgumentException(e.Message, e);
        }
        // Full paths keep pointing at the checked files even if the working directory changes
        // later.
        return (Path.GetFullPath(image), Path.GetFullPath(landmarks));
    }

    /// <summary>
    /// Both bounds are included, and the invariant culture makes the point the decimal sign on
    /// every machine: 2.5 and 1e2 (100) pass, 0.5 and 601 do not. NaN parses but fails both
    /// comparisons, so it is refused too.
    /// </summary>
    private static double DemoPeriod(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 1 && s <= 600
            ? s : throw new FormatException("needs a number of seconds from 1 to 600");
}
