using OpenCvSharp;

namespace Quillmere.Face.Landmarks;

/// <summary>Points moved by a 2 × 3 affine matrix (CV_64F), as warpAffine moves the pixels.</summary>
public static class AffinePoints
{
    /// <summary>Every point through <paramref name="affine"/>.</summary>
    public static Point2d[] Apply(IReadOnlyList<Point2d> points, Mat affine)
    {
        double a = affine.At<double>(0, 0), b = affine.At<double>(0, 1), c = affine.At<double>(0, 2);
        double d = affine.At<double>(1, 0), e = affine.At<double>(1, 1), f = affine.At<double>(1, 2);
        return points.Select(p => new Point2d(a * p.X + b * p.Y + c, d * p.X + e * p.Y + f)).ToArray();
    }
}
