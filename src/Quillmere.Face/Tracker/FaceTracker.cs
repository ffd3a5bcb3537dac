using System.Text.Json;
using OpenCvSharp;
using Quillmere.Face.Tracker.Model;

namespace Quillmere.Face.Tracker;

/// <summary>
/// The landmark tracker: one point set per tracked face, seeded from face rectangles and refined
/// on every gray frame by a constrained local model fit (patch search, then shape projection).
/// </summary>
public sealed class FaceTracker : IDisposable
{
    private const float ClampFactor = 3.0f;

    private readonly List<Point2d[]> points;
    private readonly List<double> fitScores = [];
    private readonly FaceDetector detector;
    private readonly ShapeModel smodel;
    private readonly PatchModels pmodel;
    private readonly Mat none = new();
    // Sets made from face boxes and not yet fitted: their first fit searches as widely as it may.
    private readonly HashSet<Point2d[]> seeds = new(ReferenceEqualityComparer.Instance);
    private readonly RefinedFit refinedFit;

    /// <summary>
    /// Loads the model file at <paramref name="filepath"/> (the detector's cascade from the same folder) and checks
    /// that the fit can use it; fails with a <see cref="ModelFormatException"/> naming the fault and its key path. Diagnostic lines go to
    /// <paramref name="log"/>, standard error without one.
    /// </summary>
    public FaceTracker(string? filepath, IFaceLog? log = null)
    {
        log ??= StandardErrorLog.Instance;
        detector = new FaceDetector(log);
        smodel = new ShapeModel(log);
        pmodel = new PatchModels(log);
        refinedFit = new RefinedFit(smodel, pmodel);
        if (filepath == null)
            log.Error("tracker_model file is not loaded.Please copy \"tracker_model.json\" from the Quillmere example package's data folder into the project's data folder.");
        points = [];
        try
        {
            using JsonDocument document = ModelFile.Parse(filepath);
            ModelNode root = ModelFile.TrackerObject(document);
            detector.read(root.Child("detector"), Path.GetDirectoryName(Path.GetFullPath(filepath!)));
            smodel.read(root.Child("smodel"));
            pmodel.read(root.Child("pmodel"));
            ModelConsistency.Check(root.Path, detector, smodel, pmodel);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Where <see cref="draw"/> and <see cref="handOver"/> send each tracked set (the gesture trigger); none by default.</summary>
    public IPointSetReceiver? receiver { get; set; }

    /// <summary>The face detector that seeds point sets.</summary>
    public FaceDetector Detector => detector;

    /// <summary>The shape model.</summary>
    public ShapeModel ShapeModel => smodel;

    /// <summary>The patch experts.</summary>
    public PatchModels PatchModels => pmodel;

    /// <summary>
    /// Threads that share the point searches of each fitting pass, the caller among them (1, the
    /// default: the caller alone); helpers are started here and stopped by <see cref="Dispose"/>.
    /// Every count finds the same points.
    /// </summary>
    public int SearchThreads
    {
        get => pmodel.SearchThreads;
        set => pmodel.SearchThreads = value;
    }

    /// <summary>The live list of tracked point sets; callers may read and change it.</summary>
    public List<Point2d[]> getPoints() => points;

    /// <summary>Appends one starting set per rectangle, in rectangle order.</summary>
    public void addPoints(IReadOnlyList<Rect> rects)
    {
        var sets = detector.convertMatOfRectToPoints(rects);
        foreach (var set in sets) seeds.Add(set);
        points.AddRange(sets);
    }

    /// <summary>Appends the given sets, in order.</summary>
    public void addPoints(IReadOnlyList<Point2d[]> sets) => points.AddRange(sets.ToArray());

    /// <summary>
    /// For each set of the latest successful <see cref="track"/>, in list order: the mean of its points' best
    /// responses in the last pass (normalised correlations, up to 1). A fit on a face scores well; one that
    /// has slid onto the background scores poorly.
    /// </summary>
    public IReadOnlyList<double> getFitScores() => fitScores;

    /// <summary>Forgets every tracked set.</summary>
    public void reset()
    {
        points.Clear();
        fitScores.Clear();
        seeds.Clear();
    }

    /// <summary>
    /// Refines every tracked set on <paramref name="im"/> (gray, or colour taken as RGBA), one pass
    /// per window of <paramref name="p"/>. False when there is nothing to track, when a set has
    /// the wrong length, or when a fit would leave non-finite points (that set keeps its last
    /// finite value); later sets are then left as they were.
    /// </summary>
    public bool track(Mat im, FaceTrackerParams p)
    {
        if (points.Count == 0)
            return false;

        pmodel.WakeSearchThreads();
        Mat? converted = null;
        try
        {
            Mat gray = im;
            if (im.Channels() != 1)
            {
                converted = new Mat();
                Cv2.CvtColor(im, converted, ColorConversionCodes.RGBA2GRAY);
                gray = converted;
            }

            int count = points.Count;
            fitScores.Clear();
            for (int i = 0; i < count; i++)
            {
                if (smodel.npts() != points[i].Length)
                    return false;
                bool seeded = seeds.Remove(points[i]);
                if (p.refined && !p.robust)
                {
                    Point2d[] refined = refinedFit.Fit(gray, points[i], p.ssize, seeded, p.quick);
                    if (!AllFinite(refined))
                        return false;
                    double score = MeanPeakScore();
                    if (seeded && p.largerStart)
                        (refined, score) = BetterOfLargerStart(gray, points[i], p, refined, score);
                    points[i] = refined;
                    fitScores.Add(score);
                    continue;
                }
                foreach (Size window in p.ssize)
                {
                    Point2d[] refined = fit(gray, points[i], window, p.robust, p.itol, p.ftol);
                    if (!AllFinite(refined))
                        return false;
                    points[i] = refined;
                }
                fitScores.Add(MeanPeakScore());
            }
            return true;
        }
        finally
        {
            converted?.Dispose();
        }
    }

    /// <summary>
    /// Hands each tracked set, up to the first empty one, to the <see cref="receiver"/> and draws it on
    /// <paramref name="im"/>: points in <paramref name="pts_color"/>, connections in <paramref name="con_color"/>.
    /// </summary>
    public void draw(Mat im, Scalar pts_color, Scalar con_color)
    {
        Point2d[] connections = getConnections();
        for (int i = 0; i < points.Count; i++)
        {
            Point2d[] set = points[i];
            if (set.Length == 0)
                return;
            PointSetPainter.Paint(im, set, connections, pts_color, con_color);
            receiver?.Calculate(set);
        }
    }

    /// <summary>What <see cref="draw"/> hands over, without drawing: each set up to the first empty one, in order.</summary>
    public void handOver()
    {
        if (receiver is null)
            return;
        for (int i = 0; i < points.Count; i++)
        {
            Point2d[] set = points[i];
            if (set.Length == 0)
                return;
            receiver.Calculate(set);
        }
    }

    /// <summary>The point-index pairs of the shape model's connections.</summary>
    public Point2d[] getConnections()
    {
        ReadOnlySpan<int> c = MatSpans.Ints(smodel.C);
        var connections = new Point2d[smodel.C.Rows];
        for (int i = 0; i < connections.Length; i++)
            connections[i] = new Point2d(c[2 * i], c[2 * i + 1]);
        return connections;
    }

    /// <summary>One fitting pass: project <paramref name="init"/>, search around the shape, project the peaks.</summary>
    public Point2d[] fit(Mat image, Point2d[] init, Size ssize, bool robust, int itol, double ftol)
    {
        smodel.calc_params(init, none, ClampFactor);
        Point2d[] pts = smodel.calc_shape();
        Point2d[] peaks = pmodel.calc_peaks(image, pts, ssize);
        if (!robust)
        {
            smodel.calc_params(peaks, none, ClampFactor);
            return smodel.calc_shape();
        }
        return RobustFit(pts, peaks, itol, ftol);
    }

    private Point2d[] RobustFit(Point2d[] pts, Point2d[] peaks, int itol, double ftol)
    {
        int n = smodel.npts();
        using var weight = new Mat(n, 1, MatType.CV_32FC1);
        using var sorted = new Mat(n, 1, MatType.CV_32FC1);
        if (itol < 1)
            return pts;

        Point2d[] shape = pts;
        for (int k = 0; k < itol; k++)
        {
            RobustWeights.Update(pts, peaks, weight, sorted);
            smodel.calc_params(peaks, weight, ClampFactor);
            shape = smodel.calc_shape();
            if (RobustWeights.Movement(shape, pts) < ftol)
                return shape;
            pts = shape;
        }
        return shape;
    }

    // A fit from a start too small ends on the inner face more often than one from a start too large ends on the
    // outer, and the face box's size varies with the face by about a tenth: the seed is fitted again from a larger
    // start, and the fit whose points the experts agree with most is kept.
    private (Point2d[] Points, double Score) BetterOfLargerStart(Mat gray, Point2d[] seed, FaceTrackerParams p, Point2d[] fitted, double score)
    {
        Point2d[] larger = refinedFit.Fit(gray, Scaled(seed, LargerStart), p.ssize, seeded: true, p.quick);
        double largerScore = MeanPeakScore();
        return largerScore > score && AllFinite(larger) ? (larger, largerScore) : (fitted, score);
    }

    // How much larger the second start after a detection is than the seed, about the seed's centre.
    internal const double LargerStart = 1.15;

    private static Point2d[] Scaled(Point2d[] set, double factor)
    {
        double cx = 0, cy = 0;
        foreach (Point2d point in set)
        {
            cx += point.X;
            cy += point.Y;
        }
        cx /= set.Length;
        cy /= set.Length;
        return set.Select(point => new Point2d(cx + factor * (point.X - cx), cy + factor * (point.Y - cy))).ToArray();
    }

    private double MeanPeakScore()
    {
        ReadOnlySpan<float> scores = pmodel.PeakScores;
        double sum = 0;
        foreach (float score in scores)
            sum += score;
        return scores.Length == 0 ? 0 : sum / scores.Length;
    }

    private static bool AllFinite(Point2d[] set)
    {
        foreach (Point2d point in set)
        {
            if (!double.IsFinite(point.X) || !double.IsFinite(point.Y))
                return false;
        }
        return true;
    }

    /// <summary>Releases the model.</summary>
    public void Dispose()
    {
        detector.Dispose();
        smodel.Dispose();
        pmodel.Dispose();
        refinedFit.Dispose();
        none.Dispose();
    }
}
