using OpenCvSharp;
using Quillmere.Face.Gestures;
using Quillmere.Face.Landmarks;

namespace Quillmere.Tools.Evaluation;

/// <summary>
/// A trigger wired as the game wires it, for the tools' clips: the classic rule hears every set as it stands; the
/// game's trigger starts by asking for one raise, learns its rest afresh for every face found, and asks for the face
/// to be searched for again when the fit has lost the brows.
/// </summary>
public sealed class TriggerUnderTest : IDisposable
{
    private readonly GestureMode mode;
    private readonly ClassicBrowRule classic = new();
    private readonly BrowTrigger game;
    private readonly BrowShiftMeter meter = new();

    /// <summary>A trigger of <paramref name="mode"/>; the game's with <paramref name="settings"/>.</summary>
    public TriggerUnderTest(GestureMode mode, BrowTriggerSettings? settings = null)
    {
        this.mode = mode;
        game = new BrowTrigger(settings);
        // The start card asks the player to raise their brows once.
        game.StartRangeCalibration();
    }

    /// <summary>The game's firing level now.</summary>
    public double Level => game.Level;

    /// <summary>The game trigger's state in a few words, for traces.</summary>
    public string Describe() => FormattableString.Invariant(
        $"{game.Phase} dev {game.Sides.Left:+0.00;-0.00}/{game.Sides.Right:+0.00;-0.00} level {game.EffectiveLevel:F2} match {meter.Scores.Left:F2}/{meter.Scores.Right:F2} look {meter.LookScore:F2}{(game.IsBlinking ? " blink" : "")}{(game.IsTalking ? " talk" : "")}");

    /// <summary>The pipeline started to follow a face.</summary>
    public void Seeded() => game.Restart();

    /// <summary>
    /// One frame's followed face at <paramref name="seconds"/>, tracked on <paramref name="gray"/>: whether a gesture
    /// fired, and whether to search for the face again.
    /// </summary>
    public (bool Fired, bool SearchAgain) Frame(Point2d[] points, Mat gray, double seconds)
    {
        if (mode == GestureMode.Classic)
        {
            var (left, right) = GestureRatio.Of(points);
            return (classic.Evaluate((float)left, (float)right), false);
        }
        var verdict = game.Observe(meter.Read(gray, points, takeRest: game.Phase == BrowTriggerPhase.Settling), seconds);
        if (!verdict.FitLost && meter.LookLost) game.Restart();
        return (verdict.Fired, verdict.FitLost);
    }

    /// <inheritdoc />
    public void Dispose() => meter.Dispose();
}
