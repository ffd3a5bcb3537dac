using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Face.Gestures;

/// <summary>
/// One followed face as the reader sees it: its own trigger of the chosen gesture, read from its own picture (its
/// resting look, its rest and noise), so that several faces can be read side by side while the player is being chosen.
/// </summary>
internal sealed class FaceReading : IDisposable
{
    // A hand held up to one eye changes the picture around it and not around the other: one eye's band found this much
    // worse than the other's (or this much worse than usual, both at once) is a picture changed suddenly. The validation
    // faces' raises change both eyes' bands alike (by 0.14 at most), a hand over an eye one of them by 0.66 at the median;
    // a surprised face with glasses both by 0.3.
    private const double OneEyeDrop = 0.2, BothEyesDrop = 0.45;

    // The lower lip and chin found worse than this: a hand over the mouth (a mouth opened wide still finds them at
    // about 0.55, the inside of the mouth showing above the lip).
    private const double LeastJawScore = 0.4;

    // A frame whose eyes and nose keep less than this share of their resting detail is blurred.
    private const double LeastSharpness = 0.6;

    // While the rest is learnt the brows are still, so their strips must be found again well in the resting look: below
    // this at the median of the learning frames, the look was taken on a frame unlike the face at rest (found in the
    // middle of a raise) and is taken again. One frame of a noisy camera can score less. Judged from a few frames on, over
    // the latest learning's worth of them, so a face found during the start card's raise is ready for the next one.
    private const double LeastRestScore = 0.85;
    private const int LeastRestFrames = 5, RestWindowFrames = 15;

    // The eyes and nose this much brighter or darker than a fifth of a second before: the light changed at once (a lamp
    // switched on, a cloud, a screen's glow): what the brows read meanwhile is not a raise. A lamp brought up over two
    // seconds changes it by a twentieth in that while.
    private const double SuddenLight = 0.1;
    private const int LightFrames = 6;

    // How fast the usual scores follow, per frame.
    private const double UsualFollow = 0.05;

    // A face this small is still read, but its reading is the first to fail (the brows' shift a pixel or two): when it
    // is seen failing (its look lost and learnt again after it was ready, or its reading away from rest, up or down, by
    // more than the level for this long: a strip found again in the wrong place) the player is told to come closer, for
    // a while after.
    private const double AdviseEyes = 30;
    private const double StuckSeconds = 2, AdviseSeconds = 3;
    private BrowTriggerPhase lastPhase = BrowTriggerPhase.Settling;
    private double? awaySince;
    private double adviseUntil = double.NegativeInfinity;

    private readonly BrowShiftMeter meter = new();
    private double[] usual = [1, 1, 1];
    private readonly List<double> learningScores = [];
    private readonly Queue<double> brightness = new();

    /// <summary>
    /// A face read for <paramref name="gesture"/> with the triggers' settings; at <paramref name="level"/>, or asking for the
    /// calibrating gesture without one.
    /// </summary>
    public FaceReading(FaceGesture gesture, BrowTriggerSettings settings, MouthTriggerSettings mouthSettings, double? level)
    {
        Gesture = gesture;
        Brows = new BrowTrigger(settings);
        Mouth = new MouthTrigger(mouthSettings);
        Trigger = gesture == FaceGesture.Mouth ? Mouth : Brows;
        if (level is { } set) Trigger.SetLevel(set);
        else Trigger.StartRangeCalibration();
    }

    /// <summary>The gesture read.</summary>
    public FaceGesture Gesture { get; }

    /// <summary>The trigger of the gesture read.</summary>
    public IFaceTrigger Trigger { get; }

    /// <summary>The face's brow trigger (read when the gesture is the brows).</summary>
    public BrowTrigger Brows { get; }

    /// <summary>The face's mouth trigger (read when the gesture is the mouth).</summary>
    public MouthTrigger Mouth { get; }

    /// <summary>The face's meter.</summary>
    public BrowShiftMeter Meter => meter;

    /// <summary>The measures of its latest frame read.</summary>
    public FaceMeasures Last { get; private set; }

    /// <summary>What kept the face from being read on its latest frame (or, for a small face seen failing, what would help), or <see cref="FaceHint.None"/>.</summary>
    public FaceHint Hint { get; private set; }

    /// <summary>True once the face's resting look has been lost for a second.</summary>
    public bool LookLost => meter.LookLost;

