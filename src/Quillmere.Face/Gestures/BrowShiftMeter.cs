using OpenCvSharp;
using Quillmere.Face.Landmarks;

namespace Quillmere.Face.Gestures;

/// <summary>
/// Reads the brows' heights from the picture rather than from the fitted points. The face is warped upright to a
/// small face-sized frame (eye centres a fixed distance apart) and the strip of each brow is found again, by
/// normalised correlation, in the look it had at rest; the band across each eye is found the same way, and each
/// brow's shift is taken over its eye's. The fit only has to be roughly right: a fit whose brows slide with the eyes,
/// stay behind a raise or sit on the lids still reads the picture's brows. The lower lip and the chin are found
/// again the same way, their shift taken over the nose's: how far the jaw has dropped. Not thread-safe.
/// </summary>
public sealed class BrowShiftMeter : IDisposable
{
    // The upright frame: eye centres EyeDistance apart on the row EyeRow.
    private const double EyeDistance = 40;
    private const int FrameWidth = 160, FrameHeight = 210;
    private const double EyeRow = 72;

    // A brow strip: this far each side of the brow's middle, above and below it; searched this far up, down and sideways.
    private const int StripHalfWidth = 18, StripAbove = 7, StripBelow = 6;
    private const int SearchUp = 16, SearchDown = 6, SearchSide = 3;

    // The band across an eye and the bridge of the nose, from just above the eye line to the cheek below it.
    private const int BandHalfWidth = 28, BandAbove = 3, BandBelow = 12, BandSearch = 8;

    // The strips never sit lower than this (in eye distances over the eye line), so a fit with the brows on the lids reads the brows.
    private const double LowestBrow = 0.3;
    private const double HighestBrow = 0.9;

    // A strip found again worse than this is not the brow (a hand, the frame's edge): it reads as at rest.
    private const double LeastScore = 0.5;

    // The nose and cheeks between the eye line and the mouth: a raise, a blink or speech leave them as they were, a
    // new light or glasses put on do not. Found worse than LeastLookScore, the face has a new look and reads as at rest.
    private const int LowerFaceHalfWidth = 30, LowerFaceAbove = 10, LowerFaceBelow = 10, LowerFaceSearch = 4;
    private const double LowerFaceRow = EyeRow + 20;
    private const double LeastLookScore = 0.7;

    // A face with little texture there finds even its resting look worse through the sensor's noise: its new look is
    // this far below the score it usually gets, followed over about a second of reads.
    private const double LookDrop = 0.2, LookFollow = 0.05;

    // The edge of each upper lid: this far each side of its middle, above and below it; searched this far up and down.
    private const int LidHalfWidth = 7, LidAbove = 3, LidBelow = 3, LidSearchUp = 4, LidSearchDown = 8;

    // The lower lip and the chin, searched this far down (a mouth opened wide drops them by up to 0.6 eye distances) and up.
    private const int JawHalfWidth = 14, JawSearchDown = 30, JawSearchUp = 4;

    // Reads in a row with neither strip found, or with a new look, before the resting look counts as gone.
    private const int LookLostReads = 30;

    // Eye corners and the nose: the points that keep their places while the brows, lids and lips move.
    private static readonly int[] StablePoints = [27, 29, 32, 34, 37, 38, 39, 40, 41, 42, 43, 44, 45, 67];

    private Mat? restLook;
    private double[] restMap = [];
    private Point2d[] restPoints = [];
    private Point2d leftStrip, rightStrip, jawStrip, leftLid, rightLid;
    private int jawAbove, jawBelow;
    private double leftRest, rightRest, jawRest;
    private double restSharpness;
    private int poorReads;
    private double usualLook = double.NaN;
    private Rect leftEye, rightEye;
    private double leftEyeUsual, rightEyeUsual;

    /// <summary>True once a resting look has been taken.</summary>
    public bool HasRest => restLook is not null;

    /// <summary>The latest correlation scores of the image-left and image-right strips (1: found exactly).</summary>
    public (double Left, double Right) Scores { get; private set; }

