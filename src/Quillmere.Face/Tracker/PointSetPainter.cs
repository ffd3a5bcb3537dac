using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>Draws a landmark point set and its connections, sized gently with the image.</summary>
internal static class PointSetPainter
{
    // Far outside any frame, yet small enough that OpenCV's fixed-point drawing cannot overflow.
    private const double CoordinateLimit = 1 << 20;

    internal static void Paint(Mat im, Point2d[] set, Point2d[] connections, Scalar pointColor, Scalar connectionColor)
    {
        if (im.Empty())
            return;
        int unit = Math.Max(1, (int)Math.Round(Math.Min(im.Cols, im.Rows) / 480.0));
        foreach (Point2d connection in connections)
        {
            int a = (int)connection.X, b = (int)connection.Y;
            if (a < 0 || b < 0 || a >= set.Length || b >= set.Length)
                continue;
            Cv2.Line(im, ToPixel(set[a]), ToPixel(set[b]), connectionColor, unit, LineTypes.AntiAlias);
        }
        foreach (Point2d point in set)
            Cv2.Circle(im, ToPixel(point), 1 + unit, pointColor, -1, LineTypes.AntiAlias);
    }

    private static Point ToPixel(Point2d point) => new(
        (int)Math.Round(Math.Clamp(point.X, -CoordinateLimit, CoordinateLimit)),
        (int)Math.Round(Math.Clamp(point.Y, -CoordinateLimit, CoordinateLimit)));
}