    /// <summary>
    /// Reads the face's <paramref name="points"/> in <paramref name="gray"/> at <paramref name="seconds"/>. A face that cannot
    /// be read where it is (too small, too dark, past the edge) is not read at all: its trigger holds, learns nothing and
    /// fires nothing until it can be.
    /// </summary>
    public BrowVerdict Read(Point2d[] points, Mat gray, double seconds)
    {
        Hint = FaceLight.Hint(points, gray);
        if (Hint != FaceHint.None) return BrowVerdict.None;
        var verdict = ReadFace(points, gray, seconds);
        bool failing = Failing(seconds);
        if (failing && LandmarkLayout.EyeDistance(points) < AdviseEyes)
            adviseUntil = seconds + AdviseSeconds;
        if (seconds < adviseUntil) Hint = FaceHint.ComeCloser;
        return verdict;
    }

    // Whether the face's reading is seen failing on this frame (see AdviseEyes).
    private bool Failing(double seconds)
    {
        var phase = Trigger.Phase;
        bool ready = lastPhase is BrowTriggerPhase.Armed or BrowTriggerPhase.Latched;
        bool learntAgain = ready && phase is BrowTriggerPhase.Settling or BrowTriggerPhase.LearningRest;
        lastPhase = phase;
        bool away = phase is BrowTriggerPhase.Armed or BrowTriggerPhase.Latched && Math.Abs(Trigger.Deviation) > Trigger.EffectiveLevel;
        awaySince = away ? awaySince ?? seconds : null;
        return learntAgain || seconds - awaySince >= StuckSeconds;
    }

    private BrowVerdict ReadFace(Point2d[] points, Mat gray, double seconds)
    {
        bool settling = Trigger.Phase == BrowTriggerPhase.Settling;
        var measures = meter.Read(gray, points, takeRest: settling);
        Last = measures;
        if (settling)
        {
            usual = [1, 1, 1];
            learningScores.Clear();
            brightness.Clear();
            return Observe(measures, seconds, changed: false);
        }
        double[] scores = [meter.EyeScores.Left, meter.EyeScores.Right, meter.JawScore];
        double left = usual[0] - scores[0], right = usual[1] - scores[1];
        bool blurred = meter.Sharpness < LeastSharpness;
        brightness.Enqueue(meter.Brightness);
        if (brightness.Count > LightFrames) brightness.Dequeue();
        double before = brightness.Peek();
        blurred |= before > 1 && Math.Abs(meter.Brightness - before) > SuddenLight * before;
        bool changed = Gesture == FaceGesture.Mouth
            ? scores[2] < LeastJawScore || blurred
            : Math.Abs(left - right) > OneEyeDrop || Math.Min(left, right) > BothEyesDrop || blurred;
        bool learning = Trigger.Phase == BrowTriggerPhase.LearningRest;
        if (learning)
        {
            learningScores.Add(Math.Min(meter.Scores.Left, meter.Scores.Right));
            if (learningScores.Count >= LeastRestFrames && LatestMedian(learningScores) < LeastRestScore)
            {
                learningScores.Clear();
                // The fit has followed the face for a few frames already: only the look and the rest are taken again.
                Trigger.Restart(settle: false);
                return BrowVerdict.None;
            }
        }
        var verdict = Observe(measures, seconds, changed);
        if (learning && Trigger.Phase != BrowTriggerPhase.LearningRest) learningScores.Clear();
        // The usual scores are those of the face at rest, nothing held.
        if (!changed && !Trigger.IsHolding && Trigger.Phase == BrowTriggerPhase.Armed && Math.Abs(Trigger.Deviation) < 0.5 * Trigger.EffectiveLevel)
            for (int k = 0; k < scores.Length; k++) usual[k] += UsualFollow * (scores[k] - usual[k]);
        return verdict;
    }

    private static double LatestMedian(List<double> scores)
    {
        var latest = scores.Skip(Math.Max(0, scores.Count - RestWindowFrames)).Order().ToList();
        return latest[latest.Count / 2];
    }

    private BrowVerdict Observe(FaceMeasures measures, double seconds, bool changed) =>
        Gesture == FaceGesture.Mouth ? new BrowVerdict(Mouth.Observe(measures, seconds, changed), false) : Brows.Observe(measures, seconds, changed);

    /// <inheritdoc />
    public void Dispose() => meter.Dispose();
}
