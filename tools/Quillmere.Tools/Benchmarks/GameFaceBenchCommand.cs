/*
 * Collects the settings of one game-face run and passes them to GameFaceBench.Run when the command
 * is invoked. The fit and the face may be absent, so they go through BenchChoices first, which
 * gives the nullable values Run takes.
 */
using System.CommandLine;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench game-face [--seconds S] [--neutral] [--fit default|robust] [--period P] [--face IMAGE PTS]</c>.</summary>
public sealed class GameFaceBenchCommand : Command
{
    /// <summary>
    /// Run steps while the frame number is below seconds * 60, so the default 30 gives 1800 timed
    /// steps.
    /// </summary>
    private readonly Option<double> seconds = TypedOptions.Real("--seconds", "seconds of the game to run", 30, above: 0, valueName: "S");
    private readonly Option<bool> neutral = TypedOptions.Switch("--neutral", "the demo face never raises its brows");
    private readonly Option<string?> fit = TypedOptions.Choice("--fit", "the tracker's fit (default: the game's)", null, "default", "robust");
    /// <summary>
    /// Run gives this to both the demo camera and the schedule it prints, so gestures and scripted
    /// raises stay comparable.
    /// </summary>
    private readonly Option<double> period = TypedOptions.Real("--period", "seconds between the demo face's brow raises", 3.0, above: 0, valueName: "P");
    private readonly Option<string[]?> face = ToolOptions.Face("another labelled photograph as the demo face: the image and its 68-point .pts file");

    /// <summary>The bench with its options.</summary>
    public GameFaceBenchCommand() : base("game-face", "the game scene with the face camera backdrop on the demo face: gesture and jump times against the scripted raises")
    {
        Add(seconds);
        Add(neutral);
        Add(fit);
        Add(period);
        Add(face);
        SetAction(result => GameFaceBench.Run(result.GetValue(seconds), result.GetValue(neutral), BenchChoices.Robust(result.GetValue(fit)),
            result.GetValue(period), BenchChoices.Face(result.GetValue(face))));
    }
}
