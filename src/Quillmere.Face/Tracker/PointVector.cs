using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>Point sets as 2n × 1 single-precision columns x0, y0, x1, y1, … and back.</summary>
internal static class PointVector
{
    /// <summary>A new column holding <paramref name="points"/>, each coordinate narrowed to single precision.</summary>
    internal static Mat From(Point2d[] points)
    {
        var vector = new Mat(2 * points.Length, 1, MatType.CV_32FC1);
        if (points.Length > 0)
            Write(points, vector.AsSpan<float>());
        return vector;
    }

    internal static void Write(Point2d[] points, Span<float> target)
    {
        for (int i = 0; i < points.Length; i++)
        {
            target[2 * i] = (float)points[i].X;
            target[2 * i + 1] = (float)points[i].Y;
        }
    }

    /// <summary>The points of a column, widened to double; an odd last element is dropped.</summary>
    internal static Point2d[] ToPoints(Mat vector)
    {
        var points = new Point2d[vector.Rows / 2];
        if (points.Length == 0)
            return points;
        ReadOnlySpan<float> s = MatSpans.Floats(vector);
        for (int i = 0; i < points.Length; i++)
            points[i] = new Point2d(s[2 * i], s[2 * i + 1]);
        return points;
    }
}