    /// <summary>The latest correlation score of the nose and cheeks against the resting look.</summary>
    public double LookScore { get; private set; }

    /// <summary>The latest scores of the bands across the image-left and image-right eye (a hand or a blur lowers them, a raise hardly).</summary>
    public (double Left, double Right) EyeScores { get; private set; }

    /// <summary>The latest score of the lower lip and chin.</summary>
    public double JawScore { get; private set; }

    /// <summary>How sharp the eyes and nose are against the resting look (1: as sharp; a blur lowers it).</summary>
    public double Sharpness { get; private set; } = 1;

    /// <summary>The mean grey of the eyes and nose in the latest frame (a lamp switched on or off moves it at once).</summary>
    public double Brightness { get; private set; }

    /// <summary>
    /// How much of each eye's detail across it the latest frame shows, as a share of its usual (the resting look's, then
    /// following what the open eye shows), image left and right: the sides of the iris against the white, which shut lids
    /// hide and eyes opened wide do not; null where the resting eye showed none to compare with.
    /// </summary>
    public (double? Left, double? Right) EyeDetail { get; private set; }

    /// <summary>
    /// True once neither brow has been found in the resting look, or the face has had a new look, for a second's worth
    /// of frames: the look should be taken again.
    /// </summary>
    public bool LookLost => poorReads >= LookLostReads;

    /// <summary>
    /// The face's measures in <paramref name="gray"/> with the brows' heights read from the picture; with
    /// <paramref name="takeRest"/> this frame becomes the resting look the next frames are read against. Before a
    /// resting look, the points' own measures.
    /// </summary>
    public FaceMeasures Read(Mat gray, IReadOnlyList<Point2d> points, bool takeRest)
    {
        var measures = FaceMeasures.Of(points);
        if (takeRest) TakeRest(gray, points, measures);
        if (restLook is null) return measures;
        var map = restPoints.Length == 0 ? UprightMap(points) : MapOverStablePoints(points);
        using var upright = Upright(gray, map);
        double left = Lift(upright, leftStrip, leftRest, out double leftScore, out double leftBand);
        double right = Lift(upright, rightStrip, rightRest, out double rightScore, out double rightBand);
        Scores = (leftScore, rightScore);
        EyeScores = (leftBand, rightBand);
        var (noseShift, lookScore) = Find(upright, new Point2d(FrameWidth / 2.0, LowerFaceRow), LowerFaceHalfWidth, LowerFaceAbove, LowerFaceBelow, LowerFaceSearch, LowerFaceSearch);
        LookScore = lookScore;
        var (leftLidShift, leftLidScore) = Find(upright, leftLid, LidHalfWidth, LidAbove, LidBelow, LidSearchUp, LidSearchDown);
        var (rightLidShift, rightLidScore) = Find(upright, rightLid, LidHalfWidth, LidAbove, LidBelow, LidSearchUp, LidSearchDown);
        double? LidShift(double shift, double score) => score < LeastScore ? null : (shift - noseShift) / EyeDistance;
        var (jawShift, jawScore) = Find(upright, jawStrip, JawHalfWidth, jawAbove, jawBelow, JawSearchUp, JawSearchDown);
        JawScore = jawScore;
        Sharpness = restSharpness > 1e-6 ? Detail(upright) / restSharpness : 1;
        using (var middle = new Mat(upright, MiddleOfTheFace)) Brightness = Cv2.Mean(middle).Val0;
        EyeDetail = (ShareOf(upright, leftEye, ref leftEyeUsual), ShareOf(upright, rightEye, ref rightEyeUsual));
        double jaw = jawScore < LeastScore ? jawRest : jawRest + (noseShift - jawShift) / EyeDistance;
        if (double.IsNaN(usualLook)) usualLook = LookScore;
        bool newLook = LookScore < Math.Min(LeastLookScore, usualLook - LookDrop);
        if (!newLook) usualLook += LookFollow * (LookScore - usualLook);
        poorReads = (leftScore < LeastScore && rightScore < LeastScore) || newLook ? poorReads + 1 : 0;
        return newLook ? measures with { LeftLift = leftRest, RightLift = rightRest, JawDrop = jawRest }
            : measures with
            {
                LeftLift = left,
                RightLift = right,
                JawDrop = jaw,
                LeftLidShift = LidShift(leftLidShift, leftLidScore),
                RightLidShift = LidShift(rightLidShift, rightLidScore),
                LeftEyeDetail = EyeDetail.Left,
                RightEyeDetail = EyeDetail.Right,
            };
    }

