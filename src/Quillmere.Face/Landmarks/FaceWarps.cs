using OpenCvSharp;

namespace Quillmere.Face.Landmarks;

/// <summary>
/// Synthetic expressions on a labelled face photograph, driven by its 68 iBUG labels
/// (0-based pixel coordinates): brow raises and frowns, closing eyelids and an opening mouth.
/// </summary>
public static class FaceWarps
{
    private const int LabelCount = 68;

    /// <summary>
    /// The labels with every brow point moved up (perpendicular to the eye line) by
    /// <paramref name="fraction"/> of its distance to the corner midpoint of the eye below it;
    /// a negative fraction lowers the brows (a frown).
    /// </summary>
    public static Point2d[] RaisedBrowLabels(IReadOnlyList<Point2d> labels, double fraction)
    {
        Require(labels);
        var moved = labels.ToArray();
        var (leftEye, rightEye, up) = EyeFrame(labels);
        for (int k = 17; k <= 26; k++)
        {
            var eye = k <= 21 ? leftEye : rightEye;
            double distance = Length(labels[k] - eye);
            moved[k] = labels[k] + up * (fraction * distance);
        }
        return moved;
    }

    /// <summary>The labels with each upper lid moved by <paramref name="fraction"/> of the way onto the lower lid (1 = shut).</summary>
    public static Point2d[] ClosedEyelidLabels(IReadOnlyList<Point2d> labels, double fraction)
    {
        Require(labels);
        var moved = labels.ToArray();
        foreach (var (upper, lower) in new[] { (37, 41), (38, 40), (43, 47), (44, 46) })
            moved[upper] = labels[upper] + (labels[lower] - labels[upper]) * fraction;
        return moved;
    }

    /// <summary>
    /// The labels with the mouth opened as in speech: the lower lip and the chin move down (perpendicular
    /// to the eye line) by <paramref name="fraction"/> of the eye distance, the sides of the jaw and the
    /// mouth corners less.
    /// </summary>
    public static Point2d[] OpenedMouthLabels(IReadOnlyList<Point2d> labels, double fraction)
    {
        Require(labels);
        var moved = labels.ToArray();
        var (leftEye, rightEye, up) = EyeFrame(labels);
        var drop = up * (-fraction * Length(rightEye - leftEye));
        foreach (var (points, share) in MouthOpening)
            foreach (int k in points)
                moved[k] = labels[k] + drop * share;
        return moved;
    }

    // The lower lip and the chin, then the lower sides of the jaw, then the mouth corners and the jaw above them.
    private static readonly (int[] Points, double Share)[] MouthOpening =
    [
        ([56, 57, 58, 65, 66, 67, 6, 7, 8, 9, 10], 1.0),
        ([55, 59, 5, 11], 0.6),
        ([4, 12, 48, 54, 60, 64], 0.25),
    ];

    /// <summary>A copy of the image with the brows raised (or lowered) as <see cref="RaisedBrowLabels"/> moves them.</summary>
    public static Mat RaiseBrows(Mat image, IReadOnlyList<Point2d> labels, double fraction) =>
        WarpLabels(image, labels, RaisedBrowLabels(labels, fraction));

    /// <summary>A copy of the image with the eyelids closed as <see cref="ClosedEyelidLabels"/> moves them.</summary>
    public static Mat CloseEyelids(Mat image, IReadOnlyList<Point2d> labels, double fraction) =>
        WarpLabels(image, labels, ClosedEyelidLabels(labels, fraction));

    /// <summary>
    /// Warps the image so that the labels move from <paramref name="labels"/> to <paramref name="moved"/>,
    /// holding the forehead, a ring around the face and the frame fixed.
    /// </summary>
    public static Mat WarpLabels(Mat image, IReadOnlyList<Point2d> labels, IReadOnlyList<Point2d> moved)
    {
        Require(labels);
        Require(moved);
        var anchors = Anchors(labels, image.Cols, image.Rows);
        var from = labels.Concat(anchors).ToList();
        var to = moved.Concat(anchors).ToList();
        var triangles = PiecewiseAffineWarp.Triangulate(from);
        return PiecewiseAffineWarp.Warp(image, from, to, triangles);
    }

    // Fixed points: the forehead well above the brows (so only the band between eye and forehead
    // stretches), a ring around the face, and the frame's corners and edge midpoints.
    private static List<Point2d> Anchors(IReadOnlyList<Point2d> labels, int cols, int rows)
    {
        var (leftEye, rightEye, up) = EyeFrame(labels);
        double eyeDistance = Length(rightEye - leftEye);
        var anchors = new List<Point2d>();
        for (int k = 17; k <= 26; k++)
            anchors.Add(labels[k] + up * (0.9 * eyeDistance));
        double cx = labels.Average(p => p.X), cy = labels.Average(p => p.Y);
        var centre = new Point2d(cx, cy);
        double radius = labels.Max(p => Length(p - centre)) + 0.6 * eyeDistance;
        for (int k = 0; k < 16; k++)
        {
            double angle = 2 * Math.PI * k / 16;
            anchors.Add(centre + new Point2d(Math.Cos(angle), Math.Sin(angle)) * radius);
        }
        double w = cols - 1, h = rows - 1;
        anchors.AddRange([new(0, 0), new(w / 2, 0), new(w, 0), new(w, h / 2), new(w, h), new(w / 2, h), new(0, h), new(0, h / 2)]);
        return anchors;
    }

    private static (Point2d LeftEye, Point2d RightEye, Point2d Up) EyeFrame(IReadOnlyList<Point2d> labels)
    {
        var leftEye = (labels[36] + labels[39]) * 0.5;
        var rightEye = (labels[42] + labels[45]) * 0.5;
        var across = rightEye - leftEye;
        double length = Length(across);
        if (length <= 0)
            throw new ArgumentException("the eye corners coincide; the labels describe no face");
        return (leftEye, rightEye, new Point2d(across.Y / length, -across.X / length));
    }

    private static double Length(Point2d v) => Math.Sqrt(v.X * v.X + v.Y * v.Y);

    private static void Require(IReadOnlyList<Point2d> labels)
    {
        if (labels.Count != LabelCount)
            throw new ArgumentException($"a face needs {LabelCount} labels, got {labels.Count}");
    }
}
