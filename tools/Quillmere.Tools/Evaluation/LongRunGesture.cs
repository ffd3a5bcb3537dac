using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Tools.Evaluation;

/// <summary>
/// What the game sees: a long stretch of live tracking on the still face (where the brow points
/// may drift onto the lids), then a held brow raise, scored against the ratios of the last resting frames.
/// </summary>
/// <param name="IdealChange">Relative ratio change with perfect points (mean of the two sides).</param>
/// <param name="TrackedChange">Relative ratio change of the tracked points at the end of the raise.</param>
/// <param name="Follow">Tracked rise of brow points 16 and 22 over their true rise.</param>
/// <param name="BrowError">Mean error of the brow slots (15–26) at the end of the resting stretch, over the eye distance.</param>
/// <param name="IdealHit">Perfect points cross the gesture threshold upwards.</param>
/// <param name="TrackedHit">Tracked points cross the gesture threshold upwards.</param>
public sealed record LongRunGesture(double IdealChange, double TrackedChange, double Follow, double BrowError, bool IdealHit, bool TrackedHit)
{
    /// <summary>Frames of the still face tracked before the raise.</summary>
    public const int RestFrames = 100;

    /// <summary>Frames of the raised face tracked after them.</summary>
    public const int RaisedFrames = 10;

    /// <summary>Frames over which the ramped raise reaches its height (0.2 s at 30 frames a second).</summary>
    public const int RampFrames = 6;

    /// <summary>Resting frames at the end of the stretch that set the resting ratios.</summary>
    public const int CalibrationFrames = 10;

    /// <summary>Scores the tracked resting frames and the last raised frame against the truth before and after the raise.</summary>
    public static LongRunGesture Score(IReadOnlyList<Point2d[]> restFrames, Point2d[] raised, Point2d[] truth, Point2d[] raisedTruth)
    {
        if (restFrames.Count == 0) throw new ArgumentException("no resting frames to calibrate on", nameof(restFrames));
        var calibration = restFrames.Skip(Math.Max(0, restFrames.Count - CalibrationFrames)).ToArray();
        var ratios = calibration.Select(GestureRatio.Of).ToArray();
        var rest = (ratios.Average(r => r.Left), ratios.Average(r => r.Right));
        var now = GestureRatio.Of(raised);
        var idealRest = GestureRatio.Of(truth);
        var idealNow = GestureRatio.Of(raisedTruth);

        var up = UpDirection(truth);
        double trueRise = (Rise(truth[LandmarkLayout.LeftBrow], raisedTruth[LandmarkLayout.LeftBrow], up) + Rise(truth[LandmarkLayout.RightBrow], raisedTruth[LandmarkLayout.RightBrow], up)) / 2;
        double trackedRise = (Rise(MeanOf(calibration, LandmarkLayout.LeftBrow), raised[LandmarkLayout.LeftBrow], up)
                              + Rise(MeanOf(calibration, LandmarkLayout.RightBrow), raised[LandmarkLayout.RightBrow], up)) / 2;
        var last = restFrames[^1];
        double eyes = LandmarkLayout.EyeDistance(truth);
        double browError = Enumerable.Range(15, 12).Average(s => LandmarkLayout.Distance(last[s], truth[s])) / eyes;
        return new LongRunGesture(
            GestureRatio.MeanChange(idealRest, idealNow),
            GestureRatio.MeanChange(rest, now),
            trackedRise / trueRise,
            browError,
            GestureRatio.LargestRise(idealRest, idealNow) > GestureRatio.Threshold,
            GestureRatio.LargestRise(rest, now) > GestureRatio.Threshold);
    }

    private static Point2d MeanOf(IReadOnlyList<Point2d[]> frames, int slot) =>
        new(frames.Average(f => f[slot].X), frames.Average(f => f[slot].Y));

    private static Point2d UpDirection(Point2d[] s)
    {
        var across = s[LandmarkLayout.RightEyeCentre] - s[LandmarkLayout.LeftEyeCentre];
        double length = Math.Sqrt(across.X * across.X + across.Y * across.Y);
        return new Point2d(across.Y / length, -across.X / length);
    }

    private static double Rise(Point2d before, Point2d after, Point2d up) =>
        (after.X - before.X) * up.X + (after.Y - before.Y) * up.Y;
}