    // One brow's height: its strip's shift over that of the band across its eye and the nose's bridge, which
    // neither a raise nor a blink moves much; each side its own, so a fit that tilts the upright frame reads no raise.
    private double Lift(Mat upright, Point2d strip, double rest, out double score, out double bandScore)
    {
        (double band, bandScore) = Find(upright, new Point2d((strip.X + FrameWidth / 2.0) / 2, EyeRow), BandHalfWidth, BandAbove, BandBelow, BandSearch, BandSearch);
        var (shift, stripScore) = Find(upright, strip, StripHalfWidth, StripAbove, StripBelow, SearchUp, SearchDown);
        score = stripScore;
        if (stripScore < LeastScore) return rest;
        return rest + (shift - (bandScore < LeastScore ? 0 : band)) / EyeDistance;
    }

    /// <summary>Forgets the resting look.</summary>
    public void Forget()
    {
        restLook?.Dispose();
        restLook = null;
        restPoints = [];
        poorReads = 0;
        usualLook = double.NaN;
    }

    /// <inheritdoc />
    public void Dispose() => Forget();

    private void TakeRest(Mat gray, IReadOnlyList<Point2d> points, FaceMeasures measures)
    {
        Forget();
        restMap = UprightMap(points);
        restLook = Upright(gray, restMap);
        restPoints = [.. points];
        restSharpness = Detail(restLook);
        leftEye = EyeBox(points, LeftEyeOuter, LeftUpperLid, LeftEyeInner, LeftLowerLid);
        rightEye = EyeBox(points, RightEyeOuter, RightUpperLid, RightEyeInner, RightLowerLid);
        leftEyeUsual = DetailAcross(restLook, leftEye);
        rightEyeUsual = DetailAcross(restLook, rightEye);
        leftRest = Math.Clamp(measures.LeftLift, LowestBrow, HighestBrow);
        rightRest = Math.Clamp(measures.RightLift, LowestBrow, HighestBrow);
        leftStrip = new Point2d(BrowMiddleX(points, 21), EyeRow - leftRest * EyeDistance);
        rightStrip = new Point2d(BrowMiddleX(points, 15), EyeRow - rightRest * EyeDistance);
        leftLid = Apply(restMap, points[LeftUpperLid]);
        rightLid = Apply(restMap, points[RightUpperLid]);
        // From the lower lip's middle to the chin, as they lie in the upright frame.
        Point2d lip = Apply(restMap, points[LowerLipMiddle]), chin = Apply(restMap, points[Chin]);
        jawRest = measures.JawDrop;
        jawStrip = new Point2d(FrameWidth / 2.0, (lip.Y + chin.Y) / 2);
        jawAbove = (int)Math.Ceiling(jawStrip.Y - lip.Y) + 3;
        jawBelow = (int)Math.Ceiling(chin.Y - jawStrip.Y) + 3;
    }

    private const int LowerLipMiddle = 57, Chin = 7, LeftUpperLid = 28, RightUpperLid = 33;
    private const int LeftEyeOuter = 27, LeftEyeInner = 29, LeftLowerLid = 30, RightEyeOuter = 32, RightEyeInner = 34, RightLowerLid = 35;

    // The middle of an eye, where the iris shows between the lids: this share of its width each side of its middle, and at
    // least this far (in eye distances) above and below the line between its corners.
    private const double EyeHalfWidth = 0.35, EyeHalfHeight = 0.08;

