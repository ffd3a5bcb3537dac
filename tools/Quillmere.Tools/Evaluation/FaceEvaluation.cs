using OpenCvSharp;
using Quillmere.DemoFace;
using Quillmere.Face.Images;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Face.Tracker;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Evaluation;

/// <summary>
/// Runs the face pipeline's tracker on one labelled image as the pipeline does (its cascade search on the
/// grey frame, <c>addPoints</c>, then <c>track</c>) and measures it. The first call after a detection uses
/// <paramref name="settings"/>; every later call, which tracks from the previous shape, uses
/// <paramref name="tracking"/> (by default the same).
/// </summary>
public sealed class FaceEvaluation(FacePipeline pipeline, FaceTrackerParams settings, FaceTrackerParams? tracking = null)
{
    private readonly FaceTracker tracker = pipeline.Tracker;
    private readonly FaceTrackerParams tracking = tracking ?? settings;

    /// <summary>The brow raises evaluated, as fractions of the eye-to-brow distance.</summary>
    public static readonly double[] RaiseFractions = [0.4, 0.6];

    /// <summary>Gesture points whose jitter is reported.</summary>
    public static readonly int[] JitterSlots = [16, 22, 31, 36, 67];

    private const int CalibrationFrames = 10;
    private const int NoisyFrames = 30;
    private const double LongRunRaise = 0.6;

    /// <summary>Frames the lids stay shut in the blink test (a blink lasts 0.1–0.15 s), and the mouth open in the talk test.</summary>
    public const int DisturbedFrames = 3;

    /// <summary>How far the mouth opens in the talk test, of the eye distance (a spoken vowel).</summary>
    public const double TalkOpening = 0.3;

    /// <summary>Measures one face; <paramref name="withMotion"/> adds the 100-frame synthetic motion.</summary>
    public FaceResult Measure(LabelledFace face, int seed, bool withMotion)
    {
        using var original = ImageFile.Read(face.ImagePath!, ImreadModes.Grayscale);
        var (gray, shift) = FramePadding.Pad(original, face.Labels);
        using (gray)
        {
            var labels = face.Labels.Select(p => p + shift).ToArray();
            var truth = LandmarkLayout.FromLabels(labels);
            var box = pipeline.FindFaces(gray).FirstOrDefault(b => LabelledBox.Matches(b, truth));
            if (box.Width == 0) return new FaceResult(face.ImagePath!, false);

            tracker.reset();
            tracker.addPoints([box]);
            var seeded = tracker.getPoints()[0];
            double start = Error(seeded, truth);
            tracker.track(gray, settings);
            double one = Error(tracker.getPoints()[0], truth);
            for (int k = 0; k < 4; k++) tracker.track(gray, tracking);
            var rested = tracker.getPoints()[0];
            double five = Error(rested, truth);
            double eyes = LandmarkLayout.EyeDistance(truth);
            var startErrors = seeded.Select((p, i) => LandmarkLayout.Distance(p, truth[i]) / eyes).ToArray();
            var slotErrors = rested.Select((p, i) => LandmarkLayout.Distance(p, truth[i]) / eyes).ToArray();

            var raises = RaiseFractions.Select(f => Raise(gray, labels, truth, rested, f)).ToArray();
            var (jitter, quiet, falseShare, blink, talk) = Noise(gray, labels, rested, eyes, seed);
            double? motion = withMotion ? Motion(gray, truth, box, seed) : null;
            var (longRun, rampedRun) = LongRun(gray, labels, truth, rested, seed);
            return new FaceResult(face.ImagePath!, true, start, one, five, startErrors, slotErrors, jitter, quiet, falseShare, raises, motion, longRun, rampedRun, blink, talk);
        }
    }

