using OpenCvSharp;
using Quillmere.DemoFace;
using Quillmere.Face.Gestures;
using Quillmere.Face.Images;
using Quillmere.Face.Landmarks;
using Quillmere.Face.Pipeline;
using Quillmere.Tools.Data;

namespace Quillmere.Tools.Evaluation;

/// <summary>One frame of a face played through a gesture clip: what the pipeline did and tracked, and what was true.</summary>
/// <param name="Script">What the face did.</param>
/// <param name="Step">The face pipeline's result for the frame (its sets and grey picture valid only while the frame is handed over).</param>
/// <param name="TrueSlots">Where the face's points really were (null while the face is out of view).</param>
public readonly record struct SessionFrame(ClipFrame Script, FaceStep Step, Point2d[]? TrueSlots)
{
    /// <summary>The followed face's points, or null when none was tracked.</summary>
    public Point2d[]? Tracked => Step.Sets.Count > 0 ? Step.Sets[0] : null;
}

/// <summary>
/// Plays one labelled face through a <see cref="GestureClip"/> on the face pipeline, frame by frame as the game
/// runs it: each frame is the photograph warped to the scripted expression, swayed a little and given fresh
/// sensor noise. A second, smaller face may stand beside the player, raising its brows on a schedule of its own once the
/// player's first raise (the start card's) is over.
/// </summary>
public sealed class GestureSession(FacePipeline pipeline)
{
    /// <summary>The pipeline the frames are played through.</summary>
    public FacePipeline Pipeline => pipeline;

    // The bystander stands further back (its face this share of the player's width) and raises its brows
    // for half a second every one and a half.
    private const double BystanderScale = 0.8;
    private const int BystanderPeriod = 45;
    private const int BystanderRaiseFrames = 15;

    /// <summary>
    /// Plays the clip, handing every frame to <paramref name="each"/>, which returns true when the fit should be
    /// forgotten and the face searched for afresh (as the game does when its trigger says the fit lost the
    /// brows). False when the first search did not find the labelled face.
    /// </summary>
    public bool Run(LabelledFace face, GestureClip clip, int seed, Func<int, SessionFrame, GestureVerdict> each, LabelledFace? bystander = null)
    {
        using var player = Expressions.Load(face);
        using var other = bystander is null ? null : Expressions.Load(bystander, player.FaceWidth * BystanderScale);
        var rng = new RNG((ulong)seed * 7_919 + 1);
        var size = other is null ? player.Gray.Size() : new Size(player.Gray.Cols + other.Gray.Cols, Math.Max(player.Gray.Rows, other.Gray.Rows));
        using var canvas = new Mat(size, MatType.CV_8UC1, Scalar.All(player.Background));
        pipeline.Reset();
        int bystanderFrom = clip.Raises.Count > 0 ? clip.Raises[0].End : 0;
        for (int f = 0; f < clip.Frames.Count; f++)
        {
            var script = clip.Frames[f];
            var (dx, dy, degrees, scale) = GestureClip.HeadMotion(f);
            Point2d[]? truth = null;
            canvas.SetTo(Scalar.All(player.Background));
            if (!script.Gone)
            {
                var shift = script.Returned ? GestureClip.ReturnShift : 0;
                truth = player.Draw(canvas, new Point(0, 0), script.Raise, script.Blink, script.Mouth, dx + shift, dy, degrees, scale);
            }
            if (other is not null)
            {
                // Only once the player's start card raise is over: the face that makes that raise is the player's.
                bool raising = f >= bystanderFrom && (f - bystanderFrom) % BystanderPeriod < BystanderRaiseFrames;
                other.Draw(canvas, new Point(player.Gray.Cols, 0), raising ? GestureClip.FullRaise : 0, 0, 0, -dy, dx, -degrees, scale);
            }
            using var noisy = SensorNoise.Add(canvas, rng);
            var step = pipeline.Process(noisy);
            if (f == 0 && (pipeline.LastFaces.Count == 0 || !LabelledBox.Matches(pipeline.LastFaces[0], truth!))) return false;
            each(f, new SessionFrame(script, step, truth)).ApplyTo(pipeline);
        }
        return true;
    }

    // One face photograph, padded as a camera frame, with its warped expressions made once each.
    private sealed class Expressions : IDisposable
    {
        private readonly Dictionary<(double, double, double), (Mat Image, Point2d[] Labels)> made = [];
        private readonly Point2d[] labels;

        private Expressions(Mat gray, Point2d[] labels)
        {
            Gray = gray;
            this.labels = labels;
            Background = Cv2.Mean(gray).Val0;
            FaceWidth = labels.Max(p => p.X) - labels.Min(p => p.X);
            Centre = new Point2f((float)labels.Average(p => p.X), (float)labels.Average(p => p.Y));
        }

        public Mat Gray { get; }
        public double Background { get; }
        public double FaceWidth { get; }
        public Point2f Centre { get; }

        public static Expressions Load(LabelledFace face, double? faceWidth = null)
        {
            using var original = ImageFile.Read(face.ImagePath!, ImreadModes.Grayscale);
            var (padded, shift) = FramePadding.Pad(original, face.Labels);
            var labels = face.Labels.Select(p => p + shift).ToArray();
            if (faceWidth is not { } width) return new Expressions(padded, labels);
            using (padded)
            {
                double scale = width / (labels.Max(p => p.X) - labels.Min(p => p.X));
                var resized = new Mat();
                Cv2.Resize(padded, resized, new Size(), scale, scale, InterpolationFlags.Area);
                return new Expressions(resized, labels.Select(p => new Point2d(p.X * scale, p.Y * scale)).ToArray());
            }
        }

        // Draws the face with the expression, swayed, at `origin` of the canvas; returns its true slots there.
        public Point2d[] Draw(Mat canvas, Point origin, double raise, double blink, double mouth, double dx, double dy, double degrees, double scale)
        {
            var key = (Math.Round(raise, 3), Math.Round(blink, 3), Math.Round(mouth, 3));
            if (!made.TryGetValue(key, out var expression))
            {
                var moved = FaceWarps.OpenedMouthLabels(FaceWarps.ClosedEyelidLabels(FaceWarps.RaisedBrowLabels(labels, key.Item1), key.Item2), key.Item3);
                expression = (key == (0, 0, 0) ? Gray.Clone() : FaceWarps.WarpLabels(Gray, labels, moved), moved);
                made[key] = expression;
            }
            using var sway = Cv2.GetRotationMatrix2D(Centre, degrees, scale);
            sway.Set(0, 2, sway.At<double>(0, 2) + dx);
            sway.Set(1, 2, sway.At<double>(1, 2) + dy);
            using var region = new Mat(canvas, new Rect(origin, Gray.Size()));
            Cv2.WarpAffine(expression.Image, region, sway, Gray.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            return LandmarkLayout.FromLabels(AffinePoints.Apply(expression.Labels, sway)).Select(p => new Point2d(p.X + origin.X, p.Y + origin.Y)).ToArray();
        }

        public void Dispose()
        {
            foreach (var (image, _) in made.Values) image.Dispose();
            Gray.Dispose();
        }
    }
}