    // The eyes' usual detail follows what they show over about two seconds of reads, so a fit that shifts the upright frame a
    // little, or a resting look taken at an odd moment, is not a shut eye for the rest of the game; a blink, or eyes shut for a
    // second or two, still reads well under it.
    private const double EyeDetailFollow = 1 / 60.0;

    // A resting eye with less detail across it than this (of its mean grey) shows no iris to lose.
    private const double LeastEyeDetail = 0.02;

    // Between the resting lids, and never thinner than a little above and below the line between the eye's corners: a fit
    // may keep narrow eyes nearly shut.
    private Rect EyeBox(IReadOnlyList<Point2d> points, int outer, int upper, int inner, int lower)
    {
        Point2d a = Apply(restMap, points[outer]), b = Apply(restMap, points[inner]), u = Apply(restMap, points[upper]), l = Apply(restMap, points[lower]);
        double middle = (a.X + b.X) / 2, half = EyeHalfWidth * Math.Abs(b.X - a.X), row = (a.Y + b.Y) / 2, least = EyeHalfHeight * EyeDistance;
        int top = (int)Math.Floor(Math.Min(Math.Min(u.Y, l.Y) - 1, row - least)), bottom = (int)Math.Ceiling(Math.Max(Math.Max(u.Y, l.Y) + 1, row + least));
        return new Rect((int)Math.Round(middle - half), top, Math.Max(1, (int)Math.Round(2 * half)), bottom - top);
    }

    private static double? ShareOf(Mat upright, Rect eye, ref double usual)
    {
        if (usual < LeastEyeDetail) return null;
        double now = DetailAcross(upright, eye), share = now / usual;
        usual += EyeDetailFollow * (now - usual);
        return share;
    }

    // The eye's edges across it (the iris's sides against the white; closed lids leave only edges along it), over its mean
    // grey, so a lamp does not change it. Smoothed a little first, so the sensor's noise adds little.
    private static double DetailAcross(Mat look, Rect eye)
    {
        const int margin = 2;
        var around = new Rect(eye.X - margin, eye.Y - margin, eye.Width + 2 * margin, eye.Height + 2 * margin);
        if (around.X < 0 || around.Y < 0 || around.Right > FrameWidth || around.Bottom > FrameHeight) return 0;
        using var part = new Mat(look, around);
        using var smooth = new Mat();
        Cv2.GaussianBlur(part, smooth, new Size(0, 0), 1);
        using var across = new Mat();
        Cv2.Sobel(smooth, across, MatType.CV_32F, 1, 0);
        var inner = new Rect(margin, margin, eye.Width, eye.Height);
        using var edges = new Mat(across, inner);
        using var size = new Mat();
        Cv2.Absdiff(edges, Scalar.All(0), size);
        using var grey = new Mat(part, inner);
        return Cv2.Mean(size).Val0 / Math.Max(Cv2.Mean(grey).Val0, 1);
    }

    private double BrowMiddleX(IReadOnlyList<Point2d> points, int first)
    {
        double x = 0;
        for (int k = first; k < first + 6; k++) x += Apply(restMap, points[k]).X;
        return x / 6;
    }

    // Image to upright frame, from the eye centres alone.
    private static double[] UprightMap(IReadOnlyList<Point2d> s)
    {
        Point2d l = s[LandmarkLayout.LeftEyeCentre], r = s[LandmarkLayout.RightEyeCentre];
        double vx = r.X - l.X, vy = r.Y - l.Y, length = Math.Max(Math.Sqrt(vx * vx + vy * vy), 1e-6);
        double a = EyeDistance / length * vx / length, b = EyeDistance / length * vy / length;
        double mx = (l.X + r.X) / 2, my = (l.Y + r.Y) / 2;
        return [a, b, FrameWidth / 2.0 - (a * mx + b * my), -b, a, EyeRow - (-b * mx + a * my)];
    }

