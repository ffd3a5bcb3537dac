using System.CommandLine;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench demo-gestures [--seconds S] [--neutral] [--auto-reset] [--fit default|robust] [--seed N] [--face IMAGE PTS]</c>.</summary>
public sealed class DemoGesturesBenchCommand : Command
{
    private readonly Option<double> seconds = ToolOptions.Real("--seconds", "seconds of the demo face to run", 60, above: 0, valueName: "S");
    private readonly Option<bool> neutral = ToolOptions.Switch("--neutral", "the demo face never raises its brows");
    private readonly Option<bool> autoReset = ToolOptions.Switch("--auto-reset", "detect on every frame (auto-reset mode)");
    private readonly Option<string?> fit = ToolOptions.Choice("--fit", "the tracker's fit (default: the game's)", null, "default", "robust");
    private readonly Option<int> seed = ToolOptions.Whole("--seed", "seed of the demo face's sensor noise", 1);
    private readonly Option<string[]?> face = ToolOptions.Face("another labelled photograph as the demo face: the image and its 68-point .pts file");

    /// <summary>The bench with its options.</summary>
    public DemoGesturesBenchCommand() : base("demo-gestures", "the gestures the face pipeline fires against the demo face's scripted raises")
    {
        Add(seconds);
        Add(neutral);
        Add(autoReset);
        Add(fit);
        Add(seed);
        Add(face);
        SetAction(result => DemoGestureBench.Run(result.GetValue(seconds), result.GetValue(neutral), result.GetValue(autoReset),
            BenchChoices.Robust(result.GetValue(fit)), result.GetValue(seed), BenchChoices.Face(result.GetValue(face))));
    }
}
