/*
 * Turns the command line into one of two runs of the demo gesture bench. With --faces it scores a
 * sample of labelled photographs against a target; without it, it runs a single clip and prints
 * figures only, which sets no target to miss. BenchChoices turns the fit and face options into
 * what the single run takes.
 */
using System.CommandLine;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench demo-gestures [--seconds S] [--neutral] [--auto-reset] [--fit default|robust] [--seed N] [--face IMAGE PTS | --faces DIR [--count N]] [--trigger game|classic]</c>.</summary>
public sealed class DemoGesturesBenchCommand : Command
{
    private readonly Option<double> seconds = TypedOptions.Real("--seconds", "seconds of the demo face to run", 60, above: 0, valueName: "S");
    private readonly Option<bool> neutral = TypedOptions.Switch("--neutral", "the demo face never raises its brows");
    private readonly Option<bool> autoReset = TypedOptions.Switch("--auto-reset", "detect on every frame (auto-reset mode)");
    /// <summary>
    /// Left out, this stays null, which is different from "default": null keeps the game's own fit,
    /// while "default" forces the robust fit off.
    /// </summary>
    private readonly Option<string?> fit = TypedOptions.Choice("--fit", "the tracker's fit (default: the game's)", null, "default", "robust");
    /// <summary>
    /// With --faces the same seed also picks which photographs are run.
    /// </summary>
    private readonly Option<int> seed = TypedOptions.Whole("--seed", "seed of the demo face's sensor noise", 1);
    private readonly Option<string[]?> face = ToolOptions.Face("another labelled photograph as the demo face: the image and its 68-point .pts file");
    private readonly Option<string?> faces = TypedOptions.Optional("--faces", "a folder of labelled photographs: run --count of them (picked with --seed), each with raises and still", "DIR");
    private readonly Option<int> count = TypedOptions.Whole("--count", "how many faces of --faces to run", 50, least: 1);
    private readonly Option<string?> trigger = TypedOptions.Choice("--trigger", "the eyebrow rule", "game", "game", "classic");

    /// <summary>The bench with its options.</summary>
    public DemoGesturesBenchCommand() : base("demo-gestures", "the gestures the face pipeline fires against the demo face's scripted raises")
    {
        Add(seconds);
        Add(neutral);
        Add(autoReset);
        Add(fit);
        Add(seed);
        Add(face);
        Add(faces);
        Add(count);
        Add(trigger);
        SetAction(result =>
        {
            var mode = result.GetValue(trigger) == "classic" ? Face.Gestures.TriggerMode.Classic : Face.Gestures.TriggerMode.Game;
            // --faces takes precedence: --neutral, --auto-reset, --fit and --face are then not
            // read, as each photograph is run once with raises and once still, for --seconds each.
            // --count matters only here.
            if (result.GetValue(faces) is { } folder)
                return DemoGestureBench.RunFaces(folder, result.GetValue(count), result.GetValue(seconds), result.GetValue(seed), mode);
            // The --face files are checked while the arguments are built, so a missing image or a
            // wrong point count throws before the run starts.
            return DemoGestureBench.Run(result.GetValue(seconds), result.GetValue(neutral), result.GetValue(autoReset),
                BenchChoices.Robust(result.GetValue(fit)), result.GetValue(seed), BenchChoices.Face(result.GetValue(face)), mode);
        });
    }
}