    // The resting map after the similarity that takes this frame's stable points back to their resting places:
    // many points agree better than two eye centres, which the fit moves with a raise or a blink.
    private double[] MapOverStablePoints(IReadOnlyList<Point2d> s)
    {
        double mx = 0, my = 0, rx = 0, ry = 0;
        foreach (int k in StablePoints)
        {
            mx += s[k].X; my += s[k].Y;
            rx += restPoints[k].X; ry += restPoints[k].Y;
        }
        int n = StablePoints.Length;
        mx /= n; my /= n; rx /= n; ry /= n;
        double dot = 0, cross = 0, norm = 0;
        foreach (int k in StablePoints)
        {
            double x = s[k].X - mx, y = s[k].Y - my, u = restPoints[k].X - rx, v = restPoints[k].Y - ry;
            dot += x * u + y * v;
            cross += x * v - y * u;
            norm += x * x + y * y;
        }
        double c = dot / Math.Max(norm, 1e-9), d = cross / Math.Max(norm, 1e-9);
        // Now to rest: (c, -d; d, c) (p - m) + r.
        double[] toRest = [c, -d, rx - (c * mx - d * my), d, c, ry - (d * mx + c * my)];
        var m = restMap;
        return
        [
            m[0] * toRest[0] + m[1] * toRest[3], m[0] * toRest[1] + m[1] * toRest[4], m[0] * toRest[2] + m[1] * toRest[5] + m[2],
            m[3] * toRest[0] + m[4] * toRest[3], m[3] * toRest[1] + m[4] * toRest[4], m[3] * toRest[2] + m[4] * toRest[5] + m[5],
        ];
    }

    // The eyes and the nose's bridge: the mean size of the picture's second differences there, which a blur wipes out.
    private static readonly Rect MiddleOfTheFace = new(8, (int)EyeRow - 16, FrameWidth - 16, 40);

    private static double Detail(Mat upright)
    {
        using var middle = new Mat(upright, MiddleOfTheFace);
        using var edges = new Mat();
        Cv2.Laplacian(middle, edges, MatType.CV_16S);
        using var size = new Mat();
        Cv2.ConvertScaleAbs(edges, size);
        return Cv2.Mean(size).Val0;
    }

    private static Point2d Apply(double[] m, Point2d p) => new(m[0] * p.X + m[1] * p.Y + m[2], m[3] * p.X + m[4] * p.Y + m[5]);

    private static Mat Upright(Mat gray, double[] map)
    {
        using var m = Mat.FromPixelData(2, 3, MatType.CV_64FC1, map);
        var upright = new Mat();
        Cv2.WarpAffine(gray, upright, m, new Size(FrameWidth, FrameHeight), InterpolationFlags.Linear, BorderTypes.Replicate);
        return upright;
    }

    // Where the resting look's strip around `middle` is now: its upward shift (sub-pixel) and the match's score.
    private (double Shift, double Score) Find(Mat now, Point2d middle, int halfWidth, int above, int below, int up, int down)
    {
        int x = (int)Math.Round(middle.X) - halfWidth, y = (int)Math.Round(middle.Y) - above;
        var strip = new Rect(x, y, 2 * halfWidth + 1, above + below + 1);
        var search = new Rect(x - SearchSide, y - up, strip.Width + 2 * SearchSide, strip.Height + up + down);
        if (search.X < 0 || search.Y < 0 || search.Right > FrameWidth || search.Bottom > FrameHeight) return (0, 0);
        using var template = new Mat(restLook!, strip);
        using var area = new Mat(now, search);
        using var scores = new Mat();
        Cv2.MatchTemplate(area, template, scores, TemplateMatchModes.CCoeffNormed);
        Cv2.MinMaxLoc(scores, out _, out double best, out _, out Point at);
        // A flat picture has no look to find.
        if (!double.IsFinite(best)) return (0, 0);
        double row = at.Y;
        if (at.Y > 0 && at.Y < scores.Rows - 1)
        {
            double above1 = scores.At<float>(at.Y - 1, at.X), below1 = scores.At<float>(at.Y + 1, at.X);
            double curve = above1 - 2 * best + below1;
            if (Math.Abs(curve) > 1e-9) row += 0.5 * (above1 - below1) / curve;
        }
        return (up - row, best);
    }
}