    private RaiseResult Raise(Mat gray, Point2d[] labels, Point2d[] truth, Point2d[] rested, double fraction)
    {
        var raisedLabels = FaceWarps.RaisedBrowLabels(labels, fraction);
        var raisedTruth = LandmarkLayout.FromLabels(raisedLabels);
        using var raised = FaceWarps.WarpLabels(gray, labels, raisedLabels);
        using (var unweighted = new Mat()) tracker.ShapeModel.calc_params(rested, unweighted, 3.0f);
        var peaks = tracker.PatchModels.calc_peaks(raised, tracker.ShapeModel.calc_shape(), new Size(21, 21));
        tracker.reset();
        tracker.addPoints([rested]);
        for (int k = 0; k < 3; k++) tracker.track(raised, tracking);
        var tracked = tracker.getPoints()[0];
        double ideal = GestureRatio.MeanChange(GestureRatio.Of(truth), GestureRatio.Of(raisedTruth));
        var restRatio = GestureRatio.Of(rested);
        var nowRatio = GestureRatio.Of(tracked);
        double change = GestureRatio.MeanChange(restRatio, nowRatio);
        var up = UpDirection(truth);
        double trueRise = (Rise(truth, raisedTruth, LandmarkLayout.LeftBrow, up) + Rise(truth, raisedTruth, LandmarkLayout.RightBrow, up)) / 2;
        double trackedRise = (Rise(rested, tracked, LandmarkLayout.LeftBrow, up) + Rise(rested, tracked, LandmarkLayout.RightBrow, up)) / 2;
        double peakRise = (Rise(rested, peaks, LandmarkLayout.LeftBrow, up) + Rise(rested, peaks, LandmarkLayout.RightBrow, up)) / 2;
        bool idealHit = GestureRatio.LargestRise(GestureRatio.Of(truth), GestureRatio.Of(raisedTruth)) > GestureRatio.Threshold;
        bool hit = GestureRatio.LargestRise(restRatio, nowRatio) > GestureRatio.Threshold;
        bool wrongWay = !hit && GestureRatio.LargestChange(restRatio, nowRatio) > GestureRatio.Threshold;
        return new RaiseResult(ideal, change, trackedRise / trueRise, peakRise / trueRise, idealHit, hit, wrongWay);
    }

    // Live tracking on a still face: every frame gets fresh noise; the first frames calibrate the
    // resting ratios as the gesture trigger does, the rest are tested; then the eyes blink, and the mouth opens.
    private (double[] Jitter, double Quiet, double False, double Blink, double Talk) Noise(Mat gray, Point2d[] labels, Point2d[] rested, double eyes, int seed)
    {
        tracker.reset();
        tracker.addPoints([rested]);
        var samples = new List<Point2d[]>();
        for (int frame = 0; frame < CalibrationFrames + NoisyFrames; frame++)
        {
            using var noisy = SensorNoise.Add(gray, seed * 1000 + frame);
            tracker.track(noisy, tracking);
            samples.Add(tracker.getPoints()[0]);
        }
        var ratios = samples.Select(GestureRatio.Of).ToArray();
        var rest = (ratios.Take(CalibrationFrames).Average(r => r.Left), ratios.Take(CalibrationFrames).Average(r => r.Right));
        var tested = ratios.Skip(CalibrationFrames).Select(r => GestureRatio.LargestChange(rest, r)).ToArray();
        var measured = samples.Skip(CalibrationFrames).ToArray();
        var jitter = JitterSlots.Select(slot =>
        {
            double mx = measured.Average(s => s[slot].X), my = measured.Average(s => s[slot].Y);
            double variance = measured.Average(s => (s[slot].X - mx) * (s[slot].X - mx) + (s[slot].Y - my) * (s[slot].Y - my));
            return Math.Sqrt(variance) / eyes;
        }).ToArray();
        // The brow ratios are measured from the eye corners, which a blink leaves where they are; an
        // opening mouth moves neither the brows nor the eyes.
        var settled = samples[^1];
        int frameSeed = seed * 1000 + CalibrationFrames + NoisyFrames;
        double Disturbed(Mat image)
        {
            tracker.reset();
            tracker.addPoints([settled]);
            double largest = 0;
            for (int frame = 0; frame < DisturbedFrames; frame++)
            {
                using var noisy = SensorNoise.Add(image, frameSeed++);
                tracker.track(noisy, tracking);
                largest = Math.Max(largest, GestureRatio.LargestChange(rest, GestureRatio.Of(tracker.getPoints()[0])));
            }
            return largest;
        }
        using var shut = FaceWarps.CloseEyelids(gray, labels, 1);
        using var talking = FaceWarps.WarpLabels(gray, labels, FaceWarps.OpenedMouthLabels(labels, TalkOpening));
        double blink = Disturbed(shut), talk = Disturbed(talking);
        return (jitter, tested.Count(c => c < 0.06) / (double)tested.Length, tested.Count(c => c > GestureRatio.Threshold) / (double)tested.Length, blink, talk);
    }

    // Live tracking of the still face long enough for the fit to settle where it drifts to, then a
    // held raise: at once, and again from the same settled shape, ramped in over a few frames.
    private (LongRunGesture Step, LongRunGesture Ramped) LongRun(Mat gray, Point2d[] labels, Point2d[] truth, Point2d[] rested, int seed)
    {
        var raisedLabels = FaceWarps.RaisedBrowLabels(labels, LongRunRaise);
        var raisedTruth = LandmarkLayout.FromLabels(raisedLabels);
        tracker.reset();
        tracker.addPoints([rested]);
        var restFrames = new List<Point2d[]>();
        for (int frame = 0; frame < LongRunGesture.RestFrames; frame++)
        {
            using var noisy = SensorNoise.Add(gray, seed * 7919 + frame);
            tracker.track(noisy, tracking);
            restFrames.Add(tracker.getPoints()[0]);
        }
        LongRunGesture Raise(Func<int, double> fraction)
        {
            tracker.reset();
            tracker.addPoints([restFrames[^1]]);
            var warped = new Dictionary<double, Mat>();
            try
            {
                for (int frame = 0; frame < LongRunGesture.RaisedFrames; frame++)
                {
                    double f = fraction(frame);
                    if (!warped.TryGetValue(f, out var raised))
                        warped[f] = raised = FaceWarps.WarpLabels(gray, labels, FaceWarps.RaisedBrowLabels(labels, f));
                    using var noisy = SensorNoise.Add(raised, seed * 7919 + LongRunGesture.RestFrames + frame);
                    tracker.track(noisy, tracking);
                }
            }
            finally
            {
                foreach (var image in warped.Values) image.Dispose();
            }
            return LongRunGesture.Score(restFrames, tracker.getPoints()[0], truth, raisedTruth);
        }
        return (Raise(_ => LongRunRaise), Raise(frame => LongRunRaise * Math.Min(1.0, (frame + 1.0) / LongRunGesture.RampFrames)));
    }

    // The face drifts back and forth by up to 4 px and 2° per frame; the tracker follows frame by frame.
    private double Motion(Mat gray, Point2d[] truth, Rect box, int seed)
    {
        var rng = new Random(seed);
        double cx = truth.Average(p => p.X), cy = truth.Average(p => p.Y);
        double tx = 0, ty = 0, angle = 0;
        double sx = rng.NextDouble() < 0.5 ? -1 : 1, sy = rng.NextDouble() < 0.5 ? -1 : 1, sa = rng.NextDouble() < 0.5 ? -1 : 1;
        tracker.reset();
        tracker.addPoints([box]);
        double first = 0, last = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            if (frame > 0)
            {
                if (frame % 10 == 0) { sx = -sx; sy = -sy; sa = -sa; }
                tx += sx * 4 * rng.NextDouble();
                ty += sy * 4 * rng.NextDouble();
                angle += sa * 2 * rng.NextDouble();
            }
            using var rotation = Cv2.GetRotationMatrix2D(new Point2f((float)cx, (float)cy), angle, 1.0);
            rotation.Set(0, 2, rotation.At<double>(0, 2) + tx);
            rotation.Set(1, 2, rotation.At<double>(1, 2) + ty);
            using var moved = new Mat();
            Cv2.WarpAffine(gray, moved, rotation, gray.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            var movedTruth = AffinePoints.Apply(truth, rotation);
            tracker.track(moved, frame == 0 ? settings : tracking);
            double error = Error(tracker.getPoints()[0], movedTruth);
            if (frame == 0) first = error;
            last = error;
        }
        return last / first;
    }

    /// <summary>Mean point-to-point distance over the eye-centre distance of the truth.</summary>
    public static double Error(IReadOnlyList<Point2d> points, IReadOnlyList<Point2d> truth)
    {
        double sum = 0;
        for (int i = 0; i < truth.Count; i++) sum += LandmarkLayout.Distance(points[i], truth[i]);
        return sum / truth.Count / LandmarkLayout.EyeDistance(truth);
    }


    private static Point2d UpDirection(Point2d[] s)
    {
        var across = s[LandmarkLayout.RightEyeCentre] - s[LandmarkLayout.LeftEyeCentre];
        double length = Math.Sqrt(across.X * across.X + across.Y * across.Y);
        return new Point2d(across.Y / length, -across.X / length);
    }

    private static double Rise(Point2d[] before, Point2d[] after, int slot, Point2d up)
    {
        var move = after[slot] - before[slot];
        return move.X * up.X + move.Y * up.Y;
    }
}
